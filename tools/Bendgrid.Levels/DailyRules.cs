using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>
/// The daily puzzle's rules over a span of dates: every date has a puzzle, none repeats another date's goal
/// (under the 8 symmetries) or a shipped goal, no tip's middle is as near another line, and by the person
/// model each weekday lies in its band (Monday the easiest of its week, the weekend the hardest).
/// </summary>
public static class DailyRules
{
    public static readonly DateOnly First = new(2026, 1, 1), Last = new(2040, 12, 31);

    public static List<string> Problems(DateOnly first, DateOnly last, HashSet<string> shippedGoals)
    {
        int days = last.DayNumber - first.DayNumber + 1;
        var found = new (string? goal, string? problem)[days];
        Parallel.For(0, days, i =>
        {
            DateOnly date = first.AddDays(i);
            var maker = new RulesLevelMaker();
            DailyPuzzle? p = DailyPuzzle.Make(date, maker, shippedGoals);
            if (p == null) { found[i] = (null, "no puzzle"); return; }
            string? goal = DailyChecks.GoalKey(p.level);
            (double above, double upTo) band = DailyDate.PersonBand(date.DayOfWeek);
            double person = ((IDailyLevelMaker)maker).PersonBends(p.level, p.optimum);
            found[i] = (goal, goal == null || shippedGoals.Contains(goal) ? "its goal is a shipped level's"
                : DailyChecks.TiedMiddle(p.level) is { } t ? $"the middle of tip {t} is as near another line"
                : !(person > band.above && person <= band.upTo) ? $"{person:0.#} bends by the person model, outside {date.DayOfWeek}'s band"
                : null);
        });
        var problems = new List<string>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < days; i++)
        {
            string date = DailyDate.Key(first.AddDays(i));
            if (found[i].problem != null) problems.Add($"daily {date}: {found[i].problem}");
            if (found[i].goal is { } g && !seen.TryAdd(g, i)) problems.Add($"daily {date} has the goal of {DailyDate.Key(first.AddDays(seen[g]))}");
        }
        return problems;
    }

    /// <summary>The goal keys of the levels found, as the daily compares them.</summary>
    public static HashSet<string> ShippedGoals(IEnumerable<LevelFinding> levels)
    {
        var store = new Dictionary<GameMode, Dictionary<int, LevelModule>>();
        foreach (LevelFinding f in levels)
        {
            if (!store.TryGetValue(f.Mode, out var mode)) store[f.Mode] = mode = new Dictionary<int, LevelModule>();
            mode[f.Level] = f.Module;
        }
        return DailyChecks.ShippedKeys(store);
    }
}
