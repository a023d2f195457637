using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

/// <summary>
/// The board takes a drag on the first frame after a popup over it closes: the popup fading away is
/// only a picture. Found in the window: for a second after Continue a drag made no bend.
/// </summary>
public class LiveInputTests
{
    static Preferences Record(int coins, int hints)
    {
        var p = new Preferences();
        p.SetString(GameManager.DataKey, $"{{\"normalLevelMax\":5,\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":{hints},\"coinCount\":{coins}}}");
        p.SetInt(GameManager.FirstKey, 1);
        return p;
    }



    /// <summary>Opens the popup, waits until it is up, and closes it the way a player would; returns with the state just stored.</summary>
    static void OpenAndClose(HeadlessHost host, string popup)
    {
        switch (popup)
        {
            case "pause, Continue clicked":
                host.TapNamed("PauseButton"); host.StepSeconds(1f);
                host.TapNamed("Continue");
                break;
            case "pause, Escape":
                host.PressKey(Engine.Key.Escape); host.StepSeconds(1f);
                host.PressKey(Engine.Key.Escape);
                break;
            case "shop, Escape":
                host.TapNamed("Hint"); host.StepSeconds(1f);
                host.PressKey(Engine.Key.Escape);
                break;
            case "shop, close clicked":
                host.TapNamed("Hint"); host.StepSeconds(1f);
                host.TapNamed("Close");
                break;
            case "no-video, then the shop":
                host.TapNamed("Hint"); host.StepSeconds(1f);
                host.TapNamed("WatchVideo"); host.StepSeconds(1f);
                Assert.Equal(GameState.NoVideo, GameManager.gameState);
                host.PressKey(Engine.Key.Escape); host.StepSeconds(1f);
                host.PressKey(Engine.Key.Escape);
                break;
        }
    }

    [Theory]
    [InlineData("pause, Continue clicked")]
    [InlineData("pause, Escape")]
    [InlineData("shop, Escape")]
    [InlineData("shop, close clicked")]
    [InlineData("no-video, then the shop")]
    public void A_drag_on_the_first_frame_after_a_popup_closes_bends(string popup)
    {
        var (host, _) = GameFixture.Start(prefs: Record(coins: 0, hints: 0), mode: GameMode.Normal, level: 2);
        host.StepSeconds(3.2f); // Normal 2 laid out: 6-8, 8-18, 18-16, 16-6
        OpenAndClose(host, popup);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.True(GameFlow.instance!.IsFading); // the popup is still fading away
        Assert.Null(LevelReplay.Bend(host, 6, 8, 2)); // its press lands on the very next frame
        Assert.Single(GameControl.instance!.listUndoModuleInitLine1);
        host.StepSeconds(1.5f);
        Assert.False(Flow.Shown(PopupName.Pause));
        Assert.False(Flow.Shown(PopupName.Shop));
    }

    [Fact]
    public void After_Next_a_drag_bends_on_the_first_frame_a_line_can_be_grabbed()
    {
        var (host, _) = GameFixture.Start(prefs: Record(coins: 0, hints: 3), mode: GameMode.Normal, level: 2);
        host.StepSeconds(3.2f);
        foreach (List<int> t in GameManager.currenLevelModule!.tips) { Assert.Null(LevelReplay.Bend(host, t[0], t[1], t[2])); host.StepSeconds(0.2f); }
        host.StepSeconds(4f);
        Assert.Equal(GameState.Win, GameManager.gameState);
        host.PressKey(Engine.Key.Enter); // Next
        Assert.Equal((GameState.Playing, 3), (GameManager.gameState, GameManager.currentLevel));
        int frames = 0;
        // the starting lines grow in; the board takes a drag once they lie where they end
        while (!Grown(GameControl.instance!) && frames++ < 400) host.Step();
        Assert.True(frames < 400);
        List<int> tip = GameManager.currenLevelModule!.tips[0];
        Assert.Null(LevelReplay.Bend(host, tip[0], tip[1], tip[2]));
    }

    static bool Grown(GameControl gc) =>
        gc.listLine.Count > 0 && gc.listLine.TrueForAll(l => System.Numerics.Vector3.Distance(l.point2, l.pc2.transform.position) < 1e-3f);

    [Fact]
    public void A_hint_asked_while_the_pause_popup_fades_away_does_nothing_and_undo_works()
    {
        var (host, _) = GameFixture.Start(prefs: Record(coins: 0, hints: 0), mode: GameMode.Normal, level: 2);
        host.StepSeconds(3.2f);
        Assert.Null(LevelReplay.Bend(host, 6, 8, 2));
        OpenAndClose(host, "pause, Escape");
        host.TapNamed("Hint"); // the bottom bar is under the fading popup and takes the press
        Assert.Equal(GameState.Playing, GameManager.gameState);
        host.TapNamed("Undo");
        Assert.Empty(GameControl.instance!.listUndoModuleInitLine1);
        host.StepSeconds(1.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.False(Flow.Shown(PopupName.Pause));
        Assert.False(Flow.Shown(PopupName.Shop));
    }
}
