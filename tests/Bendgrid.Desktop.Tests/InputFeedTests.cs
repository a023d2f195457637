using System.Numerics;
using Bendgrid.Engine;
using Raylib_cs;
using Image = Bendgrid.Engine.Image;

namespace Bendgrid.Desktop.Tests;

/// <summary>
/// The window's button edges reach the world as events: found in the window, three quick clicks on
/// "Normal" (a touchpad's taps, each shorter than a frame) did nothing, as raylib's button state is
/// compared only once a frame.
/// </summary>
[Collection(InProcess.Name)]
public sealed class InputFeedTests
{
    // a 540 × 960 window: the view fills it, so window pixels are view pixels
    static readonly ViewLayout View = ViewLayout.Fit(540, 960);

    static (HeadlessHost host, List<string> clicks) ButtonsWorld()
    {
        var host = new HeadlessHost(new WorldOptions { ScreenSize = View.Size });
        World w = host.World;
        w.CreateObject("camera").AddComponent<Camera>();
        Canvas canvas = Canvas.Create(w, "ui");
        var clicks = new List<string>();
        foreach (var (name, x) in new[] { ("left", -2f), ("right", 2f) })
        {
            GameObject b = w.CreateObject(name, canvas.gameObject);
            b.transform.position = new Vector3(x, 0, 0);
            b.AddComponent<RectTransform>().sizeDelta = new Vector2(240, 240);
            b.AddComponent<Image>();
            b.AddComponent<Button>().onClick.AddListener(() => clicks.Add(name));
        }
        host.Step();
        return (host, clicks);
    }

    static Vector2 Left(HeadlessHost h) => h.WorldToScreen(new Vector3(-2, 0, 0));
    static Vector2 Right(HeadlessHost h) => h.WorldToScreen(new Vector3(2, 0, 0));

    public static TheoryData<string, string[], string[]> Frames => new()
    {
        // edges of one frame (L/R: left or right button, + press, - release), the clicks after
        { "a press and release inside one frame", new[] { "L+ L-" }, new[] { "left" } },
        { "two clicks inside one frame", new[] { "L+ L- L+ L-" }, new[] { "left", "left" } },
        { "two clicks on two buttons inside one frame", new[] { "L+ L- R+ R-" }, new[] { "left", "right" } },
        { "a press, a release the next frame", new[] { "L+", "L-" }, new[] { "left" } },
        { "pressed on one, released on the other", new[] { "L+", "R-" }, Array.Empty<string>() },
        { "a release with no press before it", new[] { "L-" }, Array.Empty<string>() },
    };

    [Theory, MemberData(nameof(Frames))]
    public void Every_edge_of_a_frame_reaches_the_world_in_order(string name, string[] frames, string[] expected)
    {
        _ = name;
        var (host, clicks) = ButtonsWorld();
        var feed = new InputFeed();
        foreach (string frame in frames)
        {
            var edges = new List<MouseEdge>();
            foreach (string e in frame.Split(' '))
                edges.Add(new MouseEdge(e[1] == '+', e[0] == 'L' ? Left(host) : Right(host)));
            feed.Feed(host.World, View, 1f, edges, edges[^1].window, moved: false);
            host.Step();
        }
        host.Step(6); // queued edges are handed out one a frame
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_press_outside_the_view_clicks_no_button_and_is_let_go()
    {
        var (host, clicks) = ButtonsWorld();
        var feed = new InputFeed();
        ViewLayout wide = ViewLayout.Fit(1280, 960); // bars either side of a 540-wide view
        var edges = new List<MouseEdge> { new(true, new Vector2(100, 480)), new(false, new Vector2(100, 480)) };
        feed.Feed(host.World, wide, 1f, edges, new Vector2(100, 480), moved: false);
        host.Step(4);
        Assert.Empty(clicks);
        Assert.False(host.World.Pointer.isHeld);
    }

    [Fact]
    public void A_double_click_beside_a_wide_view_reaches_the_world_as_a_double_tap()
    {
        var (host, clicks) = ButtonsWorld();
        var feed = new InputFeed();
        ViewLayout wide = ViewLayout.Fit(1280, 960);
        Vector2 beside = new(100, 480);
        int taps = 0;
        for (int k = 0; k < 2; k++)
        {
            feed.Feed(host.World, wide, 1f, new List<MouseEdge> { new(true, beside), new(false, beside) }, beside, moved: false);
            host.Step();
            if (host.World.Pointer.pressedThisFrame) taps = host.World.Pointer.GetTouch(0).tapCount;
            host.Step();
        }
        Assert.Equal(2, taps); // the board's "double click anywhere" switches the family from here too
        Assert.Empty(clicks);
    }

    public static TheoryData<KeyboardKey, bool, bool, bool, Key?> Keys => new()
    {
        // key, ctrl, shift, alt, the game's key
        { KeyboardKey.Escape, false, false, false, Key.Escape },
        { KeyboardKey.Backspace, false, false, false, Key.Escape },
        { KeyboardKey.Enter, false, false, false, Key.Enter },
        { KeyboardKey.Enter, false, false, true, null }, // Alt+Enter is fullscreen
        { KeyboardKey.KpEnter, false, false, false, Key.Enter },
        { KeyboardKey.Z, false, false, false, null },
        { KeyboardKey.Z, true, false, false, Key.Undo },
        { KeyboardKey.Z, true, true, false, Key.Redo },
        { KeyboardKey.Y, true, false, false, Key.Redo },
        { KeyboardKey.Y, false, false, false, null },
        { KeyboardKey.R, false, false, false, Key.Restart },
        { KeyboardKey.R, true, false, false, null },
        { KeyboardKey.H, false, false, true, null },
        { KeyboardKey.M, false, true, false, Key.Mute },
        { KeyboardKey.Tab, false, false, false, Key.Tab },
        { KeyboardKey.F11, false, false, false, null },
    };

    [Theory, MemberData(nameof(Keys))]
    public void Queued_keys_map_to_the_game_keys(KeyboardKey key, bool ctrl, bool shift, bool alt, Key? expected) =>
        Assert.Equal(expected, InputFeed.Map(key, ctrl, shift, alt));

    [Theory]
    // key, ctrl, what it does to a text field (letters, Space, Enter, Escape and the arrows come as characters and keys)
    [InlineData(KeyboardKey.Backspace, false, TextEdit.Backspace)]
    [InlineData(KeyboardKey.Delete, false, TextEdit.Delete)]
    [InlineData(KeyboardKey.Home, false, TextEdit.Home)]
    [InlineData(KeyboardKey.End, false, TextEdit.End)]
    [InlineData(KeyboardKey.V, true, TextEdit.Paste)]
    [InlineData(KeyboardKey.V, false, null)]
    [InlineData(KeyboardKey.M, false, null)]
    [InlineData(KeyboardKey.Enter, false, null)]
    public void Keys_that_edit_text_map_to_their_edits(KeyboardKey key, bool ctrl, TextEdit? expected) =>
        Assert.Equal(expected, InputFeed.Edit(key, ctrl));
}
