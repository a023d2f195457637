/*
 * Drives the daily puzzle through the whole game with a calendar the test sets, from the menu or
 * the calendar screen to the win, the coins, the record and the streak. Start fixes the date, Made
 * blocks until the worker has the puzzle, and only then do the simulated frames run on to the
 * playing state. A maker that can be held back covers requests made before a puzzle is ready. The
 * game is reached through static state, so the last one started is the one the checks read.
 */
using Bendgrid.Engine;
using Bendgrid.Game;
using Xunit;

namespace Bendgrid.Game.Tests;

/// <summary>The daily from the menu: the same board, hints and win popup as a level, paid once per date.</summary>
public class DailyFlowTests
{
    static readonly DateOnly Thursday = new(2026, 12, 24);

    /// <summary>
    /// firstRun is in days from Thursday and sets the date on which the game starts; -2 starts it
    /// on Tuesday the 22nd. The calendar is returned so that a test can move the date while the
    /// game runs.
    /// </summary>
    static (Flow flow, FixedCalendar calendar) Start(int coins = 0, int firstRun = 0)
    {
        var calendar = new FixedCalendar(Thursday.AddDays(firstRun));
        return (Flow.Start(prefs: Flow.Saved(coins: coins), calendar: calendar), calendar);
    }

    /// <summary>Waits for the date's puzzle, which is made on a worker, so the frames that follow see it.</summary>
    static void Made(DateOnly date) => Assert.NotNull(Daily.Puzzle(date));

    /// <summary>
    /// Made comes before the tap because the worker's pace is not tied to simulated frames; without
    /// it the 3.5 seconds could pass before the puzzle exists.
    /// </summary>
    static void PlayFromMenu(Flow f)
    {
        Made(Daily.Today);
        f.Tap("Daily");
        f.Wait(3.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
    }

    /// <summary>
    /// Read afresh at each use, so after a second Start it means the second game's manager.
    /// </summary>
    static DailyManager Daily => DailyManager.instance!;

    [Fact]
    public void Today_s_daily_plays_from_the_menu_to_its_win_pays_ten_coins_copies_the_result_and_returns_to_the_menu()
    {
        var (f, _) = Start(coins: 5);
        Assert.Equal("2026-12-24", f.Label("Date").text);
        PlayFromMenu(f);
        DailyPuzzle p = Daily.current!;
        Assert.Same(p.level, GameManager.currenLevelModule);
        Assert.Equal("Daily 2026-12-24", GameControl.instance!.tLevel!.text);
        f.Solve();
        Assert.Equal(15, GameManager.dataSave.coinCount);
        Assert.Equal(new DailyRecord.Entry(3, 6, 6, Thursday), Daily.record.Get(Thursday));
        Assert.Equal("6 bends — best 6", f.host.World.Objects.First(o => o.name == "WinPopup").GetComponent<WinPopupControl>()!.tBends!.text);

        f.Tap("Copy result");
        // the result carries the puzzle's code: a friend who pastes it plays the same level, six bends
        string copied = f.host.World.Clipboard.GetText();
        Assert.StartsWith("Bendgrid daily 2026-12-24 ★★★ 6 bends (best 6) BG1-", copied, StringComparison.Ordinal);
        // The code is taken as the last word of the result, so text added after it would break
        // this step.
        Assert.True(CodeLevel.TryMake(copied.Split(' ')[^1], out GameMode codeMode, out LevelModule? codeLevel, out string? problem), problem);
        Assert.Equal((Daily.current!.mode, 6), (codeMode, TipReplay.Optimum(codeLevel!)));
        Assert.NotNull(UiQuery.FindByText(f.host.World, "Copied"));

        f.Tap("Continue");
        f.Wait(1f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.True(f.host.World.Objects.Where(o => o.name.StartsWith("Star") && o.transform.parent?.gameObject.name == "DailyMode")
            .All(o => o.GetComponent<Image>()!.enabled));
        // the board's level was untouched: a level of Normal still plays as before
        Assert.Equal(1, GameManager.dataSave.normalLevelMax);
        Assert.DoesNotContain(f.log, l => l.Contains("transition table"));
    }

    /// <summary>
    /// Payment hangs on the date's own record: the first solve brings the coins to 10, and the
    /// second must leave them there.
    /// </summary>
    [Fact]
    public void A_date_solved_again_from_the_calendar_pays_nothing_even_after_the_clock_went_forward_and_back()
    {
        var (f, calendar) = Start();
        PlayFromMenu(f);
        f.Solve();
        f.Tap("Continue");
        f.Wait(1f);
        Assert.Equal(10, GameManager.dataSave.coinCount);

        calendar.Today = Thursday.AddDays(3);
        calendar.Today = Thursday;
        f.Tap("Calendar");
        f.Wait(1f);
        Assert.Equal(GameState.Calendar, GameManager.gameState);
        // The last of the 30 cells is today, so cell i is today minus (30 - i) days: Day30 is the
        // 24th, Day28 the 22nd and Day26 the 20th.
        f.host.ClickCanvas(UiQuery.CanvasPoint(f.host.World, f.host.World.Objects.First(o => o.name == "Day30" && o.activeInHierarchy)));
        f.Wait(3.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.Equal(Thursday, Daily.current!.date);
        f.Solve();
        Assert.Equal(10, GameManager.dataSave.coinCount);
        // Either a missing label or a disabled one counts as no payment shown.
        Assert.False(UiQuery.FindByText(f.host.World, "+10")?.GetComponent<Label>()?.enabled ?? false);
    }

    [Fact]
    public void A_missed_day_played_later_pays_once_shows_as_solved_and_leaves_the_streak_broken()
    {
        var (f, calendar) = Start(firstRun: -2);
        Made(calendar.Today);
        Assert.True(Daily.Play(calendar.Today));
        f.Wait(3.5f);
        f.Solve();
        f.Tap("Continue");
        f.Wait(1f);
        calendar.Today = Thursday;
        f.Tap("Calendar");
        f.Wait(1f);
        // Tuesday solved, Wednesday missed
        Assert.Equal(3, f.host.World.Objects.Count(o => o.name.StartsWith("Star") && o.transform.parent?.gameObject.name == "Day28" && o.GetComponent<Image>()!.enabled));
        // The label's text tells the two days apart: it is empty on a solved day.
        Assert.Equal("Missed", Find(f, "Day29", "Missed"));
        Assert.Equal("", Find(f, "Day28", "Missed"));
        Assert.Equal(0, Daily.record.Streak(Thursday));

        // Yesterday's puzzle has to exist before the click, or the wait below might end while it
        // is still being made.
        Made(Thursday.AddDays(-1));
        f.host.ClickCanvas(UiQuery.CanvasPoint(f.host.World, f.host.World.Objects.First(o => o.name == "Day29" && o.activeInHierarchy)));
        f.Wait(3.5f);
        f.Solve();
        Assert.Equal(20, GameManager.dataSave.coinCount);
        Assert.Equal(0, Daily.record.Streak(Thursday));
        // A late solve pays its 10 coins but does not join the streak. Had it counted, Tuesday and
        // Wednesday together would make a best streak of 2.
        Assert.Equal(1, Daily.record.BestStreak());
        Assert.DoesNotContain(f.log, l => l.Contains("transition table"));
    }

    static string Find(Flow f, string day, string child) =>
        f.host.World.Objects.First(o => o.name == day).FindChild(child)!.GetComponent<Label>()!.text;

    [Theory]
    [InlineData(21)] // Monday
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(26)]
    [InlineData(27)] // Sunday: two families
    public void Every_day_of_a_week_is_won_on_the_board_by_its_tips_with_pointer_input(int day)
    {
        var date = new DateOnly(2026, 12, day);
        // Each row starts the game on its own date, so that day's puzzle is today's: 21 gives -3,
        // which is Monday the 21st.
        var (f, _) = Start(firstRun: day - 24);
        PlayFromMenu(f);
        Assert.Equal(date, Daily.current!.date);
        Assert.Equal(DailyDate.ModeOf(date.DayOfWeek), GameManager.currentGameMode);
        f.Solve();
        // Solving by the tips without a hint earns the full three stars.
        Assert.Equal(3, Daily.record.Get(date)!.Value.stars);
    }

    /// <summary>The rules' maker, held until the test lets it go: a puzzle that takes its time to make.</summary>
    sealed class HeldMaker : IDailyLevelMaker, IDisposable
    {
        /// <summary>
        /// Once set, the event stays open, so later draws for the same puzzle pass without waiting.
        /// </summary>
        public readonly ManualResetEventSlim go = new();
        public void Dispose() => go.Dispose();
        readonly RulesLevelMaker inner = new();
        /// <summary>
        /// The wait ends after 30 seconds even if go is never set, so a failed test cannot hold the
        /// worker for good. Judge is not held, as it needs a level that Make has returned.
        /// </summary>
        public LevelModule? Make(GameMode mode, int bends, Random rng) { go.Wait(TimeSpan.FromSeconds(30)); return inner.Make(mode, bends, rng); }
        public DailyJudgement? Judge(LevelModule level) => inner.Judge(level);
    }

    [Fact]
    public void A_daily_asked_for_while_its_puzzle_is_made_says_so_and_starts_once_made_unless_the_player_went_elsewhere()
    {
        var (f, _) = Start();
        using var held = new HeldMaker();
        Daily.maker = held; // today's was made as the game started; yesterday's is not
        // True means the request was accepted, not that play has begun: the state stays Menu while
        // IsPreparing is true.
        Assert.True(Daily.Play(Thursday.AddDays(-1)));
        f.Wait(0.5f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.True(Daily.IsPreparing);
        held.go.Set();
        Made(Thursday.AddDays(-1));
        f.Wait(3.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.False(Daily.IsPreparing);

        // asked for, then the player opens a mode instead: the daily does not start over the level select
        var (g, _) = Start();
        using var held2 = new HeldMaker();
        Daily.maker = held2;
        Assert.True(Daily.Play(Thursday.AddDays(-2)));
        g.Wait(0.2f);
        g.Tap("Normal");
        g.Wait(1f);
        held2.go.Set();
        // The puzzle must be finished before the last wait; otherwise the check would pass merely
        // because there was nothing to start yet.
        Made(Thursday.AddDays(-2));
        g.Wait(1f);
        Assert.Equal(GameState.SelectLevel, GameManager.gameState);
        Assert.False(Daily.IsPreparing);
    }

    [Fact]
    public void A_day_picked_in_the_calendar_while_its_puzzle_is_made_does_not_start_after_escape_to_the_menu()
    {
        var (f, _) = Start();
        using var held = new HeldMaker();
        Daily.maker = held;
        f.Tap("Calendar");
        f.Wait(1f);
        f.host.TapNamed("Day26"); // four days ago, not made yet
        f.Wait(0.2f);
        Assert.True(Daily.IsPreparing);
        // Escape leaves the calendar while the maker is still held, so the puzzle is finished only
        // after the player has gone.
        f.host.PressKey(Key.Escape);
        f.Wait(1f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        held.go.Set();
        Made(Thursday.AddDays(-4));
        f.Wait(1.5f);
        Assert.Equal(GameState.Menu, GameManager.gameState); // the request died with the screen that made it
        Assert.False(Daily.IsPreparing);
    }

    /// <summary>
    /// The two rows lie just outside the range at either end: with today the 24th of December, the
    /// playable dates run from the 25th of November to the 24th of December. Play refuses the
    /// others by returning false.
    /// </summary>
    [Theory]
    [InlineData(1)]    // tomorrow, on a clock not yet there
    [InlineData(-30)]  // a day past the calendar
    public void Only_today_and_the_29_days_before_can_be_played(int days)
    {
        var (f, _) = Start();
        Assert.False(Daily.Play(Thursday.AddDays(days)));
        f.Wait(0.5f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
    }

    [Fact]
    public void A_hint_costs_one_as_on_a_level_caps_the_stars_as_on_a_level_and_the_statistics_popup_shows_the_run_s_figures()
    {
        var (f, _) = Start();
        PlayFromMenu(f);
        GameControl.instance!.Hint();
        f.Wait(0.5f);
        Assert.Equal(2, GameManager.dataSave.hintCount);
        f.Solve();
        // The run still takes only 6 bends, the optimum, so it is the hint alone that lowers three
        // stars to two.
        Assert.Equal(2, Daily.record.Get(Thursday)!.Value.stars);
        f.Tap("Continue");
        f.Wait(1f);
        f.Tap("Statistics");
        f.Wait(1f);
        Assert.Equal(GameState.Statistics, GameManager.gameState);
        // A daily win adds to the bends, hints and streaks but not to the levels won in any mode,
        // and with two stars it is not a three-star solve.
        Assert.Equal(new (string, string)[]
        {
            ("Normal levels won", "0/300"), ("Copy levels won", "0/200"), ("Double levels won", "0/120"),
            ("Three-star solves", "0"), ("Hints used", "1"), ("Bends made", "6"), ("Time played", "8 s"),
            ("Daily streak", "1"), ("Best streak", "1"),
        }, Enumerable.Range(1, 9).Select(i => (f.Label("StatName" + i).text, f.Label("StatValue" + i).text)));
        f.host.World.Keys.QueuePress(Key.Escape);
        f.Wait(1f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.DoesNotContain(f.log, l => l.Contains("transition table"));
    }
}
