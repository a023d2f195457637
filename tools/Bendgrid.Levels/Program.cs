using System.Numerics;
using System.Text;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>
/// Generates levels by applying random valid bends (the board's own rules: a bend point off the line's
/// ends, legs that cross no line of the family) to starting shapes, and writes them as level files.
/// Usage: generate OUT_DIR MODE COUNT [SEED], check [CONTENT_DIR], soak FRAMES [SEED], or savekill SAVES [DIR].
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "check") return Check(args.Length > 1 ? args[1] : null);
        if (args.Length >= 1 && args[0] == "soak") return SoakCommand.Run(args);
        if (args.Length >= 1 && args[0] == "savekill") return SaveKill.Run(args);
        if (args.Length >= 2 && args[0] == "savekill-child") return SaveKill.Child(args);
        if (args.Length < 4 || args[0] != "generate" || !Enum.TryParse(args[2], out GameMode mode) || !int.TryParse(args[3], out int count))
        {
            Console.Error.WriteLine("usage: generate OUT_DIR Normal|Copy|Double COUNT [SEED]\n       check [CONTENT_DIR]\n       soak FRAMES [SEED]\n       savekill SAVES [DIR]");
            return 2;
        }
        Log.WriteToConsole = false;
        var rng = new Random(args.Length > 4 ? int.Parse(args[4]) : 7);
        Directory.CreateDirectory(args[1]);
        var seen = new HashSet<string>();
        int made = 0, tries = 0;
        while (made < count && tries++ < count * 400)
        {
            int bends = 1 + made * 8 / Math.Max(1, count - 1) + rng.Next(0, 2);
            string? json = Generator.Make(mode, bends, rng, out string key);
            if (json == null || seen.Contains(key)) continue;
            // keep only what a player can solve on the real board (level 2: no tutorial, no fixed colours)
            var one = new MemoryResources().Add(LoadDataControl.FolderOf(mode) + "Level_02", json);
            if (LevelReplay.Solve(one, mode, 2) != null) continue;
            seen.Add(key);
            made++;
            File.WriteAllText(Path.Combine(args[1], $"Level_{made:00}.json"), json);
        }
        Console.WriteLine($"{made} {mode} levels written to {args[1]}");
        return made == count ? 0 : 1;
    }

    /// <summary>Replays every level's tips on the real board; names each level that does not end in a win.</summary>
    static int Check(string? contentDir)
    {
        Log.WriteToConsole = false;
        var resources = new FileResources(contentDir ?? ContentLocation.Directory);
        List<string> problems = LevelReplay.CheckAll(resources);
        foreach (string p in problems) Console.Error.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? "every level ends in a win" : $"{problems.Count} levels fail");
        return problems.Count == 0 ? 0 : 1;
    }
}

internal static class Generator
{
    static Vector3 P(int id) => new(id % 5 * 1.6f, -(id / 5) * 1.6f, 0);

    static readonly int[][] closedShapes =
    {
        new[] { 6, 8, 18, 16 }, new[] { 0, 4, 24, 20 }, new[] { 6, 9, 19, 16 }, new[] { 1, 3, 13, 11 },
        new[] { 11, 13, 23, 21 }, new[] { 5, 9, 19, 15 }, new[] { 2, 14, 22, 10 }, new[] { 6, 8, 22, 20 },
    };

    static readonly int[][] openShapes =
    {
        new[] { 10, 14 }, new[] { 2, 22 }, new[] { 0, 24 }, new[] { 20, 4 }, new[] { 5, 9 }, new[] { 15, 19 },
        new[] { 10, 12, 14 }, new[] { 20, 12, 24 }, new[] { 0, 4, 24 },
    };

    public static string? Make(GameMode mode, int bends, Random rng, out string key)
    {
        key = "";
        var fam1 = new List<(int a, int b)>();
        var fam2 = new List<(int a, int b)>();
        if (mode == GameMode.Double)
        {
            int[] a = openShapes[rng.Next(openShapes.Length)], b = openShapes[rng.Next(openShapes.Length)];
            for (int i = 0; i + 1 < a.Length; i++) fam1.Add((a[i], a[i + 1]));
            for (int i = 0; i + 1 < b.Length; i++) fam2.Add((b[i], b[i + 1]));
        }
        else if (mode == GameMode.Normal)
        {
            int[] s = closedShapes[rng.Next(closedShapes.Length)];
            for (int i = 0; i < s.Length; i++) fam1.Add((s[i], s[(i + 1) % s.Length]));
        }
        else
        {
            int[] s = openShapes[rng.Next(openShapes.Length)];
            for (int i = 0; i + 1 < s.Length; i++) fam1.Add((s[i], s[i + 1]));
        }
        var start1 = new List<(int, int)>(fam1);
        var start2 = new List<(int, int)>(fam2);
        var tips1 = new List<(int, int, int)>();
        var tips2 = new List<(int, int, int)>();
        int b1 = mode == GameMode.Double ? (bends + 1) / 2 : bends, b2 = mode == GameMode.Double ? Math.Max(1, bends / 2) : 0;
        if (!Bends(fam1, b1, tips1, rng) || !Bends(fam2, b2, tips2, rng)) return null;

        var all = fam1.Concat(fam2).ToList();
        if (!Readable(all)) return null;
        var goal = new HashSet<int>();
        foreach (var (a, b) in all) GameControl.AddSteps(a, b, goal);
        var startSteps = new HashSet<int>();
        foreach (var (a, b) in start1.Concat(start2)) GameControl.AddSteps(a, b, startSteps);
        if (goal.SetEquals(startSteps)) return null;
        if (SolvedEarly(start1, start2, tips1, tips2, goal)) return null;
        key = string.Join(",", goal.Order());

        var sb = new StringBuilder("{");
        sb.Append("\"goal_line\": ").Append(Pairs(all));
        sb.Append(", \"init_line\": ").Append(Pairs(start1));
        sb.Append(", \"tips\": ").Append(Triples(tips1));
        if (mode == GameMode.Double)
        {
            sb.Append(", \"init_line_2\": ").Append(Pairs(start2));
            sb.Append(", \"tips_2\": ").Append(Triples(tips2));
        }
        return sb.Append('}').ToString();
    }

    static bool Bends(List<(int a, int b)> fam, int count, List<(int, int, int)> tips, Random rng)
    {
        for (int k = 0; k < count; k++)
        {
            bool done = false;
            for (int attempt = 0; attempt < 200 && !done; attempt++)
            {
                int li = rng.Next(fam.Count);
                var (a, b) = fam[li];
                int t = rng.Next(25);
                if (t == a || t == b || Folds(a, b, t) || !Near(a, b, t) || !Valid(fam, li, t)) continue;
                fam.RemoveAt(li);
                fam.Add((a, t));
                fam.Add((b, t));
                tips.Add((a, b, t));
                done = true;
            }
            if (!done) return false;
        }
        return true;
    }

    /// <summary>Targets close to the line keep figures readable: bent shapes rather than starbursts.</summary>
    static bool Near(int a, int b, int t) =>
        SegmentDistance(P(t), P(a), P(b)) <= 1.6f * 1.5f;

    static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b) =>
        Engine.EdgeCollider2D.DistanceToSegment(new Vector2(p.X, p.Y), new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>A target on the line's extension folds it back on itself: legal, but the two legs overlap.</summary>
    static bool Folds(int a, int b, int t) =>
        GameControl.IsCBetweenAB(P(a), P(t), P(b)) || GameControl.IsCBetweenAB(P(b), P(t), P(a));

    /// <summary>The board's rule: neither leg may cross (or lie on) another line of the family.</summary>
    static bool Valid(List<(int a, int b)> fam, int li, int t)
    {
        var (a, b) = fam[li];
        for (int i = 0; i < fam.Count; i++)
        {
            if (i == li) continue;
            Vector3 q1 = P(fam[i].a), q2 = P(fam[i].b);
            if (GameControl.CrossPoint(P(a), P(t), q1, q2).X != 9999f) return false;
            if (GameControl.CrossPoint(P(b), P(t), q1, q2).X != 9999f) return false;
        }
        return true;
    }

    /// <summary>No two segments overlap and none is degenerate.</summary>
    static bool Readable(List<(int a, int b)> lines)
    {
        var steps = new HashSet<int>();
        int total = 0;
        foreach (var (a, b) in lines)
        {
            var s = new HashSet<int>();
            if (!GameControl.AddSteps(a, b, s)) return false;
            total += s.Count;
            steps.UnionWith(s);
        }
        return steps.Count == total;
    }

    static bool SolvedEarly(List<(int, int)> s1, List<(int, int)> s2, List<(int a, int b, int t)> t1, List<(int a, int b, int t)> t2, HashSet<int> goal)
    {
        var f1 = new List<(int a, int b)>(s1);
        var f2 = new List<(int a, int b)>(s2);
        var all = t1.Select(t => (fam: f1, t)).Concat(t2.Select(t => (fam: f2, t))).ToList();
        for (int i = 0; i < all.Count - 1; i++)
        {
            var (fam, (a, b, t)) = all[i];
            int idx = fam.FindIndex(l => (l.a == a && l.b == b) || (l.a == b && l.b == a));
            fam.RemoveAt(idx);
            fam.Add((a, t)); fam.Add((b, t));
            var steps = new HashSet<int>();
            foreach (var (x, y) in f1.Concat(f2)) GameControl.AddSteps(x, y, steps);
            if (steps.SetEquals(goal)) return true;
        }
        return false;
    }

    static string Pairs(IEnumerable<(int a, int b)> l) => "[" + string.Join(", ", l.Select(p => $"[{p.a}, {p.b}]")) + "]";
    static string Triples(IEnumerable<(int a, int b, int t)> l) => "[" + string.Join(", ", l.Select(p => $"[{p.a}, {p.b}, {p.t}]")) + "]";
}
