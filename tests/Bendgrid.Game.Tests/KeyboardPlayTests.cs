using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The game from the keyboard alone: the focus ring over the buttons, the board cursor, and what the mouse hides.</summary>
public class KeyboardPlayTests
{
    static void Keys(HeadlessHost host, params Key[] keys)
    {
        foreach (Key k in keys) { host.World.Keys.QueuePress(k); host.StepSeconds(0.25f); }
    }

    static BoardCursor Cursor(HeadlessHost host) => host.World.Find("Keyboard")!.GetComponent<BoardCursor>()!;
    static KeyboardFocus Focus(HeadlessHost host) => host.World.Find("Keyboard")!.GetComponent<KeyboardFocus>()!;

    static bool HasLine(int a, int b)
    {
        foreach (Line l in GameControl.instance!.listLine)
            if (l.lineType == GameControl.instance.mainLineType && ((l.pc1.id == a && l.pc2.id == b) || (l.pc1.id == b && l.pc2.id == a))) return true;
        return false;
    }

    static HeadlessHost Playing(GameMode mode, int level)
    {
        var (host, _) = GameFixture.Start(prefs: Flow.Saved(normal: 5, dbl: 5), mode: mode, level: level);
        host.StepSeconds(3.3f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        return host;
    }

    [Fact]
    public void Normal_level_2_is_won_from_the_menu_with_keys_alone()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 2));
        HeadlessHost host = f.host;
        Keys(host, Key.Down); // the first arrow shows the ring on the button nearest the middle
        Assert.Equal("NormalMode", Focus(host).focused!.gameObject.name);
        Keys(host, Key.Enter);
        f.Wait(1f);
        Assert.Equal(GameState.SelectLevel, GameManager.gameState);
        Assert.Equal("Level2", Focus(host).focused!.gameObject.name); // the ring opens on the player's level
        Keys(host, Key.Enter);
        f.Wait(3.3f);
        Assert.Equal((GameState.Playing, 2), (GameManager.gameState, GameManager.currentLevel));

        // the level's tip: line 6-8 through point 4, the cursor from the middle (12) up twice and right twice
        Keys(host, Key.Tab);
        Assert.True(HasLine(6, 8) && Cursor(host).chosen is { } c && c.pc1.id + c.pc2.id == 14);
        Keys(host, Key.Up, Key.Up, Key.Right, Key.Right);
        Assert.Equal(4, Cursor(host).cell);
        Keys(host, Key.Enter);
        Assert.NotNull(GameControl.instance!.selectedLine);
        Keys(host, Key.Enter);
        Assert.True(HasLine(6, 4) && HasLine(8, 4));
        for (int i = 0; i < 300 && GameManager.gameState != GameState.Win; i++) host.Step();
        host.Step(70); // the popup has popped in
        Assert.Equal(GameState.Win, GameManager.gameState);
        Assert.Equal("Next", Focus(host).focused?.gameObject.name);
        Assert.True(Focus(host).ring!.gameObject.activeSelf);
        Keys(host, Key.Enter);
        f.Wait(3.3f);
        Assert.Equal((GameState.Playing, 3), (GameManager.gameState, GameManager.currentLevel));
    }

    [Theory]
    [InlineData(Key.Right, "StatisticsButton", GameState.Statistics, "Close", GameState.Menu)] // OK closes them, not the more-games icon beside
    [InlineData(Key.Left, "CalendarButton", GameState.Calendar, "Day30", GameState.Playing)]    // today, the last day
    public void The_ring_opens_on_the_main_button_of_the_statistics_and_the_calendar(Key side, string pill, GameState screen, string main, GameState after)
    {
        Flow f = Flow.Start(calendar: new FixedCalendar(new DateOnly(2026, 12, 24)));
        HeadlessHost host = f.host;
        f.Wait(2f); // the more-games icon is in
        Keys(host, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down); // down the menu to its bottom row
        for (int i = 0; i < 4 && Focus(host).focused?.gameObject.name != "CalendarButton"; i++) Keys(host, Key.Left);
        if (side == Key.Right) Keys(host, Key.Right); // Statistics lies right of Calendar, the more-games icon further
        Assert.Equal(pill, Focus(host).focused?.gameObject.name);
        Keys(host, Key.Enter);
        f.Wait(1f);
        Assert.Equal(screen, GameManager.gameState);
        Assert.Equal(main, Focus(host).focused?.gameObject.name);
        Keys(host, Key.Enter);
        f.Wait(1f);
        Assert.Equal(after, GameManager.gameState);
    }

    [Fact]
    public void Escape_lets_a_keyboard_drag_go_without_a_bend_and_play_goes_on()
    {
        HeadlessHost host = Playing(GameMode.Normal, 2);
        Keys(host, Key.Up, Key.Enter); // point 7 lies on line 6-8
        Assert.Equal(7, Cursor(host).cell);
        Assert.True(Cursor(host).IsDragging);
        Keys(host, Key.Up, Key.Right, Key.Right, Key.Escape);
        host.StepSeconds(1.2f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.Null(GameControl.instance!.selectedLine);
        Assert.False(host.World.Pointer.isHeld);
        Assert.True(HasLine(6, 8));
        Assert.Equal(4, GameControl.instance.listLine.Count);
        Keys(host, Key.Enter, Key.Enter); // the same line picked up again bends through 4
        Assert.True(HasLine(6, 4) && HasLine(8, 4));
    }

    [Fact]
    public void The_cursor_is_hidden_for_a_mouse_player_and_shows_after_a_key()
    {
        HeadlessHost host = Playing(GameMode.Normal, 2);
        SpriteRenderer ring = host.World.Find("Cursor")!.GetComponent<SpriteRenderer>()!;
        Assert.False(ring.enabled);
        host.ClickWorld(GameFixture.Cell(0));
        Assert.False(ring.enabled);
        Keys(host, Key.Left);
        Assert.True(ring.enabled);
        Assert.Equal(GameFixture.Cell(11), ring.transform.position);
        host.MoveWorld(GameFixture.Cell(0));
        host.Step();
        Assert.False(ring.enabled);

        Keys(host, Key.Escape); // the pause popup: the focus ring instead of the cursor
        host.StepSeconds(0.6f);
        Assert.Equal(GameState.Pause, GameManager.gameState);
        Keys(host, Key.Down);
        Assert.False(ring.enabled);
        Assert.True(Focus(host).ring!.gameObject.activeSelf);
        host.MoveWorld(GameFixture.Cell(0));
        host.Step();
        Assert.False(Focus(host).ring!.gameObject.activeSelf);
    }

    public static TheoryData<Key[], int, bool> TutorialMoves => new()
    {
        // keys after the opening step, tutorial step after them, whether 6-8 is still there
        { new[] { Key.Down, Key.Down, Key.Enter, Key.Up, Key.Up, Key.Up, Key.Up, Key.Enter }, 1, true },    // line 16-18 is not the one shown
        { new[] { Key.Up, Key.Enter, Key.Right, Key.Right, Key.Enter }, 1, true },                           // 6-8 onto 9, not 2
        { new[] { Key.Up, Key.Enter, Key.Up, Key.Enter }, 2, false },                                        // 6-8 onto 2: the shown move
    };

    [Theory, MemberData(nameof(TutorialMoves))]
    public void The_tutorial_takes_only_its_own_move_from_the_keyboard(Key[] keys, int stepAfter, bool lineKept)
    {
        var (host, _) = GameFixture.Start(prefs: Flow.Saved(normal: 1), mode: GameMode.Normal, level: 1);
        host.StepSeconds(5.5f); // laid out, and the timed opening step over
        TutorialControl tut = GameConfig.instance!.tutorialControl!;
        Assert.Equal(1, tut.tutorialStep);
        Keys(host, keys);
        host.StepSeconds(1.2f);
        Assert.Equal((stepAfter, lineKept), (tut.tutorialStep, HasLine(6, 8)));
        Assert.False(host.World.Pointer.isHeld);
    }

    [Fact]
    public void Space_switches_the_family_in_double_and_tab_then_cycles_the_other_family()
    {
        HeadlessHost host = Playing(GameMode.Double, 2);
        GameControl gc = GameControl.instance!;
        Assert.Equal(LineType.init_line_1, gc.mainLineType);
        Keys(host, Key.Space);
        Assert.Equal(LineType.init_line_2, gc.mainLineType);
        Keys(host, Key.Tab);
        Assert.Equal(LineType.init_line_2, Cursor(host).chosen!.lineType);
        Keys(host, Key.Space);
        Assert.Equal(LineType.init_line_1, gc.mainLineType);
        Assert.Null(Cursor(host).chosen);
    }

    public static TheoryData<Key[], int> LevelPaging => new()
    {
        // keys from level 20, the 8th button of page 2, where the ring opens; page after
        { new[] { Key.Right, Key.Down, Key.Right }, 3 },           // from the 12th: nothing further right
        { new[] { Key.Left, Key.Right }, 2 },                      // a button lies further right
        { new[] { Key.Left, Key.Left }, 1 },                       // from the 7th
        { new[] { Key.Down, Key.Down, Key.Right, Key.Enter }, 3 }, // the next-page button itself
    };

    [Theory, MemberData(nameof(LevelPaging))]
    public void Left_and_right_page_the_level_select_where_no_button_lies_further(Key[] keys, int pageAfter)
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 20));
        Keys(f.host, Key.Down, Key.Enter);
        f.Wait(1f);
        SelectLevelControl select = f.host.World.Find("SelectLevelScreen")!.GetComponent<SelectLevelControl>()!;
        Assert.Equal((2, "Level8"), (select.page, Focus(f.host).focused!.gameObject.name));
        Keys(f.host, keys);
        f.Wait(1f);
        Assert.Equal(pageAfter, select.page);
    }

    [Fact]
    public void A_shown_cursor_and_focus_ring_allocate_nothing_per_frame()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 2));
        HeadlessHost host = f.host;
        Keys(host, Key.Down);
        Assert.True(Focus(host).ring!.gameObject.activeSelf);
        Assert.Equal(0, AllocatedOver(host, 120));

        Keys(host, Key.Enter);
        f.Wait(1f);
        Keys(host, Key.Enter);
        f.Wait(3.3f);
        Keys(host, Key.Up, Key.Enter, Key.Up); // line 6-8 held over point 2
        Assert.True(Cursor(host).IsDragging);
        Assert.Equal(0, AllocatedOver(host, 120));
    }

    static long AllocatedOver(HeadlessHost host, int frames)
    {
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
