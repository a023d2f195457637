using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bendgrid.Engine;

/// <summary>
/// Key-value preferences with string and integer keys, kept in memory and written as one JSON file by
/// <see cref="Flush"/>. The write goes to a temporary file that is flushed to disk and then renamed over
/// the old one, so a crash mid-write leaves the previous contents. A file that cannot be read is moved
/// aside (named in a warning) and the store starts empty.
/// </summary>
public sealed class Preferences
{
    readonly string? path;
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);

    /// <summary>Test seam: runs after the temporary file is complete and before the rename.</summary>
    public Action? BeforeRename { get; set; }

    /// <summary>A store kept only in memory.</summary>
    public Preferences() { }

    public Preferences(string filePath)
    {
        path = filePath;
        Load();
    }

    public string? FilePath => path;

    public bool HasKey(string key) => strings.ContainsKey(key) || ints.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) { ints.Remove(key); strings[key] = value; }
    public void SetInt(string key, int value) { strings.Remove(key); ints[key] = value; }
    public void DeleteKey(string key) { strings.Remove(key); ints.Remove(key); }
    public void DeleteAll() { strings.Clear(); ints.Clear(); }

    public void Flush()
    {
        if (path == null) return;
        var root = new JsonObject();
        var s = new JsonObject();
        foreach (var (k, v) in strings) s[k] = v;
        var n = new JsonObject();
        foreach (var (k, v) in ints) n[k] = v;
        root["strings"] = s;
        root["ints"] = n;

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                root.WriteTo(w);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke();
        File.Move(temp, path, overwrite: true);
    }

    void Load()
    {
        if (path == null || !File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { Log.Warning($"Preferences file {path} cannot be read: {e.Message}"); return; }
        try
        {
            JsonNode? root = JsonNode.Parse(text);
            if (root?["strings"] is JsonObject s)
                foreach (var (k, v) in s) strings[k] = v!.GetValue<string>();
            if (root?["ints"] is JsonObject n)
                foreach (var (k, v) in n) ints[k] = v!.GetValue<int>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            strings.Clear();
            ints.Clear();
            string aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.Copy(path, aside, overwrite: true);
            Log.Warning($"Preferences file {path} is not valid ({e.Message}); kept it as {aside} and started empty.");
        }
    }
}
