/*
 * Checks how a level's goal is presented, from the dots and the par during play to the popup after
 * the win, and how a figure's name is read from the level data. The board tests start a level
 * directly, wait three seconds for it to be laid out and read the labels and points through
 * GameControl.instance. Won plays the level's own tips to reach the popup. The last test needs no
 * game: it parses level text and listens to the log.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

/// <summary>What the board shows of the goal: its corners, the par, the figure's name at the win, the goal large on a press.</summary>
public class GoalCardTests
{
    static void Won(HeadlessHost host)
    {
        // The tips are played in order because a later one may bend a line that an earlier one
        // made, as 11-12 in the lightning exists only after the first bend.
        foreach (List<int> t in GameManager.currenLevelModule!.tips) { Assert.Null(LevelReplay.Bend(host, t[0], t[1], t[2])); host.StepSeconds(0.2f); }
        host.StepSeconds(3f);
        Assert.Equal(GameState.Win, GameManager.gameState);
    }

    // the lightning, three bends: 4-11 through 12, 11-12 through 14, 11-14 through 20
    const string Lightning = "{\"goal_line\": [[1, 4], [1, 10], [4, 12], [10, 11], [11, 20], [12, 14], [14, 20]], \"init_line\": [[1, 4], [1, 10], [4, 11], [10, 11]], \"tips\": [[4, 11, 12], [11, 12, 14], [11, 14, 20]], \"figure\": \"Lightning\"}";

    /// <summary>
    /// Serves the lightning as normal level 46, so tests using it must start that mode and level.
    /// Its four starting lines become seven, since each of the three bends replaces one line with
    /// two.
    /// </summary>
    static IResources WithLightning => new LevelResources(GameMode.Normal, 46, Lightning);

    static WinPopupControl Popup(HeadlessHost host) => host.World.Objects.First(o => o.name == "WinPopup").GetComponent<WinPopupControl>()!;

    [Fact]
    public void A_named_figure_s_win_says_what_was_drawn_and_the_HUD_shows_the_par()
    {
        var (host, _) = GameFixture.Start(WithLightning, mode: GameMode.Normal, level: 46);
        host.StepSeconds(3f);
        GameControl gc = GameControl.instance!;
        // Read before any bend: the count is 0, and the par of 3 equals the number of the level's
        // tips.
        Assert.Equal(("Bends", "0", "/ best 3"), (gc.tBendsCaption!.text, gc.tBends!.text, gc.tBendsBest!.text));
        Won(host);
        WinPopupControl win = Popup(host);
        Assert.True(win.tFigure!.enabled);
        Assert.Equal("You drew: Lightning", win.tFigure.text);
        // The figure's name takes the place of the completion text, so just one of the two labels
        // is enabled.
        Assert.False(win.tCompleted.enabled);
    }

    [Fact]
    public void An_abstract_goal_s_win_keeps_the_completion_text()
    {
        var (host, _) = GameFixture.Start(mode: GameMode.Normal, level: 2);
        host.StepSeconds(3f);
        Assert.Equal("/ best 1", GameControl.instance!.tBendsBest!.text);
        Won(host);
        WinPopupControl win = Popup(host);
        Assert.False(win.tFigure!.enabled);
        Assert.True(win.tCompleted.enabled);
        Assert.Equal("Well done!", win.tCompleted.text);
    }

    [Theory]
    // the diamond 2-10-22-14: its sides pass straight through 6, 8, 16 and 18
    [InlineData(1, new[] { 2, 10, 14, 22 })]
    // the lightning turns at each of its seven points
    [InlineData(46, new[] { 1, 4, 10, 11, 12, 14, 20 })]
    public void The_goal_card_marks_each_corner_with_a_dot(int level, int[] corners)
    {
        var (host, _) = GameFixture.Start(level == 46 ? WithLightning : null, mode: GameMode.Normal, level: level);
        host.StepSeconds(3f);
        GameControl gc = GameControl.instance!;
        // Ids are scanned upwards from 0 to 24, so the expected corners must be listed in
        // ascending order. Comparing the whole sequence also proves that points a side passes
        // straight through, such as 6 in the diamond, have no dot.
        Assert.Equal(corners, Enumerable.Range(0, 25).Where(id => gc.listPointCellGoal[id].point.enabled));
        Assert.All(corners, id => Assert.Equal(GameConfig.mainColor, gc.listPointCellGoal[id].point.color));
    }

    [Fact]
    public void A_press_on_the_goal_card_shows_it_large_until_released_and_bends_nothing()
    {
        var (host, _) = GameFixture.Start(WithLightning, mode: GameMode.Normal, level: 46);
        host.StepSeconds(3f);
        GameControl gc = GameControl.instance!;
        GoalZoom zoom = gc.goalZoom!;
        Vector3 onCard = gc.goalCard!.transform.position + new Vector3(0.5f, -0.5f, 0);
        host.PressWorld(onCard);
        host.Step();
        Assert.True(zoom.IsShown);
        host.StepSeconds(1f);
        // A second of holding shows that the zoom ends with the release and not after a time.
        Assert.True(zoom.IsShown); // held
        host.ReleaseWorld(onCard);
        host.Step();
        Assert.False(zoom.IsShown);
        Assert.Equal(0, gc.BendCount);

        // a press on the play card is the board's, not the zoom's
        host.PressWorld(GameFixture.Cell(12));
        host.Step();
        Assert.False(zoom.IsShown);
        host.ReleaseWorld(GameFixture.Cell(12));
        host.Step();
    }

    [Theory]
    [InlineData("\"Lightning\"", "Lightning", false)]
    [InlineData("\"Question mark\"", "Question mark", false)]
    [InlineData("5", null, true)]
    [InlineData("\"<b>big</b>\"", null, true)]
    [InlineData("\"\"", null, true)]
    [InlineData("\"A very long figure name that no card could hold\"", null, true)]
    public void A_level_s_figure_name_is_read_when_it_is_a_short_name(string value, string? name, bool warned)
    {
        var log = new List<string>();
        Action<LogLevel, string> listen = (_, m) => log.Add(m);
        Log.AddListener(listen);
        try
        {
            // The value is spliced in as raw JSON, which is why the text cases carry their own
            // quotes and 5 arrives as a number. A refused name does not refuse the level: parsing
            // still succeeds, with figure left null and a warning logged.
            Assert.True(LoadDataControl.TryParse("{\"goal_line\": [[0, 1]], \"init_line\": [[0, 2]], \"tips\": [], \"figure\": " + value + "}", out LevelModule? m, out _));
            Assert.Equal(name, m!.figure);
            Assert.Equal(warned, log.Any(l => l.Contains("figure name", StringComparison.Ordinal)));
        }
        finally { Log.RemoveListener(listen); }
    }
}
