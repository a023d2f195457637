using System.Collections.Concurrent;
using Bendgrid.Bench.Baseline;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The person model on small levels whose tries are worked out by hand (grid ids: row × 5 + column).</summary>
public class PersonModelTests
{
    public static TheoryData<string, string, int, double, double, int> Levels => new()
    {
        // 10–14 into the roof 10–2–14: bending through 2 wins at once, and a win in sight is taken
        { "roof", "{\"goal_line\": [[10, 2], [2, 14]], \"init_line\": [[10, 14]], \"tips\": []}", 1, 1, 1, 0 },
        // 10–14 into the cup 10–6–8–14: the two missing corners 6 and 8 leave no bend to spare, so only
        // bends onto them are weighed; after either one bend wins, so both are taken, each a win in two
        { "cup", "{\"goal_line\": [[10, 6], [6, 8], [8, 14]], \"init_line\": [[10, 14]], \"tips\": []}", 2, 1, 2, 0 },
        // 20–12 and 12–24 into 24–12–6, 6–21 (down the second column), 21–20. The corners 6 and 21 are
        // missing, par 2. The obvious bend is 12–24 through 6 (a corner, both legs on the goal, the
        // nearest line: 5), and no single bend wins after it; then only 20–12 through 21 makes the last
        // corner (12–6 and 24–6 through 21 cross 20–12 at 16), its leg 12–21 strays, and no bend mends it:
        // the legs from 12 that lie on the goal are all taken. One more bend (par + 1) and the try is
        // given up, 3 bends. The next try also weighs the bends scored 4: 20–12 through 6 or through 21,
        // after each of which one bend wins, 2 bends. 3 + 2 bends to the first win.
        { "wrong obvious bend", "{\"goal_line\": [[12, 24], [12, 6], [20, 21], [6, 21]], \"init_line\": [[20, 12], [12, 24]], \"tips\": []}", 2, 0, 5, 1 },
    };

    [Theory, MemberData(nameof(Levels))]
    public void First_tries_and_bends_to_a_first_win(string name, string json, int par, double firstTry, double bends, int widening)
    {
        Assert.True(LoadDataControl.TryParse(json, out LevelModule? level, out _), name);
        PersonPlay p = PersonModel.Play(level!, par);
        Assert.False(p.GaveUp, name);
        Assert.Equal(firstTry, p.FirstTryWins, 12);
        Assert.Equal(bends, p.ExpectedBends, 12);
        Assert.Equal(widening, p.Widening);
        Assert.Equal(firstTry == 0, p.DefeatsFirstTry);
    }

    // Levels a player solved in the fewest bends at the first try (shipped as Normal 152 and Double 75 before
    // the levels were laid out by the model): the model must find them easy too, above the median first-try
    // share of their stretch then (11 % and 4 %).
    public static TheoryData<string, string, int, double> FoundEasy => new()
    {
        { "double saw", "{\"goal_line\": [[0, 6], [0, 20], [2, 6], [2, 8], [4, 8], [4, 24], [16, 20], [16, 22], [18, 22], [18, 24]], \"init_line\": [[0, 2], [0, 20], [2, 18], [18, 20]], \"tips\": []}", 6, 0.5 },
        { "two families", "{\"goal_line\": [[0, 3], [3, 7], [4, 8], [4, 13], [7, 8], [13, 24], [11, 12], [11, 21], [12, 14], [14, 24], [20, 21]], \"init_line\": [[0, 4], [4, 24]], \"init_line_2\": [[12, 20], [12, 24]], \"tips\": []}", 7, 0.15 },
    };

    [Theory, MemberData(nameof(FoundEasy))]
    public void What_a_player_found_easy_the_model_wins_at_the_first_try_often(string name, string json, int par, double atLeast)
    {
        Assert.True(LoadDataControl.TryParse(json, out LevelModule? level, out _), name);
        PersonPlay p = PersonModel.Play(level!, par);
        Assert.False(p.GaveUp, name);
        Assert.True(p.FirstTryWins >= atLeast, $"{name}: the model wins {p.FirstTryWins:P0} of its first tries");
    }

    [Fact]
    public void A_level_no_try_can_win_is_never_won()
    {
        // the ends 10 and 14 never leave the board, and the goal has neither
        Assert.True(LoadDataControl.TryParse("{\"goal_line\": [[0, 1]], \"init_line\": [[10, 14]], \"tips\": []}", out LevelModule? level, out _));
        PersonPlay p = PersonModel.Play(level!, 3);
        Assert.Equal(0, p.FirstTryWins);
        Assert.True(double.IsPositiveInfinity(p.ExpectedBends));
        Assert.Equal(-1, p.Widening);
    }

    public static TheoryData<GameMode> Modes => new() { GameMode.Normal, GameMode.Copy, GameMode.Double };

    /// <summary>
    /// The fast model against the straightforward one it replaced, on every shipped level of a mode with the
    /// optimum as par, at a budget the old one finishes most levels within: wherever the old one answers,
    /// the fast one gives the same figures to the bit. It weighs a part of the old one's boards, so it
    /// never gives up where the old one does not.
    /// </summary>
    [Theory, MemberData(nameof(Modes))]
    public void The_fast_model_plays_every_shipped_level_as_the_straightforward_one(GameMode mode)
    {
        const long budget = 20_000;
        var levels = new List<(int n, LevelModule m)>();
        foreach (TextResource f in GameFixture.Shipped.LoadAll(LoadDataControl.FolderOf(mode)))
            if (LoadDataControl.TryLevelNumber(f.name, out int n, out _) && LoadDataControl.TryParse(f.text, out LevelModule? m, out _)) levels.Add((n, m!));
        Assert.True(levels.Count >= 100, $"{levels.Count} {mode} levels");
        var differ = new ConcurrentBag<string>();
        int compared = 0;
        Parallel.ForEach(levels, l =>
        {
            int par = Solver.Solve(l.m).Optimum;
            PersonPlay old = OldPersonModel.Play(l.m, par, budget);
            if (old.GaveUp) return;
            Interlocked.Increment(ref compared);
            PersonPlay now = PersonModel.Play(l.m, par, budget);
            string a = Bits(now), b = Bits(old);
            if (a != b) differ.Add($"{mode} {l.n}: {a}, the old model {b}");
        });
        Assert.Empty(differ);
        // most levels are compared: the budget is not so small that the test says nothing
        Assert.True(compared * 10 >= levels.Count * 8, $"{compared} of {levels.Count} compared");
    }

    static string Bits(PersonPlay p) =>
        $"first {BitConverter.DoubleToInt64Bits(p.FirstTryWins):X} bends {BitConverter.DoubleToInt64Bits(p.ExpectedBends):X} widening {p.Widening} gave up {p.GaveUp}";

    /// <summary>
    /// A play that may keep only a few boards lets them all go, again and again, and works out what it
    /// meets anew: the same figures to the bit as a play that keeps every board, only more boards weighed.
    /// The level is the mode's hardest (from its end) that weighs a few thousand boards.
    /// </summary>
    [Theory, MemberData(nameof(Modes))]
    public void A_play_that_keeps_few_boards_gives_the_same_figures(GameMode mode)
    {
        var levels = new List<(int n, LevelModule m)>();
        foreach (TextResource f in GameFixture.Shipped.LoadAll(LoadDataControl.FolderOf(mode)))
            if (LoadDataControl.TryLevelNumber(f.name, out int n, out _) && LoadDataControl.TryParse(f.text, out LevelModule? m, out _)) levels.Add((n, m!));
        foreach (var (n, level) in levels.OrderByDescending(l => l.n))
        {
            int par = Solver.Solve(level).Optimum;
            PersonPlay all = PersonModel.Play(level, par, 100_000);
            if (all.GaveUp || all.States < 5_000) continue;
            PersonPlay few = PersonModel.Play(level, par, maxKept: 500);
            Assert.False(few.GaveUp, $"{mode} {n}");
            Assert.True(few.States > all.States, $"{mode} {n}: {few.States} boards weighed keeping few, {all.States} keeping all");
            Assert.Equal(Bits(all), Bits(few));
            return;
        }
        Assert.Fail($"no {mode} level weighs between 5 000 and 100 000 boards");
    }
}
