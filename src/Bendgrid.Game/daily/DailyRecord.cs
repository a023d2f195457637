using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bendgrid.Game;

/// <summary>
/// The dailies solved, by the puzzle's date, with the day each was first solved: a date pays once whatever
/// the clock says later, and only a puzzle solved on its own day counts for the streak, so playing a
/// missed day later does not mend it. Kept in the preferences beside the save record, not in it.
/// </summary>
public sealed class DailyRecord
{
    public const string PrefsKey = "DailySolved";

    public readonly record struct Entry(int stars, int bends, int best, DateOnly solvedOn);

    // a hash map: a sorted one allocates on every look-up, and the menu looks up today every second
    readonly Dictionary<DateOnly, Entry> entries = new();

    public int Count => entries.Count;
    public Entry? Get(DateOnly date) => entries.TryGetValue(date, out Entry e) ? e : null;
    public bool IsSolved(DateOnly date) => entries.ContainsKey(date);

    /// <summary>The earliest date solved, or null before the first solve.</summary>
    public DateOnly? First => entries.Count == 0 ? null : entries.Keys.Min();

    /// <summary>
    /// Records a solve of <paramref name="date"/>'s puzzle on <paramref name="today"/>; true only the first
    /// time that date is solved. A later solve keeps the first day and the better result.
    /// </summary>
    public bool Solve(DateOnly date, int stars, int bends, int best, DateOnly today)
    {
        if (entries.TryGetValue(date, out Entry old))
        {
            if (stars > old.stars || (stars == old.stars && bends < old.bends)) entries[date] = old with { stars = stars, bends = bends, best = best };
            return false;
        }
        entries[date] = new Entry(stars, bends, best, today);
        return true;
    }

    bool OnTime(DateOnly d) => entries.TryGetValue(d, out Entry e) && e.solvedOn == d;

    /// <summary>Days in a row solved on their own day, up to today (or up to yesterday while today is open).</summary>
    public int Streak(DateOnly today)
    {
        // by day number: the first day of the calendar has no day before it
        int n = 0;
        for (int day = OnTime(today) ? today.DayNumber : today.DayNumber - 1; day >= 0 && OnTime(DateOnly.FromDayNumber(day)); day--) n++;
        return n;
    }

    public int BestStreak()
    {
        int best = 0, run = 0;
        DateOnly? last = null;
        foreach (DateOnly d in entries.Keys.Order())
        {
            if (!OnTime(d)) { run = 0; last = null; continue; }
            run = last is DateOnly l && l.AddDays(1) == d ? run + 1 : 1;
            last = d;
            best = Math.Max(best, run);
        }
        return best;
    }

    /// <summary>
    /// Reads the dailies from <paramref name="prefs"/>: each entry that reads is kept (a date given twice keeps
    /// its last entry), and one that does not takes the backup's entry of that date, so one bad entry costs
    /// only itself. A text that does not read whole is first kept under a key of its own (the last few are
    /// kept). Another copy of the game saving its dailies is joined with these, live.
    /// </summary>
    public static DailyRecord Load(Preferences prefs)
    {
        var record = new DailyRecord();
        prefs.SetMerge(PrefsKey, Join, record.TakeIn);
        string text = prefs.GetString(PrefsKey, "");
        if (text.Length == 0) return record;
        var problems = new List<string>();
        List<string> bad = record.Read(text, problems);
        if (problems.Count == 0 && bad.Count == 0) return record;

        // What the backup holds of the entries that did not read, or of all of them when the text is cut.
        var backup = new DailyRecord();
        if (prefs.BackupString(PrefsKey) is { Length: > 0 } bak) backup.Read(bak, new List<string>());
        int fromBackup = 0;
        bool cut = problems.Count > 0;
        foreach (var (date, e) in backup.entries)
        {
            if (record.entries.ContainsKey(date) || (!cut && !bad.Contains(DailyDate.Key(date)))) continue;
            record.entries[date] = e;
            fromBackup++;
        }
        string aside = prefs.SetAside(PrefsKey, text);
        prefs.ProtectBackup(); // the damaged file never takes the backup's place
        record.Save(prefs);
        string faults = string.Join("; ", problems.Concat(bad.Select(k => $"the entry \"{Excerpt.Of(k)}\" did not read")).Take(8));
        string taken = fromBackup > 0 ? $"took {fromBackup} entr{(fromBackup == 1 ? "y" : "ies")} from the backup {prefs.BackupPath}" : "the backup held none of what did not read";
        int left = bad.Count(k => !DailyDate.TryParse(k, out DateOnly d) || !record.entries.ContainsKey(d));
        Log.Warning($"The solved dailies \"{PrefsKey}\" did not read whole ({faults}); kept {record.entries.Count - fromBackup} entr{(record.entries.Count - fromBackup == 1 ? "y" : "ies")}, {taken}"
            + (left > 0 ? $", {left} entr{(left == 1 ? "y was" : "ies were")} left out" : "") + $"; kept the text under \"{aside}\".");
        return record;
    }

    /// <summary>Fills the entries that read; returns the keys of those that did not.</summary>
    List<string> Read(string text, List<string> problems)
    {
        var bad = new List<string>();
        foreach (var (key, v) in TolerantJson.ReadObject(text, problems))
        {
            if (DailyDate.TryParse(key, out DateOnly date) && v.Members is { } o && Int(o, "stars") is int s && s is >= 1 and <= 3
                && Int(o, "bends") is int b && b >= 0 && Int(o, "best") is int best && best >= 0
                && Member(o, "on") is { Kind: JsonTokenType.String, Text: { } onText } && DailyDate.TryParse(onText, out DateOnly solvedOn))
                entries[date] = new Entry(s, b, best, solvedOn);
            else bad.Add(key);
        }
        return bad;
    }

    static JsonMember? Member(IReadOnlyList<KeyValuePair<string, JsonMember>> o, string name)
    {
        foreach (var (k, v) in o) if (k == name) return v;
        return null;
    }

    static int? Int(IReadOnlyList<KeyValuePair<string, JsonMember>> o, string name) => Member(o, name) is { } v && v.TryInt(out int i) ? i : null;

    /// <summary>
    /// Two copies' dailies, (the text then, this copy's, the one on disk) → every date either solved, each
    /// with its first day and its better result, so a daily solved in one copy never vanishes in the other.
    /// </summary>
    public static string Join(string? baseText, string mineText, string diskText)
    {
        var joined = new DailyRecord();
        joined.Read(mineText, new List<string>());
        var disk = new DailyRecord();
        disk.Read(diskText, new List<string>());
        foreach (var (date, e) in disk.entries)
        {
            if (!joined.entries.TryGetValue(date, out Entry m)) { joined.entries[date] = e; continue; }
            Entry better = e.stars > m.stars || (e.stars == m.stars && e.bends < m.bends) ? e : m;
            joined.entries[date] = better with { solvedOn = e.solvedOn < m.solvedOn ? e.solvedOn : m.solvedOn };
        }
        return joined.ToText();
    }

    /// <summary>The dailies as joined with another copy's save become the live ones.</summary>
    void TakeIn(string text)
    {
        var fresh = new DailyRecord();
        fresh.Read(text, new List<string>());
        entries.Clear();
        foreach (var (d, e) in fresh.entries) entries[d] = e;
    }

    string ToText()
    {
        var root = new JsonObject();
        foreach (var (date, e) in entries.OrderBy(p => p.Key))
            root[DailyDate.Key(date)] = new JsonObject { ["stars"] = e.stars, ["bends"] = e.bends, ["best"] = e.best, ["on"] = DailyDate.Key(e.solvedOn) };
        return root.ToJsonString();
    }

    public void Save(Preferences prefs)
    {
        prefs.SetString(PrefsKey, ToText());
        prefs.Flush();
    }
}
