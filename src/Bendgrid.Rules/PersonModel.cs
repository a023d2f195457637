using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bendgrid.Rules;

/// <summary>How the person model fares on one level.</summary>
public sealed class PersonPlay
{
    /// <summary>The share of first tries that end in a win (ties between equally obvious bends drawn evenly).</summary>
    public double FirstTryWins;
    /// <summary>Bends made before the first win, the bends of the tries given up included; infinity when no try of the model can win.</summary>
    public double ExpectedBends = double.PositiveInfinity;
    /// <summary>How far the view had to widen before a try could win: 0 when the obvious play can, -1 when none can.</summary>
    public int Widening = -1;
    /// <summary>The search ran over its budget of states; what it found up to then is reported.</summary>
    public bool GaveUp;
    /// <summary>Boards whose bends the model weighed, over every view it tried (the budget counts these).</summary>
    public long States;

    /// <summary>The obvious play loses every first try: the level needs thought.</summary>
    public bool DefeatsFirstTry => FirstTryWins <= 0;
}

/// <summary>
/// A model of how a person solves a level, beside the exact solver. The person counts the corners of the
/// goal that no line ends at yet and, among the legal bends onto points of the goal (never a line through
/// its own middle), scores each: two for a target that is a missing corner, one for each leg that lands
/// on the goal, one for the line nearest that target. A bend that wins at once is taken; else one after
/// which a single bend wins (two bends ahead); else the best scored, ties evenly. A try is given up on a
/// dead end: nothing left in view, the bends made past par + 1, or more corners missing than bends
/// left to that. After a try that can never win, the person looks wider: each restart takes in
/// bends scored one lower than the best. It does not remember boards across tries, plan three or more bends
/// ahead, or use undo within a try.
/// The tries are weighed exactly, board by board, over one table of boards by content per view: a board's
/// legal targets are masks (<see cref="BendMasks"/>), its scores bit slices, and the boards of a try's last
/// bend, or whose picked bends all leave a one-bend win, are worked out on the spot without being kept.
/// </summary>
public sealed class PersonModel
{
    /// <summary>Bends past par a try goes on before it is given up: one, while two stars are still to be had.</summary>
    public const int Slack = 1;
    /// <summary>The highest score a bend can have, so the widest view takes in every sensible bend.</summary>
    public const int MaxScore = 5;
    /// <summary>Boards a play keeps the outcome of at most (about 80 bytes each); past them it lets all go and
    /// works out again what it meets, so a large play's memory stays bounded.</summary>
    public const long MaxKept = 1 << 22;
    /// <summary>Boards a play may weigh before it gives up (<see cref="PersonPlay.GaveUp"/>).</summary>
    public const long DefaultBudget = 4_000_000;

    // squared distance from each segment to each grid point, as Grid.DistanceSquared gives it
    static readonly double[] distance = Distances();

    readonly int families, figurePoints, requiredEnds, par, limit;
    readonly SegmentSet goal, offGoal;
    // per point p, the targets t whose leg p–t lies wholly on the goal
    readonly int[] onGoalFrom = new int[Grid.Points];
    readonly long budget;
    long states;
    bool gaveUp;
    int view;
    // the boards weighed, a table per number of bends made; how many are kept, and how often all were let go
    Boards?[] tables = new Boards?[8];
    long kept, maxKept;
    int forgotten;
    // per number of bends made: the board's lines, the bends picked on it and its lines' targets, so a
    // deeper board keeps its parent's; and the lines of a board one bend further, for a look ahead
    ushort[][] boardLines = new ushort[8][];
    Move[][] moves = new Move[8][];
    Line[][] lineBuffers = new Line[8][];
    ushort[] ahead = new ushort[64];

    /// <summary>
    /// A board: its lines' segment indices, the first family's in order and then the second's, with what
    /// the model keeps up to date bend by bend: the hash, the points some line ends at, and the lines off
    /// the goal (how many, and the exclusive or of their indices, the second family's counted from
    /// <see cref="Segments.Count"/>, which names the one when there is one).
    /// </summary>
    ref struct Board
    {
        public Span<ushort> Lines;
        public int First;
        public ulong Hash;
        public int Ends, Stray, StrayXor;

        public readonly ReadOnlySpan<ushort> Family(int f) => f == 0 ? Lines[..First] : Lines[First..];
    }

    /// <summary>The chance a try from here wins, and the bends it makes weighted by winning and by losing.</summary>
    readonly record struct Outcome(double Win, double WinBends, double LoseBends);

    struct Move
    {
        public int Family, Seg, Target, LegA, LegB;
    }

    /// <summary>A line of the board with its legal targets, and which of them the person would pick.</summary>
    struct Line
    {
        public int Family, Seg, Legal, Picked, InView;
        // the legal targets before any are ruled out for a corner
        public int Raw;
        // the score of each target as bit slices
        public int Ones, Twos, Fours;
    }

    /// <summary>What the bends picked on a board are.</summary>
    enum Picked { Plain, Winning, WinningNext }

    PersonModel(in SegmentSet goal, int families, int par, long budget)
    {
        this.goal = goal;
        this.families = families;
        this.budget = budget;
        this.par = par;
        limit = par + Slack;
        for (int s = goal.Next(0); s >= 0; s = goal.Next(s + 1)) figurePoints |= Segments.PointBits(s);
        requiredEnds = RequiredEnds(goal);
        for (int s = 0; s < Segments.Count; s++)
            if (Segments.Steps(s).CountExcept(goal) > 0) offGoal.Add(s);
            else
            {
                onGoalFrom[Segments.A(s)] |= 1 << Segments.B(s);
                onGoalFrom[Segments.B(s)] |= 1 << Segments.A(s);
            }
    }

    static double[] Distances()
    {
        var d = new double[Segments.Count * Grid.Points];
        for (int s = 0; s < Segments.Count; s++)
            for (int t = 0; t < Grid.Points; t++) d[s * Grid.Points + t] = Grid.DistanceSquared(Segments.A(s), Segments.B(s), Grid.Col(t), Grid.Row(t));
        return d;
    }

    /// <summary>Plays a level; <paramref name="par"/> is the fewest bends that win (the HUD shows it).</summary>
    /// <param name="maxStates">boards it may weigh before it gives up</param>
    /// <param name="maxKept">boards whose outcome it keeps at most (<see cref="MaxKept"/>)</param>
    public static PersonPlay Play(LevelModule level, int par, long maxStates = DefaultBudget, long maxKept = MaxKept)
    {
        var rules = new BoardRules();
        rules.Load(level);
        int families = level.init_line_2 is { Count: > 0 } ? 2 : 1;
        return Play(rules.GoalSteps, rules.Lines(0), rules.Lines(1), families, par, maxStates, maxKept);
    }

    public static PersonPlay Play(in SegmentSet goalSteps, in SegmentSet first, in SegmentSet second, int families, int par, long maxStates = DefaultBudget,
        long maxKept = MaxKept)
    {
        var result = new PersonPlay();
        if (goalSteps.IsEmpty || par < 0) return result;
        var model = new PersonModel(goalSteps, families, par, maxStates) { maxKept = Math.Clamp(maxKept, 1, Boards.MaxEntries) };
        double spent = 0;
        for (int v = 0; v <= MaxScore; v++)
        {
            // a view's tries are its own: what a board led to under a narrower view says nothing under this one
            model.view = v;
            model.Forget();
            Outcome o = model.Try(model.Start(first, second), 0);
            if (model.gaveUp) { result.GaveUp = true; break; }
            if (v == 0) result.FirstTryWins = o.Win;
            if (o.Win > 0)
            {
                // tries of this view repeat until one wins: the bends of one try over its chance
                result.ExpectedBends = spent + (o.WinBends + o.LoseBends) / o.Win;
                result.Widening = v;
                break;
            }
            spent += o.LoseBends;
        }
        result.States = model.states;
        foreach (Boards? t in model.tables) t?.Release();
        return result;
    }

    /// <summary>
    /// Points where some line must end: a point of the figure with a unit step leaving it whose straight
    /// continuation through the point is not part of the figure (a corner, a free end, the foot of a T).
    /// </summary>
    public static int RequiredEnds(in SegmentSet goal)
    {
        int req = 0;
        for (int s = goal.Next(0); s >= 0; s = goal.Next(s + 1))
        {
            int p = Segments.A(s), q = Segments.B(s);
            if (!Solver.Continues(goal, q, p)) req |= 1 << p;
            if (!Solver.Continues(goal, p, q)) req |= 1 << q;
        }
        return req;
    }

    /// <summary>Lets every board kept go.</summary>
    void Forget()
    {
        foreach (Boards? t in tables) t?.Clear();
        kept = 0;
        forgotten++;
    }

    /// <summary>The buffer of lines for boards <paramref name="made"/> bends in, with room for them all.</summary>
    Span<ushort> LinesAt(int made, int count)
    {
        if (made >= boardLines.Length)
        {
            int size = Math.Max(made + 1, 2 * boardLines.Length);
            Array.Resize(ref boardLines, size);
            Array.Resize(ref moves, size);
            Array.Resize(ref lineBuffers, size);
            Array.Resize(ref tables, size);
        }
        ushort[] b = boardLines[made];
        if (b == null || b.Length < count) b = boardLines[made] = new ushort[Math.Max(16, 2 * count)];
        return b.AsSpan(0, count);
    }

    Board Start(in SegmentSet a, in SegmentSet b)
    {
        var n = new Board { Lines = LinesAt(0, a.Count + b.Count), First = a.Count };
        int k = 0;
        for (int f = 0; f < BoardRules.Families; f++)
        {
            SegmentSet lines = f == 0 ? a : b;
            for (int s = lines.Next(0); s >= 0; s = lines.Next(s + 1))
            {
                n.Lines[k++] = (ushort)s;
                n.Hash ^= BoardTable.Key(f, s);
                n.Ends |= Segments.EndBits(s);
                if (offGoal.Contains(s)) { n.Stray++; n.StrayXor ^= f * Segments.Count + s; }
            }
        }
        return n;
    }

    /// <summary>A win leaves no line off the goal and no corner without an end, so only such a board is compared step by step.</summary>
    bool Won(in Board n)
    {
        if (n.Stray != 0 || (requiredEnds & ~n.Ends) != 0) return false;
        SegmentSet drawn = default;
        foreach (ushort s in n.Lines) drawn.UnionWith(Segments.Steps(s));
        return drawn == goal;
    }

    /// <summary>The board after line <paramref name="seg"/> of family <paramref name="f"/> is bent through
    /// <paramref name="t"/>, its lines written into <paramref name="into"/>.</summary>
    Board After(in Board n, int f, int seg, int t, int legA, int legB, Span<ushort> into)
    {
        Board c = n;
        into = into[..(n.Lines.Length + 1)];
        c.Lines = into;
        int lo = f == 0 ? 0 : n.First, hi = f == 0 ? n.First : n.Lines.Length;
        n.Lines[..lo].CopyTo(into);
        int k = lo, low = Math.Min(legA, legB), high = Math.Max(legA, legB);
        // the family's lines in order, the line bent left out and its legs put in their places
        for (int i = lo; i < hi; i++)
        {
            int s = n.Lines[i];
            if (s == seg) continue;
            if (low < s) { into[k++] = (ushort)low; low = high; high = int.MaxValue; }
            if (low < s) { into[k++] = (ushort)low; low = int.MaxValue; }
            into[k++] = (ushort)s;
        }
        if (low != int.MaxValue) into[k++] = (ushort)low;
        if (high != int.MaxValue) into[k++] = (ushort)high;
        n.Lines[hi..].CopyTo(into[k..]);
        if (f == 0) c.First++;
        c.Hash ^= BoardTable.Key(f, seg) ^ BoardTable.Key(f, legA) ^ BoardTable.Key(f, legB);
        c.Ends |= 1 << t;
        int offset = f * Segments.Count;
        if (offGoal.Contains(seg)) { c.Stray--; c.StrayXor ^= offset + seg; }
        if (offGoal.Contains(legA)) { c.Stray++; c.StrayXor ^= offset + legA; }
        if (offGoal.Contains(legB)) { c.Stray++; c.StrayXor ^= offset + legB; }
        return c;
    }

    /// <summary>
    /// A try from this board, <paramref name="made"/> bends into it. The boards of the last bend a try may
    /// make are worked out on the spot (a win, else a bend made and the try given up), and so are the boards
    /// after bends picked because they win or leave a one-bend win: none of these is kept or counted against
    /// the budget, so a play weighs a part of the boards a plain search of every try would.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Outcome Try(in Board n, int made)
    {
        if (Won(n)) return new Outcome(1, 0, 0);
        int missingBits = requiredEnds & ~n.Ends;
        if (made >= limit || BitOperations.PopCount((uint)missingBits) > limit - made) return default;
        if (made == limit - 1)
        {
            if (WinsInOne(n)) return new Outcome(1, 1, 0);
            // with a corner missing only bends that make it are weighed; one is made, and the try is given up
            return AnyBend(n, missingBits != 0 ? missingBits : -1) ? new Outcome(0, 0, 1) : default;
        }
        // past the boards a play may keep, all are let go and worked out again when met
        if (kept >= maxKept) Forget();
        Boards table = tables[made] ??= new Boards(n.Lines.Length);
        int entry = table.Find(n.Lines, n.First, n.Hash, out bool fresh);
        if (!fresh && table.TryRecall(entry, out Outcome known)) return known;
        if (fresh) kept++;
        int generation = forgotten;
        if (gaveUp || ++states > budget)
        {
            gaveUp = true;
            return default;
        }
        int count = Choose(n, made, out Picked picked);
        Outcome result;
        if (count == 0) result = default;
        // each bend picked wins at once: a try of one bend, always won; or each leaves one that does: two bends
        // (what the sums below give, to the bit)
        else if (picked == Picked.Winning) result = new Outcome(1, 1, 0);
        else if (picked == Picked.WinningNext) result = new Outcome(1, 2, 0);
        else
        {
            Move[] chosen = moves[made];
            Span<ushort> next = LinesAt(made + 1, n.Lines.Length + 1);
            double win = 0, winBends = 0, loseBends = 0;
            // no bend here wins, so one that leaves too few bends for the corners missing ends its try at once;
            // before the last bend none picked leaves a one-bend win either (the look ahead found none), so the
            // last bend is made if one is left, and the try given up
            int left = limit - made - 1;
            for (int i = 0; i < count; i++)
            {
                ref Move m = ref chosen[i];
                int missingAfter = missingBits & ~(1 << m.Target);
                Outcome o = BitOperations.PopCount((uint)missingAfter) > left ? default
                    : left > 1 ? Try(After(n, m.Family, m.Seg, m.Target, m.LegA, m.LegB, next), made + 1)
                    : BendLeft(n, made, m, missingAfter != 0 ? missingAfter : -1, next) ? new Outcome(0, 0, 1) : default;
                win += o.Win;
                winBends += o.WinBends + o.Win;
                loseBends += o.LoseBends + (1 - o.Win);
            }
            result = new Outcome(win / count, winBends / count, loseBends / count);
        }
        if (generation == forgotten) table.Remember(entry, result);
        return result;
    }

    /// <summary>
    /// The bends the person picks between on this board, each as likely as the others, into the buffer of
    /// <paramref name="made"/> bends in the order of lines and targets; their count. The candidates are the
    /// legal bends onto a point of the figure other than the line's own points.
    /// </summary>
    int Choose(in Board n, int made, out Picked picked)
    {
        picked = Picked.Plain;
        int lineCount = n.Lines.Length;
        Line[] lines = lineBuffers[made];
        if (lines == null || lines.Length < lineCount) lines = lineBuffers[made] = new Line[Math.Max(16, 2 * lineCount)];
        if (ahead.Length < lineCount + 1) ahead = new ushort[2 * lineCount + 2];
        int missingBits = requiredEnds & ~n.Ends, missing = BitOperations.PopCount((uint)missingBits);
        // a bend adds one end at most and replaces one line: a win needs all others on the goal already, and
        // its target is the missing corner if there is one
        bool canWin = missing <= 1 && n.Stray <= 1;
        int winTargets = missing == 0 ? -1 : missingBits;
        int count = 0, moveCount = 0;
        bool wins = false;
        Span<int> once = stackalloc int[BendMasks.Row], twice = stackalloc int[BendMasks.Row];
        for (int f = 0; f < families; f++)
        {
            ReadOnlySpan<ushort> family = n.Family(f);
            BendMasks.Crossed(family, once, twice);
            for (int i = 0; i < family.Length; i++)
            {
                int seg = family[i];
                ref Line l = ref lines[count++];
                l.Family = f;
                l.Seg = seg;
                l.Legal = l.Raw = figurePoints & ~Segments.PointBits(seg) & ~BendMasks.BlockedAmong(seg, once, twice);
                l.Picked = 0;
                moveCount += BitOperations.PopCount((uint)l.Legal);
                if (!canWin || (n.Stray != 0 && f * Segments.Count + seg != n.StrayXor)) continue;
                int p = Segments.A(seg), q = Segments.B(seg);
                for (int c = l.Legal & onGoalFrom[p] & onGoalFrom[q] & winTargets; c != 0; c &= c - 1)
                {
                    int t = BitOperations.TrailingZeroCount(c);
                    if (Won(After(n, f, seg, t, BendMasks.Pair(p, t), BendMasks.Pair(q, t), ahead))) l.Picked |= 1 << t;
                }
                wins |= l.Picked != 0;
            }
        }
        if (wins)
        {
            picked = Picked.Winning;
            return Emit(lines, count, made, moveCount);
        }
        if (moveCount == 0) return 0;
        // with no bend to spare every bend must make a corner: the count says so
        int allowed = missing > 0 && missing >= par - made ? missingBits : -1;
        // scores as bit slices per line (ones, twos, fours): two for a missing corner, one for each leg on
        // the goal, one for the line nearest the target. First without the nearest line: that adds one at
        // most, so only bends within view + 1 of the best so far need to know it.
        int top = -1;
        for (int i = 0; i < count; i++)
        {
            ref Line l = ref lines[i];
            l.Legal &= allowed;
            int legP = onGoalFrom[Segments.A(l.Seg)], legQ = onGoalFrom[Segments.B(l.Seg)];
            l.Ones = legP ^ legQ;
            l.Twos = (legP & legQ) ^ missingBits;
            l.Fours = legP & legQ & missingBits;
            for (int k = MaxScore - 1; k > top; k--)
                if ((AtLeast(k, l.Ones, l.Twos, l.Fours) & l.Legal) != 0) { top = k; break; }
        }
        if (top < 0) return 0;
        int asked = 0;
        for (int i = 0; i < count; i++) asked |= lines[i].Legal & AtLeast(top - view - 1, lines[i].Ones, lines[i].Twos, lines[i].Fours);
        // the nearest line to each target asked about, over every legal bend onto it
        Span<double> nearest = stackalloc double[Grid.Points];
        nearest.Fill(double.PositiveInfinity);
        for (int i = 0; i < count; i++)
        {
            int row = lines[i].Seg * Grid.Points;
            for (int c = lines[i].Legal & asked; c != 0; c &= c - 1)
            {
                int t = BitOperations.TrailingZeroCount(c);
                if (distance[row + t] < nearest[t]) nearest[t] = distance[row + t];
            }
        }
        int best = top;
        for (int i = 0; i < count; i++)
        {
            ref Line l = ref lines[i];
            int row = l.Seg * Grid.Points, near = 0;
            for (int c = l.Legal & asked & AtLeast(top - view - 1, l.Ones, l.Twos, l.Fours); c != 0; c &= c - 1)
            {
                int t = BitOperations.TrailingZeroCount(c);
                if (distance[row + t] == nearest[t]) near |= 1 << t;
            }
            // the nearest line's one added to the slices
            int carry = l.Ones & near;
            l.Ones ^= near;
            int carry2 = l.Twos & carry;
            l.Twos ^= carry;
            l.Fours |= carry2;
            if (best == top && (AtLeast(top + 1, l.Ones, l.Twos, l.Fours) & l.Legal) != 0) best = top + 1;
        }
        for (int i = 0; i < count; i++) lines[i].Picked = lines[i].Legal & AtLeast(best - view, lines[i].Ones, lines[i].Twos, lines[i].Fours);
        if (made + 2 > limit) return Emit(lines, count, made, moveCount);
        // two bends ahead: the bends in view after which a single bend wins, if any
        bool two = false;
        for (int i = 0; i < count; i++)
        {
            ref Line l = ref lines[i];
            l.InView = l.Picked;
            int seg = l.Seg, p = Segments.A(seg), q = Segments.B(seg), found = 0;
            int strayBefore = n.Stray - (offGoal.Contains(seg) ? 1 : 0);
            for (int c = l.Picked; c != 0; c &= c - 1)
            {
                int t = BitOperations.TrailingZeroCount(c);
                int legA = BendMasks.Pair(p, t), legB = BendMasks.Pair(q, t);
                // a single bend wins only with one corner missing at most and one line off the goal
                if (BitOperations.PopCount((uint)(missingBits & ~(1 << t))) > 1) continue;
                if (strayBefore + (offGoal.Contains(legA) ? 1 : 0) + (offGoal.Contains(legB) ? 1 : 0) > 1) continue;
                if (WinsInOne(After(n, l.Family, seg, t, legA, legB, ahead))) found |= 1 << t;
            }
            l.Picked = found;
            two |= found != 0;
        }
        if (two) picked = Picked.WinningNext;
        else
            for (int i = 0; i < count; i++) lines[i].Picked = lines[i].InView;
        return Emit(lines, count, made, moveCount);
    }

    /// <summary>The targets whose score, given as bit slices, is at least <paramref name="k"/> (0 to 5).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int AtLeast(int k, int ones, int twos, int fours) =>
        k <= 0 ? -1 : k == 1 ? ones | twos | fours : k == 2 ? twos | fours : k == 3 ? fours | (twos & ones) : k == 4 ? fours : k == 5 ? fours & ones : 0;

    /// <summary>The picked targets of the lines as moves, in order, into the buffer of <paramref name="made"/> bends; their count.</summary>
    int Emit(Line[] lines, int count, int made, int room)
    {
        Move[] into = moves[made];
        if (into == null || into.Length < room) into = moves[made] = new Move[Math.Max(64, 2 * room)];
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref Line l = ref lines[i];
            int p = Segments.A(l.Seg), q = Segments.B(l.Seg);
            for (int c = l.Picked; c != 0; c &= c - 1)
            {
                int t = BitOperations.TrailingZeroCount(c);
                into[n++] = new Move { Family = l.Family, Seg = l.Seg, Target = t, LegA = BendMasks.Pair(p, t), LegB = BendMasks.Pair(q, t) };
            }
        }
        return n;
    }

    /// <summary>Some legal bend wins on this board (whose lines may be the look-ahead buffer: a win is looked for without a board of its own).</summary>
    bool WinsInOne(in Board n)
    {
        int missingBits = requiredEnds & ~n.Ends;
        // a bend adds one end at most, and replaces one line: the others must lie on the goal already
        if (BitOperations.PopCount((uint)missingBits) > 1 || n.Stray > 1) return false;
        for (int f = 0; f < families; f++)
        {
            ReadOnlySpan<ushort> family = n.Family(f);
            int from = f == 0 ? 0 : n.First;
            for (int i = 0; i < family.Length; i++)
            {
                int seg = family[i];
                // the line off the goal is the one to bend, a missing corner the one target, and both legs land on the goal
                if (n.Stray == 1 && f * Segments.Count + seg != n.StrayXor) continue;
                int p = Segments.A(seg), q = Segments.B(seg);
                int targets = figurePoints & ~Segments.PointBits(seg) & onGoalFrom[p] & onGoalFrom[q];
                if (missingBits != 0) targets &= missingBits;
                if (targets == 0) continue;
                targets &= ~BendMasks.Blocked(seg, family);
                if (targets == 0) continue;
                // the steps the other lines draw, then with the legs of each target
                SegmentSet others = default;
                for (int j = 0; j < n.Lines.Length; j++)
                    if (j != from + i) others.UnionWith(Segments.Steps(n.Lines[j]));
                for (; targets != 0; targets &= targets - 1)
                {
                    int t = BitOperations.TrailingZeroCount(targets);
                    SegmentSet drawn = others;
                    drawn.UnionWith(Segments.Steps(BendMasks.Pair(p, t)));
                    drawn.UnionWith(Segments.Steps(BendMasks.Pair(q, t)));
                    if (drawn == goal) return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Some legal bend onto a point of the figure among <paramref name="allowed"/> is left after move
    /// <paramref name="m"/> on this board, <paramref name="made"/> bends in, whose lines' targets are still in
    /// their buffer: usually another line's target that the new legs do not block says so (taking a line
    /// away blocks nothing), else the board after is looked at.
    /// </summary>
    bool BendLeft(in Board n, int made, in Move m, int allowed, Span<ushort> into)
    {
        Line[] lines = lineBuffers[made];
        // the lines Choose listed: those of the families that bend
        int count = families == 2 ? n.Lines.Length : n.First;
        for (int i = 0; i < count; i++)
        {
            ref Line l = ref lines[i];
            if (l.Seg == m.Seg && l.Family == m.Family) continue;
            int targets = l.Raw & allowed;
            if (targets != 0 && l.Family == m.Family) targets &= ~BendMasks.BlockedBy(l.Seg, m.LegA) & ~BendMasks.BlockedBy(l.Seg, m.LegB);
            if (targets != 0) return true;
        }
        return AnyBend(After(n, m.Family, m.Seg, m.Target, m.LegA, m.LegB, into), allowed);
    }

    /// <summary>Some legal bend onto a point of the figure among <paramref name="allowed"/> (bits of points) is left on this board.</summary>
    bool AnyBend(in Board n, int allowed)
    {
        for (int f = 0; f < families; f++)
        {
            ReadOnlySpan<ushort> family = n.Family(f);
            foreach (int seg in family)
            {
                int targets = figurePoints & allowed & ~Segments.PointBits(seg);
                if (targets != 0 && (targets & ~BendMasks.Blocked(seg, family)) != 0) return true;
            }
        }
        return false;
    }

    /// <summary>The bends the person picks between on the level's first board, before any restart widens the view.</summary>
    public static List<FamilyBend> ObviousFirstMoves(LevelModule level, int par)
    {
        var rules = new BoardRules();
        rules.Load(level);
        var model = new PersonModel(rules.GoalSteps, level.init_line_2 is { Count: > 0 } ? 2 : 1, par, long.MaxValue);
        int count = model.Choose(model.Start(rules.Lines(0), rules.Lines(1)), 0, out _);
        var first = new List<FamilyBend>(count);
        for (int i = 0; i < count; i++)
        {
            Move m = model.moves[0][i];
            first.Add(new FamilyBend(m.Family, new Bend(Segments.A(m.Seg), Segments.B(m.Seg), m.Target)));
        }
        return first;
    }

    /// <summary>
    /// The boards a view's tries have weighed after one number of bends, by content, each with the outcome
    /// of a try from it. Every bend adds one line, so these boards all have as many lines, and a board is
    /// kept as the count of its first family's lines and its lines' indices in order: a key of fixed length,
    /// a third of the two sets' size, beside its outcome in one run of words. Open
    /// addressing on the hash kept up to date bend by bend, each slot holding the hash's top bits beside the
    /// entry's number, so a probe reads no entry but its own; entries live in chunks that double, so the
    /// table grows without copying them.
    /// </summary>
    sealed class Boards
    {
        const int FirstBits = 8, First = 1 << FirstBits;
        const int IndexBits = 26;
        /// <summary>Entries a table can number: a slot keeps the entry's number plus one in its low bits.</summary>
        public const int MaxEntries = (1 << IndexBits) - 2;
        const ulong IndexMask = (1UL << IndexBits) - 1;

        readonly int keyWords, stride;
        // chunks and slots come from the shared pool and go back to it when the play ends, so plays one
        // after another reuse the same memory rather than leave it to the collector
        readonly List<ulong[]> chunks = new();
        int count, sizeBits = FirstBits + 1;
        ulong[] slots = Rented(2 * First);

        public Boards(int lines)
        {
            keyWords = (lines + 1 + 3) / 4;
            stride = 3 + keyWords;
        }

        static ulong[] Rented(int length)
        {
            ulong[] a = ArrayPool<ulong>.Shared.Rent(length);
            Array.Clear(a, 0, length);
            return a;
        }

        public void Clear()
        {
            Array.Clear(slots, 0, 1 << sizeBits);
            count = 0;
        }

        /// <summary>Hands the memory back to the pool; the table is not used after.</summary>
        public void Release()
        {
            foreach (ulong[] c in chunks) ArrayPool<ulong>.Shared.Return(c);
            chunks.Clear();
            ArrayPool<ulong>.Shared.Return(slots);
            slots = [];
        }

        /// <summary>The words of an entry: its outcome, then its key.</summary>
        Span<ulong> Words(int entry)
        {
            int k = BitOperations.Log2((uint)(entry >> FirstBits) + 1);
            int at = entry - ((First << k) - First);
            return chunks[k].AsSpan(at * stride, stride);
        }

        /// <summary>
        /// The entry of the board with these lines, the first <paramref name="first"/> of them of the first
        /// family; made on first sight with no outcome (<paramref name="made"/>).
        /// </summary>
        public int Find(ReadOnlySpan<ushort> lines, int first, ulong hash, out bool made)
        {
            int mask = (1 << sizeBits) - 1;
            for (int i = (int)(hash >> (64 - sizeBits)); ; i = (i + 1) & mask)
            {
                ulong slot = slots[i];
                if (slot == 0)
                {
                    int e = count++;
                    if (e >= (First << chunks.Count) - First) chunks.Add(ArrayPool<ulong>.Shared.Rent((First << chunks.Count) * stride));
                    Span<ulong> words = Words(e);
                    words[0] = BitConverter.DoubleToUInt64Bits(double.NaN);
                    Span<ushort> key = MemoryMarshal.Cast<ulong, ushort>(words[3..]);
                    key[0] = (ushort)first;
                    lines.CopyTo(key[1..]);
                    slots[i] = (hash & ~IndexMask) | (uint)(e + 1);
                    if (count * 2 > 1 << sizeBits) Grow();
                    made = true;
                    return e;
                }
                if (((slot ^ hash) & ~IndexMask) == 0)
                {
                    int e = (int)(slot & IndexMask) - 1;
                    ReadOnlySpan<ushort> key = MemoryMarshal.Cast<ulong, ushort>(Words(e)[3..]);
                    if (key[0] == first && key.Slice(1, lines.Length).SequenceEqual(lines))
                    {
                        made = false;
                        return e;
                    }
                }
            }
        }

        void Grow()
        {
            ulong[] old = slots;
            int oldLength = 1 << sizeBits;
            sizeBits++;
            slots = Rented(1 << sizeBits);
            int mask = (1 << sizeBits) - 1;
            foreach (ulong slot in old.AsSpan(0, oldLength))
            {
                if (slot == 0) continue;
                // the slot keeps the hash's top bits, which say where it goes
                int i = (int)(slot >> (64 - sizeBits));
                while (slots[i] != 0) i = (i + 1) & mask;
                slots[i] = slot;
            }
            ArrayPool<ulong>.Shared.Return(old);
        }

        public bool TryRecall(int entry, out Outcome outcome)
        {
            Span<ulong> w = Words(entry);
            outcome = new Outcome(BitConverter.UInt64BitsToDouble(w[0]), BitConverter.UInt64BitsToDouble(w[1]), BitConverter.UInt64BitsToDouble(w[2]));
            return !double.IsNaN(outcome.Win);
        }

        public void Remember(int entry, Outcome outcome)
        {
            Span<ulong> w = Words(entry);
            w[0] = BitConverter.DoubleToUInt64Bits(outcome.Win);
            w[1] = BitConverter.DoubleToUInt64Bits(outcome.WinBends);
            w[2] = BitConverter.DoubleToUInt64Bits(outcome.LoseBends);
        }
    }
}
