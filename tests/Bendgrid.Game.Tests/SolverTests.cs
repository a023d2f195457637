/*
 * Checks the level solver against four kinds of evidence: small levels worked out by hand,
 * recorded answers for hard levels, generated levels whose tips give an upper bound, and a plain
 * breadth-first search written here. Levels come either from JSON through LoadDataControl.TryParse
 * or from LevelGenerator.Make with a seeded Random, so a run can be repeated. Solver.Solve turns a
 * level into a Solution, and its optimal path is also played on BoardRules to show that the moves
 * are legal and win. The other tests cover giving up, cancellation and the difficulty figure.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class SolverTests
{
    // Worked out by hand. Sensible moves are legal bends onto points of the goal figure, either family.
    public static TheoryData<string, string, int, double, int, int, double> Levels => new()
    {
        // 10–14 into the roof 10–2–14: targets 6, 2, 8 (on the roof), only 2 wins
        { "roof", "{\"goal_line\": [[10, 2], [2, 14]], \"init_line\": [[10, 14]], \"tips\": []}", 1, 1 / 3.0, 3, 1, 1 },
        // the only point of the figure off the line is 6, and it wins
        { "one way", "{\"goal_line\": [[10, 6], [6, 14]], \"init_line\": [[10, 14]], \"tips\": []}", 1, 1, 1, 1, 1 },
        // 10–6–8–14: first 6, 7 or 8; after 6 only 14–6 can bend (10–6 crosses or repeats it), onto 7 or 8,
        // and 8 wins; after 8 the mirror; after 7 two corners are missing. (1/2 + 1/2 + 0) / 3
        { "cup", "{\"goal_line\": [[10, 6], [6, 8], [8, 14]], \"init_line\": [[10, 14]], \"tips\": []}", 2, 1 / 3.0, 3, 2, 2 },
        // the roof for the first family, the second family's 20–24 stays: 8 targets for each line, 1 of 16 wins
        { "two families", "{\"goal_line\": [[10, 2], [2, 14], [20, 24]], \"init_line\": [[10, 14]], \"tips\": [], \"init_line_2\": [[20, 24]], \"tips_2\": []}", 1, 1 / 16.0, 16, 1, 1 },
        // the ends 10 and 14 never leave the board, and they are off the figure
        { "unsolvable", "{\"goal_line\": [[0, 1]], \"init_line\": [[10, 14]], \"tips\": []}", -1, 0, 2, 0, 0 },
    };

    /// <summary>
    /// The columns after the JSON are the optimum, the random player's chance of winning, the
    /// number of sensible first moves, how many of those start an optimal solve, and the number of
    /// optimal paths. In "cup", three first moves are sensible, but 7 leads nowhere, so two are
    /// optimal.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void Optimum_and_the_random_players_chance(string name, string json, int optimum, double chance, int firstMoves, int optimalFirst, double paths)
    {
        Assert.True(LoadDataControl.TryParse(json, out LevelModule? level, out _), name);
        Solution s = Solver.Solve(level!, maxBends: 6);
        Assert.Equal(optimum, s.Optimum);
        // Compared to 12 decimals, since chances such as 1/3 have no exact double.
        Assert.Equal(chance, s.WinChance, 12);
        // An unsolvable level is judged by its optimum of -1 and its chance of 0; the remaining
        // columns are not compared for it.
        if (optimum < 0) return;
        Assert.Equal(firstMoves, s.FirstMoves.Count);
        Assert.Equal(optimalFirst, s.OptimalFirstMoves.Count);
        Assert.Equal(paths, s.OptimalPaths);
        // A level is trivial exactly when random sensible play cannot lose, as in "one way", where
        // the sole sensible move wins.
        Assert.Equal(chance == 1, s.Trivial);
    }

    [Fact]
    public void A_search_over_its_budget_gives_up_and_says_so()
    {
        Assert.True(LoadDataControl.TryParse("{\"goal_line\": [[10, 6], [6, 8], [8, 14]], \"init_line\": [[10, 14]], \"tips\": []}", out LevelModule? level, out _));
        // The cup needs two bends, so one state is too few to reach a win.
        Solution s = Solver.Solve(level!, maxStates: 1);
        Assert.True(s.GaveUp);
        // The unsolvable level above also answers -1, so the optimum alone does not tell a search
        // that ran out of budget from a level with no solution; GaveUp does.
        Assert.Equal(-1, s.Optimum);
        Assert.False(Solver.Solve(level!, maxStates: 100).GaveUp);
    }

    // Double 119 as once shipped: the hardest level to solve, far more boards than a cancellation waits for
    const string Hardest = "{\"goal_line\": [[0, 6], [0, 10], [2, 6], [6, 7], [6, 11], [7, 11], [10, 11], [11, 17], [17, 22], [2, 8], [7, 13], [7, 21], [8, 13], [18, 21], [18, 22]], "
        + "\"init_line\": [[2, 22]], \"tips\": [], \"init_line_2\": [[2, 22]], \"tips_2\": []}";

    [Fact]
    public void A_rating_is_cancelled_before_it_starts_and_while_it_runs()
    {
        Assert.True(LoadDataControl.TryParse(Hardest, out LevelModule? level, out _));
        using var before = new CancellationTokenSource();
        before.Cancel();
        // The token is already cancelled, so Solve has to look at it even when it has hardly
        // begun. Throws wants exactly this exception type.
        Assert.Throws<OperationCanceledException>(() => Solver.Solve(level!, cancel: before.Token));
        // an editor rates on a worker and cancels when the next edit comes
        using var edit = new CancellationTokenSource();
        // The token goes to Solve and not to Task.Run, so it is the solver that must notice the
        // cancellation; the task itself would start regardless.
        Task<Solution> rating = Task.Run(() => Solver.Solve(level!, cancel: edit.Token));
        edit.Cancel();
        // GetResult rethrows the task's own exception, while Wait or Result would wrap it in an
        // AggregateException and fail here. The cancel may land before the search starts or in the
        // middle of it, and both must end this way.
        Assert.ThrowsAny<OperationCanceledException>(() => rating.GetAwaiter().GetResult());
    }

    // Written down from the solver before its speed-up (the bench keeps it): the hardest shipped levels of each
    // mode must answer the same, the win chance to the bit, the first moves and the optimal path in order.
    public static TheoryData<GameMode, int, int, long, double, int, string, int, string> Answers => new()
    {
        { GameMode.Double, 119, 13, 0x3DDF95C735142D10, 54496419120, 22, "2-22>0 2-22>6 2-22>7 2-22>8 2-22>10 2-22>11 2-22>13 2-22>17 2-22>18 2-22>21 2:2-22>0 2:2-22>6 2:2-22>7 2:2-22>8 2:2-22>10 2:2-22>11 2:2-22>13 2:2-22>17 2:2-22>18 2:2-22>21", 14, "2-22>0 0-2>6 0-22>10 0-6>11 6-11>7 0-11>6 10-22>11 11-22>17 2:2-22>8 2:8-22>7 2:7-8>13 2:7-22>18 2:7-18>21" },
        { GameMode.Double, 100, 10, 0x3E1FCE233470402D, 9452040, 28, "12-20>6 12-20>7 12-20>8 12-20>15 12-20>16 12-20>17 12-20>22 12-24>6 12-24>7 12-24>8 12-24>17 12-24>18 12-24>22 2:0-24>6 2:0-24>7 2:0-24>8 2:0-24>12 2:0-24>17 2:0-24>18 2:0-24>22", 6, "12-20>6 6-12>8 6-20>15 6-15>17 6-17>18 12-24>16 16-24>22 15-17>22 2:0-24>7 2:0-7>17" },
        { GameMode.Copy, 197, 12, 0x3DD6F704B621E12D, 109906902, 21, "12-20>0 12-20>1 12-20>2 12-20>3 12-20>6 12-20>8 12-20>10 12-20>11 12-24>3 12-24>8 12-24>14", 2, "12-20>0 0-12>1 1-12>2 1-2>6 1-6>10 2-6>1 2-12>3 2-3>11 3-12>8 8-12>14 12-24>11 11-24>16" },
        { GameMode.Normal, 296, 12, 0x3DC09018D913CB2E, 30280424, 29, "5-9>0 5-9>3 5-9>7 5-9>11 5-9>13 9-19>13 9-19>14 15-19>6 15-19>7 15-19>12 15-19>16 15-19>20", 1, "5-9>0 0-9>3 0-3>7 0-7>11 3-7>13 9-19>13 13-19>14 15-19>12 12-15>16 12-16>7 7-16>6 12-19>20" },
        { GameMode.Normal, 1, 4, 0x3F60410410410410, 24, 4, "6-8>2 6-16>10 8-18>14 16-18>22", 1, "6-8>2 6-16>10 8-18>14 16-18>22" },
    };

    // levels once shipped under these numbers, kept here as they were: the hardest ones the solver was timed on
    static readonly Dictionary<(GameMode, int), string> formerlyShipped = new()
    {
        [(GameMode.Double, 119)] = "{\"goal_line\":[[0,6],[0,10],[2,6],[6,7],[6,11],[7,11],[10,11],[11,17],[17,22],[2,8],[7,13],[7,21],[8,13],[18,21],[18,22]],\"init_line\":[[2,22]],\"init_line_2\":[[2,22]],\"tips\":[]}",
        [(GameMode.Double, 100)] = "{\"goal_line\":[[6,8],[6,18],[8,12],[12,16],[15,20],[15,22],[16,22],[17,18],[17,22],[22,24],[0,17],[7,17],[7,24]],\"init_line\":[[12,20],[12,24]],\"init_line_2\":[[0,24]],\"tips\":[]}",
        [(GameMode.Copy, 197)] = "{\"goal_line\":[[0,1],[0,20],[1,2],[1,6],[1,10],[2,11],[3,8],[3,11],[6,10],[8,14],[11,12],[11,16],[12,14],[16,24]],\"init_line\":[[12,20],[12,24]],\"tips\":[]}",
        [(GameMode.Normal, 296)] = "{\"goal_line\":[[0,5],[0,11],[3,9],[3,13],[5,15],[6,7],[6,16],[7,11],[7,12],[7,13],[9,13],[12,20],[13,14],[14,19],[15,16],[19,20]],\"init_line\":[[5,9],[5,15],[9,19],[15,19]],\"tips\":[]}",
        [(GameMode.Normal, 1)] = "{\"goal_line\":[[6,2],[2,8],[8,14],[14,18],[18,22],[22,16],[16,10],[10,6]],\"init_line\":[[6,8],[8,18],[18,16],[16,6]],\"tips\":[]}",
    };

    /// <summary>
    /// A row of Answers finds its level in formerlyShipped by mode and number, so a new row needs
    /// an entry under the same key; without one the lookup throws before anything is solved.
    /// </summary>
    [Theory, MemberData(nameof(Answers))]
    public void Hard_levels_answer_as_before_the_speed_up(GameMode mode, int number, int optimum, long chanceBits, double paths, int firstMoves, string optimalFirst, int endFigures, string path)
    {
        static string Moves(IEnumerable<FamilyBend> ms) => string.Join(" ", ms.Select(m => (m.Family == 1 ? "2:" : "") + $"{m.Bend.A}-{m.Bend.B}>{m.Bend.Target}"));
        Assert.True(LoadDataControl.TryParse(formerlyShipped[(mode, number)], out LevelModule? level, out string? problem), problem);
        Solution s = Solver.Solve(level!);
        Assert.Equal(optimum, s.Optimum);
        // Comparing the raw bits leaves no tolerance, so even adding the same terms in another
        // order can fail the test through rounding.
        Assert.Equal(chanceBits, BitConverter.DoubleToInt64Bits(s.WinChance));
        // Different orders of the same bends count as different paths. Normal 1 needs four bends
        // that don't depend on each other, which gives 4! = 24.
        Assert.Equal(paths, s.OptimalPaths);
        Assert.Equal(firstMoves, s.FirstMoves.Count);
        // The order of the moves is part of the answer: the joined text differs if the solver
        // lists the same moves in another order.
        Assert.Equal(optimalFirst, Moves(s.OptimalFirstMoves));
        Assert.Equal(endFigures, s.EndFigures.Count);
        Assert.Equal(path, Moves(s.OptimalPath));
    }

    [Fact]
    public void Difficulty_is_the_bits_of_luck_needed()
    {
        Assert.True(LoadDataControl.TryParse("{\"goal_line\": [[10, 2], [2, 14], [20, 24]], \"init_line\": [[10, 14]], \"tips\": [], \"init_line_2\": [[20, 24]], \"tips_2\": []}", out LevelModule? level, out _));
        // The win chance of this level is 1/16, as in the "two families" row, and 1/16 is four
        // halvings: log2(16) = 4.
        Assert.Equal(4.0, Solver.Solve(level!).Difficulty, 12);
    }

    [Fact]
    public void The_roofs_optimal_end_figure_and_first_move()
    {
        Assert.True(LoadDataControl.TryParse("{\"goal_line\": [[10, 2], [2, 14]], \"init_line\": [[10, 14]], \"tips\": []}", out LevelModule? level, out _));
        Solution s = Solver.Solve(level!);
        Assert.Equal(new FamilyBend(0, new Bend(10, 14, 2)), Assert.Single(s.OptimalFirstMoves));
        // An end figure is an array with one set of lines per family, so index 0 is the first
        // family's. The bend replaces 10–14 by 10–2 and 2–14, hence two lines.
        SegmentSet[] end = Assert.Single(s.EndFigures);
        Assert.Equal(2, end[0].Count);
        Assert.True(end[0].Contains(Segments.Of(2, 10)) && end[0].Contains(Segments.Of(14, 2)));
    }

    [Theory]
    [InlineData(GameMode.Normal, 7)]
    [InlineData(GameMode.Copy, 11)]
    [InlineData(GameMode.Double, 3)]
    public void Generated_levels_replay_their_tips_on_the_rules(GameMode mode, int seed)
    {
        var rng = new Random(seed);
        int made = 0;
        // Make can return null, so up to 40 tries are allowed to get five levels. The difficulty
        // argument runs 1, 2, 3, 4 and round again with i, counting the failed tries too.
        for (int i = 0; i < 40 && made < 5; i++)
        {
            LevelModule? level = LevelGenerator.Make(mode, 1 + i % 4, rng, out string key);
            if (level == null) continue;
            made++;
            Assert.NotEqual("", key);
            // Check answers null when the tips can be replayed without a problem.
            Assert.Null(TipReplay.Check(level));
            // The level must survive being written and read back: the same goal lines, and a
            // second family present in Double and absent in the other modes.
            Assert.True(LoadDataControl.TryParse(LevelGenerator.ToJson(level), out LevelModule? back, out _));
            Assert.Equal(level.goal_line, back!.goal_line);
            Assert.Equal(mode == GameMode.Double, back.init_line_2 != null);
            Solution solution = Solver.Solve(level);
            // The tips are one known solution, so the optimum can't need more bends than both
            // families' tips together. At least 1 means that no generated level starts out won.
            Assert.InRange(solution.Optimum, 1, level.tips.Count + (level.tips_2?.Count ?? 0));
            // the optimal path, played on the rules, wins in exactly the optimum
            var rules = new BoardRules();
            rules.Load(level);
            // Order matters: a later bend may take a line that an earlier one made, so the path is
            // played from the front on a freshly loaded board.
            foreach (FamilyBend m in solution.OptimalPath) Assert.Equal(BendVerdict.Legal, rules.Apply(m.Family, m.Bend.A, m.Bend.B, m.Bend.Target));
            Assert.Equal(solution.Optimum, solution.OptimalPath.Count);
            Assert.True(rules.IsWon);
        }
        // Without this count the test would pass even if the generator returned null on all 40
        // tries.
        Assert.Equal(5, made);
    }

    [Fact]
    public void The_same_seed_makes_the_same_level()
    {
        static string Make(int seed)
        {
            // Each call of Make has its own Random, so the two runs with 42 start from the same
            // state and also go through the same failed tries.
            var rng = new Random(seed);
            LevelModule? level = null;
            while (level == null) level = LevelGenerator.Make(GameMode.Normal, 4, rng, out _);
            return LevelGenerator.ToJson(level);
        }
        Assert.Equal(Make(42), Make(42));
        // A generator that ignored its random source would pass the line before; this one catches
        // it.
        Assert.NotEqual(Make(42), Make(43));
    }

    /// <summary>The fewest bends by plain breadth-first search over every legal bend (any target), no bound.</summary>
    static int BreadthFirst(LevelModule level, int limit)
    {
        var rules = new BoardRules();
        rules.Load(level);
        // A missing second family and an empty one are treated alike: the search then bends lines
        // of the first family and leaves the second set as it is.
        int families = level.init_line_2 is { Count: > 0 } ? 2 : 1;
        var frontier = new List<SegmentSet[]> { new[] { rules.Lines(0), rules.Lines(1) } };
        // Boards are remembered as a tuple of the two sets because arrays compare by reference,
        // and the same board reached by another order of bends would look new.
        var seen = new HashSet<(SegmentSet, SegmentSet)> { (rules.Lines(0), rules.Lines(1)) };
        for (int depth = 0; depth <= limit; depth++)
        {
            var next = new List<SegmentSet[]>();
            foreach (SegmentSet[] state in frontier)
            {
                // The win is tested as a board is taken from the frontier, before it is expanded.
                // Depths rise by one bend at a time, so the first win found has the fewest bends;
                // a board already won gives 0.
                if (BoardRules.IsWonState(state, rules.GoalSteps)) return depth;
                for (int f = 0; f < families; f++)
                    for (int s = state[f].Next(0); s >= 0; s = state[f].Next(s + 1))
                        for (int t = 0; t < Grid.Points; t++)
                        {
                            int a = Segments.A(s), b = Segments.B(s);
                            if (BoardRules.Check(state, f, a, b, t) != BendVerdict.Legal) continue;
                            // The loops go on reading state[f] for other targets, so the bend is
                            // made on a copy. Clone copies the array's elements, which protects
                            // the old board as long as SegmentSet is a value type.
                            var n = (SegmentSet[])state.Clone();
                            // A bend takes the line a–b away and puts a–t and b–t in its place.
                            n[f].Remove(s);
                            n[f].Add(Segments.Of(a, t));
                            n[f].Add(Segments.Of(b, t));
                            if (seen.Add((n[0], n[1]))) next.Add(n);
                        }
            }
            frontier = next;
        }
        // No win within limit bends. If the frontier runs empty earlier, the remaining rounds do
        // nothing and end here as well.
        return -1;
    }

    [Theory]
    [InlineData(GameMode.Normal, 21)]
    [InlineData(GameMode.Copy, 22)]
    [InlineData(GameMode.Double, 23)]
    public void The_optimum_matches_a_search_without_bounds(GameMode mode, int seed)
    {
        var rng = new Random(seed);
        int checkedLevels = 0;
        for (int i = 0; i < 200 && checkedLevels < 4; i++)
        {
            LevelModule? level = LevelGenerator.Make(mode, 1 + i % 3, rng, out _);
            int tips = level == null ? 0 : level.tips.Count + (level.tips_2?.Count ?? 0);
            // The search tries all Grid.Points targets for each line, so the boards multiply with
            // depth; levels with more than three tips are skipped to keep it short.
            if (level == null || tips > 3) continue;
            checkedLevels++;
            // The tip count is a sufficient limit because the tips themselves solve the level. The
            // search should therefore find a win, and a -1 would show up as a mismatch.
            Assert.Equal(BreadthFirst(level, tips), Solver.Solve(level).Optimum);
        }
        Assert.Equal(4, checkedLevels);
    }
}
