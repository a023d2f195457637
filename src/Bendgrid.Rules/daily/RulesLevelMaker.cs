namespace Bendgrid.Rules;

/// <summary>The daily's maker on the rules model: the level generator's random legal bends, judged by the exact solver.</summary>
public sealed class RulesLevelMaker : IDailyLevelMaker
{
    public LevelModule? Make(GameMode mode, int bends, Random rng) => LevelGenerator.Make(mode, bends, rng, out _);

    // the tips solve it, so the search need not look past their length
    public DailyJudgement? Judge(LevelModule level)
    {
        Solution s = Solver.Solve(level, TipReplay.Optimum(level));
        return s.Optimum < 0 ? null : new DailyJudgement(s.Optimum, s.Trivial);
    }
}
