using Bendgrid.Engine;

namespace Bendgrid.Desktop;

/// <summary>Draws one kind of world drawable; registered with the <see cref="WorldPass"/> for that kind.</summary>
internal interface IWorldPainter
{
    /// <summary>False, drawing nothing, when the drawable is not of the type this painter draws.</summary>
    bool Paint(IWorldDrawable drawable, WorldFrame frame);

    /// <summary>
    /// A digest of everything the drawable's look depends on this frame, equal across frames only when
    /// it would draw the same pixels; <see cref="LayerCache.Uncacheable"/> when it must be drawn live.
    /// </summary>
    ulong Digest(IWorldDrawable drawable, WorldFrame frame);
}

/// <summary>A painter for one component type; a drawable of any other type is refused, never cast.</summary>
internal abstract class WorldPainter<T> : IWorldPainter where T : class, IWorldDrawable
{
    public bool Paint(IWorldDrawable drawable, WorldFrame frame)
    {
        if (drawable is not T item) return false;
        Paint(item, frame);
        return true;
    }

    public ulong Digest(IWorldDrawable drawable, WorldFrame frame) => drawable is T item ? Digest(item, frame) : 0;

    protected abstract void Paint(T item, WorldFrame frame);

    /// <summary>Painters that cannot tell keep their items drawn every frame.</summary>
    protected virtual ulong Digest(T item, WorldFrame frame) => LayerCache.Uncacheable;
}
