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
        }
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
            "high" => (high.interactable ? 1 : 0, 0, 0),
            "low" => (0, 1, 0),
            _ => (0, 0, 1),
        };
        Assert.Equal(expected, (highClicks, lowClicks, world.presses));
        Assert.Equal(reached == "high" && high.interactable, UiRaycast.CanClick(host.World, high));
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
    public void The_second_press_of_a_double_click_that_began_on_a_button_never_reaches_the_world()
    {
        var (host, low, high, world) = Scene();
        high.onClick.AddListener(() => high.transform.parent!.gameObject.SetActive(false)); // the button closes its popup
        low.transform.parent!.gameObject.SetActive(false);
        host.Step();
        Vector2 at = host.WorldToScreen(Vector3.Zero);
        host.Click(at); // closes the popup
        host.Click(at); // the double click's second half lands where the popup was
        Assert.Equal(0, world.presses);
        host.Step(30);
        host.Click(at); // a press of its own, later
        Assert.Equal(1, world.presses);
    }
}
