using Bendgrid.Engine;

namespace Bendgrid.Desktop;

internal enum MaskedDraw { Skip, Plain, ThroughMasks }

internal static class MaskPlan
{
    /// <summary>
    /// How to draw a sprite given its mask interaction. The offscreen passes cost two texture passes a
    /// sprite, so they run only when a shown mask reaches the sprite: without one, a sprite shown inside
    /// masks has nothing to show and one shown outside them is drawn as it is.
    /// </summary>
    public static MaskedDraw For(MaskInteraction interaction, PixelBounds sprite, PixelBounds view, List<MaskArea> masks)
    {
        if (interaction is not (MaskInteraction.VisibleInsideMask or MaskInteraction.VisibleOutsideMask)) return MaskedDraw.Plain;
        if (!sprite.Overlaps(view)) return MaskedDraw.Skip;
        for (int i = 0; i < masks.Count; i++)
            if (masks[i].Bounds.Overlaps(sprite)) return MaskedDraw.ThroughMasks;
        return interaction == MaskInteraction.VisibleInsideMask ? MaskedDraw.Skip : MaskedDraw.Plain;
    }
}
