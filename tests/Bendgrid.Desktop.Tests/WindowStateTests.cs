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
}
