/*
 * Paints sprites as textured rectangles or plain shapes, and digests what their look depends on.
 * Paint and Digest put the same question to MaskPlan, so a sprite drawn through masks is also
 * reported uncacheable. Both painting routes end in Draw, differing only by a pixel shift.
 */
using System.Numerics;
using Bendgrid.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Bendgrid.Desktop;

internal sealed class SpritePainter : WorldPainter<SpriteRenderer>
{
    readonly TextureCache textures;
    readonly MaskLayers layers;

    public SpritePainter(TextureCache textures, MaskLayers layers)
    {
        this.textures = textures;
        this.layers = layers;
    }

    protected override void Paint(SpriteRenderer s, WorldFrame frame)
    {
        PixelBox box = frame.BoxOf(s.transform, s.size);
        switch (MaskPlan.For(s.maskInteraction, box.Reach(s.shape), frame.ViewBounds, frame.Masks))
        {
            case MaskedDraw.Plain:
                Draw(s, box, Vector2.Zero);
                break;
            case MaskedDraw.ThroughMasks:
                // The content must be drawn between these two calls and moved by the returned
                // shift.
                Vector2 shift = layers.BeginContent(frame);
                Draw(s, box, shift);
                layers.EndContent(frame, outside: s.maskInteraction == MaskInteraction.VisibleOutsideMask);
                break;
        }
    }

    protected override ulong Digest(SpriteRenderer s, WorldFrame frame)
    {
        PixelBox box = frame.BoxOf(s.transform, s.size);
        // the offscreen layers draw through a texture mode of their own
        if (MaskPlan.For(s.maskInteraction, box.Reach(s.shape), frame.ViewBounds, frame.Masks) == MaskedDraw.ThroughMasks)
            return LayerCache.Uncacheable;
        var g = new Signature(1);
        g.Add(box.Centre); g.Add(box.Hx); g.Add(box.Hy); g.Add(box.Degrees);
        g.Add((int)s.shape); g.Add(s.color); g.Add(s.thickness); g.Add((int)s.maskInteraction);
        // Get returns a shared blank texture while a picture is still being painted, so the id
        // changes once the real copy exists; the version catches later changes under the same id.
        if (s.shape == Engine.Shape.Texture && s.texture != null) { g.Add((int)textures.Get(s.texture).Id); g.Add(s.texture.Version); }
        return g.Value;
    }

    void Draw(SpriteRenderer s, PixelBox box, Vector2 shift)
    {
        Vector2 c = box.Centre + shift;
        RColor col = Painter.ToRaylib(s.color);
        if (s.shape == Engine.Shape.Texture && s.texture != null)
        {
            Texture2D tex = textures.Get(s.texture);
            // The origin is half the size, so the box is centred on c and turns about it: half
            // extents 20 and 10 give a 40 by 20 rectangle.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(c.X, c.Y, box.Hx * 2, box.Hy * 2),
                new Vector2(box.Hx, box.Hy), -box.Degrees, col);
            return;
        }
        Painter.Shape(s.shape, c, box.Hx, box.Hy, box.Degrees, col, s.thickness);
    }
}
