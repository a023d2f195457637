using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// Marks an area. Sprites whose <see cref="SpriteRenderer.maskInteraction"/> is
/// <see cref="MaskInteraction.VisibleInsideMask"/> show only inside the union of all shown masks,
/// those with <see cref="MaskInteraction.VisibleOutsideMask"/> only outside it. A mask itself is never drawn.
/// </summary>
public sealed class SpriteMask : Component
{
    public Shape shape = Shape.Circle;
    public Vector2 size = Vector2.One;
    public bool enabled = true;
}
