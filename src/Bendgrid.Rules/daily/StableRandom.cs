namespace Bendgrid.Rules;

/// <summary>
/// A seeded generator whose sequence is fixed by this code (SplitMix64), not by the runtime's: the daily
/// puzzle of a date must be the same everywhere. Every way of drawing goes through <see cref="NextULong"/>.
/// </summary>
public sealed class StableRandom : Random
{
    ulong state;

    public StableRandom(ulong seed) => state = seed;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public override int Next() => (int)(NextULong() >> 33);

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return maxValue == 0 ? 0 : (int)(NextULong() % (ulong)maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return minValue + (int)(NextULong() % (ulong)((long)maxValue - minValue));
    }

    public override double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));
    protected override double Sample() => NextDouble();
    public override long NextInt64() => (long)(NextULong() >> 1);
    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());

    public override void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)NextULong();
    }
}
