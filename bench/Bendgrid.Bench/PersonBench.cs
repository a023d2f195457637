using System.Collections.Concurrent;
using System.Diagnostics;
using Bendgrid.Bench.Baseline;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Bench;

/// <summary>
/// The person model against the one it replaced (<see cref="OldPersonModel"/>), one core, on every shipped
/// level at the old budget of boards: time per level, the ratio, and whether every answer is the same to the
/// bit (first tries won, expected bends, widening, gave up). Then the new model alone at its budget, on all
/// cores, over the shipped levels and a sample of candidates like the content command's: how many give up.
/// `person [--new-only]` skips the old one's run.
/// </summary>
internal static class PersonBench
{
    const long OldBudget = 60_000;

    sealed record Case(string Name, LevelModule Level, int Par);

    public static int Run(bool newOnly, long budget)
    {
        Log.WriteToConsole = false;
        List<Case> shipped = Solved(Shipped());
        if (Environment.GetEnvironmentVariable("PERSON_BUDGET_ONLY") != null)
        {
            Budget("shipped", shipped, budget);
            Budget("candidates", Solved(Candidates()), budget);
            return 0;
        }
        Console.WriteLine($"person model: {shipped.Count} shipped levels, par the optimum, one core, {OldBudget} boards");
        int differ = Compare(shipped, newOnly, out List<Case> answeredNow);
        if (!newOnly && answeredNow.Count > 0) differ += Hard(answeredNow);
        Console.WriteLine(newOnly ? "old model not run" : differ == 0 ? "every answer is the same as the old model's" : $"{differ} levels answer otherwise than the old model");
        Budget("shipped", shipped, budget);
        Budget("candidates", Solved(Candidates()), budget);
        return differ == 0 ? 0 : 1;
    }

    static List<(string, LevelModule)> Shipped()
    {
        var cases = new List<(string, LevelModule)>();
        FileResources content = ContentLocation.Files();
        foreach (GameMode mode in Enum.GetValues<GameMode>())
            foreach (TextResource f in content.LoadAll(LoadDataControl.FolderOf(mode)))
                if (LoadDataControl.TryLevelNumber(f.name, out int n, out _) && LoadDataControl.TryParse(f.text, out LevelModule? m, out _))
                    cases.Add(($"{mode} {n}", m!));
        return cases.OrderBy(c => c.Item1, StringComparer.Ordinal).ToList();
    }

    /// <summary>Levels made by random bends as the content command makes its candidates (its seed, 1 to 14 bends), a tenth as many.</summary>
    static List<(string, LevelModule)> Candidates()
    {
        var cases = new List<(string, LevelModule)>();
        var rng = new Random(2026);
        foreach (var (mode, count) in new[] { (GameMode.Normal, 260), (GameMode.Copy, 180), (GameMode.Double, 140) })
            for (int i = 0; i < count; i++)
            {
                int bends = 1 + i * 13 / count + rng.Next(0, 2);
                if (LevelGenerator.Make(mode, bends, rng, out _) is { } m) cases.Add(($"{mode} random {i} ({bends} bends)", m));
            }
        return cases;
    }

    /// <summary>The optimum of each level, as the par; levels the solver does not settle within the content budget are left out.</summary>
    static List<Case> Solved(List<(string name, LevelModule level)> levels)
    {
        var solved = new ConcurrentBag<Case>();
        Parallel.ForEach(levels, l =>
        {
            Solution s = Solver.Solve(l.level, maxBends: 16, maxStates: 1_500_000);
            if (s.Optimum >= 0) solved.Add(new Case(l.name, l.level, s.Optimum));
        });
        return solved.OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
    }

    static int Compare(List<Case> cases, bool newOnly, out List<Case> answeredNow)
    {
        answeredNow = new List<Case>();
        var fresh = new List<double>();
        var old = new List<double>();
        // the levels both models answer within the budget: the old one's give-ups are not compared
        var both = new List<int>();
        int differ = 0;
        for (int i = 0; i < cases.Count; i++)
        {
            Case c = cases[i];
            PersonModel.Play(c.Level, c.Par, OldBudget); // warm: the first call compiles
            long t0 = Stopwatch.GetTimestamp();
            PersonPlay p = PersonModel.Play(c.Level, c.Par, OldBudget);
            fresh.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (newOnly) continue;
            t0 = Stopwatch.GetTimestamp();
            PersonPlay o = OldPersonModel.Play(c.Level, c.Par, OldBudget);
            old.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (o.GaveUp)
            {
                // the new model weighs a subset of the old one's boards, so it may answer where the old one gave up
                if (!p.GaveUp) answeredNow.Add(c);
                continue;
            }
            both.Add(i);
            string a = Fingerprint(p), b = Fingerprint(o);
            if (a != b)
            {
                differ++;
                Console.WriteLine($"  {c.Name} differs:\n    new {a}\n    old {b}");
            }
        }
        Console.WriteLine($"  new model {fresh.Sum() / 1000:0.00} s in all, median {Stats.Median(fresh):0.00} ms, slowest {fresh.Max():0} ms ({cases[fresh.IndexOf(fresh.Max())].Name})");
        if (newOnly) return 0;
        Console.WriteLine($"  {both.Count} levels answered by both, {cases.Count - both.Count} given up by the old model, {answeredNow.Count} of them answered by the new one");
        int oldSlowest = both.MaxBy(i => old[i]);
        Console.WriteLine($"  of those answered by both: old model {both.Sum(i => old[i]) / 1000:0.00} s in all, slowest {old[oldSlowest]:0} ms ({cases[oldSlowest].Name}, now {fresh[oldSlowest]:0.0} ms); "
            + $"new model {both.Sum(i => fresh[i]) / 1000:0.00} s in all");
        var hard = both.Where(i => old[i] >= 100).ToList();
        Console.WriteLine($"  ratio new/old: in all {both.Sum(i => fresh[i]) / both.Sum(i => old[i]):0.000}, median of levels {Stats.Median(both.Select(i => fresh[i] / old[i]).ToList()):0.000}, "
            + $"the {hard.Count} levels over 100 ms before: {hard.Sum(i => fresh[i]) / hard.Sum(i => old[i]):0.000} in all, worst {hard.Max(i => fresh[i] / old[i]):0.000}");
        return differ;
    }

    /// <summary>Levels the old model gives up at its budget, played by it with room enough (3 million boards) and by the new one at its own.</summary>
    static int Hard(List<Case> cases)
    {
        int differ = 0;
        double oldSum = 0, newSum = 0;
        foreach (Case c in cases)
        {
            long t0 = Stopwatch.GetTimestamp();
            PersonPlay p = PersonModel.Play(c.Level, c.Par);
            double fresh = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            PersonPlay o = OldPersonModel.Play(c.Level, c.Par, 3_000_000);
            double old = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            oldSum += old;
            newSum += fresh;
            bool same = Fingerprint(p) == Fingerprint(o);
            if (!same) differ++;
            Console.WriteLine($"  {c.Name}: old model {old / 1000:0.00} s, new {fresh / 1000:0.000} s ({p.States} boards), ratio {fresh / old:0.000}{(same ? "" : $", differs: new {Fingerprint(p)}, old {Fingerprint(o)}")}");
        }
        Console.WriteLine($"  these {cases.Count} levels: old model {oldSum / 1000:0.0} s, new {newSum / 1000:0.00} s, ratio {newSum / oldSum:0.000}");
        return differ;
    }

    /// <summary>The new model alone at its own budget on all cores: its time, and the levels whose search still gives up.</summary>
    static void Budget(string what, List<Case> cases, long budget)
    {
        var times = new ConcurrentBag<(string name, double ms, bool gaveUp, long boards)>();
        long before = GC.GetTotalAllocatedBytes();
        long t0 = Stopwatch.GetTimestamp();
        // one level at a time to each core, the longest first, so one core is not left with a run of hard ones
        Parallel.ForEach(Partitioner.Create(cases.OrderByDescending(c => c.Par).ToList(), loadBalance: true), c =>
        {
            long t = Stopwatch.GetTimestamp();
            PersonPlay p = PersonModel.Play(c.Level, c.Par, budget);
            times.Add((c.Name, Stopwatch.GetElapsedTime(t).TotalMilliseconds, p.GaveUp, p.States));
        });
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var all = times.ToList();
        Console.WriteLine($"{what}: {cases.Count} levels at {budget} boards on {Environment.ProcessorCount} cores: {wall:0.00} s, "
            + $"slowest {all.Max(x => x.ms):0} ms ({all.MaxBy(x => x.ms).name}), {all.Count(x => x.gaveUp)} give up, {(GC.GetTotalAllocatedBytes() - before) / 1e9:0.0} GB allocated");
        foreach (var x in all.Where(x => x.gaveUp).Take(10)) Console.WriteLine($"  gives up: {x.name}");
        var boards = all.Select(x => (double)x.boards).ToList();
        Console.WriteLine($"  boards weighed: median {Stats.Median(boards):0}, over 1 million in {all.Count(x => x.boards > 1_000_000)}, over 10 million in {all.Count(x => x.boards > 10_000_000)}; the most:");
        foreach (var x in all.OrderByDescending(x => x.boards).Take(8)) Console.WriteLine($"    {x.name}: {x.boards} boards, {x.ms / 1000:0.0} s{(x.gaveUp ? ", gives up" : "")}");
    }

    /// <summary>One shipped level played over and over, for a profiler.</summary>
    public static int Profile(string name, int times)
    {
        Log.WriteToConsole = false;
        Case c = Solved(Shipped().Where(l => l.Item1 == name).ToList()).Single();
        long t0 = Stopwatch.GetTimestamp();
        PersonPlay p = new();
        for (int i = 0; i < times; i++) p = PersonModel.Play(c.Level, c.Par, times == 1 ? 50_000_000 : OldBudget);
        Console.WriteLine($"{name}: {Stopwatch.GetElapsedTime(t0).TotalMilliseconds / times:0.0} ms a play, {p.States} boards, {Fingerprint(p)}");
        return 0;
    }

    /// <summary>Everything a play says, exactly (the figures as their bits).</summary>
    public static string Fingerprint(PersonPlay p) =>
        $"first {BitConverter.DoubleToInt64Bits(p.FirstTryWins):X} bends {BitConverter.DoubleToInt64Bits(p.ExpectedBends):X} ({p.ExpectedBends:0.###}) widening {p.Widening} gave {p.GaveUp}";
}
