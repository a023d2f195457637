using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bendgrid.Desktop.Tests;

/// <summary>
/// Clicks as the X server delivers them from a touchpad or a remote desktop: press and release sent
/// together, so both arrive inside one frame. Before, three such clicks on "Normal" did nothing.
/// The pointer is the display's, so these run alone: no other test's window may lie under it.
/// </summary>
[Collection(InProcess.Name)]
public sealed class QuickClickTests : WindowTestBase
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Clicks_shorter_than_a_frame_open_the_level_select(int clicks)
    {
        var r = ShortClicks.Play(new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Bendgrid.dll") }, null, dir, clicks);
        Assert.True(r.code == 0, $"exit code {r.code}: {r.err}");
    }
}

/// <summary>Plays clicks shorter than a frame on the "Normal" button of a game's menu, with the X test extension.</summary>
internal static class ShortClicks
{
    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(nint display);
    [DllImport("libX11.so.6")] static extern int XDisplayWidth(nint display, int screen);
    [DllImport("libX11.so.6")] static extern int XDisplayHeight(nint display, int screen);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    /// <summary>
    /// Runs the game (<paramref name="command"/>: the program and its first arguments) on <paramref name="display"/>
    /// (null: the test's own), waits for its menu, clicks; the game quits once the level select opens, and
    /// fails its script when it does not within 10 s. The exit code and what it said on standard error.
    /// </summary>
    public static (int code, string err) Play(string[] command, string? display, string dir, int clicks)
    {
        nint x = XOpenDisplay(display);
        // a server just started may still be settling in: give it a few seconds before calling it silent
        for (int tries = 0; x == 0 && display != null && tries < 50; tries++)
        {
            Thread.Sleep(100);
            x = XOpenDisplay(display);
        }
        Assert.True(x != 0, $"the test display {display} does not answer");
        try
        {
            string ready = Path.Combine(dir, "ready.png"), script = Path.Combine(dir, "clicks.txt");
            // the window is 540 × 960, centred on the display (no window manager under the test display)
            File.WriteAllText(script, $"+0 wait-state Menu\n+30 shot {ready}\n+0 wait-state SelectLevel 600\n+1 quit\n");
            var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in command.Skip(1).Concat(new[] { "--data-dir", dir, "--mute", "--ads", "none", "--script", script })) psi.ArgumentList.Add(a);
            if (display != null) psi.Environment["DISPLAY"] = display;
            psi.Environment["DOTNET_EnableDiagnostics"] = "0"; // killed on a timeout, it leaves no diagnostics files behind
            using Process p = Process.Start(psi)!;
            Task<string> err = p.StandardError.ReadToEndAsync();
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            var wait = Stopwatch.StartNew();
            while (!File.Exists(ready) && !p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            Thread.Sleep(300); // the shot is written inside the frame: let the frame end
            int screen = XDefaultScreen(x);
            int left = XDisplayWidth(x, screen) / 2 - 270, top = XDisplayHeight(x, screen) / 2 - 480;
            _ = XTestFakeMotionEvent(x, screen, left + 270, top + 460, 0); // the "Normal" button
            _ = XFlush(x);
            Thread.Sleep(200);
            for (int i = 0; i < clicks; i++)
            {
                _ = XTestFakeButtonEvent(x, 1, 1, 0);
                _ = XTestFakeButtonEvent(x, 1, 0, 0);
            }
            _ = XFlush(x);
            if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not quit"); }
            _ = output.Result;
            return (p.ExitCode, err.Result);
        }
        finally { _ = XCloseDisplay(x); }
    }
}
