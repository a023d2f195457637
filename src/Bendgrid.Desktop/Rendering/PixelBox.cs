using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Desktop;

/// <summary>Axis-aligned bounds in render pixels.</summary>
internal readonly record struct PixelBounds(float X0, float Y0, float X1, float Y1)
{
    public bool Overlaps(PixelBounds o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
}

/// <summary>Where a shape is drawn, in render pixels (y down): centre, half extents, rotation in degrees.</summary>
internal readonly record struct PixelBox(Vector2 Centre, float Hx, float Hy, float Degrees)
{
    // anti-aliased edges spill over by a pixel or so
    const float Spill = 2f;

    /// <summary>
    /// Bounds of every pixel the shape may touch. Capsule ends stick out of the box, and some shapes are
    /// drawn unrotated, so this takes the larger of the rotated and the unrotated extent.
    /// </summary>
    public PixelBounds Reach(Shape shape)
    {
        float hx = shape == Shape.Capsule ? Hx + Hy : Hx, hy = Hy;
        float r = Degrees * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        float ex = MathF.Max(c * hx + s * hy, hx) + Spill, ey = MathF.Max(s * hx + c * hy, hy) + Spill;
        return new PixelBounds(Centre.X - ex, Centre.Y - ey, Centre.X + ex, Centre.Y + ey);
    }
}
