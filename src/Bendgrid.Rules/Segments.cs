using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bendgrid.Rules;

/// <summary>A set of the grid's 300 segments (unordered pairs of distinct points), as bits: a value, compared and hashed by content.</summary>
public struct SegmentSet : IEquatable<SegmentSet>
{
    public const int Words = 5;
    Bits bits;

    [InlineArray(Words)]
    struct Bits { ulong first; }

    public readonly bool Contains(int seg) => (bits[seg >> 6] & (1UL << (seg & 63))) != 0;
    public void Add(int seg) => bits[seg >> 6] |= 1UL << (seg & 63);
    public void Remove(int seg) => bits[seg >> 6] &= ~(1UL << (seg & 63));

    public readonly bool IsEmpty
    {
        get
        {
            for (int i = 0; i < Words; i++) if (bits[i] != 0) return false;
            return true;
        }
    }

    public readonly int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Words; i++) n += BitOperations.PopCount(bits[i]);
            return n;
        }
    }

    public readonly bool Intersects(in SegmentSet other)
    {
        for (int i = 0; i < Words; i++) if ((bits[i] & other.bits[i]) != 0) return true;
        return false;
    }

    /// <summary>Members of this set that are not in <paramref name="other"/>.</summary>
    public readonly int CountExcept(in SegmentSet other)
    {
        int n = 0;
        for (int i = 0; i < Words; i++) n += BitOperations.PopCount(bits[i] & ~other.bits[i]);
        return n;
    }

    public void UnionWith(in SegmentSet other)
    {
        for (int i = 0; i < Words; i++) bits[i] |= other.bits[i];
    }

    /// <summary>The next member at or after <paramref name="from"/>, or -1.</summary>
    public readonly int Next(int from)
    {
        for (int w = from >> 6; w < Words; w++)
        {
            ulong word = bits[w];
            if (w == from >> 6) word &= ~0UL << (from & 63);
            if (word != 0) return (w << 6) + BitOperations.TrailingZeroCount(word);
        }
        return -1;
    }

    public readonly bool Equals(SegmentSet other)
    {
        for (int i = 0; i < Words; i++) if (bits[i] != other.bits[i]) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is SegmentSet s && Equals(s);

    public override readonly int GetHashCode()
    {
        ulong h = 0;
        for (int i = 0; i < Words; i++) h = (h ^ bits[i]) * 0x9E3779B97F4A7C15UL;
        return (int)(h ^ (h >> 32));
    }

    public static bool operator ==(SegmentSet a, SegmentSet b) => a.Equals(b);
    public static bool operator !=(SegmentSet a, SegmentSet b) => !a.Equals(b);
}

/// <summary>
/// The 300 segments of the grid by index, with what the rules ask of each, worked out once: which
/// segments it crosses (<see cref="Grid.Crosses"/>), the unit steps it covers, its ends and its points.
/// </summary>
public static class Segments
{
    public const int Count = Grid.Points * (Grid.Points - 1) / 2;

    static readonly short[] index = new short[Grid.Points * Grid.Points];
    static readonly byte[] ends = new byte[Count * 2];
    static readonly SegmentSet[] crossing = new SegmentSet[Count];
    static readonly SegmentSet[] steps = new SegmentSet[Count];
    static readonly int[] endBits = new int[Count];
    static readonly int[] pointBits = new int[Count];

    static Segments()
    {
        Array.Fill(index, (short)-1);
        int n = 0;
        for (int a = 0; a < Grid.Points; a++)
            for (int b = a + 1; b < Grid.Points; b++)
            {
                index[a * Grid.Points + b] = index[b * Grid.Points + a] = (short)n;
                ends[2 * n] = (byte)a;
                ends[2 * n + 1] = (byte)b;
                n++;
            }
        for (int s = 0; s < Count; s++)
        {
            int a = A(s), b = B(s);
            endBits[s] = (1 << a) | (1 << b);
            pointBits[s] = endBits[s];
            for (int c = 0; c < Grid.Points; c++) if (Grid.IsStrictlyBetween(a, b, c)) pointBits[s] |= 1 << c;
            for (int o = 0; o < Count; o++) if (Grid.Crosses(a, b, A(o), B(o))) crossing[s].Add(o);
            int dc = Grid.Col(b) - Grid.Col(a), dr = Grid.Row(b) - Grid.Row(a), g = Grid.Gcd(Math.Abs(dc), Math.Abs(dr));
            for (int i = 0; i < g; i++)
            {
                int p = a + (dr / g * i) * Grid.Side + dc / g * i;
                int q = p + dr / g * Grid.Side + dc / g;
                steps[s].Add(Of(p, q));
            }
        }
    }

    /// <summary>The index of segment a–b (either order), or -1 for a degenerate or off-grid pair.</summary>
    public static int Of(int a, int b) => Grid.IsPoint(a) && Grid.IsPoint(b) ? index[a * Grid.Points + b] : -1;

    public static int A(int seg) => ends[2 * seg];
    public static int B(int seg) => ends[2 * seg + 1];
    /// <summary>The other end of a segment that has <paramref name="end"/> as one end.</summary>
    public static int Other(int seg, int end) => A(seg) == end ? B(seg) : A(seg);

    /// <summary>The segments this one crosses under the leg rule (a symmetric relation).</summary>
    public static ref readonly SegmentSet Crossing(int seg) => ref crossing[seg];
    /// <summary>The unit steps (segments between neighbouring points of one line) that this segment covers.</summary>
    public static ref readonly SegmentSet Steps(int seg) => ref steps[seg];
    /// <summary>Its two ends as bits of point ids.</summary>
    public static int EndBits(int seg) => endBits[seg];
    /// <summary>Every grid point on it, ends included, as bits of point ids.</summary>
    public static int PointBits(int seg) => pointBits[seg];
}
