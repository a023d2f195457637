using System.Collections.Concurrent;
using System.Diagnostics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>
/// <c>content OUT_DIR [SEED]</c>: writes the shipped levels of every mode into OUT_DIR/LevelData. Candidates
/// come from the figures a player recognises (taken apart backwards into a start) and from random bends;
/// each is solved exactly, given an optimal solution without splits as its tips, and the levels are kept
/// so that none repeats under the 8 symmetries (nor a goal across modes), none after the fifth is
/// trivial, and each mode climbs steadily to levels of 11 bends and more. Level 1 of Normal and of
/// Double are kept as they are: their tutorials play them.
/// </summary>
public static class ContentCommand
{
    /// <summary>How many levels of each optimum a mode gets, from 1 bend up; the last entry is for that many bends or more.</summary>
    static readonly Dictionary<GameMode, int[]> ramp = new()
    {
        [GameMode.Normal] = new[] { 8, 18, 28, 32, 34, 34, 34, 32, 30, 30, 12, 8 },
        [GameMode.Copy] = new[] { 6, 12, 18, 22, 24, 24, 22, 20, 18, 21, 8, 5 },
        [GameMode.Double] = new[] { 3, 7, 11, 13, 14, 14, 13, 12, 11, 14, 5, 3 },
    };

    /// <summary>Levels whose search needs more states than this are passed over: they would make the shipped content slow to check.</summary>
    const long StateBudget = 1_500_000;

    /// <summary>Levels kept at their numbers: the tutorials' first levels and the openings that teach.</summary>
    static readonly Dictionary<GameMode, int[]> kept = new()
    {
        [GameMode.Normal] = new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 11 },
        [GameMode.Copy] = new[] { 1, 2, 3, 4, 5 },
        [GameMode.Double] = new[] { 1, 2, 3, 4, 5 },
    };

    // the board's scene objects live in statics: one headless board at a time
    static readonly object replayLock = new();

    public sealed class Candidate
    {
        public GameMode Mode;
        public string Source = "";
        public LevelModule Module = new();
        public Solution Solution = new();
        public string LevelKey = "", GoalKey = "";
        /// <summary>A kept level's file text, written back byte for byte.</summary>
        public string? Text;
        public int Optimum => Solution.Optimum;
    }

    public static int Run(string[] args)
    {
        int seed = 2026, percent = 100;
        if (args.Length < 2 || args.Length > 4
            || (args.Length > 2 && !int.TryParse(args[2], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out seed))
            || (args.Length > 3 && (!int.TryParse(args[3], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out percent) || percent is < 1 or > 100)))
        {
            ToolChecks.Problem("usage: content OUT_DIR [SEED [PERCENT]]   (PERCENT 1 to 100)");
            return 2;
        }
        // checked before the minutes of work: the folder takes files, and the shipped levels it keeps are there
        string outDir = args[1];
        if ((ToolChecks.OutputFolderProblem(outDir) ?? ToolChecks.ContentProblem(ContentLocation.Directory)) is string problem)
        {
            ToolChecks.Problem(problem);
            return 2;
        }
        Log.WriteToConsole = false;
        var watch = Stopwatch.StartNew();
        var resources = new FileResources(ContentLocation.Directory);
        // the opening levels stay where players and the tutorials know them; the level after it on is made anew
        var keep = new Dictionary<GameMode, Dictionary<int, LevelModule>>();
        foreach (var (mode, numbers) in kept)
            keep[mode] = numbers.ToDictionary(n => n, n => Load(resources, mode, n));
        var keptText = kept.SelectMany(k => k.Value.Select(n => (k.Key, n))).ToDictionary(k => k, k => Text(resources, k.Key, k.n));

        var raw = new List<(GameMode mode, string source, LevelModule m)>();
        raw.AddRange(FromFigures());
        raw.AddRange(FromShipped(resources));
        raw.AddRange(FromRandom(seed, percent));
        Console.WriteLine($"{raw.Count} candidates made in {watch.Elapsed.TotalSeconds:0} s");

        var solved = new ConcurrentBag<Candidate>();
        int done = 0;
        Parallel.ForEach(raw, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, r =>
        {
            var w = Stopwatch.StartNew();
            Candidate? c = Finish(r.mode, r.source, r.m);
            if (c != null) solved.Add(c);
            int n = Interlocked.Increment(ref done);
            if (w.Elapsed.TotalSeconds > 5) Console.WriteLine($"slow: {r.mode} {r.source} optimum {c?.Optimum} states {c?.Solution.States} {w.Elapsed.TotalSeconds:0} s");
            if (n % 500 == 0) Console.WriteLine($"{n} of {raw.Count} at {watch.Elapsed.TotalSeconds:0} s");
        });
        Console.WriteLine($"{solved.Count} solved with optimal tips in {watch.Elapsed.TotalSeconds:0} s");

        var usedGoals = new HashSet<string>();
        var keptFound = new Dictionary<GameMode, Dictionary<int, Candidate>>();
        foreach (var (mode, levels) in keep)
        {
            keptFound[mode] = new Dictionary<int, Candidate>();
            foreach (var (n, m) in levels)
            {
                Candidate c = Finish(mode, $"kept {n}", m, retip: false) ?? throw new InvalidOperationException($"{mode} {n} does not solve");
                c.Text = keptText[(mode, n)];
                keptFound[mode][n] = c;
                usedGoals.Add(c.GoalKey);
            }
        }
        var chosen = new Dictionary<GameMode, List<Candidate>>();
        foreach (GameMode mode in new[] { GameMode.Double, GameMode.Copy, GameMode.Normal })
            chosen[mode] = Choose(mode, keptFound[mode], solved.Where(c => c.Mode == mode).ToList(), usedGoals, seed);

        foreach (var (mode, list) in chosen)
        {
            string dir = Path.Combine(outDir, LoadDataControl.FolderOf(mode));
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(dir);
            for (int i = 0; i < list.Count; i++)
                File.WriteAllText(Path.Combine(dir, $"Level_{i + 1:00}.json"), list[i].Text ?? LevelGenerator.ToJson(list[i].Module) + "\n");
            var figures = list.Count(c => c.Source.StartsWith("figure", StringComparison.Ordinal));
            for (int i = 0; i < list.Count; i++)
                if (i < 12 || list[i].Source.StartsWith("figure", StringComparison.Ordinal))
                    Console.WriteLine($"  {mode} {i + 1}: {list[i].Source}, optimum {list[i].Optimum}, difficulty {list[i].Solution.Difficulty:0.0}");
            Console.WriteLine($"{mode}: {list.Count} levels ({figures} figures), optimum {list.Min(c => c.Optimum)}..{list.Max(c => c.Optimum)}");
        }
        Console.WriteLine($"done in {watch.Elapsed.TotalSeconds:0} s");
        return 0;
    }

    static LevelModule Load(FileResources resources, GameMode mode, int level) =>
        LoadDataControl.TryParse(Text(resources, mode, level), out LevelModule? m, out string? problem) ? m! : throw new InvalidOperationException($"{mode} level {level}: {problem}");

    static string Text(FileResources resources, GameMode mode, int level)
    {
        foreach (TextResource f in resources.LoadAll(LoadDataControl.FolderOf(mode)))
            if (LoadDataControl.TryLevelNumber(f.name, out int n, out _) && n == level) return f.text;
        throw new InvalidOperationException($"{mode} level {level} is missing");
    }

    /// <summary>
    /// Picks the mode's levels by the ramp and orders them by optimum, then by difficulty; the kept ones
    /// stay at their numbers and count towards the ramp.
    /// </summary>
    static List<Candidate> Choose(GameMode mode, Dictionary<int, Candidate> keptLevels, List<Candidate> pool, HashSet<string> usedGoals, int seed)
    {
        var rng = new Random(seed + (int)mode);
        var seenLevels = new HashSet<string>(keptLevels.Values.Select(c => c.LevelKey));
        int[] wanted = (int[])ramp[mode].Clone();
        foreach (Candidate c in keptLevels.Values) wanted[Math.Min(c.Optimum, wanted.Length) - 1]--;
        // figures first, so every recognisable one that fits finds a place; then the random ones, shuffled
        var ordered = pool.OrderBy(c => c.Source.StartsWith("figure", StringComparison.Ordinal) ? 0 : 1).ThenBy(_ => rng.Next()).ToList();
        var buckets = new List<Candidate>[wanted.Length];
        for (int i = 0; i < buckets.Length; i++) buckets[i] = new List<Candidate>();
        foreach (Candidate c in ordered)
        {
            int b = Math.Min(c.Optimum, wanted.Length) - 1;
            if (b < 0 || buckets[b].Count >= wanted[b] || c.Solution.Trivial) continue;
            if (seenLevels.Contains(c.LevelKey) || usedGoals.Contains(c.GoalKey)) continue;
            seenLevels.Add(c.LevelKey);
            usedGoals.Add(c.GoalKey);
            buckets[b].Add(c);
        }
        for (int i = 0; i < buckets.Length; i++)
            if (buckets[i].Count < wanted[i]) Console.WriteLine($"{mode}: {buckets[i].Count} of {wanted[i]} levels of {i + 1} bends found");

        var rest = new Queue<Candidate>(buckets.SelectMany(b => b).OrderBy(c => c.Optimum).ThenBy(c => c.Solution.Difficulty));
        var result = new List<Candidate>();
        for (int n = 1; rest.Count > 0 || keptLevels.ContainsKey(n); n++)
            result.Add(keptLevels.TryGetValue(n, out Candidate? k) ? k : rest.Dequeue());
        return result;
    }

    /// <summary>Solves a candidate; with <paramref name="retip"/> its tips become an optimal solution without splits.</summary>
    public static Candidate? Finish(GameMode mode, string source, LevelModule m, bool retip = true)
    {
        int families = mode == GameMode.Double ? 2 : 1;
        var rules = new BoardRules();
        rules.Load(m);
        SegmentSet goal = rules.GoalSteps, a = rules.Lines(0), b = rules.Lines(1);
        if (goal.IsEmpty || (families == 2 && b.IsEmpty)) return null;
        Solution s = Solver.Solve(goal, a, b, families, maxBends: 16, maxStates: StateBudget);
        if (s.GaveUp || s.Optimum <= 0) return null;
        LevelModule module = m;
        if (retip)
        {
            if (!Clean(s.OptimalPath, a, b)) return null;
            module = Build(mode, a, b, s.OptimalPath);
            // a player must be able to make each tip with the mouse: its line needs a spot no other line is as near to
            var one = new MemoryResources().Add(LoadDataControl.FolderOf(mode) + "Level_02", LevelGenerator.ToJson(module));
            lock (replayLock)
                if (LevelReplay.Solve(one, mode, 2) != null) return null;
        }
        if (source.StartsWith("figure ", StringComparison.Ordinal)) module.figure = Figures.DisplayName(source["figure ".Length..]);
        return new Candidate
        {
            Mode = mode, Source = source, Module = module, Solution = s,
            LevelKey = Symmetry.LevelKey(module), GoalKey = Symmetry.GoalKey(module),
        };
    }

    /// <summary>A solution worth showing as tips: no split, no bend that leaves the drawing as it was.</summary>
    static bool Clean(List<FamilyBend> path, SegmentSet a, SegmentSet b)
    {
        var state = new SegmentSet[2];
        foreach (FamilyBend move in path)
        {
            if (move.Bend.IsSplit) return false;
            state[0] = a;
            state[1] = b;
            SegmentSet before = BoardRules.Covered(state);
            Apply(ref (move.Family == 0 ? ref a : ref b), move.Bend);
            state[0] = a;
            state[1] = b;
            if (BoardRules.Covered(state) == before) return false;
        }
        return true;
    }

    static void Apply(ref SegmentSet set, Bend bend)
    {
        set.Remove(Segments.Of(bend.A, bend.B));
        set.Add(Segments.Of(bend.A, bend.Target));
        set.Add(Segments.Of(bend.B, bend.Target));
    }

    /// <summary>A level file from a start and a solution: the goal is the lines the solution ends with.</summary>
    static LevelModule Build(GameMode mode, SegmentSet a, SegmentSet b, List<FamilyBend> path)
    {
        var m = new LevelModule { init_line = Lines(a) };
        if (mode == GameMode.Double)
        {
            m.init_line_2 = Lines(b);
            m.tips_2 = new List<List<int>>();
        }
        foreach (FamilyBend move in path)
        {
            (move.Family == 0 ? m.tips : m.tips_2!).Add(new List<int> { move.Bend.A, move.Bend.B, move.Bend.Target });
            Apply(ref (move.Family == 0 ? ref a : ref b), move.Bend);
        }
        m.goal_line = Lines(a);
        m.goal_line.AddRange(Lines(b));
        return m;
    }

    static List<List<int>> Lines(in SegmentSet set)
    {
        var l = new List<List<int>>();
        for (int s = set.Next(0); s >= 0; s = set.Next(s + 1)) l.Add(new List<int> { Segments.A(s), Segments.B(s) });
        return l;
    }

    static IEnumerable<(GameMode, string, LevelModule)> FromShipped(FileResources resources)
    {
        foreach (GameMode mode in Enum.GetValues<GameMode>())
            foreach (TextResource f in resources.LoadAll(LoadDataControl.FolderOf(mode)))
                if (LoadDataControl.TryParse(f.text, out LevelModule? m, out _))
                    yield return (mode, "shipped " + f.name, m!);
    }

    static IEnumerable<(GameMode, string, LevelModule)> FromRandom(int seed, int scale)
    {
        var rng = new Random(seed);
        var counts = new Dictionary<GameMode, int> { [GameMode.Normal] = 2600, [GameMode.Copy] = 1800, [GameMode.Double] = 1400 };
        foreach (var (mode, full) in counts)
        {
            int count = full * scale / 100;
            for (int i = 0; i < count; i++)
            {
                int bends = 1 + i * 13 / count + rng.Next(0, 2);
                LevelModule? m = LevelGenerator.Make(mode, bends, rng, out _);
                if (m != null) yield return (mode, $"random {bends}", m);
            }
        }
    }

    /// <summary>The recognisable figures, each taken apart into a start in a few ways.</summary>
    static IEnumerable<(GameMode, string, LevelModule)> FromFigures()
    {
        var rng = new Random(7);
        foreach (var (name, pts) in Figures.Closed)
            for (int v = 0; v < 3; v++)
                if (Unbend(new[] { Figures.Points(pts) }, closed: true, keep: v == 0 ? 4 : 3 + v % 2, rng) is { } m)
                    yield return (GameMode.Normal, "figure " + name, m);
        foreach (var (name, pts) in Figures.Open)
            for (int v = 0; v < 3; v++)
                if (Unbend(new[] { Figures.Points(pts) }, closed: false, keep: v == 2 ? 3 : 2, rng) is { } m)
                    yield return (GameMode.Copy, "figure " + name, m);
        foreach (var (name, pts) in Figures.Pairs)
        {
            int[][] paths = pts.Split('|').Select(p => Figures.Points(p.Trim())).ToArray();
            for (int v = 0; v < 3; v++)
                if (Unbend(paths, closed: false, keep: 2, rng) is { } m)
                    yield return (GameMode.Double, "figure " + name, m);
        }
    }

    /// <summary>
    /// Takes a figure apart backwards: corners are taken out one at a time (the line a–t–b becomes a–b)
    /// while the bend that would make them again is legal and the remaining lines stay readable, until
    /// each path keeps <paramref name="keep"/> corners (ends included). Null when no order works.
    /// </summary>
    static LevelModule? Unbend(int[][] paths, bool closed, int keep, Random rng)
    {
        for (int attempt = 0; attempt < 60; attempt++)
        {
            var starts = new List<List<int>>();
            var ok = true;
            for (int f = 0; f < paths.Length && ok; f++)
            {
                List<int>? s = Reduce(paths[f].ToList(), closed, keep, rng);
                if (s == null) ok = false;
                else starts.Add(s);
            }
            if (!ok) continue;
            var m = new LevelModule { goal_line = new List<List<int>>() };
            foreach (int[] p in paths) m.goal_line.AddRange(Edges(p.ToList(), closed));
            m.init_line = Edges(starts[0], closed);
            if (paths.Length > 1)
            {
                m.init_line_2 = Edges(starts[1], closed);
                m.tips_2 = new List<List<int>>();
                if (SharesSteps(m.init_line, m.init_line_2)) continue;
            }
            return m;
        }
        return null;
    }

    static List<int>? Reduce(List<int> path, bool closed, int keep, Random rng)
    {
        if (!Valid(path, closed)) return null;
        while (path.Count > keep)
        {
            int lo = closed ? 0 : 1, hi = closed ? path.Count : path.Count - 1;
            var order = Enumerable.Range(lo, hi - lo).OrderBy(_ => rng.Next()).ToList();
            bool removed = false;
            foreach (int i in order)
            {
                int a = path[(i - 1 + path.Count) % path.Count], t = path[i], b = path[(i + 1) % path.Count];
                if (a == b || Grid.IsStrictlyBetween(a, b, t)) continue;
                var shorter = new List<int>(path);
                shorter.RemoveAt(i);
                if (!Valid(shorter, closed)) continue;
                // the bend a–b through t must be legal on the shorter figure
                var state = new SegmentSet[1];
                foreach (List<int> e in Edges(shorter, closed)) state[0].Add(Segments.Of(e[0], e[1]));
                if (BoardRules.Check(state, 0, a, b, t) != BendVerdict.Legal) continue;
                path = shorter;
                removed = true;
                break;
            }
            if (!removed) return null;
        }
        return path;
    }

    /// <summary>Distinct consecutive points, no two lines sharing a step, none crossing another under the leg rule.</summary>
    static bool Valid(List<int> path, bool closed)
    {
        if (path.Count < (closed ? 3 : 2)) return false;
        List<List<int>> edges = Edges(path, closed);
        SegmentSet lines = default, steps = default;
        int total = 0;
        foreach (List<int> e in edges)
        {
            int s = Segments.Of(e[0], e[1]);
            if (s < 0) return false;
            if (Segments.Crossing(s).Intersects(lines)) return false;
            lines.Add(s);
            total += Segments.Steps(s).Count;
            steps.UnionWith(Segments.Steps(s));
        }
        return steps.Count == total;
    }

    static bool SharesSteps(List<List<int>> x, List<List<int>> y)
    {
        SegmentSet sx = default, sy = default;
        foreach (List<int> e in x) sx.UnionWith(Segments.Steps(Segments.Of(e[0], e[1])));
        foreach (List<int> e in y) sy.UnionWith(Segments.Steps(Segments.Of(e[0], e[1])));
        return sx.Intersects(sy);
    }

    static List<List<int>> Edges(List<int> path, bool closed)
    {
        var l = new List<List<int>>();
        for (int i = 0; i + 1 < path.Count; i++) l.Add(new List<int> { path[i], path[i + 1] });
        if (closed && path.Count > 2) l.Add(new List<int> { path[^1], path[0] });
        return l;
    }
}
