using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bendgrid.Rules;

/// <summary>A bend of one family, as the solver reports moves.</summary>
public readonly record struct FamilyBend(int Family, Bend Bend);

/// <summary>What the solver found for one level.</summary>
public sealed class Solution
{
    /// <summary>The fewest bends that win, or -1 when none within the search limit do.</summary>
    public int Optimum = -1;
    /// <summary>
    /// The chance that a player who picks each bend at random among the sensible ones (legal bends onto
    /// points of the goal figure, either family) wins within the optimum.
    /// </summary>
    public double WinChance;
    /// <summary>Optimal bend sequences from the start (as a double: they can be many).</summary>
    public double OptimalPaths;
    /// <summary>The sensible first moves, and those that begin an optimal solution.</summary>
    public List<FamilyBend> FirstMoves = new(), OptimalFirstMoves = new();
    /// <summary>The distinct boards (segments per family) that win after the optimum.</summary>
    public List<SegmentSet[]> EndFigures = new();
    /// <summary>One optimal solution in playing order, without a split wherever one can be avoided at that step.</summary>
    public List<FamilyBend> OptimalPath = new();
    public long States;
    /// <summary>The search stopped at its budget of states before it found the optimum; nothing above is known.</summary>
    public bool GaveUp;

    /// <summary>−log2 of <see cref="WinChance"/>: the bits of luck a random player needs; 0 for a level any sensible play wins.</summary>
    public double Difficulty => WinChance >= 1 ? 0 : WinChance > 0 ? -Math.Log2(WinChance) : double.PositiveInfinity;

    /// <summary>Every sensible sequence of bends wins within the optimum.</summary>
    public bool Trivial => Optimum >= 0 && WinChance >= 1 - 1e-12;
}

/// <summary>
/// Exact optimum of a level by iterative deepening over boards kept as segment sets, with an admissible
/// bound, the larger of two counts. Ends: a bend through t adds two line ends at t and takes none away
/// anywhere, and where the figure leaves a point in a direction it does not go on through it, a line must
/// end there in that direction; so a point short of ends needs half as many bends through it as it lacks.
/// Strays: a bend replaces exactly one segment, so each segment off the figure needs a bend, and so does
/// each of its pieces still off it. Only bends onto points of the goal figure are tried: an end once made
/// stays an end, so a bend anywhere else can never be part of a win. At the optimum the same search weighs
/// every sensible move, which gives the random player's chance of a win.
/// One table of boards by content keeps what is known of each board seen: the fewest bends it can still
/// win in, and at the optimum its chance per number of bends left, so the orders of bends that reach one
/// board are searched once; the bound and the board's hash follow each bend in a few steps.
/// </summary>
public sealed class Solver
{
    const int MaxEndFigures = 64;
    internal const int Unreachable = 1000;
    // how often, in boards searched, a cancellation is looked at
    const int CancelCheck = 1024;

    readonly int families;
    readonly SegmentSet goalSteps;
    // bends a segment needs before all its pieces lie on the figure, crossings aside; Unreachable when never
    readonly int[] cleanUp = new int[Segments.Count];
    readonly int figurePoints;
    // line ends each point must have in a won board: the directions the figure leaves it in without going on through it
    readonly int[] endsNeeded = new int[Grid.Points];
    // bends through a point the bound counts at most; a point needing more is rare and only makes the bound weaker
    const int MaxNeed = 4;
    readonly BoardTable table = new();
    readonly List<SegmentSet[]> ends = new();
    readonly HashSet<(SegmentSet, SegmentSet)> endsSeen = new();
    readonly CancellationToken cancel;
    long states, budget = long.MaxValue;
    bool gaveUp;

    Solver(in SegmentSet goal, int families, CancellationToken cancel)
    {
        this.families = families;
        this.cancel = cancel;
        goalSteps = goal;
        for (int s = goal.Next(0); s >= 0; s = goal.Next(s + 1)) figurePoints |= Segments.PointBits(s);
        EndsNeeded(goal, endsNeeded);
        CleanUpCosts(goal);
    }

    /// <summary>
    /// A segment off the figure must be bent, and so must each of its pieces that is still off it: the
    /// fewest bends that leave only pieces on the figure, each bend replacing one segment by two.
    /// Crossings and the other lines are left out, so the sum over a board's segments is a lower bound.
    /// </summary>
    void CleanUpCosts(in SegmentSet goal) => CleanUpCosts(goal, figurePoints, cleanUp);

    /// <summary>The same for any figure, into <paramref name="cleanUp"/> (one entry a segment): the level analysis shares it.</summary>
    internal static void CleanUpCosts(in SegmentSet goal, int figurePoints, int[] cleanUp)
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
    /// Per point, the unit steps of the figure leaving it whose straight continuation through the point is
    /// not part of the figure (a corner, a free end, the foot of a T): a line covering such a step cannot
    /// pass through the point, so one line must end there for each.
    /// </summary>
    static void EndsNeeded(in SegmentSet goal, int[] needed)
    {
        for (int s = goal.Next(0); s >= 0; s = goal.Next(s + 1))
        {
            int p = Segments.A(s), q = Segments.B(s);
            if (!Continues(goal, q, p)) needed[p]++;
            if (!Continues(goal, p, q)) needed[q]++;
        }
    }

    /// <summary>The figure goes on straight through p, coming from q.</summary>
    internal static bool Continues(in SegmentSet goal, int q, int p)
    {
        int c = 2 * Grid.Col(p) - Grid.Col(q), r = 2 * Grid.Row(p) - Grid.Row(q);
        if (c < 0 || c >= Grid.Side || r < 0 || r >= Grid.Side) return false;
        return goal.Contains(Segments.Of(p, r * Grid.Side + c));
    }

    /// <summary>Solves a level; <paramref name="maxStates"/> bounds the work (a game asking at run time can stop early,
    /// see <see cref="Solution.GaveUp"/>), and <paramref name="cancel"/> stops it with an <see cref="OperationCanceledException"/>.</summary>
    public static Solution Solve(LevelModule level, int maxBends = 24, long maxStates = long.MaxValue, CancellationToken cancel = default)
    {
        var rules = new BoardRules();
        rules.Load(level);
        int families = level.init_line_2 is { Count: > 0 } ? 2 : 1;
        return Solve(rules.GoalSteps, rules.Lines(0), rules.Lines(1), families, maxBends, maxStates, cancel);
    }

    public static Solution Solve(in SegmentSet goalSteps, in SegmentSet first, in SegmentSet second, int families, int maxBends = 24,
        long maxStates = long.MaxValue, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        var solver = new Solver(goalSteps, families, cancel) { budget = maxStates };
        var result = new Solution();
        if (goalSteps.IsEmpty) return result;
        Board start = solver.Start(first, second);
        for (int k = Bound(start); k <= maxBends; k++)
        {
            (double chance, double paths) = solver.Chance(start, k);
            if (solver.gaveUp)
            {
                result.GaveUp = true;
                break;
            }
            if (chance <= 0) continue;
            result.Optimum = k;
            result.WinChance = chance;
            result.OptimalPaths = paths;
            solver.FirstMoves(start, k, result);
            solver.Path(start, k, result.OptimalPath);
            result.EndFigures.AddRange(solver.ends);
            break;
        }
        result.States = solver.states;
        return result;
    }

    /// <summary>A board with what the search keeps up to date as it bends: the hash, the sum of the
    /// segments' clean-up costs, and the bends still owed to points short of line ends, both as a count and
    /// as nested sets of points (<c>Owed[k]</c>: the points owed more than k).</summary>
    struct Board
    {
        public SegmentSet A, B;
        public ulong Hash;
        public int Stray, Debt;
        public Owed Owed;
    }

    [InlineArray(MaxNeed)]
    struct Owed { int first; }

    Board Start(in SegmentSet a, in SegmentSet b)
    {
        var n = new Board { A = a, B = b };
        Span<int> ends = stackalloc int[Grid.Points];
        for (int f = 0; f < BoardRules.Families; f++)
        {
            SegmentSet lines = f == 0 ? a : b;
            for (int s = lines.Next(0); s >= 0; s = lines.Next(s + 1))
            {
                n.Hash ^= BoardTable.Key(f, s);
                n.Stray += cleanUp[s];
                ends[Segments.A(s)]++;
                ends[Segments.B(s)]++;
            }
        }
        for (int p = 0; p < Grid.Points; p++)
        {
            // each bend through p brings two ends, so the ends it lacks, halved and rounded up
            int owed = Math.Min(MaxNeed, (Math.Max(0, endsNeeded[p] - ends[p]) + 1) / 2);
            n.Debt += owed;
            for (int k = 0; k < owed; k++) n.Owed[k] |= 1 << p;
        }
        return n;
    }

    /// <summary>A lower bound on the bends still needed (0 on a won board).</summary>
    static int Bound(in Board n) => Math.Max(n.Debt, n.Stray);

    /// <summary>Lines off the figure rule a win out, so only a board with none is compared step by step.</summary>
    bool Won(in Board n)
    {
        if (n.Stray != 0) return false;
        Span<SegmentSet> state = stackalloc SegmentSet[2] { n.A, n.B };
        return BoardRules.IsWonState(state, goalSteps);
    }

    /// <summary>The board after a move the enumeration gave.</summary>
    Board After(in Board n, in SensibleBends m)
    {
        Board c = n;
        int t = m.Target, f = m.Family, s = m.Seg, pt = m.LegA, qt = m.LegB;
        ref SegmentSet lines = ref f == 0 ? ref c.A : ref c.B;
        lines.Remove(s);
        lines.Add(pt);
        lines.Add(qt);
        c.Hash ^= BoardTable.Key(f, s) ^ BoardTable.Key(f, pt) ^ BoardTable.Key(f, qt);
        c.Stray += cleanUp[pt] + cleanUp[qt] - cleanUp[s];
        // a bend through t pays one of the bends t is owed, if any
        for (int k = MaxNeed - 1; k >= 0; k--)
            if ((c.Owed[k] & (1 << t)) != 0)
            {
                c.Owed[k] &= ~(1 << t);
                c.Debt--;
                break;
            }
        return c;
    }

    /// <summary>The random player's chance of a win within <paramref name="left"/> bends, and the number of optimal paths.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    (double chance, double paths) Chance(in Board n, int left)
    {
        if (Won(n))
        {
            if (ends.Count < MaxEndFigures && endsSeen.Add((n.A, n.B))) ends.Add(new[] { n.A, n.B });
            return (1, 1);
        }
        if (left == 0 || Bound(n) > left) return (0, 0);
        int entry = table.Find(n.A, n.B, n.Hash);
        if (table.Short(entry) > left) return (0, 0);
        if (table.TryRecall(entry, left, out double knownChance, out double knownPaths)) return (knownChance, knownPaths);
        if (gaveUp || ++states > budget)
        {
            gaveUp = true;
            return (0, 0);
        }
        if (states % CancelCheck == 0) cancel.ThrowIfCancellationRequested();
        double sum = 0, paths = 0;
        int moves = 0;
        var bends = new SensibleBends(n.A, n.B, families, figurePoints, stackalloc int[SensibleBends.Room(n.A, n.B)]);
        while (bends.MoveNext())
        {
            moves++;
            // a board the bound already rules out within the bends left is neither built nor looked up
            int stray = n.Stray + cleanUp[bends.LegA] + cleanUp[bends.LegB] - cleanUp[bends.Seg];
            if (Math.Max(n.Debt - ((n.Owed[0] >> bends.Target) & 1), stray) > left - 1) continue;
            (double c, double k) = Chance(After(n, bends), left - 1);
            sum += c;
            paths += k;
        }
        if (gaveUp) return (0, 0);
        double chance = moves == 0 ? 0 : sum / moves;
        if (chance > 0) table.Remember(entry, left, chance, moves == 0 ? 0 : paths);
        else table.NeedsMore(entry, left + 1);
        return (chance, moves == 0 ? 0 : paths);
    }

    void Path(Board n, int left, List<FamilyBend> path)
    {
        Span<int> room = stackalloc int[Segments.Count];
        for (; left > 0 && !Won(n); left--)
        {
            FamilyBend? pick = null;
            Board picked = n;
            // the first optimal bend that is no split, else the first optimal split
            var bends = new SensibleBends(n.A, n.B, families, figurePoints, room);
            while (bends.MoveNext())
            {
                if (pick != null && (bends.Move.Bend.IsSplit || !pick.Value.Bend.IsSplit)) continue;
                Board next = After(n, bends);
                if (Chance(next, left - 1).chance <= 0) continue;
                pick = bends.Move;
                picked = next;
            }
            if (pick == null) return;
            path.Add(pick.Value);
            n = picked;
        }
    }

    void FirstMoves(in Board n, int optimum, Solution result)
    {
        var bends = new SensibleBends(n.A, n.B, families, figurePoints, stackalloc int[SensibleBends.Room(n.A, n.B)]);
        while (bends.MoveNext())
        {
            result.FirstMoves.Add(bends.Move);
            if (Chance(After(n, bends), optimum - 1).chance > 0) result.OptimalFirstMoves.Add(bends.Move);
        }
    }
}

/// <summary>
/// The boards a search has met, by content (open addressing on a hash kept up to date bend by bend): for
/// each, the fewest bends it is known to still need, and the chances worked out at the optimum, per
/// number of bends left. Entries are numbers that stay valid while the table grows.
/// </summary>
sealed class BoardTable
{
    static readonly ulong[] keys = MakeKeys();

    struct Entry
    {
        public SegmentSet A, B;
        public ulong Hash;
        public int Recalled;
        public int Short;
    }

    struct Recall
    {
        public int Left, Next;
        public double Chance, Paths;
    }

    Entry[] entries = new Entry[1024];
    int count;
    int[] slots = new int[2048];
    Recall[] recalls = new Recall[256];
    int recallCount;

    /// <summary>The random key of a segment in a family; a board's hash is the exclusive or of its lines' keys.</summary>
    public static ulong Key(int family, int seg) => keys[family * Segments.Count + seg];

    static ulong[] MakeKeys()
    {
        var k = new ulong[BoardRules.Families * Segments.Count];
        ulong x = 0x2545F4914F6CDD1DUL;
        for (int i = 0; i < k.Length; i++)
        {
            // splitmix64: fixed keys, so a search runs the same every time
            ulong z = x += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            k[i] = z ^ (z >> 31);
        }
        return k;
    }

    /// <summary>The board's entry, made on first sight.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Find(in SegmentSet a, in SegmentSet b, ulong hash)
    {
        int mask = slots.Length - 1;
        for (int i = (int)(hash ^ (hash >> 32)) & mask; ; i = (i + 1) & mask)
        {
            int e = slots[i] - 1;
            if (e < 0)
            {
                if (count == entries.Length) Array.Resize(ref entries, count * 2);
                entries[count] = new Entry { A = a, B = b, Hash = hash, Recalled = -1 };
                slots[i] = ++count;
                if (count * 2 > slots.Length) Grow();
                return count - 1;
            }
            ref Entry en = ref entries[e];
            if (en.Hash == hash && en.A == a && en.B == b) return e;
        }
    }

    void Grow()
    {
        slots = new int[slots.Length * 2];
        int mask = slots.Length - 1;
        for (int e = 0; e < count; e++)
        {
            ulong hash = entries[e].Hash;
            int i = (int)(hash ^ (hash >> 32)) & mask;
            while (slots[i] != 0) i = (i + 1) & mask;
            slots[i] = e + 1;
        }
    }

    /// <summary>The fewest bends the board is known to still need (0 when nothing is known).</summary>
    public int Short(int entry) => entries[entry].Short;

    public void NeedsMore(int entry, int atLeast)
    {
        ref Entry e = ref entries[entry];
        if (atLeast > e.Short) e.Short = atLeast;
    }

    public bool TryRecall(int entry, int left, out double chance, out double paths)
    {
        for (int r = entries[entry].Recalled; r >= 0; r = recalls[r].Next)
            if (recalls[r].Left == left)
            {
                chance = recalls[r].Chance;
                paths = recalls[r].Paths;
                return true;
            }
        chance = paths = 0;
        return false;
    }

    public void Remember(int entry, int left, double chance, double paths)
    {
        if (recallCount == recalls.Length) Array.Resize(ref recalls, recallCount * 2);
        ref Entry e = ref entries[entry];
        recalls[recallCount] = new Recall { Left = left, Next = e.Recalled, Chance = chance, Paths = paths };
        e.Recalled = recallCount++;
    }
}

/// <summary>
/// The bends worth trying on a board, in one order: each line of each family bent through a point of the
/// figure other than its ends, where the rules let both legs lie. Allocates nothing.
/// </summary>
ref struct SensibleBends
{
    readonly SegmentSet b;
    readonly int families, figurePoints;
    readonly Span<int> lines;
    int count, at, p, q, targets;

    /// <param name="buffer">room for the lines of the larger family</param>
    public SensibleBends(in SegmentSet a, in SegmentSet b, int families, int figurePoints, Span<int> buffer)
    {
        this.b = b;
        this.families = families;
        this.figurePoints = figurePoints;
        lines = buffer;
        count = List(a, buffer);
        at = -1;
    }

    /// <summary>Room enough for the lines of either family of a board.</summary>
    public static int Room(in SegmentSet a, in SegmentSet b) => Math.Max(a.Count, b.Count);

    static int List(in SegmentSet set, Span<int> into)
    {
        int n = 0;
        for (int s = set.Next(0); s >= 0; s = set.Next(s + 1)) into[n++] = s;
        return n;
    }

    public int Family { readonly get; private set; }
    /// <summary>The line bent, the target, and the two legs it becomes, as segment indices.</summary>
    public int Seg { readonly get; private set; }
    public int Target { readonly get; private set; }
    public int LegA { readonly get; private set; }
    public int LegB { readonly get; private set; }
    public readonly FamilyBend Move => new(Family, new Bend(p, q, Target));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool MoveNext()
    {
        while (true)
        {
            if (targets != 0)
            {
                int t = BitOperations.TrailingZeroCount(targets);
                targets &= targets - 1;
                Target = t;
                LegA = BendMasks.Pair(p, t);
                LegB = BendMasks.Pair(q, t);
                return true;
            }
            if (++at >= count)
            {
                if (++Family >= families) return false;
                count = List(b, lines);
                at = -1;
                continue;
            }
            int seg = lines[at];
            Seg = seg;
            p = Segments.A(seg);
            q = Segments.B(seg);
            // the targets where neither leg crosses another line of the family
            targets = figurePoints & ~Segments.EndBits(seg) & ~BendMasks.Blocked(seg, lines[..count]);
        }
    }
}
