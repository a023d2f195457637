using System.Globalization;
using System.Text.Json;

namespace Bendgrid.Game;

/// <summary>
/// The save record read field by field, so one bad field costs only that field, and two copies of the
/// game merged field by field, so neither's progress is lost.
/// </summary>
public static class SaveRecord
{
    /// <summary>The record's fields, in their stored order.</summary>
    public static readonly string[] Fields =
        ["normalLevelMax", "copyLevelMax", "doubleLevelMax", "hintCount", "coinCount", "language", "isSoundOn", "isMusicOn"];

    /// <summary>The values a field takes when no stored record gives it: those of a first run after its grant.</summary>
    public static DataSaveModule FirstRunValues() => new() { hintCount = GameManager.FirstRunHints };

    /// <summary>
    /// Reads what reads of <paramref name="text"/> into <paramref name="into"/>; returns the fields that read,
    /// and adds to <paramref name="problems"/> each that did not (missing ones are not problems).
    /// </summary>
    public static HashSet<string> Read(string text, DataSaveModule into, List<string> problems)
    {
        var read = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, v) in TolerantJson.ReadObject(text, problems))
        {
            if (Array.IndexOf(Fields, key) < 0) continue; // a key of another version is passed over
            if (Set(into, key, v)) read.Add(key);
            else problems.Add($"{key} is {v.Describe()}, not {Expected(key)}");
        }
        return read;
    }

    static bool Set(DataSaveModule d, string key, JsonMember v)
    {
        switch (key)
        {
            case "isSoundOn" or "isMusicOn":
                if (v.Kind is not (JsonTokenType.True or JsonTokenType.False)) return false;
                if (key == "isSoundOn") d.isSoundOn = v.Kind == JsonTokenType.True; else d.isMusicOn = v.Kind == JsonTokenType.True;
                return true;
            case "language":
                if (!v.TryInt(out int lang) || !Enum.IsDefined((Language)lang)) return false;
                d.language = (Language)lang;
                return true;
            default:
                if (!v.TryInt(out int n)) return false;
                SetCount(d, key, n);
                return true;
        }
    }

    static string Expected(string key) => key switch
    {
        "isSoundOn" or "isMusicOn" => "true or false",
        "language" => "a language (0 or 1)",
        _ => "a 32-bit whole number",
    };

    static void SetCount(DataSaveModule d, string key, int n)
    {
        switch (key)
        {
            case "normalLevelMax": d.normalLevelMax = n; break;
            case "copyLevelMax": d.copyLevelMax = n; break;
            case "doubleLevelMax": d.doubleLevelMax = n; break;
            case "hintCount": d.hintCount = n; break;
            case "coinCount": d.coinCount = n; break;
        }
    }

    /// <summary>Copies one field from <paramref name="from"/>.</summary>
    public static void CopyField(DataSaveModule from, DataSaveModule to, string key)
    {
        switch (key)
        {
            case "normalLevelMax": to.normalLevelMax = from.normalLevelMax; break;
            case "copyLevelMax": to.copyLevelMax = from.copyLevelMax; break;
            case "doubleLevelMax": to.doubleLevelMax = from.doubleLevelMax; break;
            case "hintCount": to.hintCount = from.hintCount; break;
            case "coinCount": to.coinCount = from.coinCount; break;
            case "language": to.language = from.language; break;
            case "isSoundOn": to.isSoundOn = from.isSoundOn; break;
            case "isMusicOn": to.isMusicOn = from.isMusicOn; break;
        }
    }

    public static void CopyAll(DataSaveModule from, DataSaveModule to)
    {
        foreach (string f in Fields) CopyField(from, to, f);
    }

    /// <summary>The counts no play could make (a level below 1, a negative hint or coin count).</summary>
    public static List<string> OutOfRange(DataSaveModule d)
    {
        var outside = new List<string>();
        if (d.normalLevelMax < 1) outside.Add("normalLevelMax");
        if (d.copyLevelMax < 1) outside.Add("copyLevelMax");
        if (d.doubleLevelMax < 1) outside.Add("doubleLevelMax");
        if (d.hintCount < 0) outside.Add("hintCount");
        if (d.coinCount < 0) outside.Add("coinCount");
        return outside;
    }

    /// <summary>Brings counts no play could make back into range; names each one changed.</summary>
    public static List<string> Clamp(DataSaveModule d)
    {
        var changed = new List<string>();
        int Floor(string name, int value, int min)
        {
            if (value >= min) return value;
            changed.Add($"{name} {value.ToString(CultureInfo.InvariantCulture)} → {min.ToString(CultureInfo.InvariantCulture)}");
            return min;
        }
        d.normalLevelMax = Floor("normalLevelMax", d.normalLevelMax, 1);
        d.copyLevelMax = Floor("copyLevelMax", d.copyLevelMax, 1);
        d.doubleLevelMax = Floor("doubleLevelMax", d.doubleLevelMax, 1);
        d.hintCount = Floor("hintCount", d.hintCount, 0);
        d.coinCount = Floor("coinCount", d.coinCount, 0);
        return changed;
    }

    /// <summary>a + b without passing the ends of a 32-bit count.</summary>
    public static int AddSaturated(int a, int b) => Saturate((long)a + b);

    static int Saturate(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>
    /// Two copies of the game saved the record since this one last read or wrote it: (the record then,
    /// this copy's, the one on disk) → the record to keep. Level maxima by maximum, coins and hints by
    /// this copy's change applied to what is on disk, the switches and the language by the last writer
    /// (this copy, when it changed them).
    /// </summary>
    public static string Merge(string? baseText, string mineText, string diskText)
    {
        DataSaveModule mine = Parse(mineText), disk = Parse(diskText);
        DataSaveModule b = baseText != null ? Parse(baseText) : mine;
        var m = new DataSaveModule
        {
            normalLevelMax = Math.Max(mine.normalLevelMax, disk.normalLevelMax),
            copyLevelMax = Math.Max(mine.copyLevelMax, disk.copyLevelMax),
            doubleLevelMax = Math.Max(mine.doubleLevelMax, disk.doubleLevelMax),
            coinCount = Math.Max(0, AddSaturated(disk.coinCount, Saturate((long)mine.coinCount - b.coinCount))),
            hintCount = Math.Max(0, AddSaturated(disk.hintCount, Saturate((long)mine.hintCount - b.hintCount))),
            language = mine.language != b.language ? mine.language : disk.language,
            isSoundOn = mine.isSoundOn != b.isSoundOn ? mine.isSoundOn : disk.isSoundOn,
            isMusicOn = mine.isMusicOn != b.isMusicOn ? mine.isMusicOn : disk.isMusicOn,
        };
        return JsonMapper.ToJson(m, GameJson.Default.DataSaveModule);
    }

    static DataSaveModule Parse(string text)
    {
        var d = FirstRunValues();
        Read(text, d, new List<string>());
        return d;
    }
}
