/*
 * Tests the shop, the popups and the keyboard shortcuts by playing a headless game from a prepared
 * save. Record writes the save, Playing starts Normal level 2 on it, and InShop goes on from there
 * into the shop. The tests then tap objects by name or press keys, and step the clock long enough
 * for slides and fades to end before they look at GameManager's static state. These preferences
 * are built without a file path, so a new run of the game is imitated by starting again with the
 * same Preferences object. One test plays through the Flow helper instead, because it has to begin
 * at the menu.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The shop, the no-video popup, the pause popup with its switches, and the keys that stand for buttons.</summary>
public class ShopAndPauseTests
{
    /// <summary>
    /// Writes the record as JSON by hand, so its field names must match those the game reads. The
    /// music flag is spelled out because C# would format a bool as "True", which is not valid JSON.
    /// </summary>
    static Preferences Record(int coins, int hints, bool music = true, int normal = 5)
    {
        var p = new Preferences();
        p.SetString(GameManager.DataKey, $"{{\"normalLevelMax\":{normal},\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":{hints},\"coinCount\":{coins},\"isSoundOn\":true,\"isMusicOn\":{(music ? "true" : "false")}}}");
        p.SetInt(GameManager.FirstKey, 1);
        return p;
    }

    /// <summary>Normal level 2 laid out (its lines 6-8, 8-18, 18-16, 16-6), with the given purse.</summary>
    static HeadlessHost Playing(Preferences prefs)
    {
        var (host, _) = GameFixture.Start(prefs: prefs, mode: GameMode.Normal, level: 2);
        // The wait covers the laying out of the level; tests that count lines or drag them need
        // all four in place.
        host.StepSeconds(3.2f);
        return host;
    }



    /// <summary>
    /// With no hints left, tapping Hint leads to the shop instead of giving a hint. The assertion
    /// makes sure the test really starts there.
    /// </summary>
    static HeadlessHost InShop(int coins)
    {
        HeadlessHost host = Playing(Record(coins, hints: 0));
        host.TapNamed("Hint");
        host.StepSeconds(0.6f);
        Assert.Equal(GameState.Shopping, GameManager.gameState);
        return host;
    }

    /// <summary>
    /// The price is 100, so the rows sit just below it, exactly on it and well above it: 99 buys
    /// nothing and stays in the shop, 100 leaves 0, and 250 leaves 150.
    /// </summary>
    public static TheoryData<int, float, int, int, GameState> Purchases => new()
    {
        // coins, buy button alpha, coins after one press, hints after, state after
        { 99, 0.5f, 99, 0, GameState.Shopping },
        { 100, 1f, 0, 1, GameState.Playing },
        { 250, 1f, 150, 1, GameState.Playing },
    };

    [Theory, MemberData(nameof(Purchases))]
    public void One_press_of_buy_trades_100_coins_for_a_hint_and_goes_back_to_the_board(int coins, float alpha, int coinsAfter, int hintsAfter, GameState after)
    {
        HeadlessHost host = InShop(coins);
        ShopControl shop = UiQuery.FindByName(host.World, "ShopPopup")!.GetComponent<ShopControl>()!;
        // The alpha is read before the press, because a purchase closes the shop. A button that
        // cannot be afforded is shown at half strength.
        Assert.Equal(alpha, shop.bBuyBy100Coin.GetComponent<Image>()!.color.a, 3);
        host.TapNamed("BuyByCoin");
        host.StepSeconds(0.5f);
        Assert.Equal((coinsAfter, hintsAfter, after), (GameManager.dataSave.coinCount, GameManager.dataSave.hintCount, GameManager.gameState));
        // The stored record is checked as well as the memory, so a purchase that was never saved
        // would be caught.
        Assert.Contains($"\"coinCount\":{coinsAfter}", host.World.Prefs.GetString(GameManager.DataKey, ""));
    }

    [Fact]
    public void A_double_click_on_buy_buys_once()
    {
        // 250 coins would pay for two hints, so a second purchase would show up as 50 coins and 2
        // hints.
        HeadlessHost host = InShop(250);
        // Goes from the button's canvas point to a screen point, so that both clicks take the path
        // of a real mouse.
        host.DoubleClick(host.CanvasToScreen(UiQuery.CanvasPoint(host.World, UiQuery.FindByName(host.World, "BuyByCoin")!)));
        host.StepSeconds(1.5f);
        Assert.Equal((150, 1, GameState.Playing), (GameManager.dataSave.coinCount, GameManager.dataSave.hintCount, GameManager.gameState));
        Assert.Equal(4, GameControl.instance!.listLine.Count); // the board was not laid out again
    }

    [Fact]
    public void No_video_opens_its_popup_over_the_shop_and_escape_backs_out_one_popup_at_a_time()
    {
        HeadlessHost host = InShop(0);
        host.TapNamed("WatchVideo");
        host.StepSeconds(0.6f);
        Assert.Equal(GameState.NoVideo, GameManager.gameState);
        Assert.True(UiQuery.FindByName(host.World, ShopControl.NoVideoObjectName) != null);
        host.PressKey(Engine.Key.Escape);
        host.StepSeconds(0.6f);
        Assert.Equal(GameState.Shopping, GameManager.gameState);
        // The upper popup has to be gone while the shop stays open: one Escape closes one popup.
        Assert.Null(UiQuery.FindByName(host.World, ShopControl.NoVideoObjectName));
        host.PressKey(Engine.Key.Escape);
        host.StepSeconds(1.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        // The dark layer belongs to the popups, so back on the board it must be inactive.
        Assert.False(GameCanvas.instance!.blackLayer!.gameObject.activeSelf);
    }

    [Fact]
    public void Escape_pauses_play_and_escape_again_continues()
    {
        HeadlessHost host = Playing(Record(0, 3));
        host.PressKey(Engine.Key.Escape);
        host.StepSeconds(0.6f);
        Assert.Equal(GameState.Pause, GameManager.gameState);
        Assert.True(GameCanvas.instance!.blackLayer!.gameObject.activeSelf);
        host.PressKey(Engine.Key.Escape);
        // Returning to play takes longer than pausing because of the fade, and the state and the
        // pause button are checked after it.
        host.StepSeconds(1.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.False(Flow.Shown(PopupName.Pause));
        Assert.True(GameManager.PauseButton!.enabled);
    }

    [Fact]
    public void The_music_switch_logs_saves_and_holds_across_openings_and_runs()
    {
        // Kept in a variable because the second run at the end has to start from the same object.
        Preferences prefs = Record(0, 3);
        HeadlessHost host = Playing(prefs);
        var log = new List<string>();
        Log.AddListener((lv, m) => log.Add(m));
        host.PressKey(Engine.Key.Escape);
        host.StepSeconds(1f); // the popup has slid in
        host.TapNamed("MusicToggle");
        PausePopup pause = UiQuery.FindByName(host.World, "PausePopup")!.GetComponent<PausePopup>()!;
        Assert.False(pause.musicToggle.value);
        Assert.False(pause.musicToggle.ON!.activeSelf);
        Assert.True(pause.musicToggle.OFF!.activeSelf);
        Assert.Contains("Music is : False", log);
        Assert.Equal(0f, AudioManager.instance!.AS_MUSIC.volume);
        // The record holds the change straight after the tap, without a flush by the test.
        Assert.Contains("\"isMusicOn\":false", prefs.GetString(GameManager.DataKey, ""));

        host.PressKey(Engine.Key.Escape); // continue, then pause again: the switch still reads off
        host.StepSeconds(1.5f);
        host.PressKey(Engine.Key.Escape);
        host.StepSeconds(1f);
        // The component found at the first opening is read again after the popup has been closed
        // and reopened. The sound switch must not have followed the music switch.
        Assert.False(pause.musicToggle.value);
        Assert.True(pause.soundToggle.value);

        // Starting again replaces the static game state, so the two assertions below show what was
        // loaded from the record.
        Playing(prefs); // the next run of the game
        Assert.False(GameManager.dataSave.isMusicOn);
        Assert.Equal(0f, AudioManager.instance!.AS_MUSIC.volume);
    }

    /// <summary>
    /// A line counts as dashed if it is of the given family and both its strip and its shadow have
    /// dashes, and as solid if neither has. A dashed line of the other family, or one with dashes
    /// on just one strip, lands in neither count, so the sum falls short of the number of lines and
    /// exposes it.
    /// </summary>
    static (int dashed, int solid) Families(LineType dashedFamily)
    {
        int dashed = 0, solid = 0;
        foreach (Line l in GameControl.instance!.listLine)
        {
            bool hasDashes = l.lineStrip.dashLength > 0 && l.lineStrip.dashGap > 0 && l.shadowStrip.dashLength > 0;
            if (l._lineType == dashedFamily && hasDashes) dashed++;
            else if (l.lineStrip.dashLength == 0 && l.shadowStrip.dashLength == 0) solid++;
        }
        return (dashed, solid);
    }

    [Fact]
    public void The_dashed_lines_switch_dashes_the_second_family_only_and_is_kept_beside_the_record()
    {
        Preferences prefs = Record(0, 3);
        var (host, _) = GameFixture.Start(prefs: prefs, mode: GameMode.Double, level: 2);
        host.StepSeconds(3.2f);
        int lines = GameControl.instance!.listLine.Count;
        Assert.Equal((0, lines), Families(LineType.init_line_2));
        string record = prefs.GetString(GameManager.DataKey, "");
        var log = new List<string>();
        Log.AddListener((lv, m) => log.Add(m));

        // Called directly because the switch cannot be tapped while the popup is closed. That no
        // key has been written proves the call was ignored, not merely that the lines look the
        // same.
        host.World.FindFirst<PausePopup>(includeInactive: true)!.ChangeDashedLines(); // in play the switch does nothing
        Assert.False(prefs.HasKey(LineLook.DashedKey));

        host.PressKey(Engine.Key.Escape);
        host.StepSeconds(1f);
        host.TapNamed("DashedToggle");
        Assert.Contains("Dashed lines are : True", log);
        Assert.Equal(1, prefs.GetInt(LineLook.DashedKey));
        // The choice has its own key, so the progress record must be the same text as before,
        // letter for letter.
        Assert.Equal(record, prefs.GetString(GameManager.DataKey, ""));
        (int dashed, int solid) = Families(LineType.init_line_2);
        Assert.True(dashed > 0, "no line of the second family is dashed");
        // Together with the count above, this shows that no line is half dashed and that the first
        // family stayed solid.
        Assert.Equal(lines, dashed + solid);
        Assert.True(GameControl.instance.listLine.Where(l => l._lineType == LineType.init_line_1).All(l => l.lineStrip.dashLength == 0));

        var (next, _) = GameFixture.Start(prefs: prefs, mode: GameMode.Double, level: 2); // the next run starts dashed
        next.StepSeconds(3.2f);
        // The counts from the first run are used again, since the same level must come up with the
        // same lines dashed.
        Assert.Equal((dashed, solid), Families(LineType.init_line_2));
        next.PressKey(Engine.Key.Escape);
        next.StepSeconds(1f);
        Assert.True(UiQuery.FindByName(next.World, "PausePopup")!.GetComponent<PausePopup>()!.dashedToggle!.value);
        next.TapNamed("DashedToggle");
        // Switching off stores 0 and keeps the key, so the choice is recorded rather than erased.
        Assert.Equal(0, prefs.GetInt(LineLook.DashedKey));
        Assert.Equal((0, lines), Families(LineType.init_line_2));
    }

    [Fact]
    public void Pause_then_menu_in_the_first_second_of_level_one_leaves_no_tutorial_behind_for_level_four()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 5));
        f.Tap("Normal");
        f.Wait(1f);
        f.Tap("1");
        f.Wait(1.2f); // faded in; the card is still sliding, the tutorial not begun
        f.host.PressKey(Engine.Key.Escape);
        f.Wait(0.6f);
        Assert.Equal(GameState.Pause, GameManager.gameState);
        f.Tap("Menu");
        f.Wait(2f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        f.host.PressKey(Engine.Key.Escape); // the first return to the menu brings the promotion interstitial
        f.Wait(0.2f);
        // Checked at the menu and again inside level 4, because a tutorial could be left over from
        // level 1 or begin late.
        Assert.False(GameConfig.instance!.tutorialControl!.haveTutorial);
        f.Tap("Normal");
        f.Wait(1f);
        f.Tap("4"); // not 3: the hint counter reads 3
        f.Wait(3.5f);
        Assert.Equal((GameState.Playing, 4), (GameManager.gameState, GameManager.currentLevel));
        Assert.False(GameConfig.instance.tutorialControl.haveTutorial);
        // Solving the level shows that the board takes input, which a leftover tutorial might
        // prevent.
        f.Solve();
    }

    [Fact]
    public void Keys_press_the_bottom_bar_only_when_its_buttons_could_be_clicked()
    {
        HeadlessHost host = Playing(Record(0, 3));
        GameControl gc = GameControl.instance!;
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        host.StepSeconds(0.3f);
        host.PressKey(Engine.Key.Undo);
        host.StepSeconds(1.2f);
        Assert.Empty(gc.listUndoModuleInitLine1);
        host.PressKey(Engine.Key.Hint);
        Assert.True(gc.isHinting);
        // The record started with 3 hints, so the key has spent exactly one.
        Assert.Equal(2, GameManager.dataSave.hintCount);
        host.PressKey(Engine.Key.Restart);
        Assert.False(gc.isHinting);
        // Pressed with no time in between, while the replay button is not interactable. Four lines
        // afterwards mean that the board was not laid out twice.
        host.PressKey(Engine.Key.Restart); // the buttons are off for a moment after a restart: the key is too
        Assert.False(gc.bReplay!.interactable);
        Assert.Equal(4, gc.listLine.Count);
    }

    /// <summary>
    /// Record starts with music and sound both on, so the first press must turn both flags off and
    /// the second must restore both.
    /// </summary>
    [Fact]
    public void The_mute_key_switches_everything_off_and_back_on()
    {
        HeadlessHost host = Playing(Record(0, 3));
        host.PressKey(Engine.Key.Mute);
        Assert.Equal((false, false), (GameManager.dataSave.isMusicOn, GameManager.dataSave.isSoundOn));
        host.PressKey(Engine.Key.Mute);
        Assert.Equal((true, true), (GameManager.dataSave.isMusicOn, GameManager.dataSave.isSoundOn));
    }

    /// <summary>
    /// The names select a case in the test's switch. A name without a case would interrupt nothing,
    /// and the check that the line was let go would fail.
    /// </summary>
    public static TheoryData<string> Interruptions => new() { "focus lost", "escape", "undo key" };

    [Theory, MemberData(nameof(Interruptions))]
    public void An_interruption_mid_drag_lets_go_of_the_line_without_a_bend(string interruption)
    {
        HeadlessHost host = Playing(Record(0, 3));
        GameControl gc = GameControl.instance!;
        host.PressWorld((GameFixture.Cell(6) + GameFixture.Cell(8)) / 2);
        host.Step();
        host.MoveWorld(GameFixture.Cell(4));
        host.Step(3);
        Assert.NotNull(gc.selectedLine);
        switch (interruption)
        {
            case "focus lost": host.Pause(); break;
            case "escape": host.PressKey(Engine.Key.Escape); break;
            case "undo key": host.PressKey(Engine.Key.Undo); break;
        }
        Assert.Null(gc.selectedLine);
        // The button is released after the interruption, over a cell, which is the moment a bend
        // would be completed if the line were still held.
        host.ReleaseWorld(GameFixture.Cell(4));
        host.Step();
        if (interruption == "focus lost") host.Resume();
        host.StepSeconds(1.2f);
        // A bend turns one line into two, so a bend that slipped through would leave five lines
        // and an entry in the undo list.
        Assert.Equal(4, gc.listLine.Count);
        Assert.Empty(gc.listUndoModuleInitLine1);
    }

    [Fact]
    public void The_board_takes_no_action_while_play_fades_back_in_behind_the_pause_popup()
    {
        // found by the monkey soak: a hint with none left opened the shop over the still-shown pause popup
        HeadlessHost host = Playing(Record(0, hints: 0));
        host.PressKey(Engine.Key.Escape);
        host.StepSeconds(1f);
        host.PressKey(Engine.Key.Escape); // Continue: the fade into play starts
        // Other tests allow 1.5 seconds for the return to play, so 0.3 seconds falls inside the
        // fade, while the pause popup is still showing. With no hints left, the key would open the
        // shop if the board accepted it.
        host.StepSeconds(0.3f);
        host.PressKey(Engine.Key.Hint);
        host.StepSeconds(1.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.False(Flow.Shown(PopupName.Pause));
        Assert.False(Flow.Shown(PopupName.Shop));
    }
}
