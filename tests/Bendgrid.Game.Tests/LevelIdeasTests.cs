using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The ideas of small levels worked out by hand (grid ids: row × 5 + column; a tip is line, then target).</summary>
public class LevelIdeasTests
{
    const Idea Plain = Idea.PlainBend, Re = Idea.Rebend, Fold = Idea.Fold, Cross = Idea.CrossingOrder, Obvious = Idea.ObviousIsWrong, Both = Idea.BothFamilies;

    static LevelModule Level(string goal, string start, string tips, string? start2 = null, string tips2 = "[]")
    {
        string json = $"{{\"goal_line\": {goal}, \"init_line\": {start}, \"tips\": {tips}"
            + (start2 != null ? $", \"init_line_2\": {start2}, \"tips_2\": {tips2}" : "") + "}";
        Assert.True(LoadDataControl.TryParse(json, out LevelModule? level, out string? problem), problem);
        return level!;
    }

    public static TheoryData<string, string, string, string, string?, string, Idea, Idea> Levels => new()
    {
        // the roof 10–2–14 from 10–14: one bend through 2, the bend the person sees first
        { "roof", "[[10, 2], [2, 14]]", "[[10, 14]]", "[[10, 14, 2]]", null, "[]", Plain, Plain },
        // the cup 10–6–8–14 from 10–14: one line, two corners, so its leg must be bent again
        { "cup", "[[10, 6], [6, 8], [8, 14]]", "[[10, 14]]", "[[10, 14, 6], [6, 14, 8]]", null, "[]", Plain | Re, Plain | Re },
        // 0–2 to 0–4: only the bend through 4, beyond the end 2, draws the row (through 3 leaves 3–4 bare)
        { "fold beyond the second end", "[[0, 4]]", "[[0, 2]]", "[[0, 2, 4]]", null, "[]", Plain | Fold, Plain | Fold },
        // 2–4 to 0–4: the same fold the other way, beyond the first end
        { "fold beyond the first end", "[[0, 4]]", "[[2, 4]]", "[[4, 2, 0]]", null, "[]", Plain | Fold, Plain | Fold },
        // 10–14 to the roof 10–2–14 and 20–24 to the peak 20–7–24 (7 is column 2, row 1). The ends ask for
        // one bend through 2 and one through 7, and only the two lines bent there win in two. 20–24 through 7
        // first is refused: its legs cross 10–14 on row 2; after 10–14 through 2 they pass under the roof.
        { "crossing order", "[[10, 2], [2, 14], [20, 7], [7, 24]]", "[[10, 14], [20, 24]]", "[[10, 14, 2], [20, 24, 7]]", null, "[]",
            Plain | Cross, Plain | Cross },
        // the same two bends the other way round are no solution: the tips are refused, nothing is claimed
        { "tips refused by a crossing", "[[10, 2], [2, 14], [20, 7], [7, 24]]", "[[10, 14], [20, 24]]", "[[20, 24, 7], [10, 14, 2]]", null, "[]",
            Idea.None, Plain | Cross },
        // the person model's level: it bends 12–24 through 6 first (a corner, both legs on the goal, the
        // nearest line), after which no bend wins; every win in two bends 20–12 through 6 or 21, then a leg of it
        { "obvious is wrong", "[[12, 24], [12, 6], [20, 21], [6, 21]]", "[[20, 12], [12, 24]]", "[[20, 12, 6], [20, 6, 21]]", null, "[]",
            Plain | Re | Obvious, Plain | Re | Obvious },
        // Double: the second family's 0–4 already lies on the goal, so the first family alone wins
        { "one family already done", "[[0, 4], [10, 22], [22, 14]]", "[[10, 14]]", "[[10, 14, 22]]", "[[0, 4]]", "[]", Plain, Plain },
        // Double: 10–14 down to 22 and 5–9 up to 2, one bend in each family
        { "both families", "[[10, 22], [22, 14], [5, 2], [2, 9]]", "[[10, 14]]", "[[10, 14, 22]]", "[[5, 9]]", "[[5, 9, 2]]",
            Plain | Both, Plain | Both },
    };

    [Theory, MemberData(nameof(Levels))]
    public void Ideas_the_tips_use_and_every_optimal_solution_needs(string name, string goal, string start, string tips, string? start2, string tips2, Idea uses, Idea needs)
    {
        LevelModule level = Level(goal, start, tips, start2, tips2);
        Assert.Equal(uses, LevelIdeas.Uses(level));
        NeededIdeas found = LevelIdeas.Needs(level, Solver.Solve(level));
        Assert.False(found.GaveUp, name);
        Assert.Equal(needs, found.Ideas);
    }

    [Fact]
    public void The_person_models_first_choices_are_the_bends_it_weighs_first()
    {
        // 12–24 through 6 alone scores 5 (a missing corner, both legs on the goal, the line nearest 6)
        LevelModule wrong = Level("[[12, 24], [12, 6], [20, 21], [6, 21]]", "[[20, 12], [12, 24]]", "[]");
        Assert.Equal(new[] { new FamilyBend(0, new Bend(12, 24, 6)) }, PersonModel.ObviousFirstMoves(wrong, 2));
        // the cup: both corners leave a one-bend win, so both are taken, 10–14 through 6 and through 8 (in any order)
        LevelModule cup = Level("[[10, 6], [6, 8], [8, 14]]", "[[10, 14]]", "[]");
        Assert.Equal(new[] { new FamilyBend(0, new Bend(10, 14, 6)), new FamilyBend(0, new Bend(10, 14, 8)) }, PersonModel.ObviousFirstMoves(cup, 2).OrderBy(m => m.Bend.Target));
    }

    [Fact]
    public void A_search_out_of_budget_claims_nothing_it_has_not_settled()
    {
        LevelModule level = Level("[[10, 2], [2, 14], [20, 7], [7, 24]]", "[[10, 14], [20, 24]]", "[[10, 14, 2], [20, 24, 7]]");
        NeededIdeas found = LevelIdeas.Needs(level, Solver.Solve(level), maxStates: 1);
        Assert.True(found.GaveUp);
        Assert.Equal(Idea.None, found.Ideas & found.Unsure);
        Assert.Equal(Idea.CrossingOrder, found.Unsure & Idea.CrossingOrder);
    }

    /// <summary>
    /// On the shipped levels: the tips use a crossing order exactly when some order of their bends (each after
    /// the bend that made its line) has a bend the rules refuse, found by trying the orders one by one; and
    /// what every optimal solution needs, the tips (one of them) use.
    /// </summary>
    [Fact]
    public void Shipped_tips_agree_with_trying_every_order_and_use_what_is_needed()
    {
        int tried = 0;
        foreach (GameMode mode in Enum.GetValues<GameMode>())
            foreach (TextResource f in GameFixture.Shipped.LoadAll(LoadDataControl.FolderOf(mode)))
            {
                Assert.True(LoadDataControl.TryParse(f.text, out LevelModule? level, out _), f.name);
                int bends = TipReplay.Optimum(level!);
                if (bends > 7) continue;
                tried++;
                Idea uses = LevelIdeas.Uses(level!);
                Assert.True(((uses & Idea.CrossingOrder) != 0) == SomeOrderRefused(level!), $"{mode} {f.name}");
                if (bends > 5) continue;
                NeededIdeas needs = LevelIdeas.Needs(level!, Solver.Solve(level!));
                Assert.False(needs.GaveUp, $"{mode} {f.name}");
                Assert.Equal(Idea.None, needs.Ideas & ~uses);
            }
        Assert.True(tried > 300, $"{tried} levels tried");
    }

    static bool SomeOrderRefused(LevelModule level)
    {
        var rules = new BoardRules();
        rules.Load(level);
        var bends = level.tips.Select(t => new FamilyBend(0, new Bend(t[0], t[1], t[2])))
            .Concat((level.tips_2 ?? new()).Select(t => new FamilyBend(1, new Bend(t[0], t[1], t[2])))).ToList();
        return SomeOrderRefused(new[] { rules.Lines(0), rules.Lines(1) }, bends);
    }

    /// <summary>Tries every order of the bends in which each comes after the bend that made its line (a line
    /// made again after it was bent away is the later bend's, not the first).</summary>
    static bool SomeOrderRefused(SegmentSet[] state, List<FamilyBend> bends)
    {
        var used = new bool[bends.Count];
        // the bend that made each bend's line, in the order given: -1 for a starting line
        var maker = new int[bends.Count];
        var madeBy = new Dictionary<(int, int), int>();
        for (int i = 0; i < bends.Count; i++)
        {
            (int family, Bend b) = bends[i];
            maker[i] = madeBy.GetValueOrDefault((family, Segments.Of(b.A, b.B)), -1);
            madeBy[(family, Segments.Of(b.A, b.Target))] = i;
            madeBy[(family, Segments.Of(b.B, b.Target))] = i;
        }
        bool Refused()
        {
            for (int i = 0; i < bends.Count; i++)
            {
                (int family, Bend b) = bends[i];
                if (used[i] || (maker[i] >= 0 && !used[maker[i]]) || !state[family].Contains(Segments.Of(b.A, b.B))) continue; // taken, or its line not made yet
                BendVerdict v = BoardRules.Check(state, family, b.A, b.B, b.Target);
                if (v == BendVerdict.Crossing) return true;
                SegmentSet before = state[family];
                state[family].Remove(Segments.Of(b.A, b.B));
                state[family].Add(Segments.Of(b.A, b.Target));
                state[family].Add(Segments.Of(b.B, b.Target));
                used[i] = true;
                bool refused = Refused();
                used[i] = false;
                state[family] = before;
                if (refused) return true;
            }
            return false;
        }
        return Refused();
    }

    /// <summary>
    /// On the shipped levels of up to three bends: what every optimal solution needs, against walking every
    /// sequence of legal bends onto the goal that wins in the optimum and noting what each goes without.
    /// </summary>
    [Fact]
    public void Shipped_needs_agree_with_walking_every_optimal_solution()
    {
        int tried = 0;
        foreach (GameMode mode in Enum.GetValues<GameMode>())
            foreach (TextResource f in GameFixture.Shipped.LoadAll(LoadDataControl.FolderOf(mode)))
            {
                Assert.True(LoadDataControl.TryParse(f.text, out LevelModule? level, out _), f.name);
                int bends = TipReplay.Optimum(level!);
                if (bends > 3) continue;
                tried++;
                Idea needs = LevelIdeas.Needs(level!, Solver.Solve(level!)).Ideas & ~Idea.ObviousIsWrong;
                Assert.True(needs == WalkEveryWin(level!, bends), $"{mode} {f.name}: {needs}");
            }
        Assert.True(tried > 50, $"{tried} levels tried");
    }

    static Idea WalkEveryWin(LevelModule level, int bends)
    {
        var rules = new BoardRules();
        rules.Load(level);
        SegmentSet goal = rules.GoalSteps;
        SegmentSet[] start = { rules.Lines(0), rules.Lines(1) }, state = { rules.Lines(0), rules.Lines(1) };
        int families = level.init_line_2 is { Count: > 0 } ? 2 : 1, figure = 0;
        for (int s = goal.Next(0); s >= 0; s = goal.Next(s + 1)) figure |= Segments.PointBits(s);
        var path = new List<FamilyBend>();
        Idea without = Idea.None;
        void Walk(int left)
        {
            if (left == 0)
            {
                if (!BoardRules.IsWonState(state, goal)) return;
                // a line a bend made is one no starting line of the path is; a fold's target lies beyond an end
                var made = new HashSet<(int, int)>();
                bool rebend = false, fold = false;
                foreach ((int fam, Bend b) in path)
                {
                    rebend |= made.Contains((fam, Segments.Of(b.A, b.B)));
                    fold |= Grid.IsStrictlyBetween(b.A, b.Target, b.B) || Grid.IsStrictlyBetween(b.B, b.Target, b.A);
                    made.Add((fam, Segments.Of(b.A, b.Target)));
                    made.Add((fam, Segments.Of(b.B, b.Target)));
                }
                if (!rebend) without |= Idea.Rebend;
                if (!fold) without |= Idea.Fold;
                if (!SomeOrderRefused(new[] { start[0], start[1] }, new List<FamilyBend>(path))) without |= Idea.CrossingOrder;
                if (families == 1 || path.All(m => m.Family == path[0].Family)) without |= Idea.BothFamilies;
                return;
            }
            for (int fam = 0; fam < families; fam++)
            {
                SegmentSet lines = state[fam];
                for (int s = lines.Next(0); s >= 0; s = lines.Next(s + 1))
                    for (int t = 0; t < Grid.Points; t++)
                    {
                        int a = Segments.A(s), b = Segments.B(s);
                        if ((figure & (1 << t)) == 0 || BoardRules.Check(state, fam, a, b, t) != BendVerdict.Legal) continue;
                        SegmentSet before = state[fam];
                        state[fam].Remove(s);
                        state[fam].Add(Segments.Of(a, t));
                        state[fam].Add(Segments.Of(b, t));
                        path.Add(new FamilyBend(fam, new Bend(a, b, t)));
                        Walk(left - 1);
                        path.RemoveAt(path.Count - 1);
                        state[fam] = before;
                    }
            }
        }
        Walk(bends);
        return Idea.PlainBend | (~without & (Idea.Rebend | Idea.Fold | Idea.CrossingOrder | Idea.BothFamilies));
    }

    public static TheoryData<string, string, string, double, bool> Flips => new()
    {
        // 0–1 and 1–2 on row 0, the goal 0–1, 1–7, 7–2 (7 is column 2, row 1):
        // 1–2 through 7 wins; 0–1 through 7 loses; 0–1 through 2 and 1–2 through 0 are refused (a leg
        // lies over the other line). Two sensible moves, one wins: half the time.
        { "two moves, one wins", "[[0, 1], [1, 7], [7, 2]]", "[[0, 1], [1, 2]]", 1, true },
        // 0–1 through 5 wins; 0–1 through 3 (a fold), 3–4 through 1 and 3–4 through 5 lose; 0–1 through 4
        // and 3–4 through 0 are refused: one in four, two bits
        { "four moves, one wins", "[[0, 5], [5, 1], [3, 4]]", "[[0, 1], [3, 4]]", 2, true },
        // 0–1 through 5 wins; 0–1 through 2 or 3 and 2–4 through 5, 1 or 3 lose; 0–1 through 4 (over 2–4)
        // and 2–4 through 0 (over 0–1) are refused: one in six, 2.6 bits
        { "six moves, one wins", "[[0, 5], [5, 1], [2, 4]]", "[[0, 1], [2, 4]]", 2.584962501, false },
        // 0–2 to 0–6–2: the only sensible bend wins, nothing to guess
        { "trivial", "[[0, 6], [6, 2]]", "[[0, 2]]", 0, false },
        // already won: no bend at all
        { "nothing to do", "[[0, 2]]", "[[0, 2]]", 0, false },
    };

    [Theory, MemberData(nameof(Flips))]
    public void A_coin_flip_is_a_guess_among_a_few_sensible_moves(string name, string goal, string start, double bits, bool flip)
    {
        Solution s = Solver.Solve(Level(goal, start, "[]"));
        Assert.Equal(bits, s.Difficulty, 6);
        Assert.Equal(flip, LevelIdeas.IsCoinFlip(s));
        _ = name;
    }

    public static TheoryData<string, string, double> Angles => new()
    {
        // from 0 to (4,1) and to (3,1): atan(1/3) − atan(1/4)
        { "the 4.4 degree pair", "[[0, 9], [0, 8]]", 4.3987054 },
        { "a right corner", "[[0, 4], [4, 24]]", 90 },
        { "a diagonal from a corner", "[[0, 4], [0, 24]]", 45 },
        // 0–2 then 2–14: away from 2 they point left and down-right
        { "an open corner", "[[0, 2], [2, 14]]", 135 },
        // two steps of one row, given apart, are one stroke
        { "opposite strokes", "[[0, 2], [2, 4]]", 180 },
        { "a T junction", "[[10, 14], [12, 2]]", 90 },
        // the stem 12–5 leaves the bar's middle at atan(1/2)
        { "a slanted T", "[[10, 14], [12, 5]]", 26.565051 },
        // 0–6 and 1–5 cross between grid points, square
        { "a crossing between points", "[[0, 6], [1, 5]]", 90 },
        // 0–9 and 5–4 cross in the middle at twice atan(1/4)
        { "a shallow crossing", "[[0, 9], [5, 4]]", 28.072487 },
        { "one stroke", "[[0, 24]]", 180 },
        { "strokes apart", "[[0, 4], [20, 24]]", 180 },
    };

    [Theory, MemberData(nameof(Angles))]
    public void The_narrowest_angle_between_strokes_leaving_one_point(string name, string goal, double degrees)
    {
        Assert.Equal(degrees, GoalShape.NarrowestAngle(Level(goal, "[[0, 1]]", "[]")), 5);
        _ = name;
    }

    public static TheoryData<string, string, int[]> CornerRows => new()
    {
        { "an L", "[[0, 4], [4, 24]]", new[] { 0, 4, 24 } },
        // the foot of a T is a corner, the bar's middle is not
        { "a T", "[[10, 14], [12, 2]]", new[] { 2, 10, 12, 14 } },
        { "a cross", "[[10, 14], [2, 22]]", new[] { 2, 10, 14, 22 } },
        { "a row given in pieces", "[[0, 2], [2, 4]]", new[] { 0, 4 } },
    };

    [Theory, MemberData(nameof(CornerRows))]
    public void Corners_are_where_strokes_end(string name, string goal, int[] corners)
    {
        int bits = GoalShape.Corners(Level(goal, "[[0, 1]]", "[]"));
        Assert.Equal(corners, Enumerable.Range(0, Grid.Points).Where(p => (bits & (1 << p)) != 0).ToArray());
        _ = name;
    }
}
