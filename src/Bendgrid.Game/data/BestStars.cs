using System.Text;
using System.Text.Json;

namespace Bendgrid.Game;

/// <summary>
/// The best stars of every level won, kept under a preferences key of their own beside the save record,
/// so the record's format stays as it is. Stored as one digit per level for each mode, level 1 first,
/// '0' for a level without stars: <c>{"Normal":"3320","Copy":"","Double":"1"}</c>. A mode that does not
/// read starts empty and is logged; the record and the other modes are untouched.
/// </summary>
public sealed class BestStars
{
    public const string StarsKey = "Stars";
    // far beyond any mode's level count; a longer text is not something the game wrote
    const int MaxLevels = 10_000;

    readonly Dictionary<GameMode, List<byte>> byMode = new();

    public int Get(GameMode mode, int level) =>
        byMode.TryGetValue(mode, out List<byte>? l) && level >= 1 && level <= l.Count ? l[level - 1] : 0;

    /// <summary>Keeps <paramref name="stars"/> when it beats the level's best, and then saves; true when it did.</summary>
    public bool Record(Preferences prefs, GameMode mode, int level, int stars)
    {
        if (level < 1 || level > MaxLevels || stars < 1 || stars > StarRating.Max || stars <= Get(mode, level)) return false;
        if (!byMode.TryGetValue(mode, out List<byte>? l)) byMode[mode] = l = new List<byte>();
        while (l.Count < level) l.Add(0);
        l[level - 1] = (byte)stars;
        prefs.SetString(StarsKey, ToText());
        prefs.Flush();
        return true;
    }

    public string ToText()
    {
        var sb = new StringBuilder("{");
        foreach (GameMode mode in Enum.GetValues<GameMode>())
        {
            if (sb.Length > 1) sb.Append(',');
            sb.Append('"').Append(mode).Append("\":\"");
            if (byMode.TryGetValue(mode, out List<byte>? l)) foreach (byte s in l) sb.Append((char)('0' + s));
            sb.Append('"');
        }
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Reads the stars from <paramref name="prefs"/>. A mode that does not read takes the backup's stars of
    /// that mode, when the backup has them, else starts empty; the other modes keep theirs. The text is first
    /// kept under a key of its own, so that the next win, which writes the stars anew, loses nothing.
    /// </summary>
    public static BestStars Load(Preferences prefs)
    {
        var stars = new BestStars();
        // another copy of the game saving its stars: each level keeps the better of the two, live here too
        prefs.SetMerge(StarsKey, Merge, stars.TakeIn);
        string text = prefs.GetString(StarsKey, "");
        if (text.Length == 0) return stars;
        var faults = new List<string>();
        stars.Read(text, faults);
        if (faults.Count == 0) return stars;
        var fromBackup = new List<string>();
        if (prefs.BackupString(StarsKey) is { Length: > 0 } bak)
        {
            var backup = new BestStars();
            backup.Read(bak, new List<string>());
            foreach (var (mode, levels) in backup.byMode)
                if (stars.byMode.TryAdd(mode, levels)) fromBackup.Add(mode.ToString());
        }
        string aside = prefs.SetAside(StarsKey, text);
        // the mended stars are saved, and the damaged file never takes the backup's place
        prefs.SetString(StarsKey, stars.ToText());
        prefs.ProtectBackup();
        prefs.Flush();
        string taken = fromBackup.Count > 0 ? $"took {string.Join(", ", fromBackup)} from the backup {prefs.BackupPath}; " : "";
        Log.Warning($"Best stars \"{StarsKey}\" could not all be read: {string.Join("; ", faults)}. Kept the text under \"{aside}\"; {taken}what did not read starts without stars, progress is untouched.");
        return stars;
    }

    /// <summary>Fills the modes that read from <paramref name="text"/>; what does not read is named in <paramref name="faults"/>.</summary>
    void Read(string text, List<string> faults)
    {
        foreach (var (name, value) in TolerantJson.ReadObject(text, faults))
        {
            if (!Enum.TryParse(name, ignoreCase: false, out GameMode mode) || !Enum.IsDefined(mode)) continue; // a mode this build does not know
            if (ReadDigits(value) is { } l) byMode[mode] = l;
            else faults.Add($"{mode} holds {value.Describe()}");
        }
    }

    /// <summary>Two copies' stars, (the text then, this copy's, the one on disk) → each level's better one.</summary>
    public static string Merge(string? baseText, string mineText, string diskText)
    {
        var merged = new BestStars();
        merged.Read(mineText, new List<string>());
        var disk = new BestStars();
        disk.Read(diskText, new List<string>());
        foreach (var (mode, levels) in disk.byMode)
        {
            if (!merged.byMode.TryGetValue(mode, out List<byte>? l)) merged.byMode[mode] = l = new List<byte>();
            for (int i = 0; i < levels.Count; i++)
            {
                if (i == l.Count) l.Add(0);
                l[i] = Math.Max(l[i], levels[i]);
            }
        }
        return merged.ToText();
    }

    /// <summary>The stars as merged with another copy's save become the live ones.</summary>
    void TakeIn(string text)
    {
        var fresh = new BestStars();
        fresh.Read(text, new List<string>());
        byMode.Clear();
        foreach (var (mode, levels) in fresh.byMode) byMode[mode] = levels;
    }

    static List<byte>? ReadDigits(JsonMember value)
    {
        if (value.Kind != JsonTokenType.String) return null;
        string s = value.Text!;
        if (s.Length > MaxLevels) return null;
        var l = new List<byte>(s.Length);
        foreach (char c in s)
        {
            if (c < '0' || c > '0' + StarRating.Max) return null;
            l.Add((byte)(c - '0'));
        }
        return l;
    }
}
