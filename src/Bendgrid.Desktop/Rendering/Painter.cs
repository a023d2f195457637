using System.Numerics;
using Raylib_cs;
using EColor = Bendgrid.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Bendgrid.Desktop;

/// <summary>
/// Draws the engine's procedural shapes in a box given by its centre, half extents and rotation,
/// all in render pixels (y down).
/// </summary>
internal static class Painter
{
    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>Local coordinates (-1..1 on each axis, y up) of the box to pixels.</summary>
    readonly struct Box
    {
        readonly Vector2 c, ux, uy;
        public readonly float hx, hy;
        public Box(Vector2 centre, float hx, float hy, float degrees)
        {
            c = centre; this.hx = hx; this.hy = hy;
            float r = -degrees * MathF.PI / 180f; // y down on screen
            ux = new Vector2(MathF.Cos(r), MathF.Sin(r)) * hx;
            uy = new Vector2(MathF.Sin(r), -MathF.Cos(r)) * hy;
        }
        public Vector2 P(float x, float y) => c + ux * x + uy * y;
        public float R(float k) => k * MathF.Min(hx, hy);
    }

    public static void Shape(Engine.Shape shape, Vector2 centre, float hx, float hy, float degrees, RColor col, float thickness, float cornerRadius = -1f)
    {
        if (col.A == 0 || hx <= 0 || hy <= 0) return;
        var b = new Box(centre, hx, hy, degrees);
        float t = MathF.Max(1f, thickness * MathF.Min(hx, hy) * 2f);
        switch (shape)
        {
            case Engine.Shape.Rectangle:
                Quad(b.P(-1, 1), b.P(1, 1), b.P(1, -1), b.P(-1, -1), col);
                break;
            case Engine.Shape.RoundedRectangle:
            {
                float r = cornerRadius >= 0 ? cornerRadius : MathF.Min(hx, hy) * 0.35f;
                float roundness = Math.Clamp(2f * r / (2f * MathF.Min(hx, hy)), 0f, 1f);
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - hx, centre.Y - hy, hx * 2, hy * 2), roundness, 12, col);
                break;
            }
            case Engine.Shape.Circle:
                Raylib.DrawCircleV(centre, MathF.Min(hx, hy), col);
                break;
            case Engine.Shape.Ring:
            {
                float ro = MathF.Min(hx, hy);
                Raylib.DrawRing(centre, MathF.Max(0, ro - t), ro, 0, 360, 48, col);
                break;
            }
            case Engine.Shape.Capsule:
                Segment(b.P(-1, 0), b.P(1, 0), hy * 2f, col);
                break;
            case Engine.Shape.Cross:
                Segment(b.P(-0.7f, 0.7f), b.P(0.7f, -0.7f), t * 1.4f, col);
                Segment(b.P(-0.7f, -0.7f), b.P(0.7f, 0.7f), t * 1.4f, col);
                break;
            case Engine.Shape.Arrow:
                Segment(b.P(-0.9f, 0), b.P(0.35f, 0), hy * 0.5f, col);
                Triangle(b.P(0.1f, 0.9f), b.P(1f, 0), b.P(0.1f, -0.9f), col);
                break;
            case Engine.Shape.Chevron:
                Segment(b.P(-0.3f, 0.7f), b.P(0.35f, 0), t * 1.3f, col);
                Segment(b.P(0.35f, 0), b.P(-0.3f, -0.7f), t * 1.3f, col);
                break;
            case Engine.Shape.Check:
                Segment(b.P(-0.7f, 0f), b.P(-0.2f, -0.5f), t * 1.3f, col);
                Segment(b.P(-0.2f, -0.5f), b.P(0.75f, 0.55f), t * 1.3f, col);
                break;
            case Engine.Shape.Play:
                Triangle(b.P(-0.55f, 0.75f), b.P(0.8f, 0), b.P(-0.55f, -0.75f), col);
                break;
            case Engine.Shape.Pause:
                Segment(b.P(-0.35f, 0.6f), b.P(-0.35f, -0.6f), t * 1.6f, col);
                Segment(b.P(0.35f, 0.6f), b.P(0.35f, -0.6f), t * 1.6f, col);
                break;
            case Engine.Shape.Star:
                Star(b, col);
                break;
            case Engine.Shape.Coin:
            {
                float r = MathF.Min(hx, hy);
                Raylib.DrawCircleV(centre + new Vector2(0, r * 0.08f), r, Dark(col, 0.7f));
                Raylib.DrawCircleV(centre, r, col);
                Raylib.DrawRing(centre, r * 0.62f, r * 0.74f, 0, 360, 40, Dark(col, 0.8f));
                Segment(b.P(0, 0.35f), b.P(0, -0.35f), r * 0.16f, Dark(col, 0.8f));
                break;
            }
            case Engine.Shape.Lock:
            {
                float r = MathF.Min(hx, hy);
                Vector2 top = b.P(0, 0.2f);
                Raylib.DrawRing(top, r * 0.3f, r * 0.46f, 180, 360, 24, col);
                Segment(b.P(-0.38f, 0.2f), b.P(-0.38f, 0f), r * 0.16f, col);
                Segment(b.P(0.38f, 0.2f), b.P(0.38f, 0f), r * 0.16f, col);
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - r * 0.62f, centre.Y - r * 0.05f, r * 1.24f, r * 0.95f), 0.3f, 8, col);
                break;
            }
            case Engine.Shape.Bulb:
            {
                float r = MathF.Min(hx, hy);
                Raylib.DrawCircleV(b.P(0, 0.22f), r * 0.58f, col);
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - r * 0.26f, centre.Y + r * 0.3f, r * 0.52f, r * 0.5f), 0.4f, 6, col);
                Segment(b.P(-0.22f, -0.78f), b.P(0.22f, -0.78f), r * 0.12f, col);
                break;
            }
            case Engine.Shape.Undo:
            {
                float r = MathF.Min(hx, hy);
                Raylib.DrawRing(centre + new Vector2(r * 0.1f, r * 0.1f), r * 0.5f, r * 0.5f + t, 200, 450, 32, col);
                Vector2 tip = centre + new Vector2(-r * 0.42f, -r * 0.28f);
                Triangle(tip + new Vector2(-r * 0.42f, r * 0.05f), tip + new Vector2(r * 0.25f, -r * 0.35f), tip + new Vector2(r * 0.15f, r * 0.38f), col);
                break;
            }
            case Engine.Shape.Restart:
            {
                float r = MathF.Min(hx, hy);
                Raylib.DrawRing(centre, r * 0.55f, r * 0.55f + t, 30, 320, 32, col);
                Vector2 tip = centre + new Vector2(r * 0.62f, -r * 0.3f);
                Triangle(tip + new Vector2(-r * 0.32f, -r * 0.06f), tip + new Vector2(r * 0.34f, -r * 0.1f), tip + new Vector2(r * 0.02f, r * 0.4f), col);
                break;
            }
            case Engine.Shape.Speaker:
            {
                float r = MathF.Min(hx, hy);
                Quad(b.P(-0.75f, 0.3f), b.P(-0.35f, 0.3f), b.P(-0.35f, -0.3f), b.P(-0.75f, -0.3f), col);
                Quad(b.P(-0.35f, 0.3f), b.P(0.1f, 0.75f), b.P(0.1f, -0.75f), b.P(-0.35f, -0.3f), col);
                Raylib.DrawRing(b.P(0.1f, 0), r * 0.35f, r * 0.35f + t * 0.8f, -50, 50, 16, col);
                Raylib.DrawRing(b.P(0.1f, 0), r * 0.62f, r * 0.62f + t * 0.8f, -50, 50, 16, col);
                break;
            }
            case Engine.Shape.Note:
            {
                float r = MathF.Min(hx, hy);
                Raylib.DrawCircleV(b.P(-0.35f, -0.5f), r * 0.28f, col);
                Raylib.DrawCircleV(b.P(0.5f, -0.35f), r * 0.28f, col);
                Segment(b.P(-0.1f, -0.5f), b.P(-0.1f, 0.7f), r * 0.14f, col);
                Segment(b.P(0.75f, -0.35f), b.P(0.75f, 0.85f), r * 0.14f, col);
                Segment(b.P(-0.1f, 0.7f), b.P(0.75f, 0.85f), r * 0.22f, col);
                break;
            }
            case Engine.Shape.Hand:
            {
                float r = MathF.Min(hx, hy);
                Segment(b.P(-0.05f, 0.85f), b.P(-0.05f, -0.1f), r * 0.3f, col);             // finger
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - r * 0.28f, centre.Y - r * 0.05f, r * 0.95f, r * 0.95f), 0.45f, 8, col); // palm
                Segment(b.P(-0.2f, 0.05f), b.P(-0.55f, 0.3f), r * 0.24f, col);             // thumb
                break;
            }
            default:
                Raylib.DrawCircleV(centre, MathF.Min(hx, hy), col);
                break;
        }
    }

    public static RColor Dark(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>A thick segment with round ends.</summary>
    public static void Segment(Vector2 a, Vector2 b, float width, RColor col)
    {
        Raylib.DrawLineEx(a, b, width, col);
        Raylib.DrawCircleV(a, width / 2f, col);
        Raylib.DrawCircleV(b, width / 2f, col);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // raylib wants counter-clockwise order on screen
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor col)
    {
        Triangle(a, b, c, col);
        Triangle(a, c, d, col);
    }

    static void Star(Box b, RColor col)
    {
        Vector2 centre = b.P(0, 0);
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = MathF.PI / 2 + i * MathF.PI / 5;
            float k = i % 2 == 0 ? 1f : 0.45f;
            pts[i] = b.P(MathF.Cos(ang) * k, MathF.Sin(ang) * k);
        }
        for (int i = 0; i < 10; i++) Triangle(centre, pts[i], pts[(i + 1) % 10], col);
    }
}
