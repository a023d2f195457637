/*
 * Checks scripted input from its text to its result: key names map to game keys, pad lines parse
 * to actions with frame numbers, and two documented scripts are played through by a real game
 * process. xUnit builds a new instance for each theory row, so each row has a folder of its own,
 * made in the constructor and deleted in Dispose.
 */
using Bendgrid.Engine;

namespace Bendgrid.Desktop.Tests;

public sealed class KeyboardScriptTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-keys-" + Guid.NewGuid().ToString("N"));

    public KeyboardScriptTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("up", Key.Up)]
    [InlineData("Down", Key.Down)]
    [InlineData("TAB", Key.Tab)]
    [InlineData("space", Key.Space)]
    [InlineData("backspace", Key.Escape)]
    [InlineData("ctrl+z", Key.Undo)]
    [InlineData("ctrl+y", Key.Redo)]
    [InlineData("Ctrl+Shift+Z", Key.Redo)]
    public void Script_key_names_reach_the_game_keys(string name, Key key)
    {
        Assert.True(KeyNames.TryGet(name, out Key got));
        Assert.Equal(key, got);
    }

    // the README's scripts, their screenshots taken here: keys alone, and a game pad alone
    [Theory]
    [InlineData("keyboard-play.txt", "keys-win.png")]
    [InlineData("gamepad-play.txt", "pad-drag.png")]
    public void A_documented_script_wins_normal_level_2_from_a_fresh_start(string file, string shot)
    {
        string script = Path.Combine(dir, "script.txt");
        // The documented script names its shots under docs/. This copy sends them to the temporary
        // folder instead, which is where the last assertion looks for the picture.
        File.WriteAllText(script, File.ReadAllText(RepoFiles.Docs(file)).Replace("shot docs/", "shot " + dir + "/", StringComparison.Ordinal));
        string state = Path.Combine(dir, "state.json");
        var r = GameProcess.Run(dir, "--fixed-step", "--ads", "none", "--state", state, "--script", script);
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal("Win", doc.RootElement.GetProperty("state").GetString());
        // From a fresh start the script has to get through levels 1 and 2, so the win on 2 leaves
        // 3 both as the current level and as the highest Normal level.
        Assert.Equal(3, doc.RootElement.GetProperty("currentLevel").GetInt32());
        Assert.Equal(3, doc.RootElement.GetProperty("lvMax").GetProperty("Normal").GetInt32());
        Assert.True(File.Exists(Path.Combine(dir, shot)));
    }

    /// <summary>
    /// A plain "pad" is a whole press and becomes two commands, down on the given frame and up on
    /// the next: "1 pad a" gives frames 1 and 2. The other forms stay one command.
    /// </summary>
    [Theory]
    [InlineData("1 pad a", new[] { ScriptAction.PadDown, ScriptAction.PadUp }, new[] { 1, 2 })]
    [InlineData("5 pad-down START", new[] { ScriptAction.PadDown }, new[] { 5 })]
    [InlineData("5 pad-up lb", new[] { ScriptAction.PadUp }, new[] { 5 })]
    [InlineData("3 pad-stick 0 -1", new[] { ScriptAction.PadStick }, new[] { 3 })]
    [InlineData("2 pad-unplug", new[] { ScriptAction.PadUnplug }, new[] { 2 })]
    public void Pad_commands_parse_to_their_frames(string line, ScriptAction[] actions, int[] frames)
    {
        List<ScriptCommand> commands = InputScript.Parse(line, out List<string> errors);
        Assert.Empty(errors);
        Assert.Equal(actions, commands.Select(c => c.action));
        Assert.Equal(frames, commands.Select(c => c.frame));
    }

    [Fact]
    public void A_button_no_pad_has_is_named_in_the_error()
    {
        InputScript.Parse("1 pad z", out List<string> errors);
        Assert.Equal("line 1: 'z' is not a pad button (up, down, left, right, a, b, x, y, lb, rb, start).", Assert.Single(errors));
    }
}
