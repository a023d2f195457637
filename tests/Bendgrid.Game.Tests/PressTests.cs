using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>
/// Which line a press takes, pressed through the pointer in whole pixels as a mouse gives them: hint
/// arrows, both legs of a fold, clicks, and the dots of lines that end on one point.
/// </summary>
public class PressTests
{
    static readonly Vector2 HintButton = new(800, 1752);
    static readonly Vector3 EmptySpot = new(0, -7.5f, 0); // below the card: a double click there only switches the family

    static GameControl Gc => GameControl.instance!;
    static HintLine Arrow => Gc.hintLine!;

    static Vector2 Pixel(HeadlessHost host, Vector3 world)
    {
        Vector2 s = host.WorldToScreen(world);
        return new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
    }

    /// <summary>A play-card point given in grid steps from point 0 (column right, row down).</summary>
    static Vector3 At(double col, double row) => Gc.GridToWorld(col, row);

    static void Press(HeadlessHost host, Vector3 world)
    {
        host.Press(Pixel(host, world));
        host.Step();
    }

    static void Release(HeadlessHost host, Vector3 world)
    {
        host.Release(Pixel(host, world));
        host.Step();
    }

    /// <summary>Presses, moves in a few steps and lets go.</summary>
    static void Drag(HeadlessHost host, Vector3 from, Vector3 to, int frames = 4)
    {
        Press(host, from);
        for (int i = 1; i <= frames; i++) { host.Move(Pixel(host, Vector3.Lerp(from, to, i / (float)frames))); host.Step(); }
        Release(host, to);
    }

    static (int, int)? Held => Gc.selectedLine is { } l ? (Math.Min(l.pc1.id, l.pc2.id), Math.Max(l.pc1.id, l.pc2.id)) : null;

    static HeadlessHost Custom(GameMode mode, string level)
    {
        string folder = mode == GameMode.Double ? "DoubleMode" : "NormalMode";
        var res = new MemoryResources().Add($"LevelData/{folder}/Level_02", level);
        var (host, _) = GameFixture.Start(resources: res, mode: mode, level: 2);
        host.StepSeconds(3.2f);
        return host;
    }

    /// <summary>
    /// Pays a hint and follows each tip as the arrow shows it: a press exactly where the shaft starts, a
    /// drag to the head. Null when the level is won, else what went wrong.
    /// </summary>
    internal static string? FollowHints(HeadlessHost host)
    {
        host.ClickCanvas(HintButton);
        if (!Gc.isHinting) return "the hint did not start";
        for (int tip = 0; tip < 64; tip++)
        {
            for (int i = 0; i < 90 && Gc.isHinting && !Arrow.line.enabled; i++) host.Step(); // a board reset waits a second
            if (!Gc.isHinting) break;
            Line? hinted = null;
            foreach (Line l in Gc.listLine)
                if (l.lineType == Gc.hintLineType && Grid.Same(l.pc1.id, l.pc2.id, Gc.hintLineA!.id, Gc.hintLineB!.id)) hinted = l;
            string what = $"tip {tip} ({Gc.hintLineA!.id}-{Gc.hintLineB!.id} through {Gc.hintTargetPointCell!.id})";
            if (Gc.hintLineType != Gc.mainLineType) host.DoubleClickWorld(EmptySpot);
            Vector3 start = Arrow.line.GetPosition(0), end = Gc.hintTargetPointCell.transform.position;
            Press(host, start);
            if (Gc.selectedLine != hinted)
                return $"{what}: the press at the arrow's start took {(Held is { } h ? $"{h.Item1}-{h.Item2}" : "nothing")}";
            for (int i = 1; i <= 4; i++) { host.Move(Pixel(host, Vector3.Lerp(start, end, i / 4f))); host.Step(); }
            Release(host, end);
            if (Gc.listLine.Contains(hinted!)) return $"{what}: the line did not bend";
            // the next tip shows a frame after the bend at the latest; a press sooner than a double click's
            // time near the last one would be the second press of a double click
            host.StepSeconds(PointerInput.DoubleTapSeconds + 0.05f);
        }
        host.StepSeconds(2.2f);
        return GameManager.gameState == GameState.Win ? null : "the hint ran out and the level is not won";
    }

    /// <summary>Every shipped level but the two tutorials (level 1 of Normal and Double), which gate each move and take no hint.</summary>
    public static TheoryData<GameMode, int> LevelsWithHints
    {
        get
        {
            var data = new TheoryData<GameMode, int>();
            foreach (var row in BoardPlayTests.ShippedLevels)
            {
                var (mode, level) = ((GameMode)row[0], (int)row[1]);
                if (level != 1 || mode == GameMode.Copy) data.Add(mode, level);
            }
            return data;
        }
    }

    [Theory, MemberData(nameof(LevelsWithHints))]
    public void Following_each_hint_where_its_arrow_starts_wins_the_shipped_level(GameMode mode, int level)
    {
        string? problem = FollowHints(BoardPlayTests.Level(mode, level));
        Assert.True(problem == null, problem);
    }

    /// <summary>Every daily of 2027, made on all cores, then each followed on the board as a player follows its hints.</summary>
    [Fact]
    public void Following_each_hint_where_its_arrow_starts_wins_every_daily_of_a_year()
    {
        var lastDay = new DateOnly(2027, 12, 31);
        GameFixture.Start(calendar: new FixedCalendar(lastDay));
        HashSet<string> shipped = DailyChecks.ShippedKeys(GameManager.LevelDataDict);
        DateOnly[] days = Enumerable.Range(0, 365).Select(i => new DateOnly(2027, 1, 1).AddDays(i)).ToArray();
        var puzzles = new DailyPuzzle?[days.Length];
        Parallel.For(0, days.Length, i => puzzles[i] = DailyPuzzle.Make(days[i], new RulesLevelMaker(), shipped));
        var problems = new List<string>();
        for (int i = 0; i < days.Length; i++)
        {
            if (puzzles[i] is not { } p) { problems.Add(DailyDate.Key(days[i]) + ": no puzzle"); continue; }
            var (host, _) = GameFixture.Start(calendar: new FixedCalendar(lastDay));
            // as the daily button lays a date's puzzle out
            DailyManager.instance!.current = p;
            GameManager.currentGameMode = p.mode;
            GameManager.currentLevel = DailyManager.Level;
            GameManager.ChangeState(GameState.Playing, StateAsker.DailyButton);
            host.StepSeconds(3.5f);
            if (FollowHints(host) is { } problem) problems.Add(DailyDate.Key(days[i]) + ": " + problem);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // the line 6-8 alone; the goal is out of reach, so nothing ends the level under the presses
    const string LineSixEight = "{\"goal_line\": [[0, 1]], \"init_line\": [[6, 8]], \"tips\": [[6, 8, 5]]}";

    static void Keys(HeadlessHost host, params Key[] keys)
    {
        foreach (Key k in keys) { host.World.Keys.QueuePress(k); host.StepSeconds(0.25f); }
    }

    static BoardCursor Cursor(HeadlessHost host) => host.World.Find("Keyboard")!.GetComponent<BoardCursor>()!;

    /// <summary>
    /// 6-8 folded back through 5 (legs 6-5 and 8-5, the long one made last) or through 9 (6-9 and 8-9, the
    /// short one made last): each leg is taken where it is pressed, by the mouse and by Tab then Enter.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5, 5, 6, false)] // the short leg, under the long line made after it
    [InlineData(5, 2.5, 5, 8, false)]
    [InlineData(9, 3.5, 8, 9, false)]
    [InlineData(9, 1.5, 6, 9, false)]
    [InlineData(5, 0.5, 5, 6, true)]
    [InlineData(5, 2.5, 5, 8, true)]
    [InlineData(9, 3.5, 8, 9, true)]
    [InlineData(9, 1.5, 6, 9, true)]
    public void Each_leg_of_a_fold_is_taken_where_it_is_pressed(int through, double col, int a, int b, bool keys)
    {
        HeadlessHost host = Custom(GameMode.Normal, LineSixEight);
        Drag(host, At(2, 1), Gc.listPointCell[through].transform.position);
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { (Math.Min(6, through), Math.Max(6, through)), (Math.Min(8, through), Math.Max(8, through)) }.Order(), BoardPlayTests.Lines());
        if (keys)
        {
            for (int i = 0; i < 3 && !(Cursor(host).chosen is { } c && Grid.Same(c.pc1.id, c.pc2.id, a, b)); i++) Keys(host, Key.Tab);
            Keys(host, Key.Enter);
        }
        else Press(host, At(col, 1));
        Assert.Equal((a, b), Held);
    }

    /// <summary>A press and a release on the point it began at is a click: no bend, by mouse, double click or keys.</summary>
    [Theory]
    [InlineData(GameMode.Normal, "click")]
    [InlineData(GameMode.Double, "double click")] // what the tutorial asks: it switches the family and bends nothing
    [InlineData(GameMode.Normal, "keys")]        // Tab puts the cursor on 7, Enter picks 6-8 up there, Enter lets it go
    [InlineData(GameMode.Normal, "drag off and back")]
    public void A_click_on_an_inner_point_of_a_line_never_bends_it(GameMode mode, string how)
    {
        HeadlessHost host = Custom(mode, mode == GameMode.Double
            ? "{\"goal_line\": [[0, 1]], \"init_line\": [[6, 8]], \"init_line_2\": [[16, 18]], \"tips\": [[6, 8, 5]]}" : LineSixEight);
        Vector3 seven = At(2, 1);
        switch (how)
        {
            case "click": host.Click(Pixel(host, seven)); break;
            case "double click": host.DoubleClick(Pixel(host, seven)); break;
            case "keys": Keys(host, Key.Tab, Key.Enter, Key.Enter); break;
            default: // leaves 7's snap area for 2 and comes back: a drag, so the split is the player's
                Press(host, seven);
                host.Move(Pixel(host, At(2, 0))); host.Step();
                host.Move(Pixel(host, seven)); host.Step();
                Release(host, seven);
                break;
        }
        host.StepSeconds(0.3f);
        bool split = how == "drag off and back";
        Assert.Equal(split ? new[] { (6, 7), (7, 8) } : new[] { (6, 8) }, BoardPlayTests.Lines().Where(l => l != (16, 18)));
        Assert.Equal(split ? 1 : 0, Gc.rules.BendsOnBoard);
        Assert.Equal(mode == GameMode.Double ? LineType.init_line_2 : LineType.init_line_1, Gc.mainLineType);
    }

    /// <summary>
    /// While a hint shows, its arrow starts where no other line of the family lies, and a press that ties
    /// between lines takes the hinted one. Tie: a point of two lines at once, pressed exactly.
    /// </summary>
    [Theory]
    // 2-12 ends on the middle of the hinted 10-14, and was made after it
    [InlineData("{\"goal_line\": [[10, 17], [17, 14], [2, 12]], \"init_line\": [[10, 14], [2, 12]], \"tips\": [[10, 14, 17]]}", 1.5, 2.0, 2.0, 2.0)]
    // 11-12 lies inside the hinted 10-14: its end on the middle, its own middle a tie
    [InlineData("{\"goal_line\": [[10, 17], [17, 14], [11, 12]], \"init_line\": [[10, 14], [11, 12]], \"tips\": [[10, 14, 17]]}", 2.5, 2.0, 1.5, 2.0)]
    // a fold to start with: the hinted long line 5-8 over its short leg 5-6, made after it
    [InlineData("{\"goal_line\": [[5, 3], [3, 8], [5, 6]], \"init_line\": [[5, 8], [5, 6]], \"tips\": [[5, 8, 3]]}", 1.5, 1.0, 0.5, 1.0)]
    // the hinted short leg 5-6 has no point of its own: the arrow starts at its middle, where it ties with 5-8
    [InlineData("{\"goal_line\": [[5, 0], [0, 6], [5, 8]], \"init_line\": [[5, 6], [5, 8]], \"tips\": [[5, 6, 0]]}", 0.5, 1.0, 0.5, 1.0)]
    public void A_press_that_ties_while_a_hint_shows_takes_the_hinted_line_and_its_arrow_starts_on_a_free_point(
        string level, double startCol, double startRow, double tieCol, double tieRow)
    {
        HeadlessHost host = Custom(GameMode.Normal, level);
        host.ClickCanvas(HintButton);
        host.StepSeconds(0.6f);
        Vector3 start = Arrow.line.GetPosition(0), expected = At(startCol, startRow);
        Assert.True(Vector3.Distance(expected, start) < 1e-4f, $"the arrow starts at {start}, not at {expected}");
        (int, int) hinted = (Math.Min(Gc.hintLineA!.id, Gc.hintLineB!.id), Math.Max(Gc.hintLineA.id, Gc.hintLineB.id));

        host.PressWorld(At(tieCol, tieRow)); // exactly on both lines
        host.Step();
        Assert.Equal(hinted, Held);
        host.ReleaseWorld(At(tieCol, tieRow));
        host.StepSeconds(1.1f); // the spring-back of the click
        Assert.True(Gc.isHinting);
        Assert.Null(FollowHints(host));
    }

    /// <summary>
    /// Double's two families bend through one point (2-22 and then 10-14 through 20); undoing the first
    /// family's bend keeps the dot the second family's lines still end on, in its colour; undoing the second's
    /// then hides it.
    /// </summary>
    [Fact]
    public void A_dot_shows_while_a_line_of_either_family_ends_on_its_point()
    {
        HeadlessHost host = Custom(GameMode.Double, "{\"goal_line\": [[0, 1]], \"init_line\": [[2, 22]], \"init_line_2\": [[10, 14]], \"tips\": [[2, 22, 20]]}");
        PointCell twenty = Gc.listPointCell[20];
        Drag(host, At(2, 2), twenty.transform.position);
        host.StepSeconds(0.3f);
        host.DoubleClickWorld(EmptySpot);
        host.StepSeconds(0.3f);
        Drag(host, At(2, 2), twenty.transform.position);
        host.StepSeconds(0.3f);
        host.DoubleClickWorld(EmptySpot);
        host.StepSeconds(0.3f);
        Assert.Equal(LineType.init_line_1, Gc.mainLineType);
        Gc.Undo();
        host.StepSeconds(1.2f);
        Assert.Equal(new[] { (2, 22), (10, 20), (14, 20) }, BoardPlayTests.Lines());
        Assert.True(twenty.point.enabled);
        Assert.Equal(GameConfig.mainColor2, twenty.color);
        Assert.False(twenty.isMainType); // lowered with the family not being edited

        host.DoubleClickWorld(EmptySpot);
        host.StepSeconds(0.3f);
        Gc.Undo();
        host.StepSeconds(1.2f);
        Assert.Equal(new[] { (2, 22), (10, 14) }, BoardPlayTests.Lines());
        Assert.False(twenty.point.enabled);
    }
}

/// <summary>The rules' answer to which points of a line are its own, and which line a tied press means.</summary>
public class CoverageTests
{
    static SegmentSet Family(params (int a, int b)[] lines)
    {
        SegmentSet set = default;
        foreach (var (a, b) in lines) set.Add(Segments.Of(a, b));
        return set;
    }

    public static TheoryData<(int, int)[], int, int, int, bool, double, double> FreePoints => new()
    {
        // lines of the family, the line asked about, the point to keep half a step from, then the answer
        { new[] { (10, 14) }, 10, 14, -1, true, 2.0, 2.0 },                    // alone: its middle
        { new[] { (10, 14), (2, 12) }, 10, 14, -1, true, 1.5, 2.0 },          // another line ends on the middle
        { new[] { (10, 14), (11, 12) }, 10, 14, -1, true, 2.5, 2.0 },         // a shorter line lies on 11-12
        { new[] { (5, 8), (5, 6) }, 5, 8, -1, true, 1.5, 1.0 },               // the long line of a fold
        { new[] { (5, 8), (5, 6) }, 5, 6, -1, false, 0.5, 1.0 },              // its short leg is covered wholly
        { new[] { (15, 19) }, 15, 19, 17, true, 1.5, 3.0 },                   // a split through the middle
        { new[] { (0, 7), (5, 2) }, 0, 7, -1, true, 0.5, 0.25 },              // 5-2 crosses the middle: a quarter step aside
    };

    [Theory, MemberData(nameof(FreePoints))]
    public void A_free_point_is_one_no_other_line_of_the_family_lies_on((int, int)[] lines, int a, int b, int away, bool found, double col, double row)
    {
        Assert.Equal(found, Coverage.FreePoint(Family(lines), Segments.Of(a, b), out double c, out double r, away));
        Assert.Equal((col, row), (c, r));
    }

    [Theory]
    [InlineData(-1, 1)]  // no hint: the short leg, which can be pressed alone nowhere
    [InlineData(0, 0)]   // the hinted long line
    public void A_tie_goes_to_the_hinted_line_else_to_the_one_covered_wholly(int hintedIndex, int winner)
    {
        int[] tied = { Segments.Of(5, 8), Segments.Of(5, 6) };
        Assert.Equal(winner, Coverage.TieWinner(Family((5, 8), (5, 6)), tied, hintedIndex < 0 ? -1 : tied[hintedIndex]));
    }

    [Fact]
    public void A_tie_between_lines_that_each_have_points_of_their_own_is_left_to_the_hit_test() =>
        Assert.Equal(-1, Coverage.TieWinner(Family((6, 8), (6, 16)), new[] { Segments.Of(6, 8), Segments.Of(6, 16) }, -1));
}
