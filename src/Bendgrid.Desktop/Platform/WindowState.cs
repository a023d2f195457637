using System.Globalization;
using System.Numerics;
using System.Text.Json;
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

    public static WindowState? Load(string directory)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            WindowState? s = Read(File.ReadAllBytes(path));
            if (s == null) throw new JsonException("it is not an object of whole numbers and a fullscreen flag");
            if (s.width < 90 || s.height < 160 || s.width > CommandLine.MaxWindowSide || s.height > CommandLine.MaxWindowSide)
            {
                Log.Warning($"The window state in {path} is out of range; the default window is used.");
                return null;
            }
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"The window state in {path} cannot be read ({e.Message}); the default window is used.");
            return null;
        }
    }

    // A flat object read token by token: the reflection serializer, or even a document, would add
    // milliseconds to every start before the window can open.
    static WindowState? Read(byte[] json)
    {
        var r = new Utf8JsonReader(json);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return null;
        var s = new WindowState();
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            string name = r.GetString()!;
            if (!r.Read()) return null;
            bool ok = name switch
            {
                "width" => Whole(ref r, out s.width),
                "height" => Whole(ref r, out s.height),
                "x" => Whole(ref r, out s.x),
                "y" => Whole(ref r, out s.y),
                "fullscreen" => Flag(ref r, out s.fullscreen),
                _ => Skip(ref r),
            };
            if (!ok) return null;
        }
        return r.TokenType == JsonTokenType.EndObject && !r.Read() ? s : null;
    }

    static bool Whole(ref Utf8JsonReader r, out int v)
    {
        v = 0;
        return r.TokenType == JsonTokenType.Number && r.TryGetInt32(out v);
    }

    static bool Flag(ref Utf8JsonReader r, out bool v)
    {
        v = r.TokenType == JsonTokenType.True;
        return r.TokenType is JsonTokenType.True or JsonTokenType.False;
    }

    static bool Skip(ref Utf8JsonReader r)
    {
        r.Skip();
        return true;
    }

    byte[] Write()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(96);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
            w.WriteNumber("x", x);
            w.WriteNumber("y", y);
            w.WriteBoolean("fullscreen", fullscreen);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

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
        try
        {
            Directory.CreateDirectory(directory);
            string temp = path + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            File.WriteAllBytes(temp, Write());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window state cannot be kept in {path}: {e.Message}");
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
