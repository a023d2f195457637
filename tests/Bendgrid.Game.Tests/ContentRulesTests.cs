/*
 * Checks the rules that judge a whole mode's levels, without loading a shipped level. A generated
 * list of 120 levels passes with no problem, and each table row changes a copy of it and looks for
 * one exact sentence, or for no problem at all. Smaller tests cover repeats between modes, the
 * median, and the levels where each idea is taught. The generated numbers and the expected
 * sentences depend on each other, so a change to the generator can alter many rows.
 */
using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

/// <summary>
/// The layout rules on a made-up Double mode of 120 levels that holds every rule; each row breaks one and
/// names the sentence the rule must say.
/// </summary>
public class ContentRulesTests
{
    const Idea Every = Idea.PlainBend | Idea.Rebend | Idea.Fold | Idea.CrossingOrder | Idea.ObviousIsWrong | Idea.BothFamilies;

    /// <summary>
    /// The exponent runs from 0 at level 1 to 1 at level 120, so the model's bends grow by about 6
    /// percent a level and a level does not fall below the median of the ten before it.
    /// </summary>
    static RatedLevel Level(int n)
    {
        // a climb from 1 bend to about 1000 by the model; a figure every third level; from the middle on
        // every other level loses the model's first try
        double bends = Math.Round(Math.Pow(1000, (n - 1) / 119.0), 1);
        // Even levels from 62 to 120 have no first-try win: 30 of the 60 in the second half,
        // exactly the half the rule wants. One fewer would break it.
        var person = new PersonPlay { ExpectedBends = bends, FirstTryWins = n > 60 && n % 2 == 0 ? 0 : 0.5, Widening = 0 };
        // Levels 1 to 10 need 2 bends, level 11 needs 3, level 12 needs 4 and level 120 needs 13.
        // The opening ten pass although they are all short, so the rule on short levels in a row
        // does not hold there.
        int optimum = n <= 10 ? 2 : 3 + n / 12;
        // The two keys carry the level number so that no two levels count as the same, and both
        // idea sets are full so that a row can take out a single idea.
        return new RatedLevel(GameMode.Double, n, optimum, false, false, person, Every, Every, 180,
            n % 3 == 0 ? "Figure " + n : null, "level " + n, "goal " + n);
    }

    static List<RatedLevel> Mode() => Enumerable.Range(1, 120).Select(Level).ToList();

    /// <summary>
    /// Figure 33, drawn by level 33, is the one figure allowed a narrow angle.
    /// </summary>
    static List<string> Problems(List<RatedLevel> l) => ContentRules.Problems(l, name => name == "Figure 33");

    [Fact]
    public void The_made_up_mode_holds_every_rule() => Assert.Empty(Problems(Mode()));

    /// <summary>
    /// A row holds a name, a change and the expected sentence; an empty sentence means the changed
    /// mode must have no problem. The numbers follow from Level: levels 60 to 69 have a median of
    /// (38.7 + 41.1) / 2 = 39.9, three quarters of which is 29.925, so 10 bends at level 70 fail
    /// and 30 pass. A tenth is 12 levels and holds 4 figures, so clearing level 99 leaves 3 in
    /// levels 97 to 108. The last tenth's 727.0 is likewise a median, of levels 109 to 120.
    /// </summary>
    public static TheoryData<string, Func<List<RatedLevel>, List<RatedLevel>>, string> Broken => new()
    {
        { "a coin flip after the fifth", l => Set(l, 7, x => x with { CoinFlip = true }), "Double 7: a coin flip (a random sensible bend wins at least half the time)" },
        { "a coin flip at the fifth is allowed", l => Set(l, 5, x => x with { CoinFlip = true }), "" },
        { "trivial after the fifth", l => Set(l, 8, x => x with { Trivial = true }), "Double 8: trivial (every sensible bend wins)" },
        { "four short levels in a row", l => Set(Set(Set(Set(l, 40, Short), 41, Short), 42, Short), 43, Short), "Double 43: the 4th level in a row at 2 bends or fewer" },
        { "a level far easier than the ten before", l => Set(l, 70, x => x with { Person = new PersonPlay { ExpectedBends = 10, FirstTryWins = 0.5 } }), "Double 70: 10.0 bends by the model, below 0.75 of 39.9, the median of the 10 before" },
        { "too few levels lose the first try from the middle", l => l.Select(x => x.Level is > 60 and <= 80 ? x with { Person = new PersonPlay { ExpectedBends = x.Key, FirstTryWins = 0.5 } } : x).ToList(), "Double: 20 of the 60 levels from the middle on defeat the person model's first try, half wanted" },
        { "a tenth short of figures", l => Set(l, 99, x => x with { Figure = null }), "Double: levels 97-108 hold 3 named figures, a third wanted" },
        { "a figure twice", l => Set(l, 6, x => x with { Figure = "Figure 9" }), "Double: the figure Figure 9 is drawn by levels 6, 9" },
        { "a narrow goal", l => Set(l, 20, x => x with { Angle = 14.04 }), "Double 20: two strokes of the goal leave one point 14.0 degrees apart" },
        { "a figure that needs its narrow angle", l => Set(l, 33, x => x with { Angle = 4.4 }), "" },
        { "a run's last level that does not need its idea", l => Set(l, 8, x => x with { Needs = Every & ~Idea.BothFamilies }), "Double 8: ends the BothFamilies run but does not need it" },
        { "a run's level that does not use its idea", l => Set(l, 10, x => x with { Uses = Every & ~Idea.Rebend }), "Double 10: teaches Rebend but its tips do not use it" },
        { "one goal twice", l => Set(l, 50, x => x with { GoalKey = "goal 49" }), "Double: levels 49, 50 have one goal figure" },
        { "a level the model cannot rate", l => Set(l, 30, x => x with { Person = new PersonPlay { GaveUp = true } }), "Double 30: the person model gives no figure (over its budget)" },
        { "a short last tenth", l => l.Select(x => x.Level > 108 ? x with { Optimum = 10 } : x).ToList(), "Double: the hardest of the last tenth needs 10 bends, 11 or more wanted" },
        { "too few levels", l => l.Take(119).ToList(), "Double: 119 levels, 120 wanted" },
        { "one level twice", l => Set(l, 61, x => x with { LevelKey = "level 60" }), "Double: levels 60 = 61 are the same under the 8 symmetries" },
        { "a tenth as hard as the last", l => l.Select(x => x.Level is > 96 and <= 108 ? x with { Person = new PersonPlay { ExpectedBends = 2000, FirstTryWins = x.Person.FirstTryWins } } : x).ToList(), "Double: tenth 9 is as hard by the model as the last (2000.0 against 727.0 bends)" },
        { "a level the model never wins", l => Set(l, 30, x => x with { Person = new PersonPlay { FirstTryWins = 0 } }), "Double 30: the person model gives no figure (it never wins)" },
        { "a tenth's figures counted from its first level", l => Set(Set(l, 97, x => x with { Figure = "Figure 97" }), 108, x => x with { Figure = null }), "" },
        // at the edges of the rules: each holds
        { "trivial at the fifth", l => Set(l, 5, x => x with { Trivial = true }), "" },
        { "exactly the readable angle", l => Set(l, 20, x => x with { Angle = 15 }), "" },
        { "three short levels in a row", l => Set(Set(Set(l, 40, Short), 41, Short), 42, Short), "" },
        { "just above three quarters of the median before", l => Set(l, 70, x => x with { Person = new PersonPlay { ExpectedBends = 30, FirstTryWins = 0 } }), "" },
        { "one long level in the last tenth", l => l.Select(x => x.Level > 108 ? x with { Optimum = x.Level == 115 ? 11 : 10 } : x).ToList(), "" },
    };

    static RatedLevel Short(RatedLevel x) => x with { Optimum = 2 };

    static List<RatedLevel> Set(List<RatedLevel> l, int level, Func<RatedLevel, RatedLevel> change) =>
        l.Select(x => x.Level == level ? change(x) : x).ToList();

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_broken_rule_says_so(string what, Func<List<RatedLevel>, List<RatedLevel>> change, string expected)
    {
        List<string> problems = Problems(change(Mode()));
        // Contains is used because one change may break several rules: 2000 bends on levels 97 to
        // 108 also leave level 109, at about 528, far below the median before it. An allowed case
        // must leave the list empty.
        if (expected.Length == 0) Assert.True(problems.Count == 0, what + ": " + string.Join("; ", problems));
        else Assert.Contains(expected, problems);
    }

    [Fact]
    public void A_named_figure_may_be_drawn_in_two_modes_from_other_starts_and_a_plain_goal_may_not()
    {
        var normal = new PersonPlay { ExpectedBends = 2, FirstTryWins = 1 };
        // In gives each mode its own level key but one shared goal key, so only the goal can
        // repeat; Same shares the level key too.
        RatedLevel In(GameMode mode, string? figure) => new(mode, 1, 2, false, false, normal, Idea.None, Idea.None, 180, figure, "level " + mode, "same goal");
        RatedLevel Same(GameMode mode) => new(mode, 1, 2, false, false, normal, Idea.None, Idea.None, 180, "House", "one level", "one goal");
        List<string> figures = ContentRules.Problems(new List<RatedLevel> { In(GameMode.Normal, "House"), In(GameMode.Copy, "House") }, _ => false);
        List<string> plain = ContentRules.Problems(new List<RatedLevel> { In(GameMode.Normal, null), In(GameMode.Copy, null) }, _ => false);
        // Only this sentence is ruled out, because a mode of one level breaks other rules, such as
        // the count of levels.
        Assert.DoesNotContain(figures, p => p.StartsWith("goal figure repeats", StringComparison.Ordinal));
        Assert.Contains("goal figure repeats across modes: Normal 1, Copy 1", plain);
        Assert.Contains("level repeats across modes: Normal 1, Copy 1", ContentRules.Problems(new List<RatedLevel> { Same(GameMode.Normal), Same(GameMode.Copy) }, _ => false));
        // two figures of other names on one goal are one goal drawn twice
        Assert.Contains("goal figure repeats across modes: Normal 1, Copy 1", ContentRules.Problems(new List<RatedLevel> { In(GameMode.Normal, "House"), In(GameMode.Copy, "Barn") }, _ => false));
    }

    /// <summary>
    /// The first two rows are out of order on purpose: 5, 1, 3, 2 sorts to 1, 2, 3, 5 and gives (2
    /// + 3) / 2 = 2.5, where the unsorted middle pair would give 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0, 1, 3, 2 }, 2.5)]
    [InlineData(new[] { 9.0, 1, 4 }, 4)]
    [InlineData(new[] { 7.0 }, 7)]
    public void The_median_sorts_first(double[] values, double median) => Assert.Equal(median, ContentRules.Median(values));

    [Fact]
    public void The_runs_end_where_the_last_idea_s_third_level_is()
    {
        Assert.Equal(23, ContentRules.RunsEnd(GameMode.Normal));
        Assert.Equal(17, ContentRules.RunsEnd(GameMode.Copy));
        Assert.Equal(20, ContentRules.RunsEnd(GameMode.Double));
        // RunAt returns the idea taught at a level and whether that level ends the idea's run. In
        // Copy the levels before 6 and after 17 teach none.
        Assert.Equal((Idea.None, false), ContentRules.RunAt(GameMode.Copy, 5));
        Assert.Equal((Idea.Rebend, false), ContentRules.RunAt(GameMode.Copy, 6));
        Assert.Equal((Idea.ObviousIsWrong, true), ContentRules.RunAt(GameMode.Copy, 17));
        Assert.Equal((Idea.None, false), ContentRules.RunAt(GameMode.Copy, 18));
    }
}
