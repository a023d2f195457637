namespace Bendgrid.Rules;

/// <summary>
/// What a daily must pass before it is shown: its tips solve it in the fewest bends (so the hint shows an
/// optimal solution), it is not won by any sensible play nor before the first bend, a press on the middle
/// of each tip's line takes that line alone, and its goal is no shipped level's goal turned or mirrored.
/// </summary>
public static class DailyChecks
{
    /// <summary>The unit grid steps a list of point pairs covers; null when a pair is not a segment.</summary>
    public static SegmentSet? Steps(IEnumerable<List<int>> pairs)
    {
        SegmentSet steps = default;
        foreach (List<int> p in pairs)
        {
            int seg = p.Count == 2 ? Segments.Of(p[0], p[1]) : -1;
            if (seg < 0) return null;
            steps.UnionWith(Segments.Steps(seg));
        }
        return steps;
    }

    /// <summary>The rules replay the tips to a win.</summary>
    public static bool TipsSolve(LevelModule level) => TipReplay.Check(level) == null;

    /// <summary>The eight turns and mirrors of the 5 × 5 grid, as maps of point ids.</summary>
    static readonly int[][] symmetries = BuildSymmetries();

    static int[][] BuildSymmetries()
    {
        var maps = new int[8][];
        for (int s = 0; s < 8; s++)
        {
            maps[s] = new int[25];
            for (int r = 0; r < 5; r++)
                for (int c = 0; c < 5; c++)
                {
                    (int nr, int nc) = s switch
                    {
                        0 => (r, c),
                        1 => (c, 4 - r),
                        2 => (4 - r, 4 - c),
                        3 => (4 - c, r),
                        4 => (r, 4 - c),
                        5 => (4 - r, c),
                        6 => (c, r),
                        _ => (4 - c, 4 - r),
                    };
                    maps[s][r * 5 + c] = nr * 5 + nc;
                }
        }
        return maps;
    }

    /// <summary>
    /// One text for a level and all its turns and mirrors: the goal figure and the starting figure of each
    /// family as grid steps, the least of the eight spellings. Null for a level that is not well formed.
    /// </summary>
    public static string? ShapeKey(LevelModule level)
    {
        if (Steps(level.goal_line) is not { } goal || Steps(level.init_line) is not { } s1 || Steps(level.init_line_2 ?? new()) is not { } s2) return null;
        string? best = null;
        foreach (int[] map in symmetries)
        {
            string key = Spell(goal, map) + "|" + Spell(s1, map) + "|" + Spell(s2, map);
            if (best == null || string.CompareOrdinal(key, best) < 0) best = key;
        }
        return best;
    }

    /// <summary>One text for a goal figure and all its turns and mirrors, whatever the start; null when not well formed.</summary>
    public static string? GoalKey(LevelModule level)
    {
        if (Steps(level.goal_line) is not { } goal) return null;
        string? best = null;
        foreach (int[] map in symmetries)
        {
            string key = Spell(goal, map);
            if (best == null || string.CompareOrdinal(key, best) < 0) best = key;
        }
        return best;
    }

    static string Spell(SegmentSet steps, int[] map)
    {
        var moved = new List<int>(steps.Count);
        for (int s = steps.Next(0); s >= 0; s = steps.Next(s + 1))
        {
            int p = map[Segments.A(s)], q = map[Segments.B(s)];
            moved.Add(Math.Min(p, q) * 25 + Math.Max(p, q));
        }
        moved.Sort();
        return string.Join(",", moved);
    }

    /// <summary>The goal keys of every level in the store, of all modes.</summary>
    public static HashSet<string> ShippedKeys(Dictionary<GameMode, Dictionary<int, LevelModule>>? store)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        if (store == null) return keys;
        foreach (Dictionary<int, LevelModule> mode in store.Values)
            foreach (LevelModule l in mode.Values)
                if (GoalKey(l) is { } k) keys.Add(k);
        return keys;
    }

    /// <summary>
    /// The first tip, as "a-b", whose line's middle lies as near another line on the board (of either
    /// family) as on its own, so that a press there could take the other; null when every middle is its
    /// line's alone. The tips are played on the rules as the hint shows them.
    /// </summary>
    public static string? TiedMiddle(LevelModule level)
    {
        var rules = new BoardRules();
        rules.Load(level);
        foreach (var (family, tips) in new[] { (0, level.tips), (1, level.tips_2 ?? new List<List<int>>()) })
            foreach (List<int> t in tips)
            {
                if (t.Count < 3) return null;
                double col = (Grid.Col(t[0]) + Grid.Col(t[1])) * 0.5, row = (Grid.Row(t[0]) + Grid.Row(t[1])) * 0.5;
                double own = Grid.DistanceSquared(t[0], t[1], col, row);
                int self = Segments.Of(t[0], t[1]);
                for (int f = 0; f < BoardRules.Families; f++)
                {
                    SegmentSet lines = rules.Lines(f);
                    for (int s = lines.Next(0); s >= 0; s = lines.Next(s + 1))
                        if (!(f == family && s == self) && Grid.DistanceSquared(Segments.A(s), Segments.B(s), col, row) <= own)
                            return $"{t[0]}-{t[1]}";
                }
                if (rules.Apply(family, t[0], t[1], t[2]) != BendVerdict.Legal) return null;
            }
        return null;
    }

    /// <summary>Why the level may not be a daily, or null when it may.</summary>
    public static string? Problem(LevelModule level, DailyJudgement? judged, HashSet<string> shipped)
    {
        if (judged is not { } j) return "no bends solve it";
        int best = j.optimum, tips = TipReplay.Optimum(level);
        if (!TipsSolve(level)) return "its tips do not solve it";
        if (Steps(level.goal_line) is not { } goal || Steps(level.init_line.Concat(level.init_line_2 ?? new())) is not { } start || goal == start)
            return "it is solved before the first bend";
        if (tips != best) return $"its tips take {tips} bends, the optimum is {best}";
        if (best < 2) return $"{best} bend(s) solve it";
        if (j.trivial) return "any sensible play wins it";
        if (ShapeKey(level) == null || GoalKey(level) is not { } goalKey) return "it is not well formed";
        if (shipped.Contains(goalKey)) return "its goal is a shipped level's goal turned or mirrored";
        if (TiedMiddle(level) is { } tied) return $"the middle of its tip {tied} is as near another line";
        return null;
    }
}
