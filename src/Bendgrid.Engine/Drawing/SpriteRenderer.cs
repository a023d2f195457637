using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>How a sprite meets the shown <see cref="SpriteMask"/>s: it ignores them, or shows only inside or only outside their union.</summary>
public enum MaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>A world-space picture centred on its object, <see cref="size"/> world units at scale 1.</summary>
public sealed class SpriteRenderer : Component, IHasColor, IWorldDrawable
{
    public Shape shape = Shape.Circle;
    public Texture? texture;
    public Vector2 size = Vector2.One;
    public Color color { get; set; } = Color.White;
    public int sortingOrder;
    /// <summary>Shown or hidden; a hidden sprite keeps all its settings.</summary>
    public bool enabled = true;
    public MaskInteraction maskInteraction;
    /// <summary>
    /// A background: a host whose window is wider or taller than the view also draws it, scaled to cover the
    /// whole window, in the margin around the view; the view itself shows it as ever.
    /// </summary>
    public bool fillsWindow;
    /// <summary>Line thickness of outline shapes (ring, icons) as a fraction of the size.</summary>
    public float thickness = 0.12f;

    DrawableKind IWorldDrawable.Kind => DrawableKind.Sprite;
    DrawSortKey IWorldDrawable.SortKey => new(sortingOrder, CreationOrder);
    bool IWorldDrawable.HasContent => enabled && color.a > 0f;
}
