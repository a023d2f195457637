using System.Globalization;
using System.Numerics;
using Bendgrid.Engine;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>
/// The window's size, position and fullscreen state, remembered between runs in the state folder
/// (never in the save record). A file that does not read, or a place off every screen, is ignored.
/// It is read before the world exists; once it does, the file is put under the world's store, which
/// writes it at exit with every other saved file. Fullscreen is the player's setting: the flag here
/// only stands in for a record that never held one.
/// </summary>
internal sealed record WindowState
{
    public int width, height, x, y;
    public bool fullscreen;

    public const string FileName = "window.json";
    // a few dozen bytes when we write it; anything near this is not ours
    const int MaxFileBytes = 64 << 10;

    static readonly string[] Keys = ["width", "height", "x", "y", "fullscreen"];

    /// <summary>The window state file through the save store's guarantees (a bound, only a regular file, a backup).</summary>
    static SavedFile Open(string path) => SavedFile.Flat(path, "Window state", MaxFileBytes);

    /// <summary>The state kept, or null; <paramref name="file"/> is where to keep the next one (null where a special file lies).</summary>
    public static WindowState? Load(string directory, out SavedFile? file)
    {
        string path = Path.Combine(directory, FileName);
        FileKind kind = SafeFile.KindOf(path);
        file = null;
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            Log.Warning($"The window state in {path} cannot be read ({SafeFile.Describe(kind)}); the default window is used.");
            return null;
        }
        file = Open(path);
        if (!Keys.Any(file.HasKey)) return null;
        var s = new WindowState();
        bool ok = Whole(file, "width", out s.width) && Whole(file, "height", out s.height)
            && Whole(file, "x", out s.x, optional: true) && Whole(file, "y", out s.y, optional: true) && Flag(file, "fullscreen", out s.fullscreen);
        if (!ok)
        {
            Log.Warning($"The window state in {path} cannot be read (it is not an object of whole numbers and a fullscreen flag); the default window is used.");
            return null;
        }
        if (s.width < 90 || s.height < 160 || s.width > CommandLine.MaxWindowSide || s.height > CommandLine.MaxWindowSide)
        {
            Log.Warning($"The window state in {path} is out of range; the default window is used.");
            return null;
        }
        return s;
    }

    static bool Whole(SavedFile f, string key, out int n, bool optional = false)
    {
        n = 0;
        if (!f.HasKey(key)) return optional;
        return int.TryParse(f.GetString(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
    }

    static bool Flag(SavedFile f, string key, out bool b)
    {
        b = false;
        if (!f.HasKey(key)) return true;
        string v = f.GetString(key);
        b = v == "true";
        return b || v == "false";
    }

    /// <summary>Reads the open window; the size kept for fullscreen is the windowed one.</summary>
    public static WindowState Capture(WindowState? windowed)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        Vector2 at = Raylib.GetWindowPosition();
        if (full && windowed != null) return new WindowState { width = windowed.width, height = windowed.height, x = windowed.x, y = windowed.y, fullscreen = true };
        return new WindowState { width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight(), x = (int)at.X, y = (int)at.Y, fullscreen = full };
    }

    /// <summary>Puts this state in <paramref name="file"/> and asks for its save: its store writes it.</summary>
    public void Save(SavedFile file)
    {
        file.SetString("width", width.ToString(CultureInfo.InvariantCulture));
        file.SetString("height", height.ToString(CultureInfo.InvariantCulture));
        file.SetString("x", x.ToString(CultureInfo.InvariantCulture));
        file.SetString("y", y.ToString(CultureInfo.InvariantCulture));
        file.SetString("fullscreen", fullscreen ? "true" : "false");
        file.Flush();
    }

    /// <summary>Puts the window where it was, if that place is on a screen; fullscreen is the frame loop's, from the setting.</summary>
    public void Apply()
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 origin = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (x >= origin.X && y >= origin.Y && x < origin.X + mw - 40 && y < origin.Y + mh - 40)
            {
                Raylib.SetWindowPosition(x, y);
                break;
            }
        }
    }
}
