using System.Runtime.CompilerServices;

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
