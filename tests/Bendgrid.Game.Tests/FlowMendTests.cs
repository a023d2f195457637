/*
 * Checks input and state changes that arrive while an earlier transition still runs, and edge
 * values in progress, paging and rewards. The tests either click through Flow or set
 * GameManager.gameState directly, which starts the same popup and fade work. Each then waits a
 * chosen time to land inside an animation or after it, so the wait lengths are part of what is
 * tested and must follow any change of the animation times. Button sounds serve as the count of
 * clicks that were accepted.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>Mouse users double click and click during fades; a screen that is leaving must not act.</summary>
public class HandlerStateTests
{
    /// <summary>
    /// The end state alone could not tell one accepted click from two, so the button sounds are
    /// compared as well.
    /// </summary>
    [Theory]
    [InlineData("Normal", GameState.SelectLevel)] // a mode button, a second click while the menu slides out
    [InlineData("1", GameState.Playing)]          // a level button, a second click during the fade
    public void Second_click_of_a_double_click_does_nothing(string button, GameState after)
    {
        Flow f = Flow.Start();
        // Level buttons need the level select on screen. The sound count is read after this tap,
        // so the tap is not part of it.
        if (after == GameState.Playing) { f.Tap("Normal"); f.Wait(1f); }
        int before = f.ButtonSounds();
        GameObject target = UiQuery.FindByText(f.host.World, button)!;
        Vector2 at = UiQuery.CanvasPoint(f.host.World, target) + new Vector2(0, 60); // a leaving screen first dips down
        f.host.ClickCanvas(at);
        f.host.Step(3);
        f.host.ClickCanvas(at);
        // Long enough for the transition to end, so an effect of the second click would have shown
        // by now.
        f.Wait(1.5f);
        Assert.Equal(after, GameManager.gameState);
        Assert.Equal(before + 1, f.ButtonSounds());
    }

    /// <summary>
    /// The first half clicks Back twice at one point while the level select leaves. The second half
    /// presses keys of other screens on the settled menu.
    /// </summary>
    [Fact]
    public void Back_twice_clicks_once_and_keys_act_only_on_their_screen()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 3));
        f.Tap("Normal"); f.Wait(1f);
        int before = f.ButtonSounds();
        Vector2 back = UiQuery.CanvasPoint(f.host.World, UiQuery.FindByName(f.host.World, "Back")!) + new Vector2(0, 40);
        f.host.ClickCanvas(back);
        f.host.Step(3);
        f.host.ClickCanvas(back);
        // Checked without a wait: the state changes with the click, not at the end of the slide.
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Equal(before + 1, f.ButtonSounds());

        f.Wait(1f);
        f.host.World.Keys.QueuePress(Key.Enter); // Next belongs to the win popup
        f.host.World.Keys.QueuePress(Key.Right); // paging to the level select
        f.host.Step(2);
        Assert.Equal((GameState.Menu, before + 1), (GameManager.gameState, f.ButtonSounds()));
        // Still 0, so Enter has not moved on to a level.
        Assert.Equal(0, GameManager.currentLevel);
    }
}

public class PopupMendTests
{
    /// <summary>
    /// Turning back halfway must also cancel what the exit had still to do: hide the menu and bring
    /// in the level select.
    /// </summary>
    [Fact]
    public void Back_during_the_menu_exit_leaves_the_menu_on_screen()
    {
        Flow f = Flow.Start();
        f.Tap("Normal");
        f.host.Step(6);                    // the menu is sliding out
        GameManager.gameState = GameState.Menu;
        // Runs past the moment the abandoned exit would have ended; a leftover step of it would
        // hide the menu here.
        f.Wait(1.5f);
        Assert.True(Flow.Shown(PopupName.Menu));
        // Being active is not enough, since the menu could have stopped halfway out; it has to be
        // back at its resting place.
        Assert.Equal(Flow.Popups.GetPopupStruct(PopupName.Menu)!.startPos, Flow.Position(PopupName.Menu));
        Assert.False(Flow.Shown(PopupName.SelectLevel));
    }

    [Fact]
    public void Showing_the_shown_gameplay_screen_does_not_lay_the_level_out_again()
    {
        // --level shows the gameplay screen at once; the fade into play shows it once more a second later
        var (host, _) = GameFixture.Start(mode: GameMode.Normal, level: 1);
        // Just after the second show. A card at x 0 has not been sent through its entry slide
        // again.
        host.StepSeconds(1.3f);
        Assert.Equal(0f, GameControl.instance!.card!.transform.localPosition.X, 2);
        host.StepSeconds(2.2f);
        // Four lines are level 1 laid out once.
        Assert.Equal(4, GameControl.instance.listLine.Count);
    }
}

public class FadeMendTests
{
    /// <summary>
    /// Play is entered at 0 s and again at 0.5 s, with a fade of about one second. The first check
    /// is at 1.2 s, when only the first fade would be over; the second is at 1.6 s, 1.1 s into the
    /// restarted one.
    /// </summary>
    [Fact]
    public void A_second_entry_into_play_restarts_the_fade()
    {
        Flow f = Flow.Start();
        GameManager.currentLevel = 1;
        GameManager.gameState = GameState.SelectLevel; f.Wait(1f);
        GameManager.gameState = GameState.Playing; f.Wait(0.5f);
        GameManager.gameState = GameState.Playing; f.Wait(0.7f);
        Assert.False(GameManager.PauseButton!.enabled); // the first fade would have ended by now
        f.Wait(0.4f);
        Assert.True(GameManager.PauseButton.enabled);
        Assert.Equal(1f, GameCanvas.instance!.canvasGroup.alpha);
    }

    [Theory]
    [InlineData(true, false)]  // left play during the fade: no gameplay screen
    public void Fade_end_shows_the_board_only_if_still_playing(bool leave, bool freeze)
    {
        Flow f = Flow.Start();
        GameManager.currentLevel = 1;
        GameManager.gameState = GameState.SelectLevel; f.Wait(1f);
        GameManager.gameState = GameState.Playing; f.Wait(0.5f);
        // Leaves halfway through the fade, so the fade's end comes when the state is no longer
        // Playing.
        if (leave) GameManager.gameState = GameState.Menu;
        if (freeze) GameManager.canMove = false;
        f.Wait(1f);
        // The canvas must be fully visible again even though play was left, or the menu would stay
        // faded.
        Assert.Equal(1f, GameCanvas.instance!.canvasGroup.alpha);
        Assert.False(GameManager.PauseButton!.enabled);
        Assert.Equal(!leave, Flow.Shown(PopupName.GamePlay));
        if (leave) Assert.True(GameCanvas.instance.coinGroup!.transform.position.X < 5f); // the menu's counters stay on screen
    }

    /// <summary>
    /// The calls come at 0, 0.1 and 0.2 s, so each starts while an earlier change is under way. The
    /// last one asks for the plain background, which must be on and opaque once everything has run
    /// out, whatever the earlier two still had to finish.
    /// </summary>
    [Fact]
    public void Overlapping_background_changes_keep_a_background_on()
    {
        Flow f = Flow.Start();
        BackgroundControl bg = BackgroundControl.instance!;
        bg.ChangeBackground(false, 1f);
        f.Wait(0.1f);
        bg.ChangeBackground(true, 0.4f);
        f.Wait(0.1f);
        bg.ChangeBackground(false, 1f);
        f.Wait(1.5f);
        Assert.True(bg.iBackground.enabled);
        Assert.Equal(1f, bg.iBackground.color.a, 3);
    }
}

public class MenuAndLevelSelectTests
{
    /// <summary>
    /// Zero levels would make the fill 0 divided by 0, which is NaN in floating point; the bar has
    /// to read 0 instead.
    /// </summary>
    [Fact]
    public void A_mode_without_levels_shows_an_empty_bar()
    {
        Flow f = Flow.Start(Flow.Content(normal: 2, copy: 0, dbl: 1));
        // The pattern also rejects null, which GetComponent gives for objects without such a
        // button.
        SelectModeButton copy = f.host.World.Objects.Select(o => o.GetComponent<SelectModeButton>()).First(b => b is { mode: GameMode.Copy })!;
        Assert.Equal("0/0", copy.tProgress.text);
        Assert.Equal(0f, copy.iProgress.fillAmount);
    }

    /// <summary>
    /// A save may hold more than the content has; text and fill are both capped at the level count.
    /// </summary>
    [Fact]
    public void Copy_at_500_of_200_stops_at_a_full_bar()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(copy: 500));
        SelectModeButton copy = f.host.World.Objects.Select(o => o.GetComponent<SelectModeButton>()).First(b => b is { mode: GameMode.Copy })!;
        Assert.Equal("200/200", copy.tProgress.text);
        Assert.Equal(1f, copy.iProgress.fillAmount);
    }

    /// <summary>
    /// A page holds twelve levels, so the opening page is (lvMax - 1) / 12 + 1, kept between 1 and
    /// the last page. For 13 that is 2; for 121 it is 11, cut to 10. A hundred levels need nine
    /// pages, the last one partly filled.
    /// </summary>
    public static TheoryData<int, int, int, int> Pages => new()
    {
        // lvMax, levels, opening page, last page
        { 12, 120, 1, 10 },
        { 13, 120, 2, 10 },
        { 121, 120, 10, 10 }, // all won: the last page of levels, not an empty one after it
        { 500, 100, 9, 9 },
        { 0, 120, 1, 10 },
        { -3, 5, 1, 1 },
    };

    [Theory, MemberData(nameof(Pages))]
    public void Level_select_opens_on_a_page_that_exists(int lvMax, int levels, int page, int lastPage)
    {
        var store = Enumerable.Range(1, levels).ToDictionary(n => n, _ => new LevelModule());
        int max = SelectLevelControl.PageCountOf(store);
        Assert.Equal((page, lastPage), (SelectLevelControl.OpeningPage(lvMax, max), max));
    }

    /// <summary>
    /// Texts come in the order of the world's objects, and the tests compare them as a sequence, so
    /// that order matters.
    /// </summary>
    static List<string> ShownButtons(Flow f) =>
        f.host.World.Objects.Select(o => o.GetComponent<LevelButton>()).Where(b => b != null && b.gameObject.activeSelf).Select(b => b!.tLevel.text).ToList();

    /// <summary>
    /// 200 levels at twelve a page make 17 pages. Sixteen full ones end at 192, which leaves 193 to
    /// 200 for the last.
    /// </summary>
    [Fact]
    public void Copy_at_500_opens_on_its_last_page_of_eight_levels()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(copy: 500));
        f.Tap("Copy"); f.Wait(1f);
        Assert.Equal("17 / 17", f.Label("Page").text);
        Assert.Equal(new[] { "193", "194", "195", "196", "197", "198", "199", "200" }, ShownButtons(f));
    }

    /// <summary>
    /// Level 6 is missing from the content. The first page still covers the numbers 1 to 12, so it
    /// shows eleven buttons and 13 does not move up to fill the gap.
    /// </summary>
    [Fact]
    public void A_gap_hides_its_button_and_is_warned_about_at_start()
    {
        Flow f = Flow.Start(Flow.Content(normal: 14, copy: 1, dbl: 1, (GameMode.Normal, 6)), Flow.Saved(normal: 5));
        Assert.Contains(f.log, l => l.StartsWith("Warning: Normal has no level 6:"));
        f.Tap("Normal"); f.Wait(1f);
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "7", "8", "9", "10", "11", "12" }, ShownButtons(f));
    }

    /// <summary>
    /// Presses that come during an exit restart it, so three quick ones turn a single page, from 1
    /// to 2. Spaced presses turn one each: three lead to page 4, and 28 would lead to 29 but stop
    /// at 25.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2)]   // presses during the slide out: only the last exit completes
    [InlineData(20, 3, 4)]  // presses after each exit ended: one page each
    [InlineData(20, 28, 25)] // never past the last page
    public void Rapid_next_advances_one_page_per_completed_exit(int framesApart, int presses, int page)
    {
        Flow f = Flow.Start();
        f.Tap("Normal"); f.Wait(1f);
        Vector2 next = UiQuery.CanvasPoint(f.host.World, UiQuery.FindByName(f.host.World, "NextPage")!);
        // The click itself is taken as two frames, so the rest of the gap is framesApart less two.
        for (int i = 0; i < presses; i++) { f.host.ClickCanvas(next); f.host.Step(framesApart - 2); }
        f.Wait(1f);
        Assert.Equal($"{page} / 25", f.Label("Page").text);
        // After all the interrupted slides the level group must rest in the middle again.
        Assert.Equal(0f, SelectLevel().levelGroup.transform.localPosition.X, 2);
    }

    static SelectLevelControl SelectLevel() => World.Current.Objects.Select(o => o.GetComponent<SelectLevelControl>()).First(c => c != null)!;
}

public class WinAndHudMendTests
{
    /// <summary>
    /// The first showing moves level and maximum to 2 and pays 10 coins. If the second counted too,
    /// the result would be 3, 3 and 20.
    /// </summary>
    [Fact]
    public void The_win_popup_counts_a_win_once_even_when_shown_again()
    {
        Flow f = Flow.Start();
        GameManager.currentLevel = 1;
        GameManager.gameState = GameState.Win; f.Wait(0.5f);
        Flow.Popups.HidePopup(PopupName.Win);
        GameManager.gameState = GameState.Win; f.Wait(0.5f);
        Assert.Equal((2, 2, 10), (GameManager.currentLevel, GameManager.dataSave.normalLevelMax, GameManager.dataSave.coinCount));
    }

    [Theory]
    [InlineData(false, false, false)] // no promotion: never shown
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]   // hidden before the delayed show: it stays hidden
    public void More_games_icon_follows_the_promotion_and_the_last_hide(bool promotion, bool hide, bool shown)
    {
        Flow f = Flow.Start();
        // Start has already shown the icon, so it is hidden first; otherwise the case without
        // promotion would find it on.
        GameCanvas.instance!.HideMoreGames(); // shown by the first menu, as the built-in promotion is on
        GameCanvas.isPromotionOn = () => promotion;
        // Setting Menu again asks for the delayed show. The hide at half a second comes before it,
        // and the check at 1.5 s after it.
        GameManager.gameState = GameState.Menu;
        f.Wait(0.5f);
        if (hide) GameCanvas.instance!.HideMoreGames();
        f.Wait(1f);
        Assert.Equal(shown, GameCanvas.instance!.gameObject.FindChild(GameCanvas.MoreGamesName)!.activeSelf);
    }

    /// <summary>
    /// The space, the ampersand and the equals sign must be escaped, or the part after the
    /// ampersand would be read as a separate query parameter.
    /// </summary>
    [Fact]
    public void Rate_opens_the_store_page_with_the_identifier_escaped()
    {
        Flow f = Flow.Start();
        GameCanvas.instance!.appIdentifier = "app.bend grid&x=1";
        GameCanvas.instance.RateApp();
        Assert.Equal("https://play.google.com/store/apps/details?id=app.bend%20grid%26x%3D1", ((RecordingUrlOpener)f.host.World.Urls).Opened.Single());
    }
}
