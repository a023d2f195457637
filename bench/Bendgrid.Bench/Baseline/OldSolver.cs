using System.Diagnostics.CodeAnalysis;
using System.Numerics;

using Bendgrid.Game;

namespace Bendgrid.Bench.Baseline;

/// <summary>
/// The solver as it was before its speed-up, kept unchanged as the benchmark's baseline and as the
/// reference the new one must agree with on every shipped level.
/// Exact optimum of a level by iterative deepening over boards kept as segment sets, with an admissible
/// bound: a bend adds at most one new end point (ends never go away) and replaces exactly one segment, so
/// each missing corner of the figure needs a bend, and so does each segment off the figure, and each of
/// its pieces still off it. Only
/// bends onto points of the goal figure are tried: an end once made stays an end, so a bend anywhere else
/// can never be part of a win. At the optimum the same search weighs every sensible move, which gives the
/// random player's chance of a win.
/// </summary>
public sealed class OldSolver
{
    const int MaxEndFigures = 64;

    readonly int families;
    readonly SegmentSet goalSteps;
    // bends a segment needs before all its pieces lie on the figure, crossings aside; Unreachable when never
    readonly int[] cleanUp = new int[Segments.Count];
    const int Unreachable = 1000;
    readonly int figurePoints, requiredEnds;
    readonly Dictionary<Key, (double chance, double paths)> memo = new();
    readonly HashSet<Key> ends = new();
    long states, budget = long.MaxValue;
    bool gaveUp;

    readonly struct Key : IEquatable<Key>
    {
        public readonly SegmentSet A, B;
        public readonly int Left;
        public Key(SegmentSet a, SegmentSet b, int left) { A = a; B = b; Left = left; }
        public bool Equals(Key o) => Left == o.Left && A == o.A && B == o.B;
        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(A.GetHashCode(), B.GetHashCode(), Left);
    }

    OldSolver(in SegmentSet goal, int families)
    {
        this.families = families;
        goalSteps = goal;
        for (int s = goal.Next(0); s >= 0; s = goal.Next(s + 1)) figurePoints |= Segments.PointBits(s);
        requiredEnds = RequiredEnds(goal);
        CleanUpCosts(goal);
    }

    /// <summary>
    /// A segment off the figure must be bent, and so must each of its pieces that is still off it: the
    /// fewest bends that leave only pieces on the figure, each bend replacing one segment by two.
    /// Crossings and the other lines are left out, so the sum over a board's segments is a lower bound.
    /// </summary>
    void CleanUpCosts(in SegmentSet goal)
    {
        for (int s = 0; s < Segments.Count; s++) cleanUp[s] = Segments.Steps(s).CountExcept(goal) == 0 ? 0 : Unreachable;
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int s = 0; s < Segments.Count; s++)
            {
                if (cleanUp[s] == 0) continue;
                int a = Segments.A(s), b = Segments.B(s), best = cleanUp[s];
                for (int t = 0; t < Grid.Points; t++)
                {
                    if ((figurePoints & (1 << t)) == 0 || t == a || t == b) continue;
                    best = Math.Min(best, 1 + cleanUp[Segments.Of(a, t)] + cleanUp[Segments.Of(b, t)]);
                }
                if (best < cleanUp[s]) { cleanUp[s] = best; changed = true; }
            }
        }
    }

    /// <summary>
    /// Points where some line must end: a point of the figure with a unit step leaving it whose straight
    /// continuation through the point is not part of the figure (a corner, a free end, the foot of a T).
    /// </summary>
    static int RequiredEnds(in SegmentSet goal)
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

    /// <summary>The figure goes on straight through p, coming from q.</summary>
    static bool Continues(in SegmentSet goal, int q, int p)
    {
        int c = 2 * Grid.Col(p) - Grid.Col(q), r = 2 * Grid.Row(p) - Grid.Row(q);
        if (c < 0 || c >= Grid.Side || r < 0 || r >= Grid.Side) return false;
        return goal.Contains(Segments.Of(p, r * Grid.Side + c));
    }

    /// <summary>Solves a level; <paramref name="maxStates"/> bounds the work (a game asking at run time can stop early, see <see cref="Solution.GaveUp"/>).</summary>
    public static Solution Solve(LevelModule level, int maxBends = 24, long maxStates = long.MaxValue)
    {
        var rules = new BoardRules();
        rules.Load(level);
        int families = level.init_line_2 is { Count: > 0 } ? 2 : 1;
        return Solve(rules.GoalSteps, rules.Lines(0), rules.Lines(1), families, maxBends, maxStates);
    }

    public static Solution Solve(in SegmentSet goalSteps, in SegmentSet first, in SegmentSet second, int families, int maxBends = 24, long maxStates = long.MaxValue)
    {
        var solver = new OldSolver(goalSteps, families) { budget = maxStates };
        var result = new Solution();
        if (goalSteps.IsEmpty) return result;
        for (int k = solver.Bound(first, second); k <= maxBends; k++)
        {
            solver.memo.Clear();
            solver.ends.Clear();
            (double chance, double paths) = solver.Chance(first, second, k);
            if (solver.gaveUp)
            {
                result.GaveUp = true;
                break;
            }
            if (chance <= 0) continue;
            result.Optimum = k;
            result.WinChance = chance;
            result.OptimalPaths = paths;
            solver.FirstMoves(first, second, k, result);
            solver.Path(first, second, k, result.OptimalPath);
            foreach (Key e in solver.ends) result.EndFigures.Add(new[] { e.A, e.B });
            break;
        }
        result.States = solver.states;
        return result;
    }

    /// <summary>A lower bound on the bends still needed (0 on a won board).</summary>
    int Bound(in SegmentSet a, in SegmentSet b)
    {
        int endsMade = 0;
        for (int s = a.Next(0); s >= 0; s = a.Next(s + 1)) endsMade |= Segments.EndBits(s);
        for (int s = b.Next(0); s >= 0; s = b.Next(s + 1)) endsMade |= Segments.EndBits(s);
        int corners = BitOperations.PopCount((uint)(requiredEnds & ~endsMade));
        int stray = 0;
        for (int s = a.Next(0); s >= 0; s = a.Next(s + 1)) stray += cleanUp[s];
        for (int s = b.Next(0); s >= 0; s = b.Next(s + 1)) stray += cleanUp[s];
        return Math.Max(corners, stray);
    }

    bool Won(in SegmentSet a, in SegmentSet b)
    {
        Span<SegmentSet> state = stackalloc SegmentSet[2] { a, b };
        return BoardRules.IsWonState(state, goalSteps);
    }

    /// <summary>The random player's chance of a win within <paramref name="left"/> bends, and the number of optimal paths.</summary>
    (double chance, double paths) Chance(in SegmentSet a, in SegmentSet b, int left)
    {
        if (Won(a, b))
        {
            if (ends.Count < MaxEndFigures) ends.Add(new Key(a, b, 0));
            return (1, 1);
        }
        if (left == 0 || Bound(a, b) > left) return (0, 0);
        var key = new Key(a, b, left);
        if (memo.TryGetValue(key, out var known)) return known;
        if (gaveUp || ++states > budget)
        {
            gaveUp = true;
            return (0, 0);
        }
        double sum = 0, paths = 0;
        int moves = 0;
        var bends = new OldSensibleBends(a, b, families, figurePoints);
        while (bends.MoveNext())
        {
            moves++;
            (double c, double n) = bends.Family == 0 ? Chance(bends.Next, b, left - 1) : Chance(a, bends.Next, left - 1);
            sum += c;
            paths += n;
        }
        var result = moves == 0 ? (0.0, 0.0) : (sum / moves, paths);
        memo[key] = result;
        return result;
    }

    void Path(SegmentSet a, SegmentSet b, int left, List<FamilyBend> path)
    {
        for (; left > 0 && !Won(a, b); left--)
        {
            FamilyBend? pick = null;
            SegmentSet pickA = a, pickB = b;
            // the first optimal bend that is no split, else the first optimal split
            var bends = new OldSensibleBends(a, b, families, figurePoints);
            while (bends.MoveNext())
            {
                if (pick != null && (bends.Move.Bend.IsSplit || !pick.Value.Bend.IsSplit)) continue;
                SegmentSet na = bends.Family == 0 ? bends.Next : a, nb = bends.Family == 0 ? b : bends.Next;
                if (Chance(na, nb, left - 1).chance <= 0) continue;
                pick = bends.Move;
                pickA = na;
                pickB = nb;
            }
            if (pick == null) return;
            path.Add(pick.Value);
            a = pickA;
            b = pickB;
        }
    }

    void FirstMoves(in SegmentSet a, in SegmentSet b, int optimum, Solution result)
    {
        var bends = new OldSensibleBends(a, b, families, figurePoints);
        while (bends.MoveNext())
        {
            result.FirstMoves.Add(bends.Move);
            var (c, _) = bends.Family == 0 ? Chance(bends.Next, b, optimum - 1) : Chance(a, bends.Next, optimum - 1);
            if (c > 0) result.OptimalFirstMoves.Add(bends.Move);
        }
    }
}

/// <summary>
/// The bends worth trying on a board, in one order: each line of each family bent through a point of the
/// figure other than its ends, where the rules let both legs lie. Allocates nothing.
/// </summary>
ref struct OldSensibleBends
{
    readonly SegmentSet a, b;
    readonly int families, figurePoints;
    int seg, targets;
    SegmentSet others, next;
    FamilyBend move;

    public OldSensibleBends(in SegmentSet a, in SegmentSet b, int families, int figurePoints)
    {
        this.a = a;
        this.b = b;
        this.families = families;
        this.figurePoints = figurePoints;
        seg = -1;
    }

    public int Family { readonly get; private set; }
    public readonly FamilyBend Move => move;
    /// <summary>The bent family's lines after the bend; the other family is as it was.</summary>
    [UnscopedRef] public readonly ref readonly SegmentSet Next => ref next;

    public bool MoveNext()
    {
        while (true)
        {
            while (targets != 0)
            {
                int t = BitOperations.TrailingZeroCount(targets);
                targets &= targets - 1;
                int p = Segments.A(seg), q = Segments.B(seg);
                if (!BoardRules.LegsClear(others, p, q, t)) continue;
                next = others;
                next.Add(Segments.Of(p, t));
                next.Add(Segments.Of(q, t));
                move = new FamilyBend(Family, new Bend(p, q, t));
                return true;
            }
            SegmentSet lines = Family == 0 ? a : b;
            seg = lines.Next(seg + 1);
            if (seg < 0)
            {
                if (++Family >= families) return false;
                continue;
            }
            others = lines;
            others.Remove(seg);
            targets = figurePoints & ~Segments.EndBits(seg);
        }
    }
}
