using System.Globalization;
using System.Numerics;
using Bendgrid.Engine;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>
/// The window's size, position and fullscreen state, remembered between runs in the state folder
/// (never in the save record). A file that does not read, or a place off every screen, is ignored.
/// </summary>
internal sealed record WindowState
{
    public int width, height, x, y;
    public bool fullscreen;

    public const string FileName = "window.json";
    // a few dozen bytes when we write it; anything near this is not ours
    const int MaxFileBytes = 64 << 10;

    public static WindowState? Load(string directory)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            string? text = SafeFile.TryReadText(path, MaxFileBytes, out FileKind kind, out string? problem);
            if (text == null)
            {
                if (kind != FileKind.Missing) Log.Warning($"The window state in {path} cannot be read ({problem}); the default window is used.");
                return null;
            }
            WindowState? s = Read(text);
            if (s == null) throw new InvalidDataException("it is not an object of whole numbers and a fullscreen flag");
            if (s.width < 90 || s.height < 160 || s.width > CommandLine.MaxWindowSide || s.height > CommandLine.MaxWindowSide)
            {
                Log.Warning($"The window state in {path} is out of range; the default window is used.");
                return null;
            }
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The window state in {path} cannot be read ({e.Message}); the default window is used.");
            return null;
        }
    }

    // A flat object of numbers and flags, read and written here: a JSON library would be loaded on the
    // main thread before the window can open, some milliseconds of every start.
    static WindowState? Read(string text)
    {
        var s = new WindowState();
        ReadOnlySpan<char> rest = text.AsSpan().Trim();
        if (rest.Length < 2 || rest[0] != '{' || rest[^1] != '}') return null;
        rest = rest[1..^1].Trim();
        while (rest.Length > 0)
        {
            int comma = rest.IndexOf(',');
            ReadOnlySpan<char> pair = (comma < 0 ? rest : rest[..comma]).Trim();
            rest = comma < 0 ? ReadOnlySpan<char>.Empty : rest[(comma + 1)..].Trim();
            int colon = pair.IndexOf(':');
            if (colon < 0) return null;
            ReadOnlySpan<char> key = pair[..colon].Trim(), value = pair[(colon + 1)..].Trim();
            if (key.Length < 2 || key[0] != '"' || key[^1] != '"') return null;
            bool ok = key[1..^1] switch
            {
                "width" => Whole(value, out s.width),
                "height" => Whole(value, out s.height),
                "x" => Whole(value, out s.x),
                "y" => Whole(value, out s.y),
                "fullscreen" => Flag(value, out s.fullscreen),
                _ => true, // a key of another version is passed over
            };
            if (!ok || (comma >= 0 && rest.Length == 0)) return null;
        }
        return s;
    }

    static bool Whole(ReadOnlySpan<char> v, out int n) => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);

    static bool Flag(ReadOnlySpan<char> v, out bool b)
    {
        b = v.SequenceEqual("true");
        return b || v.SequenceEqual("false");
    }

    string Write() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"width\":{width},\"height\":{height},\"x\":{x},\"y\":{y},\"fullscreen\":{(fullscreen ? "true" : "false")}}}");

    /// <summary>Reads the open window; the size kept for fullscreen is the windowed one.</summary>
    public static WindowState Capture(WindowState? windowed)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        Vector2 at = Raylib.GetWindowPosition();
        if (full && windowed != null) return new WindowState { width = windowed.width, height = windowed.height, x = windowed.x, y = windowed.y, fullscreen = true };
        return new WindowState { width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight(), x = (int)at.X, y = (int)at.Y, fullscreen = full };
    }

    public void Save(string directory)
    {
        string path = Path.Combine(directory, FileName);
        // Only a regular file is replaced, through a link its target (so the link stays); anything else is left alone.
        FileKind kind = SafeFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.Directory))
        {
            Log.Warning($"The window state is not kept in {path}: {SafeFile.Describe(kind)}; it is left alone.");
            return;
        }
        try { if (new FileInfo(path).LinkTarget != null && new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } final) path = final.FullName; }
        catch (IOException) { }
        string temp = path + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) throw new IOException("a folder of that name is in the way");
            Directory.CreateDirectory(directory);
            File.WriteAllText(temp, Write());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window state cannot be kept in {path}: {e.Message}");
        }
        finally
        {
            // a move that failed leaves the temporary file; every run would add one
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The temporary file {temp} cannot be removed: {e.Message}"); }
        }
    }

    /// <summary>Puts the window where it was, if that place is on a screen.</summary>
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
        if (fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }
}
