using Bendgrid.Engine;
using Bendgrid.Game;
using Xunit;

namespace Bendgrid.Game.Tests;

/// <summary>The daily puzzle is a function of the date alone, the same on every machine and runtime.</summary>
public class DailyPuzzleTests
{
    // values from an FNV-1a written apart from the game's (low byte, then high byte of each code unit)
    [Theory]
    [InlineData("", 2166136261u)]
    [InlineData("2026-12-24", 3808903430u)]
    [InlineData("2026-12-25", 151632751u)]
    [InlineData("2027-01-01", 89597290u)]
    public void The_date_hash_is_fixed_by_the_code(string text, uint hash) => Assert.Equal(hash, DailyDate.StableHash(text));

    [Theory]
    [InlineData(2026, 12, 21, 3, GameMode.Normal)]  // Monday
    [InlineData(2026, 12, 22, 4, GameMode.Normal)]
    [InlineData(2026, 12, 25, 7, GameMode.Normal)]  // Friday
    [InlineData(2026, 12, 26, 8, GameMode.Normal)]
    [InlineData(2026, 12, 27, 8, GameMode.Double)]  // Sunday: two families
    public void Difficulty_follows_the_week(int y, int m, int d, int bends, GameMode mode)
    {
        var date = new DateOnly(y, m, d);
        Assert.Equal(bends, DailyDate.TargetBends(date.DayOfWeek));
        Assert.Equal(mode, DailyDate.ModeOf(date.DayOfWeek));
    }

    [Fact]
    public void The_seeded_generator_gives_the_same_numbers_on_every_runtime()
    {
        // SplitMix64 from seed 0, first outputs, as published with the algorithm
        var r = new StableRandom(0);
        // The three calls step one generator, so their order matters: each output depends on the
        // state the call before left behind.
        Assert.Equal(0xE220A8397B1DCDAFUL, r.NextULong());
        Assert.Equal(0x6E789E6AA1B965F4UL, r.NextULong());
        Assert.Equal(0x06C45D188009454FUL, r.NextULong());
    }

    /// <summary>
    /// Filled by the first call to Shipped and reused, since loading the levels of every mode for
    /// each test case would be slow.
    /// </summary>
    static HashSet<string>? shipped;

    // read from the files, not through the game's level store: that is a static another test class may be loading meanwhile
    static HashSet<string> Shipped()
    {
        if (shipped != null) return shipped;
        var store = new Dictionary<GameMode, Dictionary<int, LevelModule>>();
        foreach (GameMode m in Enum.GetValues<GameMode>())
        {
            store[m] = new Dictionary<int, LevelModule>();
            foreach (TextResource f in GameFixture.Shipped.LoadAll(LoadDataControl.FolderOf(m)))
                if (LoadDataControl.TryLevelNumber(f.name, out int n, out _) && LoadDataControl.TryParse(f.text, out LevelModule? level, out _))
                    store[m][n] = level!;
        }
        return shipped = DailyChecks.ShippedKeys(store);
    }

    /// <summary>
    /// Writes [[22,20],[20,6]] as "22-20 20-6". A null list gives the same empty text as an empty
    /// one, so the rows need not tell an absent second family from an empty one.
    /// </summary>
    static string Pairs(List<List<int>>? l) => l == null ? "" : string.Join(" ", l.Select(p => p[0] + "-" + p[1]));

    [Theory]
    [InlineData("2026-12-21", GameMode.Normal, "1-3 3-4 13-4 11-7 1-7 13-17 11-17", "1-3 3-13 13-11 11-1", "", 3)]
    [InlineData("2026-12-24", GameMode.Normal, "1-3 13-14 11-7 17-7 13-19 17-19 3-4 14-4 11-5 1-5", "1-3 3-13 13-11 11-1", "", 6)]
    [InlineData("2026-12-27", GameMode.Double, "9-12 12-8 11-8 5-0 11-0 15-18 18-12 12-13 19-9 13-9", "5-9", "15-19", 8)]
    public void Three_dates_have_these_puzzles(string day, GameMode mode, string goal, string start, string start2, int optimum)
    {
        Assert.True(DailyDate.TryParse(day, out DateOnly date));
        DailyPuzzle p = DailyPuzzle.Make(date, new RulesLevelMaker(), Shipped())!;
        Assert.Equal(mode, p.mode);
        Assert.Equal(goal, Pairs(p.level.goal_line));
        Assert.Equal(start, Pairs(p.level.init_line));
        Assert.Equal(start2, Pairs(p.level.init_line_2));
        Assert.Equal(optimum, p.optimum);
    }

    [Fact]
    public void Every_day_of_three_weeks_has_a_puzzle_that_passes_the_checks_and_days_differ()
    {
        var keys = new HashSet<string>();
        // The 28th is a Monday, so the 21 days cover each weekday and its difficulty three times.
        var from = new DateOnly(2026, 12, 28);
        for (int i = 0; i < 21; i++)
        {
            DateOnly date = from.AddDays(i);
            DailyPuzzle? p = DailyPuzzle.Make(date, new RulesLevelMaker(), Shipped());
            Assert.True(p != null, DailyDate.Key(date) + " has no puzzle");
            // A fresh maker judges the finished level again, so the stored optimum is checked
            // against a second search and not against itself.
            DailyJudgement? judged = new RulesLevelMaker().Judge(p.level);
            Assert.Equal(p.optimum, judged?.optimum);
            Assert.Null(DailyChecks.Problem(p.level, judged, Shipped()));
            // Add returns false for a key already in the set. Turned and mirrored boards share a
            // key, so a day that merely rotates an earlier one fails as well.
            Assert.True(keys.Add(DailyChecks.ShapeKey(p.level)!), DailyDate.Key(date) + " repeats an earlier day");
        }
    }

    [Fact]
    public void By_the_person_model_Monday_is_the_easiest_of_each_week_and_the_weekend_the_hardest()
    {
        var from = new DateOnly(2027, 3, 1); // a Monday
        for (int week = 0; week < 3; week++)
        {
            double[] bends = Enumerable.Range(0, 7).AsParallel().AsOrdered().Select(d =>
            {
                DailyPuzzle p = DailyPuzzle.Make(from.AddDays(7 * week + d), new RulesLevelMaker(), Shipped())!;
                return PersonModel.Play(p.level, p.optimum).ExpectedBends;
            }).ToArray();
            string week_ = string.Join(" ", bends.Select(b => b.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)));
            Assert.True(bends.Skip(1).All(b => b > bends[0]), "Monday is not the easiest: " + week_);
            Assert.True(bends.Take(5).All(b => b < bends[5] && b < bends[6]), "the weekend is not the hardest: " + week_);
            Assert.True(double.IsFinite(bends[5]) && double.IsFinite(bends[6]), "the model never wins the weekend: " + week_);
        }
    }

    [Fact]
    public void No_date_of_2026_to_2040_repeats_another_s_goal_a_shipped_goal_or_a_tied_tip_and_each_lies_in_its_weekday_s_band() =>
        Assert.Empty(Bendgrid.Levels.DailyRules.Problems(new DateOnly(2026, 1, 1), new DateOnly(2040, 12, 31), Shipped()));
}

public class DailyCheckTests
{
    static LevelModule Level(string goal, string start, string tips) => new()
    {
        goal_line = Parse(goal), init_line = Parse(start), tips = Parse(tips),
    };

    /// <summary>
    /// Reads pairs and three-point tips alike, "6-8-2" giving [6, 8, 2]. Empty text gives an empty
    /// list, not null.
    /// </summary>
    static List<List<int>> Parse(string s) =>
        s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('-').Select(int.Parse).ToList()).ToList();

    // level 2's shape: the square 6-8-18-16 with 6-8 bent up through 2
    static readonly LevelModule Square = Level("6-2 2-8 8-18 18-16 16-6", "6-8 8-18 18-16 16-6", "6-8-2");

    /// <summary>
    /// The levels compared here have no tips while Square has one, so equal keys also show that
    /// tips are no part of the shape.
    /// </summary>
    [Theory]
    // the same figure turned a quarter clockwise: (r, c) -> (c, 4 - r)
    [InlineData("8-14 14-18 18-16 16-6 6-8", "8-18 18-16 16-6 6-8")]
    // mirrored left to right: (r, c) -> (r, 4 - c)
    [InlineData("8-2 2-6 6-16 16-18 18-8", "8-6 6-16 16-18 18-8")]
    // the start spelled in another order and direction
    [InlineData("2-8 6-2 18-8 16-18 6-16", "16-6 18-16 8-18 6-8")]
    public void A_turned_or_mirrored_level_has_the_same_shape_key(string goal, string start) =>
        Assert.Equal(DailyChecks.ShapeKey(Square), DailyChecks.ShapeKey(Level(goal, start, "")));

    [Fact]
    public void A_different_start_is_a_different_puzzle() =>
        Assert.NotEqual(DailyChecks.ShapeKey(Square), DailyChecks.ShapeKey(Level("6-2 2-8 8-18 18-16 16-6", "6-8 8-18 18-16 16-6 2-7", "")));

    /// <summary>
    /// The order of the checks shows in the rows. With an optimum of 1 and tips of 2 bends, the
    /// mismatch is reported and not the short solution. A null optimum passes a null judgement,
    /// which reads as unsolvable, and -2 becomes an optimum of 2 with the flag for any sensible
    /// play set.
    /// </summary>
    [Theory]
    [InlineData("6-2 2-8 8-18 18-16 16-6", "6-8 8-18 18-16 16-6", "6-8-2", 1, "1 bend(s) solve it")]
    [InlineData("6-2 2-8 8-18 18-16 16-6", "6-8 8-18 18-16 16-6", "", 2, "its tips do not solve it")]
    [InlineData("6-8 8-18 18-16 16-6", "6-8 8-18 18-16 16-6", "", 2, "it is solved before the first bend")]
    // collinear pieces join up: 6-7 and 7-8 draw what 6-8 draws
    [InlineData("6-7 7-8 8-18 18-16 16-6", "6-8 8-18 18-16 16-6", "", 2, "it is solved before the first bend")]
    [InlineData("1-2 2-8 8-18 18-16 16-6 6-1", "6-8 8-18 18-16 16-6", "6-8-2 6-2-1", null, "no bends solve it")]
    [InlineData("6-1 1-2 2-8 8-18 18-16 16-6", "6-8 8-18 18-16 16-6", "6-8-2 6-2-1", 1, "its tips take 2 bends, the optimum is 1")]
    [InlineData("6-1 1-2 2-8 8-18 18-16 16-6", "6-8 8-18 18-16 16-6", "6-8-2 6-2-1", -2, "any sensible play wins it")]
    public void A_level_that_may_not_be_a_daily_says_why(string goal, string start, string tips, int? optimum, string problem) =>
        // a negative optimum stands for a level any sensible play wins in that many bends
        Assert.Equal(problem, DailyChecks.Problem(Level(goal, start, tips), optimum is int o ? new DailyJudgement(Math.Abs(o), o < 0) : null, new HashSet<string>()));

    [Fact]
    public void A_shipped_level_turned_is_refused()
    {
        var level = Level("6-1 1-2 2-8 8-18 18-16 16-6", "6-8 8-18 18-16 16-6", "6-8-2 6-2-1");
        // the same goal turned a quarter, from another start: the goal alone decides
        var turned = Level("8-9 9-14 14-18 18-16 16-6 6-8", "6-18", "");
        Assert.Null(DailyChecks.Problem(level, new DailyJudgement(2, false), new HashSet<string>()));
        Assert.Equal("its goal is a shipped level's goal turned or mirrored", DailyChecks.Problem(level, new DailyJudgement(2, false), new HashSet<string> { DailyChecks.GoalKey(turned)! }));
    }

    [Theory]
    // 0-4's middle is point 2, where 2-12 ends: a press there could take either
    [InlineData("0-4 2-12", "0-4-6", "0-4")]
    // 0-4's middle is clear, and after it is bent 0-24's middle 12 lies on 10-14
    [InlineData("0-4 0-24 10-14", "0-4-7 0-24-5", "0-24")]
    // 7-12 keeps a step away from 0-4's middle
    [InlineData("0-4 7-12", "0-4-6", null)]
    public void A_tip_whose_middle_another_line_reaches_is_named(string start, string tips, string? tied) =>
        Assert.Equal(tied, DailyChecks.TiedMiddle(Level("0-6", start, tips)));
}
