namespace Bendgrid.Rules;

/// <summary>The puzzle of one date: the same for every player, made from the date alone.</summary>
public sealed record DailyPuzzle(DateOnly date, GameMode mode, LevelModule level, int optimum)
{
    // enough for any day the makers have been tried on; a day that runs out has no puzzle, and says so
    const int MaxDraws = 2000;

    /// <summary>
    /// Draws levels from the date's seed until one passes the checks, its optimum is near the weekday's
    /// target (Sunday: at least two fewer than its target) and the person model's bends to a first win lie
    /// in the weekday's band; a date whose first such level another date of 2026 to 2040 already has takes
    /// a later one (<see cref="DailyRepeats"/>). Null when none does. Safe on any thread.
    /// </summary>
    public static DailyPuzzle? Make(DateOnly date, IDailyLevelMaker maker, HashSet<string> shipped) =>
        Make(date, maker, shipped, DailyRepeats.Skip(date));

    /// <summary>The same, passing over the first <paramref name="skip"/> levels that would do.</summary>
    public static DailyPuzzle? Make(DateOnly date, IDailyLevelMaker maker, HashSet<string> shipped, int skip)
    {
        (double above, double upTo) band = DailyDate.PersonBand(date.DayOfWeek);
        var rng = new StableRandom(DailyDate.Seed(date));
        GameMode mode = DailyDate.ModeOf(date.DayOfWeek);
        int target = DailyDate.TargetBends(date.DayOfWeek);
        for (int draw = 0; draw < MaxDraws; draw++)
        {
            LevelModule? level = maker.Make(mode, target, rng);
            if (level == null) continue;
            DailyJudgement? judged = maker.Judge(level);
            if (judged == null) continue;
            int optimum = judged.Value.optimum;
            if (!NearTarget(date.DayOfWeek, optimum, target)) continue;
            if (DailyChecks.Problem(level, judged, shipped) != null) continue;
            double person = maker.PersonBends(level, optimum);
            if (!(person > band.above && person <= band.upTo)) continue;
            if (skip-- > 0) continue;
            return new DailyPuzzle(date, mode, level, optimum);
        }
        return null;
    }

    static bool NearTarget(DayOfWeek day, int optimum, int target) =>
        day == DayOfWeek.Sunday ? optimum >= target - 2 : Math.Abs(optimum - target) <= 1;

    public string Key => DailyDate.Key(date);
}
