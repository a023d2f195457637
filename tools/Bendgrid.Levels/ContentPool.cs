using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>A level the content tool may ship, with everything the choice weighs.</summary>
public sealed class Candidate
{
    public GameMode Mode;
    public string Source = "";
    /// <summary>The level as it would be written: an optimal solution without splits as its tips.</summary>
    public LevelModule Module = new();
    public int Optimum;
    public double WinChance;
    public long States;
    public PersonPlay Person = new();
    public Idea Needs, Uses;
    public double Angle = 180;
    public string LevelKey = "", GoalKey = "";
    /// <summary>A kept level's file text, written back byte for byte.</summary>
    public string? Text;

    public string? Figure => Module.figure;
    /// <summary>The person model's expected bends to a first win: the order of a mode.</summary>
    public double Key => Person.ExpectedBends;
    public double Difficulty => WinChance >= 1 ? 0 : WinChance > 0 ? -Math.Log2(WinChance) : double.PositiveInfinity;
    public bool Trivial => WinChance >= 1 - 1e-12;
    public bool CoinFlip => LevelIdeas.IsCoinFlip(new Solution { Optimum = Optimum, WinChance = WinChance });
    public bool Rated => !Person.GaveUp && double.IsFinite(Person.ExpectedBends);
}

/// <summary>
/// The candidates of the shipped content: the figures a player recognises taken apart backwards into
/// starts of several lengths, the levels shipped before, and levels made by random bends (some with
/// folds). Each is solved exactly, retipped with an optimal solution and rated by the person model; the
/// pool can be written to a file so the choice can be tried again without the minutes of solving.
/// </summary>
public static class ContentPool
{
    /// <summary>Levels whose search needs more states than this are passed over: they would make the shipped content slow to check.</summary>
    public const long StateBudget = 1_500_000;

    public static List<Candidate> Make(IResources shipped, int seed, int percent)
    {
        var watch = Stopwatch.StartNew();
        var raw = new List<(GameMode mode, string source, LevelModule m)>();
        raw.AddRange(FromFigures(seed, Math.Max(2, 24 * percent / 100)));
        raw.AddRange(FromShipped(shipped));
        raw.AddRange(FromRandom(seed, percent));
        Console.WriteLine($"{raw.Count} candidates made in {watch.Elapsed.TotalSeconds:0} s");
        var solved = new ConcurrentBag<Candidate>();
        int done = 0;
        // the longest first, so one slow level does not run alone at the end
        Parallel.ForEach(raw.OrderByDescending(r => r.m.tips.Count + (r.m.tips_2?.Count ?? 0) + r.m.goal_line.Count), r =>
        {
            if (Measure(r.mode, r.source, r.m) is { } c) solved.Add(c);
            int n = Interlocked.Increment(ref done);
            if (n % 1000 == 0) Console.WriteLine($"{n} of {raw.Count} at {watch.Elapsed.TotalSeconds:0} s");
        });
        Console.WriteLine($"{solved.Count} solved and rated in {watch.Elapsed.TotalSeconds:0} s");
        return solved.OrderBy(c => c.Mode).ThenBy(c => c.Source, StringComparer.Ordinal).ThenBy(c => c.LevelKey, StringComparer.Ordinal).ToList();
    }

    /// <summary>Solves and rates a level; with <paramref name="retip"/> its tips become an optimal solution without splits.</summary>
    public static Candidate? Measure(GameMode mode, string source, LevelModule m, bool retip = true)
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
            module.figure = m.figure;
        }
        return new Candidate
        {
            Mode = mode, Source = source, Module = module, Optimum = s.Optimum, WinChance = s.WinChance, States = s.States,
            Person = PersonModel.Play(module, s.Optimum),
            Needs = LevelIdeas.Needs(module, s).Ideas, Uses = LevelIdeas.Uses(module),
            Angle = GoalShape.NarrowestAngle(module),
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

    static IEnumerable<(GameMode, string, LevelModule)> FromShipped(IResources resources)
    {
        foreach (GameMode mode in Enum.GetValues<GameMode>())
            foreach (TextResource f in resources.LoadAll(LoadDataControl.FolderOf(mode)))
                if (LoadDataControl.TryParse(f.text, out LevelModule? m, out _))
                    yield return (mode, "shipped " + f.name, m!);
    }

    static IEnumerable<(GameMode, string, LevelModule)> FromRandom(int seed, int scale)
    {
        var rng = new Random(seed);
        var counts = new Dictionary<GameMode, int> { [GameMode.Normal] = 5000, [GameMode.Copy] = 4000, [GameMode.Double] = 3500 };
        foreach (var (mode, full) in counts)
        {
            int count = full * scale / 100;
            for (int i = 0; i < count; i++)
            {
                int bends = 1 + i * 13 / count + rng.Next(0, 2);
                // one in six may fold: the fold is an idea the openings teach
                bool folds = i % 6 == 5;
                LevelModule? m = LevelGenerator.Make(mode, bends, rng, out _, folds);
                if (m != null) yield return (mode, folds ? $"random {bends} folds" : $"random {bends}", m);
            }
        }
    }

    /// <summary>
    /// The recognisable figures, each taken apart into starts of several lengths: a one-family figure
    /// serves Normal and Copy alike, a two-family one Double.
    /// </summary>
    static IEnumerable<(GameMode, string, LevelModule)> FromFigures(int seed, int variants)
    {
        var rng = new Random(seed);
        foreach (Figure f in Figures.All)
        {
            int corners = f.Paths.Max(p => p.Length);
            int least = f.Closed ? 3 : 2;
            var modes = f.Paths.Length == 1 ? new[] { GameMode.Normal, GameMode.Copy } : new[] { GameMode.Double };
            // many orders of taking corners out: the starts they leave differ in how far the obvious bends mislead
            foreach (GameMode mode in modes)
                for (int keep = least; keep < corners; keep++)
                    foreach (LevelModule m in Unbends(f.Paths, f.Closed, keep, variants, rng))
                    {
                        m.figure = Figures.DisplayName(f.Name);
                        yield return (mode, $"figure {f.Name} keep {keep}", m);
                    }
            if (f.Paths.Length != 1) continue;
            // a one-family figure drawn by two families: its outline cut in two paths
            for (int v = 0; v < 4; v++)
            {
                int[][]? halves = Halves(f.Paths[0], f.Closed, rng);
                if (halves == null) continue;
                int most = halves.Max(h => h.Length);
                for (int keep = 2; keep < most; keep++)
                    foreach (LevelModule m in Unbends(halves, false, keep, variants / 2, rng))
                    {
                        m.figure = Figures.DisplayName(f.Name);
                        yield return (GameMode.Double, $"figure {f.Name} halves {v} keep {keep}", m);
                    }
            }
        }
    }

    /// <summary>Up to <paramref name="variants"/> different starts of the figure, each keeping <paramref name="keep"/> corners a path.</summary>
    static IEnumerable<LevelModule> Unbends(int[][] paths, bool closed, int keep, int variants, Random rng)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int v = 0; v < variants * 2 && seen.Count < variants; v++)
            if (Unbend(paths, closed, keep, rng) is { } m && seen.Add(LevelGenerator.ToJson(m)))
                yield return m;
    }

    /// <summary>A path cut at two of its corners into two open paths of two lines or more each.</summary>
    static int[][]? Halves(int[] path, bool closed, Random rng)
    {
        int n = path.Length;
        if (closed)
        {
            if (n < 4) return null;
            int i = rng.Next(n), len = 2 + rng.Next(n - 3);
            var a = new List<int>();
            for (int k = 0; k <= len; k++) a.Add(path[(i + k) % n]);
            var b = new List<int>();
            for (int k = len; k <= n; k++) b.Add(path[(i + k) % n]);
            return new[] { a.ToArray(), b.ToArray() };
        }
        if (n < 5) return null;
        int cut = 2 + rng.Next(n - 4);
        return new[] { path[..(cut + 1)], path[cut..] };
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
                List<int>? s = Reduce(paths[f].ToList(), closed, Math.Min(keep, paths[f].Length), rng);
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
        if (!Figures.Valid(path, closed)) return null;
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
                if (!Figures.Valid(shorter, closed)) continue;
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

    static string F(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>One candidate per line, what the choice needs and the level's text.</summary>
    public static void Write(List<Candidate> pool, string file)
    {
        using var w = new StreamWriter(file);
        foreach (Candidate c in pool)
        {
            var o = new JsonObject
            {
                ["mode"] = c.Mode.ToString(), ["source"] = c.Source, ["level"] = LevelGenerator.ToJson(c.Module),
                ["optimum"] = c.Optimum, ["win"] = F(c.WinChance), ["states"] = c.States,
                ["first"] = F(c.Person.FirstTryWins), ["bends"] = F(c.Person.ExpectedBends),
                ["widening"] = c.Person.Widening, ["gaveUp"] = c.Person.GaveUp,
                ["needs"] = (int)c.Needs, ["uses"] = (int)c.Uses, ["angle"] = F(c.Angle),
            };
            w.WriteLine(o.ToJsonString());
        }
    }

    public static List<Candidate> Read(string file)
    {
        var pool = new List<Candidate>();
        foreach (string line in File.ReadLines(file))
        {
            if (line.Length == 0) continue;
            JsonNode o = JsonNode.Parse(line)!;
            if (!LoadDataControl.TryParse((string)o["level"]!, out LevelModule? m, out string? problem))
                throw new InvalidDataException($"{file}: a level does not read: {problem}");
            static double D(JsonNode? n) => double.Parse((string)n!, CultureInfo.InvariantCulture);
            pool.Add(new Candidate
            {
                Mode = Enum.Parse<GameMode>((string)o["mode"]!), Source = (string)o["source"]!, Module = m!,
                Optimum = (int)o["optimum"]!, WinChance = D(o["win"]), States = (long)o["states"]!,
                Person = new PersonPlay { FirstTryWins = D(o["first"]), ExpectedBends = D(o["bends"]), Widening = (int)o["widening"]!, GaveUp = (bool)o["gaveUp"]! },
                Needs = (Idea)(int)o["needs"]!, Uses = (Idea)(int)o["uses"]!, Angle = D(o["angle"]),
                LevelKey = Symmetry.LevelKey(m!), GoalKey = Symmetry.GoalKey(m!),
            });
        }
        return pool;
    }
}
