/*
 * Times the current solver against the baseline on two sets of levels, the shipped ones and
 * randomly bent ones, and checks that both give the same answers. Each set goes through the same
 * comparison, which solves level by level, prints the timings and returns how many levels differ.
 * Answers are compared as text fingerprints, so a difference can be printed as it stands. The sum
 * of differences over both sets decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Bendgrid.Bench.Baseline;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Bench;

/// <summary>
/// The solver against the one it replaced (<see cref="OldSolver"/>), one core, on every shipped level and on
/// generated levels of up to 10 bends (what a player might draw): time per level, the ratio, and whether
/// every answer is the same (optimum, chance, paths, first moves, end figures, optimal path).
/// `solver [--new-only]` skips the old one's run with the second.
/// </summary>
internal static class SolverBench
{
    sealed record Case(string Name, LevelModule Level);

    public static int Run(bool newOnly)
    {
        Log.WriteToConsole = false;
        var shipped = Shipped();
        var drawn = Drawn();
        Console.WriteLine($"solver: {shipped.Count} shipped levels and {drawn.Count} generated ones of 10 bends or fewer, one core");
        int differ = Compare("shipped", shipped, newOnly) + Compare("drawn", drawn, newOnly);
        Console.WriteLine(newOnly ? "old solver not run" : differ == 0 ? "every answer is the same as the old solver's" : $"{differ} levels answer otherwise than the old solver");
        // With the old solver skipped nothing is compared, so the count stays 0 and the run
        // succeeds.
        return differ == 0 ? 0 : 1;
    }

    /// <summary>
    /// Files whose name yields no level number or whose text does not parse are skipped silently.
    /// The ordinal sort fixes the order by characters, so "Normal 10" comes before "Normal 2".
    /// </summary>
    static List<Case> Shipped()
    {
        var cases = new List<Case>();
        FileResources content = ContentLocation.Files();
        foreach (GameMode mode in Enum.GetValues<GameMode>())
            foreach (TextResource f in content.LoadAll(LoadDataControl.FolderOf(mode)))
                if (LoadDataControl.TryLevelNumber(f.name, out int n, out _) && LoadDataControl.TryParse(f.text, out LevelModule? m, out _))
                    cases.Add(new Case($"{mode} {n}", m!));
        return cases.OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>Levels made by 6 to 10 random bends, a fixed seed per mode.</summary>
    static List<Case> Drawn()
    {
        var cases = new List<Case>();
        foreach (GameMode mode in Enum.GetValues<GameMode>())
        {
            var rng = new Random(2027 + (int)mode);
            // Counts attempts in i and successes in made: at most 30 levels per mode, and at most
            // 1000 attempts, so a mode that seldom yields a level still ends.
            for (int made = 0, i = 0; made < 30 && i < 1000; i++)
            {
                // Cycles through 6, 7, 8, 9 and 10 by attempt, so a failed attempt also moves on
                // to the next count.
                int bends = 6 + i % 5;
                LevelModule? m = LevelGenerator.Make(mode, bends, rng, out _);
                if (m == null) continue;
                cases.Add(new Case($"{mode} drawn {made++} ({bends} bends)", m));
            }
        }
        return cases;
    }

    static int Compare(string what, List<Case> cases, bool newOnly)
    {
        // fresh and slow hold one entry per case in the order of cases, and so does old unless it
        // is skipped; the summaries below rely on these shared indexes. The list of cases must not
        // be empty, as Max throws on an empty list.
        var fresh = new List<double>();
        var old = new List<double>();
        var slow = new List<(string name, double ms, int optimum)>();
        int differ = 0;
        foreach (Case c in cases)
        {
            Solver.Solve(c.Level); // warm: the first call of a level's size compiles
            long t0 = Stopwatch.GetTimestamp();
            Solution s = Solver.Solve(c.Level);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            fresh.Add(ms);
            slow.Add((c.Name, ms, s.Optimum));
            if (newOnly) continue;
            t0 = Stopwatch.GetTimestamp();
            Solution o = OldSolver.Solve(c.Level);
            old.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            string a = Fingerprint(s), b = Fingerprint(o);
            if (a != b)
            {
                differ++;
                Console.WriteLine($"  {c.Name} differs:\n    new {a}\n    old {b}");
            }
        }
        Console.WriteLine($"{what}: {cases.Count} levels, new solver {fresh.Sum() / 1000:0.00} s in all, median {Stats.Median(fresh):0.0} ms, slowest {fresh.Max():0} ms");
        // Keeps indexes rather than values, so the same levels can be looked up in both fresh and
        // old. A negative optimum, meaning none was found, is left out.
        var upTo10 = Enumerable.Range(0, cases.Count).Where(i => slow[i].optimum is >= 0 and <= 10).ToList();
        if (upTo10.Count > 0)
            Console.WriteLine($"  of them {upTo10.Count} with an optimum of 10 bends or fewer: median {Stats.Median(upTo10.Select(i => fresh[i]).ToList()):0.0} ms, "
                + $"slowest {upTo10.Max(i => fresh[i]):0} ms, {upTo10.Count(i => fresh[i] > 100)} over 100 ms"
                + (newOnly ? "" : $"; the old solver's slowest of them {upTo10.Max(i => old[i]):0} ms"));
        // Sorting yields a new sequence and leaves slow itself in case order.
        foreach (var (name, ms, optimum) in slow.OrderByDescending(x => x.ms).Take(5))
            Console.WriteLine($"  {name}: {ms:0} ms (optimum {optimum})");
        if (!newOnly)
        {
            // Each solver's slowest level is found separately and may be a different one; the last
            // ratio printed is for the new solver's slowest.
            int slowest = fresh.IndexOf(fresh.Max()), oldSlowest = old.IndexOf(old.Max());
            Console.WriteLine($"  old solver {old.Sum() / 1000:0.00} s in all, median {Stats.Median(old):0.0} ms, slowest {old.Max():0} ms ({cases[oldSlowest].Name}, now {fresh[oldSlowest]:0} ms)");
            // The total ratio is ruled by the slow levels, the median weighs each level alike. New
            // times of 1, 2 and 30 ms against old ones of 10, 10 and 40 give 33/60 = 0.550 in all,
            // but a median of 0.200.
            Console.WriteLine($"  ratio new/old: in all {fresh.Sum() / old.Sum():0.000}, median of levels {Stats.Median(fresh.Zip(old, (n, o) => n / o).ToList()):0.000}, slowest level {fresh[slowest] / old[slowest]:0.000}");
        }
        return differ;
    }

    /// <summary>Everything a solution says but the count of boards searched, exactly (chances as their bits).</summary>
    public static string Fingerprint(Solution s)
    {
        // A bend of family 0 on the segment from 3 to 7 through point 5 is written "0:3-7>5".
        static string Moves(IEnumerable<FamilyBend> ms) => string.Join(" ", ms.Select(m => $"{m.Family}:{m.Bend.A}-{m.Bend.B}>{m.Bend.Target}"));
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"opt {s.Optimum} gave {s.GaveUp} chance {BitConverter.DoubleToInt64Bits(s.WinChance):X} paths {BitConverter.DoubleToInt64Bits(s.OptimalPaths):X}");
        sb.Append(" first ").Append(Moves(s.FirstMoves)).Append(" optimal ").Append(Moves(s.OptimalFirstMoves)).Append(" path ").Append(Moves(s.OptimalPath));
        sb.Append(" ends");
        foreach (SegmentSet[] e in s.EndFigures)
        {
            sb.Append(' ');
            // Segment numbers come out in ascending order, whatever order they were added in, so
            // equal sets give equal text; an empty set adds nothing.
            foreach (SegmentSet f in e)
                for (int x = f.Next(0); x >= 0; x = f.Next(x + 1)) sb.Append(x).Append(',');
            sb.Append(';');
        }
        return sb.ToString();
    }
}
