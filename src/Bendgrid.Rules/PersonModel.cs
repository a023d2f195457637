using System.Numerics;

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

    /// <summary>The obvious play loses every first try: the level needs thought.</summary>
    public bool DefeatsFirstTry => FirstTryWins <= 0;
}

/// <summary>
/// A model of how a person solves a level, beside the exact solver. The person counts the corners of the
/// goal that no line ends at yet and, among the legal bends onto points of the goal (never a line through
/// its own middle), scores each: a point for a target that is a missing corner, one for each leg that lands
/// on the goal, one for the line nearest that target. A bend that wins at once is taken; else one after
/// which a single bend wins (two bends ahead); else the best scored, ties evenly. A try is given up on a
/// dead end: nothing left in view, the bends made past par + 1, or more corners missing than bends
/// left to that. After a try that can never win, the person looks wider: each restart takes in
/// bends scored one lower than the best. It does not remember boards across tries, plan three or more bends
/// ahead, or use undo within a try.
/// </summary>
public sealed class PersonModel
{
    /// <summary>Bends past par a try goes on before it is given up: one, while two stars are still to be had.</summary>
    public const int Slack = 1;
    /// <summary>The highest score a bend can have, so the widest view takes in every sensible bend.</summary>
    public const int MaxScore = 5;

    readonly int families, figurePoints, requiredEnds, par, limit;
    readonly SegmentSet goal;
    readonly long budget;
    long states;
    bool gaveUp;
    int view;
    readonly Dictionary<Key, Outcome> memo = new();
    readonly Dictionary<(SegmentSet, SegmentSet), bool> winsInOne = new();

    readonly record struct Key(SegmentSet A, SegmentSet B, int Made, int View);

    /// <summary>The chance a try from here wins, and the bends it makes weighted by winning and by losing.</summary>
    readonly record struct Outcome(double Win, double WinBends, double LoseBends);

    readonly record struct Move(int Family, SegmentSet Next, int Score, bool Wins, bool Corner = false);

    PersonModel(in SegmentSet goal, int families, int par, long budget)
    {
        this.goal = goal;
        this.families = families;
        this.budget = budget;
        this.par = par;
        limit = par + Slack;
        for (int s = goal.Next(0); s >= 0; s = goal.Next(s + 1)) figurePoints |= Segments.PointBits(s);
        requiredEnds = RequiredEnds(goal);
    }

    /// <summary>Plays a level; <paramref name="par"/> is the fewest bends that win (the HUD shows it).</summary>
    public static PersonPlay Play(LevelModule level, int par, long maxStates = 60_000)
    {
        var rules = new BoardRules();
        rules.Load(level);
        int families = level.init_line_2 is { Count: > 0 } ? 2 : 1;
        return Play(rules.GoalSteps, rules.Lines(0), rules.Lines(1), families, par, maxStates);
    }

    public static PersonPlay Play(in SegmentSet goalSteps, in SegmentSet first, in SegmentSet second, int families, int par, long maxStates = 60_000)
    {
        var result = new PersonPlay();
        if (goalSteps.IsEmpty || par < 0) return result;
        var model = new PersonModel(goalSteps, families, par, maxStates);
        double spent = 0;
        for (int v = 0; v <= MaxScore; v++)
        {
            model.view = v;
            Outcome o = model.Try(first, second, 0);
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
            if (!Continues(goal, q, p)) req |= 1 << p;
            if (!Continues(goal, p, q)) req |= 1 << q;
        }
        return req;
    }

    static bool Continues(in SegmentSet goal, int q, int p)
    {
        int c = 2 * Grid.Col(p) - Grid.Col(q), r = 2 * Grid.Row(p) - Grid.Row(q);
        if (c < 0 || c >= Grid.Side || r < 0 || r >= Grid.Side) return false;
        return goal.Contains(Segments.Of(p, r * Grid.Side + c));
    }

    bool Won(in SegmentSet a, in SegmentSet b)
    {
        Span<SegmentSet> state = stackalloc SegmentSet[2] { a, b };
        return BoardRules.IsWonState(state, goal);
    }

    int MissingCorners(in SegmentSet a, in SegmentSet b)
    {
        int endsMade = 0;
        for (int s = a.Next(0); s >= 0; s = a.Next(s + 1)) endsMade |= Segments.EndBits(s);
        for (int s = b.Next(0); s >= 0; s = b.Next(s + 1)) endsMade |= Segments.EndBits(s);
        return BitOperations.PopCount((uint)(requiredEnds & ~endsMade));
    }

    Outcome Try(in SegmentSet a, in SegmentSet b, int made)
    {
        if (Won(a, b)) return new Outcome(1, 0, 0);
        if (made >= limit || MissingCorners(a, b) > limit - made) return default;
        var key = new Key(a, b, made, view);
        if (memo.TryGetValue(key, out Outcome known)) return known;
        if (gaveUp || ++states > budget)
        {
            gaveUp = true;
            return default;
        }
        List<Move> chosen = Choose(a, b, made);
        double win = 0, winBends = 0, loseBends = 0;
        foreach (Move m in chosen)
        {
            Outcome o = m.Family == 0 ? Try(m.Next, b, made + 1) : Try(a, m.Next, made + 1);
            win += o.Win;
            winBends += o.WinBends + o.Win;
            loseBends += o.LoseBends + (1 - o.Win);
        }
        int n = chosen.Count;
        Outcome result = n == 0 ? default : new Outcome(win / n, winBends / n, loseBends / n);
        memo[key] = result;
        return result;
    }

    /// <summary>The bends the person picks between on this board, each as likely as the others.</summary>
    List<Move> Choose(SegmentSet a, SegmentSet b, int made)
    {
        List<Move> all = Moves(a, b, scored: true);
        var wins = all.Where(m => m.Wins).ToList();
        if (wins.Count > 0) return wins;
        if (all.Count == 0) return all;
        // with no bend to spare every bend must make a corner: the count says so
        int missing = MissingCorners(a, b);
        if (missing > 0 && missing >= par - made) all = all.Where(m => m.Corner).ToList();
        if (all.Count == 0) return all;
        int best = all.Max(m => m.Score);
        var inView = all.Where(m => m.Score >= best - view).ToList();
        if (made + 2 <= limit)
        {
            var two = inView.Where(m => m.Family == 0 ? WinsInOne(m.Next, b) : WinsInOne(a, m.Next)).ToList();
            if (two.Count > 0) return two;
        }
        return inView;
    }

    bool WinsInOne(in SegmentSet a, in SegmentSet b)
    {
        // a bend adds one end at most, and replaces one line: the others must lie on the goal already
        if (MissingCorners(a, b) > 1 || Stray(a, b, out _) > 1) return false;
        if (winsInOne.TryGetValue((a, b), out bool known)) return known;
        bool wins = Moves(a, b, scored: false).Any(m => m.Wins);
        winsInOne[(a, b)] = wins;
        return wins;
    }

    /// <summary>Every legal bend onto a point of the figure other than the line's own points, scored when asked.</summary>
    List<Move> Moves(in SegmentSet a, in SegmentSet b, bool scored)
    {
        bool canWin = MissingCorners(a, b) <= 1;
        int stray = Stray(a, b, out int straySeg);
        canWin &= stray <= 1;
        var moves = new List<(int family, int seg, int t, SegmentSet next, bool wins)>();
        for (int f = 0; f < families; f++)
        {
            SegmentSet lines = f == 0 ? a : b;
            for (int seg = lines.Next(0); seg >= 0; seg = lines.Next(seg + 1))
            {
                SegmentSet others = lines;
                others.Remove(seg);
                int p = Segments.A(seg), q = Segments.B(seg);
                int targets = figurePoints & ~Segments.PointBits(seg);
                while (targets != 0)
                {
                    int t = BitOperations.TrailingZeroCount(targets);
                    targets &= targets - 1;
                    if (!BoardRules.LegsClear(others, p, q, t)) continue;
                    SegmentSet next = others;
                    next.Add(Segments.Of(p, t));
                    next.Add(Segments.Of(q, t));
                    bool wins = canWin && (stray == 0 || f * Segments.Count + seg == straySeg) && (f == 0 ? Won(next, b) : Won(a, next));
                    moves.Add((f, seg, t, next, wins));
                }
            }
        }
        var result = new List<Move>(moves.Count);
        if (!scored)
        {
            foreach (var m in moves) result.Add(new Move(m.family, m.next, 0, m.wins));
            return result;
        }
        int endsMade = 0;
        for (int s = a.Next(0); s >= 0; s = a.Next(s + 1)) endsMade |= Segments.EndBits(s);
        for (int s = b.Next(0); s >= 0; s = b.Next(s + 1)) endsMade |= Segments.EndBits(s);
        Span<double> nearest = stackalloc double[Grid.Points];
        nearest.Fill(double.PositiveInfinity);
        foreach (var m in moves) nearest[m.t] = Math.Min(nearest[m.t], Distance(m.seg, m.t));
        foreach (var m in moves)
        {
            int p = Segments.A(m.seg), q = Segments.B(m.seg);
            bool corner = (requiredEnds & ~endsMade & (1 << m.t)) != 0;
            int score = corner ? 2 : 0;
            if (OnGoal(p, m.t)) score++;
            if (OnGoal(q, m.t)) score++;
            if (Distance(m.seg, m.t) == nearest[m.t]) score++;
            result.Add(new Move(m.family, m.next, score, m.wins, corner));
        }
        return result;
    }

    /// <summary>Lines not wholly on the goal, both families, and one of them (the second family's counted from <see cref="Segments.Count"/>).</summary>
    int Stray(in SegmentSet a, in SegmentSet b, out int one)
    {
        int n = 0;
        one = -1;
        for (int s = a.Next(0); s >= 0; s = a.Next(s + 1)) if (Segments.Steps(s).CountExcept(goal) > 0) { n++; one = s; }
        for (int s = b.Next(0); s >= 0; s = b.Next(s + 1)) if (Segments.Steps(s).CountExcept(goal) > 0) { n++; one = Segments.Count + s; }
        return n;
    }

    static double Distance(int seg, int t) => Grid.DistanceSquared(Segments.A(seg), Segments.B(seg), Grid.Col(t), Grid.Row(t));

    bool OnGoal(int p, int t) => Segments.Steps(Segments.Of(p, t)).CountExcept(goal) == 0;

    /// <summary>The bends the person picks between on the level's first board, before any restart widens the view.</summary>
    public static List<FamilyBend> ObviousFirstMoves(LevelModule level, int par)
    {
        var rules = new BoardRules();
        rules.Load(level);
        var model = new PersonModel(rules.GoalSteps, level.init_line_2 is { Count: > 0 } ? 2 : 1, par, long.MaxValue);
        var first = new List<FamilyBend>();
        foreach (Move m in model.Choose(rules.Lines(0), rules.Lines(1), 0))
            if (LevelIdeas.BendBetween(rules.Lines(m.Family), m.Next) is Bend b) first.Add(new FamilyBend(m.Family, b));
        return first;
    }
}
