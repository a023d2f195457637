/*
 * Checks which drawables WorldPass hands to its painters and in what order, and which masks it
 * gathers, without drawing anything. A test fills the world of a HeadlessHost, steps it once, then
 * runs a pass made by Pass over a frame made by Frame. Recorder painters append object names to
 * painted, and a log listener collects warnings. Log is shared by the whole process, so the class
 * joins the InProcess collection, whose tests xUnit does not run at the same time.
 */
using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Desktop.Tests;

/// <summary>The world pass without a window: painters here only record what they were handed.</summary>
[Collection(InProcess.Name)]
public sealed class WorldPassTests : IDisposable
{
    readonly List<string> painted = new();
    readonly List<string> warnings = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; a listener left
    /// behind would go on collecting warnings from later tests.
    /// </summary>
    readonly Action<LogLevel, string> listener;

    public WorldPassTests()
    {
        Log.WriteToConsole = false;
        listener = (lv, m) => { if (lv == LogLevel.Warning) warnings.Add(m); };
        Log.AddListener(listener);
    }

    public void Dispose() => Log.RemoveListener(listener);

    /// <summary>
    /// Both recorders are given the same list, so it shows the order across sprites and line strips
    /// and not just within one kind.
    /// </summary>
    sealed class Recorder<T>(List<string> into) : WorldPainter<T> where T : Component, IWorldDrawable
    {
        protected override void Paint(T item, WorldFrame frame) => into.Add(item.gameObject.name);
    }

    /// <summary>A drawable of a kind that the pass has no painter for, or one that claims to be a sprite.</summary>
    sealed class Halo : Component, IWorldDrawable
    {
        public DrawableKind kind = (DrawableKind)77;
        public DrawableKind Kind => kind;
        /// <summary>
        /// Order 5 places a halo between the "before" sprite at 0 and the "after" sprite at 9, so
        /// the test shows that painting goes on past it.
        /// </summary>
        public DrawSortKey SortKey => new(5, CreationOrder);
        public bool HasContent => true;
    }

    WorldPass Pass()
    {
        var pass = new WorldPass();
        pass.Register(DrawableKind.Sprite, new Recorder<SpriteRenderer>(painted));
        pass.Register(DrawableKind.LineStrip, new Recorder<LineStrip>(painted));
        return pass;
    }

    static WorldFrame Frame()
    {
        var f = new WorldFrame();
        f.Set(new ViewLayout(0, 0, 540, 960), null);
        return f;
    }

    static T Add<T>(World w, string name, int order) where T : Component, new()
    {
        T c = w.CreateObject(name).AddComponent<T>();
        if (c is SpriteRenderer s) s.sortingOrder = order;
        // A strip needs two points to have something to draw; the "one point" case lowers the
        // count again to get a strip that is skipped.
        if (c is LineStrip l) { l.sortingOrder = order; l.positionCount = 2; }
        return c;
    }

    [Fact]
    public void Drawables_are_painted_by_sorting_order_then_creation_order_and_hidden_ones_not_at_all()
    {
        var host = new HeadlessHost();
        World w = host.World;
        // Objects are created out of order on purpose. "strip 1" and "dot 1 later" tie at 1, so
        // the older goes first although their kinds differ. The last three are left out for being
        // disabled, fully transparent and one point short.
        Add<SpriteRenderer>(w, "dot 3", 3);
        Add<LineStrip>(w, "strip 1", 1);
        Add<SpriteRenderer>(w, "dot 1 later", 1);
        Add<LineStrip>(w, "strip -2", -2);
        Add<SpriteRenderer>(w, "hidden", 0).enabled = false;
        Add<SpriteRenderer>(w, "clear", 0).color = new Color(1, 1, 1, 0);
        Add<LineStrip>(w, "one point", 0).positionCount = 1;
        host.Step();

        Pass().Run(w, Frame());

        Assert.Equal(new[] { "strip -2", "strip 1", "dot 1 later", "dot 3" }, painted);
    }

    public static TheoryData<DrawableKind, string> Strays => new()
    {
        { (DrawableKind)77, "Halo (drawable kind 77) is not drawn: no painter is registered for that kind." },
        { DrawableKind.Sprite, "Halo (drawable kind Sprite) is not drawn: the painter for that kind draws another type." },
    };

    [Theory, MemberData(nameof(Strays))]
    public void A_drawable_no_painter_can_draw_is_skipped_and_reported_once(DrawableKind kind, string report)
    {
        var host = new HeadlessHost();
        World w = host.World;
        Add<SpriteRenderer>(w, "before", 0);
        w.CreateObject("halo a").AddComponent<Halo>().kind = kind;
        w.CreateObject("halo b").AddComponent<Halo>().kind = kind;
        Add<SpriteRenderer>(w, "after", 9);
        host.Step();
        WorldPass pass = Pass();
        WorldFrame frame = Frame();

        // Two halos over three runs of the same pass make six skips, yet a single warning is
        // expected, so the report is not repeated per object or per frame.
        for (int i = 0; i < 3; i++) pass.Run(w, frame);

        Assert.Equal(new[] { "before", "after", "before", "after", "before", "after" }, painted);
        Assert.Equal(new[] { report }, warnings);
    }

    [Fact]
    public void Only_shown_masks_that_reach_into_the_view_are_gathered()
    {
        var host = new HeadlessHost();
        World w = host.World;
        SpriteMask Mask(string name, float x, bool enabled = true)
        {
            var m = w.CreateObject(name).AddComponent<SpriteMask>();
            m.transform.position = new Vector3(x, 0, 0);
            m.enabled = enabled;
            return m;
        }
        Mask("centre", 0);
        // The view ends at 4.5, and a mask one unit wide centred on 4.9 begins at 4.4, so its left
        // edge is inside. The one at 12 begins at 11.5 and is left out.
        Mask("edge", 4.9f);   // view is 9 units wide: 0.4 of it pokes in
        Mask("parked", 12);
        Mask("off", 0, enabled: false);
        host.Step();
        WorldFrame frame = Frame();

        Pass().Run(w, frame);

        Assert.Equal(new[] { "centre", "edge" }, frame.Masks.Select(m => m.Mask.gameObject.name));
        // The world's origin is pixel (270, 480). Half a unit is 30 pixels and the spill adds 2,
        // so the box reaches 32 each way: 238 to 302 across and 448 to 512 down.
        Assert.Equal(new PixelBounds(238, 448, 302, 512), frame.Masks[0].Bounds); // 60 px a unit, 2 px of spill
    }
}
