using System.Numerics;

namespace Bendgrid.Rules;

/// <summary>The ideas a level can teach, one bit each.</summary>
[Flags]
public enum Idea
{
    None = 0,
    /// <summary>A bend of a starting line.</summary>
    PlainBend = 1,
    /// <summary>A bend of a leg an earlier bend made.</summary>
    Rebend = 2,
    /// <summary>A bend through a point on the line's own straight extension: the line folds back along itself.</summary>
    Fold = 4,
    /// <summary>Two lines of one family that neither comes from the other cross: the crossing rule forces an order.</summary>
    CrossingOrder = 8,
    /// <summary>None of the bends the person model picks first begins an optimal solution.</summary>
    ObviousIsWrong = 16,
    /// <summary>Bends of both families (Double).</summary>
    BothFamilies = 32,
}

/// <summary>What <see cref="LevelIdeas.Needs(LevelModule, Solution, long)"/> found: the ideas every optimal
/// solution needs, and those it could not settle within its budget (left out of <see cref="Ideas"/>).</summary>
public readonly record struct NeededIdeas(Idea Ideas, Idea Unsure, long States)
{
    public bool GaveUp => Unsure != Idea.None;
}

/// <summary>
/// Which ideas a level's solution uses and which every optimal solution needs.
/// <para>The crossing rule forces an order when two lines of one family, neither made from the other by
/// bends (nor the two legs of one bend), cross: the later of the two may not be made while the other lies
/// on the board, and some order the bends allow has that, so the player must find one that avoids it (a
/// bend that must wait until another clears its way, or one that must come before another blocks it).
/// A solution with no such pair can be played in any order its lines allow.</para>
/// </summary>
public static class LevelIdeas
{
    /// <summary>Boards each search may weigh before it gives up.</summary>
    public const long DefaultBudget = 200_000;

    /// <summary>The ideas the level's tips (one optimal solution, each family's in turn) use; ObviousIsWrong
    /// is the level's own (the tips are taken as optimal). None when the tips are not legal bends.</summary>
    public static Idea Uses(LevelModule level)
    {
        var rules = new BoardRules();
        rules.Load(level);
        var path = new List<FamilyBend>();
        foreach (var (family, tips) in new[] { (0, level.tips), (1, level.tips_2 ?? new List<List<int>>()) })
            foreach (List<int> t in tips)
            {
                if (t.Count < 3) return Idea.None;
                path.Add(new FamilyBend(family, new Bend(t[0], t[1], t[2])));
            }
        Idea ideas = PathIdeas(rules.Lines(0), rules.Lines(1), path, out bool legal);
        if (!legal || path.Count == 0) return ideas;
        int families = level.init_line_2 is { Count: > 0 } ? 2 : 1;
        var search = new IdeaSearch(rules.GoalSteps, rules.Lines(0), rules.Lines(1), families, DefaultBudget);
        // the obvious first bends, each tried for a win in the bends the tips take after their first
        bool anyOptimal = false;
        List<FamilyBend> obvious = PersonModel.ObviousFirstMoves(level, path.Count);
        foreach (FamilyBend m in obvious)
            if (search.ExistsAfter(m, path.Count - 1) != false) { anyOptimal = true; break; }
        if (obvious.Count > 0 && !anyOptimal) ideas |= Idea.ObviousIsWrong;
        return ideas;
    }

    /// <summary>The ideas a solution in playing order uses, from the starting lines given; <paramref name="legal"/>
    /// false (and what was found up to there) when a bend is refused.</summary>
    public static Idea PathIdeas(in SegmentSet first, in SegmentSet second, IReadOnlyList<FamilyBend> path, out bool legal)
    {
        var forest = new Forest(first, second);
        Idea ideas = Idea.None;
        bool[] bent = new bool[BoardRules.Families];
        legal = true;
        foreach (FamilyBend m in path)
        {
            int f = m.Family, seg = Segments.Of(m.Bend.A, m.Bend.B), t = m.Bend.Target;
            if ((uint)f >= BoardRules.Families || seg < 0 || !forest.CanBend(f, seg, t)) { legal = false; break; }
            ideas |= forest.IsStart(f, seg) ? Idea.PlainBend : Idea.Rebend;
            if (IsFold(m.Bend.A, m.Bend.B, t)) ideas |= Idea.Fold;
            if (!forest.ClearOfOthers(f, seg, t)) ideas |= Idea.CrossingOrder;
            forest.Apply(f, seg, t);
            bent[f] = true;
        }
        if (bent[0] && bent[1]) ideas |= Idea.BothFamilies;
        return ideas;
    }

    /// <summary>The target lies on the line's own straight extension, beyond one end: one leg lies along the other.</summary>
    public static bool IsFold(int a, int b, int t) => Grid.IsStrictlyBetween(a, t, b) || Grid.IsStrictlyBetween(b, t, a);

    /// <summary>
    /// The ideas every optimal solution needs. PlainBend: any bend at all. Rebend: no optimal solution
    /// bends only starting lines, each once. Fold: none does without a fold. CrossingOrder: none can be
    /// played in every order its lines allow (see the class). ObviousIsWrong: no first bend the person
    /// model would pick is an optimal first move. BothFamilies: none bends one family only.
    /// </summary>
    public static NeededIdeas Needs(LevelModule level, Solution solution, long maxStates = DefaultBudget)
    {
        var rules = new BoardRules();
        rules.Load(level);
        int families = level.init_line_2 is { Count: > 0 } ? 2 : 1;
        List<FamilyBend> obvious = solution.Optimum > 0 ? PersonModel.ObviousFirstMoves(level, solution.Optimum) : new();
        return Needs(rules.GoalSteps, rules.Lines(0), rules.Lines(1), families, solution, obvious, maxStates);
    }

    /// <param name="obvious">the person model's first choices (<see cref="PersonModel.ObviousFirstMoves"/>)</param>
    public static NeededIdeas Needs(in SegmentSet goalSteps, in SegmentSet first, in SegmentSet second, int families, Solution solution,
        IReadOnlyList<FamilyBend> obvious, long maxStates = DefaultBudget)
    {
        int k = solution.Optimum;
        if (k <= 0 || solution.GaveUp) return new NeededIdeas(Idea.None, Idea.None, 0);
        var search = new IdeaSearch(goalSteps, first, second, families, maxStates);
        Idea needs = Idea.PlainBend, unsure = Idea.None;
        // what the solver's own optimal solution goes without needs no search
        Idea shown = ~Idea.None;
        if (solution.OptimalPath.Count == k && PathIdeas(first, second, solution.OptimalPath, out bool legal) is Idea path && legal) shown = path;
        void Ask(Idea idea, IdeaSearch.Rule rule)
        {
            if ((shown & idea) == 0) return;
            bool? found = search.Exists(rule, k);
            if (found == null) unsure |= idea;
            else if (found == false) needs |= idea;
        }
        Ask(Idea.Rebend, IdeaSearch.Rule.NoRebend);
        Ask(Idea.Fold, IdeaSearch.Rule.NoFold);
        Ask(Idea.CrossingOrder, IdeaSearch.Rule.AnyOrder);
        if (families == 2 && (shown & Idea.BothFamilies) != 0)
        {
            bool? firstAlone = search.Exists(IdeaSearch.Rule.FirstOnly, k);
            bool? secondAlone = firstAlone == true ? true : search.Exists(IdeaSearch.Rule.SecondOnly, k);
            if (firstAlone == false && secondAlone == false) needs |= Idea.BothFamilies;
            else if (firstAlone != true && secondAlone != true) unsure |= Idea.BothFamilies;
        }
        if (obvious.Count > 0 && !obvious.Any(m => solution.OptimalFirstMoves.Any(o => SameBend(o, m)))) needs |= Idea.ObviousIsWrong;
        return new NeededIdeas(needs, unsure, search.States);
    }

    /// <summary>The most luck, in bits, a coin flip asks for: one sensible move in four wins by chance.</summary>
    public const double CoinFlipBits = 2;

    /// <summary>
    /// A guess, not a puzzle: not trivial, yet a player who picks among the sensible bends at random wins
    /// within the optimum at least one time in four (<see cref="CoinFlipBits"/>). Two sensible moves of
    /// which one wins are one bit; the bound takes in the one-bend levels of three or four sensible moves
    /// too (1.6 and 2 bits), which play the same way: try each in turn. The shipped content's puzzles all
    /// ask for more than 2 bits except a few of the opening's one- to three-bend levels.
    /// </summary>
    public static bool IsCoinFlip(Solution solution) =>
        solution.Optimum > 0 && !solution.GaveUp && !solution.Trivial && solution.Difficulty <= CoinFlipBits + 1e-9;

    /// <summary>One bend, either end first.</summary>
    public static bool SameBend(FamilyBend x, FamilyBend y) =>
        x.Family == y.Family && x.Bend.Target == y.Bend.Target && Grid.Same(x.Bend.A, x.Bend.B, y.Bend.A, y.Bend.B);

    /// <summary>The one bend that turns a family's lines <paramref name="before"/> into <paramref name="after"/>, or null.</summary>
    public static Bend? BendBetween(in SegmentSet before, in SegmentSet after)
    {
        int gone = -1, legs = 0, l1 = -1, l2 = -1;
        for (int s = before.Next(0); s >= 0; s = before.Next(s + 1))
            if (!after.Contains(s)) { if (gone >= 0) return null; gone = s; }
        for (int s = after.Next(0); s >= 0; s = after.Next(s + 1))
            if (!before.Contains(s)) { if (++legs > 2) return null; if (l1 < 0) l1 = s; else l2 = s; }
        if (gone < 0 || legs != 2) return null;
        int a = Segments.A(gone), b = Segments.B(gone);
        int t = Segments.Other(l1, a == Segments.A(l1) || a == Segments.B(l1) ? a : b);
        return new Bend(a, b, t);
    }

    /// <summary>
    /// The lines of a solution as they were made: each family's lines ever on the board, which bend made
    /// each, and so which are ancestors of which, to test the crossing rule against every order.
    /// </summary>
    internal sealed class Forest
    {
        readonly SegmentSet[] alive = new SegmentSet[BoardRules.Families], start = new SegmentSet[BoardRules.Families];
        // every bend made: family, the line bent, its target, and the bend that made that line (-1 a starting line)
        readonly List<(int family, int seg, int target, int parent)> bends = new();

        public Forest(in SegmentSet first, in SegmentSet second)
        {
            alive[0] = start[0] = first;
            alive[1] = start[1] = second;
        }

        public bool IsStart(int f, int seg) => Maker(f, seg) < 0;
        public ref readonly SegmentSet Alive(int f) => ref alive[f];
        public int Count => bends.Count;

        /// <summary>A hash of the bends made, in any order: with the starting lines they fix every line made and where from.</summary>
        public ulong Made;

        public bool CanBend(int f, int seg, int t)
        {
            Span<SegmentSet> state = stackalloc SegmentSet[2] { alive[0], alive[1] };
            return BoardRules.Check(state, f, Segments.A(seg), Segments.B(seg), t) == BendVerdict.Legal;
        }

        /// <summary>The bend whose legs include the live line seg, or -1 when it is a starting line.</summary>
        public int Maker(int f, int seg)
        {
            for (int i = bends.Count - 1; i >= 0; i--)
            {
                var b = bends[i];
                if (b.family != f) continue;
                if (Segments.Of(Segments.A(b.seg), b.target) == seg || Segments.Of(Segments.B(b.seg), b.target) == seg) return i;
                if (b.seg == seg) return -1; // bent away after it was made: it has been made again since, by none of these
            }
            return -1;
        }

        /// <summary>The legs of bending seg through t cross no line of the family, gone or on the board, that is not one it came from.</summary>
        public bool ClearOfOthers(int f, int seg, int t)
        {
            // by the bends' places, not their segments: a line bent away and made again later is another line
            Span<bool> ancestor = stackalloc bool[bends.Count];
            for (int i = Maker(f, seg); i >= 0; i = bends[i].parent) ancestor[i] = true;
            SegmentSet others = default;
            for (int i = 0; i < bends.Count; i++) if (bends[i].family == f && !ancestor[i]) others.Add(bends[i].seg);
            others.UnionWith(alive[f]);
            others.Remove(seg);
            return BoardRules.LegsClear(others, Segments.A(seg), Segments.B(seg), t);
        }

        public void Apply(int f, int seg, int t)
        {
            int a = Segments.A(seg), b = Segments.B(seg);
            bends.Add((f, seg, t, Maker(f, seg)));
            alive[f].Remove(seg);
            alive[f].Add(Segments.Of(a, t));
            alive[f].Add(Segments.Of(b, t));
            Made ^= Key(f, seg, t);
        }

        /// <summary>Takes back the newest bend.</summary>
        public void Pop()
        {
            var (f, seg, t, _) = bends[^1];
            bends.RemoveAt(bends.Count - 1);
            alive[f].Remove(Segments.Of(Segments.A(seg), t));
            alive[f].Remove(Segments.Of(Segments.B(seg), t));
            alive[f].Add(seg);
            Made ^= Key(f, seg, t);
        }

        /// <summary>The lines of the family bent so far.</summary>
        public SegmentSet Bent(int f)
        {
            SegmentSet gone = default;
            foreach (var b in bends) if (b.family == f) gone.Add(b.seg);
            return gone;
        }

        static ulong Key(int f, int seg, int t)
        {
            // splitmix64 of the bend's number: fixed keys, so a search runs the same every time
            ulong z = (ulong)((f * Segments.Count + seg) * Grid.Points + t + 1) * 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}

/// <summary>
/// Whether a win within a number of bends exists under a rule on the bends: a depth-first search with the
/// solver's two lower bounds (line ends each point still lacks, segments off the figure) and a table of
/// boards known to fail, within a budget of boards.
/// </summary>
sealed class IdeaSearch
{
    public enum Rule
    {
        Any,
        /// <summary>Only starting lines are bent, each once.</summary>
        NoRebend,
        NoFold,
        /// <summary>No two lines of a family that neither comes from the other cross (any order of the bends is legal).</summary>
        AnyOrder,
        FirstOnly,
        SecondOnly,
    }

    const int Unreachable = Solver.Unreachable;
    readonly SegmentSet goal, first, second;
    readonly int families, figurePoints;
    readonly int[] cleanUp = new int[Segments.Count];
    readonly int[] endsNeeded = new int[Grid.Points];
    readonly long budget;
    readonly HashSet<(SegmentSet, SegmentSet, ulong, int)> failed = new();
    LevelIdeas.Forest forest = null!;
    Rule rule;
    long states;
    bool gaveUp;

    /// <summary>Boards weighed over every search so far.</summary>
    public long States { get; private set; }

    public IdeaSearch(in SegmentSet goalSteps, in SegmentSet first, in SegmentSet second, int families, long budget)
    {
        goal = goalSteps;
        this.first = first;
        this.second = second;
        this.families = families;
        this.budget = budget;
        for (int s = goal.Next(0); s >= 0; s = goal.Next(s + 1)) figurePoints |= Segments.PointBits(s);
        foreach (GoalShape.Stroke st in GoalShape.Strokes(goal))
        {
            // a stroke's end needs a line ending there along it
            endsNeeded[st.From]++;
            endsNeeded[st.To]++;
        }
        CleanUpCosts();
    }

    /// <summary>The fewest bends that leave only pieces on the figure, per segment, crossings aside (the solver's bound).</summary>
    void CleanUpCosts() => Solver.CleanUpCosts(goal, figurePoints, cleanUp);

    /// <summary>True when a win within <paramref name="bends"/> exists under the rule, false when none does, null when the budget ran out.</summary>
    public bool? Exists(Rule rule, int bends) => Run(rule, bends, null);

    /// <summary>Whether a win exists within <paramref name="bends"/> more after the given first bend (null: out of budget).</summary>
    public bool? ExistsAfter(FamilyBend move, int bends) => Run(Rule.Any, bends, move);

    bool? Run(Rule rule, int bends, FamilyBend? firstMove)
    {
        this.rule = rule;
        forest = new LevelIdeas.Forest(first, second);
        failed.Clear();
        states = 0;
        gaveUp = false;
        if (firstMove is FamilyBend m)
        {
            int seg = Segments.Of(m.Bend.A, m.Bend.B);
            if (seg < 0 || (uint)m.Family >= (uint)families || !forest.CanBend(m.Family, seg, m.Bend.Target)) return false;
            forest.Apply(m.Family, seg, m.Bend.Target);
        }
        bool found = Search(bends);
        States += states;
        return found ? true : gaveUp ? null : false;
    }

    bool Search(int left)
    {
        int stray = 0;
        Span<int> ends = stackalloc int[Grid.Points];
        for (int f = 0; f < BoardRules.Families; f++)
        {
            SegmentSet lines = forest.Alive(f);
            for (int s = lines.Next(0); s >= 0; s = lines.Next(s + 1))
            {
                stray += cleanUp[s];
                ends[Segments.A(s)]++;
                ends[Segments.B(s)]++;
            }
        }
        if (stray == 0 && Won()) return true;
        if (left == 0 || stray > left) return false;
        int debt = 0;
        for (int p = 0; p < Grid.Points; p++) debt += (Math.Max(0, endsNeeded[p] - ends[p]) + 1) / 2;
        if (debt > left) return false;
        ulong extra = rule switch
        {
            Rule.AnyOrder => forest.Made,
            Rule.NoRebend => forest.Made, // which starting lines are still unbent
            _ => 0,
        };
        var key = (forest.Alive(0), forest.Alive(1), extra, left);
        if (failed.Contains(key)) return false;
        if (++states > budget) { gaveUp = true; return false; }
        for (int f = 0; f < families; f++)
        {
            if ((rule == Rule.FirstOnly && f != 0) || (rule == Rule.SecondOnly && f != 1)) continue;
            SegmentSet lines = forest.Alive(f);
            SegmentSet bent = rule == Rule.NoRebend ? forest.Bent(f) : default;
            SegmentSet startLines = f == 0 ? first : second;
            for (int seg = lines.Next(0); seg >= 0; seg = lines.Next(seg + 1))
            {
                if (rule == Rule.NoRebend && (!startLines.Contains(seg) || bent.Contains(seg))) continue;
                SegmentSet others = lines;
                others.Remove(seg);
                int a = Segments.A(seg), b = Segments.B(seg);
                for (int targets = figurePoints & ~Segments.EndBits(seg); targets != 0; targets &= targets - 1)
                {
                    int t = BitOperations.TrailingZeroCount(targets);
                    int legA = Segments.Of(a, t), legB = Segments.Of(b, t);
                    if (stray - cleanUp[seg] + cleanUp[legA] + cleanUp[legB] > left - 1) continue;
                    // legs never bent again must lie on the figure
                    if (rule == Rule.NoRebend && (cleanUp[legA] != 0 || cleanUp[legB] != 0)) continue;
                    if (rule == Rule.NoFold && LevelIdeas.IsFold(a, b, t)) continue;
                    if (!BoardRules.LegsClear(others, a, b, t)) continue;
                    if (rule == Rule.AnyOrder && !forest.ClearOfOthers(f, seg, t)) continue;
                    forest.Apply(f, seg, t);
                    bool won = Search(left - 1);
                    forest.Pop();
                    if (won) return true;
                    if (gaveUp) return false;
                }
            }
        }
        failed.Add(key);
        return false;
    }

    bool Won()
    {
        Span<SegmentSet> state = stackalloc SegmentSet[2] { forest.Alive(0), forest.Alive(1) };
        return BoardRules.IsWonState(state, goal);
    }
}
