using System.Globalization;
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>What a frame would paint: the drawables the world pass takes, read back as the player would see them.</summary>
internal static class Seen
{
    /// <summary>Every drawable a frame paints now (live, and with something to show).</summary>
    public static List<IWorldDrawable> Drawn(World w)
    {
        var all = new List<IWorldDrawable>();
        foreach (Component c in w.LiveComponents)
            if (c.IsLive && c is IWorldDrawable d && d.HasContent) all.Add(d);
        return all;
    }

    /// <summary>The strokes painted inside the box of the given points (a little margin round them), as rounded segments, sorted.</summary>
    public static List<string> StrokesWithin(World w, IEnumerable<Vector3> corners)
    {
        var pts = corners.ToList();
        float minX = pts.Min(p => p.X) - 0.3f, maxX = pts.Max(p => p.X) + 0.3f, minY = pts.Min(p => p.Y) - 0.3f, maxY = pts.Max(p => p.Y) + 0.3f;
        bool Inside(Vector3 p) => p.X >= minX && p.X <= maxX && p.Y >= minY && p.Y <= maxY;
        var strokes = new List<string>();
        foreach (IWorldDrawable d in Drawn(w))
        {
            if (d is not LineStrip s) continue;
            ReadOnlySpan<Vector3> p = s.Points;
            for (int i = 0; i + 1 < p.Length; i++)
                if (Inside(p[i]) && Inside(p[i + 1]) && p[i] != p[i + 1]) strokes.Add(Key(p[i], p[i + 1]));
        }
        strokes.Sort(StringComparer.Ordinal);
        return strokes;
    }

    static string Key(Vector3 a, Vector3 b)
    {
        string A = $"{a.X:0.00},{a.Y:0.00}", B = $"{b.X:0.00},{b.Y:0.00}";
        return string.CompareOrdinal(A, B) < 0 ? A + " " + B : B + " " + A;
    }

    /// <summary>What the goal card shows: its strokes, within the box of its grid.</summary>
    public static List<string> GoalCard(World w) => StrokesWithin(w, GameControl.instance!.listPointCellGoal.Select(p => p.transform.position));

    /// <summary>The drawables painted that belong to the object named <paramref name="root"/> or lie under it.</summary>
    public static List<IWorldDrawable> DrawnUnder(World w, string root) =>
        Drawn(w).Where(d => d is Component c && Under(c.gameObject, root)).ToList();

    static bool Under(GameObject go, string root)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
            if (t.gameObject.name == root) return true;
        return false;
    }

    public static string Text(World w, string objectName) =>
        w.Objects.First(o => o.name == objectName && o.activeInHierarchy).GetComponent<Label>()!.text;
}

/// <summary>
/// The board, its cards, its badge and the screens round it checked where the player looks: what a frame
/// paints and what the labels read, not the fields behind them.
/// </summary>
public class SeenOnScreenTests
{
    static GameControl Gc => GameControl.instance!;

    static Preferences Saved(int hints, int normal = 5)
    {
        var p = new Preferences();
        p.SetString(GameManager.DataKey, $"{{\"normalLevelMax\":{normal},\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":{hints},\"coinCount\":0}}");
        p.SetInt(GameManager.FirstKey, 1);
        return p;
    }

    static HeadlessHost Level(int level, int hints = 3)
    {
        var (host, _) = GameFixture.Start(prefs: Saved(hints), mode: GameMode.Normal, level: level);
        host.StepSeconds(3.2f); // card in, lines grown, buttons on
        Assert.Equal(GameState.Playing, GameManager.gameState);
        return host;
    }

    // ---- the goal card ----

    [Theory]
    [InlineData("Restart")]
    [InlineData("Hint")]
    [InlineData("Hint, then Restart")]
    public void The_goal_card_shows_the_same_figure_after_the_board_is_laid_out_again(string how)
    {
        HeadlessHost host = Level(3);
        List<string> before = Seen.GoalCard(host.World);
        Assert.Equal(6, before.Count); // level 3's goal: six lines
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        host.StepSeconds(1.5f);
        Assert.Equal(before, Seen.GoalCard(host.World)); // a bend changes the big card only

        if (how.StartsWith("Hint", StringComparison.Ordinal)) { host.TapNamed("Hint"); host.StepSeconds(1.5f); }
        if (how.EndsWith("Restart", StringComparison.Ordinal)) host.TapNamed("Restart");
        host.StepSeconds(2f);
        Assert.Equal(before, Seen.GoalCard(host.World));
    }

    // ---- the cross marker ----

    static Vector3 CrossMarker(HeadlessHost host)
    {
        SpriteRenderer cross = host.World.Objects.First(o => o.name == "Cross").GetComponent<SpriteRenderer>()!;
        Assert.Contains(cross, Seen.Drawn(host.World));
        return cross.transform.position;
    }

    /// <summary>Presses the middle of a–b and moves the finger to <paramref name="to"/> without letting go.</summary>
    static void Hold(HeadlessHost host, int a, int b, Vector3 to)
    {
        Vector3 mid = (GameFixture.Cell(a) + GameFixture.Cell(b)) / 2;
        host.PressWorld(mid);
        host.Step();
        for (int i = 1; i <= 8; i++) { host.MoveWorld(Vector3.Lerp(mid, to, i / 8f)); host.Step(); }
        host.Step();
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.02f;

    [Fact]
    public void The_cross_marker_shows_where_a_dragged_leg_crosses_a_line_and_goes_when_it_is_let_go()
    {
        HeadlessHost host = Level(2); // the square 6-8, 8-18, 18-16, 16-6
        Vector3 c16 = GameFixture.Cell(16), c18 = GameFixture.Cell(18);

        // onto point 22 below the square: the legs from 6 and from 8 cross 16-18 a third of the way from either end
        Hold(host, 6, 8, GameFixture.Cell(22));
        Vector3 at = CrossMarker(host);
        Assert.True(Near(at, Vector3.Lerp(c16, c18, 1 / 3f)) || Near(at, Vector3.Lerp(c16, c18, 2 / 3f)), $"marker at {at}");

        // between points, half a row below the bottom line and too far from any point to snap: the marker sits on that line
        Vector3 below = Vector3.Lerp(GameFixture.Cell(17), GameFixture.Cell(22), 0.5f) + (GameFixture.Cell(18) - GameFixture.Cell(17)) * 0.1f;
        host.MoveWorld(below);
        host.Step(2);
        at = CrossMarker(host);
        Assert.True(MathF.Abs(at.Y - c16.Y) < 0.02f && at.X > MathF.Min(c16.X, c18.X) && at.X < MathF.Max(c16.X, c18.X), $"marker at {at}");

        host.ReleaseWorld(below);
        host.Step();
        Assert.False(Near(CrossMarker(host), at)); // let go: the marker is put away
    }

    [Fact]
    public void No_cross_marker_shows_on_the_board_while_a_drag_crosses_nothing()
    {
        HeadlessHost host = Level(2);
        Hold(host, 6, 8, GameFixture.Cell(2));
        Vector3 at = CrossMarker(host);
        var grid = Gc.listPointCell.Select(p => p.transform.position).ToList();
        Assert.True(at.X < grid.Min(p => p.X) - 1 || at.X > grid.Max(p => p.X) + 1 || at.Y < grid.Min(p => p.Y) - 1 || at.Y > grid.Max(p => p.Y) + 1, $"marker at {at}");
        host.ReleaseWorld(GameFixture.Cell(2));
        host.Step();
    }

    // ---- the hint button, its badge and its arrow ----

    [Fact]
    public void The_last_hint_is_shown_and_the_badge_follows_then_the_next_press_opens_the_shop()
    {
        HeadlessHost host = Level(3, hints: 1);
        Assert.Equal("1", Seen.Text(host.World, "HintCount"));
        host.TapNamed("Hint");
        host.StepSeconds(0.7f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.NotEmpty(Seen.DrawnUnder(host.World, "HintLine")); // the arrow to the first tip's point
        Assert.Equal("0", Seen.Text(host.World, "HintCount"));

        host.TapNamed("Restart");
        host.StepSeconds(2f);
        host.TapNamed("Hint");
        host.StepSeconds(1f);
        Assert.Equal(GameState.Shopping, GameManager.gameState);
        Assert.Equal(0, GameManager.dataSave.hintCount);
    }

    [Fact]
    public void The_badge_reads_the_count_after_each_hint_and_after_hints_are_given()
    {
        HeadlessHost host = Level(3, hints: 3);
        Assert.Equal("3", Seen.Text(host.World, "HintCount"));
        host.TapNamed("Hint");
        host.Step(2);
        Assert.Equal("2", Seen.Text(host.World, "HintCount"));
        host.TapNamed("Restart");
        host.StepSeconds(2f);
        host.TapNamed("Hint");
        host.Step(2);
        Assert.Equal("1", Seen.Text(host.World, "HintCount"));
        GameManager.dataSave.hintCount += 5; // a reward or a purchase lands
        host.Step(2);
        Assert.Equal("6", Seen.Text(host.World, "HintCount"));
    }

    [Theory]
    [InlineData(0.2f)] // the shaft still growing
    [InlineData(0.8f)] // the whole arrow, head and outline shown
    public void Restart_during_a_hint_leaves_no_piece_of_its_arrow(float after)
    {
        HeadlessHost host = Level(3);
        host.TapNamed("Hint");
        host.StepSeconds(after);
        Assert.NotEmpty(Seen.DrawnUnder(host.World, "HintLine"));
        host.TapNamed("Restart");
        host.Step();
        Assert.Empty(Seen.DrawnUnder(host.World, "HintLine"));
        host.StepSeconds(2f);
        Assert.Empty(Seen.DrawnUnder(host.World, "HintLine"));
    }

    // ---- keys under a full-screen ad ----

    [Fact]
    public void Keys_pressed_under_an_interstitial_reach_nothing_beneath_it()
    {
        var a = Ads.Level(Ads.Settings(network: "\"fillRate\": 1, \"loadLatency\": 0.5"), settle: 3.5f, prefs: Saved(hints: 3));
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Ads.Manager.ShowInterstitial();
        Assert.True(a.Network.interstitialView.IsOpen);
        foreach (Key k in new[] { Key.Hint, Key.Escape, Key.Restart, Key.Tab, Key.Enter })
        {
            a.World.Keys.QueuePress(k);
            a.Frames(2);
        }
        Assert.Equal(3, GameManager.dataSave.hintCount);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.False(Gc.isHinting);
        Assert.Equal("3", Seen.Text(a.World, "HintCount"));

        a.Wait(1.2f);
        a.Tap("AdClose");
        a.Frames(2);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        a.World.Keys.QueuePress(Key.Hint);
        a.Frames(2);
        Assert.Equal(2, GameManager.dataSave.hintCount); // the keys are the game's again
    }

    // ---- the level select ----

    static SelectLevelControl Select(World w) => w.Find("SelectLevelScreen")!.GetComponent<SelectLevelControl>()!;

    /// <summary>The numbers the level select shows, left to right and down, and how many buttons show a lock.</summary>
    static (string numbers, int locks) Buttons(World w)
    {
        var shown = Select(w).listLevelButton.Where(b => b.gameObject.activeInHierarchy).ToList();
        string numbers = string.Join(" ", shown.Where(b => b.tLevel.gameObject.activeInHierarchy).Select(b => b.tLevel.text));
        return (numbers, shown.Count(b => b.LockIcon.activeInHierarchy));
    }

    [Fact]
    public void A_level_select_reopened_for_another_mode_shows_that_mode_s_progress()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 14, copy: 3));
        f.Tap("Normal");
        f.Wait(1f);
        Assert.Equal(("13 14", 10), Buttons(f.host.World)); // page 2: 13 solved, 14 the current one, the other ten locked
        f.host.PressKey(Key.Escape);
        f.Wait(1f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        f.Tap("Copy");
        f.Wait(1f);
        Assert.Equal(GameState.SelectLevel, GameManager.gameState);
        Assert.Equal(("1 2 3", 9), Buttons(f.host.World));
        Assert.Equal("Copy", Select(f.host.World).tTitle!.text);
    }

    public static TheoryData<Key, int, string> OneKey => new()
    {
        // one key from level 20, the 8th button of page 2 (third row, second column): page and ring after
        { Key.Left, 2, "Level7" },
        { Key.Right, 2, "Level9" },
        { Key.Up, 2, "Level5" },
    };

    [Theory, MemberData(nameof(OneKey))]
    public void A_key_that_moves_the_ring_on_the_level_select_does_not_page(Key key, int page, string ring)
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 20));
        f.host.PressKey(Key.Down);
        f.host.PressKey(Key.Enter);
        f.Wait(1f);
        KeyboardFocus focus = f.host.World.Find("Keyboard")!.GetComponent<KeyboardFocus>()!;
        Assert.Equal((2, "Level8"), (Select(f.host.World).page, focus.focused!.gameObject.name));
        f.host.PressKey(key);
        f.Wait(1f);
        Assert.Equal((page, ring), (Select(f.host.World).page, focus.focused!.gameObject.name));
        Assert.Contains("20", Buttons(f.host.World).numbers.Split(' '));
    }

    // ---- the daily's win popup ----

    [Theory]
    [InlineData(false, new[] { "#FFB400", "#FFB400", "#FFB400" })]
    [InlineData(true, new[] { "#FFB400", "#FFB400", "#E4E6EE" })]
    public void The_daily_s_win_popup_paints_the_stars_earned(bool hinted, string[] colours)
    {
        var calendar = new FixedCalendar(new DateOnly(2026, 12, 24));
        Flow f = Flow.Start(prefs: Flow.Saved(), calendar: calendar);
        Assert.NotNull(DailyManager.instance!.Puzzle(calendar.Today));
        f.Tap("Daily");
        f.Wait(3.5f);
        if (hinted)
        {
            f.host.TapNamed("Hint");
            f.Wait(0.2f);
            f.host.TapNamed("Restart");
            f.Wait(2f);
        }
        f.Solve();
        WinPopupControl win = f.host.World.Objects.Select(o => o.GetComponent<WinPopupControl>()).First(c => c != null)!;
        Assert.All(win.iStars, s => Assert.True(s.gameObject.activeInHierarchy && s.enabled));
        Assert.Equal(colours.Select(Color.Hex), win.iStars.Select(s => s.color));
    }
}
