using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

/// <summary>A task asked of an owner that is not live, and which collider of the world a press reaches.</summary>
public class OwnerAndPressTests
{
    sealed class Owner : Component { }

    sealed class PressCounter : Component, IPointerPressHandler
    {
        public int presses;
        public void OnPointerPressed() => presses++;
    }

    static IEnumerator<Wait?> Counting(List<int> steps)
    {
        for (int i = 0; ; i++)
        {
            steps.Add(i);
            yield return null;
        }
    }

    [Theory]
    [InlineData("its object switched off")]
    [InlineData("its parent switched off")]
    [InlineData("its object destroyed")]
    public void A_task_started_on_an_owner_that_is_not_live_never_runs(string owner)
    {
        var host = new HeadlessHost();
        GameObject parent = host.World.CreateObject("parent");
        Owner o = host.World.CreateObject("owner", parent).AddComponent<Owner>();
        host.Step();
        switch (owner)
        {
            case "its object switched off": o.gameObject.SetActive(false); break;
            case "its parent switched off": parent.SetActive(false); break;
            default: host.World.Destroy(o.gameObject); host.Step(); break;
        }
        var steps = new List<int>();
        TimedTask t = o.StartTask(Counting(steps));
        host.Step(3);
        if (owner != "its object destroyed")
        {
            (owner == "its parent switched off" ? parent : o.gameObject).SetActive(true);
            host.Step(3);
        }
        Assert.Empty(steps);
        Assert.True(t.IsDone);
        Assert.Equal(0, host.World.Tasks.Count);
    }

    [Fact]
    public void A_task_on_a_live_owner_runs_its_first_step_at_once_and_one_a_frame()
    {
        var host = new HeadlessHost();
        Owner o = host.World.CreateObject("owner").AddComponent<Owner>();
        var steps = new List<int>();
        TimedTask t = o.StartTask(Counting(steps));
        Assert.Equal(new[] { 0 }, steps);
        host.Step(2);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
        Assert.False(t.IsDone);
        Assert.Equal(1, host.World.Tasks.Count);
    }

    static HeadlessHost WithCamera()
    {
        var host = new HeadlessHost();
        host.World.CreateObject("camera").AddComponent<Camera>();
        return host;
    }

    /// <summary>A horizontal edge at height <paramref name="y"/>, one unit either side of the middle, half a unit thick each way.</summary>
    static PressCounter Edge(World w, string name, float y)
    {
        GameObject go = w.CreateObject(name);
        var col = go.AddComponent<EdgeCollider2D>();
        col.SetPoints(new List<Vector2> { new(-1, y), new(1, y) });
        col.edgeRadius = 0.5f;
        return go.AddComponent<PressCounter>();
    }

    public static TheoryData<string, float, string> Presses => new()
    {
        // what is done to the colliders "a" (made first, at y 0) and "b" (made second, at y 0.5), press height, who gets the press
        { "nothing", 0.05f, "a" },        // nearer to a
        { "nothing", 0.45f, "b" },        // nearer to b
        { "nothing", 0.25f, "b" },        // as near to both: the one made last lies on top
        { "b at a's height", 0.1f, "b" }, // a tie at any distance goes to the one made last
        { "b disabled", 0.45f, "a" },
        { "b switched off", 0.45f, "a" },
        { "b destroyed", 0.45f, "a" },
        { "nothing", 0.75f, "b" },        // beyond a's reach, inside b's
        { "nothing", 1.25f, "" },         // beyond both
    };

    [Theory, MemberData(nameof(Presses))]
    public void A_world_press_goes_to_the_nearest_live_collider_and_a_tie_to_the_one_made_last(string change, float y, string winner)
    {
        HeadlessHost host = WithCamera();
        PressCounter a = Edge(host.World, "a", 0f), b = Edge(host.World, "b", 0.5f);
        PressCounter also = b.gameObject.AddComponent<PressCounter>(); // every handler of the winning object hears it
        host.Step();
        switch (change)
        {
            case "b at a's height": b.GetComponent<EdgeCollider2D>()!.SetPoints(new List<Vector2> { new(-1, 0), new(1, 0) }); break;
            case "b disabled": b.GetComponent<EdgeCollider2D>()!.enabled = false; break;
            case "b switched off": b.gameObject.SetActive(false); break;
            case "b destroyed": host.World.Destroy(b.gameObject); host.Step(); break;
        }
        host.ClickWorld(new Vector3(0.3f, y, 0));
        string got = (a.presses, b.presses) switch { (1, 0) => "a", (0, 1) => "b", (0, 0) => "", _ => $"a {a.presses}, b {b.presses}" };
        Assert.Equal(winner, got);
        Assert.Equal(b.presses, also.presses);
    }
}
