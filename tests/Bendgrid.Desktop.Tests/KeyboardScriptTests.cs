/*
 * Checks scripted keyboard play at two levels: the lookup from key names to game keys, and a whole
 * game process driven by docs/keyboard-play.txt. The process run keeps its script, state file and
 * screenshots in a temporary folder, made before the test and deleted after it. The result is then
 * judged from the exit code, the state file and the last screenshot.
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

    static string Docs(string file)
    {
        // Climbs from the test binaries to the first folder holding Bendgrid.slnx, so the tests
        // must run from inside the repository.
        for (string? d = AppContext.BaseDirectory; d != null; d = Path.GetDirectoryName(d))
            if (File.Exists(Path.Combine(d, "Bendgrid.slnx"))) return Path.Combine(d, "docs", file);
        throw new InvalidOperationException("no repository above the tests");
    }

    [Fact]
    public void The_documented_keyboard_script_wins_normal_level_2_from_a_fresh_start()
    {
        // the README's script, its screenshots taken here
        string script = Path.Combine(dir, "keys.txt");
        // Only the "shot" paths change; the keys played are the documented ones.
        File.WriteAllText(script, File.ReadAllText(Docs("keyboard-play.txt")).Replace("shot docs/", "shot " + dir + "/", StringComparison.Ordinal));
        string state = Path.Combine(dir, "state.json");
        var r = GameProcess.Run(dir, "--fixed-step", "--ads", "none", "--state", state, "--script", script);
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal("Win", doc.RootElement.GetProperty("state").GetString());
        // A win on level 2 moves both the current level and the Normal maximum on to 3.
        Assert.Equal(3, doc.RootElement.GetProperty("currentLevel").GetInt32());
        Assert.Equal(3, doc.RootElement.GetProperty("lvMax").GetProperty("Normal").GetInt32());
        Assert.True(File.Exists(Path.Combine(dir, "keys-win.png")));
    }
}
