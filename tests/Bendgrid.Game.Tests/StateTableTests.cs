/*
 * Tests state changes at three depths: the bare lookup in GameStateTable.Allows, the carrying out
 * of a change by GameManager, and the popups, counters and board that result. Rows feeds the
 * lookup test and Shows the popup test. GameManager, GameStateTable and GameControl are reached
 * through statics, so a test that needs the running game begins with Flow.Start, directly or
 * through Before. ChangeState names who asks, while a plain write to gameState names nobody.
 * Animations advance only as the test waits or steps frames.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The transition table beside the game state, the one method every change goes through, and how each state shows its popup.</summary>
public class StateTableTests
{
    /// <summary>
    /// Legality hangs on all three values: Playing to Pause passes for PauseButton and is refused
    /// for Shop, while Win to Menu passes for both ModeCompleteCard and WinNext. Staying put is no
    /// exception: Menu to Menu is listed for Board, but Win to Win is refused to WinSequence. A row
    /// checks only its own triple, so a new table entry needs its own row here.
    /// </summary>
    public static TheoryData<GameState, GameState, StateAsker, bool> Rows => new()
    {
        // from, to, who asks, in the table
        { GameState.Menu, GameState.Menu, StateAsker.Board, true },
        { GameState.Menu, GameState.SelectLevel, StateAsker.MenuModeButton, true },
        { GameState.SelectLevel, GameState.Menu, StateAsker.LevelSelectBack, true },
        { GameState.SelectLevel, GameState.Playing, StateAsker.LevelButton, true },
        { GameState.Menu, GameState.Playing, StateAsker.LevelEntry, true },
        { GameState.Menu, GameState.Playing, StateAsker.PlayLevelButton, true },
        { GameState.Win, GameState.Menu, StateAsker.ModeCompleteCard, true },
        { GameState.Playing, GameState.Win, StateAsker.WinSequence, true },
        { GameState.Win, GameState.Playing, StateAsker.WinNext, true },
        { GameState.Win, GameState.Menu, StateAsker.WinNext, true },
        { GameState.Playing, GameState.Pause, StateAsker.PauseButton, true },
        { GameState.Pause, GameState.Playing, StateAsker.PauseContinue, true },
        { GameState.Pause, GameState.Menu, StateAsker.PauseMenu, true },
        { GameState.Playing, GameState.Shopping, StateAsker.HintButton, true },
        { GameState.Shopping, GameState.Playing, StateAsker.Shop, true },
        { GameState.Shopping, GameState.Playing, StateAsker.Ads, true },
        { GameState.Shopping, GameState.NoVideo, StateAsker.Ads, true },
        { GameState.NoVideo, GameState.Shopping, StateAsker.Shop, true },
        // not in it
        { GameState.Menu, GameState.Win, StateAsker.WinSequence, false },
        { GameState.Pause, GameState.Win, StateAsker.WinSequence, false },
        { GameState.Menu, GameState.Pause, StateAsker.PauseButton, false },
        { GameState.Playing, GameState.Pause, StateAsker.Shop, false },
        { GameState.SelectLevel, GameState.Playing, StateAsker.WinNext, false },
        { GameState.Win, GameState.Win, StateAsker.WinSequence, false },
        { GameState.NoVideo, GameState.Playing, StateAsker.Shop, false },
    };

    [Theory, MemberData(nameof(Rows))]
    public void The_table_holds_each_legal_change_with_who_may_ask_for_it(GameState from, GameState to, StateAsker by, bool allowed)
    {
        Assert.Equal(allowed, GameStateTable.Allows(from, to, by));
        // A null asker leaves out the question of who asks, so an allowed row must pass with null
        // too. A refused row proves nothing here: Playing to Pause is refused to Shop, yet the
        // pair is legal for PauseButton.
        Assert.True(GameStateTable.Allows(from, to, null) || !allowed);
    }

    [Fact]
    public void A_change_the_table_lacks_fails_loudly_in_a_debug_build_and_changes_nothing()
    {
        Flow.Start(prefs: Flow.Saved(normal: 5));
        // The throw has to come before anything is stored or shown, which is why the state is
        // still Menu and the pause popup still down afterwards.
        var e = Assert.Throws<InvalidOperationException>(() => GameManager.ChangeState(GameState.Pause, StateAsker.PauseButton));
        Assert.Equal("The state change Menu to Pause (asked by PauseButton) is not in the transition table.", e.Message);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.False(Flow.Shown(PopupName.Pause));
    }

    [Fact]
    public void A_change_the_table_lacks_is_logged_by_name_and_still_carried_out_in_a_release_build()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 5));
        // Set after the start and before the change, since ChangeState consults this static switch
        // to choose between throwing and logging.
        GameStateTable.FailLoudly = false; // as a Release build has it
        GameManager.ChangeState(GameState.Pause, StateAsker.PauseButton);
        Assert.Equal(GameState.Pause, GameManager.gameState);
        Assert.Contains("Warning: The state change Menu to Pause (asked by PauseButton) is not in the transition table; it is carried out.", f.log);
    }

    [Fact]
    public void A_change_asked_for_inside_another_ones_effects_waits_until_that_one_is_stored()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 5));
        f.Tap("Normal");
        f.Wait(1f);
        f.Tap("4");
        f.Wait(4.5f);
        var seen = new List<(GameState entering, GameState stored)>();
        Action<GameState>? effects = GameManager.StateEffects;
        // The wrapper calls the effects already installed first, so popups still react, and then
        // notes which state was stored at that moment.
        GameManager.StateEffects = s =>
        {
            effects?.Invoke(s);
            seen.Add((s, GameManager.gameState));
            // Only Pause triggers the nested request. The effects of Playing ask for nothing, so
            // the chain ends after two changes.
            if (s == GameState.Pause) GameManager.gameState = GameState.Playing; // from inside the pause's effects
        };
        GameManager.gameState = GameState.Pause;
        // Effects run before their state is stored. Pause's effects still see Playing; the nested
        // request waits, Pause is stored, and then Playing's effects see Pause. Had the nested
        // change run at once, the outer one would have stored Pause last and left the game paused.
        Assert.Equal(new[] { (GameState.Pause, GameState.Playing), (GameState.Playing, GameState.Pause) }, seen);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.Contains(f.log, l => l.StartsWith("Warning: The state Playing was asked for (asked directly) while another change was being carried out", StringComparison.Ordinal));
    }

    [Fact]
    public void Playing_through_every_screen_asks_only_for_changes_in_the_table()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 3, coins: 150));
        f.Tap("Normal"); f.Wait(1f);
        f.Tap("2"); f.Wait(4.5f);
        // Escape during play opens the pause popup, so the next "Continue" is the pause's button;
        // the one tapped after Solve belongs to the win.
        Key(f, Engine.Key.Escape); f.Wait(1f);
        f.Tap("Continue"); f.Wait(1.5f);
        f.Solve();
        f.Tap("Continue"); f.Wait(3.5f);
        Key(f, Engine.Key.Escape); f.Wait(1f);
        f.Tap("Menu"); f.Wait(2f);
        Key(f, Engine.Key.Escape); f.Wait(0.5f); // the promotion interstitial of the first return
        f.Tap("Normal"); f.Wait(1f);
        Key(f, Engine.Key.Escape); f.Wait(1f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        // Both warnings are looked for, because a request made inside another change is logged
        // without a throw and would otherwise pass unnoticed.
        Assert.DoesNotContain(f.log, l => l.Contains("is not in the transition table", StringComparison.Ordinal) || l.Contains("while another change", StringComparison.Ordinal));
    }

    /// <summary>
    /// The press is only queued, so a frame is stepped to let the game read it. This method hides
    /// the Key type in expressions, hence Engine.Key at the calls.
    /// </summary>
    static void Key(Flow f, Key key) { f.host.World.Keys.QueuePress(key); f.host.Step(); }

    static PopupStruct Popup(PopupName n) => Flow.Popups.GetPopupStruct(n)!;
    static float Y(PopupName n) => Popup(n).popupObject.transform.position.Y;
    static bool Active(PopupName n) => Popup(n).popupObject.activeSelf;

    /// <summary>The state before the one under test, reached by direct writes; play is laid out first where it is needed.</summary>
    static Flow Before(GameState state)
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 5));
        if (state == GameState.Menu) return f;
        GameManager.gameState = GameState.SelectLevel; f.Wait(1f);
        // The level is chosen before Playing is written, because entering play lays out the
        // current level.
        GameManager.currentLevel = 4;
        if (state == GameState.SelectLevel) return f;
        GameManager.gameState = GameState.Playing; f.Wait(3f);
        if (state == GameState.Playing) return f;
        // Pause, Shopping and Win are entered from Playing, so the gameplay screen lies beneath
        // them as in a real game.
        GameManager.gameState = state; f.Wait(1f);
        return f;
    }

    /// <summary>
    /// Sliding out and being switched off are separate. Playing to Pause leaves the gameplay screen
    /// on and in place under the popup; SelectLevel to Playing switches the old popup off without
    /// moving it; Menu to SelectLevel does both.
    /// </summary>
    public static TheoryData<GameState, GameState, PopupName, PopupName, bool, bool, bool, bool> Shows => new()
    {
        // before, the state, the popup it shows, the one shown before it,
        // the new one slides in, the old one slides out, the old one is switched off, the counters come back
        { GameState.Menu, GameState.SelectLevel, PopupName.SelectLevel, PopupName.Menu, true, true, true, true },
        { GameState.SelectLevel, GameState.Menu, PopupName.Menu, PopupName.SelectLevel, true, true, true, true },
        { GameState.Pause, GameState.Menu, PopupName.Menu, PopupName.Pause, true, true, true, true },
        { GameState.Playing, GameState.Pause, PopupName.Pause, PopupName.GamePlay, true, false, false, false },
        { GameState.Playing, GameState.Shopping, PopupName.Shop, PopupName.GamePlay, true, false, false, false },
        { GameState.Shopping, GameState.NoVideo, PopupName.NoVideo, PopupName.Shop, true, false, false, false },
        { GameState.Playing, GameState.Win, PopupName.Win, PopupName.GamePlay, false, false, false, false },
        { GameState.SelectLevel, GameState.Playing, PopupName.GamePlay, PopupName.SelectLevel, false, false, true, false },
    };

    [Theory, MemberData(nameof(Shows))]
    public void Each_state_brings_its_popup_up_as_the_table_of_options_says(GameState before, GameState state, PopupName shown, PopupName old,
        bool newSlidesIn, bool oldSlidesOut, bool oldClosed, bool countersBack)
    {
        Flow f = Before(before);
        GameCanvas hud = GameCanvas.instance!;
        // Rest heights come from startPos, not from the current positions, which the slides
        // change.
        float oldRest = Popup(old).startPos.Y, newRest = Popup(shown).startPos.Y;
        GameManager.gameState = state;
        if (state == GameState.Playing) f.Wait(GameFlow.PlayFadeSeconds + 0.05f); // the gameplay screen comes at the fade's end
        f.host.Step();
        Assert.True(Active(shown));
        // Checked on the first frame, when a sliding popup stands EntryDrop away from its rest
        // height. The comparison works both ways: a popup that should not slide must not be found
        // there.
        Assert.Equal(newSlidesIn, Math.Abs(Y(shown) - (newRest + PopupManager.EntryDrop)) < 0.01f);
        // counters that were out stay out from the first frame: they never flash back in to slide out again
        if (!countersBack && !oldSlidesOut) Assert.Equal(PopupManager.CoinParkedX, hud.coinGroup!.transform.position.X, 2);
        f.Wait(1.2f);
        Assert.True(Active(shown));
        Assert.Equal(newRest, Y(shown), 2);
        Assert.Equal(oldClosed, !Active(old));
        // The height is checked even when the old popup is off, which tells one that slid to
        // ParkedY from one switched off where it stood.
        Assert.Equal(oldSlidesOut ? PopupManager.ParkedY : oldRest, Y(old), 2);
        Assert.Equal(countersBack ? hud.startCoinGroupPos.X : PopupManager.CoinParkedX, hud.coinGroup!.transform.position.X, 2);
        Assert.Equal(countersBack ? hud.startHintGroupPos.X : PopupManager.HintParkedX, hud.hintGroup!.transform.position.X, 2);
        Assert.Equal(state == GameState.Playing, GameManager.PauseButton!.enabled); // only play has a pause button
    }

    [Theory]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.Shopping)]
    [InlineData(GameState.Win)]
    [InlineData(GameState.Menu)]
    [InlineData(GameState.SelectLevel)]
    public void Leaving_play_lets_go_of_a_line_in_the_hand_without_a_bend(GameState state)
    {
        Flow f = Before(GameState.Playing);
        GameControl gc = GameControl.instance!;
        int lines = gc.listLine.Count;
        Line line = gc.listLine[0];
        // Halfway between pc1 and pc2 the press picks up this line, which the assertion after the
        // step confirms.
        Vector3 mid = (line.pc1.transform.position + line.pc2.transform.position) / 2;
        f.host.PressWorld(mid);
        f.host.Step();
        Assert.Same(line, gc.selectedLine);
        f.host.MoveWorld(mid + new Vector3(0.3f, 0.4f, 0));
        f.host.Step();
        GameManager.gameState = state;
        // No frame is stepped after the state write, so the write itself must let go of the line;
        // waiting for the next update would be too late.
        Assert.Null(gc.selectedLine);
        f.host.ReleaseWorld(mid);
        f.Wait(0.5f);
        Assert.Null(gc.selectedLine);
        // The unchanged count shows that neither the state change nor the late release made a
        // bend. It is not compared for Menu and SelectLevel.
        if (state is not (GameState.Menu or GameState.SelectLevel)) Assert.Equal(lines, gc.listLine.Count);
    }

    /// <summary>
    /// Pause leaves the gameplay screen on beneath it, so going to the menu has two layers to
    /// close, not just the popup on top.
    /// </summary>
    [Fact]
    public void Going_to_the_menu_from_the_pause_popup_also_switches_off_the_gameplay_screen_and_the_win_popup()
    {
        Flow f = Before(GameState.Pause);
        GameManager.gameState = GameState.Menu;
        f.Wait(1.2f);
        Assert.False(Active(PopupName.GamePlay));
        Assert.False(Active(PopupName.Win));
        Assert.False(Active(PopupName.Pause));
    }
}
