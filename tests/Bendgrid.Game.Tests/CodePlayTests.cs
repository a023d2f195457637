/*
 * Plays a level rebuilt from its text code in the game's own scene, from the start through the win
 * popup and back to the menu. The decoded module is handed to PlayedCode before the scene starts,
 * and the level's tips are then replayed bend by bend with pointer input. The save begins at
 * Double level 1 with 5 coins, and the closing checks compare with those numbers.
 */
using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

public class CodePlayTests
{
    [Fact]
    public void A_codes_level_plays_with_the_solvers_tips_to_a_win_that_records_nothing()
    {
        Preferences prefs = Flow.Saved(normal: 1, dbl: 1, coins: 5);
        var host = new HeadlessHost(new WorldOptions { Resources = GameFixture.Shipped, Preferences = prefs, Seed = 1 });
        Log.WriteToConsole = false;
        // Double 119 as once shipped, by its code: two families, 13 bends
        Assert.True(CodeLevel.TryMake("BG1-44MAJL7PL9QZ9SE38KU374NC8UK", out GameMode mode, out LevelModule? level, out string? problem), problem);
        PlayedCode.module = level;
        GameScenes.Start(host.World, mode, PlayedCode.Level);
        host.Step();
        host.StepSeconds(4.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.Same(level, GameManager.currenLevelModule);
        Assert.Equal(13, GameControl.instance!.levelOptimum);
        Assert.NotNull(UiQuery.FindByText(host.World, "Level ?"));

        foreach (List<int> t in level!.tips) { Assert.Null(LevelReplay.Bend(host, t[0], t[1], t[2])); host.StepSeconds(0.2f); }
        // The double tap stands between the two lists because tips bends one family and tips_2 the
        // other; together they make the 13 bends the popup reports.
        host.DoubleClickWorld(LevelReplay.DoubleTapSpot);
        foreach (List<int> t in level.tips_2!) { Assert.Null(LevelReplay.Bend(host, t[0], t[1], t[2])); host.StepSeconds(0.2f); }
        host.StepSeconds(3f);
        Assert.Equal(GameState.Win, GameManager.gameState);
        Assert.NotNull(UiQuery.FindByText(host.World, "13 bends — best 13"));
        // no level of the game was won: nothing unlocked, nothing paid, no stars kept
        Assert.Equal((1, 5), (GameManager.dataSave.doubleLevelMax, GameManager.dataSave.coinCount));
        Assert.Equal(PlayedCode.Level, GameManager.currentLevel);
        // The stored text is checked beside the live data, since a win could reach only one of
        // them.
        Assert.DoesNotContain("\"doubleLevelMax\":2", prefs.GetString(GameManager.DataKey));

        GameObject next = UiQuery.FindByText(host.World, "Continue")!;
        host.ClickCanvas(UiQuery.CanvasPoint(host.World, next));
        host.StepSeconds(2.5f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
    }
}
