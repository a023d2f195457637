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
        return g.Value;
    }

    protected override void Paint(LineStrip l, WorldFrame frame)
    {
        ReadOnlySpan<Vector3> pts = l.Points;
        int n = pts.Length;
        for (int i = 0; i + 1 < n; i++)
        {
            float mid = (i + 0.5f) / (n - 1);
            float w = (l.startWidth + (l.endWidth - l.startWidth) * mid) * frame.Ppu;
            RColor col = Painter.ToRaylib(Engine.Color.Lerp(l.startColor, l.endColor, mid));
            Vector2 a = frame.Px(pts[i]), b = frame.Px(pts[i + 1]);
            // through the shape painter, so the strip gets the same smoothed edges as every other shape;
            // raylib's own line and circle calls carry no coverage for the shape shader to read
            if (l.roundCaps || i > 0) Painter.Segment(a, b, w, col);
            else Painter.Quad(a + Normal(a, b, w), b + Normal(a, b, w), b - Normal(a, b, w), a - Normal(a, b, w), col);
        }
    }

    static Vector2 Normal(Vector2 a, Vector2 b, float width)
    {
        Vector2 d = b - a;
        float len = d.Length();
        return len < 1e-4f ? Vector2.Zero : new Vector2(-d.Y, d.X) / len * (width / 2f);
    }
}
