/*
 * Drives a headless game with bends, clicks and keys and checks the answer the player gets:
 * shakes, refusal clips, short notices, the tutorial's glow, the keyboard cursor and ring, flying
 * coins and the mode complete card. A test starts a level on the board through BoardPlayTests or
 * walks the screens through Flow, steps simulated time, then reads the outcome from statics such
 * as GameControl.instance, GameManager and Notices.instance. Those statics are shared, so a host
 * or flow has to be started before they are read. The waits are part of the checks: they place an
 * input or a reading inside or after a fade, a shake or a flight.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>What answers a move or a press the game does not carry out: a shake, a soft sound, a word on screen.</summary>
public class RefusalTests
{
    /// <summary>
    /// Counts the one-shots in the audio history whose clip is the very object registered for the
    /// type. The history is not cleared here, so the number covers the host's whole run up to the
    /// call.
    /// </summary>
    static int Played(HeadlessHost host, AudioClipType type)
    {
        AudioClip clip = AudioManager.instance!.audioDic[type];
        return ((SilentAudio)host.World.Audio).History.Count(p => p.oneShot && p.clip == clip);
    }

    /// <summary>
    /// Finds the line by the ids of its two end points. First throws when the board has no such
    /// line, so a wrong starting level stops the test here.
    /// </summary>
    static Line LineOf(int a, int b) => GameControl.instance!.listLine.First(l => GameControl.isLineAMatchLineB(l.pc1, l.pc2, GameControl.instance.listPointCell[a], GameControl.instance.listPointCell[b]));

    /// <summary>
    /// Columns: the reason, the point the line is released on, a sideways offset in world units,
    /// whether it is refused, and the lines left. Points are numbered row by row, five to a row, so
    /// 22 lies below the side 16-18 and legs from 6 and 8 down to it must cross that side. A bend
    /// carried out turns one line into two: 4 - 1 + 2 = 5.
    /// </summary>
    public static TheoryData<string, int, float, bool, int> Releases => new()
    {
        // level 2 of Normal is the square 6-8-18-16
        { "legs cross the bottom line", 22, 0f, true, 4 },
        { "onto its own end: only let go", 8, 0f, false, 4 },
        { "away from every point: only let go", 2, 0.8f, false, 4 },
        { "a bend carried out", 12, 0f, false, 5 },
    };

    [Theory, MemberData(nameof(Releases))]
    public void A_refused_bend_shakes_the_line_and_plays_the_refusal_clip(string why, int cell, float off, bool refused, int lines)
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2);
        // Taken before the bend, because a bend that is carried out changes the set of lines and
        // the lookup could then fail.
        Line line = LineOf(6, 8);
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(cell) + new Vector3(off, 0, 0));
        Assert.Equal(lines, GameControl.instance!.listLine.Count);
        Assert.Equal(refused ? 1 : 0, Played(host, AudioClipType.AC_REFUSE));
        // The largest offset over 20 steps is kept because a shake swings through zero, where a
        // single sample could miss it.
        float most = 0;
        for (int i = 0; i < 20; i++) { host.Step(); most = MathF.Max(most, line.shakeOffset.Length()); }
        if (refused) Assert.True(most > 0.05f, why + ": the line did not shake");
        else Assert.True(most == 0f, why + ": the line shook");
        host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, line.shakeOffset); // at rest again once the shake is over
    }

    /// <summary>
    /// The same bend to point 12 is carried out on level 2. Here it is refused, and the step
    /// counter staying at 1 shows that the release did not move the tutorial on.
    /// </summary>
    [Fact]
    public void A_tutorial_release_on_another_point_is_refused_too()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 1);
        host.StepSeconds(2.2f); // the first step moves on by itself
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(12)); // the step asks for point 2
        Assert.Equal(1, Played(host, AudioClipType.AC_REFUSE));
        Assert.Equal(1, GameConfig.instance!.tutorialControl!.tutorialStep);
    }

    /// <summary>
    /// The count covers the bend as well as the undo, so neither may play the clip. The 1.2 seconds
    /// after Undo give a clip that comes late the time to show up in the history.
    /// </summary>
    [Fact]
    public void Undo_springs_a_line_back_without_the_refusal()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2);
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(12));
        host.StepSeconds(0.3f);
        GameControl.instance!.Undo();
        host.StepSeconds(1.2f);
        Assert.Equal(0, Played(host, AudioClipType.AC_REFUSE));
    }
}

public class DeadPressTests
{
    /// <summary>
    /// Columns: the press, the highest level reached, and the object to click. A record of 1 opens
    /// the first page, where Level5 is locked and there is no page before it; a record of 13 opens
    /// the last page.
    /// </summary>
    public static TheoryData<string, int, string> Presses => new()
    {
        // 13 levels make two pages; the player's level opens the page
        { "a locked level", 1, "Level5" },
        { "the first page's previous arrow", 1, "PrevPage" },
        { "the last page's next arrow", 13, "NextPage" },
    };

    /// <summary>
    /// A dead press may change how the button looks for a moment and play the common click, but the
    /// game state and the page must stay as they were.
    /// </summary>
    [Theory, MemberData(nameof(Presses))]
    public void A_press_that_leads_nowhere_shakes_and_does_nothing_else(string what, int lvMax, string target)
    {
        Flow f = Flow.Start(Flow.Content(13, 1, 1), Flow.Saved(normal: lvMax));
        GameManager.gameState = GameState.SelectLevel; f.Wait(1f);
        SelectLevelControl levels = PlayScreen.Find<SelectLevelControl>(f.host.World);
        // Page and click count are read before the press, since the checks at the end compare
        // against them.
        int page = levels.page, clicks = f.ButtonSounds();
        // An inactive object of the same name is passed over, so the click goes to one that is on
        // screen.
        GameObject go = f.host.World.Objects.First(o => o.name == target && o.activeInHierarchy);
        Vector3 rest = go.transform.localPosition;
        // The dimmed look is checked for the two arrows; the locked level's name does not end in
        // Page, so its row skips this.
        if (target.EndsWith("Page")) Assert.Equal(SelectLevelControl.DeadArrowAlpha, go.GetComponent<CanvasGroup>()!.alpha);

        f.host.ClickCanvas(UiQuery.CanvasPoint(f.host.World, go));
        Assert.True(go.GetComponent<Shaker>()!.IsShaking, what + " did not shake");
        // At 0.1 seconds the button must be away from its place, and half a second later exactly
        // back. The comparison is exact, so an offset left over by the shake would fail.
        f.Wait(0.1f);
        Assert.NotEqual(rest, go.transform.localPosition);
        f.Wait(0.5f);
        Assert.Equal(rest, go.transform.localPosition);
        Assert.Equal(GameState.SelectLevel, GameManager.gameState);
        Assert.Equal(page, levels.page);
        Assert.Equal(clicks + 1, f.ButtonSounds()); // the click every button gives
    }

    /// <summary>
    /// On the first of two pages the next arrow has full alpha, the opposite of the dead arrows
    /// above. The second half leaves the screen 0.05 seconds into a shake and expects the button at
    /// its old position, so it would not be found displaced on the next visit.
    /// </summary>
    [Fact]
    public void Arrows_that_lead_somewhere_look_live_and_leaving_mid_shake_leaves_the_button_at_rest()
    {
        Flow f = Flow.Start(Flow.Content(13, 1, 1), Flow.Saved(normal: 1));
        GameManager.gameState = GameState.SelectLevel; f.Wait(1f);
        GameObject next = f.host.World.Objects.First(o => o.name == "NextPage");
        Assert.Equal(1f, next.GetComponent<CanvasGroup>()!.alpha);
        GameObject locked = f.host.World.Objects.First(o => o.name == "Level7");
        Vector3 rest = locked.transform.localPosition;
        f.host.ClickCanvas(UiQuery.CanvasPoint(f.host.World, locked));
        f.Wait(0.05f);
        GameManager.gameState = GameState.Menu; // Escape mid-shake
        f.Wait(1f);
        Assert.Equal(rest, locked.transform.localPosition);
    }

    /// <summary>
    /// The refusal is the shake alone: the button stays enabled, so the press reaches it, and the
    /// state is still Playing once the shake has ended.
    /// </summary>
    [Fact]
    public void The_pause_button_during_a_tutorial_shakes_and_pauses_nothing()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 1);
        GameObject pause = GameManager.PauseButton!.gameObject;
        Assert.True(GameManager.PauseButton.enabled); // live, not greyed
        Vector3 rest = pause.transform.localPosition;
        host.ClickWorld(pause.transform.position);
        Assert.True(pause.GetComponent<Shaker>()!.IsShaking);
        host.StepSeconds(0.6f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.Equal(rest, pause.transform.localPosition);
    }
}

/// <summary>
/// Double mode has two families of lines, and one of them is edited at a time. The edited family
/// has its full colour and width, the other is muted, and a notice on the board names the switch.
/// </summary>
public class DoubleFamilyTests
{
    /// <summary>
    /// Looked up on each use, because a new host may bring a new Notices.instance and a stored
    /// toast would then belong to the earlier one.
    /// </summary>
    static Toast BoardNotice => Notices.instance!.board;

    /// <summary>
    /// Switches twice and follows both families: first to second, which swaps the full and muted
    /// looks, then back, which must bring the other wording.
    /// </summary>
    [Fact]
    public void Switching_names_the_family_now_edited_and_mutes_the_other()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Double, 2); // first family 10-14, second 5-9
        GameControl gc = GameControl.instance!;
        Line first = gc.listLine.First(l => l.lineType == LineType.init_line_1);
        Line second = gc.listLine.First(l => l.lineType == LineType.init_line_2);
        Assert.Equal(GameConfig.mainColor, first.lineStrip.startColor);
        Assert.NotEqual(GameConfig.mainColor2, second.lineStrip.startColor); // muted
        Assert.True(second.lineStrip.startWidth < first.lineStrip.startWidth);

        host.DoubleClickWorld(new Vector3(0, -7.5f, 0));
        host.Step();
        Assert.True(BoardNotice.IsShown);
        Assert.Equal("Moving the second lines", BoardNotice.label.text);
        Assert.Equal(GameConfig.mainColor2, second.lineStrip.startColor);
        Assert.NotEqual(GameConfig.mainColor, first.lineStrip.startColor);
        // The first line is the muted one by now, so the full width is read from its width field
        // and not from its strip.
        Assert.Equal(first.width, second.lineStrip.startWidth);

        // The hold and the fade are waited out with 0.1 seconds to spare, so the toast has had its
        // full time when it is expected gone.
        host.StepSeconds(Toast.HoldSeconds + Toast.FadeSeconds + 0.1f);
        Assert.False(BoardNotice.IsShown); // for a moment only
        host.DoubleClickWorld(new Vector3(0, -7.5f, 0));
        host.Step();
        Assert.Equal("Moving the first lines", BoardNotice.label.text);
        foreach (Line goal in gc.listLineGoal) Assert.Equal(GameConfig.mainColor, goal.lineStrip.startColor); // one figure
    }

    /// <summary>
    /// A single press on the muted family explains how to switch but does not switch, which is why
    /// mainLineType must still be the first family.
    /// </summary>
    [Fact]
    public void A_press_on_the_other_familys_line_points_at_the_switch()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Double, 2);
        // Points 5 and 9 are the two ends of one row, so the middle falls on point 7, on the
        // second family's line and a row above the first family's 10-14.
        Vector3 onSecond = (GameFixture.Cell(5) + GameFixture.Cell(9)) / 2;
        host.ClickWorld(onSecond);
        Assert.True(BoardNotice.IsShown);
        Assert.Equal("Double click or Space to switch", BoardNotice.label.text);
        Assert.Equal(LineType.init_line_1, GameControl.instance!.mainLineType);

        // The hint is hidden by hand; otherwise it could still be up from the first press and the
        // last check would say nothing about the grab.
        BoardNotice.Hide();
        host.StepSeconds(0.5f); // past the double-click time
        BoardPlayTests.Bend(host, 10, 14, GameFixture.Cell(8)); // a press on the edited family is a grab, not a hint
        Assert.False(BoardNotice.IsShown);
    }

    /// <summary>
    /// The toast has just appeared and its hold time is far from over, so its absence one step
    /// later comes from the change of state and not from its own timer.
    /// </summary>
    [Fact]
    public void Leaving_the_level_takes_the_word_away()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Double, 2);
        host.DoubleClickWorld(new Vector3(0, -7.5f, 0));
        host.Step();
        Assert.True(BoardNotice.IsShown);
        GameManager.gameState = GameState.Menu;
        host.Step();
        Assert.False(BoardNotice.IsShown);
    }
}

public class NoticeTests
{
    static Toast Top => Notices.instance!.top;

    /// <summary>
    /// The key is pressed twice with the first toast fully gone in between, so the second wording
    /// belongs to a new toast. The strike must follow the state, and at the end sound and music are
    /// both on again.
    /// </summary>
    [Fact]
    public void The_mute_key_shows_what_it_did_for_a_moment()
    {
        Flow f = Flow.Start();
        f.host.World.Keys.QueuePress(Key.Mute);
        f.Wait(0.1f);
        Assert.True(Top.IsShown);
        Assert.Equal("Sound off", Top.label.text);
        Assert.True(Top.strike!.enabled);
        f.Wait(Toast.HoldSeconds + Toast.FadeSeconds);
        Assert.False(Top.IsShown);
        f.host.World.Keys.QueuePress(Key.Mute);
        f.Wait(0.1f);
        Assert.Equal("Sound on", Top.label.text);
        Assert.False(Top.strike.enabled);
        Assert.True(GameManager.dataSave.isSoundOn && GameManager.dataSave.isMusicOn);
    }

    /// <summary>
    /// Answers each request with false, as an opener that could not start a browser, and counts the
    /// requests so that a tap which reached it can be told from one which did not.
    /// </summary>
    sealed class NoBrowser : IUrlOpener
    {
        public int asked;
        public bool Open(string url) { asked++; return false; }
    }

    /// <summary>
    /// With fails false the host gets no opener at all: the tap stays silent and asked remains 0.
    /// With fails true the opener is asked once, returns false, and that answer brings the notice.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_promotion_tap_that_opens_no_browser_says_so(bool fails, bool said)
    {
        var opener = new NoBrowser();
        // The promotion list is put among the game's own resources, at the offline path, so that
        // the wall has an app to tap.
        MemoryResources res = Flow.Content(2, 1, 1).Add(Crosspromotion.offlinePromotionPath,
            "{\"promotionActive\": \"On\", \"Platform\": \"Android\", \"AccountGP\": \"BendgridStudio\", \"AppCategoryGP\": \"Puzzle\", \"promotionGP\": [{\"appBundle\": \"app.bendgrid.knots\"}, {\"appBundle\": \"app.bendgrid.lumen\"}]}");
        var host = new HeadlessHost(new WorldOptions { Resources = res, Preferences = new Preferences(), Seed = 1, Urls = fails ? opener : null });
        Log.WriteToConsole = false;
        GameScenes.Start(host.World, null, 0);
        host.StepSeconds(2f);
        host.ClickCanvas(UiQuery.CanvasPoint(host.World, host.World.Find("HudCanvas")!.FindChild(GameCanvas.MoreGamesName)!));
        host.StepSeconds(0.5f);
        // Looked up after the more games button has been clicked and given half a second, so the
        // wall has had time to open before its app is clicked.
        var wall = host.World.Find(CrosspromotionMenuManager.CanvasName)!.FindChild(CrosspromotionOfferwall.ObjectName)!.GetComponent<CrosspromotionOfferwall>()!;
        host.ClickCanvas(UiQuery.CanvasPoint(host.World, wall.PromoApp!.gameObject));
        host.Step();
        Assert.Equal(said, Top.IsShown);
        if (said) Assert.Equal("No browser could be opened", Top.label.text);
        Assert.Equal(fails ? 1 : 0, opener.asked);
    }
}

/// <summary>
/// Follows the glow through its whole life: it sits on the point asked for, moves on with the step,
/// and is parked with its tween stopped at the end.
/// </summary>
public class TutorialGlowTests
{
    [Fact]
    public void The_point_the_step_asks_for_glows_and_pulses_until_the_tutorial_ends()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 1);
        TutorialControl tut = GameConfig.instance!.tutorialControl!;
        Transform glow = tut.glow!.transform;
        host.StepSeconds(0.5f); // past the first step, which shows no move
        Assert.Equal(GameFixture.Cell(2), glow.position);
        // The two scales are taken 0.4 seconds apart and must differ, so a changed pulse must not
        // have a period that brings both samples to the same size.
        float a = glow.localScale.X;
        host.StepSeconds(0.4f);
        Assert.NotEqual(a, glow.localScale.X);

        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        host.Step(2);
        Assert.Equal(GameFixture.Cell(14), glow.position); // the next step's point
        // Ending the tutorial has to do both: park the glow away from the points and stop the
        // tween, which would otherwise keep running on a parked object.
        tut.EndTutorial();
        Assert.Equal(TutorialControl.Parked, glow.position);
        Assert.False(host.World.Tweens.IsRunning(TutorialControl.GlowTweenId));
    }
}

public class KeyboardCursorTests
{
    /// <summary>
    /// Waits 0.25 seconds after each key, so a press has been handled before the next one is
    /// queued.
    /// </summary>
    static void Keys(HeadlessHost host, params Key[] keys)
    {
        foreach (Key k in keys) { host.World.Keys.QueuePress(k); host.StepSeconds(0.25f); }
    }

    static BoardCursor Cursor(HeadlessHost host) => host.World.Find("Keyboard")!.GetComponent<BoardCursor>()!;

    /// <summary>
    /// Tab walks the four sides in order and the fifth Tab comes round to 6-8. Enter then lifts the
    /// line at the cursor, and the arrows carry it to the point where the second Enter lets go.
    /// </summary>
    [Fact]
    public void Tab_puts_the_cursor_on_each_chosen_lines_middle_and_Enter_picks_it_up_there()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2); // 6-8, 8-18, 18-16, 16-6
        BoardCursor cursor = Cursor(host);
        var seen = new List<(int, int)>();
        for (int i = 0; i < 4; i++)
        {
            Keys(host, Key.Tab);
            // The ids are added because the order of a line's ends should not matter. On a
            // straight line with a grid point in its middle the sum is twice that point: 8 + 18 =
            // 26 gives 13, and 16 + 6 = 22 gives 11.
            seen.Add((cursor.chosen!.pc1.id + cursor.chosen.pc2.id, cursor.cell));
            Assert.Null(cursor.between);
        }
        Assert.Equal(new[] { (14, 7), (26, 13), (34, 17), (22, 11) }, seen);

        Keys(host, Key.Tab, Key.Enter); // 6-8 again, picked up at its middle, point 7
        Line held = GameControl.instance!.selectedLine!;
        Assert.Equal((6, 8), (Math.Min(held.pc1.id, held.pc2.id), Math.Max(held.pc1.id, held.pc2.id)));
        Assert.Equal(GameFixture.Cell(7), GameControl.instance.midPoint!.transform.position);
        // From point 7, Up leads to 2 and the two Rights to 3 and 4.
        Keys(host, Key.Up, Key.Right, Key.Right, Key.Enter); // 2, 3, 4: the level's tip
        host.StepSeconds(0.2f);
        Assert.Equal(5, GameControl.instance.listLine.Count); // 6-8 bent through 4
    }

    /// <summary>
    /// Ends that are neighbours, such as 10 and 11, have no grid point half way, so the cursor
    /// keeps a free position in between until an arrow puts it on a point again.
    /// </summary>
    [Fact]
    public void A_line_whose_middle_is_no_grid_point_puts_the_cursor_between_and_an_arrow_goes_on_from_there()
    {
        var res = new MemoryResources().Add("LevelData/NormalMode/Level_02", "{\"goal_line\": [[10, 11], [11, 6]], \"init_line\": [[10, 11], [6, 1]], \"tips\": [[10, 11, 6]]}");
        // The level comes from a resource set built for this test, so the language files have to
        // be copied into it as well.
        foreach (TextResource f in GameFixture.Shipped.LoadAll("Language/")) res.Add("Language/" + f.name, f.text);
        var (host, _) = GameFixture.Start(resources: res, mode: GameMode.Normal, level: 2);
        host.StepSeconds(3.2f);
        BoardCursor cursor = Cursor(host);
        Keys(host, Key.Tab);
        // The sum 21 tells this line from the level's other one, 6-1, whose ids add up to 7.
        Assert.Equal(10 + 11, cursor.chosen!.pc1.id + cursor.chosen.pc2.id);
        Vector3 between = cursor.between!.Value;
        Assert.Equal(-2.4f, between.X, 3); // half way from column 0 to column 1
        Assert.Equal(GameFixture.Cell(10).Y, between.Y, 3);
        Keys(host, Key.Down);
        Assert.Null(cursor.between);
        Assert.Contains(cursor.cell, new[] { 15, 16 }); // a point below, one of the two nearest
    }
}

/// <summary>
/// The record and the counter on screen part for a while after a win: the record has the reward at
/// once, the counter catches up as coins land.
/// </summary>
public class RewardTests
{
    static string BoardCoins() => GameControl.instance!.tCoinValue!.text;

    /// <summary>
    /// Starts with 30 coins and level 2 not yet won, then plays the level's tips. It steps one
    /// frame at a time and stops as the state becomes Win, so later waits count from that moment.
    /// The limit of 400 steps turns a win that never comes into a failed check instead of an
    /// endless loop.
    /// </summary>
    static Flow WonFirstTime()
    {
        Flow f = Flow.Start(Flow.Content(normal: 3, copy: 1, dbl: 1), Flow.Saved(normal: 2, coins: 30));
        f.Tap("Normal"); f.Wait(1f);
        f.Tap("2"); f.Wait(4.5f);
        LevelModule m = GameManager.currenLevelModule!;
        // A tip is three point ids: the two ends of a line and the point to bend it to. A null
        // result from Bend is what passes as success.
        foreach (List<int> t in m.tips) { Assert.Null(Bendgrid.Levels.LevelReplay.Bend(f.host, t[0], t[1], t[2])); f.Wait(0.2f); }
        for (int i = 0; i < 400 && GameManager.gameState != GameState.Win; i++) f.host.Step();
        Assert.Equal(GameState.Win, GameManager.gameState);
        return f;
    }

    /// <summary>
    /// Five coins share the reward of 10, so each brings 2 and the counter must pass through 32,
    /// 34, 36 and 38 on its way to 40.
    /// </summary>
    [Fact]
    public void The_counter_counts_the_reward_only_as_its_coins_land()
    {
        Flow f = WonFirstTime();
        f.host.Step();
        Assert.Equal(40, GameManager.dataSave.coinCount); // paid and saved at once
        Assert.Equal("30", BoardCoins());
        Assert.True(CoinFlight.instance!.IsFlying);
        var shown = new List<string>();
        // Adds a text when it differs from the last one, so the list holds the order of changes; a
        // skipped amount or a jump back would show.
        for (int i = 0; i < 120; i++) { f.host.Step(); if (shown.Count == 0 || shown[^1] != BoardCoins()) shown.Add(BoardCoins()); }
        Assert.Equal(new[] { "30", "32", "34", "36", "38", "40" }, shown);
        Assert.False(CoinFlight.instance.IsFlying);
        Assert.DoesNotContain(f.host.World.Objects, o => o.name == "FlyingCoin" && o.activeSelf);
    }

    /// <summary>
    /// Leaving must settle the counter at once: it is read two steps after Continue, with no time
    /// for the coins to land. The later reading after two seconds would catch a coin that still
    /// landed and was counted twice.
    /// </summary>
    [Theory]
    [InlineData(0.1f)] // the coins still wait for the popup
    [InlineData(0.8f)] // some landed, some in the air
    public void Leaving_mid_flight_leaves_the_whole_count(float after)
    {
        Flow f = WonFirstTime();
        f.Wait(after);
        f.Tap("Continue");
        f.host.Step(2);
        Assert.Equal("40", BoardCoins());
        Assert.Equal(40, GameManager.dataSave.coinCount);
        Assert.DoesNotContain(f.host.World.Objects, o => o.name == "FlyingCoin" && o.activeSelf);
        f.Wait(2f);
        Assert.Equal("40", BoardCoins());
    }
}

public class ModeEndTests
{
    /// <summary>
    /// Searched in the current world on each use, so it follows the flow that was started last.
    /// </summary>
    static ModeCompleteCard Card => PlayScreen.Find<WinPopupControl>(World.Current).modeComplete!;

    /// <summary>
    /// Copy has two levels and level 2 is played, so Continue has no next level to go to. The card
    /// takes the win popup's place while the state stays Win; the menu comes after its button.
    /// </summary>
    [Fact]
    public void The_last_level_of_a_mode_shows_the_mode_complete_card_before_the_menu()
    {
        Flow f = Flow.Start(Flow.Content(normal: 1, copy: 2, dbl: 1), Flow.Saved(copy: 2));
        f.Tap("Copy"); f.Wait(1f);
        f.Tap("2"); f.Wait(4.5f);
        f.Solve();
        f.Tap("Continue");
        f.Wait(1f);
        Assert.True(Card.IsShown);
        Assert.Equal((GameState.Win, "Mode complete!", "Copy"), (GameManager.gameState, Card.tTitle.text, Card.tMode.text));
        Assert.False(Flow.Shown(PopupName.Win));
        f.host.World.Keys.QueuePress(Key.Enter); // Enter takes the card's button, as Next
        f.Wait(2.5f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.False(Card.IsShown);
        Assert.False(GameCanvas.instance!.blackLayer!.gameObject.activeSelf);
    }

    /// <summary>
    /// The other side of the rule: with three levels, winning level 2 leads straight to level 3.
    /// </summary>
    [Fact]
    public void A_level_that_is_not_the_last_goes_on_without_the_card()
    {
        Flow f = Flow.Start(Flow.Content(normal: 3, copy: 1, dbl: 1), Flow.Saved(normal: 2));
        f.Tap("Normal"); f.Wait(1f);
        f.Tap("2"); f.Wait(4.5f);
        f.Solve();
        f.Tap("Continue");
        f.Wait(0.5f);
        Assert.False(Card.IsShown);
        Assert.Equal((GameState.Playing, 3), (GameManager.gameState, GameManager.currentLevel));
    }

    /// <summary>
    /// Columns: the stored mode number, where -1 means nothing is stored, then the caption, mode
    /// and level expected. The records are 2 for Normal and 3 for Copy and Double; Copy has two
    /// levels here, so its 3 comes down to 2.
    /// </summary>
    public static TheoryData<int, string, GameMode, int> LastPlayedRows => new()
    {
        { -1, "Play level 2", GameMode.Normal, 2 },   // a first run offers Normal
        { 2, "Play level 3", GameMode.Double, 3 },
        { 1, "Play level 2", GameMode.Copy, 2 },      // every Copy level won: the last one again
    };

    [Theory, MemberData(nameof(LastPlayedRows))]
    public void Play_level_N_goes_straight_to_the_next_level_of_the_mode_last_played(int lastMode, string caption, GameMode mode, int level)
    {
        Preferences prefs = Flow.Saved(normal: 2, copy: 3, dbl: 3);
        if (lastMode >= 0) prefs.SetInt(LastPlayed.ModeKey, lastMode);
        Flow f = Flow.Start(Flow.Content(normal: 5, copy: 2, dbl: 5), prefs);
        Assert.Equal(caption, f.host.World.Find("PlayLevel")!.FindChild("Caption")!.GetComponent<Label>()!.text);
        var states = new List<GameState>();
        // Subscribed after the start, so the list holds just the changes the tap causes. It is
        // compared before any wait, and a visit to the level select would add an entry.
        GameManager.StateEffects += s => states.Add(s);
        f.Tap(caption);
        Assert.Equal(new[] { GameState.Playing }, states); // no level select on the way
        f.Wait(4.5f);
        Assert.Equal((GameState.Playing, mode, level), (GameManager.gameState, GameManager.currentGameMode, GameManager.currentLevel));
        Assert.Same(GameManager.LevelDataDict![mode][level], GameManager.currenLevelModule);
    }

    /// <summary>
    /// What is remembered is the mode and not the level: level 2 is played, yet the menu offers
    /// level 4, the highest reached in Double.
    /// </summary>
    [Fact]
    public void A_level_chosen_in_the_level_select_becomes_the_menus_shortcut()
    {
        Flow f = Flow.Start(Flow.Content(normal: 2, copy: 1, dbl: 4), Flow.Saved(dbl: 4));
        f.Tap("Double"); f.Wait(1f);
        f.Tap("2"); f.Wait(1.5f);
        Assert.Equal((int)GameMode.Double, f.host.World.Prefs.GetInt(LastPlayed.ModeKey, -1));
        GameManager.gameState = GameState.Menu; f.Wait(2f);
        Assert.NotNull(UiQuery.FindByText(f.host.World, "Play level 4"));
    }
}

/// <summary>
/// Where the keyboard's ring starts depends on the screen and on what the player did before, so the
/// tests set up the records first and then press one key to show it.
/// </summary>
public class FocusStartTests
{
    static KeyboardFocus Focus(HeadlessHost host) => host.World.Find("Keyboard")!.GetComponent<KeyboardFocus>()!;

    /// <summary>
    /// The menu's button is DoubleMode because Double is stored as the mode last played; the level
    /// select's is Level4 because Normal's record is 4.
    /// </summary>
    public static TheoryData<string, string> Screens => new()
    {
        { "menu", "DoubleMode" },
        { "level select", "Level4" },
        { "pause", "Continue" },
        { "win", "Next" },
    };

    [Theory, MemberData(nameof(Screens))]
    public void The_ring_starts_on_the_screens_main_button(string screen, string button)
    {
        Preferences prefs = Flow.Saved(normal: 4, dbl: 2); // not 3: the hint counter reads 3
        prefs.SetInt(LastPlayed.ModeKey, (int)GameMode.Double);
        Flow f = Flow.Start(Flow.Content(normal: 5, copy: 1, dbl: 3), prefs);
        // The screens lie behind one another, so pause and win first pass through the menu and the
        // level select.
        if (screen != "menu") { f.Tap("Normal"); f.Wait(1f); }
        if (screen is "pause" or "win") { f.Tap("4"); f.Wait(4.5f); }
        if (screen == "pause") { f.host.World.Keys.QueuePress(Key.Escape); f.Wait(1f); }
        if (screen == "win") f.Solve();
        f.host.World.Keys.QueuePress(Key.Tab); // a key that moves nothing here shows the ring where it starts
        f.Wait(0.3f);
        Assert.Equal(button, Focus(f.host).focused?.gameObject.name);
    }

    /// <summary>
    /// Normal has a single level here, so the first win already ends the mode and brings up the
    /// card.
    /// </summary>
    [Fact]
    public void On_the_mode_complete_card_the_ring_starts_on_its_button()
    {
        Flow f = Flow.Start(Flow.Content(normal: 1, copy: 1, dbl: 1), Flow.Saved());
        f.Tap("Normal"); f.Wait(1f);
        f.Tap("1"); f.Wait(4.5f);
        f.Solve();
        f.Tap("Continue");
        f.Wait(1f);
        f.host.World.Keys.QueuePress(Key.Tab);
        f.Wait(0.3f);
        Assert.Equal("ToMenu", Focus(f.host).focused?.gameObject.name);
    }
}

/// <summary>
/// A button can be called while its screen is not the current one; it must then leave the game as
/// it is. The last test has a different subject, memory use during play.
/// </summary>
public class OwnStateTests
{
    public static TheoryData<string, GameState> OutOfState => new()
    {
        { "Play level N", GameState.SelectLevel },
        { "Play level N", GameState.Pause },
        { "mode complete card", GameState.Menu },
        { "mode complete card", GameState.Playing },
    };

    [Theory, MemberData(nameof(OutOfState))]
    public void A_button_acts_only_in_its_own_state(string button, GameState state)
    {
        Flow f = Flow.Start(Flow.Content(normal: 3, copy: 1, dbl: 1), Flow.Saved(normal: 2));
        GameObject menu = f.host.World.Find("MenuScreen")!;
        PlayLevelButton play = menu.FindChild("PlayLevel")!.GetComponent<PlayLevelButton>()!;
        ModeCompleteCard card = PlayScreen.Find<WinPopupControl>(f.host.World).modeComplete!;
        GameManager.instance!._gameState = state; // as if that screen were up, without its effects
        int level = GameManager.currentLevel, clicks = f.ButtonSounds();
        if (button == "Play level N") play.OnClick();
        else { card.gameObject.SetActive(true); card.Close(); }
        // The click count is compared too, so a call in the wrong state must not even make the
        // button's sound.
        Assert.Equal((state, level, clicks), (GameManager.gameState, GameManager.currentLevel, f.ButtonSounds()));
    }

    [Fact]
    public void Escape_on_the_mode_complete_card_goes_to_the_menu()
    {
        Flow f = Flow.Start(Flow.Content(normal: 2, copy: 1, dbl: 1), Flow.Saved(normal: 2));
        f.Tap("Normal"); f.Wait(1f);
        f.Tap("2"); f.Wait(4.5f);
        f.Solve();
        f.Tap("Continue"); f.Wait(1f);
        Assert.True(PlayScreen.Find<WinPopupControl>(f.host.World).modeComplete!.IsShown);
        f.host.World.Keys.QueuePress(Key.Escape);
        f.Wait(1f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
    }

    /// <summary>
    /// Both the toast and the glow are confirmed to be running before the count starts, since
    /// frames without them would prove nothing. The 12 steps before it let first-time allocations
    /// happen outside the measured 60, and the counter covers the current thread.
    /// </summary>
    [Fact]
    public void A_tutorial_frame_with_its_glow_and_a_word_on_screen_allocates_nothing()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Double, 1);
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(12)); // on to the step that asks for the switch
        host.DoubleClickWorld(new Vector3(0, -7.5f, 0));
        host.Step(12);
        Assert.True(Notices.instance!.board.IsShown);
        Assert.True(host.World.Tweens.IsRunning(TutorialControl.GlowTweenId));
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class FeedbackDetailTests
{
    /// <summary>
    /// The resting place is taken when a shake starts, but a second Play during a shake keeps the
    /// first one. Otherwise the object would settle where the second call caught it, away from (5,
    /// 7, 0).
    /// </summary>
    [Fact]
    public void A_shake_starts_over_from_where_the_object_rests_and_stays_within_its_amplitude()
    {
        var host = new HeadlessHost();
        GameObject go = host.World.CreateObject("Shaken");
        var s = go.AddComponent<Shaker>();
        s.amplitude = 10f;
        host.Step();
        go.transform.localPosition = new Vector3(5, 7, 0);
        s.Play();
        float most = 0;
        for (int i = 0; i < 8; i++) { host.Step(); most = MathF.Max(most, MathF.Abs(go.transform.localPosition.X - 5)); }
        s.Play(); // again mid-shake: from the same resting place, not from where it was
        for (int i = 0; i < 40; i++) { host.Step(); most = MathF.Max(most, MathF.Abs(go.transform.localPosition.X - 5)); Assert.Equal(7f, go.transform.localPosition.Y); }
        Assert.Equal(new Vector3(5, 7, 0), go.transform.localPosition);
        Assert.False(s.IsShaking);
        // At least half the amplitude shows that it moved visibly; the upper bound shows that
        // restarting did not add one shake onto the other.
        Assert.InRange(most, 5f, 10f);

        go.transform.localPosition = new Vector3(-3, 0, 0); // moved while at rest: the next shake rests there
        s.Play();
        host.StepSeconds(Shake.Seconds + 0.1f);
        Assert.Equal(new Vector3(-3, 0, 0), go.transform.localPosition);
    }

    /// <summary>
    /// The rows fit three full swings whose height falls as 1 - progress: at 0.0833 the first crest
    /// is 1 - 0.0833 = 0.9167, and at 0.25 a swing to the other side reaches -0.75. Values are
    /// compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.0833f, 0.9167f)] // the first swing's peak, a twelfth of the way
    [InlineData(0.25f, -0.75f)]
    [InlineData(1.5f, 0f)]         // past the end it stays at rest
    public void The_shake_dies_down(float progress, float offset) => Assert.Equal(offset, Shake.At(progress), 2);

    /// <summary>
    /// Twelve over five coins is 2 each with 2 left over. Four coins land 2 apiece, taking the
    /// pending amount from 12 to 4, and the last one brings 4.
    /// </summary>
    [Fact]
    public void A_reward_that_does_not_split_evenly_still_lands_whole_and_every_coin_is_seen_flying()
    {
        Flow f = Flow.Start(Flow.Content(normal: 2, copy: 1, dbl: 1), Flow.Saved(normal: 2, coins: 0));
        CoinFlight flight = CoinFlight.instance!;
        // The coins are added to the record by hand before the launch; the flight carries what the
        // counter has yet to show, which is Pending.
        GameManager.dataSave.coinCount += 12;
        flight.Launch(new Vector3(0, 0, 0), new Vector3(2, 6, 0), 12);
        Assert.Equal(12, CoinFlight.Pending);
        var pending = new List<int> { 12 };
        int mostInAir = 0;
        for (int i = 0; i < 120; i++)
        {
            f.host.Step();
            mostInAir = Math.Max(mostInAir, flight.coins.Count(c => c.gameObject.activeSelf));
            if (pending[^1] != CoinFlight.Pending) pending.Add(CoinFlight.Pending);
        }
        Assert.Equal(new[] { 12, 10, 8, 6, 4, 0 }, pending); // four coins of 2, the last brings the rest
        Assert.Equal(CoinFlight.CoinCount, mostInAir);
        Assert.Equal("12", GameCanvas.instance!.tCoinValue!.text);

        flight.Launch(Vector3.Zero, Vector3.One, 10);
        f.host.Step(50);
        flight.Launch(Vector3.Zero, Vector3.One, 10); // a new flight counts the old one first
        // Pending is 10 and not 10 plus a remainder of the earlier flight, so what was still in
        // the air has been settled.
        Assert.Equal(10, CoinFlight.Pending);
    }

    /// <summary>
    /// Columns: the stored mode number, the level reached, and the mode and level expected. The
    /// level must exist in the files, so a record beyond them or on a missing level moves down.
    /// </summary>
    public static TheoryData<int, int, GameMode, int> NextLevels => new()
    {
        { 7, 3, GameMode.Normal, 3 },   // a stored mode that is no mode: Normal
        { 2, 9, GameMode.Double, 5 },   // past the last level: the last one
        { 2, 4, GameMode.Double, 3 },   // on a gap in the files: the level before it
    };

    [Theory, MemberData(nameof(NextLevels))]
    public void The_shortcut_offers_a_level_that_exists(int stored, int reached, GameMode mode, int level)
    {
        // Normal and Double get the same record, so the expected level depends on the row alone,
        // whichever of the two modes is picked.
        Preferences prefs = Flow.Saved(normal: reached, dbl: reached);
        prefs.SetInt(LastPlayed.ModeKey, stored);
        Flow f = Flow.Start(Flow.Content(5, 1, 5, (GameMode.Double, 4)), prefs);
        Assert.Equal(mode, LastPlayed.Mode(f.host.World.Prefs));
        Assert.Equal(level, LastPlayed.NextLevel(mode));
    }

    /// <summary>
    /// The caption is checked one step after each change, with the menu up throughout. When the
    /// mode becomes Copy, which has one level, the text falls back to level 1 and the button takes
    /// that mode's accent colour.
    /// </summary>
    [Fact]
    public void The_shortcut_follows_the_record_while_the_menu_is_up()
    {
        Flow f = Flow.Start(Flow.Content(5, 1, 1), Flow.Saved(normal: 2));
        Label caption = f.host.World.Find("PlayLevel")!.FindChild("Caption")!.GetComponent<Label>()!;
        Assert.Equal("Play level 2", caption.text);
        GameManager.dataSave.normalLevelMax = 4;
        f.host.Step();
        Assert.Equal("Play level 4", caption.text);
        LastPlayed.Remember(f.host.World, GameMode.Copy);
        f.host.Step();
        Assert.Equal("Play level 1", caption.text);
        Assert.Equal(MenuScreen.Accents[(int)GameMode.Copy], f.host.World.Find("PlayLevel")!.GetComponent<Image>()!.color);
    }
}
