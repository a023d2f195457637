using System.Globalization;

namespace Bendgrid.Game;

/// <summary>
/// The daily puzzle's side of the game: today's date (from the world's calendar), the puzzle of a date,
/// which dates are solved, the player's counters, and the daily being played. A daily is played as the
/// level numbered 0 of its mode, so a level chosen on a level select is never taken for it.
/// </summary>
public sealed class DailyManager : Component
{
    public const int Level = 0, FirstSolveCoins = 10, CalendarDays = 30;

    public static DailyManager? instance;

    public DailyRecord record = new();
    public PlayerStatistics statistics = new();
    public IDailyLevelMaker maker = new RulesLevelMaker();

    /// <summary>The daily on the board or just won; stays after play so the win popup can read it.</summary>
    public DailyPuzzle? current;

    // puzzles are made off the main thread (a hard day's solver check takes most of a second), and a
    // puzzle is a function of its date, the maker and the shipped levels, so one made is kept for any world
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<DailyPuzzle?>> madeAnywhere = new();
    readonly Dictionary<DateOnly, Task<DailyPuzzle?>> making = new();
    HashSet<string>? shipped;
    string shippedPrint = "";
    DateOnly? asked;
    GameState askedIn;
    GameState lastState = GameState.Menu;

    static DailyManager() => StaticResets.Register(() => instance = null);

    public DateOnly Today => World.Calendar.Today;

    /// <summary>True while the board holds a daily (or its win popup is up).</summary>
    public static bool IsPlaying => instance?.current != null && GameManager.currentLevel == Level;

    protected override void OnCreate()
    {
        instance = this;
        record = DailyRecord.Load(World.Prefs);
        statistics = PlayerStatistics.Beside(World.Prefs);
    }

    // today's puzzle is ready by the time the player reaches for it
    protected override void OnFirstFrame() => Making(Today);

    /// <summary>A daily was asked for and its puzzle is still being made; it starts once made.</summary>
    public bool IsPreparing => asked != null;

    protected override void OnFrame()
    {
        GameState state = GameManager.gameState;
        if (asked is DateOnly wanted)
        {
            if (state != askedIn) asked = null; // the player left the screen that asked: the request dies with it
            else if (making[wanted].IsCompleted) { asked = null; Start(wanted); }
        }
        if (state == GameState.Playing && !World.IsPaused) statistics.secondsPlayed += World.Clock.unscaledDeltaTime;
        if (state != lastState && lastState == GameState.Playing) statistics.Save();
        lastState = state;
    }

    protected override void OnAppPaused() => statistics.Save();

    /// <summary>The making of a date's puzzle, started once per run on a worker; its inputs are not shared with the main thread.</summary>
    Task<DailyPuzzle?> Making(DateOnly date)
    {
        if (making.TryGetValue(date, out Task<DailyPuzzle?>? task)) return task;
        if (shipped == null)
        {
            shipped = DailyChecks.ShippedKeys(GameManager.LevelDataDict);
            shippedPrint = DailyDate.StableHash(string.Join(";", shipped.Order(StringComparer.Ordinal))).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        HashSet<string> keys = shipped;
        IDailyLevelMaker m = maker;
        string key = DailyDate.Key(date) + "|" + m.GetType().FullName + "|" + shippedPrint;
        return making[date] = madeAnywhere.GetOrAdd(key, _ => Task.Run(() => DailyPuzzle.Make(date, m, keys)));
    }

    /// <summary>The puzzle of a date, waiting for it if need be; null when no drawn level passed the checks.</summary>
    public DailyPuzzle? Puzzle(DateOnly date)
    {
        Task<DailyPuzzle?> task = Making(date);
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            Log.Error($"The daily puzzle of {DailyDate.Key(date)} could not be made: {e.Message}");
            return null;
        }
    }

    /// <summary>Lays out the daily of a date; only from the menu or the calendar, and only for today or the last 30 days.</summary>
    public bool Play(DateOnly date)
    {
        if (GameManager.gameState is not (GameState.Menu or GameState.Calendar)) return false;
        int back = Today.DayNumber - date.DayNumber;
        if (back < 0 || back >= CalendarDays) return false;
        if (!Making(date).IsCompleted) { asked = date; askedIn = GameManager.gameState; return true; }
        return Start(date);
    }

    bool Start(DateOnly date)
    {
        if (Puzzle(date) is not { } puzzle)
        {
            Log.Warning($"No daily puzzle for {DailyDate.Key(date)}: none of the levels drawn from its seed passed the checks.");
            return false;
        }
        current = puzzle;
        GameManager.currentGameMode = puzzle.mode;
        GameManager.currentLevel = Level;
        GameManager.ChangeState(GameState.Playing, GameManager.gameState == GameState.Calendar ? StateAsker.CalendarDay : StateAsker.DailyButton);
        return true;
    }

    /// <summary>Records the win of the daily on the board; true when it pays (the first solve of that date).</summary>
    public bool Won(int bends, int stars)
    {
        DailyPuzzle p = current!;
        bool first = record.Solve(p.date, stars, bends, p.optimum, Today);
        record.Save(World.Prefs);
        return first;
    }

    /// <summary>The line a player shares: the date, the stars, the bends and the optimum.</summary>
    /// <summary>The result line to paste into a chat; with the puzzle's share code after it, so a friend can play the same one any day.</summary>
    public static string ShareText(DateOnly date, int stars, int bends, int best, string? code = null)
    {
        // a line pasted into a chat must say something even where no table is loaded
        string line = Or(LanguageManager.GetText(LanguageKey.daily_share), "Bendgrid daily {0} {1} {2} (best {3})");
        string made = Or(LanguageManager.GetText(bends == 1 ? LanguageKey.bend_made_one : LanguageKey.bends_made), bends == 1 ? "{0} bend" : "{0} bends");
        string text = string.Format(CultureInfo.InvariantCulture, line, DailyDate.Key(date), Marks(stars), string.Format(CultureInfo.InvariantCulture, made, bends), best);
        return code == null ? text : text + " " + code;
    }

    static string Or(string text, string fallback) => text.Length > 0 ? text : fallback;

    /// <summary>Three marks, the earned ones filled: ★★☆.</summary>
    public static string Marks(int stars)
    {
        int n = Math.Clamp(stars, 0, StarRating.Max);
        return new string('★', n) + new string('☆', StarRating.Max - n);
    }

    /// <summary>A past day left unsolved since the player's first daily; days before it were never missed.</summary>
    public bool IsMissed(DateOnly date) => date < Today && record.First is DateOnly first && date > first && !record.IsSolved(date);

    // Watch best's bends are the board's, not the player's
    public static void CountBend() { if (instance != null && GameControl.instance is not { IsWatching: true }) instance.statistics.bendsMade++; }
    public static void CountHint() { if (instance != null) instance.statistics.hintsUsed++; }

    /// <summary>Counts a win's stars and keeps the counters.</summary>
    public static void CountWin(int stars)
    {
        if (instance == null) return;
        if (stars == 3) instance.statistics.threeStarSolves++;
        instance.statistics.Save();
    }
}
