using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

/// <summary>A short monkey soak over every screen; the long one is `soak 1000000` of the level tool (see README).</summary>
public class SoakTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_play_keeps_every_invariant_and_memory_flat(int seed)
    {
        Monkey.Report r = Monkey.Run(25_000, seed, GameFixture.Shipped);
        Assert.Null(r.failure);
        Assert.Equal(25_000, r.frames);
        Assert.True(r.framesPerState.Count >= 4, "the monkey reached few screens: " + string.Join(", ", r.framesPerState.Keys));
        Assert.InRange(r.endBytes - r.startBytes, long.MinValue, 4L << 20);
    }
}
