using System.Text;

namespace Bendgrid.Rules;

/// <summary>
/// Makes levels by applying random legal bends (the board's own rules) to starting shapes; the tips are
/// those bends in order. The same seed gives the same level, so a level can be made at run time.
/// </summary>
public static class LevelGenerator
{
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

    /// <summary>A level of about <paramref name="bends"/> bends, or null when this draw gave none worth playing.
    /// <paramref name="key"/> names its goal figure, to tell repeats apart. With <paramref name="folds"/> a
    /// bend may fold its line back on itself (the content tool wants levels that teach the fold).</summary>
    public static LevelModule? Make(GameMode mode, int bends, Random rng, out string key, bool folds = false)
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
        if (!Bends(fam1, b1, tips1, rng, folds) || !Bends(fam2, b2, tips2, rng, folds)) return null;

        var all = fam1.Concat(fam2).ToList();
        if (!folds && !Readable(all)) return null;
        SegmentSet goal = StepsOf(all);
        if (goal == StepsOf(start1.Concat(start2))) return null;
        var level = new LevelModule
        {
            goal_line = Pairs(all),
            init_line = Pairs(start1),
            tips = Triples(tips1),
        };
        if (mode == GameMode.Double)
        {
            level.init_line_2 = Pairs(start2);
            level.tips_2 = Triples(tips2);
        }
        if (SolvedEarly(level)) return null;
        var k = new StringBuilder();
        for (int s = goal.Next(0); s >= 0; s = goal.Next(s + 1)) k.Append(s).Append(',');
        key = k.ToString();
        return level;
    }

    /// <summary>The level as a level file's text, keys in the usual order.</summary>
    public static string ToJson(LevelModule level)
    {
        var sb = new StringBuilder("{");
        sb.Append("\"goal_line\": ").Append(Write(level.goal_line));
        sb.Append(", \"init_line\": ").Append(Write(level.init_line));
        sb.Append(", \"tips\": ").Append(Write(level.tips));
        if (level.init_line_2 != null) sb.Append(", \"init_line_2\": ").Append(Write(level.init_line_2));
        if (level.tips_2 != null) sb.Append(", \"tips_2\": ").Append(Write(level.tips_2));
        if (level.figure != null) sb.Append(", \"figure\": ").Append('"').Append(System.Text.Json.JsonEncodedText.Encode(level.figure).ToString()).Append('"');
        return sb.Append('}').ToString();
    }

    static string Write(List<List<int>> entries) =>
        "[" + string.Join(", ", entries.Select(e => "[" + string.Join(", ", e) + "]")) + "]";

    static bool Bends(List<(int a, int b)> fam, int count, List<(int, int, int)> tips, Random rng, bool folds)
    {
        for (int k = 0; k < count; k++)
        {
            bool done = false;
            for (int attempt = 0; attempt < 200 && !done; attempt++)
            {
                int li = rng.Next(fam.Count);
                var (a, b) = fam[li];
                int t = rng.Next(25);
                if (t == a || t == b || (!folds && Folds(a, b, t)) || !Near(a, b, t) || !Legal(fam, li, t)) continue;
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
    static bool Near(int a, int b, int t) => Grid.DistanceSquared(a, b, Grid.Col(t), Grid.Row(t)) <= 1.5 * 1.5;

    /// <summary>A target on the line's extension folds it back on itself: legal, but the two legs overlap.</summary>
    static bool Folds(int a, int b, int t) => Grid.IsStrictlyBetween(a, t, b) || Grid.IsStrictlyBetween(b, t, a);

    static bool Legal(List<(int a, int b)> fam, int li, int t)
    {
        Span<SegmentSet> state = stackalloc SegmentSet[1];
        foreach (var (a, b) in fam) state[0].Add(Segments.Of(a, b));
        return BoardRules.Check(state, 0, fam[li].a, fam[li].b, t) == BendVerdict.Legal;
    }

    /// <summary>No two segments overlap and none is degenerate.</summary>
    static bool Readable(List<(int a, int b)> lines)
    {
        SegmentSet steps = default;
        int total = 0;
        foreach (var (a, b) in lines)
        {
            int s = Segments.Of(a, b);
            if (s < 0) return false;
            total += Segments.Steps(s).Count;
            steps.UnionWith(Segments.Steps(s));
        }
        return steps.Count == total;
    }

    static SegmentSet StepsOf(IEnumerable<(int a, int b)> lines)
    {
        SegmentSet steps = default;
        foreach (var (a, b) in lines) steps.UnionWith(Segments.Steps(Segments.Of(a, b)));
        return steps;
    }

    /// <summary>The tips win before their last bend: the level would be shorter than its tips say.</summary>
    static bool SolvedEarly(LevelModule level)
    {
        var rules = new BoardRules();
        rules.Load(level);
        int total = level.tips.Count + (level.tips_2?.Count ?? 0), made = 0;
        foreach (var (family, tips) in new[] { (0, level.tips), (1, level.tips_2 ?? new List<List<int>>()) })
            foreach (List<int> t in tips)
            {
                if (rules.Apply(family, t[0], t[1], t[2]) != BendVerdict.Legal) return true;
                if (++made < total && rules.IsWon) return true;
            }
        return false;
    }

    static List<List<int>> Pairs(IEnumerable<(int a, int b)> l) => l.Select(p => new List<int> { p.a, p.b }).ToList();
    static List<List<int>> Triples(IEnumerable<(int a, int b, int t)> l) => l.Select(p => new List<int> { p.a, p.b, p.t }).ToList();
}
