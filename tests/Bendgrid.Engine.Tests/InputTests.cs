/*
 * Checks how pointer presses find their receiver and how they are spread over frames. WithCamera
 * supplies the host and Edge a line collider with a press counter. Input enters through
 * ClickWorld, or through Press and Release, which queue events that Step then delivers. The UI is
 * asked before world colliders, so the tests that mix both compare a button's clicks with what the
 * world or the pointer state saw.
 */
using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

public class InputTests
{
    sealed class PressCounter : Component, IPointerPressHandler
    {
        public int presses;
        public void OnPointerPressed() => presses++;
    }

    static HeadlessHost WithCamera()
    {
        var host = new HeadlessHost();
        host.World.CreateObject("camera").AddComponent<Camera>();
        return host;
    }

    /// <summary>
    /// The counter sits on the same object as the collider, which is how a hit on the collider
    /// reaches OnPointerPressed.
    /// </summary>
    static PressCounter Edge(World w, string name, Vector2 a, Vector2 b, float radius)
    {
        GameObject go = w.CreateObject(name);
        var col = go.AddComponent<EdgeCollider2D>();
        col.SetPoints(new List<Vector2> { a, b });
        col.edgeRadius = radius;
        return go.AddComponent<PressCounter>();
    }

    [Theory]
    [InlineData(0.0f, true)]   // on the segment
    [InlineData(0.49f, true)]  // inside the radius
    [InlineData(0.5f, true)]   // exactly on the radius
    [InlineData(0.52f, false)] // just outside
    public void Edge_collider_is_hit_within_its_radius(float offset, bool hit)
    {
        var host = WithCamera();
        var line = Edge(host.World, "line", new Vector2(-1, 0), new Vector2(1, 0), 0.5f);
        // x = 0.3 lies between the ends at -1 and 1, so the distance to the segment is the offset
        // itself.
        host.ClickWorld(new Vector3(0.3f, offset, 0));
        Assert.Equal(hit ? 1 : 0, line.presses);
    }

    [Fact]
    public void Disabled_collider_is_not_hit_and_nearest_collider_wins()
    {
        var host = WithCamera();
        var far = Edge(host.World, "far", new Vector2(-1, 0.3f), new Vector2(1, 0.3f), 0.5f);
        var near = Edge(host.World, "near", new Vector2(-1, 0), new Vector2(1, 0), 0.5f);
        // The point is 0.25 from the far line and 0.05 from the near one. Both are within the
        // radius of 0.5, so the distance has to decide, and a single collider gets the press.
        host.ClickWorld(new Vector3(0, 0.05f, 0));
        Assert.Equal((0, 1), (far.presses, near.presses));

        near.GetComponent<EdgeCollider2D>()!.enabled = false;
        host.ClickWorld(new Vector3(0, 0.05f, 0));
        Assert.Equal((1, 1), (far.presses, near.presses));
    }

    [Fact]
    public void UI_takes_a_press_before_the_world_and_clicks_on_release()
    {
        var host = WithCamera();
        World w = host.World;
        var under = Edge(w, "line", new Vector2(-2, 0), new Vector2(2, 0), 0.5f);
        Canvas canvas = Canvas.Create(w, "ui");
        GameObject b = w.CreateObject("button", canvas.gameObject);
        var rt = b.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(240, 120); // 2 × 1 world units at the centre
        b.AddComponent<Image>();
        var button = b.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.ClickWorld(Vector3.Zero);
        Assert.Equal((1, 0), (clicks, under.presses));

        button.interactable = false; // still catches the press, but no click
        host.ClickWorld(Vector3.Zero);
        Assert.Equal((1, 0), (clicks, under.presses));

        // x = 1.8 is past the button's half width of 1 but still on the line, which reaches to 2.
        host.ClickWorld(new Vector3(1.8f, 0, 0)); // outside the button: the world gets it
        Assert.Equal(1, under.presses);
    }

    [Fact]
    public void Second_press_soon_and_near_has_tap_count_two()
    {
        var host = WithCamera();
        var seen = new List<int>();
        // Counts a touch only in its Began phase, so a press gives one entry however many frames
        // it lasts.
        void Sample() { if (host.World.Pointer.touchCount > 0 && host.World.Pointer.GetTouch(0).phase == TouchPhase.Began) seen.Add(host.World.Pointer.GetTouch(0).tapCount); }

        var p = new Vector2(100, 100);
        host.Press(p); host.Step(); Sample(); host.Release(p); host.Step();
        // 10 pixels away still counts as the same spot, while the 40 pixels used further down do
        // not.
        host.Press(p + new Vector2(10, 0)); host.Step(); Sample(); host.Release(p); host.Step();
        host.Step(30); // longer than the double-tap window
        host.Press(p); host.Step(); Sample(); host.Release(p); host.Step();
        host.Press(p + new Vector2(40, 0)); host.Step(); Sample(); // too far
        Assert.Equal(new[] { 1, 2, 1, 1 }, seen);
    }

    /// <summary>
    /// Events queued together are not merged: a step delivers the press, the next one the release.
    /// Otherwise a quick tap between two frames would never be seen as pressed.
    /// </summary>
    [Fact]
    public void Press_and_release_queued_between_frames_are_seen_in_two_frames()
    {
        var host = WithCamera();
        PointerInput p = host.World.Pointer;
        host.Press(new Vector2(5, 5));
        host.Release(new Vector2(5, 5));
        host.Step();
        Assert.True(p.pressedThisFrame);
        Assert.False(p.releasedThisFrame);
        host.Step();
        Assert.True(p.releasedThisFrame);
        Assert.Equal(TouchPhase.Ended, p.GetTouch(0).phase);
        // The ended touch stays readable for one frame and is gone in the next.
        host.Step();
        Assert.Equal(0, p.touchCount);
    }

    [Theory]
    [InlineData(270f, 480f, 1, 1)]   // in the view: the UI takes it, the world would under it
    [InlineData(270f, 965f, 0, 0)]   // below the view's bottom edge
    [InlineData(-3f, 480f, 0, 0)]    // left of the view
    public void Nothing_outside_the_view_takes_a_press(float x, float y, int clicks, int pressOverUi)
    {
        var host = WithCamera(); // a 540 × 960 view
        World w = host.World;
        Canvas canvas = Canvas.Create(w, "ui");
        GameObject b = w.CreateObject("tall", canvas.gameObject);
        // The button covers the tested points on both sides of the view's edge, so the view's
        // bounds alone decide the outcome.
        b.AddComponent<RectTransform>().sizeDelta = new Vector2(3000, 3000); // reaches far outside
        b.AddComponent<Image>();
        int n = 0;
        b.AddComponent<Button>().onClick.AddListener(() => n++);
        var p = new Vector2(x, y);
        host.Press(p);
        host.Step();
        // Read between press and release, while the press is still the current one.
        int over = w.Pointer.pressOverUI ? 1 : 0;
        host.Release(p);
        host.Step();
        Assert.Equal((clicks, pressOverUi), (n, over));
    }
}
