using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>How a date's puzzle is drawn: a maker's failed, unjudged and off-target draws are passed over.</summary>
public class DailyDrawTests
{
    static readonly DateOnly Thursday = new(2026, 12, 24); // aims at 6 bends, one either side allowed

    /// <summary>Answers each draw with the next of its script: a level (or none) and the solver's word on it.</summary>
    sealed class ScriptedMaker(params (LevelModule? level, DailyJudgement? judged)[] answers) : IDailyLevelMaker
    {
        int next, judging;
        public int Draws => next;
        public LevelModule? Make(GameMode mode, int bends, Random rng) => next < answers.Length ? answers[judging = next++].level : null;
        public DailyJudgement? Judge(LevelModule level) => answers[judging].judged;
    }

    static DailyPuzzle Made(DateOnly date) => DailyPuzzle.Make(date, new RulesLevelMaker(), new HashSet<string>())!;

    public static TheoryData<string, int, int?> Scripts => new()
    {
        // draws before the good one, the optimum the good one is judged at (null: no puzzle), draws made
        { "none", 6, 1 },
        { "a failed draw", 6, 2 },
        { "an unjudged level", 6, 2 },
        { "the level misjudged at twelve bends", 6, 2 },
        { "a trivial level", 6, 2 },
        { "Saturday's puzzle, eight bends long", 6, 2 },
        { "all of them", 6, 6 },
        { "only the level misjudged at eight bends", 8, null },
    };

    [Theory, MemberData(nameof(Scripts))]
    public void Draws_that_cannot_be_the_day_s_puzzle_are_passed_over(string before, int optimum, int? draws)
    {
        LevelModule good = Made(Thursday).level;
        var bad = new List<(LevelModule?, DailyJudgement?)>();
        if (before is "a failed draw" or "all of them") bad.Add((null, null));
        if (before is "an unjudged level" or "all of them") bad.Add((good, null));
        if (before is "the level misjudged at twelve bends" or "all of them") bad.Add((good, new DailyJudgement(12, false)));
        if (before is "a trivial level" or "all of them") bad.Add((good, new DailyJudgement(6, true)));
        if (before is "Saturday's puzzle, eight bends long" or "all of them")
        {
            DailyPuzzle saturday = Made(new DateOnly(2026, 12, 26));
            Assert.Equal(8, saturday.optimum);
            bad.Add((saturday.level, new DailyJudgement(saturday.optimum, false)));
        }
        bad.Add((good, new DailyJudgement(optimum, false)));
        var maker = new ScriptedMaker(bad.ToArray());

        DailyPuzzle? p = DailyPuzzle.Make(Thursday, maker, new HashSet<string>(), skip: 0);
        if (draws == null)
        {
            Assert.Null(p);
            return;
        }
        Assert.NotNull(p);
        Assert.Same(good, p.level);
        Assert.Equal((Thursday, GameMode.Normal, optimum), (p.date, p.mode, p.optimum));
        Assert.Equal(draws, maker.Draws);
    }
}
