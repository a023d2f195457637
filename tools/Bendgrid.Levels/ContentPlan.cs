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
        /// <summary>Goals of levels that are no named figure, across every mode: such a goal is drawn once.</summary>
        public readonly HashSet<string> PlainGoals = new(StringComparer.Ordinal);
        /// <summary>Levels (goal and start) of every mode: Normal and Copy play alike, so one start is one puzzle.</summary>
        public readonly HashSet<string> Levels = new(StringComparer.Ordinal);
    }

    public static List<Candidate> Choose(GameMode mode, Dictionary<int, Candidate> kept, List<Candidate> pool, Used used, Func<string, bool> mayBeNarrow, Action<string> say)
    {
        int n = ContentRules.Counts[mode];
        var goalKeys = new HashSet<string>(StringComparer.Ordinal);
        var figures = new HashSet<string>(StringComparer.Ordinal);
        foreach (Candidate k in kept.Values) Take(k);

        var eligible = pool.Where(c => c.Mode == mode && c.Rated && !c.Trivial && !c.CoinFlip
            && (c.Angle >= ContentRules.NarrowestAngle || (c.Figure != null && mayBeNarrow(c.Figure)))).ToList();
        // the ramp's top: near the hardest the pool offers, below the few levels the model all but never wins
        var keys = eligible.Select(c => c.Key).OrderByDescending(k => k).ToList();
        double top = keys.Count == 0 ? 1 : keys[Math.Min(keys.Count - 1, keys.Count * 3 / 100)];
        int runsEnd = ContentRules.RunsEnd(mode);
        double start = Math.Max(1, kept.Values.Select(c => c.Key).DefaultIfEmpty(1).Max());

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
            int shortRun = 0;
            for (int j = list.Count - 1; j >= 0 && list[j].Optimum <= 2; j--) shortRun++;
            double floor = i >= ContentRules.RampFrom ? ContentRules.RampShare * ContentRules.Median(list.Skip(list.Count - 10).Select(c => c.Key)) : 0;
            (Idea idea, bool runLast) = ContentRules.RunAt(mode, i);
            bool sorted = i > runsEnd;
            // an even climb in ratio from the openings to the top
            double target = start * Math.Pow(top / start, (i - 1.0) / (n - 1));

            bool Fits(Candidate c, bool strict)
            {
                if (used.Levels.Contains(c.LevelKey) || goalKeys.Contains(c.GoalKey)) return false;
                if (c.Figure != null ? figures.Contains(c.Figure) : used.PlainGoals.Contains(c.GoalKey)) return false;
                if (c.Key < floor) return false;
                if (i > 10 && shortRun >= ContentRules.ShortRun && c.Optimum <= 2) return false;
                if (idea != Idea.None && ((c.Uses & idea) == 0 || (runLast && (c.Needs & idea) == 0))) return false;
                if (sorted && last != null && (c.Key < last.Key || (c.Key == last.Key && c.Optimum < last.Optimum))) return false;
                if (!strict) return true;
                if (figuresNeeded >= left && c.Figure == null) return false;
                if (defeatsNeeded >= left && !c.Person.DefeatsFirstTry) return false;
                return true;
            }

            double Cost(Candidate c)
            {
                double cost = Math.Abs(Math.Log(c.Key / target));
                // short of figures or of levels that defeat the first try: those come first
                if (c.Figure != null && figuresNeeded > 0) cost -= 1.5 * figuresNeeded / left;
                if (c.Person.DefeatsFirstTry && defeatsNeeded > 0) cost -= 1.5 * defeatsNeeded / left;
                return cost;
            }

            Candidate? pick = Best(eligible, c => Fits(c, true), Cost);
            if (pick == null)
            {
                pick = Best(eligible, c => Fits(c, false), Cost);
                say($"{mode} {i}: no candidate fits every quota{(figuresNeeded >= left ? " (a figure)" : "")}{(defeatsNeeded >= left ? " (a first try lost)" : "")}");
            }
            if (pick == null)
            {
                say($"{mode} {i}: no candidate at all; the mode stops at {i - 1} levels");
                break;
            }
            list.Add(pick);
            Take(pick);
            if (sorted || i == runsEnd) last = pick;
        }
        return list;

        void Take(Candidate c)
        {
            used.Levels.Add(c.LevelKey);
            goalKeys.Add(c.GoalKey);
            if (c.Figure != null) figures.Add(c.Figure);
            else used.PlainGoals.Add(c.GoalKey);
        }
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
