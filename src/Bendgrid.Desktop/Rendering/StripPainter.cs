using System.Numerics;
using Bendgrid.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Bendgrid.Desktop;

/// <summary>A strip as thick segments with widths and colours interpolated along it; joints are rounded.</summary>
internal sealed class StripPainter : WorldPainter<LineStrip>
{
    protected override ulong Digest(LineStrip l, WorldFrame frame)
    {
        var g = new Signature(2);
        foreach (Vector3 p in l.Points) g.Add(frame.Px(p));
        g.Add(l.startWidth * frame.Ppu); g.Add(l.endWidth * frame.Ppu);
        g.Add(l.startColor); g.Add(l.endColor); g.Add(l.roundCaps);
        g.Add(l.dashLength * frame.Ppu); g.Add(l.dashGap * frame.Ppu);
        return g.Value;
    }

    protected override void Paint(LineStrip l, WorldFrame frame)
    {
        if (l.dashLength > 0f && l.dashGap > 0f) { PaintDashed(l, frame); return; }
        ReadOnlySpan<Vector3> pts = l.Points;
        int n = pts.Length;
        for (int i = 0; i + 1 < n; i++)
        {
            (float w, RColor col) = Look(l, i, frame);
            Vector2 a = frame.Px(pts[i]), b = frame.Px(pts[i + 1]);
            // through the shape painter, so the strip gets the same smoothed edges as every other shape;
            // raylib's own line and circle calls carry no coverage for the shape shader to read
            if (l.roundCaps || i > 0) Painter.Segment(a, b, w, col);
            else Painter.Quad(a + Normal(a, b, w), b + Normal(a, b, w), b - Normal(a, b, w), a - Normal(a, b, w), col);
        }
    }

    // The pattern runs on across joints, so a bent strip keeps an even rhythm of dashes.
    static void PaintDashed(LineStrip l, WorldFrame frame)
    {
        ReadOnlySpan<Vector3> pts = l.Points;
        int n = pts.Length;
        float dash = l.dashLength * frame.Ppu, period = dash + l.dashGap * frame.Ppu;
        float along = 0f; // where the current segment starts in the pattern
        for (int i = 0; i + 1 < n; i++)
        {
            (float w, RColor col) = Look(l, i, frame);
            Vector2 a = frame.Px(pts[i]), b = frame.Px(pts[i + 1]);
            float len = Vector2.Distance(a, b);
            if (len < 1e-3f) continue;
            Vector2 dir = (b - a) / len;
            // round caps reach half a width past each dash's ends: the dash itself is shortened to match
            float cap = MathF.Min(w / 2f, dash / 2f - 0.5f);
            float start = -(along % period);
            for (float s = start; s < len; s += period)
            {
                if (s + dash <= 0f) continue;
                // a dash cut by a joint goes on in the next segment: only its own ends are pulled in
                float from = s >= 0f ? s + cap : 0f, to = s + dash <= len ? s + dash - cap : len;
                if (to > from) Painter.Segment(a + dir * from, a + dir * to, w, col);
                else Painter.Disc(a + dir * Math.Clamp((from + to) / 2f, 0f, len), MathF.Min(w, dash) / 2f, col);
            }
            along += len;
        }
    }

    /// <summary>Width in pixels and colour of segment <paramref name="i"/>, taken at its middle along the strip.</summary>
    static (float width, RColor color) Look(LineStrip l, int i, WorldFrame frame)
    {
        float mid = (i + 0.5f) / (l.positionCount - 1);
        return ((l.startWidth + (l.endWidth - l.startWidth) * mid) * frame.Ppu, Painter.ToRaylib(Engine.Color.Lerp(l.startColor, l.endColor, mid)));
    }

    static Vector2 Normal(Vector2 a, Vector2 b, float width)
    {
        Vector2 d = b - a;
        float len = d.Length();
        return len < 1e-4f ? Vector2.Zero : new Vector2(-d.Y, d.X) / len * (width / 2f);
    }
}
