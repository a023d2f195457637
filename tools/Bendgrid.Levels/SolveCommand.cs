/*
 * Measures every level of a content folder and judges it against the content rules. Run checks its
 * paths, has SolveAll read the levels one by one and solve them in parallel, and then feeds the
 * sorted findings to the table, the rule check, the summary and the optional CSV and plot. Find
 * makes one LevelFinding from the solver, the person model and a replay of the level's own tips.
 * Symmetry supplies text keys that are equal for levels or goals that differ only by a turn or a
 * mirror. A negative optimum stands for an unsolved level throughout, so code that uses the
 * optimum has to allow for it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>What <c>solve</c> finds for one level, beside the solver's answer.</summary>
public sealed record LevelFinding(GameMode Mode, int Level, LevelModule Module, Solution Solution, TimeSpan Time)
{
    /// <summary>
    /// Both families together, because the solver's optimum, which this is compared with, is one
    /// number for the whole level. A level without a second family has null tips_2 and adds 0.
    /// </summary>
    public int Tips => Module.tips.Count + (Module.tips_2?.Count ?? 0);
    /// <summary>
    /// Splits and NoOps come from the tip replay, which stops at the first malformed or refused
    /// tip. When TipProblem names such a tip, they cover only the tips up to it.
    /// </summary>
    public int Splits { get; init; }
    public int NoOps { get; init; }
    /// <summary>
    /// Null when the tips replay legally and end in a win.
    /// </summary>
    public string? TipProblem { get; init; }
    /// <summary>Canonical text of the level under the 8 symmetries (goal and starting lines), and of its goal alone.</summary>
    public string LevelKey { get; init; } = "";
    public string GoalKey { get; init; } = "";
    /// <summary>How the person model fares, with the optimum as its par.</summary>
    public PersonPlay Person { get; init; } = new();
    /// <summary>The ideas every optimal solution needs and those its tips use, and the goal's narrowest angle.</summary>
    public Idea Needs { get; init; }
    public Idea Uses { get; init; }
    public double Angle { get; init; } = 180;

    /// <summary>
    /// The flat form that ContentRules takes, built anew at each read from the finding's values.
    /// </summary>
    public RatedLevel Rated => new(Mode, Level, Solution.Optimum, Solution.Trivial, LevelIdeas.IsCoinFlip(Solution), Person,
        Needs, Uses, Angle, Module.figure, LevelKey, GoalKey);
}

/// <summary>
/// <c>solve [CONTENT_DIR] [--csv FILE] [--plot FILE] [--no-daily]</c>: the exact optimum, the random player's chance
/// and the content rules for every level. Exit 1 when a content rule fails, 2 on bad arguments.
/// </summary>
public static class SolveCommand
{
    /// <summary>
    /// Exit 2 covers bad arguments and unusable paths, both found before any solving. Exit 1 covers
    /// broken rules, unreadable level files and outputs that could not be written.
    /// </summary>
    public static int Run(string[] args)
    {
        string? dir = null, csv = null, plot = null;
        bool daily = true;
        for (int i = 1; i < args.Length; i++)
        {
            // The scan starts at 1 because args[0] is the command word. A "--csv" or "--plot" with
            // nothing after it fails its length test and falls through to the usage text, as do an
            // unknown option and a second folder.
            if (args[i] == "--no-daily") daily = false;
            else if (args[i] == "--csv" && i + 1 < args.Length) csv = args[++i];
            else if (args[i] == "--plot" && i + 1 < args.Length) plot = args[++i];
            else if (!args[i].StartsWith("--", StringComparison.Ordinal) && dir == null) dir = args[i];
            else
            {
                ToolChecks.Problem("usage: solve [CONTENT_DIR] [--csv FILE] [--plot FILE] [--no-daily]");
                return 2;
            }
        }
        dir ??= ContentLocation.Directory;
        // the outputs are checked before the minutes of solving
        string? problem = ToolChecks.ContentProblem(dir)
            ?? (csv != null ? ToolChecks.OutputFileProblem(csv) : null) ?? (plot != null ? ToolChecks.OutputFileProblem(plot) : null);
        if (problem != null) { ToolChecks.Problem(problem); return 2; }
        Log.WriteToConsole = false;
        var watch = Stopwatch.StartNew();
        List<LevelFinding> findings;
        List<string> unreadable;
        // The listener has to be in place before SolveAll loads the files, and its lines are read
        // before it is disposed, since files the reader skips are reported only through the log.
        using (var skipped = new ToolChecks.LoggedErrors())
        {
            findings = SolveAll(new FileResources(dir), out unreadable);
            // a level file the reader skipped must not pass as a level that holds every rule
            unreadable.InsertRange(0, skipped.Lines.Distinct());
        }
        // An empty folder would otherwise break no rule and pass with exit 0.
        if (findings.Count == 0 && unreadable.Count == 0) unreadable.Add($"no level file in {dir} can be read");
        // Stopped here so that the time in the closing line leaves out the dailies, which have
        // their own watch.
        watch.Stop();
        foreach (string u in unreadable) ToolChecks.Problem(u);
        Console.Write(Table(findings));
        List<string> broken = RuleProblems(findings);
        // The dailies are checked against the goals of the shipped levels, so the step is left out
        // when there are none. Its findings join the same list and so count towards the exit code.
        if (daily && findings.Count > 0)
        {
            var dailyWatch = Stopwatch.StartNew();
            broken.AddRange(DailyRules.Problems(DailyRules.First, DailyRules.Last, DailyRules.ShippedGoals(findings)));
            Console.WriteLine($"the dailies of {DailyDate.Key(DailyRules.First)} to {DailyDate.Key(DailyRules.Last)} made and checked in {dailyWatch.Elapsed.TotalSeconds:0} s");
        }
        Console.WriteLine();
        Console.Write(Summary(findings));
        Console.WriteLine($"solved {findings.Count} levels in {watch.Elapsed.TotalSeconds:0.0} s on {Environment.ProcessorCount} cores");
        foreach (string b in broken) Console.WriteLine("rule: " + b);
        Console.WriteLine(broken.Count == 0 && unreadable.Count == 0 ? "every content rule holds"
            : $"{broken.Count} content rule findings, {unreadable.Count} level files unreadable");
        // The single & evaluates both sides, so the plot is still written when the table fails. An
        // output that was not asked for counts as written.
        bool written = (csv == null || ToolChecks.TryWrite("the table", csv, f => File.WriteAllText(f, Csv(findings))))
            & (plot == null || ToolChecks.TryWrite("the plot", plot, f => DifficultyPlot.Write(findings, f)));
        return broken.Count == 0 && unreadable.Count == 0 && written ? 0 : 1;
    }

    /// <summary>Solves every level of every mode under a content folder, on all cores.</summary>
    public static List<LevelFinding> SolveAll(IResources resources, out List<string> unreadable)
    {
        // Files are read and parsed on one thread, so the unreadable list needs no lock. Only the
        // solving below runs in parallel.
        var work = new List<(GameMode mode, int n, LevelModule m)>();
        unreadable = new List<string>();
        foreach (GameMode mode in Enum.GetValues<GameMode>())
            foreach (TextResource f in resources.LoadAll(LoadDataControl.FolderOf(mode)))
            {
                // A bad name or a bad text drops only that file. The reason goes to the caller,
                // who must look at the list to know that the findings are incomplete.
                if (!LoadDataControl.TryLevelNumber(f.name, out int n, out string? bad)) { unreadable.Add($"{mode} {f.name}: {bad}"); continue; }
                if (!LoadDataControl.TryParse(f.text, out LevelModule? m, out string? problem)) { unreadable.Add($"{mode} {f.name}: {problem}"); continue; }
                work.Add((mode, n, m!));
            }
        // Levels finish in no fixed order and from several threads, hence a concurrent bag here
        // and a sort by mode and level on return, which keeps the output stable between runs.
        var done = new ConcurrentBag<LevelFinding>();
        // the hardest first, so one long level does not run alone at the end
        Parallel.ForEach(work.OrderByDescending(w => w.m.tips.Count + (w.m.tips_2?.Count ?? 0)), w => done.Add(Find(w.mode, w.n, w.m)));
        return done.OrderBy(f => f.Mode).ThenBy(f => f.Level).ToList();
    }

    public static LevelFinding Find(GameMode mode, int level, LevelModule m)
    {
        // Times the solver and the person model, not the tip replay or the keys. It is wall-clock
        // time, taken while other levels compete for the cores.
        var watch = Stopwatch.StartNew();
        Solution s = Solver.Solve(m);
        // Has to follow the solver, whose optimum is the par the person model plays against.
        PersonPlay person = PersonModel.Play(m, s.Optimum);
        watch.Stop();
        (int splits, int noOps, string? problem) = Tips(m);
        // Needs is asked only for an optimum above 0. An unsolved level, or one that needs no
        // bend, gets Idea.None.
        return new LevelFinding(mode, level, m, s, watch.Elapsed)
        {
            Splits = splits, NoOps = noOps, TipProblem = problem,
            LevelKey = Symmetry.LevelKey(m), GoalKey = Symmetry.GoalKey(m), Person = person,
            Needs = s.Optimum > 0 ? LevelIdeas.Needs(m, s).Ideas : Idea.None, Uses = LevelIdeas.Uses(m), Angle = GoalShape.NarrowestAngle(m),
        };
    }

    /// <summary>Splits and bends that change no figure among the tips, and the first tip the rules refuse.</summary>
    static (int splits, int noOps, string? problem) Tips(LevelModule m)
    {
        // One board takes all the tips in turn, the first family's before the second's, so each
        // tip is judged on the position the earlier ones left.
        var rules = new BoardRules();
        rules.Load(m);
        int splits = 0, noOps = 0;
        foreach (var (family, tips) in new[] { (0, m.tips), (1, m.tips_2 ?? new List<List<int>>()) })
            for (int i = 0; i < tips.Count; i++)
            {
                List<int> t = tips[i];
                // Checked before the ids are indexed. The number in the message counts from 0 and
                // starts again for the second family.
                if (t.Count < 3) return (splits, noOps, $"tip {i} is not three point ids");
                // A split bends a line through a point already strictly between its ends, as 0-2
                // through 1 would be if the three lie in that order on one line. It is counted
                // before the rules are asked, so a refused split counts too.
                if (Grid.IsStrictlyBetween(t[0], t[1], t[2])) splits++;
                SegmentSet before = Drawn(rules);
                BendVerdict v = rules.Apply(family, t[0], t[1], t[2]);
                if (v != BendVerdict.Legal) return (splits, noOps, $"tip {t[0]}-{t[1]} through {t[2]}: {TipReplay.Describe(v)}");
                // Compares what both families cover together, before and after the bend. A split
                // leaves the line where it was, which is why RuleProblems sets the splits off
                // against this count.
                if (Drawn(rules) == before) noOps++;
            }
        return (splits, noOps, rules.IsWon ? null : "the tips do not end in a win");
    }

    /// <summary>
    /// Merges the two families into one covered set, so that two boards can be compared with a
    /// plain ==.
    /// </summary>
    static SegmentSet Drawn(BoardRules r)
    {
        Span<SegmentSet> both = stackalloc SegmentSet[2] { r.Lines(0), r.Lines(1) };
        return BoardRules.Covered(both);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point; a decimal comma would break a CSV row
    /// into an extra column.
    /// </summary>
    static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>A bend as "a-b>t", with "2:" in front for the second family.</summary>
    static string Move(FamilyBend m) => (m.Family == 1 ? "2:" : "") + $"{m.Bend.A}-{m.Bend.B}>{m.Bend.Target}";

    /// <summary>A board's segments, the families apart: "0-4 4-8 | 20-24".</summary>
    static string Figure(SegmentSet[] families) => string.Join(" | ", families.Where(f => !f.IsEmpty).Select(f =>
    {
        // Next gives the first member at or after its argument and a negative number when there is
        // none, so asking from s + 1 walks the set once in ascending order.
        var parts = new List<string>();
        for (int s = f.Next(0); s >= 0; s = f.Next(s + 1)) parts.Add($"{Segments.A(s)}-{Segments.B(s)}");
        return string.Join(" ", parts);
    }));

    /// <summary>The person model's share of first tries won, as a percentage.</summary>
    static string Share(PersonPlay p) => p.GaveUp ? "?" : (p.FirstTryWins * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>The person model's expected bends to a first win; "never" when no try of it can win.</summary>
    static string Bends(PersonPlay p) => p.GaveUp ? "?" : double.IsPositiveInfinity(p.ExpectedBends) ? "never" : F(p.ExpectedBends);

    static string Table(List<LevelFinding> all)
    {
        var sb = new StringBuilder();
        sb.AppendLine("mode    level  best  tips  difficulty  person-first  person-bends  first  optimal-first  end-figures  splits  no-ops  ms  notes");
        foreach (LevelFinding f in all)
        {
            Solution s = f.Solution;
            var notes = new List<string>();
            // These notes describe a level and do not fail it. The verdict comes from
            // RuleProblems.
            if (s.Optimum < 0) notes.Add("unsolved");
            if (s.Trivial) notes.Add("trivial");
            if (f.TipProblem != null) notes.Add(f.TipProblem);
            if (f.Needs != Idea.None) notes.Add("needs " + Ideas(f.Needs));
            if (f.Module.figure != null) notes.Add(f.Module.figure);
            sb.AppendLine(CultureInfo.InvariantCulture, $"{f.Mode,-7} {f.Level,5}  {s.Optimum,4}  {f.Tips,4}  {F(s.Difficulty),10}  {Share(f.Person),12}  {Bends(f.Person),12}  {s.FirstMoves.Count,5}  {s.OptimalFirstMoves.Count,13}  {s.EndFigures.Count,11}  {f.Splits,6}  {f.NoOps,6}  {(int)f.Time.TotalMilliseconds,4}  {string.Join("; ", notes)}");
        }
        return sb.ToString();
    }

    static string Summary(List<LevelFinding> all)
    {
        var sb = new StringBuilder();
        foreach (var g in all.GroupBy(f => f.Mode))
        {
            var l = g.ToList();
            // Groups are never empty, so Min and Max have a value to return. An unsolved level's
            // negative optimum goes in as it is, so a range that starts below 0 shows that the
            // mode has one.
            sb.AppendLine(CultureInfo.InvariantCulture,
                $"{g.Key}: {l.Count} levels, optimum {l.Min(f => f.Solution.Optimum)}..{l.Max(f => f.Solution.Optimum)}, "
                + $"tips longer than the optimum in {l.Count(f => f.Tips > f.Solution.Optimum)}, splits in {l.Count(f => f.Splits > 0)} ({l.Sum(f => f.Splits)} tips), "
                + $"no-op bends in {l.Count(f => f.NoOps > 0)}, trivial {l.Count(f => f.Solution.Trivial)}, "
                + $"difficulty {F(l.Min(f => f.Solution.Difficulty))}..{F(l.Max(f => f.Solution.Difficulty))}");
        }
        sb.Append(Tenths(all));
        return sb.ToString();
    }

    /// <summary>
    /// Per tenth of each mode, as a Markdown table: the median of the person model's expected bends to a first
    /// win, the median share of its first tries won, the levels whose first try never wins, and the named figures.
    /// </summary>
    public static string Tenths(List<LevelFinding> all)
    {
        var sb = new StringBuilder("\n| mode | " + string.Join(" | ", Enumerable.Range(0, 10).Select(t => $"{t * 10 + 1}–{t * 10 + 10} %")) + " |\n");
        sb.AppendLine("|---" + string.Concat(Enumerable.Repeat("|---", 10)) + "|");
        foreach (var g in all.GroupBy(f => f.Mode).OrderBy(g => g.Key))
        {
            // A level's place in this order, not its number, decides its tenth, so gaps in the
            // numbering do not shift the bounds.
            var l = g.OrderBy(f => f.Level).ToList();
            sb.Append(CultureInfo.InvariantCulture, $"| {g.Key} ({l.Count}) |");
            for (int t = 0; t < 10; t++)
            {
                // The bounds are counted from 1 and both are included: 11 and 20 skip 10 levels
                // and take 10.
                var (a, b) = ContentRules.Tenth(l.Count, t);
                var part = l.Skip(a - 1).Take(b - a + 1).ToList();
                // An empty tenth still writes its cell, or the later cells would slide under the
                // wrong headings. It also keeps Median from getting an empty list.
                if (part.Count == 0) { sb.Append(" |"); continue; }
                double bends = ContentRules.Median(part.Select(f => f.Person.ExpectedBends));
                double first = ContentRules.Median(part.Select(f => f.Person.FirstTryWins));
                sb.Append(CultureInfo.InvariantCulture, $" {bends:0.#} ({first * 100:0} %, {part.Count(f => f.Person.DefeatsFirstTry)}, {part.Count(f => f.Module.figure != null)}) |");
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>The content rules: optimal tips without splits or no-ops, and the layout of <see cref="ContentRules"/>.</summary>
    public static List<string> RuleProblems(List<LevelFinding> all)
    {
        var problems = new List<string>();
        foreach (LevelFinding f in all)
        {
            string name = $"{f.Mode} {f.Level}";
            // An unsolved level is reported once and its tips are not compared with the negative
            // optimum. Otherwise any difference counts: 5 tips against an optimum of 4 gives "5
            // tips, optimum 4".
            if (f.Solution.Optimum < 0) problems.Add($"{name}: no solution found");
            else if (f.Tips != f.Solution.Optimum) problems.Add($"{name}: {f.Tips} tips, optimum {f.Solution.Optimum}");
            if (f.Splits > 0) problems.Add($"{name}: {f.Splits} tips are splits");
            // Splits already have their own finding, so only the surplus is reported: 3 no-ops
            // with 2 splits give 1 tip that changes no figure.
            if (f.NoOps > f.Splits) problems.Add($"{name}: {f.NoOps - f.Splits} tips change no figure");
            if (f.TipProblem != null) problems.Add($"{name}: {f.TipProblem}");
            if (ContentRules.StartsOverlap(f.Module)) problems.Add($"{name}: the two families start on one line, so one hides the other");
        }
        // These rules look at the whole set of levels, so they run once, after the checks of
        // single levels.
        problems.AddRange(ContentRules.Problems(all.Select(f => f.Rated).ToList(), Figures.MayBeNarrow));
        return problems;
    }

    /// <summary>Ideas as "Rebend+Fold", for a CSV cell.</summary>
    static string Ideas(Idea ideas) => ideas == Idea.None ? "" : string.Join("+", Enum.GetValues<Idea>().Where(i => i != Idea.None && (ideas & i) != 0));

    static string Csv(List<LevelFinding> all)
    {
        // The header and the Join below must keep the same columns in the same order. Cells are
        // not quoted, so lists inside one are joined with spaces or "+", not commas.
        var sb = new StringBuilder("mode,level,optimum,tips,difficulty,win_chance,optimal_paths,first_moves,optimal_first_moves,end_figures,splits,no_ops,trivial,states,ms,person_first_try_wins,person_expected_bends,person_widening,needs,uses,narrowest_angle,coin_flip,figure,optimal_first,end_figure,optimal_path\n");
        foreach (LevelFinding f in all)
        {
            Solution s = f.Solution;
            sb.AppendLine(string.Join(",", f.Mode, f.Level, s.Optimum, f.Tips, F(s.Difficulty),
                s.WinChance.ToString("G6", CultureInfo.InvariantCulture), s.OptimalPaths.ToString("G6", CultureInfo.InvariantCulture),
                s.FirstMoves.Count, s.OptimalFirstMoves.Count, s.EndFigures.Count, f.Splits, f.NoOps, s.Trivial ? 1 : 0, s.States,
                (int)f.Time.TotalMilliseconds, f.Person.GaveUp ? "" : f.Person.FirstTryWins.ToString("0.####", CultureInfo.InvariantCulture),
                f.Person.GaveUp ? "" : double.IsPositiveInfinity(f.Person.ExpectedBends) ? "inf" : F(f.Person.ExpectedBends), f.Person.Widening,
                Ideas(f.Needs), Ideas(f.Uses), F(f.Angle), LevelIdeas.IsCoinFlip(s) ? 1 : 0, f.Module.figure ?? "",
                string.Join(" ", s.OptimalFirstMoves.Select(Move)),
                s.EndFigures.Count == 0 ? "" : Figure(s.EndFigures[0]), string.Join(" ", s.OptimalPath.Select(Move))));
        }
        return sb.ToString();
    }
}

/// <summary>The 8 symmetries of the square grid, and canonical keys of levels under them.</summary>
public static class Symmetry
{
    /// <summary>Point id under symmetry k (0..7): k &amp; 4 transposes, k &amp; 1 mirrors the columns, k &amp; 2 the rows.</summary>
    public static int Map(int id, int k)
    {
        // The order matters: the transpose comes first and the mirrors act on its result. With a
        // side of 5, id 1 (column 1, row 0) under k = 5 becomes column 0, row 1, then column 4,
        // row 1, which is id 9.
        int c = Grid.Col(id), r = Grid.Row(id);
        if ((k & 4) != 0) (c, r) = (r, c);
        if ((k & 1) != 0) c = Grid.Side - 1 - c;
        if ((k & 2) != 0) r = Grid.Side - 1 - r;
        return r * Grid.Side + c;
    }

    public static string GoalKey(LevelModule m) => Canonical(k => Steps(m.goal_line, k));

    /// <summary>
    /// One k maps all three parts at once, so the key keeps how the starting lines lie relative to
    /// the goal. Two levels with the same goal and different starts get different keys.
    /// </summary>
    public static string LevelKey(LevelModule m) =>
        Canonical(k => Steps(m.goal_line, k) + "|" + Lines(m.init_line, k) + "|" + Lines(m.init_line_2, k));

    /// <summary>
    /// Turning or mirroring a level only reorders its 8 texts, so the smallest is the same for all
    /// its variants. The order is by characters, not by number, which is enough for a key.
    /// </summary>
    static string Canonical(Func<int, string> text) => Enumerable.Range(0, 8).Select(text).Min(StringComparer.Ordinal)!;

    static string Steps(List<List<int>> lines, int k)
    {
        // Lines are broken into their steps and gathered in a set, so a goal written as one long
        // line or as its pieces, in any order or with overlaps, gives the same text.
        SegmentSet steps = default;
        foreach (List<int> e in lines)
        {
            int s = Segments.Of(e[0], e[1]);
            // A pair of points that forms no segment adds nothing to the key.
            if (s < 0) continue;
            SegmentSet st = Segments.Steps(s);
            // Segment ids do not carry over under a symmetry, so both end points are mapped and
            // the id is looked up again.
            for (int u = st.Next(0); u >= 0; u = st.Next(u + 1)) steps.Add(Segments.Of(Map(Segments.A(u), k), Map(Segments.B(u), k)));
        }
        var sb = new StringBuilder();
        for (int u = steps.Next(0); u >= 0; u = steps.Next(u + 1)) sb.Append(u).Append(',');
        return sb.ToString();
    }

    /// <summary>
    /// Unlike the goal, starting lines stay whole: one long line and its two halves are different
    /// starts, since a bend acts on a line. Sorting the ids makes the order in the file irrelevant.
    /// </summary>
    static string Lines(List<List<int>>? lines, int k) =>
        lines == null ? "" : string.Join(",", lines.Select(e => Segments.Of(Map(e[0], k), Map(e[1], k))).Order());
}
