/*
 * Puts a pause, a mute key or a double click into moments when a screen is still changing, and
 * checks that the game's record and what is shown stay in step. Tests walk from the menu to a
 * level through Flow, with waits that place the input inside a card's slide or a popup's fade. The
 * outcome is read through properties that look up the current world, so they need a started flow.
 * Changing a duration in the game can move an input out of the moment it is meant to hit.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>Faults of the screens met by a player who pauses, mutes or double clicks at an awkward moment.</summary>
public class FlowFaultTests
{
    static TutorialControl Tut => GameConfig.instance!.tutorialControl!;
    /// <summary>
    /// Inactive objects are included, so the popup is found while it is closed as well.
    /// </summary>
    static PausePopup Pause => World.Current.FindFirst<PausePopup>(includeInactive: true)!;

    /// <summary>
    /// Queues the press and runs one step, so it has been handled on return. Within this class the
    /// method's name hides the enum in expressions, which is why callers write Engine.Key.
    /// </summary>
    static void Key(Flow f, Key key) { f.host.World.Keys.QueuePress(key); f.host.Step(); }

    /// <summary>
    /// Finds its target by object name, for buttons such as the toggles, and throws with that name
    /// when it is not on screen.
    /// </summary>
    static void TapName(Flow f, string name)
    {
        GameObject go = UiQuery.FindByName(f.host.World, name) ?? throw new InvalidOperationException($"no {name} on screen");
        f.host.ClickCanvas(UiQuery.CanvasPoint(f.host.World, go));
    }

    /// <summary>
    /// The tutorial must not begin under the popup, whether or not the card has landed by then.
    /// After Continue it must begin from step 0, with the bottom object hidden.
    /// </summary>
    [Theory]
    [InlineData(0.8f)] // back before the card has landed
    [InlineData(1.5f)] // the card lands under the popup
    [InlineData(4f)]
    public void A_pause_during_level_ones_card_slide_starts_the_tutorial_on_the_return_to_play(float paused)
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 5));
        f.Tap("Normal");
        f.Wait(1f);
        f.Tap("1");
        f.Wait(1.2f); // faded in; the card is sliding, the tutorial not begun
        Assert.False(Tut.haveTutorial);
        Key(f, Engine.Key.Escape);
        Assert.Equal(GameState.Pause, GameManager.gameState);
        f.Wait(paused);
        Assert.False(Tut.haveTutorial);
        f.Tap("Continue");
        f.Wait(1.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.True(Tut.haveTutorial);
        Assert.Equal(0, Tut.tutorialStep);
        Assert.False(GameControl.instance!.bottomObj!.activeSelf);
    }

    [Fact]
    public void A_tutorial_waiting_behind_the_pause_popup_is_dropped_when_the_player_goes_to_the_menu()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 5));
        f.Tap("Normal");
        f.Wait(1f);
        f.Tap("1");
        f.Wait(1.2f);
        Key(f, Engine.Key.Escape);
        f.Wait(1.5f);
        f.Tap("Menu");
        f.Wait(2f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        // Level 3 is entered directly through the state, and 3.5 seconds give a start left over
        // from level 1 the time to appear.
        GameManager.currentLevel = 3;
        GameManager.gameState = GameState.Playing;
        f.Wait(3.5f);
        Assert.False(Tut.haveTutorial);
    }

    /// <summary>
    /// Brings Normal's level 4 to the pause popup, fully open, as the common start of the switch
    /// tests.
    /// </summary>
    static Flow Paused()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 5));
        f.Tap("Normal");
        f.Wait(1f);
        f.Tap("4"); // not 3: the hint counter reads 3
        f.Wait(4.5f);
        Key(f, Engine.Key.Escape);
        f.Wait(1f);
        Assert.Equal(GameState.Pause, GameManager.gameState);
        return f;
    }

    /// <summary>
    /// Reads what the switches display from their ON objects; Record reads the saved values.
    /// Comparing both after each input shows whether they have drifted apart.
    /// </summary>
    static (bool music, bool sound) Shown() => (Pause.musicToggle.ON!.activeSelf, Pause.soundToggle.ON!.activeSelf);
    static (bool music, bool sound) Record() => (GameManager.dataSave.isMusicOn, GameManager.dataSave.isSoundOn);

    /// <summary>
    /// The key's rule covers both switches together: if either is on, both go off; if both are off,
    /// both come on.
    /// </summary>
    [Fact]
    public void M_with_the_pause_popup_open_flips_the_switches_with_the_record()
    {
        Flow f = Paused();
        Assert.Equal((true, true), Shown());
        Key(f, Engine.Key.Mute);
        Assert.Equal((false, false), Record());
        Assert.Equal((false, false), Shown());
        Key(f, Engine.Key.Mute);
        Assert.Equal((true, true), Record());
        Assert.Equal((true, true), Shown());
        TapName(f, "MusicToggle");
        Assert.Equal((false, true), Record());
        Assert.Equal((false, true), Shown());
        Key(f, Engine.Key.Mute); // one still on: M turns everything off
        Assert.Equal((false, false), Record());
        Assert.Equal((false, false), Shown());
        TapName(f, "SoundToggle");
        Assert.Equal((false, true), Record());
        Assert.Equal((false, true), Shown());
    }

    /// <summary>
    /// The state is already Playing while the popup fades, so the toggle can still be hit. Such a
    /// click must change neither the stored setting nor the switch.
    /// </summary>
    [Theory]
    [InlineData("MusicToggle")]
    [InlineData("SoundToggle")]
    [InlineData("DashedToggle")]
    public void A_switch_clicked_during_continues_fade_keeps_showing_the_record(string toggle)
    {
        Flow f = Paused();
        bool dashed = LineLook.IsDashed(f.host.World.Prefs);
        f.Tap("Continue");
        f.Wait(0.1f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.True(UiQuery.FindByName(f.host.World, toggle) != null, "the popup is still on screen during the fade");
        TapName(f, toggle);
        Assert.Equal((true, true), Record());
        Assert.Equal(dashed, LineLook.IsDashed(f.host.World.Prefs));
        Assert.Equal((true, true), Shown());
        Assert.Equal(dashed, Pause.dashedToggle!.ON!.activeSelf);
    }

    /// <summary>
    /// The first click takes Next and starts the next level, so the second arrives in Playing,
    /// where a double click would switch families. The unchanged line type and the unchanged count
    /// of the switch clip both show that it did not.
    /// </summary>
    [Fact]
    public void A_double_click_on_next_in_double_does_not_switch_the_family_of_the_next_level()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(dbl: 5));
        f.Tap("Double");
        f.Wait(1f);
        f.Tap("2");
        f.Wait(4.5f);
        f.Solve();
        f.Wait(1.2f); // the popup has grown in
        var audio = (SilentAudio)f.host.World.Audio;
        AudioClip change = AudioManager.instance!.audioDic[AudioClipType.AC_CHANGE_LINE];
        int switches = audio.History.Count(p => p.clip == change);
        LineType before = GameControl.instance!.mainLineType;
        GameObject next = UiQuery.FindByName(f.host.World, "Next")!;
        f.host.DoubleClick(f.host.CanvasToScreen(UiQuery.CanvasPoint(f.host.World, next)));
        f.Wait(0.5f); // the next level's card is still on its way: nothing has reset the family yet
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.Equal(3, GameManager.currentLevel);
        Assert.Equal(before, GameControl.instance!.mainLineType);
        Assert.Equal(switches, audio.History.Count(p => p.clip == change));
    }

    /// <summary>
    /// The counterpart of the test above: ignoring double clicks altogether would pass that one and
    /// fail here.
    /// </summary>
    [Fact]
    public void A_double_click_on_the_board_of_double_still_switches_the_family()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(dbl: 5));
        f.Tap("Double");
        f.Wait(1f);
        f.Tap("2");
        f.Wait(4.5f);
        f.host.DoubleClickWorld(BoardCursor.DoubleTapSpot);
        f.Wait(0.2f);
        Assert.Equal(LineType.init_line_2, GameControl.instance!.mainLineType);
    }
}
