using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The rules as a player meets them on the board, through pointer input.</summary>
public class BoardRulesPlayTests
{
    static HeadlessHost Custom(string initLines)
    {
        var res = new MemoryResources().Add("LevelData/NormalMode/Level_02", $"{{\"goal_line\": [[0, 1]], \"init_line\": {initLines}, \"tips\": []}}");
        var (host, _) = GameFixture.Start(resources: res, mode: GameMode.Normal, level: 2);
        host.StepSeconds(3.2f);
        return host;
    }

    /// <summary>Presses line a–b a third of the way along (clear of other lines' ends), drags onto t, releases.</summary>
    static void Bend(HeadlessHost host, int a, int b, int t)
    {
        Vector3 grab = Vector3.Lerp(GameFixture.Cell(a), GameFixture.Cell(b), 0.35f), target = GameFixture.Cell(t);
        host.PressWorld(grab);
        host.Step();
        for (int i = 1; i <= 8; i++) { host.MoveWorld(Vector3.Lerp(grab, target, i / 8f)); host.Step(); }
        host.ReleaseWorld(target);
        host.Step();
    }

    static bool Has(int a, int b) =>
        GameControl.instance!.listLine.Any(l => (l.pc1.id == a && l.pc2.id == b) || (l.pc1.id == b && l.pc2.id == a));

    // Collinear partial overlaps on diagonals do not cross, whichever way either line was drawn;
    // single-precision positions answered "crossing" for one direction of each of these.
    [Theory]
    [InlineData("[[0, 4], [24, 6]]", 0, 4, 12, true)]   // leg 0→12 against line 24→6
    [InlineData("[[0, 4], [6, 24]]", 0, 4, 12, true)]   // the same, line drawn the other way
    [InlineData("[[4, 0], [8, 20]]", 4, 0, 12, true)]   // leg 4→12 along the other diagonal
    [InlineData("[[4, 0], [20, 8]]", 4, 0, 12, true)]
    [InlineData("[[1, 3], [19, 7]]", 1, 3, 13, true)]   // leg 1→13 against 19→7, off the main diagonal
    [InlineData("[[17, 15], [23, 11]]", 17, 15, 5, true)] // leg 17→5 against 23→11
    [InlineData("[[0, 4], [24, 0]]", 0, 4, 12, false)]  // leg 0→12 lies within 24→0: refused
    [InlineData("[[0, 4], [0, 24]]", 0, 4, 12, false)]
    [InlineData("[[6, 18], [8, 18]]", 6, 18, 8, false)] // leg 18→8 is the line 8–18
    [InlineData("[[0, 4], [2, 22]]", 0, 4, 10, false)]  // leg 4→10 crosses 2–22 at 7
    public void A_bend_is_refused_only_when_a_leg_crosses_a_line_of_its_family(string lines, int a, int b, int t, bool bends)
    {
        HeadlessHost host = Custom(lines);
        Bend(host, a, b, t);
        Assert.Equal(bends, Has(a, t) && Has(b, t));
        Assert.Equal(bends, !Has(a, b));
    }

    // A fold (the target on the line's extension) leaves the short leg inside the long one. Pressing the
    // short leg's middle finds both equally near; the line made last (the leg from the line's second end)
    // takes it. Rounding used to hand the press to the long line on some of these.
    [Theory]
    [InlineData(10, 11, 12)] // 11–12 inside 10–12
    [InlineData(15, 16, 18)] // 16–18 inside 15–18
    [InlineData(24, 18, 12)]
    [InlineData(20, 16, 12)]
    [InlineData(14, 17, 20)]
    [InlineData(9, 8, 7)]
    [InlineData(15, 10, 0)]
    public void A_press_on_a_folds_short_leg_grabs_the_leg_made_last(int a, int b, int t)
    {
        HeadlessHost host = Custom($"[[{a}, {b}]]");
        Bend(host, a, b, t);
        Assert.True(Has(a, t) && Has(b, t));
        host.StepSeconds(1.2f);
        Vector3 mid = (GameFixture.Cell(b) + GameFixture.Cell(t)) / 2;
        host.PressWorld(mid);
        host.Step();
        Line? grabbed = GameControl.instance!.selectedLine;
        Assert.NotNull(grabbed);
        Assert.Equal((b, t), (grabbed.pc1.id, grabbed.pc2.id));
    }

    [Fact]
    public void Redo_makes_again_what_undo_took_back_until_a_new_bend()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2);
        GameControl gc = GameControl.instance!;
        var start = BoardPlayTests.Lines();
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        host.StepSeconds(0.3f);
        var bent = BoardPlayTests.Lines();
        gc.Undo(); host.Step();
        Assert.Equal(start, BoardPlayTests.Lines());
        Assert.True(gc.CanRedo);
        gc.Redo(); host.StepSeconds(0.3f);
        Assert.Equal(bent, BoardPlayTests.Lines());
        Assert.True(gc.listPointCell[2].isEnablePoint);
        Assert.Single(gc.listUndoModuleInitLine1);
        gc.Redo(); host.Step(); // nothing left to redo
        Assert.Equal(bent, BoardPlayTests.Lines());
        gc.Undo(); host.StepSeconds(1.2f);
        Assert.False(gc.listPointCell[2].isEnablePoint);
        BoardPlayTests.Bend(host, 8, 18, GameFixture.Cell(14)); // a new bend
        host.StepSeconds(0.3f);
        Assert.False(gc.CanRedo);
        gc.Redo(); host.Step();
        Assert.Equal(new[] { (6, 8), (6, 16), (8, 14), (14, 18), (16, 18) }, BoardPlayTests.Lines());
    }

    [Fact]
    public void Redo_follows_the_edited_family_in_double()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Double, 2);
        GameControl gc = GameControl.instance!;
        BoardPlayTests.Bend(host, 10, 14, GameFixture.Cell(8));
        host.StepSeconds(0.3f);
        gc.Undo(); host.StepSeconds(1.2f);
        host.DoubleClickWorld(new Vector3(0, -7.5f, 0));
        Assert.False(gc.CanRedo); // the second family has nothing to redo
        gc.Redo(); host.Step();
        Assert.False(Has(10, 8));
        host.StepSeconds(0.6f); // apart from the last double click, or the platform counts a third tap
        host.DoubleClickWorld(new Vector3(0, -7.5f, 0));
        Assert.Equal(LineType.init_line_1, gc.mainLineType);
        gc.Redo(); host.Step();
        Assert.True(Has(10, 8) && Has(14, 8));
    }
}
