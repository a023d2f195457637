/*
 * Follows the "Watch best" replay offered after a win. WonLevel3 plays level 3 to its win, and
 * Until then steps frames to each moment of the replay, because arrows and bends arrive over time.
 * One test lets the replay reach its own win and compares the records; the other interrupts it
 * with a press.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class WatchBestTests
{
    static Flow WonLevel3(out Preferences prefs)
    {
        prefs = Flow.Saved(normal: 3, coins: 7);
        Flow f = Flow.Start(Flow.Content(4, 1, 1), prefs);
        f.Tap("Normal");
        f.Wait(1f);
        LevelButton three = f.host.World.LiveComponents.OfType<LevelButton>().First(b => b.level == 3); // "3" is also the hint counter
        f.host.ClickCanvas(UiQuery.CanvasPoint(f.host.World, three.gameObject));
        f.Wait(4.5f);
        f.Solve();
        return f;
    }

    // frames until the condition holds, a bounded number
    static void Until(Flow f, Func<bool> done)
    {
        // The condition is tested before each step, so one that already holds costs no frame. The
        // cap turns a replay that stalls into a failed assertion instead of an endless loop.
        for (int i = 0; i < 1200 && !done(); i++) f.host.Step();
        Assert.True(done());
    }

    [Fact]
    public void Watch_best_plays_the_optimal_solution_from_the_start_with_the_arrows_and_its_win_records_nothing()
    {
        Flow f = WonLevel3(out Preferences prefs);
        int optimum = GameControl.instance!.levelOptimum;
        // Records are read after the player's own win and before the replay, so any difference
        // later would come from the replay alone.
        string stars = prefs.GetString(BestStars.StarsKey);
        long threeStar = DailyManager.instance!.statistics.threeStarSolves, bends = DailyManager.instance.statistics.bendsMade;
        f.Tap("Watch best");
        f.Wait(0.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.Equal(3, GameManager.currentLevel);
        GameControl gc = GameControl.instance!;
        Assert.True(gc.IsWatching);
        Until(f, () => gc.hintLine!.IsShowing); // the card came in: the first arrow, before any bend
        // No bend yet while the arrow shows proves that the arrow comes before its bend.
        Assert.Equal(0, gc.BendCount);
        Until(f, () => gc.BendCount == 1);
        Until(f, () => gc.hintLine!.IsShowing); // the second tip's arrow
        Until(f, () => GameManager.gameState == GameState.Win);
        Assert.Equal(optimum, gc.BendCount);
        Assert.NotNull(UiQuery.FindByText(f.host.World, $"{optimum} bends — best {optimum}"));
        Assert.Equal((stars, threeStar, bends), (prefs.GetString(BestStars.StarsKey), DailyManager.instance!.statistics.threeStarSolves, DailyManager.instance.statistics.bendsMade));

        f.Wait(1.5f);
        f.Tap("Continue"); // on to level 4, as from the first win
        f.Wait(4.5f);
        Assert.Equal((GameState.Playing, 4), (GameManager.gameState, GameManager.currentLevel));
    }

    [Fact]
    public void A_press_while_watching_gives_the_board_back_to_the_player()
    {
        Flow f = WonLevel3(out _);
        f.Tap("Watch best");
        GameControl gc = GameControl.instance!;
        Until(f, () => gc.BendCount == 1);
        // Waiting for the second arrow puts the press in the middle of the replay, with one bend
        // made and more to come.
        Until(f, () => gc.hintLine!.IsShowing);
        Assert.True(gc.IsWatching);
        int made = gc.BendCount;
        f.host.Click(f.host.CanvasToScreen(new System.Numerics.Vector2(540, 1880)));
        Assert.False(gc.IsWatching);
        Assert.False(gc.hintLine!.IsShowing);
        // Long enough for a replay still running to bend again; the unchanged count shows that it
        // stopped and that the press made no bend.
        f.Wait(5f);
        Assert.Equal((GameState.Playing, made), (GameManager.gameState, gc.BendCount));
    }
}
