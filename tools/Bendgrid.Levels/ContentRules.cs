using System.Globalization;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>What the content rules look at in one level of a mode.</summary>
public sealed record RatedLevel(GameMode Mode, int Level, int Optimum, bool Trivial, bool CoinFlip, PersonPlay Person,
    Idea Needs, Idea Uses, double Angle, string? Figure, string LevelKey, string GoalKey)
{
    public double Key => Person.ExpectedBends;
    public bool Rated => !Person.GaveUp && double.IsFinite(Person.ExpectedBends);
}

/// <summary>
/// How the shipped levels are laid out, and the rules they must hold: the plan the content tool fills and
/// the check <c>solve</c> and the tests run on what ships.
/// </summary>
public static class ContentRules
{
    public static readonly Dictionary<GameMode, int> Counts = new() { [GameMode.Normal] = 300, [GameMode.Copy] = 200, [GameMode.Double] = 120 };

    /// <summary>Levels kept at their numbers: the tutorials' first levels and the openings the scripts play.
    /// (Copy 5 was replaced: two strokes of its goal left one point 11 degrees apart; Double 4 too: both
    /// families started on one line, so one hid the other.)</summary>
    public static readonly Dictionary<GameMode, int[]> Kept = new()
    {
        [GameMode.Normal] = new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 11 },
        [GameMode.Copy] = new[] { 1, 2, 3, 4 },
        [GameMode.Double] = new[] { 1, 2, 3, 5 },
    };

    /// <summary>
    /// After the openings each mode teaches one idea at a time: a run of <see cref="RunLength"/> levels that
    /// use it, the last of which cannot be won in its fewest bends without it.
    /// </summary>
    public static readonly Dictionary<GameMode, (int first, Idea[] ideas)> Runs = new()
    {
        [GameMode.Normal] = (12, new[] { Idea.Rebend, Idea.Fold, Idea.CrossingOrder, Idea.ObviousIsWrong }),
        [GameMode.Copy] = (6, new[] { Idea.Rebend, Idea.Fold, Idea.CrossingOrder, Idea.ObviousIsWrong }),
        [GameMode.Double] = (6, new[] { Idea.BothFamilies, Idea.Rebend, Idea.Fold, Idea.CrossingOrder, Idea.ObviousIsWrong }),
    };

    public const int RunLength = 3;
    /// <summary>From this level on no level may be easier by the model than this share of the median of the ten before it.</summary>
    public const int RampFrom = 11;
    public const double RampShare = 0.75;
    /// <summary>No two strokes of a goal leave one point closer than this (degrees), unless the figure needs it.</summary>
    public const double NarrowestAngle = 15;
    /// <summary>The longest share code a shipped level may have (a start that needs more is crowded).</summary>
    public const int LongestCode = 36;
    /// <summary>The last tenth of a mode holds a level of at least this many bends.</summary>
    public const int LongLevel = 11;
    /// <summary>The longest run of levels at two bends or fewer after the tenth.</summary>
    public const int ShortRun = 3;

    /// <summary>Starting lines of the two families share a grid step: the one drawn on top hides the other.</summary>
    public static bool StartsOverlap(LevelModule level)
    {
        if (level.init_line_2 is not { Count: > 0 }) return false;
        static SegmentSet Steps(List<List<int>> lines)
        {
            SegmentSet steps = default;
            foreach (List<int> e in lines)
                if (e.Count == 2 && Segments.Of(e[0], e[1]) is int s and >= 0) steps.UnionWith(Segments.Steps(s));
            return steps;
        }
        return Steps(level.init_line).Intersects(Steps(level.init_line_2));
    }

    /// <summary>The idea level <paramref name="level"/> of a mode teaches, and whether it is the run's last (which needs it).</summary>
    public static (Idea idea, bool last) RunAt(GameMode mode, int level)
    {
        var (first, ideas) = Runs[mode];
        int k = level - first;
        if (k < 0 || k >= ideas.Length * RunLength) return (Idea.None, false);
        return (ideas[k / RunLength], k % RunLength == RunLength - 1);
    }

    public static int RunsEnd(GameMode mode) => Runs[mode].first + Runs[mode].ideas.Length * RunLength - 1;

    /// <summary>The tenths of a mode of <paramref name="count"/> levels, as first and last level numbers.</summary>
    public static (int first, int last) Tenth(int count, int t) => (t * count / 10 + 1, (t + 1) * count / 10);

    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return 0;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    static string F(double v) => double.IsPositiveInfinity(v) ? "never" : v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Every rule of the layout that the levels of all modes break, one sentence each.</summary>
    public static List<string> Problems(IReadOnlyList<RatedLevel> all, Func<string, bool> mayBeNarrow)
    {
        var problems = new List<string>();
        foreach (var g in all.GroupBy(l => l.Mode))
        {
            GameMode mode = g.Key;
            var l = g.OrderBy(x => x.Level).ToList();
            int n = l.Count;
            if (Counts.TryGetValue(mode, out int want) && n < want) problems.Add($"{mode}: {n} levels, {want} wanted");
            foreach (RatedLevel x in l)
            {
                string name = $"{mode} {x.Level}";
                if (!x.Rated) problems.Add($"{name}: the person model gives no figure ({(x.Person.GaveUp ? "over its budget" : "it never wins")})");
                if (x.Level > 5 && x.Trivial) problems.Add($"{name}: trivial (every sensible bend wins)");
                if (x.Level > 5 && x.CoinFlip) problems.Add($"{name}: a coin flip (a random sensible bend wins at least half the time)");
                if (x.Angle < NarrowestAngle && !(x.Figure != null && mayBeNarrow(x.Figure)))
                    problems.Add($"{name}: two strokes of the goal leave one point {x.Angle.ToString("0.0", CultureInfo.InvariantCulture)} degrees apart");
                (Idea idea, bool last) = RunAt(mode, x.Level);
                if (idea != Idea.None && (x.Uses & idea) == 0) problems.Add($"{name}: teaches {idea} but its tips do not use it");
                if (idea != Idea.None && last && (x.Needs & idea) == 0) problems.Add($"{name}: ends the {idea} run but does not need it");
            }
            foreach (var same in l.GroupBy(x => x.LevelKey).Where(s => s.Count() > 1))
                problems.Add($"{mode}: levels {string.Join(" = ", same.Select(x => x.Level))} are the same under the 8 symmetries");
            foreach (var same in l.GroupBy(x => x.GoalKey).Where(s => s.Count() > 1))
                problems.Add($"{mode}: levels {string.Join(", ", same.Select(x => x.Level))} have one goal figure");
            foreach (var same in l.Where(x => x.Figure != null).GroupBy(x => x.Figure).Where(s => s.Count() > 1))
                problems.Add($"{mode}: the figure {same.Key} is drawn by levels {string.Join(", ", same.Select(x => x.Level))}");

            int run = 0;
            foreach (RatedLevel x in l)
            {
                run = x.Optimum <= 2 ? run + 1 : 0;
                if (x.Level > 10 && run > ShortRun) problems.Add($"{mode} {x.Level}: the {run}th level in a row at 2 bends or fewer");
            }
            for (int i = RampFrom - 1; i < n; i++)
            {
                double median = Median(l.Skip(i - 10).Take(10).Select(x => x.Key));
                if (l[i].Rated && l[i].Key < RampShare * median)
                    problems.Add($"{mode} {l[i].Level}: {F(l[i].Key)} bends by the model, below {RampShare:0.##} of {F(median)}, the median of the 10 before");
            }
            var half = l.Skip(n / 2).ToList();
            int defeats = half.Count(x => x.Person.DefeatsFirstTry);
            if (half.Count > 0 && defeats * 2 < half.Count)
                problems.Add($"{mode}: {defeats} of the {half.Count} levels from the middle on defeat the person model's first try, half wanted");
            if (n >= 10)
            {
                var medians = Enumerable.Range(0, 10).Select(t => { var (a, b) = Tenth(n, t); return Median(l.Skip(a - 1).Take(b - a + 1).Select(x => x.Key)); }).ToArray();
                for (int t = 0; t < 9; t++)
                    if (medians[t] >= medians[9]) problems.Add($"{mode}: tenth {t + 1} is as hard by the model as the last ({F(medians[t])} against {F(medians[9])} bends)");
                for (int t = 0; t < 10; t++)
                {
                    var (a, b) = Tenth(n, t);
                    int size = b - a + 1, figures = l.Skip(a - 1).Take(size).Count(x => x.Figure != null);
                    if (figures * 3 < size) problems.Add($"{mode}: levels {a}-{b} hold {figures} named figures, a third wanted");
                }
                var (lastFirst, _) = Tenth(n, 9);
                int top = l.Skip(lastFirst - 1).Max(x => x.Optimum);
                if (top < LongLevel) problems.Add($"{mode}: the hardest of the last tenth needs {top} bends, {LongLevel} or more wanted");
            }
        }
        foreach (var same in all.GroupBy(x => x.LevelKey).Where(s => s.Select(x => x.Mode).Distinct().Count() > 1))
            problems.Add($"level repeats across modes: {string.Join(", ", same.Select(x => $"{x.Mode} {x.Level}"))}");
        foreach (var same in all.GroupBy(x => x.GoalKey).Where(s => s.Select(x => x.Mode).Distinct().Count() > 1))
            // a named figure may be drawn in another mode, from another start
            if (same.Any(x => x.Figure == null) || same.Select(x => x.Figure).Distinct().Count() > 1)
                problems.Add($"goal figure repeats across modes: {string.Join(", ", same.Select(x => $"{x.Mode} {x.Level}"))}");
        return problems;
    }
}
