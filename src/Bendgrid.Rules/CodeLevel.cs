namespace Bendgrid.Rules;

/// <summary>
/// A share code's level made ready to play: decoded, checked by the solver within a budget, and given the
/// solver's optimal solution as its tips (each family's bends in playing order), so hints and stars work
/// as on a shipped level.
/// </summary>
public static class CodeLevel
{
    /// <summary>Four times the boards the hardest shipped level needs, as the content command allows: a
    /// couple of seconds and a few hundred MB for a code made to be as hard as can be.</summary>
    public const long Budget = 1_500_000;
    public const int MaxBends = 24;

    /// <summary>The level of a code, or false with what is wrong (the code's fault or the level's) in words for the player.</summary>
    public static bool TryMake(string? code, out GameMode mode, out LevelModule? level, out string? problem, CancellationToken cancel = default)
    {
        CodeProblem? why = Make(code, out mode, out level, cancel);
        problem = why?.Text;
        return why == null;
    }

    /// <summary>As <see cref="TryMake"/>, with what is wrong as a kind of fault (for words in another language); null when the level is made.</summary>
    public static CodeProblem? Make(string? code, out GameMode mode, out LevelModule? level, CancellationToken cancel = default)
    {
        if (ShareCode.Decode(code, out mode, out level) is { } unread) return unread;
        Solution s = Solver.Solve(level!, MaxBends, Budget, cancel);
        CodeProblem? problem = s.GaveUp ? new(CodeFault.SolverGaveUp, "the solver could not finish rating its level")
            : s.Optimum < 0 ? new(CodeFault.NoSolution, $"its level has no solution in {MaxBends} bends or fewer", MaxBends.ToString(System.Globalization.CultureInfo.InvariantCulture))
            : s.Optimum == 0 ? new(CodeFault.SolvedAtStart, "its level is drawn before the first bend")
            : null;
        if (problem != null)
        {
            level = null;
            return problem;
        }
        foreach (FamilyBend m in s.OptimalPath)
            (m.Family == 0 ? level!.tips : level!.tips_2!).Add(new List<int> { m.Bend.A, m.Bend.B, m.Bend.Target });
        return null;
    }
}
