/*
 * Runs the game under a random player, Monkey.Run, for 25,000 frames per seed and judges the
 * report it returns. One test looks for failures and heap growth, the other at how the frames were
 * shared between screens and how far play got.
 */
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
        // The range has no real lower limit, so a heap that shrank passes; growth beyond 4 MiB (4L
        // << 20 = 4,194,304 bytes) fails.
        Assert.InRange(r.endBytes - r.startBytes, long.MinValue, 4L << 20);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_play_spends_most_frames_on_the_board_and_wins_and_goes_on_to_next_levels(int seed)
    {
        Monkey.Report r = Monkey.Run(25_000, seed, GameFixture.Shipped);
        Assert.Null(r.failure);
        // A state the monkey never reached has no key, and counts as 0 frames instead of throwing.
        int Frames(GameState s) => r.framesPerState.GetValueOrDefault(s);
        Assert.True(Frames(GameState.Playing) > 12_500, $"{Frames(GameState.Playing)} frames on the board");
        // 2,500 is a tenth of the run, for both shop states together.
        Assert.True(Frames(GameState.Shopping) + Frames(GameState.NoVideo) < 2_500, $"{Frames(GameState.Shopping) + Frames(GameState.NoVideo)} frames in the shop");
        Assert.True(Frames(GameState.Win) > 250, $"{Frames(GameState.Win)} frames on the win popup");
        Assert.True(r.wins >= 5, $"{r.wins} wins");
        Assert.True(r.nextLevels >= 5, $"{r.nextLevels} next levels");
    }
}
