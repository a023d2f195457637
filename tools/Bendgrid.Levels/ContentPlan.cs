using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>
/// Lays out one mode from the pool, level by level: the kept openings at their numbers, then the runs that
/// teach one idea each, then the rest in the order of the person model's expected bends to a first win
/// (ties by optimum), each pick the candidate nearest a ramp that climbs evenly (in ratio) from the
/// openings to the hardest levels the pool has. Each tenth takes its share of named figures, and from the
/// middle on, of levels whose first try the model loses; a pick that is short of either, and a run of short
/// levels that grows too long, narrows what the next pick may be.
/// </summary>
public static class ContentPlan
{
    public sealed class Used
    {
        /// <summary>Goals drawn in any mode, with the figure's name (empty for a goal that is no named figure): a
        /// plain goal is drawn once, a figure's goal again only as that figure in another mode.</summary>
        public readonly Dictionary<string, string> Goals = new(StringComparer.Ordinal);
        /// <summary>Levels (goal and start) of every mode: Normal and Copy play alike, so one start is one puzzle.</summary>
        public readonly HashSet<string> Levels = new(StringComparer.Ordinal);
    }

    public static List<Candidate> Choose(GameMode mode, Dictionary<int, Candidate> kept, List<Candidate> pool, Used used, Func<string, bool> mayBeNarrow, Action<string> say)
    {
        int n = ContentRules.Counts[mode];
        var goalKeys = new HashSet<string>(StringComparer.Ordinal);
        var figures = new HashSet<string>(StringComparer.Ordinal);
        foreach (Candidate k in kept.Values) Take(k);

        // a level whose share code would be long has a crowded start too: left out
        var eligible = pool.Where(c => c.Mode == mode && c.Rated && !c.Trivial && !c.CoinFlip && ShareCode.Encode(mode, c.Module).Length <= ContentRules.LongestCode && !ContentRules.StartsOverlap(c.Module)
            && (c.Angle >= ContentRules.NarrowestAngle || (c.Figure != null && mayBeNarrow(c.Figure)))).ToList();
        int runsEnd = ContentRules.RunsEnd(mode);
        double start = Math.Max(1, kept.Values.Select(c => c.Key).DefaultIfEmpty(1).Max());
        // the ramp's top: near the hardest the pool offers, below the few levels the model all but never wins,
        // and lowered until every tenth can have its third of figures
        var keys = eligible.Select(c => c.Key).OrderByDescending(k => k).ToList();
        double top = keys.Count == 0 ? 1 : keys[Math.Min(keys.Count - 1, keys.Count * 3 / 100)];
        var figureKeys = eligible.Where(c => c.Figure != null && !used.Levels.Contains(c.LevelKey)
                && (!used.Goals.TryGetValue(c.GoalKey, out string? g) || g == c.Figure)).GroupBy(c => c.Figure!)
            .ToDictionary(g => g.Key, g => g.Select(c => c.Key).ToList(), StringComparer.Ordinal);
        // the highest top that leaves the figures least short
        (Dictionary<string, int> assigned, int shortBy) = AssignFigures(n, kept, figureKeys, start, top);
        for (double t = top * 0.9; t >= 4 * start && shortBy > 0; t *= 0.9)
        {
            var tried = AssignFigures(n, kept, figureKeys, start, t);
            if (tried.shortBy < shortBy) (assigned, shortBy, top) = (tried.assigned, tried.shortBy, t);
        }
        if (shortBy > 0) say($"{mode}: the figures fall {shortBy} short of a third of every tenth");
        say($"{mode}: the ramp climbs from {start:0.#} to {top:0.#} bends by the model");
        if (Environment.GetEnvironmentVariable("CONTENT_DEBUG") == "1")
            foreach (var g in assigned.GroupBy(kv => kv.Value).OrderBy(g => g.Key))
                say($"   tenth {g.Key + 1}: " + string.Join(", ", g.Select(kv => kv.Key + " [" + string.Join(" ", figureKeys[kv.Key].Order().Select(k => k.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture))) + "]")));

        var list = new List<Candidate>(n);
        Candidate? last = null;
        for (int i = 1; i <= n; i++)
        {
            if (kept.TryGetValue(i, out Candidate? k))
            {
                list.Add(k);
                continue;
            }
            int tenth = (i - 1) * 10 / n;
            var (first, end) = ContentRules.Tenth(n, tenth);
            int size = end - first + 1, left = end - i + 1;
            var inTenth = list.Skip(first - 1).ToList();
            int figuresNeeded = (size + 2) / 3 - inTenth.Count(c => c.Figure != null);
            int defeatsNeeded = tenth >= 5 ? (size + 1) / 2 - inTenth.Count(c => c.Person.DefeatsFirstTry) : 0;
            // the last tenth keeps a long level: a few slots before its end, one is asked for
            bool longNeeded = tenth == 9 && left <= 3 && !inTenth.Any(c => c.Optimum >= ContentRules.LongLevel);
            int shortRun = 0;
            for (int j = list.Count - 1; j >= 0 && list[j].Optimum <= 2; j--) shortRun++;
            double floor = i >= ContentRules.RampFrom ? ContentRules.RampShare * ContentRules.Median(list.Skip(list.Count - 10).Select(c => c.Key)) : 0;
            (Idea idea, bool runLast) = ContentRules.RunAt(mode, i);
            bool sorted = i > runsEnd;
            // an even climb in ratio from the openings to the top
            double target = Ramp(start, top, i, n);

            // a short level here, and the kept short ones right after it, must not make too long a run past the tenth level
            bool ShortRunTooLong(int at, int before)
            {
                int run = before + 1;
                if (at > 10 && run > ContentRules.ShortRun) return true;
                for (int j = at + 1; kept.TryGetValue(j, out Candidate? next) && next.Optimum <= 2; j++)
                    if (j > 10 && ++run > ContentRules.ShortRun) return true;
                return false;
            }

            bool Fits(Candidate c, bool strict, int leap = 0)
            {
                if (used.Levels.Contains(c.LevelKey) || goalKeys.Contains(c.GoalKey)) return false;
                if (c.Figure != null && figures.Contains(c.Figure)) return false;
                // a figure kept for a tenth is drawn there and nowhere else
                if (c.Figure != null && assigned.TryGetValue(c.Figure, out int its) && its != tenth) return false;
                if (used.Goals.TryGetValue(c.GoalKey, out string? drawn) && (c.Figure == null || drawn != c.Figure)) return false;
                if (c.Key < floor) return false;
                // no leap far above the ramp: what it passes over is lost to a sorted mode
                if (strict && c.Key > 4 * Math.Max(target, last?.Key ?? 0)) return false;
                if (c.Optimum <= 2 && ShortRunTooLong(i, shortRun)) return false;
                if (idea != Idea.None && ((c.Uses & idea) == 0 || (runLast && (c.Needs & idea) == 0))) return false;
                if (sorted && last != null && (c.Key < last.Key || (c.Key == last.Key && c.Optimum < last.Optimum))) return false;
                if (!strict) return true;
                if (figuresNeeded >= left && c.Figure == null) return false;
                if (defeatsNeeded >= left && !c.Person.DefeatsFirstTry) return false;
                if (longNeeded && c.Optimum < ContentRules.LongLevel) return false;
                return true;
            }

            double Cost(Candidate c)
            {
                double cost = Math.Abs(Math.Log(c.Key / target));
                // short of figures or of levels that defeat the first try: those come first, but not from far off the ramp
                if (c.Figure != null && figuresNeeded > 0) cost -= Math.Min(1, 1.5 * figuresNeeded / left);
                if (c.Person.DefeatsFirstTry && defeatsNeeded > 0) cost -= Math.Min(1, 1.5 * defeatsNeeded / left);
                return cost;
            }

            Candidate? pick = Best(eligible, c => Fits(c, true), Cost);
            if (pick == null)
            {
                pick = Best(eligible, c => Fits(c, false), Cost);
                say($"{mode} {i}: no candidate fits every quota{(figuresNeeded >= left ? " (a figure)" : "")}{(defeatsNeeded >= left ? " (a first try lost)" : "")}");
            }
            pick ??= Best(eligible, c => Fits(c, false, leap: 1), Cost);
            if (pick == null)
            {
                say($"{mode} {i}: no candidate at all; the mode stops at {i - 1} levels");
                break;
            }
            // a figure kept for this tenth comes before the mode's order passes its level
            Candidate chosen = pick;
            pick = Best(eligible, c => c.Figure != null && assigned.GetValueOrDefault(c.Figure, -1) == tenth && c.Key <= chosen.Key && Fits(c, false), c => c.Key) ?? pick;
            list.Add(pick);
            Take(pick);
            if (i % 25 == 0) say($"  {mode} {i}: ramp {target:0.#}, taken {pick.Key:0.#} ({pick.Source})");
            if (sorted || i == runsEnd) last = pick;
        }
        if (Environment.GetEnvironmentVariable("CONTENT_DEBUG") == "1")
            foreach (var (name, t) in assigned.Where(kv => !figures.Contains(kv.Key)).OrderBy(kv => kv.Value))
            {
                var (a, b) = ContentRules.Tenth(n, t);
                say($"   {mode}: {name} kept for levels {a}-{b} ({list[a - 1].Key:0.#} to {list[Math.Min(b, list.Count) - 1].Key:0.#}) is not drawn: [{string.Join(" ", figureKeys[name].Order().Select(k => k.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)))}]");
            }
        return list;

        void Take(Candidate c)
        {
            used.Levels.Add(c.LevelKey);
            goalKeys.Add(c.GoalKey);
            if (c.Figure != null) figures.Add(c.Figure);
            used.Goals.TryAdd(c.GoalKey, c.Figure ?? "");
        }
    }

    /// <summary>The ramp's value at level <paramref name="i"/> of <paramref name="n"/>: an even climb in ratio.</summary>
    static double Ramp(double start, double top, int i, int n) => start * Math.Pow(top / start, (i - 1.0) / (n - 1));

    /// <summary>
    /// Gives each tenth the figures it needs, from the hardest tenth down: a figure serves a tenth when one of its
    /// levels lies near that stretch of the ramp, and the figures that could serve the fewest tenths go first.
    /// Returns figure to tenth, and how many figures are missing.
    /// </summary>
    static (Dictionary<string, int> assigned, int shortBy) AssignFigures(int n, Dictionary<int, Candidate> kept,
        Dictionary<string, List<double>> figureKeys, double start, double top)
    {
        var serves = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        var need = new int[10];
        for (int t = 0; t < 10; t++)
        {
            var (first, last) = ContentRules.Tenth(n, t);
            need[t] = (last - first + 3) / 3 - kept.Count(k => k.Key >= first && k.Key <= last && k.Value.Figure != null);
            // a sorted mode passes each level by once: a figure serves a tenth with a level between its ends
            double lo = Ramp(start, top, first, n), hi = Ramp(start, top, last, n);
            foreach (var (name, ks) in figureKeys)
                if (ks.Any(k => k >= lo && k <= hi)) (serves.TryGetValue(name, out var l) ? l : serves[name] = new List<int>()).Add(t);
        }
        foreach (Candidate k in kept.Values) if (k.Figure != null) serves.Remove(k.Figure);
        var assigned = new Dictionary<string, int>(StringComparer.Ordinal);
        int shortBy = 0;
        for (int t = 9; t >= 0; t--)
        {
            var can = serves.Where(kv => !assigned.ContainsKey(kv.Key) && kv.Value.Contains(t))
                .OrderBy(kv => kv.Value.Count).ThenBy(kv => kv.Key, StringComparer.Ordinal).Take(Math.Max(0, need[t])).ToList();
            foreach (var kv in can) assigned[kv.Key] = t;
            shortBy += Math.Max(0, need[t] - can.Count);
        }
        return (assigned, shortBy);
    }

    static Candidate? Best(List<Candidate> pool, Func<Candidate, bool> fits, Func<Candidate, double> cost)
    {
        Candidate? best = null;
        double bestCost = double.PositiveInfinity;
        foreach (Candidate c in pool)
        {
            if (!fits(c)) continue;
            double v = cost(c);
            // ties: the shorter level, then the pool's order (which is fixed), so a run repeats
            if (v < bestCost || (v == bestCost && best != null && c.Optimum < best.Optimum))
            {
                best = c;
                bestCost = v;
            }
        }
        return best;
    }
}
