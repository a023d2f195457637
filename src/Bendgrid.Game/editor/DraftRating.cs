using System.Globalization;

namespace Bendgrid.Game;

/// <summary>What the solver says of a drawing.</summary>
public enum RatingKind
{
    /// <summary>Not a level yet (no goal, no starting line, lines crossing): <see cref="Rating.Problem"/> says why.</summary>
    NotALevel,
    Solving,
    Solvable,
    /// <summary>Solvable, and any sensible play wins it.</summary>
    Trivial,
    /// <summary>The starting lines already cover the goal.</summary>
    Drawn,
    Unsolvable,
    /// <summary>The solver did not finish within its budget: such a level may be saved, marked unrated.</summary>
    Unrated,
}

/// <summary>A rating of one version of a draft; <see cref="Text"/> is what the editor shows, in the language in use.</summary>
public sealed record Rating(RatingKind Kind, int Version, int Optimum = -1, double Bits = 0, string? Problem = null, LevelModule? Level = null)
{
    /// <summary>The person model's share of first tries that win; null when it was not asked or gave up.</summary>
    public double? FirstTryWins { get; init; }

    /// <summary>What keeps a drawing from being a level, from the language tables; null leaves <see cref="Problem"/> as it is.</summary>
    public LanguageKey? ProblemKey { get; init; }

    /// <summary>The level can be played and saved rated: its tips are the solver's optimal path.</summary>
    public bool Playable => Kind is RatingKind.Solvable or RatingKind.Trivial;

    public string Text => Kind switch
    {
        RatingKind.NotALevel => ProblemKey is { } key ? Words.Say(key) : Problem ?? Words.Say(LanguageKey.rating_empty),
        RatingKind.Solving => Words.Say(LanguageKey.rating_solving),
        RatingKind.Solvable => Words.Say(Optimum == 1 ? LanguageKey.rating_solvable_one : LanguageKey.rating_solvable, Words.Number(Optimum)),
        RatingKind.Trivial => Words.Say(LanguageKey.rating_trivial),
        RatingKind.Drawn => Words.Say(LanguageKey.rating_drawn),
        RatingKind.Unsolvable => Words.Say(LanguageKey.rating_unsolvable),
        _ => Words.Say(LanguageKey.rating_unrated),
    };

    /// <summary>The difficulty line: how often the person model wins its first try, and the bits of luck a random player needs.</summary>
    public string Detail => Kind switch
    {
        RatingKind.Solvable => FirstTryWins is { } p
            ? Words.Say(LanguageKey.detail_person, Words.Number(p * 100), Words.Decimal(Bits))
            : Words.Say(LanguageKey.detail_bits, Words.Decimal(Bits)),
        RatingKind.Trivial => Words.Say(LanguageKey.detail_trivial, Words.Bends(Optimum)),
        _ => "",
    };
}

/// <summary>The editor's and My levels' texts from the language tables, with their numbers written as the language writes them.</summary>
public static class Words
{
    public static string Say(LanguageKey key, params string[] args)
    {
        string text = LanguageManager.GetText(key);
        for (int i = 0; i < args.Length; i++) text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", args[i], StringComparison.Ordinal);
        return text;
    }

    public static string Number(double n) => n.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>One decimal, with the decimal comma of Serbian and German.</summary>
    public static string Decimal(double n)
    {
        string s = n.ToString("0.0", CultureInfo.InvariantCulture);
        return LanguageManager.Shown == Language.English ? s : s.Replace('.', ',');
    }

    /// <summary>What is wrong with a code, in the language in use.</summary>
    public static string Fault(CodeProblem p) => Say(p.Fault switch
    {
        CodeFault.Empty => LanguageKey.code_empty,
        CodeFault.Prefix => LanguageKey.code_prefix,
        CodeFault.OtherVersion => LanguageKey.code_version,
        CodeFault.LetterNotUsed => LanguageKey.code_letter_unused,
        CodeFault.NotALetter => LanguageKey.code_not_letter,
        CodeFault.TooShort => LanguageKey.code_short,
        CodeFault.CheckLetters => LanguageKey.code_check,
        CodeFault.NoLevel => LanguageKey.code_no_level,
        CodeFault.Unplayable => LanguageKey.code_unplayable,
        CodeFault.SolverGaveUp => LanguageKey.code_gave_up,
        CodeFault.NoSolution => LanguageKey.code_no_solution,
        _ => LanguageKey.code_solved_at_start,
    }, p.Args);

    /// <summary>"1 bend", "3 bends".</summary>
    public static string Bends(int n) => Say(n == 1 ? LanguageKey.bend_made_one : LanguageKey.bends_made, Number(n));
}

/// <summary>
/// Rates drawings on a worker as the player draws: each new version cancels the rating of the one before, and
/// the frame only ever reads the latest finished answer (<see cref="Poll"/>), so a rating never blocks it. The
/// worker's result is handed over through one field; a result for a version that is no longer current is dropped.
/// </summary>
public sealed class DraftRating : IDisposable
{
    public const int MaxBends = CodeLevel.MaxBends;
    public const long Budget = CodeLevel.Budget;
    /// <summary>Boards the person model may weigh for a rating: a drawing's first-try figure in milliseconds.</summary>
    public const long RatingBudget = 60_000;

    /// <summary>The solve a rating runs; tests put a gate in its place.</summary>
    public Func<LevelModule, CancellationToken, Solution> Solve { get; init; } =
        static (level, cancel) => Solver.Solve(level, MaxBends, Budget, cancel);

    CancellationTokenSource? running;
    Task? worker;
    Rating? finished;
    int wanted = -1;

    /// <summary>The rating shown now: the latest finished one for the current version, else "Still solving…".</summary>
    public Rating Current { get; private set; } = new(RatingKind.NotALevel, -1);

    /// <summary>The rating of the version asked for is in.</summary>
    public bool Done => Current.Version == wanted && Current.Kind != RatingKind.Solving;

    /// <summary>The worker of the rating under way, for tests and for a clean end; null when none runs.</summary>
    public Task? Worker => worker;

    /// <summary>Asks for a rating of a draft's current version; the one under way for an older version is cancelled.</summary>
    public void Rate(LevelDraft draft)
    {
        if (draft.Version == wanted) return;
        Cancel();
        wanted = draft.Version;
        if (draft.Problem() is { } problem)
        {
            Current = new Rating(RatingKind.NotALevel, wanted, Problem: Capital(problem)) { ProblemKey = draft.ProblemKey() };
            return;
        }
        LevelModule level = draft.ToLevel();
        int version = wanted;
        var cts = running = new CancellationTokenSource();
        Current = new Rating(RatingKind.Solving, version);
        Func<LevelModule, CancellationToken, Solution> solve = Solve;
        worker = Task.Run(() =>
        {
            try
            {
                Solution s = solve(level, cts.Token);
                Rating r = Judge(level, version, s);
                cts.Token.ThrowIfCancellationRequested();
                if (r.Playable)
                {
                    // a budget of boards that keeps it to a few milliseconds (the tool's is for whole minutes of levels)
                    PersonPlay person = PersonModel.Play(level, r.Optimum, RatingBudget);
                    if (!person.GaveUp) r = r with { FirstTryWins = person.FirstTryWins };
                }
                Volatile.Write(ref finished, r);
            }
            catch (OperationCanceledException)
            {
                // a newer drawing took its place
            }
        }, cts.Token);
    }

    /// <summary>Takes in a finished rating; call once a frame. Reads one field and allocates nothing.</summary>
    public Rating Poll()
    {
        Rating? r = Volatile.Read(ref finished);
        if (r != null && r.Version == wanted && r != Current) Current = r;
        return Current;
    }

    /// <summary>Stops the rating under way (the editor left, a new edit).</summary>
    public void Cancel()
    {
        // not disposed: the worker may still read its token, and a source without a timer holds nothing
        running?.Cancel();
        running = null;
    }

    public void Dispose() => Cancel();

    /// <summary>What a finished solve says of a level; the tips of a playable one are its optimal path.</summary>
    public static Rating Judge(LevelModule level, int version, Solution s)
    {
        if (s.GaveUp) return new Rating(RatingKind.Unrated, version, Level: level);
        if (s.Optimum < 0) return new Rating(RatingKind.Unsolvable, version);
        if (s.Optimum == 0) return new Rating(RatingKind.Drawn, version);
        foreach (FamilyBend m in s.OptimalPath)
            (m.Family == 0 ? level.tips : level.tips_2!).Add(new List<int> { m.Bend.A, m.Bend.B, m.Bend.Target });
        return new Rating(s.Trivial ? RatingKind.Trivial : RatingKind.Solvable, version, s.Optimum, s.Difficulty, Level: level);
    }

    static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
