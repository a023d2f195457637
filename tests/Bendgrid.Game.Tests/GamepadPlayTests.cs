/*
 * Plays the game by feeding pad states into the world's key input and checks what the board, the
 * screens and the tutorial make of them. Pad builds a state, Buttons turns a list of buttons into
 * presses and releases with time between them, and Playing brings a level to the point where it
 * takes input. The tests then look at the board through GameControl.instance and at the cursor on
 * the Keyboard object, so a level has to be started first.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The game from a game pad: its buttons stand for keys, its shoulders page and switch, and unplugging it lets go.</summary>
public class GamepadPlayTests
{
    static PadState Pad(params PadButton[] down)
    {
        // The first argument stands for plugged in: Pad() is a connected pad with nothing pressed,
        // while default is no pad at all.
        var s = new PadState(true, 0, 0, 0);
        foreach (PadButton b in down) s = s.With(b, true);
        return s;
    }

    /// <summary>Each button pressed for a frame, then let go, a quarter second apart.</summary>
    static void Buttons(HeadlessHost host, params PadButton[] buttons)
    {
        foreach (PadButton b in buttons)
        {
            host.World.Keys.FeedPad(Pad(b));
            host.Step();
            // The release has to be seen before the next press, or Right twice in a row would look
            // like one button held down.
            host.World.Keys.FeedPad(Pad());
            host.StepSeconds(0.25f);
        }
    }

    static BoardCursor Cursor(HeadlessHost host) => host.World.Find("Keyboard")!.GetComponent<BoardCursor>()!;

    /// <summary>
    /// The ends match in either order, but only lines of the family in play count: in double, a
    /// line of the other family is not found.
    /// </summary>
    static bool HasLine(int a, int b) => GameControl.instance!.listLine.Any(l =>
        l.lineType == GameControl.instance.mainLineType && ((l.pc1.id == a && l.pc2.id == b) || (l.pc1.id == b && l.pc2.id == a)));

    static HeadlessHost Playing(GameMode mode, int level)
    {
        var (host, _) = GameFixture.Start(prefs: Flow.Saved(normal: 5, dbl: 8), mode: mode, level: level);
        host.StepSeconds(3.3f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        return host;
    }

    [Fact]
    public void Unplugging_the_pad_mid_drag_lets_the_line_go_without_a_bend()
    {
        HeadlessHost host = Playing(GameMode.Normal, 2);
        // The cursor starts in the middle of the five-by-five board, on 12, and Up takes off 5,
        // which gives 7.
        Buttons(host, PadButton.Up, PadButton.A); // point 7 lies on line 6-8
        Assert.True(Cursor(host).IsDragging);
        Buttons(host, PadButton.Up, PadButton.Right, PadButton.Right); // over point 4, where A would bend it
        host.World.Keys.FeedPad(default);
        host.StepSeconds(1.2f);
        Assert.False(Cursor(host).IsDragging);
        Assert.Null(GameControl.instance!.selectedLine);
        Assert.True(HasLine(6, 8));
        Assert.Equal(0, GameControl.instance.BendCount);
        Assert.Equal(GameState.Playing, GameManager.gameState); // unplugging is no pause
    }

    [Fact]
    public void A_bends_where_the_d_pad_took_the_line()
    {
        HeadlessHost host = Playing(GameMode.Normal, 2);
        Buttons(host, PadButton.Up, PadButton.A, PadButton.Up, PadButton.Right, PadButton.Right, PadButton.A);
        Assert.True(HasLine(6, 4) && HasLine(8, 4));
    }

    [Fact]
    public void Start_pauses_play_and_start_again_goes_on()
    {
        HeadlessHost host = Playing(GameMode.Normal, 2);
        Buttons(host, PadButton.Up, PadButton.A, PadButton.Start); // even while a line is held
        host.StepSeconds(1f);
        Assert.Equal(GameState.Pause, GameManager.gameState);
        Assert.Null(GameControl.instance!.selectedLine);
        Buttons(host, PadButton.Start);
        host.StepSeconds(1f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.True(HasLine(6, 8));
    }

    [Theory]
    [InlineData(PadButton.LeftShoulder)]
    [InlineData(PadButton.RightShoulder)]
    public void A_shoulder_switches_the_family_in_double(PadButton shoulder)
    {
        HeadlessHost host = Playing(GameMode.Double, 6);
        LineType first = GameControl.instance!.mainLineType;
        Buttons(host, shoulder);
        // There are two families, so one press of either shoulder changes over and a second comes
        // back; neither counts as a bend.
        Assert.NotEqual(first, GameControl.instance.mainLineType);
        Buttons(host, shoulder);
        Assert.Equal(first, GameControl.instance.mainLineType);
        Assert.Equal(0, GameControl.instance.BendCount);
    }

    [Fact]
    public void The_shoulders_page_the_level_select()
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 2));
        // Plugs the pad in with nothing pressed, so that Down arrives as a fresh press.
        f.host.World.Keys.FeedPad(Pad());
        Buttons(f.host, PadButton.Down, PadButton.A); // the ring opens on Normal
        f.Wait(1f);
        Assert.Equal(GameState.SelectLevel, GameManager.gameState);
        SelectLevelControl select = f.host.World.Find("SelectLevelScreen")!.GetComponent<SelectLevelControl>()!;
        Assert.Equal(1, select.page);
        Buttons(f.host, PadButton.RightShoulder);
        f.Wait(0.6f);
        Assert.Equal(2, select.page);
        Buttons(f.host, PadButton.LeftShoulder);
        f.Wait(0.6f);
        Assert.Equal(1, select.page);
    }

    [Fact]
    public void The_double_tutorial_names_the_pad_s_buttons_while_one_is_plugged_in()
    {
        var (host, _) = GameFixture.Start(prefs: Flow.Saved(dbl: 1), mode: GameMode.Double, level: 1);
        host.World.Keys.FeedPad(Pad());
        host.StepSeconds(3.3f);
        Label notice = GameConfig.instance!.tutorialControl!.notice!;
        // the first step's move made as the tutorial asks, with the pad: 7 on line 6-8, to 12
        Buttons(host, PadButton.Up, PadButton.A, PadButton.Down, PadButton.A);
        host.StepSeconds(1.5f);
        // Buttons ends by feeding a connected pad with nothing pressed, so the pad still counts as
        // plugged in when this text is chosen.
        Assert.Equal("Press LB or RB to switch to the other line.", notice.text);
    }
}
