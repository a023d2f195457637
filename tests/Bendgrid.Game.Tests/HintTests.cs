/*
 * Tests a hint run from the button to its end: what it costs, where the arrow points, which bends
 * move it on and what stops it. A test starts a level, lets the lines lay out, presses the hint
 * button and then bends lines through BoardPlayTests. Afterwards it reads hintStep, isHinting and
 * the arrow from the current GameControl, and the hint count from the save. The small JSON levels
 * put one special case each on the board. Times matter: the arrow's shaft grows for half a second
 * before its head shows.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>Hint runs on the real board, pressed through the hint button and followed by pointer drags.</summary>
public class HintTests
{
    static readonly Vector2 HintButton = new(800, 1752);

    /// <summary>
    /// Read anew at each use, so a test sees the control of the game it has just started.
    /// </summary>
    static GameControl Gc => GameControl.instance!;
    static HintLine Arrow => GameControl.instance!.hintLine!;

    static void PressHint(HeadlessHost host) => host.ClickCanvas(HintButton);

    /// <summary>
    /// Stores the JSON as level 2, the only level in these resources, and returns once the lines
    /// have been laid out and can be grabbed.
    /// </summary>
    static HeadlessHost Custom(GameMode mode, string level, Preferences? prefs = null)
    {
        string folder = mode == GameMode.Double ? "DoubleMode" : "NormalMode";
        var res = new MemoryResources().Add($"LevelData/{folder}/Level_02", level);
        var (host, _) = GameFixture.Start(resources: res, prefs: prefs, mode: mode, level: 2);
        host.StepSeconds(3.2f);
        return host;
    }

    /// <summary>The arrow shown now, as (target id, colour); null when none is shown.</summary>
    static (int target, Color color)? Shown()
    {
        // The head comes on last, so this is also null while the shaft is still growing;
        // Arrow.line tells those two cases apart.
        if (!Arrow.arrow.enabled) return null;
        int target = Gc.hintTargetPointCell!.id;
        // Each reading also checks that the arrow really sits on the cell it claims to point at.
        Assert.Equal(GameFixture.Cell(target), Arrow.arrow.transform.parent!.position);
        return (target, Arrow.arrow.color);
    }

    /// <summary>
    /// The level's tips are 6–8 to 4, then 8–4 to 14, so the second bends a leg made by the first.
    /// The count falls from 3 to 2 at the press and stays there through both steps and the win.
    /// </summary>
    [Fact]
    public void A_hint_is_paid_once_and_followed_to_the_end_of_the_level()
    {
        var prefs = new Preferences();
        var (host, _) = GameFixture.Start(prefs: prefs, mode: GameMode.Normal, level: 3);
        host.StepSeconds(3.2f);
        PressHint(host);
        Assert.Equal(2, GameManager.dataSave.hintCount);
        Assert.Contains("\"hintCount\":2", prefs.GetString(GameManager.DataKey, ""));
        Assert.True(Gc.isHinting);
        host.StepSeconds(0.6f); // the shaft grows in half a second, then the head shows
        Assert.Equal((4, GameConfig.mainColor), Shown());

        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(4));
        host.StepSeconds(0.6f);
        Assert.Equal((14, GameConfig.mainColor), Shown());
        Assert.Equal(1, Gc.hintStep);

        BoardPlayTests.Bend(host, 8, 4, GameFixture.Cell(14));
        // Two frames after the last bend the run must be over, well before the win popup comes.
        host.Step(2);
        Assert.False(Gc.isHinting);
        Assert.Null(Shown());
        Assert.False(Arrow.line.enabled);
        host.StepSeconds(2.2f);
        Assert.Equal(GameState.Win, GameManager.gameState);
        Assert.Equal(2, GameManager.dataSave.hintCount);
    }

    /// <summary>
    /// The bend to 2 is not the tip's, so the tip's line is gone when the hint is pressed. The
    /// level goes back to its first lines and an empty undo list; the arrow starts after one second
    /// and its head shows half a second later.
    /// </summary>
    [Fact]
    public void A_hint_after_a_bend_lays_the_level_out_again_and_shows_the_first_tip_a_second_later()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 3);
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        Assert.NotEmpty(Gc.listUndoModuleInitLine1);
        PressHint(host);
        Assert.Empty(Gc.listUndoModuleInitLine1);
        Assert.Equal(new[] { (6, 8), (6, 20), (8, 22), (20, 22) }, BoardPlayTests.Lines());
        host.StepSeconds(0.9f);
        Assert.False(Arrow.line.enabled);
        // Now 1.7 s after the press, past the second of delay and the half second of growth.
        host.StepSeconds(0.8f);
        Assert.Equal(4, Shown()?.target);
    }

    /// <summary>Lines 10–14 and 5–9; the tip bends 10–14 through 2, whose legs would cross 5–9.</summary>
    const string CrossingTip = "{\"goal_line\": [[0, 1]], \"init_line\": [[10, 14], [5, 9]], \"tips\": [[10, 14, 2], [5, 9, 0]]}";

    /// <summary>
    /// The board has two lines. A bend that holds replaces one line by two legs, which makes 3; a
    /// line that springs back leaves 2. The run therefore ends when the board has changed in
    /// another way than the tip's, and goes on when nothing has changed.
    /// </summary>
    public static TheoryData<string, int, int, Vector3, bool, int, int> Releases => new()
    {
        // move, line a–b, where it is let go (offset from cell 2), hint still on, its step, lines after
        { "another line onto the tip's target", 5, 9, Vector3.Zero, false, 0, 3 },
        { "the tip's line onto another point", 10, 14, new Vector3(0, -6.4f, 0), false, 0, 3 },
        { "the tip's line onto the target, springing back across 5-9", 10, 14, Vector3.Zero, true, 0, 2 },
        { "the tip's line let go between points", 10, 14, new Vector3(0.8f, -0.8f, 0), true, 0, 2 },
    };

    [Theory, MemberData(nameof(Releases))]
    public void Only_the_tips_own_bend_moves_a_hint_on(string move, int a, int b, Vector3 offset, bool hinting, int step, int lines)
    {
        HeadlessHost host = Custom(GameMode.Normal, CrossingTip);
        PressHint(host);
        host.StepSeconds(0.6f);
        BoardPlayTests.Bend(host, a, b, GameFixture.Cell(2) + offset);
        host.StepSeconds(0.6f);
        // True with a message is used here so that a failure names the row's move.
        Assert.True(lines == Gc.listLine.Count, move);
        Assert.Equal(hinting, Gc.isHinting);
        Assert.Equal(step, Gc.hintStep);
        Assert.Equal(hinting, Arrow.arrow.enabled);
    }

    /// <summary>
    /// The same task object must still be running and no second hint be charged. One bend then
    /// moves the run on by one step, to the target 14.
    /// </summary>
    [Fact]
    public void A_second_press_during_a_run_only_clicks()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 3);
        PressHint(host);
        host.StepSeconds(0.6f);
        TimedTask run = Gc.hintCrt!;
        PressHint(host);
        host.StepSeconds(0.6f);
        Assert.Equal(2, GameManager.dataSave.hintCount);
        Assert.Same(run, Gc.hintCrt);
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(4));
        host.StepSeconds(0.6f);
        Assert.Equal(14, Shown()?.target);
        Assert.Equal(1, Gc.hintStep);
    }

    /// <summary>
    /// The win wait is the time between the last bend and the Win state.
    /// </summary>
    public static TheoryData<int, string> FrozenHints => new()
    {
        // hints held, moment of the press: the hint does nothing at all
        { 3, "win wait" }, { 0, "win wait" }, { 3, "won" },
    };

    [Theory, MemberData(nameof(FrozenHints))]
    public void The_win_window_refuses_a_hint(int hints, string when)
    {
        // One bend of 10–14 to 12 gives both goal lines, so the level is won at once.
        HeadlessHost host = Custom(GameMode.Normal, "{\"goal_line\": [[10, 12], [12, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 12]]}");
        var shopOpened = 0;
        GameControl.OpenShop = () => shopOpened++;
        GameManager.dataSave.hintCount = hints;
        BoardPlayTests.Bend(host, 10, 14, GameFixture.Cell(12));
        // Half a second falls inside the win wait; 2.2 s is past it.
        host.StepSeconds(when == "won" ? 2.2f : 0.5f);
        // Called directly, so the refusal is tested in the method itself and does not rest on the
        // button being out of reach.
        Gc.Hint();
        host.StepSeconds(2.5f);
        Assert.Equal(hints, GameManager.dataSave.hintCount);
        // The row with no hints matters here: the win must be checked before the count, or the
        // shop would open over it.
        Assert.Equal(0, shopOpened);
        Assert.False(Gc.isHinting);
        Assert.Equal(new[] { (10, 12), (12, 14) }, BoardPlayTests.Lines());
        Assert.Equal(GameState.Win, GameManager.gameState);
    }

    /// <summary>
    /// Unlike a paid hint, this press must not lay the level out again: the legs 2–6 and 2–8 are
    /// still there afterwards.
    /// </summary>
    [Fact]
    public void With_no_hints_left_the_button_opens_the_shop_and_leaves_the_board()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 3);
        var shopOpened = 0;
        GameControl.OpenShop = () => shopOpened++;
        GameManager.dataSave.hintCount = 0;
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        PressHint(host);
        host.StepSeconds(1.2f);
        Assert.Equal(1, shopOpened);
        Assert.Equal(new[] { (2, 6), (2, 8), (6, 20), (8, 22), (20, 22) }, BoardPlayTests.Lines());
        Assert.Equal(GameState.Shopping, GameManager.gameState);
        Assert.Equal(0, GameManager.dataSave.hintCount);
        Assert.False(Gc.isHinting);
    }

    /// <summary>
    /// The tip has to be looked up before anything is paid or reset. Otherwise the player would
    /// lose a hint, and the bend to 2, for nothing.
    /// </summary>
    [Fact]
    public void A_level_without_tips_logs_and_neither_charges_nor_resets()
    {
        var res = new MemoryResources().Add("LevelData/NormalMode/Level_02", "{\"goal_line\": [[0, 1]], \"init_line\": [[10, 14]], \"tips\": []}");
        var (host, log) = GameFixture.Start(resources: res, mode: GameMode.Normal, level: 2);
        host.StepSeconds(3.2f);
        BoardPlayTests.Bend(host, 10, 14, GameFixture.Cell(2));
        PressHint(host);
        host.StepSeconds(1.2f);
        Assert.Contains("Info: There is no hint 1", log);
        Assert.Equal(3, GameManager.dataSave.hintCount);
        Assert.Equal(new[] { (2, 10), (2, 14) }, BoardPlayTests.Lines());
        Assert.Single(Gc.listUndoModuleInitLine1);
        Assert.False(Gc.isHinting);
    }

    /// <summary>
    /// A line cannot be bent through its own end, so no bend could ever complete this tip. The run
    /// has to stop by itself and leave the level playable.
    /// </summary>
    [Fact]
    public void A_malformed_tip_ends_the_run()
    {
        HeadlessHost host = Custom(GameMode.Normal, "{\"goal_line\": [[0, 1]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 14]]}"); // a target on the line's own end
        PressHint(host);
        host.Step(2);
        Assert.False(Gc.isHinting);
        Assert.False(Arrow.line.enabled);
        Assert.Equal(GameState.Playing, GameManager.gameState);
    }

    /// <summary>
    /// Both times fall within the half second of growth, so the restart meets an unfinished arrow.
    /// The wait after it is long enough for a surviving run to show its head.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.4f)]
    public void Restart_right_after_a_hint_leaves_no_arrow(float after)
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 3);
        PressHint(host);
        host.StepSeconds(after);
        Gc.RestartLevel();
        host.StepSeconds(1.5f);
        Assert.False(Arrow.arrow.enabled);
        Assert.False(Arrow.line.enabled);
        Assert.False(Gc.isHinting);
    }

    /// <summary>
    /// Both families are bent to cell 12, so the tests can tell the two tips apart only by colour
    /// and line type, not by target.
    /// </summary>
    const string TwoFamilies = "{\"goal_line\": [[6, 12], [12, 8], [16, 12], [12, 18]], \"init_line\": [[6, 8]], \"tips\": [[6, 8, 12]], \"init_line_2\": [[16, 18]], \"tips_2\": [[16, 18, 12]]}";

    /// <summary>
    /// After the first family's last tip the run goes on with tips_2 and counts its steps from 0
    /// again. The arrow changes colour before the player has switched families.
    /// </summary>
    [Fact]
    public void In_double_the_second_familys_tips_follow_in_its_colour()
    {
        HeadlessHost host = Custom(GameMode.Double, TwoFamilies);
        PressHint(host);
        host.StepSeconds(0.6f);
        Assert.Equal((12, GameConfig.mainColor), Shown());
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(12));
        host.StepSeconds(0.6f);
        Assert.Equal((12, GameConfig.mainColor2), Shown());
        Assert.NotEqual(GameConfig.mainColor, GameConfig.mainColor2);
        Assert.Equal(LineType.init_line_2, Gc.hintLineType);
        Assert.Equal(0, Gc.hintStep);
        host.DoubleClickWorld(new Vector3(0, -7.5f, 0));
        BoardPlayTests.Bend(host, 16, 18, GameFixture.Cell(12));
        host.Step(2);
        Assert.False(Gc.isHinting);
        Assert.Null(Shown());
    }

    [Fact]
    public void The_second_click_of_a_double_click_switches_the_family_without_grabbing()
    {
        HeadlessHost host = Custom(GameMode.Double, TwoFamilies);
        Vector3 onLine = GameFixture.Cell(7);
        host.ClickWorld(onLine);
        host.PressWorld(onLine);
        host.Step();
        Assert.Null(Gc.selectedLine);
        Assert.Equal(LineType.init_line_2, Gc.mainLineType);
        host.ReleaseWorld(onLine);
        host.Step();
        // After the release, lines can be clicked again.
        Assert.True(Gc.canClickLine);
    }
}
