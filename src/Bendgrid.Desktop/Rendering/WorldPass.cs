using Bendgrid.Engine;

namespace Bendgrid.Desktop;

/// <summary>
/// Draws a world's drawables by their sort key, each through the painter registered for its kind, after
/// gathering the masks that reach into the view. A drawable no painter can draw is skipped, and its type
/// and kind are logged the first time only.
/// </summary>
internal sealed class WorldPass
{
    readonly IWorldPainter?[] painters = new IWorldPainter?[Enum.GetValues<DrawableKind>().Length];
    readonly List<IWorldDrawable> drawables = new();
    readonly HashSet<(Type, DrawableKind)> reported = new();

    sealed class BySortKey : IComparer<IWorldDrawable>
    {
        public static readonly BySortKey Instance = new();
        public int Compare(IWorldDrawable? a, IWorldDrawable? b) => a!.SortKey.CompareTo(b!.SortKey);
    }

    public void Register(DrawableKind kind, IWorldPainter painter)
    {
        if ((uint)kind >= (uint)painters.Length) throw new ArgumentOutOfRangeException(nameof(kind));
        painters[(int)kind] = painter;
    }

    public void Run(World world, WorldFrame frame)
    {
        Prepare(world, frame);
        Paint(frame, 0, Count);
    }

    /// <summary>Gathers and orders this frame's drawables and masks; nothing is drawn yet.</summary>
    public void Prepare(World world, WorldFrame frame)
    {
        Gather(world, frame);
        InsertionSort.Sort(drawables, BySortKey.Instance);
    }

    /// <summary>Drawables gathered by the last <see cref="Prepare"/>.</summary>
    public int Count => drawables.Count;

    /// <summary>Drawable <paramref name="i"/> of the last <see cref="Prepare"/>, in drawing order.</summary>
    public IWorldDrawable this[int i] => drawables[i];

    /// <summary>What drawable <paramref name="i"/> depends on; one nobody can draw has a digest of 0.</summary>
    public ulong Digest(int i, WorldFrame frame)
    {
        IWorldDrawable d = drawables[i];
        IWorldPainter? painter = (uint)d.Kind < (uint)painters.Length ? painters[(int)d.Kind] : null;
        return painter?.Digest(d, frame) ?? 0;
    }

    public void Paint(WorldFrame frame, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            IWorldDrawable d = drawables[i];
            IWorldPainter? painter = (uint)d.Kind < (uint)painters.Length ? painters[(int)d.Kind] : null;
            if (painter == null) Report(d, "no painter is registered for that kind");
            else if (!painter.Paint(d, frame)) Report(d, "the painter for that kind draws another type");
        }
    }

    void Gather(World world, WorldFrame frame)
    {
        drawables.Clear();
        frame.Masks.Clear();
        PixelBounds view = frame.ViewBounds;
        IReadOnlyList<Component> live = world.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            Component c = live[i];
            if (!c.IsLive) continue;
            if (c is IWorldDrawable d) { if (d.HasContent) drawables.Add(d); }
            else if (c is SpriteMask { enabled: true } m)
            {
                PixelBox box = frame.BoxOf(m.transform, m.size);
                PixelBounds reach = box.Reach(m.shape);
                if (reach.Overlaps(view)) frame.Masks.Add(new MaskArea(m, box, reach));
            }
        }
    }

    void Report(IWorldDrawable d, string why)
    {
        if (reported.Add((d.GetType(), d.Kind)))
            Log.Warning($"{d.GetType().Name} (drawable kind {d.Kind}) is not drawn: {why}.");
    }
}
