/*
 * Checks the figure library as data and the rules that guard it. The first tests walk Figures.All
 * for faults, unreadable angles, duplicates and figures with no shorter start, so a new figure is
 * covered once it is in the library. The theories then feed small made-up figures to
 * Figures.Problems and Figures.NarrowestAngle to pin what those two report. In their texts a point
 * is x,y with both from 0 to 4, and a bar starts the next path.
 */
using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

/// <summary>The figure library the content command draws its named goals from.</summary>
public class FigureLibraryTests
{
    [Fact]
    public void Every_figure_is_a_valid_goal_that_reads_on_the_card()
    {
        // Problems are gathered over the whole library before the assert, so one run names every
        // faulty figure.
        var problems = new List<string>();
        foreach (Figure f in Figures.All)
        {
            problems.AddRange(Figures.Problems(f).Select(p => $"{f.Name}: {p}"));
            double angle = Figures.NarrowestAngle(f.Goal);
            // The flag is checked both ways: a narrow figure must carry it, and a figure that
            // carries it must be narrow. An edit that widens the angle therefore has to clear the
            // flag too.
            if (angle < Figures.ReadableDegrees && !f.NeedsNarrowAngle) problems.Add($"{f.Name}: two strokes leave one point {angle:0.#} degrees apart");
            if (angle >= Figures.ReadableDegrees && f.NeedsNarrowAngle) problems.Add($"{f.Name}: marked as needing a narrow angle, but its narrowest is {angle:0.#} degrees");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_library_is_large_enough_and_holds_no_figure_twice()
    {
        Assert.True(Figures.OneFamily.Count() >= 170, $"{Figures.OneFamily.Count()} one-family figures");
        Assert.True(Figures.TwoFamily.Count() >= 80, $"{Figures.TwoFamily.Count()} two-family figures");
        Assert.All(Figures.All, f => Assert.InRange(f.Families, 1, 2));
        Assert.Empty(Figures.All.GroupBy(f => f.Name).Where(g => g.Count() > 1).Select(g => g.Key));
        // turned or mirrored, a figure is the same goal: one name per goal over the whole library
        var twice = Figures.All.GroupBy(f => Symmetry.GoalKey(new LevelModule { goal_line = f.Goal }))
            .Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(f => f.Name)));
        Assert.Empty(twice);
        // easy figures for the first levels and busy ones for the last
        Assert.True(Figures.OneFamily.Count(f => f.Corners <= 6) >= 30);
        Assert.True(Figures.OneFamily.Count(f => f.Corners >= 9) >= 20);
    }

    [Fact]
    public void Every_path_has_a_corner_to_take_out_so_a_start_differs_from_the_goal()
    {
        // a two-point line, a triangle outline and a triangle loop are their own smallest start
        var stuck = Figures.All.Where(f => Enumerable.Range(0, f.Families).All(p => f.Paths[p].Length <= f.SmallestStart(p))).Select(f => f.Name);
        Assert.Empty(stuck);
        Figure clock = Figures.All.Single(f => f.Name == "clock");
        Assert.Equal((4, 2), (clock.SmallestStart(0), clock.SmallestStart(1)));
        Assert.Equal(3, Figures.All.Single(f => f.Name == "house").SmallestStart(0));
    }

    [Theory]
    [InlineData("0,0 4,4 4,0 0,4", false, "line 4,0 0,4 crosses another of its family")]
    [InlineData("0,0 4,0 2,0", false, "line 4,0 2,0 crosses another of its family")]
    [InlineData("0,0 2,0 4,0 4,4", false, "runs straight on at 2,0")]
    [InlineData("0,0 2,0 4,0 0,4", true, "runs straight on at 2,0")]
    [InlineData("1,1 1,1 3,3", false, "a point twice in a row at 1,1")]
    [InlineData("0,0 5,0 4,4", false, "a point off the grid")]
    [InlineData("0,0 4,0 | 3,0 1,0 1,4", false, "two lines share a grid step")]
    [InlineData("2,2", false, "a path of fewer than 2 points")]
    public void A_faulty_figure_is_named_with_its_fault(string points, bool closed, string problem)
    {
        var f = new Figure("test", FigureCategory.Shape, points.Split('|').Select(p => Figures.Points(p.Trim())).ToArray(), closed, false);
        // Looks for one entry with exactly this text; other problems reported for the same figure
        // do not fail the case.
        Assert.Contains(problem, Figures.Problems(f));
    }

    [Theory]
    [InlineData("0,0 4,0 | 0,0 4,4", false, 45)]
    [InlineData("0,0 4,1 | 0,0 3,1", false, 4.4)]   // directions (4,1) and (3,1)
    [InlineData("0,0 4,0 4,1", false, 90)]
    [InlineData("0,2 4,2 | 2,0 2,2", false, 90)]   // a T: the crossbar leaves its middle both ways
    [InlineData("0,0 4,0", false, 180)]
    [InlineData("0,0 4,4 | 0,0 2,1", false, 18.4)]  // (1,1) and (2,1)
    [InlineData("0,4 2,0 4,4", true, 53.1)]
    public void The_narrowest_angle_is_between_strokes_that_leave_one_point(string points, bool closed, double degrees)
    {
        // All paths go into one list of strokes, so angles between different paths count too. A
        // lone line has no second stroke to compare and gives 180.
        var goal = points.Split('|').SelectMany(p => Figures.Edges(Figures.Points(p.Trim()), closed)).ToList();
        // Compared to one decimal. Directions (1,1) and (2,1) lie at 45 and 26.6 degrees, which
        // gives 18.4; the closed triangle is narrowest at its tip 2,0 with 53.1.
        Assert.Equal(degrees, Figures.NarrowestAngle(goal), 1);
    }
}
