using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Bendgrid.Rules;

/// <summary>
/// Tables the searches use to find a line's legal targets as one mask, worked out once: per end point and
/// segment, the targets a leg from that point would cross it at, so no set test is made per target.
/// </summary>
static class BendMasks
{
    // per end point p and segment o, the targets t for which the leg p–t crosses o (Segments.Crossing, by target)
    static readonly int[] legBlocked = LegBlocked();
    // Segments.Of without its checks, for points known to be on the grid and distinct
    static readonly short[] pair = Pairs();
    // the same as legBlocked, by segment and then end point, each segment's row padded to 32 points
    static readonly int[] byLine = ByLine();

    /// <summary>The length of a row of per-point masks that <see cref="Crossed"/> fills.</summary>
    public const int Row = 32;

    static int[] ByLine()
    {
        var rows = new int[Segments.Count * Row];
        for (int o = 0; o < Segments.Count; o++)
            for (int p = 0; p < Grid.Points; p++) rows[o * Row + p] = legBlocked[p * Segments.Count + o];
        return rows;
    }

    static int[] LegBlocked()
    {
        var blocked = new int[Grid.Points * Segments.Count];
        for (int p = 0; p < Grid.Points; p++)
            for (int t = 0; t < Grid.Points; t++)
            {
                if (t == p) continue;
                SegmentSet crossed = Segments.Crossing(Segments.Of(p, t));
                for (int o = crossed.Next(0); o >= 0; o = crossed.Next(o + 1)) blocked[p * Segments.Count + o] |= 1 << t;
            }
        return blocked;
    }

    static short[] Pairs()
    {
        var index = new short[Grid.Points * Grid.Points];
        for (int x = 0; x < Grid.Points; x++)
            for (int y = 0; y < Grid.Points; y++) index[x * Grid.Points + y] = (short)Segments.Of(x, y);
        return index;
    }

    /// <summary>The segment between two distinct grid points.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Pair(int p, int q) => pair[p * Grid.Points + q];

    /// <summary>
    /// The targets at which line <paramref name="seg"/> (one of <paramref name="lines"/>, its family) may not
    /// bend: those where a leg would cross another line of the family (<see cref="BoardRules.LegsClear"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Blocked(int seg, ReadOnlySpan<int> lines)
    {
        int bp = Segments.A(seg) * Segments.Count, bq = Segments.B(seg) * Segments.Count, blocked = 0;
        foreach (int o in lines)
            if (o != seg) blocked |= legBlocked[bp + o] | legBlocked[bq + o];
        return blocked;
    }

    /// <summary>
    /// Per end point, the targets at which a leg from it would cross at least one of <paramref name="lines"/>
    /// (<paramref name="once"/>) and at least two (<paramref name="twice"/>), each <see cref="Row"/> long.
    /// Then <see cref="BlockedAmong"/> gives any one line's blocked targets without another pass over the lines.
    /// </summary>
    public static void Crossed(ReadOnlySpan<ushort> lines, Span<int> once, Span<int> twice)
    {
        Vector256<int> o0 = default, o1 = default, o2 = default, o3 = default, t0 = default, t1 = default, t2 = default, t3 = default;
        ref int rows = ref MemoryMarshal.GetArrayDataReference(byLine);
        foreach (int line in lines)
        {
            ref int m = ref Unsafe.Add(ref rows, line * Row);
            Vector256<int> m0 = Vector256.LoadUnsafe(ref m), m1 = Vector256.LoadUnsafe(ref m, 8), m2 = Vector256.LoadUnsafe(ref m, 16), m3 = Vector256.LoadUnsafe(ref m, 24);
            t0 |= o0 & m0; o0 |= m0;
            t1 |= o1 & m1; o1 |= m1;
            t2 |= o2 & m2; o2 |= m2;
            t3 |= o3 & m3; o3 |= m3;
        }
        o0.CopyTo(once); o1.CopyTo(once[8..]); o2.CopyTo(once[16..]); o3.CopyTo(once[24..]);
        t0.CopyTo(twice); t1.CopyTo(twice[8..]); t2.CopyTo(twice[16..]); t3.CopyTo(twice[24..]);
    }

    /// <summary>The targets at which line <paramref name="seg"/>, one of the lines <see cref="Crossed"/> was given, may not bend.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int BlockedAmong(int seg, ReadOnlySpan<int> once, ReadOnlySpan<int> twice)
    {
        int p = Segments.A(seg), q = Segments.B(seg);
        // a target blocked by one line only is blocked by another than this one unless this one blocks it
        return twice[p] | (once[p] & ~byLine[seg * Row + p]) | twice[q] | (once[q] & ~byLine[seg * Row + q]);
    }

    /// <summary>The targets at which line <paramref name="seg"/> may not bend for line <paramref name="other"/> alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int BlockedBy(int seg, int other) => byLine[other * Row + Segments.A(seg)] | byLine[other * Row + Segments.B(seg)];

    /// <inheritdoc cref="Blocked(int, ReadOnlySpan{int})"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Blocked(int seg, ReadOnlySpan<ushort> lines)
    {
        int bp = Segments.A(seg) * Segments.Count, bq = Segments.B(seg) * Segments.Count, blocked = 0;
        foreach (int o in lines)
            if (o != seg) blocked |= legBlocked[bp + o] | legBlocked[bq + o];
        return blocked;
    }
}
