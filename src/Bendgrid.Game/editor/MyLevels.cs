using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bendgrid.Game;

/// <summary>One level the player made: its name, its share code (which holds the whole level), its rating and best stars.</summary>
public sealed record MyLevel(string Id, string Name, string Code, int Optimum, double Bits, int Stars)
{
    /// <summary>The solver did not finish within its budget: saved, but without an optimum.</summary>
    public bool Unrated => Optimum < 0;

    /// <summary>The rating in the log's words.</summary>
    public string RatingText => Unrated ? "Unrated" : Optimum == 1 ? "1 bend" : Optimum.ToString(CultureInfo.InvariantCulture) + " bends";

    /// <summary>The rating as My levels shows it, in the language in use.</summary>
    public string ShownRating => Unrated ? LanguageManager.GetText(LanguageKey.unrated) : Words.Bends(Optimum);
}

/// <summary>
/// The player's levels, saved through the store under a preferences key of their own beside the save record.
/// Two copies of the game saving at once join their levels: a level made in either is kept, one deleted in
/// either is gone, a name changed in this copy wins, and each keeps the better of the two best stars.
/// </summary>
public sealed class MyLevels
{
    public const string Key = "MyLevels";
    /// <summary>Far more than anyone draws; a longer list is not something the game wrote.</summary>
    public const int MaxLevels = 500;
    /// <summary>The longest name a level may be given.</summary>
    public const int MaxNameLength = 40;

    readonly List<MyLevel> levels = new();
    Preferences? prefs;

    public IReadOnlyList<MyLevel> Levels => levels;

    public static MyLevels Load(Preferences prefs)
    {
        var my = new MyLevels { prefs = prefs };
        prefs.SetMerge(Key, Merge, my.TakeIn);
        string text = prefs.GetString(Key, "");
        if (text.Length > 0)
        {
            if (Read(text, out List<MyLevel> read) is { } fault)
                Log.Warning($"My levels \"{Key}\" could not all be read: {fault}. Kept the {read.Count} that read.");
            my.levels.AddRange(read);
        }
        return my;
    }

    public MyLevel? Find(string id) => levels.Find(l => l.Id == id);

    /// <summary>Adds a level or writes over the one with its id, and saves; <paramref name="stars"/> are a test play's of this very level.</summary>
    public MyLevel Put(string? id, GameMode mode, LevelModule level, Rating rating, int stars = 0)
    {
        string code = ShareCode.Encode(mode, level);
        MyLevel? old = id == null ? null : Find(id);
        int best = Math.Clamp(Math.Max(stars, old?.Code == code ? old.Stars : 0), 0, StarRating.Max);
        var made = new MyLevel(old?.Id ?? NewId(), old?.Name ?? NextName(), code,
            rating.Playable ? rating.Optimum : -1, rating.Playable ? rating.Bits : 0, best);
        if (old != null) levels[levels.IndexOf(old)] = made;
        else if (levels.Count < MaxLevels) levels.Add(made);
        else return old ?? made;
        Save();
        return made;
    }

    public bool Rename(string id, string name)
    {
        name = name.Trim();
        if (Find(id) is not { } l || name.Length == 0 || name.Length > MaxNameLength) return false;
        levels[levels.IndexOf(l)] = l with { Name = name };
        Save();
        return true;
    }

    public bool Delete(string id)
    {
        if (Find(id) is not { } l) return false;
        levels.Remove(l);
        Save();
        return true;
    }

    /// <summary>Keeps a win's stars when they beat the level's best.</summary>
    public bool RecordStars(string code, int stars)
    {
        int i = levels.FindIndex(l => l.Code == code);
        if (i < 0 || stars <= levels[i].Stars) return false;
        levels[i] = levels[i] with { Stars = Math.Min(stars, StarRating.Max) };
        Save();
        return true;
    }

    string NextName()
    {
        // in the language in use when it is made; a name, once given, is the player's
        string word = LanguageManager.GetText(LanguageKey.level).Trim() is { Length: > 0 } w ? w : "Level";
        for (int n = levels.Count + 1; ; n++)
        {
            string name = word + " " + n.ToString(CultureInfo.InvariantCulture);
            if (!levels.Exists(l => l.Name == name)) return name;
        }
    }

    static string NewId() => Guid.NewGuid().ToString("N")[..12];

    void Save()
    {
        if (prefs == null) return;
        prefs.SetString(Key, Write(levels));
        prefs.Flush();
    }

    void TakeIn(string text)
    {
        Read(text, out List<MyLevel> read);
        levels.Clear();
        levels.AddRange(read);
    }

    /// <summary>(the text then, this copy's, the one on disk) → the joined list.</summary>
    public static string Merge(string? baseText, string mineText, string diskText)
    {
        Read(baseText ?? "", out List<MyLevel> then);
        Read(mineText, out List<MyLevel> mine);
        Read(diskText, out List<MyLevel> disk);
        var result = new List<MyLevel>();
        foreach (MyLevel m in mine)
        {
            MyLevel? d = disk.Find(x => x.Id == m.Id);
            bool wasThere = then.Exists(x => x.Id == m.Id);
            if (d == null && wasThere) continue; // deleted by the other copy
            result.Add(d == null ? m : m with { Stars = Math.Max(m.Stars, d.Code == m.Code ? d.Stars : 0) });
        }
        foreach (MyLevel d in disk)
            if (!mine.Exists(x => x.Id == d.Id) && !then.Exists(x => x.Id == d.Id)) result.Add(d); // made by the other copy
        return Write(result);
    }

    public static string Write(IReadOnlyList<MyLevel> levels)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartArray();
            foreach (MyLevel l in levels)
            {
                w.WriteStartObject();
                w.WriteString("id", l.Id);
                w.WriteString("name", l.Name);
                w.WriteString("code", l.Code);
                w.WriteNumber("optimum", l.Optimum);
                w.WriteNumber("bits", Math.Round(l.Bits, 3));
                w.WriteNumber("stars", l.Stars);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The levels that read; what did not, in words (null when all did).</summary>
    public static string? Read(string text, out List<MyLevel> levels)
    {
        levels = new List<MyLevel>();
        if (text.Length == 0) return null;
        var faults = new List<string>();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return "it is not a list";
            int i = 0;
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                i++;
                if (levels.Count >= MaxLevels) { faults.Add($"more than {MaxLevels} levels"); break; }
                if (ReadOne(e) is { } l && ShareCode.TryDecode(l.Code, out _, out _, out _)) levels.Add(l);
                else faults.Add($"level {i} does not read");
            }
        }
        catch (JsonException ex)
        {
            faults.Add("the text is not JSON: " + ex.Message);
        }
        return faults.Count == 0 ? null : string.Join("; ", faults);
    }

    static MyLevel? ReadOne(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        string? S(string name) => e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        int I(string name) => e.TryGetProperty(name, out JsonElement v) && v.TryGetInt32(out int n) ? n : -1;
        double bits = e.TryGetProperty("bits", out JsonElement b) && b.TryGetDouble(out double d) && double.IsFinite(d) ? d : 0;
        if (S("id") is not { Length: > 0 } id || S("name") is not { Length: > 0 } name || S("code") is not { } code) return null;
        return new MyLevel(id, name, code, Math.Max(-1, I("optimum")), bits, Math.Clamp(I("stars"), 0, StarRating.Max));
    }
}
