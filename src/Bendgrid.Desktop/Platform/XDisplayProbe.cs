using System.Runtime.InteropServices;
using Bendgrid.Engine;

namespace Bendgrid.Desktop;

/// <summary>Tells, before the window is asked for, whether the X display that DISPLAY names answers.</summary>
internal static partial class XDisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>The socket file of a local display such as ":0" or ":61.0"; null for a display on another host.</summary>
    internal static string? LocalSocket(string display)
    {
        if (display.Length < 2 || display[0] != ':') return null;
        ReadOnlySpan<char> number = display.AsSpan(1);
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        return int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? "/tmp/.X11-unix/X" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// Longer than any display that answers at all takes; a server that accepts the connection and never
    /// answers (a stopped one) would otherwise hold the start for ever, with nothing said.
    /// </summary>
    internal static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Why the X display that DISPLAY names cannot be used when X is what a window would use (its name, and
    /// that it refused us when its server is there, or that it did not answer); else null. It always
    /// connects: a socket that is there says nothing of whether the server lets us in (a display with
    /// authorization we lack). The connection is tried on a worker that is given up after <see cref="AnswerTime"/>.
    /// </summary>
    public static string? Unreachable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return null; // said before: no display at all
        string shown = Terminal.Echo(name);
        // the X library reads the cookie file whole: a device or a FIFO there never ends
        string? cookies = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (!string.IsNullOrEmpty(cookies) && SafeFile.KindOf(cookies) is var kind && kind is not (FileKind.Missing or FileKind.Regular))
            return $"cannot open the X display '{shown}': XAUTHORITY names '{Terminal.Echo(cookies)}', and {SafeFile.Describe(kind)}";
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var probe = new Thread(() =>
        {
            try
            {
                nint d = XOpenDisplay(0);
                if (d != 0) _ = XCloseDisplay(d);
                answer.TrySetResult(d != 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                answer.TrySetResult(true); // no X library here: the window library will say what it misses
            }
        })
        { IsBackground = true, Name = "X display probe" };
        probe.Start();
        if (!answer.Task.Wait(AnswerTime))
            return $"the X display '{shown}' accepted the connection but did not answer within {AnswerTime.TotalSeconds:0} s";
        if (answer.Task.Result) return null;
        bool there = LocalSocket(name) is string socket && File.Exists(socket);
        return $"cannot open the X display '{shown}'" + (there ? " (it refused the connection)" : "");
    }
}
