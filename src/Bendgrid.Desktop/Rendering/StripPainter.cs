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
            Raylib.DrawLineEx(a, b, w, col);
            if (l.roundCaps || i > 0) Raylib.DrawCircleV(a, w / 2f, col);
            if (l.roundCaps && i + 2 == n) Raylib.DrawCircleV(b, w / 2f, col);
        }
    }
}
