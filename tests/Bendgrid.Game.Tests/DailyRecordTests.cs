/*
 * Checks what the game remembers between sessions: the record of solved dailies, and the counters
 * kept in a file beside the preferences. The daily tests feed solves as pairs of puzzle date and
 * solving date, then read streaks, entries or the stored text. The statistics tests write a file,
 * and sometimes its backup, into a directory of their own, load it, and compare the counters, the
 * warnings logged and the files left behind. Two smaller tests fix the wording of the shared line
 * and of the time played.
 */
using Bendgrid.Engine;
using Bendgrid.Game;
using Xunit;

namespace Bendgrid.Game.Tests;

/// <summary>Solved dailies by date: a date pays once, and only a day solved on its own day counts for the streak.</summary>
public class DailyRecordTests
{
    /// <summary>
    /// A fixed date, handed to each call that needs today, so the results do not hang on the day
    /// the tests run.
    /// </summary>
    static readonly DateOnly Today = new(2026, 12, 24);

    /// <summary>"-3:-3" solves the puzzle of three days ago on that day; "-3:0" solves it today.</summary>
    static DailyRecord With(string solves)
    {
        // The solves are entered from left to right, each with 3 stars, 5 bends and an optimum of
        // 5. An empty script gives an empty record, since empty pieces are dropped before the
        // split on the colon.
        var r = new DailyRecord();
        foreach (string s in solves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] p = s.Split(':');
            r.Solve(Today.AddDays(int.Parse(p[0])), 3, 5, 5, Today.AddDays(int.Parse(p[1])));
        }
        return r;
    }

    /// <summary>
    /// In the sixth row the puzzle of day -2 is solved on day 0, so it joins no run: day -3 stands
    /// alone as 1, days -1 and 0 make 2, and both numbers are 2.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("0:0", 1, 1)]
    [InlineData("-1:-1", 1, 1)]                          // today still open: yesterday's run stands
    [InlineData("-2:-2 -1:-1 0:0", 3, 3)]
    [InlineData("-5:-5 -4:-4 -3:-3 -1:-1 0:0", 2, 3)]   // a missed day breaks the run
    [InlineData("-3:-3 -2:0 -1:-1 0:0", 2, 2)]          // the missed day played later does not mend it
    [InlineData("-2:-2", 0, 1)]                          // yesterday missed: the streak is over
    [InlineData("3:3", 0, 1)]                            // a day in the future (a clock set forward) is not today's run
    public void Streak_and_best_streak(string solves, int streak, int best)
    {
        DailyRecord r = With(solves);
        Assert.Equal(streak, r.Streak(Today));
        Assert.Equal(best, r.BestStreak());
    }

    [Fact]
    public void A_date_pays_only_on_its_first_solve_whatever_the_clock_says_later()
    {
        // False from Solve means no pay, not that nothing was stored: the second call returns
        // false, yet its 3 stars and 6 bends replace 2 and 7. The third, with 1 star and 9 bends,
        // changes nothing.
        var r = new DailyRecord();
        Assert.True(r.Solve(Today, 2, 7, 6, Today));
        Assert.False(r.Solve(Today, 3, 6, 6, Today.AddDays(-10)));  // the clock set back
        Assert.False(r.Solve(Today, 1, 9, 6, Today.AddDays(40)));   // and forward
        Assert.Equal(new DailyRecord.Entry(3, 6, 6, Today), r.Get(Today)); // the better result, the first day
    }

    [Fact]
    public void The_record_reads_back_from_the_preferences()
    {
        var prefs = new Preferences();
        // The second solve has a puzzle date and a solving date that differ, so the check fails if
        // the two are mixed up on the way through the text.
        DailyRecord r = With("-2:-2 -1:0");
        r.Save(prefs);
        DailyRecord back = DailyRecord.Load(prefs);
        Assert.Equal(new DailyRecord.Entry(3, 5, 5, Today.AddDays(-2)), back.Get(Today.AddDays(-2)));
        Assert.Equal(new DailyRecord.Entry(3, 5, 5, Today), back.Get(Today.AddDays(-1)));
        Assert.Equal(2, back.Count);
    }

    /// <summary>
    /// Each row breaks one entry in one way: a key with month 13, 9 stars, -1 bends. The first two
    /// rows also hold a sound entry, hence 1 kept; the third has no other, hence 0.
    /// </summary>
    [Theory]
    [InlineData("{\"2026-12-24\":{\"stars\":3,\"bends\":5,\"best\":5,\"on\":\"2026-12-24\"},\"2026-13-01\":{\"stars\":3,\"bends\":5,\"best\":5,\"on\":\"2026-12-24\"}}", 1)]
    [InlineData("{\"2026-12-24\":{\"stars\":3,\"bends\":5,\"best\":5,\"on\":\"2026-12-24\"},\"2026-12-23\":{\"stars\":9,\"bends\":5,\"best\":5,\"on\":\"2026-12-23\"}}", 1)]
    [InlineData("{\"2026-12-24\":{\"stars\":3,\"bends\":-1,\"best\":5,\"on\":\"2026-12-24\"}}", 0)]
    public void An_entry_that_does_not_read_is_left_out_with_a_warning_and_the_others_kept(string text, int kept)
    {
        var prefs = new Preferences();
        prefs.SetString(DailyRecord.PrefsKey, text);
        var log = new List<string>();
        // Kept in a variable because the same delegate must be handed to RemoveListener. The
        // finally takes it off even when the assertion throws, so it does not go on listening
        // during other tests.
        Action<LogLevel, string> listen = (lv, m) => log.Add(lv + ": " + m);
        Log.AddListener(listen);
        try { Assert.Equal(kept, DailyRecord.Load(prefs).Count); }
        finally { Log.RemoveListener(listen); }
        Assert.Contains(log, l => l.StartsWith("Warning: The solved dailies") && l.Contains("left out"));
    }

    [Fact]
    public void Text_that_is_not_a_record_is_kept_aside_and_the_record_starts_again()
    {
        var prefs = new Preferences();
        // The text breaks off inside an array, so no entry can be picked out of it. Load itself
        // moves it under a new key and writes an empty object under its own, without a call to
        // Save.
        prefs.SetString(DailyRecord.PrefsKey, "{\"2026-12-24\": [unfinished");
        Assert.Equal(0, DailyRecord.Load(prefs).Count);
        string aside = Assert.Single(prefs.StringKeys, k => k.StartsWith(DailyRecord.PrefsKey + ".unreadable.", StringComparison.Ordinal));
        Assert.Equal("{\"2026-12-24\": [unfinished", prefs.GetString(aside));
        Assert.Equal("{}", prefs.GetString(DailyRecord.PrefsKey));
    }

    [Fact]
    public void The_shared_line_names_date_stars_bends_and_optimum() =>
        Assert.Equal("Bendgrid daily 2026-12-24 ★★☆ 7 bends (best 6)", DailyManager.ShareText(Today, 2, 7, 6));
}

/// <summary>The counters' own file beside the preferences: a damaged one is set aside and counting starts again.</summary>
public sealed class StatisticsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so each gets an empty
    /// directory and the counts of files below see no other row's copies.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("bendgrid-stats-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    string StatsPath => Path.Combine(dir, PlayerStatistics.FileName);

    [Fact]
    public void The_counters_read_back_from_their_file()
    {
        // No file exists yet, and Load still gives counters to work with. The seconds come back in
        // tenths: 3725.27 is read as 3725.3.
        var s = PlayerStatistics.Load(StatsPath);
        s.hintsUsed = 4; s.bendsMade = 120; s.threeStarSolves = 7; s.secondsPlayed = 3725.27;
        s.Save();
        var back = PlayerStatistics.Load(StatsPath);
        Assert.Equal((4L, 120L, 7L, 3725.3), (back.hintsUsed, back.bendsMade, back.threeStarSolves, back.secondsPlayed));
    }

    [Fact]
    public void A_file_an_older_build_wrote_reads_whole_and_is_written_back_in_the_same_form()
    {
        // Indented text must load like compact text. The exact comparison after Save then fixes
        // the names, their order and the lack of white space.
        File.WriteAllText(StatsPath, "{\n  \"hintsUsed\": 4,\n  \"bendsMade\": 120,\n  \"threeStarSolves\": 7,\n  \"secondsPlayed\": 3725.3\n}");
        var s = PlayerStatistics.Load(StatsPath);
        Assert.Equal((4L, 120L, 7L, 3725.3), (s.hintsUsed, s.bendsMade, s.threeStarSolves, s.secondsPlayed));
        s.bendsMade++;
        s.Save();
        Assert.Equal("{\"hintsUsed\":4,\"bendsMade\":121,\"threeStarSolves\":7,\"secondsPlayed\":3725.3}", File.ReadAllText(StatsPath));
    }

    /// <summary>
    /// Its four values differ from those in the damaged files, so a loaded counter shows which file
    /// it came from.
    /// </summary>
    const string GoodBackup = "{\"hintsUsed\":9,\"bendsMade\":90,\"threeStarSolves\":4,\"secondsPlayed\":600.5}";

    /// <summary>
    /// Counters are rescued one by one. In the cut file hintsUsed is complete, so 3 is kept, while
    /// the other three fall to 0 or to the backup's 90, 4 and 600.5. A negative number is still
    /// valid JSON, so that file is not copied aside.
    /// </summary>
    public static TheoryData<string, string?, string, bool, string> DamagedFiles => new()
    {
        // the file, its backup, the counters loaded (hints bends three-star seconds), whether a copy is set aside, what the warning names
        { "{\"hintsUsed\": 3, \"bendsMade\": ", null, "3 0 0 0", true, "it is cut or not JSON" },
        { "{\"hintsUsed\": 3, \"bendsMade\": ", GoodBackup, "3 90 4 600.5", true, "it is cut or not JSON" },
        { "[1, 2, 3]", null, "0 0 0 0", true, "it holds an array, not an object" },
        { "[1, 2, 3]", GoodBackup, "9 90 4 600.5", true, "it holds an array, not an object" },
        { "{\"hintsUsed\": -3, \"bendsMade\": 1, \"threeStarSolves\": 0, \"secondsPlayed\": 1}", null, "0 1 0 1", false, "hintsUsed is -3" },
        { "{\"hintsUsed\": -3, \"bendsMade\": 1, \"threeStarSolves\": 0, \"secondsPlayed\": 1}", GoodBackup, "9 1 0 1", false, "hintsUsed is -3, took the backup's 9" },
        { "{\"hintsUsed\": 3, \"bendsMade\": 1, \"secondsPlayed\": NaN}", GoodBackup, "3 1 4 600.5", true, "it is cut or not JSON" },
        { "{\"hintsUsed\": 3, \"hintsUsed\": 5, \"bendsMade\": 1}", null, "5 1 0 0", true, "is given twice; the last value is kept" },
        { "", GoodBackup, "9 90 4 600.5", true, "it is empty" },
    };

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_each_counter_that_reads_takes_the_others_from_the_backup_and_leaves_progress_alone(string text, string? backup, string loaded, bool aside, string fault)
    {
        var prefs = new Preferences(Path.Combine(dir, "preferences.json"));
        // Progress is written out first and its file text remembered, to be compared once the
        // damaged counters have been loaded.
        prefs.SetString(GameManager.DataKey, "{\"normalLevelMax\":7,\"coinCount\":40}");
        prefs.Flush();
        string saved = File.ReadAllText(prefs.FilePath!);
        File.WriteAllText(StatsPath, text);
        if (backup != null) File.WriteAllText(StatsPath + ".bak", backup);
        var log = new List<string>();
        Action<LogLevel, string> listen = (lv, m) => log.Add(lv + ": " + m);
        Log.AddListener(listen);
        PlayerStatistics s;
        try { s = PlayerStatistics.Beside(prefs); }
        finally { Log.RemoveListener(listen); }

        // The invariant culture keeps the decimal point in 600.5 where the machine's own culture
        // would write a comma.
        Assert.Equal(loaded, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s.hintsUsed} {s.bendsMade} {s.threeStarSolves} {s.secondsPlayed}"));
        Assert.Contains(log, l => l.StartsWith($"Warning: Statistics file {StatsPath}") && l.Contains(fault));
        string[] copies = Directory.GetFiles(dir, PlayerStatistics.FileName + ".unreadable-*");
        // The copy must hold the damaged text unchanged, so that what was in it can still be
        // looked up.
        if (aside) Assert.Equal(text, File.ReadAllText(Assert.Single(copies)));
        else Assert.Empty(copies);
        Assert.Equal(saved, File.ReadAllText(prefs.FilePath!));
        // After the damage, saving must work again and the next Load must read the new value.
        s.bendsMade = 2;
        s.Save();
        Assert.Equal(2, PlayerStatistics.Load(StatsPath).bendsMade);
        if (backup != null) Assert.Equal(backup, File.ReadAllText(StatsPath + ".bak")); // damage never becomes the backup
    }

    [Fact]
    public void A_directory_in_the_file_s_place_is_left_alone_and_counting_goes_on_in_memory()
    {
        // With a directory at that path the file can be neither read nor written. Both saves must
        // pass without throwing and leave no stray file behind, which the last assertion checks.
        Directory.CreateDirectory(StatsPath);
        var s = PlayerStatistics.Load(StatsPath);
        s.hintsUsed = 1;
        s.Save();
        s.hintsUsed = 2;
        s.Save();
        Assert.True(Directory.Exists(StatsPath));
        Assert.Equal(2, s.hintsUsed);
        Assert.Empty(Directory.GetFiles(dir));
    }

    /// <summary>
    /// Time is cut down, not rounded: 59.9 stays 59 s, and 3599, one second short of an hour, is 59
    /// min. 3725 is 1 hour, 2 minutes and 5 seconds; the minutes get two digits and the seconds are
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59.9, "59 s")]
    [InlineData(60, "1 min")]
    [InlineData(3599, "59 min")]
    [InlineData(3725, "1 h 02 min")]
    public void Time_played_reads_in_minutes_and_hours(double seconds, string shown) => Assert.Equal(shown, StatisticsPopup.Duration(seconds));
}
