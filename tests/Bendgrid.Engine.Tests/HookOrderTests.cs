/*
 * Checks the order and timing of component hooks, of destruction and scene switches, and of how
 * objects are copied and parented. The lifecycle tests build a scene through SceneOf or their own
 * host, drive it with Step, Pause or Resume, and compare the lines that Recorder components wrote.
 * Those lines go into one static list, so a test has to replace or clear it before the part it
 * measures. The last two tests use no recorder and look at the object tree directly.
 */
using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

public class HookOrderTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// One list for all instances, so that the order between different objects shows up and not
        /// just the order within one.
        /// </summary>
        public static List<string> log = new();
        public string tag = "";
        protected override void OnCreate() => log.Add(tag + ".create");
        protected override void OnActivated() => log.Add(tag + ".on");
        protected override void OnFirstFrame() => log.Add(tag + ".first");
        protected override void OnFrame() => log.Add(tag + ".frame");
        protected override void OnDeactivated() => log.Add(tag + ".off");
        protected override void OnDestroyed() => log.Add(tag + ".destroyed");
        protected override void OnAppPaused() => log.Add(tag + ".paused");
        protected override void OnAppResumed() => log.Add(tag + ".resumed");
    }

    static HeadlessHost SceneOf(params string[] tags)
    {
        // Replaced before the host exists, so hooks that run during Load land in the new list and
        // nothing is left from an earlier test.
        Recorder.log = new();
        var host = new HeadlessHost(s => s.Add("S", w =>
        {
            // The tag is set after AddComponent returns, yet the tests expect "a.create" and not
            // ".create". This relies on OnCreate not running until the scene builder has finished.
            foreach (string t in tags) w.CreateObject(t).AddComponent<Recorder>().tag = t;
        }));
        host.Load("S");
        return host;
    }

    [Fact]
    public void Loaded_scene_runs_every_creation_hook_before_any_first_frame_hook_then_frames_in_creation_order()
    {
        var host = SceneOf("a", "b", "c");
        host.Step(2);
        Assert.Equal(new[]
        {
            "a.create", "b.create", "c.create", "a.on", "b.on", "c.on",
            "a.first", "b.first", "c.first", "a.frame", "b.frame", "c.frame",
            "a.frame", "b.frame", "c.frame",
        }, Recorder.log);
    }

    /// <summary>
    /// Adding a component under an inactive object runs no hook, not even OnCreate. The first
    /// activation then brings create, on, first and frame, and the step after deactivation adds
    /// nothing behind "off".
    /// </summary>
    [Fact]
    public void Inactive_object_is_created_on_first_activation_and_deactivation_stops_frames()
    {
        Recorder.log = new();
        var host = new HeadlessHost(s => s.Add("S", w =>
        {
            var go = w.CreateObject("late");
            go.SetActive(false);
            go.AddComponent<Recorder>().tag = "late";
        }));
        host.Load("S");
        host.Step();
        Assert.Empty(Recorder.log);

        // World.Find does not return inactive objects, so the object is reached through its
        // component with includeInactive.
        GameObject late = host.World.FindFirst<Recorder>(includeInactive: true)!.gameObject;
        late.SetActive(true);
        host.Step();
        late.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "late.create", "late.on", "late.first", "late.frame", "late.off" }, Recorder.log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_idempotent()
    {
        var host = SceneOf("a");
        host.Step();
        GameObject a = host.World.Find("a")!;
        Recorder.log.Clear();

        // The second call must not queue a second teardown: the log below holds one "a.off" and
        // one "a.destroyed".
        host.World.Destroy(a);
        host.World.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.Same(a, host.World.Find("a"));
        // The doomed object still gets its frame hook in this step and is torn down after it.
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Null(host.World.Find("a"));
        Assert.Equal(new[] { "a.frame", "a.off", "a.destroyed" }, Recorder.log);
    }

    [Fact]
    public void Delayed_destroy_waits_its_game_time()
    {
        var host = SceneOf("a");
        GameObject a = host.World.Find("a")!;
        host.World.Destroy(a, 0.1f);
        // At 60 frames a second 0.1 s is 6 frames. The checks sit at frames 5 (0.083 s) and 7
        // (0.117 s), so rounding at the sixth cannot decide the result.
        host.Step(5);
        Assert.False(a.IsDestroyed);
        host.Step(2);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Pause_and_resume_reach_active_components_only()
    {
        var host = SceneOf("a", "b");
        host.World.Find("b")!.SetActive(false);
        // Cleared after the deactivation, which would otherwise leave "b.off" in the list.
        Recorder.log.Clear();
        host.Pause();
        host.Resume();
        Assert.Equal(new[] { "a.paused", "a.resumed" }, Recorder.log);
    }

    [Fact]
    public void Scene_switch_replaces_objects_at_the_end_of_the_frame_but_keeps_persistent_ones()
    {
        var loaded = new List<string>();
        var host = new HeadlessHost(s =>
        {
            s.Add("One", w => { w.CreateObject("old"); w.KeepAcrossScenes(w.CreateObject("keeper")); });
            s.Add("Two", w => w.CreateObject("new"));
        });
        // Subscribed before the first Load, so that "One" is reported as well.
        host.World.SceneLoaded += loaded.Add;
        host.Load("One");
        host.World.LoadScene("Two");
        // LoadScene only queues the switch; the old scene stays in place until the step ends.
        Assert.NotNull(host.World.Find("old"));
        host.Step();
        Assert.Null(host.World.Find("old"));
        Assert.NotNull(host.World.Find("new"));
        Assert.NotNull(host.World.Find("keeper"));
        Assert.Equal(new[] { "One", "Two" }, loaded);
    }

    internal sealed class Holder : Component
    {
        public GameObject? child;
        public SpriteRenderer? childSprite;
        public GameObject? outside;
    }

    [Fact]
    public void Copy_of_template_redirects_inner_references_and_keeps_outer_ones()
    {
        var host = new HeadlessHost();
        World w = host.World;
        GameObject outside = w.CreateObject("outside");
        GameObject template = w.CreateTemplate("T");
        GameObject child = w.CreateObject("dot", template);
        var sprite = child.AddComponent<SpriteRenderer>();
        sprite.color = new Color(1, 0, 0);
        var holder = template.AddComponent<Holder>();
        holder.child = child; holder.childSprite = sprite; holder.outside = outside;
        // A rotation on the template that the copy must not show: Instantiate with a position
        // places the copy there with rotation 0.
        template.transform.localRotationZ = 30;

        GameObject copy = w.Instantiate(template, new Vector3(2, 3, 0));
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(child, h.child);
        Assert.Same(copy.FindChild("dot"), h.child);
        // The component reference must lead to the sprite on the copied child. If it still led to
        // the template's sprite, recolouring a copy would recolour the template.
        Assert.Same(h.child!.GetComponent<SpriteRenderer>(), h.childSprite);
        Assert.Equal(new Color(1, 0, 0), h.childSprite!.color);
        Assert.Same(outside, h.outside);
        Assert.Equal(new Vector3(2, 3, 0), copy.transform.position);
        Assert.Equal(0f, copy.transform.localRotationZ);
    }

    [Fact]
    public void Parenting_keeps_the_world_position_and_finds_inactive_children()
    {
        var w = new HeadlessHost().World;
        GameObject card = w.CreateObject("card");
        card.transform.localPosition = new Vector3(1, -2, 0);
        card.transform.localScale = new Vector3(2, 2, 1);
        GameObject dot = w.CreateObject("dot");
        dot.transform.position = new Vector3(3, 4, 0);
        // The local position is recomputed from the parent's: (3 - 1) / 2 = 1 and (4 - (-2)) / 2 =
        // 3, which is the (1, 3, 0) expected below.
        dot.SetParent(card);
        dot.SetActive(false);
        Assert.Equal(new Vector3(3, 4, 0), dot.transform.position);
        Assert.Equal(new Vector3(1, 3, 0), dot.transform.localPosition);
        Assert.Same(dot, card.FindChild("dot"));
        Assert.Null(w.Find("dot"));
    }
}
