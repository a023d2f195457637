namespace Bendgrid.Rules;

/// <summary>What the solver says of a level: the fewest bends that win, and whether any sensible play wins.</summary>
public readonly record struct DailyJudgement(int optimum, bool trivial);

/// <summary>What the daily puzzle needs of a level generator and a solver.</summary>
public interface IDailyLevelMaker
{
    /// <summary>A level of the mode made by about <paramref name="bends"/> bends drawn from <paramref name="rng"/>; null when the draw failed.</summary>
    LevelModule? Make(GameMode mode, int bends, Random rng);

    /// <summary>The solver's word on the level, or null when no bends within its tips' length solve it.</summary>
    DailyJudgement? Judge(LevelModule level);

    /// <summary>The person model's expected bends to a first win, par the optimum; infinity when it never wins
    /// or needs more boards than a daily's short play should.</summary>
    double PersonBends(LevelModule level, int optimum)
    {
        PersonPlay p = PersonModel.Play(level, optimum, 20_000);
        return p.GaveUp ? double.PositiveInfinity : p.ExpectedBends;
    }
}
