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
    const int MaxTextLength = 1 << 20;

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
        DateOnly d = OnTime(today) ? today : today.AddDays(-1);
        int n = 0;
        while (OnTime(d)) { n++; d = d.AddDays(-1); }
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

    public static DailyRecord Load(Preferences prefs)
    {
        var record = new DailyRecord();
        string text = prefs.GetString(PrefsKey, "");
        if (text.Length == 0) return record;
        JsonObject? root = null;
        try
        {
            if (text.Length <= MaxTextLength) root = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException) { }
        if (root == null)
        {
            string aside = PrefsKey + ".unreadable";
            prefs.SetString(aside, text);
            prefs.DeleteKey(PrefsKey);
            prefs.Flush();
            Log.Warning($"The solved dailies \"{PrefsKey}\" could not be read; kept the text under \"{aside}\" and started the record again.");
            return record;
        }
        int skipped = 0;
        foreach (var (key, node) in root)
        {
            if (DailyDate.TryParse(key, out DateOnly date) && node is JsonObject o && Int(o, "stars") is int s && s is >= 1 and <= 3
                && Int(o, "bends") is int b && b >= 0 && Int(o, "best") is int best && best >= 0
                && o["on"] is JsonValue on && on.TryGetValue(out string? onText) && DailyDate.TryParse(onText, out DateOnly solvedOn))
                record.entries[date] = new Entry(s, b, best, solvedOn);
            else skipped++;
        }
        if (skipped > 0) Log.Warning($"The solved dailies \"{PrefsKey}\": {skipped} entr{(skipped == 1 ? "y" : "ies")} did not read and {(skipped == 1 ? "was" : "were")} left out.");
        return record;
    }

    static int? Int(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out int i) ? i : null;

    public void Save(Preferences prefs)
    {
        var root = new JsonObject();
        foreach (var (date, e) in entries.OrderBy(p => p.Key))
            root[DailyDate.Key(date)] = new JsonObject { ["stars"] = e.stars, ["bends"] = e.bends, ["best"] = e.best, ["on"] = DailyDate.Key(e.solvedOn) };
        prefs.SetString(PrefsKey, root.ToJsonString());
        prefs.Flush();
    }
}
