namespace Bendgrid.Engine;

/// <summary>Which painter of the host draws a world drawable. A new kind needs a painter registered for it.</summary>
public enum DrawableKind { Sprite, LineStrip }

/// <summary>Drawing order in the world: lower <c>sortingOrder</c> first, then earlier creation first.</summary>
public readonly record struct DrawSortKey(int sortingOrder, long creationOrder) : IComparable<DrawSortKey>
{
    public int CompareTo(DrawSortKey other) =>
        sortingOrder != other.sortingOrder ? sortingOrder.CompareTo(other.sortingOrder) : creationOrder.CompareTo(other.creationOrder);

    public static bool operator <(DrawSortKey a, DrawSortKey b) => a.CompareTo(b) < 0;
    public static bool operator >(DrawSortKey a, DrawSortKey b) => a.CompareTo(b) > 0;
    public static bool operator <=(DrawSortKey a, DrawSortKey b) => a.CompareTo(b) <= 0;
    public static bool operator >=(DrawSortKey a, DrawSortKey b) => a.CompareTo(b) >= 0;
}

/// <summary>
/// A component the host draws in the world pass through the main camera. The host sorts live ones by
/// <see cref="SortKey"/> and hands each to the painter registered for its <see cref="Kind"/>; a kind
/// without a painter is reported once and skipped.
/// </summary>
public interface IWorldDrawable
{
    DrawableKind Kind { get; }
    DrawSortKey SortKey { get; }
    /// <summary>False when there is nothing to see this frame (hidden, fully transparent, too few points).</summary>
    bool HasContent { get; }
}
