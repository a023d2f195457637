using System.Numerics;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class GridTests
{
    // leg p1→p2 against line q1→q2; each row is also checked with either segment reversed
    [Theory]
    [InlineData(0, 12, 24, 6, false)]   // collinear partial overlap on the main diagonal
    [InlineData(4, 12, 8, 20, false)]   // on the other diagonal
    [InlineData(1, 13, 19, 7, false)]   // on a diagonal off the middle
    [InlineData(11, 23, 17, 5, false)]
    [InlineData(0, 12, 0, 24, true)]    // within, sharing an end
    [InlineData(6, 18, 0, 24, true)]    // within, both ends inside
    [InlineData(0, 24, 0, 24, true)]    // identical
    [InlineData(0, 12, 12, 24, false)]  // collinear, touching at an end
    [InlineData(0, 6, 1, 5, true)]      // diagonals crossing between grid points
    [InlineData(10, 14, 2, 22, true)]   // crossing at a grid point inside both
    [InlineData(10, 12, 2, 22, false)]  // T: the leg ends on the line
    [InlineData(2, 12, 10, 14, false)]  // T the other way
    [InlineData(0, 2, 2, 14, false)]    // shared end
    [InlineData(0, 11, 1, 10, true)]    // steep legs crossing off the grid points
    [InlineData(0, 11, 5, 6, true)]     // a steep leg through a short line between grid points
    [InlineData(0, 11, 10, 15, false)]  // passes by the end of a short line
    [InlineData(0, 4, 5, 9, false)]     // parallel
    [InlineData(0, 20, 2, 22, false)]   // parallel verticals
    public void Crossing_does_not_depend_on_direction(int p1, int p2, int q1, int q2, bool crosses)
    {
        Assert.Equal(crosses, Grid.Crosses(p1, p2, q1, q2));
        Assert.Equal(crosses, Grid.Crosses(p2, p1, q1, q2));
        Assert.Equal(crosses, Grid.Crosses(p1, p2, q2, q1));
        Assert.Equal(crosses, Grid.Crosses(q2, q1, p2, p1));
    }

    [Theory]
    [InlineData(0, 6, 1, 5, 0.5, 0.5)]  // off the grid points
    [InlineData(10, 14, 2, 22, 2, 2)]
    [InlineData(6, 18, 0, 24, 2, 2)]    // nested: the inner one's middle
    [InlineData(0, 12, 0, 24, 1, 1)]
    public void Crossing_point_in_grid_steps(int p1, int p2, int q1, int q2, double col, double row)
    {
        Assert.True(Grid.CrossesAt(p1, p2, q1, q2, out double c, out double r));
        Assert.Equal((col, row), (c, r));
    }

    /// <summary>Over every ordered leg/line pair of the grid, the test of a leg with a free end answers as the test on ids, where included.</summary>
    [Fact]
    public void A_free_end_on_a_grid_point_crosses_as_the_test_on_ids()
    {
        for (int p1 = 0; p1 < 25; p1++)
            for (int p2 = 0; p2 < 25; p2++)
                for (int q1 = 0; q1 < 25; q1++)
                    for (int q2 = 0; q2 < 25; q2++)
                    {
                        if (p1 == p2 || q1 == q2) continue;
                        bool exact = Grid.CrossesAt(p1, p2, q1, q2, out double col, out double row);
                        bool free = Grid.CrossesAt(p1, Grid.Col(p2), Grid.Row(p2), q1, q2, out double c, out double r);
                        if (free != exact || c != col || r != row) Assert.Fail($"{p1}->{p2} vs {q1}->{q2}: {free} at ({c}, {r}), on ids {exact} at ({col}, {row})");
                    }
    }

    [Theory]
    [InlineData(0, 2, 1, true)]
    [InlineData(0, 24, 12, true)]
    [InlineData(0, 24, 0, false)]   // an end
    [InlineData(0, 14, 7, true)]    // a steep line's middle point
    [InlineData(0, 14, 8, false)]   // beside it
    [InlineData(3, 3, 3, false)]    // degenerate
    public void Strictly_between(int a, int b, int c, bool inside) => Assert.Equal(inside, Grid.IsStrictlyBetween(a, b, c));

    // squared distances in grid steps, written out
    [Theory]
    [InlineData(10, 12, 1.0, 2.5, 0.25)]   // beside the middle
    [InlineData(10, 12, 3.0, 2.0, 1.0)]    // beyond the end 12
    [InlineData(0, 24, 1.0, 0.0, 0.5)]     // half a diagonal's step across
    [InlineData(24, 0, 1.0, 0.0, 0.5)]     // same, drawn the other way
    public void Distance_to_a_segment(int a, int b, double col, double row, double expected) =>
        Assert.Equal(expected, Grid.DistanceSquared(a, b, col, row), 12);

    [Theory]
    [InlineData(10, 12, 11, 12)]
    [InlineData(0, 24, 6, 18)]
    [InlineData(20, 12, 16, 12)]
    [InlineData(14, 20, 17, 20)]
    [InlineData(0, 18, 6, 12)]
    public void Collinear_segments_are_exactly_as_near_where_they_overlap(int a, int b, int c, int d)
    {
        var rng = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            double t = 0.1 + 0.8 * rng.NextDouble(), off = rng.NextDouble() * 0.3 - 0.15;
            double col = Grid.Col(c) + (Grid.Col(d) - Grid.Col(c)) * t + off, row = Grid.Row(c) + (Grid.Row(d) - Grid.Row(c)) * t - off;
            Assert.Equal(Grid.DistanceSquared(a, b, col, row), Grid.DistanceSquared(c, d, col, row));
            Assert.Equal(Grid.DistanceSquared(b, a, col, row), Grid.DistanceSquared(d, c, col, row));
        }
    }
}

public class BoardRulesTests
{
    static List<List<int>> L(params int[] ids) => Enumerable.Range(0, ids.Length / 2).Select(i => new List<int> { ids[2 * i], ids[2 * i + 1] }).ToList();

    static BoardRules Board(int[] goal, int[] first, int[]? second = null)
    {
        var r = new BoardRules();
        r.Load(L(goal), L(first), second == null ? null : L(second));
        return r;
    }

    [Theory]
    [InlineData(new[] { 10, 14 }, 10, 14, 12, BendVerdict.Legal)]        // a split
    [InlineData(new[] { 10, 14 }, 10, 14, 14, BendVerdict.OwnEnd)]
    [InlineData(new[] { 10, 14 }, 10, 14, 25, BendVerdict.OffGrid)]
    [InlineData(new[] { 10, 14 }, 10, 13, 2, BendVerdict.NoSuchLine)]
    [InlineData(new[] { 10, 14, 2, 22 }, 10, 14, 7, BendVerdict.Legal)]  // both legs end on 2–22 at 7: a T
    [InlineData(new[] { 10, 14, 2, 22 }, 10, 14, 6, BendVerdict.Crossing)]
    [InlineData(new[] { 10, 11 }, 10, 11, 12, BendVerdict.Legal)]        // a fold: the legs may overlap each other
    [InlineData(new[] { 0, 4, 24, 6 }, 0, 4, 12, BendVerdict.Legal)]
    [InlineData(new[] { 6, 18, 8, 18 }, 6, 18, 8, BendVerdict.Crossing)]
    public void Legality_of_a_bend(int[] lines, int a, int b, int t, BendVerdict verdict) =>
        Assert.Equal(verdict, Board(new[] { 0, 1 }, lines).Check(0, a, b, t));

    [Fact]
    public void Families_block_only_themselves()
    {
        BoardRules r = Board(new[] { 0, 1 }, new[] { 10, 14 }, new[] { 2, 22 });
        Assert.Equal(BendVerdict.Legal, r.Check(0, 10, 14, 6));
        Assert.Equal(BendVerdict.NoSuchLine, r.Check(1, 10, 14, 6));
    }

    [Fact]
    public void Undo_and_redo_walk_one_familys_history_and_a_new_bend_clears_redo()
    {
        BoardRules r = Board(new[] { 0, 1 }, new[] { 10, 14 }, new[] { 2, 22 });
        Assert.Equal(BendVerdict.Legal, r.Apply(0, 10, 14, 6));
        Assert.Equal(BendVerdict.Legal, r.Apply(1, 2, 22, 13));
        Assert.Equal(BendVerdict.Legal, r.Apply(0, 10, 6, 5));
        Assert.True(r.Undo(0, out Bend b));
        Assert.Equal(new Bend(10, 6, 5), b);
        Assert.True(r.Undo(0, out b));
        Assert.Equal(new Bend(10, 14, 6), b);
        Assert.False(r.Undo(0, out _));
        Assert.True(r.HasLine(0, 14, 10));
        Assert.True(r.HasLine(1, 13, 22)); // the other family keeps its bend
        Assert.True(r.Redo(0, out b));
        Assert.Equal(new Bend(10, 14, 6), b);
        Assert.Equal(1, r.RedoCount(0));
        Assert.Equal(0, r.RedoCount(1));
        Assert.Equal(BendVerdict.Legal, r.Apply(0, 6, 14, 8)); // a new bend: nothing left to redo
        Assert.False(r.Redo(0, out _));
        Assert.Equal(3, r.BendsOnBoard);
    }

    [Fact]
    public void What_the_caller_keeps_with_a_bend_goes_with_it_through_undo_and_redo_and_a_new_bend_drops_what_could_be_redone()
    {
        BoardRules r = Board(new[] { 0, 1 }, new[] { 10, 14 }, new[] { 2, 22 });
        r.Apply(0, 10, 14, 6); r.Annotate(0, "first");
        r.Apply(1, 2, 22, 13); r.Annotate(1, "other family");
        r.Apply(0, 10, 6, 5); r.Annotate(0, "second");
        Assert.Equal(new object?[] { "first", "second" }, new[] { r.Note(0, 0), r.Note(0, 1) });
        r.Undo(0, out _);
        Assert.Null(r.Note(0, 1)); // gone with its bend
        r.Redo(0, out _);
        Assert.Equal("second", r.Note(0, 1)); // back with it
        r.Undo(0, out _);
        r.Apply(0, 10, 6, 11); // nothing to redo now, and the new bend has kept nothing yet
        Assert.Null(r.Note(0, 1));
        r.Undo(0, out _);
        r.Redo(0, out _);
        Assert.Null(r.Note(0, 1));
        Assert.Equal("first", r.Note(0, 0));
        Assert.Equal("other family", r.Note(1, 0));
        r.Clear();
        Assert.Null(r.Note(0, 0));
    }

    [Fact]
    public void A_refused_bend_changes_nothing()
    {
        BoardRules r = Board(new[] { 0, 1 }, new[] { 10, 14, 2, 22 });
        r.Apply(0, 10, 14, 7);
        r.Undo(0, out _);
        Assert.Equal(BendVerdict.Crossing, r.Apply(0, 10, 14, 6));
        Assert.Equal(1, r.RedoCount(0));
        Assert.True(r.HasLine(0, 10, 14));
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, false)]       // never valid: an empty goal
    [InlineData(new[] { 3, 3 }, false)]       // a goal entry that names no segment
    [InlineData(new[] { 10, 14 }, true)]
    public void A_goal_that_draws_nothing_is_never_won(int[] goal, bool wins)
    {
        BoardRules r = Board(goal.SequenceEqual(new[] { 0, 1 }) ? Array.Empty<int>() : goal, new[] { 10, 14 });
        Assert.Equal(wins, r.IsWon);
    }

    [Fact]
    public void Bends_undo_redo_and_the_win_test_allocate_nothing()
    {
        BoardRules r = Board(new[] { 10, 2, 2, 14 }, new[] { 10, 14 }, new[] { 20, 24 });
        void Round()
        {
            r.Apply(0, 10, 14, 2);
            _ = r.IsWon;
            r.Undo(0, out _);
            r.Redo(0, out _);
            r.Undo(0, out _);
            _ = r.Check(1, 20, 24, 22);
        }
        for (int i = 0; i < 100; i++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
