using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class GeometryTests
{
    public static TheoryData<double, double, int, int, bool, double, double> FreeEnds => new()
    {
        // a leg from point 10 (column 0, row 2) to a middle between points, against lines of the grid: the end, the line, crosses, where
        { 2.5, 2, 1, 21, true, 1, 2 },          // a plain crossing
        { 2.5, 2, 1, 11, false, 0, 0 },         // a T: the line ends on the leg
        { 2.5, 2, 10, 0, false, 0, 0 },         // a shared end
        { 2.5, 2, 11, 12, true, 1.5, 2 },       // the line inside the leg: its midpoint
        { 2.5, 2, 10, 14, true, 1.25, 2 },      // the leg inside the line: the leg's midpoint
        { 2.5, 2, 12, 14, false, 0, 0 },        // a partial overlap
        { 2.5, 2, 5, 8, false, 0, 0 },          // parallel
        { 2.5, 2.5, 12, 16, true, 5 / 3.0, 7 / 3.0 }, // between points on both
        { 0.4, 2.4, 15, 11, false, 0, 0 },      // short of the line
    };

    [Theory, MemberData(nameof(FreeEnds))]
    public void A_leg_to_a_middle_between_points_crosses_by_the_rule_on_ids(double endCol, double endRow, int q1, int q2, bool crosses, double col, double row)
    {
        Assert.Equal(crosses, Grid.CrossesAt(10, endCol, endRow, q1, q2, out double c, out double r));
        Assert.Equal(col, c, 9);
        Assert.Equal(row, r, 9);
        Assert.Equal(crosses, Grid.CrossesAt(10, endCol, endRow, q2, q1, out _, out _)); // nor does the line's direction matter
    }

    [Theory]
    [InlineData(0, 1, 0, 2, true)]
    [InlineData(0, 2, 0, 2, false)]
    [InlineData(1, 3, 0, 2, false)]
    public void Part_of_on_grid_ids(int a1, int a2, int b1, int b2, bool expected) => Assert.Equal(expected, Grid.IsPartOf(a1, a2, b1, b2));
}

public class WinTests
{
    static List<List<int>> Pairs((int a, int b)[] lines) => lines.Select(l => new List<int> { l.a, l.b }).ToList();

    /// <summary>
    /// The goal comes first in each row and the board second. What counts is the figure drawn, not
    /// how it is cut into lines: 6–7 with 7–8 equals 6–8, while any stretch too many or too few
    /// loses.
    /// </summary>
    public static TheoryData<(int, int)[], (int, int)[], bool> Cases => new()
    {
        { new[] { (6, 8), (8, 18) }, new[] { (18, 8), (8, 6) }, true },           // reversed, any order
        { new[] { (6, 8) }, new[] { (6, 7), (7, 8) }, true },                     // two pieces cover one goal line
        { new[] { (6, 7), (7, 8) }, new[] { (6, 8) }, true },
        { new[] { (0, 1) }, new[] { (0, 2) }, false },                            // reaching beyond the figure does not win
        { new[] { (0, 2) }, new[] { (1, 3) }, false },                            // partial overlap
        { new[] { (6, 8) }, new[] { (6, 8), (12, 13) }, false },                  // an extra line
        { new[] { (6, 12), (12, 8), (16, 12), (12, 18) }, new[] { (6, 12), (8, 12), (16, 12), (18, 12) }, true }, // two families together
        { new[] { (0, 14) }, new[] { (0, 7), (7, 14) }, true },                   // steep diagonals join up too
    };

    [Theory, MemberData(nameof(Cases))]
    public void Board_wins_when_it_draws_the_goal_figure((int, int)[] goal, (int, int)[] board, bool wins)
    {
        var rules = new BoardRules();
        // The whole board goes in as the first family; null means there is no second one.
        rules.Load(Pairs(goal), Pairs(board), null);
        Assert.Equal(wins, rules.IsWon);
    }
}

public class BoardPlayTests
{
    /// <summary>Drags the middle of a–b with the mouse onto target, and releases. A target on the middle is
    /// reached from halfway to a: a press let go where it began is a click, not a bend.</summary>
    internal static void Bend(HeadlessHost host, int a, int b, Vector3 target, int frames = 8)
    {
        Vector3 mid = (GameFixture.Cell(a) + GameFixture.Cell(b)) / 2;
        if (Vector3.Distance(mid, target) <= GameControl.SnapRadius) mid = Vector3.Lerp(mid, GameFixture.Cell(a), 0.5f);
        Vector3 finger = target;
        host.PressWorld(mid);
        host.Step();
        for (int i = 1; i <= frames; i++) { host.MoveWorld(Vector3.Lerp(mid, finger, i / (float)frames)); host.Step(); }
        host.ReleaseWorld(finger);
        host.Step();
    }

    public static TheoryData<double, double, double[]> Markers => new()
    {
        // where the middle of 6–8 is dragged (grid column, row), the places (column, row pairs) where the marker may sit, one per leg
        { 2, 3.6, new[] { 1 + 10 / 13.0, 3, 3 - 10 / 13.0, 3 } }, // between points, below the square: the legs cross 16–18
        { 3, 4, new[] { 3.0, 2 } },                                // on point 23: the leg from 8 runs over 8–18, marked at its middle
        { 2, 2.4, Array.Empty<double>() },                         // inside the square: nothing crossed
    };

    [Theory, MemberData(nameof(Markers))]
    public void The_cross_marker_sits_where_a_leg_crosses_a_line_on_a_point_or_between_points(double col, double row, double[] places)
    {
        HeadlessHost host = Level(GameMode.Normal, 2); // the square 6-8-18-16
        GameControl gc = GameControl.instance!;
        Vector3 mid = (GameFixture.Cell(6) + GameFixture.Cell(8)) / 2, to = gc.GridToWorld(col, row);
        host.PressWorld(mid);
        host.Step();
        for (int i = 1; i <= 6; i++) { host.MoveWorld(Vector3.Lerp(mid, to, i / 6f)); host.Step(); }
        Vector3 marker = gc.crossSprite!.transform.position;
        if (places.Length == 0) Assert.Equal(Line.NoCross, marker);
        else
        {
            gc.WorldToGrid(marker, out double c, out double r);
            Assert.Contains(Enumerable.Range(0, places.Length / 2), i => Math.Abs(places[2 * i] - c) < 1e-4 && Math.Abs(places[2 * i + 1] - r) < 1e-4);
        }
        host.ReleaseWorld(to);
        host.Step();
        Assert.Equal(Line.NoCross, gc.crossSprite.transform.position);
    }

    internal static HeadlessHost Level(GameMode mode, int level)
    {
        var (host, _) = GameFixture.Start(mode: mode, level: level);
        host.StepSeconds(3.2f); // card in, lines grown, buttons on
        return host;
    }

    /// <summary>
    /// Puts the smaller id first and sorts the pairs, so comparisons ignore the direction a line
    /// was drawn and its place in the list: 8→6 and 6→8 both read (6, 8). Duplicates are kept and
    /// would show.
    /// </summary>
    internal static List<(int, int)> Lines() => GameControl.instance!.listLine.Select(l => (Math.Min(l.pc1.id, l.pc2.id), Math.Max(l.pc1.id, l.pc2.id))).Order().ToList();

    [Fact]
    public void Bending_a_line_through_a_point_makes_two_lines_and_an_undo_record()
    {
        // This level starts as the square 6–8–18–16. The bend replaces its top side by the legs
        // 6–2 and 8–2, so four lines become five.
        HeadlessHost host = Level(GameMode.Normal, 2);
        Bend(host, 6, 8, GameFixture.Cell(2));
        Assert.Equal(new[] { (2, 6), (2, 8), (8, 18), (6, 16), (16, 18) }.Order(), Lines());
        UndoModule r = Assert.Single(GameControl.instance!.listUndoModuleInitLine1);
        // No line ended on cell 2 before the bend, so undoing it has to clear that cell's dot as
        // well.
        Assert.True(r.clearDot);
        Assert.Equal(2, r.pcNew!.id);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.52f, false)]
    public void Snap_radius_is_half_a_unit(float offset, bool bends)
    {
        HeadlessHost host = Level(GameMode.Normal, 2);
        // The factor keeps the first case just inside the limit, at 0.4995, where rounding cannot
        // tip it over; 0.52 becomes about 0.519 and stays outside.
        Bend(host, 6, 8, GameFixture.Cell(2) + new Vector3(offset * 0.999f, 0, 0));
        Assert.Equal(bends ? 5 : 4, GameControl.instance!.listLine.Count);
    }

    [Fact]
    public void Release_on_an_own_end_cell_or_across_a_line_springs_back()
    {
        HeadlessHost host = Level(GameMode.Normal, 2);
        Bend(host, 6, 8, GameFixture.Cell(8));
        // Gives the refused line time to spring back before the same line is pressed again.
        host.StepSeconds(1.2f);
        Assert.Equal(4, GameControl.instance!.listLine.Count);
        Bend(host, 6, 8, GameFixture.Cell(22)); // the legs cross the bottom line
        Assert.Equal(4, GameControl.instance!.listLine.Count);
        Assert.Empty(GameControl.instance.listUndoModuleInitLine1);
    }

    static HeadlessHost Custom(string level)
    {
        // The JSON is stored under the path of Normal level 2, which is the level started next, so
        // the two must stay in step.
        var res = new MemoryResources().Add("LevelData/NormalMode/Level_02", level);
        var (host, _) = GameFixture.Start(resources: res, mode: GameMode.Normal, level: 2);
        host.StepSeconds(3.2f);
        return host;
    }

    [Fact]
    public void Bending_through_a_point_on_the_line_splits_it()
    {
        HeadlessHost host = Custom("{\"goal_line\": [[10, 12], [12, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 12]]}");
        // Cell 12 is the middle of 10–14, so the press and the target are the same spot and the
        // split needs no real drag.
        Bend(host, 10, 14, GameFixture.Cell(12));
        Assert.Equal(new[] { (10, 12), (12, 14) }, Lines());
    }

    [Fact]
    public void Bend_onto_a_cell_in_use_keeps_its_dot_in_the_undo_record()
    {
        HeadlessHost host = Custom("{\"goal_line\": [[0, 4], [20, 4], [24, 4]], \"init_line\": [[0, 4], [20, 24]], \"tips\": [[20, 24, 4]]}");
        Bend(host, 20, 24, GameFixture.Cell(4));
        UndoModule r = Assert.Single(GameControl.instance!.listUndoModuleInitLine1);
        // Cell 4 is already an end of 0–4, so the dot belongs to that line too and must outlive
        // the undo.
        Assert.False(r.clearDot);
        GameControl.instance.Undo();
        host.StepSeconds(1.2f);
        Assert.True(GameControl.instance.listPointCell[4].isEnablePoint);
    }

    /// <summary>
    /// Captures what each cell shows, in list order, as value tuples, so two snapshots compare by
    /// content. It catches a leftover dot or colour that the line list alone would miss.
    /// </summary>
    static List<(bool dot, Color color, bool main)> Cells() =>
        GameControl.instance!.listPointCell.Select(c => (c.point.enabled, c.color, c.isMainType)).ToList();

    [Fact]
    public void Undo_twice_restores_the_start()
    {
        HeadlessHost host = Level(GameMode.Normal, 2);
        var before = Lines();
        var cellsBefore = Cells();
        Bend(host, 6, 8, GameFixture.Cell(2));
        host.StepSeconds(0.3f);
        Bend(host, 8, 18, GameFixture.Cell(14));
        host.StepSeconds(0.3f);
        GameControl gc = GameControl.instance!;
        gc.Undo(); host.Step();
        // The first undo takes back the bend onto 14, this one the bend onto 2. The wait lets the
        // cells settle before their look is compared.
        gc.Undo(); host.StepSeconds(1.2f);
        Assert.Equal(before, Lines());
        Assert.Equal(cellsBefore, Cells());
        Assert.False(gc.listPointCell[2].isEnablePoint);
        Assert.False(gc.listPointCell[14].isEnablePoint);
        // Cell 8 was an end of both bent lines, yet it belongs to the starting square and has to
        // keep its dot.
        Assert.True(gc.listPointCell[8].isEnablePoint);
        Assert.Empty(gc.listUndoModuleInitLine1);
    }

    [Fact]
    public void Double_tap_switches_families_only_in_double_mode_and_undo_follows_it()
    {
        HeadlessHost host = Level(GameMode.Double, 2);
        GameControl gc = GameControl.instance!;
        Bend(host, 10, 14, GameFixture.Cell(8));
        host.StepSeconds(0.3f);
        host.DoubleClickWorld(new Vector3(0, -7.5f, 0));
        Assert.Equal(LineType.init_line_2, gc.mainLineType);
        Assert.Same(gc.listUndoModuleInitLine2, gc.listUndoModuleMain);
        // The second family has no bends, so this undo finds nothing to take back and must not
        // reach into the first family's list.
        gc.Undo();
        host.Step();
        Assert.Single(gc.listUndoModuleInitLine1); // the other family's record stays

        HeadlessHost normal = Level(GameMode.Normal, 2);
        // The state is read through GameControl.instance from here on, since gc was taken from the
        // first game.
        normal.DoubleClickWorld(new Vector3(0, -7.5f, 0));
        Assert.Equal(LineType.init_line_1, GameControl.instance!.mainLineType);
    }

    public static TheoryData<GameMode, int> ShippedLevels
    {
        get
        {
            // The cases come from the level folders themselves, so a level added there is tested
            // without touching this code. Files whose name yields no level number are skipped.
            var data = new TheoryData<GameMode, int>();
            foreach (GameMode mode in Enum.GetValues<GameMode>())
                foreach (TextResource f in GameFixture.Shipped.LoadAll(LoadDataControl.FolderOf(mode)))
                    if (LoadDataControl.TryLevelNumber(f.name, out int n, out _)) data.Add(mode, n);
            return data;
        }
    }

    /// <summary>
    /// Null from Solve stands for success; any other result fails the test and appears in its
    /// message.
    /// </summary>
    [Theory, MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_is_solved_by_its_tips(GameMode mode, int level) =>
        Assert.Null(Levels.LevelReplay.Solve(GameFixture.Shipped, mode, level));
}
