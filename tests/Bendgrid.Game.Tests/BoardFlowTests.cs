using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>Interrupting a level at any moment of its flow, and what a frozen or parked board refuses.</summary>
public class BoardFlowTests
{
    static readonly (int, int)[] StartingSquare = { (6, 8), (6, 16), (8, 18), (16, 18) };

    /// <summary>Back to the menu and into the same level, as the screens do it (the fade into play included).</summary>
    static void LeaveAndReenter(HeadlessHost host)
    {
        GameManager.gameState = GameState.Menu;
        host.Step(5);
        GameManager.gameState = GameState.Playing;
        host.StepSeconds(GameFlow.PlayFadeSeconds);
    }

    static void AssertLiveBoardWith((int, int)[] lines, HeadlessHost host)
    {
        GameControl gc = GameControl.instance!;
        Assert.Equal(lines, BoardPlayTests.Lines());
        Assert.True(GameManager.canMove);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.False(gc.blackLayer!.activeSelf);
        Assert.Equal(new Vector3(0, 0.2f, 0), gc.card!.transform.localPosition);
        Assert.All(gc.listPointCell, c => Assert.False(c.mask.enabled));
        BoardPlayTests.Bend(host, lines[0].Item1, lines[0].Item2, GameFixture.Cell(2)); // and it still takes a bend
        Assert.Equal(lines.Length + 1, gc.listLine.Count);
    }

    public static TheoryData<string, float> Interruptions => new()
    {
        { "restart", 0f }, { "restart", 0.5f }, { "restart", 1.0f }, { "restart", 1.5f }, { "restart", 2.5f },
        { "leave", 0f }, { "leave", 0.5f }, { "leave", 1.0f }, { "leave", 1.5f }, { "leave", 2.5f },
    };

    [Theory, MemberData(nameof(Interruptions))]
    public void Restart_or_leave_mid_flow_ends_on_the_starting_lines(string action, float at)
    {
        var (host, _) = GameFixture.Start(mode: GameMode.Normal, level: 2);
        host.StepSeconds(at);
        if (action == "restart") GameControl.instance!.RestartLevel();
        else LeaveAndReenter(host);
        host.StepSeconds(3.5f);
        AssertLiveBoardWith(StartingSquare, host);
    }

    /// <summary>A level won by one bend of 10–14 through 12.</summary>
    static HeadlessHost OneBendFromWinning()
    {
        var res = new MemoryResources().Add("LevelData/NormalMode/Level_02",
            "{\"goal_line\": [[10, 12], [12, 14], [0, 1]], \"init_line\": [[10, 14], [0, 1]], \"tips\": [[10, 14, 12]]}");
        var (host, _) = GameFixture.Start(resources: res, mode: GameMode.Normal, level: 2);
        host.StepSeconds(3.2f);
        return host;
    }

    [Fact]
    public void Leaving_in_the_win_wait_leaves_no_freeze_and_no_dim_layer()
    {
        HeadlessHost host = OneBendFromWinning();
        BoardPlayTests.Bend(host, 10, 14, GameFixture.Cell(12));
        host.StepSeconds(1f);
        Assert.False(GameManager.canMove);
        LeaveAndReenter(host);
        host.StepSeconds(3.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState); // the killed win never reports
        GameControl gc = GameControl.instance!;
        Assert.Equal(new[] { (0, 1), (10, 14) }, BoardPlayTests.Lines());
        Assert.True(GameManager.canMove);
        Assert.False(gc.blackLayer!.activeSelf);
    }

    public static TheoryData<string, string> FrozenPresses => new()
    {
        // board state, button: nothing on the board changes
        { "win wait", "undo" }, { "win wait", "restart" },
        { "won", "undo" }, { "won", "restart" },
    };

    [Theory, MemberData(nameof(FrozenPresses))]
    public void A_frozen_or_won_board_refuses_undo_and_restart(string when, string button)
    {
        HeadlessHost host = OneBendFromWinning();
        BoardPlayTests.Bend(host, 10, 14, GameFixture.Cell(12));
        host.StepSeconds(when == "won" ? 2.2f : 0.5f);
        GameControl gc = GameControl.instance!;
        if (button == "undo") gc.Undo(); else gc.RestartLevel();
        host.StepSeconds(2.5f);
        Assert.Equal(new[] { (0, 1), (10, 12), (12, 14) }, BoardPlayTests.Lines());
        Assert.Equal(GameState.Win, GameManager.gameState);
        Assert.True(gc.blackLayer!.activeSelf);
        Assert.Single(gc.listUndoModuleInitLine1);
    }

    [Fact]
    public void The_parked_bottom_bar_is_wholly_below_the_view_and_a_press_there_does_nothing()
    {
        var (host, log) = GameFixture.Start();
        GameControl gc = GameControl.instance!;
        RectTransform bar = gc.bottomRect!;
        Assert.True(bar.anchoredPosition.Y + bar.sizeDelta.Y / 2 < -Canvas.ReferenceHeight / 2, "the bar's top edge is under the view");
        host.ClickCanvas(new Vector2(540, 1915));
        host.ClickCanvas(new Vector2(540, 1990)); // off the view: the bar's restart button is there
        host.Step(5);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Empty(gc.listLine);
        Assert.DoesNotContain(log, l => l.Contains("RestartLevel"));
    }

    [Fact]
    public void Double_clicking_a_button_does_not_switch_the_family()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Double, 2);
        GameControl gc = GameControl.instance!;
        host.DoubleClick(host.CanvasToScreen(new Vector2(280, 1752))); // Undo in the bottom bar
        Assert.Equal(LineType.init_line_1, gc.mainLineType);
        host.StepSeconds(0.5f);
        host.DoubleClickWorld(new Vector3(0, -7.5f, 0)); // the same gesture on the board switches
        Assert.Equal(LineType.init_line_2, gc.mainLineType);
    }

    public static TheoryData<bool, float, bool> Aims => new()
    {
        // touch input, how far below the target the pointer lets go, bends
        { false, 0f, true },
        { false, 1f, false },
        { true, 1f, true },
        { true, 0f, false },
    };

    [Theory, MemberData(nameof(Aims))]
    public void A_mouse_drags_the_point_itself_and_a_finger_drags_it_from_below(bool touch, float below, bool bends)
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2);
        host.World.Pointer.isTouch = touch;
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2) - new Vector3(0, below, 0));
        Assert.Equal(bends ? 5 : 4, GameControl.instance!.listLine.Count);
    }

    public static TheoryData<int, int> Flicks => new()
    {
        // target cell, lines after a move and release in one frame
        { 2, 5 },  // a clean bend
        { 22, 4 }, // the legs would cross the bottom line: springs back
    };

    [Theory, MemberData(nameof(Flicks))]
    public void A_flick_is_judged_where_it_ends(int target, int linesAfter)
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2);
        host.PressWorld((GameFixture.Cell(6) + GameFixture.Cell(8)) / 2);
        host.Step();
        host.MoveWorld(GameFixture.Cell(target));
        host.ReleaseWorld(GameFixture.Cell(target));
        host.Step();
        Assert.Equal(linesAfter, GameControl.instance!.listLine.Count);
    }
}

/// <summary>The win test on the real board: starting lines laid against a goal, then the test run.</summary>
public class BoardWinTests
{
    public static TheoryData<string, string, bool> Cases => new()
    {
        // goal lines, the board's lines, wins
        { "[[6,8],[8,18]]", "[[18,8],[8,6]]", true },                   // reversed, any order
        { "[[6,8]]", "[[6,7],[7,8]]", true },                           // two pieces draw one goal line
        { "[[6,7],[7,8]]", "[[6,8]]", true },
        { "[[0,1]]", "[[0,2]]", false },                                // reaching beyond the figure
        { "[[0,2]]", "[[1,3]]", false },                                // overlapping, shifted
        { "[[6,8]]", "[[6,8],[12,13]]", false },                        // an extra line
        { "[[6,8],[12,13]]", "[[6,8]]", false },                        // a goal line missing
        { "[[0,14]]", "[[0,7],[7,14]]", true },                         // steep diagonals join up
        { "[[0,24]]", "[[0,12],[12,18]]", false },                      // a diagonal that stops short
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_board_wins_exactly_when_it_draws_the_goal(string goal, string board, bool wins)
    {
        var res = new MemoryResources().Add("LevelData/NormalMode/Level_02",
            $"{{\"goal_line\": {goal}, \"init_line\": {board}, \"tips\": []}}");
        var (host, _) = GameFixture.Start(resources: res, mode: GameMode.Normal, level: 2);
        host.StepSeconds(3.2f);
        GameControl.instance!.CheckWin2();
        host.StepSeconds(2.2f);
        Assert.Equal(wins, GameManager.gameState == GameState.Win);
    }
}
