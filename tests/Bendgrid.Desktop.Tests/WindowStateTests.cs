using System.Buffers.Binary;

namespace Bendgrid.Desktop.Tests;

/// <summary>The window comes back at the size it had, from the state folder; a bad state file is ignored.</summary>
public sealed class WindowStateTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-window-" + Guid.NewGuid().ToString("N"));

    public WindowStateTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static (int w, int h) PngSize(string file)
    {
        byte[] b = File.ReadAllBytes(file);
        // A PNG starts with 8 signature bytes, then the IHDR chunk's 4-byte length and 4-byte
        // type, so the width is at 16 and the height at 20, both big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }

    public static TheoryData<string?, int, int> States => new()
    {
        // window.json before the run, the size the run opens at
        { null, 540, 960 },
        { "{\"width\":450,\"height\":800,\"x\":0,\"y\":0,\"fullscreen\":false}", 450, 800 },
        { "{\"width\":99999,\"height\":800}", 540, 960 },
        { "not json", 540, 960 },
        { "{\"width\":\"450\",\"height\":800}", 540, 960 },
        { "[450,800]", 540, 960 },
        { "{\"width\":450,\"height\":800,\"fullscreen\":1}", 540, 960 },
        { " {\"width\": 450, \"height\": 800, \"x\": -20, \"fullscreen\": false}\n", 450, 800 },
        // the saved files' reader takes a trailing comma and passes over a key it does not know
        { "{\"width\":450,\"height\":800,}", 450, 800 },
        { "{\"width\":450,\"height\":800,\"title\":\"a,b\"}", 450, 800 },
        { "{\"width\":450,\"height\":800,\"scale\":2}", 450, 800 },
    };

    [Theory, MemberData(nameof(States))]
    public void The_window_opens_as_it_was_left(string? kept, int width, int height)
    {
        if (kept != null) File.WriteAllText(Path.Combine(dir, "window.json"), kept);
        string shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(dir, "--demo", "--frames", "3", "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal((width, height), PngSize(shot));
        Assert.Contains($"\"width\":{width},\"height\":{height}", File.ReadAllText(Path.Combine(dir, "window.json")));
    }

    public static TheoryData<bool, int?, string?, bool> Fullscreens => new()
    {
        // window.json's fullscreen flag, the setting in the preferences (none: never kept), a level opened at once
        // (else the menu), fullscreen at the end of the run
        { true, 0, null, false },  // the player's setting wins over the window left fullscreen
        { true, 0, "Normal:1", false },
        { false, 1, null, true },
        { false, 1, "Normal:1", true },
        { true, null, null, true }, // a record that never held the setting: the window's flag stands in for it
        { false, null, null, false },
    };

    [Theory, MemberData(nameof(Fullscreens))]
    public void Fullscreen_at_start_is_the_players_setting_and_the_window_state_follows_it(bool windowSays, int? setting, string? level, bool fullscreen)
    {
        File.WriteAllText(Path.Combine(dir, "window.json"), $"{{\"width\":450,\"height\":800,\"x\":0,\"y\":0,\"fullscreen\":{(windowSays ? "true" : "false")}}}");
        if (setting is int on) File.WriteAllText(Path.Combine(dir, "preferences.json"), $"{{\"strings\":{{}},\"ints\":{{\"Fullscreen\":{on}}}}}");
        string shot = Path.Combine(dir, "shot.png"), state = Path.Combine(dir, "state.json");
        string[] args = ["--ads", "none", "--frames", "90", "--screenshot", shot, "--state", state];
        var r = GameProcess.Run(dir, level != null ? [.. args, "--level", level] : args);

        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Equal(fullscreen ? (1280, 1024) : (450, 800), PngSize(shot)); // the test display is 1280x1024
        Assert.Equal(fullscreen, (bool)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(state))!["settings"]!["fullscreen"]!);
        string kept = File.ReadAllText(Path.Combine(dir, "window.json"));
        Assert.Contains($"\"fullscreen\":{(fullscreen ? "true" : "false")}", kept);
        Assert.Contains("\"width\":450,\"height\":800", kept); // the windowed size, fullscreen or not
        var prefs = new Engine.Preferences(Path.Combine(dir, "preferences.json"));
        if (setting != null || fullscreen) Assert.Equal(fullscreen ? 1 : 0, prefs.GetInt("Fullscreen", -1)); // the setting, kept (or taken from the window)
        else Assert.False(prefs.HasKey("Fullscreen"));
    }

    [Fact]
    public void A_damaged_window_state_is_copied_aside_once_and_the_exit_save_writes_what_read_of_it()
    {
        const string Damaged = "{\"width\":450,\"height\":800,\"x\":0,\"y\":0,\"fullscreen\":tr";
        File.WriteAllText(Path.Combine(dir, "window.json"), Damaged);
        var r = GameProcess.Run(dir, "--demo", "--frames", "3");

        Assert.Equal(0, r.ExitCode);
        // one file for the whole run, under the world's store: read once, set aside once, written whole by the exit save
        string aside = Assert.Single(Directory.GetFiles(dir, "window.json.unreadable-*"));
        Assert.Equal(Damaged, File.ReadAllText(aside));
        Assert.Equal("{\"width\":450,\"height\":800,\"x\":0,\"y\":0}", File.ReadAllText(Path.Combine(dir, "window.json")));
    }
}
