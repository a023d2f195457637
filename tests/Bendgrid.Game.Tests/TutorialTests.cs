/*
 * Plays the tutorials of level 1 in Normal and Double mode through simulated pointer input, then
 * interrupts, restarts and bypasses them. TutorialLevel starts a level and waits until the
 * tutorial is running, BoardPlayTests.Bend drags a line's middle to a cell, and AssertStep or
 * AssertFinished checks the result. In Normal mode step 0 gives way after two seconds, while later
 * steps wait for the right move. One TutorialControl serves successive levels in a run, so several
 * tests look for a step, timer or mask shape left over from an earlier tutorial.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>Both tutorials played through pointer input, and every way a tutorial can be cut short.</summary>
public class TutorialTests
{
    static readonly Vector3 Parked = new(100, 100, 0);
    /// <summary>
    /// The lowest row of cells lies at y = -5.1, so a double click at -7.5 is below the board and
    /// touches no line.
    /// </summary>
    static readonly Vector3 DoubleTapSpot = new(0, -7.5f, 0);

    static TutorialControl Tut => GameConfig.instance!.tutorialControl!;
    static GameControl Gc => GameControl.instance!;

    /// <summary>Level 1 of a mode, just after its card slid in and the tutorial began.</summary>
    static HeadlessHost TutorialLevel(GameMode mode, IResources? res = null)
    {
        var (host, _) = GameFixture.Start(resources: res, mode: mode, level: 1);
        host.StepSeconds(1.1f);
        return host;
    }

    /// <summary>
    /// A null handFrom means the step shows no hand: its tween must be stopped and the hand parked
    /// far off at (100, 100). The bottom controls stay hidden during each step.
    /// </summary>
    static void AssertStep(int step, string text, Vector3 maskAt, Vector3? handFrom)
    {
        Assert.True(Tut.haveTutorial);
        Assert.Equal(step, Tut.tutorialStep);
        Assert.Equal(text, Tut.notice!.text);
        AssertNear(maskAt, Tut.mask!.transform.position);
        Assert.False(Gc.bottomObj!.activeSelf);
        Assert.Equal(handFrom != null, World.Current.Tweens.IsRunning(TutorialControl.HandTweenId));
        if (handFrom is { } from) AssertNear(from, Tut.tutorialHandStartPos);
        else Assert.Equal(Parked, Tut.tutorialHand!.position);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Ending has to undo all of this together: a leftover hand tween or hidden bottom controls
    /// would carry over into normal play.
    /// </summary>
    static void AssertFinished()
    {
        Assert.False(Tut.haveTutorial);
        Assert.False(Tut.gameObject.activeSelf);
        Assert.True(Gc.bottomObj!.activeSelf);
        Assert.False(World.Current.Tweens.IsRunning(TutorialControl.HandTweenId));
    }

    // cell positions written out: the play card's centre is (0, -1.9), its pitch 1.6
    static Vector3 At(float x, float y) => new(x, y, 0);

    [Fact]
    public void Normal_level_one_is_played_through_its_tutorial()
    {
        HeadlessHost host = TutorialLevel(GameMode.Normal);
        AssertStep(0, "Bend the lines on the big card until they draw the small figure.", At(0, -1.9f), null);
        host.StepSeconds(1.5f);
        Assert.Equal(0, Tut.tutorialStep);
        host.StepSeconds(0.6f); // two seconds after the step came
        // Cells are numbered by rows of five from the top left, with x = (column - 2) * 1.6 and y
        // = -1.9 + (2 - row) * 1.6. Cell 2 is row 0, column 2, so the mask sits at (0, 1.3); the
        // hand starts at the middle of 6-8, which is (0, -0.3).
        AssertStep(1, "Drag the middle of the top line up onto the glowing point.", At(0, 1.3f), At(0, -0.3f));

        // refused: another line, the step's line onto another point, undo, hint and restart
        BoardPlayTests.Bend(host, 16, 18, GameFixture.Cell(22));
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(12));
        host.StepSeconds(1.1f);
        Gc.Undo(); Gc.Hint(); Gc.RestartLevel();
        host.StepSeconds(0.5f);
        // The four starting lines and the three hints are intact, so neither the wrong bends nor
        // the three buttons got through while the step was active.
        Assert.Equal(new[] { (6, 8), (6, 16), (8, 18), (16, 18) }, BoardPlayTests.Lines());
        Assert.Equal(3, GameManager.dataSave.hintCount);
        Assert.False(Gc.isHinting);
        AssertStep(1, "Drag the middle of the top line up onto the glowing point.", At(0, 1.3f), At(0, -0.3f));

        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        host.Step();
        AssertStep(2, "Now pull the right line out onto the point beside it.", At(3.2f, -1.9f), At(1.6f, -1.9f));
        BoardPlayTests.Bend(host, 18, 8, GameFixture.Cell(14));
        host.Step();
        AssertStep(3, "Drag the bottom line down onto the point below it.", At(0, -5.1f), At(0, -3.5f));
        BoardPlayTests.Bend(host, 16, 18, GameFixture.Cell(22));
        host.Step();
        AssertStep(4, "Last one: pull the left line out onto the glowing point.", At(-3.2f, -1.9f), At(-1.6f, -1.9f));
        BoardPlayTests.Bend(host, 6, 16, GameFixture.Cell(10));
        host.Step();
        AssertFinished();
        host.StepSeconds(2.2f);
        Assert.Equal(GameState.Win, GameManager.gameState);
    }

    [Fact]
    public void Double_level_one_is_played_through_its_tutorial()
    {
        HeadlessHost host = TutorialLevel(GameMode.Double);
        AssertStep(0, "Drag the middle of this line onto the centre point.", At(0, -1.1f), At(0, -0.3f));
        // In Double mode the mask is flattened to 0.7 of its height and centred between the line
        // and its target: (-0.3 + -1.9) / 2 = -1.1.
        Assert.Equal(new Vector3(1, 0.7f, 1), Tut.mask!.transform.localScale);

        host.DoubleClickWorld(DoubleTapSpot); // switches the family, not the step
        Assert.Equal(LineType.init_line_2, Gc.mainLineType);
        Assert.Equal(0, Tut.tutorialStep);
        host.StepSeconds(0.5f);
        host.DoubleClickWorld(DoubleTapSpot);
        host.StepSeconds(0.5f);

        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(12));
        host.Step();
        AssertStep(1, "Double click anywhere to switch to the other line.", Parked, null);
        BoardPlayTests.Bend(host, 16, 18, GameFixture.Cell(12)); // the other family cannot be grabbed yet
        host.StepSeconds(0.5f);
        Assert.Equal(1, Tut.tutorialStep);

        // At step 1 the switch itself is the awaited move, whereas the same gesture at step 0 left
        // the step unchanged.
        host.DoubleClickWorld(DoubleTapSpot);
        host.Step();
        AssertStep(2, "Now drag the second line onto the centre point too.", At(0, -2.7f), At(0, -3.5f));
        BoardPlayTests.Bend(host, 16, 18, GameFixture.Cell(12));
        host.Step();
        AssertFinished();
        host.StepSeconds(2.2f);
        Assert.Equal(GameState.Win, GameManager.gameState);
    }

    [Fact]
    public void A_bend_that_springs_back_across_a_line_does_not_advance_the_step()
    {
        // level 1 with an extra line 1-7 that the legs of 6-8 bent through 2 would cross
        var res = new MemoryResources().Add("LevelData/NormalMode/Level_01",
            "{\"goal_line\": [[0, 1]], \"init_line\": [[6, 8], [8, 18], [18, 16], [16, 6], [1, 7]], \"tips\": []}");
        HeadlessHost host = TutorialLevel(GameMode.Normal, res);
        host.StepSeconds(2.1f);
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        host.StepSeconds(0.2f);
        Assert.Equal(5, Gc.listLine.Count);
        Assert.Equal(1, Tut.tutorialStep);
    }

    /// <summary>Back to the menu and into a level as the screens do it; the level's card starts in after the 1 s fade.</summary>
    static void LeaveAndEnter(HeadlessHost host, GameMode mode, int level)
    {
        GameManager.gameState = GameState.Menu;
        host.Step(5);
        // Mode and level are set before Playing is written, because that change starts the level
        // they name.
        GameManager.currentGameMode = mode;
        GameManager.currentLevel = level;
        GameManager.gameState = GameState.Playing;
        host.StepSeconds(GameFlow.PlayFadeSeconds);
    }

    [Fact]
    public void A_second_normal_tutorial_in_one_run_starts_afresh()
    {
        HeadlessHost host = TutorialLevel(GameMode.Normal);
        host.StepSeconds(2.1f);
        // These are the four moves of the Normal tutorial in the order of its steps; any other
        // order would be refused.
        foreach (var (a, b, t) in new[] { (6, 8, 2), (18, 8, 14), (16, 18, 22), (6, 16, 10) })
        {
            BoardPlayTests.Bend(host, a, b, GameFixture.Cell(t));
            host.Step();
        }
        AssertFinished();
        host.StepSeconds(2.2f);
        LeaveAndEnter(host, GameMode.Normal, 1);
        // About 1.1 s go to the card's entry and 2 s to the first step, so at 2.6 s step 0 is
        // still showing and the 0.5 s wait below carries it past its end.
        host.StepSeconds(2.6f); // the new tutorial's first step, its lines grown
        Assert.Equal(0, Tut.tutorialStep);
        // The earlier run ended by accepting this very bend. If its last step were still in force,
        // the line would split and the count would rise to five.
        BoardPlayTests.Bend(host, 6, 16, GameFixture.Cell(10)); // the last move of the tutorial before
        Assert.Equal(4, Gc.listLine.Count);
        Assert.Equal(0, Tut.tutorialStep);
        host.StepSeconds(0.5f);
        Assert.Equal(1, Tut.tutorialStep);
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        host.Step();
        Assert.Equal(2, Tut.tutorialStep);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(2.5f)]
    public void Leaving_during_the_tutorial_lets_level_three_play_normally(float at)
    {
        var (host, _) = GameFixture.Start(mode: GameMode.Normal, level: 1);
        host.StepSeconds(at);
        LeaveAndEnter(host, GameMode.Normal, 3);
        host.StepSeconds(3.3f);
        AssertFinished();
        // Cell 4 is not a target of the tutorial, and Undo was refused during it, so the count
        // going from 4 to 5 and back shows that both restrictions are gone.
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(4));
        Assert.Equal(5, Gc.listLine.Count);
        Gc.Undo();
        host.Step();
        Assert.Equal(4, Gc.listLine.Count);
        host.StepSeconds(2f); // past the old tutorial's timed step
        Assert.False(Tut.haveTutorial);
    }

    [Fact]
    public void Switching_the_tutorial_object_off_finishes_the_tutorial()
    {
        HeadlessHost host = TutorialLevel(GameMode.Normal);
        host.StepSeconds(2.1f);
        // Switching the object off must itself run the full ending, since AssertFinished is
        // checked without another frame. The bend below, refused at step 1 in the full
        // playthrough, is then accepted.
        Tut.gameObject.SetActive(false);
        AssertFinished();
        BoardPlayTests.Bend(host, 16, 18, GameFixture.Cell(22));
        Assert.Equal(5, Gc.listLine.Count);
    }

    [Theory]
    [InlineData(GameState.Menu)]
    [InlineData(GameState.SelectLevel)]
    public void No_tutorial_starts_on_a_menu(GameState state)
    {
        var (host, _) = GameFixture.Start();
        host.Step();
        GameManager.gameState = state;
        // Calls the start directly, as a delayed start would after the player has left the level;
        // in a menu state it must do nothing and leave the bottom controls visible.
        Tut.StartTutorial(GameMode.Normal);
        host.Step();
        Assert.False(Tut.haveTutorial);
        Assert.False(Tut.gameObject.activeSelf);
        Assert.True(Gc.bottomObj!.activeSelf);
    }

    [Fact]
    public void A_second_start_cancels_the_first_scripts_timed_step()
    {
        HeadlessHost host = TutorialLevel(GameMode.Normal);
        host.StepSeconds(1f);
        // The restart comes 1 s into the first script. After 1.5 s more the old timer would have
        // fired at 2 s, yet step 0 holds; the new timer fires only 2 s after the restart, within
        // the last 0.6 s wait.
        Tut.StartTutorial(GameMode.Normal);
        host.StepSeconds(1.5f); // past the first start's two seconds
        Assert.Equal(0, Tut.tutorialStep);
        host.StepSeconds(0.6f);
        Assert.Equal(1, Tut.tutorialStep);
    }

    [Fact]
    public void The_normal_highlight_is_round_after_a_double_tutorial()
    {
        HeadlessHost host = TutorialLevel(GameMode.Double);
        LeaveAndEnter(host, GameMode.Normal, 1);
        host.StepSeconds(1.1f);
        Assert.True(Tut.haveTutorial);
        // The Double tutorial left the shared mask at (1, 0.7, 1), so the Normal one has to set
        // the scale back to one itself.
        Assert.Equal(Vector3.One, Tut.mask!.transform.localScale);
    }

    [Theory]
    [InlineData(GameMode.Copy, 1)]
    [InlineData(GameMode.Normal, 2)]
    [InlineData(GameMode.Double, 2)]
    public void Other_levels_start_without_a_tutorial(GameMode mode, int level)
    {
        var (host, _) = GameFixture.Start(mode: mode, level: level);
        // 3.2 s outlasts the card's entry and the first step's two seconds, so a tutorial that
        // began late would show up as well.
        host.StepSeconds(3.2f);
        Assert.False(Tut.haveTutorial);
        Assert.False(Tut.gameObject.activeSelf);
        Assert.True(Gc.bottomObj!.activeSelf);
    }
}
