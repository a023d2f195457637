using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bendgrid.Game;

/// <summary>
/// The player's counters (hints used, bends made, time played, three-star solves), in a file of their own
/// beside the preferences that hold the save record. They are never in the save record: a damaged counter
/// file is set aside with a warning and counting starts again, and progress is not touched.
/// </summary>
public sealed class PlayerStatistics
{
    public const string FileName = "statistics.json";
    const int MaxBytes = 64 * 1024;

    public long hintsUsed, bendsMade, threeStarSolves;
    public double secondsPlayed;

    /// <summary>Where the counters are kept; null keeps them in memory only.</summary>
    public string? FilePath { get; private init; }

    bool saveFailed;

    /// <summary>The counters beside the preferences file, or in memory when the preferences have no file.</summary>
    public static PlayerStatistics Beside(Preferences prefs)
    {
        if (prefs.FilePath == null) return new PlayerStatistics();
        string dir = Path.GetDirectoryName(Path.GetFullPath(prefs.FilePath))!;
        return Load(Path.Combine(dir, FileName));
    }

    public static PlayerStatistics Load(string path)
    {
        var s = new PlayerStatistics { FilePath = path };
        if (!File.Exists(path) && !Directory.Exists(path)) return s;
        if (Read(path, s) is not { } fault) return s;
        var fresh = new PlayerStatistics { FilePath = path };
        string stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), aside = stem;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Warning($"Statistics file {path} could not be read ({fault}); set it aside as {aside} and started counting again. Progress is not affected.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Statistics file {path} could not be read ({fault}) nor set aside ({e.Message}); counting starts again in memory. Progress is not affected.");
        }
        return fresh;
    }

    /// <summary>Fills the counters from the file; the fault when it does not read whole.</summary>
    static string? Read(string path, PlayerStatistics s)
    {
        if (Directory.Exists(path)) return "it is a directory";
        string text;
        try
        {
            var info = new FileInfo(path);
            if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0 || info.Length == 0) return "it is empty or not a regular file";
            if (info.Length > MaxBytes) return $"it is {info.Length} bytes, more than {MaxBytes}";
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        JsonObject? o;
        try { o = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException e) { return "not JSON: " + e.Message; }
        if (o == null) return "not a JSON object";
        if (Count(o, "hintsUsed") is not long h || Count(o, "bendsMade") is not long b || Count(o, "threeStarSolves") is not long t) return "a count is missing or negative";
        if (o["secondsPlayed"] is not JsonValue sv || !sv.TryGetValue(out double sec) || !double.IsFinite(sec) || sec < 0) return "the time played is missing or negative";
        (s.hintsUsed, s.bendsMade, s.threeStarSolves, s.secondsPlayed) = (h, b, t, sec);
        return null;
    }

    static long? Count(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out long n) && n >= 0 ? n : null;

    /// <summary>Writes the counters whole through a temporary file; a write that fails is logged once and tried again next time.</summary>
    public void Save()
    {
        if (FilePath == null) return;
        var o = new JsonObject
        {
            ["hintsUsed"] = hintsUsed, ["bendsMade"] = bendsMade, ["threeStarSolves"] = threeStarSolves,
            ["secondsPlayed"] = Math.Round(secondsPlayed, 1),
        };
        string temp = FilePath + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (Directory.Exists(FilePath)) throw new IOException("a directory is in its place");
            File.WriteAllText(temp, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, FilePath, overwrite: true);
            saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            if (!saveFailed) Log.Error($"Statistics file {FilePath} could not be saved ({e.Message}); the counters go on in memory.");
            saveFailed = true;
        }
    }
}
