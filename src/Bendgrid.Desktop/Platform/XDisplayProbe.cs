using System.Runtime.InteropServices;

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
    /// Why the X display that DISPLAY names cannot be used when X is what a window would use (its name, and
    /// that it refused us when its server is there); else null. It always connects: a socket that is there
    /// says nothing of whether the server lets us in (a display with authorization we lack).
    /// </summary>
    public static string? Unreachable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return null; // said before: no display at all
        try
        {
            nint d = XOpenDisplay(0);
            if (d != 0)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            bool there = LocalSocket(name) is string socket && File.Exists(socket);
            return $"'{name}'" + (there ? " (it refused the connection)" : "");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null; // no X library here: the window library will say what it misses
        }
    }
}
