using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

/// <summary>
/// Every press answers, through real input: keys on the popups go where the ring is, the win popup is no dead
/// end, a press in the dead time of a win or a level's entry is taken, a refused press says so. Found by
/// playing as a new player would; each of these was silent or wrong before.
/// </summary>
public class AnswerTests
{
    sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string url) => false;
    }

    /// <summary>A level of Normal opened from its level select, its entry over.</summary>
    static Flow Level(int n, int hints = 3, int coins = 0, IUrlOpener? urls = null)
    {
        var prefs = new Preferences();
        prefs.SetString(GameManager.DataKey, $"{{\"normalLevelMax\":5,\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":{hints},\"coinCount\":{coins}}}");
        prefs.SetInt(GameManager.FirstKey, 1);
        Flow f = Flow.Start(prefs: prefs, urls: urls);
        f.Tap("Normal");
        f.Wait(1f);
        f.host.TapNamed("Level" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        f.Wait(3.5f);
        Assert.Equal((GameState.Playing, n), (GameManager.gameState, GameManager.currentLevel));
        return f;
    }

    static GameControl Board => GameControl.instance!;

    static bool HasLine(int a, int b) =>
        Board.listLine.Any(l => l.lineType == Board.mainLineType && ((l.pc1.id == a && l.pc2.id == b) || (l.pc1.id == b && l.pc2.id == a)));

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> and lets go there, one frame a step.</summary>
    static void Drag(HeadlessHost host, Vector3 from, Vector3 to)
    {
        host.PressWorld(from);
        host.Step();
        for (int i = 1; i <= 8; i++) { host.MoveWorld(Vector3.Lerp(from, to, i / 8f)); host.Step(); }
        host.ReleaseWorld(to);
        host.Step();
    }

    static WinPopupControl WinPopup(Flow f) => f.host.World.Objects.First(o => o.name == "WinPopup").GetComponent<WinPopupControl>()!;

    [Theory]
    [InlineData("WinReplay", null, GameState.Playing, 2)] // the same level again, for three stars
    [InlineData("WinMenu", null, GameState.Menu, 3)]
    [InlineData(null, Key.Escape, GameState.Menu, 3)]
    [InlineData(null, Key.Enter, GameState.Playing, 3)]
    public void The_win_popup_goes_on_replays_or_leaves_for_the_menu_and_the_bar_under_it_looks_dead(string? button, Key? key, GameState after, int levelAfter)
    {
        Flow f = Level(2);
        Color colour = GameConfig.mainColor;
        f.Solve();
        f.Wait(1f);
        Assert.False(Board.bReplay!.interactable || Board.bHint!.interactable || Board.bUndo!.interactable); // drawn faded, as they refuse
        if (button != null) f.host.TapNamed(button);
        else f.host.PressKey(key!.Value);
        f.Wait(4f);
        Assert.Equal((after, levelAfter), (GameManager.gameState, GameManager.currentLevel));
        if (button != "WinReplay") return;
        Assert.Equal(colour, GameConfig.mainColor); // it looks like itself
        Assert.Equal((4, 0), (Board.listLine.Count, Board.BendCount));
        Assert.True(HasLine(6, 8));
        f.Solve(); // and it is won again, the popup naming it once more
        Assert.Equal("2", WinPopup(f).tLevel.text);
    }

    public static TheoryData<string, GameState, int> Rings => new()
    {
        // the popup, the state after Enter on its opening ring, the coins after (150 at the start)
        { "pause", GameState.Playing, 150 },   // Continue
        { "shop", GameState.Playing, 150 },    // the close button: the first Enter spends nothing
        { "no video", GameState.Shopping, 150 },
        { "win", GameState.Playing, 150 },     // Continue
    };

    [Theory, MemberData(nameof(Rings))]
    public void Enter_on_each_popup_s_opening_ring_takes_its_safe_way_back(string popup, GameState after, int coins)
    {
        Flow f = Level(2, hints: 0, coins: 150);
        HeadlessHost host = f.host;
        switch (popup)
        {
            case "pause": host.PressKey(Key.Escape); break;
            case "shop": host.PressKey(Key.Hint); break;
            case "no video": host.PressKey(Key.Hint); f.Wait(1f); host.TapNamed("WatchVideo"); break;
            case "win": f.Solve(); break;
        }
        f.Wait(1.2f); // the popup is in
        host.PressKey(Key.Enter);
        f.Wait(1.5f);
        Assert.Equal(after, GameManager.gameState);
        Assert.Equal(coins, GameManager.dataSave.coinCount);
    }

    [Fact]
    public void Space_in_double_with_a_banner_up_switches_the_family_and_opens_no_store_page()
    {
        var a = Ads.Level(Ads.Settings(), GameMode.Double, 6, settle: 4f, prefs: Flow.Saved(dbl: 10));
        Assert.True(a.Shown("HouseBanner"));
        Assert.Equal(GameState.Playing, GameManager.gameState);
        a.host.PressKey(Key.Space);
        a.Frames(6);
        Assert.Equal(LineType.init_line_2, Board.mainLineType);
        Assert.Empty(((RecordingUrlOpener)a.World.Urls).Opened);
    }

    [Fact]
    public void A_double_click_beside_the_play_column_switches_the_family()
    {
        var (host, _) = GameFixture.Start(prefs: Flow.Saved(dbl: 5), mode: GameMode.Double, level: 3);
        host.StepSeconds(4f);
        host.DoubleClick(new Vector2(-200, 500)); // left of the view, as a wide window's host passes it on
        host.Step();
        Assert.Equal(LineType.init_line_2, Board.mainLineType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_during_the_win_sweep_brings_the_popup_at_once_and_without_one_the_sweep_runs_its_two_seconds(bool press)
    {
        Flow f = Level(2);
        Assert.Null(LevelReplay.Bend(f.host, 6, 8, 4));
        f.host.Step(20);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        if (press)
        {
            f.host.PressKey(Key.Enter);
            Assert.Equal(GameState.Win, GameManager.gameState);
            return;
        }
        f.host.Step(90);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        f.Wait(0.3f);
        Assert.Equal(GameState.Win, GameManager.gameState);
    }

    public static TheoryData<string, int> Entries => new()
    {
        // the way into level 3, the frames before the press
        { "Continue", 1 },   // the frame after: the card is sliding out
        { "Continue", 100 }, // the lines are growing
        { "Replay", 1 },
    };

    [Theory, MemberData(nameof(Entries))]
    public void A_press_during_a_level_s_entry_finishes_the_entry_and_is_taken(string way, int frames)
    {
        Flow f = Level(way == "Replay" ? 3 : 2);
        f.Solve();
        f.Wait(1f);
        // where level 3's tip lies once its card is in: line 6-8 through point 4
        Vector3 grab = (GameFixture.Cell(6) + GameFixture.Cell(8)) / 2, target = GameFixture.Cell(4);
        if (way == "Replay") f.host.TapNamed("WinReplay");
        else f.Tap(way);
        f.host.Step(frames);
        Assert.True(Board.IsEntering);
        Drag(f.host, grab, target);
        Assert.Equal(3, GameManager.currentLevel);
        Assert.True(HasLine(6, 4) && HasLine(8, 4));
        Assert.Equal(1, Board.BendCount);
        Assert.True(Board.bHint!.interactable);
    }

    [Fact]
    public void A_level_nobody_presses_on_comes_in_as_before()
    {
        Flow f = Level(2);
        f.Solve();
        f.Tap("Continue");
        f.Wait(2.5f);
        Assert.True(Board.IsEntering); // the lines still grow, the buttons not yet on
        Assert.False(Board.bHint!.interactable);
        f.Wait(0.5f);
        Assert.False(Board.IsEntering);
        Assert.True(Board.bHint!.interactable);
    }

    [Theory]
    [InlineData("from the level select")]
    [InlineData("after Continue on the pause popup")]
    public void Escape_in_the_first_second_of_play_opens_the_pause_once_it_may(string when)
    {
        Flow f = when == "from the level select" ? Flow.Start(prefs: Flow.Saved(normal: 5)) : Level(2);
        if (when == "from the level select") { f.Tap("Normal"); f.Wait(1f); f.Tap("2"); }
        else { f.host.PressKey(Key.Escape); f.Wait(1f); f.Tap("Continue"); }
        f.Wait(0.3f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        f.host.PressKey(Key.Escape);
        f.Wait(1.2f);
        Assert.Equal(GameState.Pause, GameManager.gameState);
    }

    [Theory]
    [InlineData(0)] // the shop may not come up over the popup still fading: the button shakes
    [InlineData(2)] // the hint itself needs no popup: it runs
    public void The_hint_key_during_the_fade_back_into_play_answers(int hints)
    {
        Flow f = Level(2, hints: hints);
        f.host.PressKey(Key.Escape);
        f.Wait(1f);
        f.host.PressKey(Key.Escape); // Continue: the pause popup fades away
        f.host.Step(3);
        int sounds = ((SilentAudio)f.host.World.Audio).History.Count;
        f.host.PressKey(Key.Hint);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        if (hints == 0)
        {
            Assert.True(Board.bHint!.GetComponent<Shaker>()!.IsShaking);
            Assert.True(((SilentAudio)f.host.World.Audio).History.Count > sounds);
        }
        else
        {
            Assert.True(Board.isHinting);
            Assert.Equal(hints - 1, GameManager.dataSave.hintCount);
        }
    }

    [Fact]
    public void A_win_after_a_paid_hint_says_why_it_has_two_stars()
    {
        Flow f = Level(2);
        f.host.PressKey(Key.Hint);
        f.Wait(1f);
        f.Solve();
        WinPopupControl win = WinPopup(f);
        Assert.Equal("1 bend — best 1, hint used", win.tBends!.text);
        Assert.Equal(2, win.iStars.Count(s => s.color == win.starEarned));
    }

    [Theory]
    [InlineData(Key.Restart)]
    [InlineData(Key.Hint)] // the hint lays the level out again before it shows the way
    public void A_level_laid_out_again_keeps_its_colours(Key key)
    {
        Flow f = Level(2);
        Color first = GameConfig.mainColor;
        Assert.Null(LevelReplay.Bend(f.host, 6, 8, 2));
        f.host.PressKey(key);
        f.Wait(1.5f);
        Assert.Equal(4, Board.listLine.Count);
        Assert.True(HasLine(6, 8));
        Assert.Equal(first, GameConfig.mainColor);
        Assert.Equal(first, Board.listLine[0].lineSprite.color);
    }

    [Fact]
    public void The_rate_button_without_a_browser_says_so_on_one_line()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(), urls: new NoBrowser());
        f.host.TapNamed("Rate");
        Toast top = Notices.instance!.top;
        Assert.True(top.IsShown);
        Assert.Equal("No browser could be opened", top.label.text);
        Assert.True(top.label.rectTransform.sizeDelta.X >= 800); // one line of its 26 letters at the toast's size
    }

    [Fact]
    public void The_banner_s_install_without_a_browser_says_so()
    {
        var a = Ads.Level(Ads.Settings(), settle: 4f, urls: new NoBrowser());
        Assert.True(a.Shown("HouseBanner"));
        a.Tap("HouseBanner");
        Assert.True(Notices.instance!.top.IsShown);
        Assert.Equal("No browser could be opened", Notices.instance.top.label.text);
    }

    [Theory]
    [InlineData("Rate")]
    [InlineData("CalendarButton")]
    [InlineData("StatisticsButton")]
    [InlineData(GameCanvas.MoreGamesName)]
    public void The_menu_s_bottom_row_stays_clear_of_the_banner(string name)
    {
        Flow f = Flow.Start(prefs: Flow.Saved());
        f.Wait(1.5f);
        GameObject go = f.host.World.Objects.First(o => o.name == name && o.activeInHierarchy);
        float bottom = UiQuery.CanvasPoint(f.host.World, go).Y + go.GetComponent<RectTransform>()!.sizeDelta.Y / 2; // canvas y grows downwards
        Assert.True(bottom < Canvas.ReferenceHeight - HouseAdViewBuilder.BannerHeight, $"{name} reaches down to {bottom}");
    }

    [Fact]
    public void The_calendar_names_the_weekdays_over_its_columns_and_puts_each_day_under_its_own()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(), calendar: new FixedCalendar(new DateOnly(2026, 12, 24))); // a Thursday
        GameObject icon = GameCanvas.instance!.gameObject.FindChild(GameCanvas.MoreGamesName)!;
        Assert.True(icon.activeSelf);
        f.Tap("Calendar");
        f.Wait(1f);
        Assert.Equal(GameState.Calendar, GameManager.gameState);
        Assert.False(icon.activeSelf); // the days are this screen's buttons
        string[] names = Enumerable.Range(1, 7).Select(i => f.Label("Weekday" + i).text).ToArray();
        Assert.Equal(new[] { "Mo", "Tu", "We", "Th", "Fr", "Sa", "Su" }, names);
        float X(string n) => UiQuery.CanvasPoint(f.host.World, f.host.World.Objects.First(o => o.name == n && o.activeInHierarchy)).X;
        Assert.Equal(X("Weekday4"), X("Day30"), 0.01f); // today, Thursday
        Assert.Equal(X("Weekday1"), X("Day27"), 0.01f); // Monday the 21st
        Assert.Equal(X("Weekday3"), X("Day1"), 0.01f);  // Wednesday the 25th of November
        f.host.PressKey(Key.Escape);
        f.Wait(1.5f);
        Assert.True(icon.activeSelf);
    }

    [Fact]
    public void Enter_on_the_daily_s_win_popup_follows_the_ring_to_copy_result()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(), calendar: new FixedCalendar(new DateOnly(2026, 12, 24)));
        Assert.NotNull(DailyManager.instance!.Puzzle(DailyManager.instance.Today));
        f.Tap("Daily");
        f.Wait(3.5f);
        f.Solve();
        f.host.PressKey(Key.Up); // the ring shows on Continue
        f.Wait(0.3f);
        f.host.PressKey(Key.Up); // and goes up to Copy result
        f.Wait(0.3f);
        Assert.Equal("CopyResult", f.host.World.Find("Keyboard")!.GetComponent<KeyboardFocus>()!.focused!.gameObject.name);
        f.host.PressKey(Key.Enter);
        f.Wait(0.3f);
        Assert.Equal(GameState.Win, GameManager.gameState);
        Assert.StartsWith("Bendgrid daily 2026-12-24", f.host.World.Clipboard.GetText(), StringComparison.Ordinal);
    }
}
