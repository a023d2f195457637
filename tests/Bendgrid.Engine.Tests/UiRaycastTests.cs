using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

/// <summary>
/// The one hit-test: the press, the focus ring's "can this be clicked" and queries all take its answer,
/// so what is drawn on top takes the press.
/// </summary>
public class UiRaycastTests
{
    sealed class PressCounter : Component, IPointerPressHandler
    {
        public int presses;
        public void OnPointerPressed() => presses++;
    }

    /// <summary>Two canvases, each with a 2 × 2 button at the centre: "low" (order 0) and "high" (order 5), a line under both.</summary>
    static (HeadlessHost host, Button low, Button high, PressCounter world) Scene()
    {
        var host = new HeadlessHost(new WorldOptions { ScreenSize = new Vector2(540, 960) });
        World w = host.World;
        w.CreateObject("camera").AddComponent<Camera>();
        GameObject line = w.CreateObject("line");
        var col = line.AddComponent<EdgeCollider2D>();
        col.SetPoints(new List<Vector2> { new(-3, 0), new(3, 0) });
        col.edgeRadius = 0.5f;
        var counter = line.AddComponent<PressCounter>();
        Button Make(string name, int order)
        {
            Canvas c = Canvas.Create(w, name, order);
            GameObject b = w.CreateObject(name + "Button", c.gameObject);
            b.AddComponent<RectTransform>().sizeDelta = new Vector2(240, 240);
            b.AddComponent<Image>();
            return b.AddComponent<Button>();
        }
        Button high = Make("high", 5); // made first: order, not creation, puts it on top
        Button low = Make("low", 0);
        host.Step();
        return (host, low, high, counter);
    }

    public static TheoryData<string, string> Cases => new()
    {
        // what changes, what a press at the centre reaches
        { "nothing", "high" },
        { "the high canvas drops below", "low" },
        { "the high button blocks no raycasts", "low" },
        { "both block no raycasts", "world" },
        { "the high button is no raycast target", "low" },
        { "the high canvas is switched off", "low" },
        { "the high button is not interactable", "high" }, // still takes the press, clicks nothing
        { "the high canvas does not allow interaction", "high" }, // the same, by its group
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_press_reaches_what_the_hit_test_names_and_nothing_else(string change, string reached)
    {
        var (host, low, high, world) = Scene();
        switch (change)
        {
            case "the high canvas drops below": high.transform.parent!.gameObject.GetComponent<Canvas>()!.sortingOrder = -1; break;
            case "the high button blocks no raycasts": high.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "both block no raycasts":
                high.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                low.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "the high button is no raycast target": high.gameObject.GetComponent<Image>()!.raycastTarget = false; break;
            case "the high canvas is switched off": high.transform.parent!.gameObject.SetActive(false); break;
            case "the high button is not interactable": high.interactable = false; break;
            case "the high canvas does not allow interaction": high.transform.parent!.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
        }
        bool clickable = change is not ("the high button is not interactable" or "the high canvas does not allow interaction");
        host.Step();
        Graphic? hit = UiRaycast.Topmost(host.World, Vector3.Zero);
        string named = hit == null ? "world" : hit.gameObject == high.gameObject ? "high" : "low";
        Assert.Equal(reached, named);

        int lowClicks = 0, highClicks = 0;
        low.onClick.AddListener(() => lowClicks++);
        high.onClick.AddListener(() => highClicks++);
        host.ClickWorld(Vector3.Zero);
        var expected = reached switch
        {
            "high" => (clickable ? 1 : 0, 0, 0),
            "low" => (0, 1, 0),
            _ => (0, 0, 1),
        };
        Assert.Equal(expected, (highClicks, lowClicks, world.presses));
        Assert.Equal(reached == "high" && clickable, UiRaycast.CanClick(host.World, high));
        Assert.Equal(reached == "low", UiRaycast.CanClick(host.World, low));
    }

    [Fact]
    public void Canvases_are_listed_in_draw_order_as_their_order_changes()
    {
        var (host, low, high, _) = Scene();
        Canvas lowCanvas = low.transform.parent!.gameObject.GetComponent<Canvas>()!, highCanvas = high.transform.parent!.gameObject.GetComponent<Canvas>()!;
        Assert.Equal(new[] { lowCanvas, highCanvas }, host.World.Canvases);
        highCanvas.sortingOrder = 0; // equal orders: the one made first lies below
        Assert.Equal(new[] { highCanvas, lowCanvas }, host.World.Canvases);
        lowCanvas.sortingOrder = -3;
        Assert.Equal(new[] { lowCanvas, highCanvas }, host.World.Canvases);
    }

    [Fact]
    public void A_button_half_under_another_is_covered_at_its_centre_only_when_the_other_reaches_it()
    {
        var (host, low, high, _) = Scene();
        Assert.True(UiRaycast.Covered(host.World, low.gameObject));
        Assert.False(UiRaycast.Covered(host.World, high.gameObject));
        high.transform.position = new Vector3(1.5f, 0, 0); // its left edge at 0.5: the low one's centre is free
        Assert.False(UiRaycast.Covered(host.World, low.gameObject));
    }

    [Fact]
    public void What_lies_under_an_object_does_not_cover_it_and_a_plain_panel_can_be_covered()
    {
        var (host, low, high, _) = Scene();
        high.gameObject.GetComponent<Image>()!.raycastTarget = false; // drawn on top, but the press goes through to the low one
        Assert.False(UiRaycast.Covered(host.World, high.gameObject));
        Assert.False(UiRaycast.Covered(host.World, low.gameObject));
        high.gameObject.GetComponent<Image>()!.raycastTarget = true;
        GameObject panel = host.World.CreateObject("panel", low.transform.parent!.gameObject); // no button of its own
        panel.AddComponent<RectTransform>().sizeDelta = new Vector2(120, 120);
        Assert.True(UiRaycast.Covered(host.World, panel));
    }

    [Theory]
    [InlineData(false, false, 1)] // released over it
    [InlineData(true, false, 0)]  // released beside it
    [InlineData(false, true, 0)]  // made not interactable while held
    public void A_held_button_looks_pressed_and_clicks_only_if_released_over_it_while_interactable(bool away, bool disable, int clicks)
    {
        var (host, _, high, _) = Scene();
        int n = 0;
        high.onClick.AddListener(() => n++);
        host.PressWorld(Vector3.Zero);
        host.Step();
        Assert.True(high.IsPressed);
        if (disable) high.interactable = false;
        host.ReleaseWorld(away ? new Vector3(2.5f, 0, 0) : Vector3.Zero);
        host.Step();
        Assert.False(high.IsPressed);
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void The_second_press_of_a_double_click_that_began_on_a_button_never_reaches_the_world()
    {
        var (host, low, high, world) = Scene();
        high.onClick.AddListener(() => high.transform.parent!.gameObject.SetActive(false)); // the button closes its popup
        low.transform.parent!.gameObject.SetActive(false);
        host.Step();
        Vector2 at = host.WorldToScreen(Vector3.Zero);
        host.Click(at); // closes the popup
        host.Press(at); // the double click's second half lands where the popup was
        host.Step();
        Assert.True(host.World.Pointer.pressOverUI); // taken as the UI's, so no double tap reaches the game either
        host.Release(at);
        host.Step();
        Assert.Equal(0, world.presses);
        host.Step(30);
        host.Click(at); // a press of its own, later
        Assert.Equal(1, world.presses);
    }
}
