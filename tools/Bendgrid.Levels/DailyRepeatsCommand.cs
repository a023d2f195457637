/*
 * Searches a fixed span of dates for repeated goals and writes, as C# source, how many fitting
 * levels each date has to pass over. Run makes every date's first level in parallel, then settles
 * repeats in one ordered pass that shares the set of used goals, and hands the resulting table to
 * Source. One date without an unused goal ends the run with code 1.
 */
using System.Collections.Concurrent;
using System.Text;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>
/// <c>daily-repeats FILE</c>: walks every date of 2026 to 2040 in order, passes a date over to its next
/// fitting level while its goal is one an earlier date has, and writes the table of those dates as the
/// game's <see cref="DailyRepeats"/> source.
/// </summary>
internal static class DailyRepeatsCommand
{
    static readonly DateOnly First = DailyRules.First, Last = DailyRules.Last;

    public static int Run(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: daily-repeats FILE");
            return 2;
        }
        Log.WriteToConsole = false;
        _ = new World(new WorldOptions { Resources = ContentLocation.Files() });
        foreach (GameMode m in Enum.GetValues<GameMode>()) LoadDataControl.LoadAllLevel(m);
        HashSet<string> shipped = DailyChecks.ShippedKeys(GameManager.LevelDataDict);
        var maker = new RulesLevelMaker();
        int days = Last.DayNumber - First.DayNumber + 1;
        var firsts = new ConcurrentDictionary<int, DailyPuzzle?>();
        // Skip 0 asks for a date's first fitting level, which needs no other date's result, so the
        // order of this work does not matter. Which date keeps a goal does depend on order, and
        // that is left to the loop below.
        Parallel.For(0, days, i => firsts[i] = DailyPuzzle.Make(First.AddDays(i), maker, shipped, 0));
        var used = new HashSet<string>(StringComparer.Ordinal);
        var skips = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < days; i++)
        {
            DateOnly date = First.AddDays(i);
            DailyPuzzle? p = firsts[i];
            // Counts the levels passed over. Add returns false for a goal already taken, so a date
            // whose first two levels are both taken tries skip 1, then 2, and ends with 2. A null
            // puzzle ends the search.
            int skip = 0;
            while (p != null && !used.Add(DailyChecks.GoalKey(p.level)!)) p = DailyPuzzle.Make(date, maker, shipped, ++skip);
            if (p == null)
            {
                Console.Error.WriteLine($"{DailyDate.Key(date)}: no puzzle whose goal no earlier date has");
                return 1;
            }
            // Zero is left out because the generated Skip returns 0 for a date it does not find.
            if (skip > 0) skips[DailyDate.Key(date)] = skip;
        }
        // Reached only when every date has a goal of its own, so a failed search leaves an
        // existing file as it was.
        File.WriteAllText(args[1], Source(skips));
        Console.WriteLine($"{days} dates, {skips.Count} passed over to a later level, written to {args[1]}");
        return 0;
    }

    static string Source(SortedDictionary<string, int> skips)
    {
        var sb = new StringBuilder();
        sb.Append("""
            namespace Bendgrid.Rules;

            /// <summary>
            /// The dates of 2026 to 2040 whose first fitting level draws a goal an earlier date already has (turned or
            /// mirrored), with how many fitting levels each passes over. Written by the level tool's
            /// <c>daily-repeats</c> command over the shipped levels; a test walks every date and finds no goal twice.
            /// </summary>
            public static class DailyRepeats
            {
                public static int Skip(DateOnly date) => skips.TryGetValue(DailyDate.Key(date), out int n) ? n : 0;

                static readonly Dictionary<string, int> skips = new(StringComparer.Ordinal)
                {

            """);
        // The blank line that ends the raw string above supplies the line break before the first
        // entry.
        foreach (var (date, n) in skips) sb.Append("        [\"").Append(date).Append("\"] = ").Append(n).Append(",\n");
        sb.Append("    };\n}\n");
        return sb.ToString();
    }
}
