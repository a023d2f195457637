/*
 * Turns procedural shapes into raylib quads whose edges can fade smoothly. Shape picks a recipe
 * for each kind and places its parts through Box, which maps local coordinates to pixels. The
 * parts go through helpers such as Segment, Quad and RoundedRect, and geometry is emitted by Fan,
 * Arc or Disc. Those three write signed edge distances or unit-disc positions into the texture
 * coordinates, so callers draw between the shader's begin and end, as SceneRenderer does. No state
 * is kept between calls, and point lists live on the stack.
 */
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
    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step, so 0.5 becomes 128. Clamping happens
    /// before the byte cast, since a channel of 1.2 gives 306 and would otherwise wrap instead of
    /// staying at 255.
    /// </summary>
    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>Local coordinates (-1..1 on each axis, y up) of the box to pixels.</summary>
    readonly struct Box
    {
        /// <summary>
        /// Centre, and the pixel vectors for one local unit along each axis; they already include
        /// the half extents.
        /// </summary>
        readonly Vector2 c, ux, uy;
        public readonly float hx, hy;
        public Box(Vector2 centre, float hx, float hy, float degrees)
        {
            c = centre; this.hx = hx; this.hy = hy;
            // Negated so that positive degrees turn counter-clockwise on screen: at 90 degrees the
            // local x axis points up.
            float r = -degrees * MathF.PI / 180f; // y down on screen
            ux = new Vector2(MathF.Cos(r), MathF.Sin(r)) * hx;
            // At 0 degrees this is (0, -hy), which makes local y = 1 the top of the box although
            // pixel y grows downwards.
            uy = new Vector2(MathF.Sin(r), -MathF.Cos(r)) * hy;
        }
        /// <summary>
        /// With centre (100, 100), half extents 20 by 10 and no rotation, P(1, 1) gives (120, 90),
        /// the top right corner.
        /// </summary>
        public Vector2 P(float x, float y) => c + ux * x + uy * y;
        public float R(float k) => k * MathF.Min(hx, hy);
    }

    /// <summary>
    /// Here thickness is a share of the shorter full side, while cornerRadius is in pixels and
    /// matters just to the two rounded shapes. A negative cornerRadius picks 35% of the shorter
    /// half extent; 0 is a real value and asks for square corners.
    /// </summary>
    public static void Shape(Engine.Shape shape, Vector2 centre, float hx, float hy, float degrees, RColor col, float thickness, float cornerRadius = -1f)
    {
        if (col.A == 0 || hx <= 0 || hy <= 0) return;
        var b = new Box(centre, hx, hy, degrees);
        // For half extents 20 by 10 and thickness 0.12 this gives 0.12 * 10 * 2 = 2.4 pixels. The
        // floor of one pixel keeps small outlines visible.
        float t = MathF.Max(1f, thickness * MathF.Min(hx, hy) * 2f);
        // Points taken from b.P turn with the box, but parts placed from centre, axis-aligned
        // rounded boxes and arc angles do not. PixelBox.Reach allows for both when it bounds a
        // shape.
        switch (shape)
        {
            case Engine.Shape.Rectangle:
                Quad(b.P(-1, 1), b.P(1, 1), b.P(1, -1), b.P(-1, -1), col);
                break;
            case Engine.Shape.RoundedRectangle:
            {
                float r = cornerRadius >= 0 ? cornerRadius : MathF.Min(hx, hy) * 0.35f;
                RoundedRect(centre, hx, hy, r, col);
                break;
            }
            case Engine.Shape.Circle:
                Disc(centre, MathF.Min(hx, hy), col);
                break;
            case Engine.Shape.RoundedFrame:
                RoundedFrame(centre, hx, hy, cornerRadius >= 0 ? cornerRadius : MathF.Min(hx, hy) * 0.35f, t, col);
                break;
            case Engine.Shape.Ring:
            {
                float ro = MathF.Min(hx, hy);
                Arc(centre, MathF.Max(0, ro - t), ro, 0, 360, col);
                break;
            }
            case Engine.Shape.Capsule:
                // The round ends add hy beyond each side of the box: half extents 20 by 10 draw a
                // capsule 60 pixels long, not 40. PixelBox.Reach widens its bounds for this case.
                Segment(b.P(-1, 0), b.P(1, 0), hy * 2f, col);
                break;
            case Engine.Shape.Cross:
                Segment(b.P(-0.7f, 0.7f), b.P(0.7f, -0.7f), t * 1.4f, col);
                Segment(b.P(-0.7f, -0.7f), b.P(0.7f, 0.7f), t * 1.4f, col);
                break;
            case Engine.Shape.Arrow:
                // The shaft runs on past the back of the head at 0.1, so that its round end is
                // hidden inside the triangle.
                Segment(b.P(-0.9f, 0), b.P(0.35f, 0), hy * 0.5f, col);
                Triangle(b.P(0.1f, 0.9f), b.P(1f, 0), b.P(0.1f, -0.9f), col);
                break;
            case Engine.Shape.Chevron:
                // Both strokes share the point (0.35, 0), where their round ends form the joint.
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
                // Painted first and shifted down by 8% of the radius, so the face drawn next
                // leaves a dark crescent at the bottom as the coin's edge.
                Disc(centre + new Vector2(0, r * 0.08f), r, Dark(col, 0.7f));
                Disc(centre, r, col);
                Arc(centre, r * 0.62f, r * 0.74f, 0, 360, Dark(col, 0.8f));
                Segment(b.P(0, 0.35f), b.P(0, -0.35f), r * 0.16f, Dark(col, 0.8f));
                break;
            }
            case Engine.Shape.Lock:
            {
                float r = MathF.Min(hx, hy);
                Vector2 top = b.P(0, 0.2f);
                // With y down, 180 to 360 degrees is the upper half of the circle. The legs stand
                // at 0.38, the middle of the band from 0.3 to 0.46, and share its width of 0.16,
                // so they continue the shackle down to the body.
                Arc(top, r * 0.3f, r * 0.46f, 180, 360, col);
                Segment(b.P(-0.38f, 0.2f), b.P(-0.38f, 0f), r * 0.16f, col);
                Segment(b.P(0.38f, 0.2f), b.P(0.38f, 0f), r * 0.16f, col);
                RoundedRect(new Vector2(centre.X, centre.Y + r * 0.425f), r * 0.62f, r * 0.475f, r * 0.14f, col);
                break;
            }
            case Engine.Shape.Bulb:
            {
                // glass, a neck narrowing under it, two threads of the screw base
                float r = MathF.Min(hx, hy);
                Disc(b.P(0, 0.3f), r * 0.55f, col);
                Span<Vector2> neck = stackalloc Vector2[] { b.P(-0.36f, 0.02f), b.P(0.36f, 0.02f), b.P(0.22f, -0.42f), b.P(-0.22f, -0.42f) };
                Fan(neck, col);
                Segment(b.P(-0.2f, -0.56f), b.P(0.2f, -0.56f), r * 0.13f, col);
                Segment(b.P(-0.12f, -0.76f), b.P(0.12f, -0.76f), r * 0.13f, col);
                break;
            }
            case Engine.Shape.Undo:
            {
                float r = MathF.Min(hx, hy);
                // The end angle of 450 is 90 plus a full turn. Writing 90 would make Arc swap the
                // ends and draw the 110 degree gap at the lower left instead of the 250 degree
                // sweep.
                Arc(centre + new Vector2(r * 0.1f, r * 0.1f), r * 0.5f, r * 0.5f + t, 200, 450, col);
                Vector2 tip = centre + new Vector2(-r * 0.42f, -r * 0.28f);
                Triangle(tip + new Vector2(-r * 0.42f, r * 0.05f), tip + new Vector2(r * 0.25f, -r * 0.35f), tip + new Vector2(r * 0.15f, r * 0.38f), col);
                break;
            }
            case Engine.Shape.Restart:
            {
                float r = MathF.Min(hx, hy);
                // Runs clockwise from the lower right to the upper right; the triangle sits in the
                // gap after 320 degrees and points down, along the direction of travel.
                Arc(centre, r * 0.55f, r * 0.55f + t, 30, 320, col);
                Vector2 tip = centre + new Vector2(r * 0.62f, -r * 0.3f);
                Triangle(tip + new Vector2(-r * 0.32f, -r * 0.06f), tip + new Vector2(r * 0.34f, -r * 0.1f), tip + new Vector2(r * 0.02f, r * 0.4f), col);
                break;
            }
            case Engine.Shape.Speaker:
            {
                float r = MathF.Min(hx, hy);
                Quad(b.P(-0.75f, 0.3f), b.P(-0.35f, 0.3f), b.P(-0.35f, -0.3f), b.P(-0.75f, -0.3f), col);
                Quad(b.P(-0.35f, 0.3f), b.P(0.1f, 0.75f), b.P(0.1f, -0.75f), b.P(-0.35f, -0.3f), col);
                Arc(b.P(0.1f, 0), r * 0.35f, r * 0.35f + t * 0.8f, -50, 50, col);
                Arc(b.P(0.1f, 0), r * 0.62f, r * 0.62f + t * 0.8f, -50, 50, col);
                break;
            }
            case Engine.Shape.Note:
            {
                float r = MathF.Min(hx, hy);
                Disc(b.P(-0.35f, -0.5f), r * 0.28f, col);
                Disc(b.P(0.5f, -0.35f), r * 0.28f, col);
                Segment(b.P(-0.1f, -0.5f), b.P(-0.1f, 0.7f), r * 0.14f, col);
                Segment(b.P(0.75f, -0.35f), b.P(0.75f, 0.85f), r * 0.14f, col);
                Segment(b.P(-0.1f, 0.7f), b.P(0.75f, 0.85f), r * 0.22f, col);
                break;
            }
            case Engine.Shape.Hand:
            {
                float r = MathF.Min(hx, hy);
                Segment(b.P(-0.05f, 0.85f), b.P(-0.05f, -0.1f), r * 0.3f, col);             // finger
                RoundedRect(new Vector2(centre.X + r * 0.195f, centre.Y + r * 0.425f), r * 0.475f, r * 0.475f, r * 0.21f, col); // palm
                Segment(b.P(-0.2f, 0.05f), b.P(-0.55f, 0.3f), r * 0.24f, col);             // thumb
                break;
            }
            default:
                // Kinds without a case become a disc, including Shape.Texture when an image has no
                // texture to show.
                Disc(centre, MathF.Min(hx, hy), col);
                break;
        }
    }

    /// <summary>
    /// Scales the colour and keeps alpha. k must lie within 0 to 1 so that the products fit a byte.
    /// </summary>
    public static RColor Dark(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>A thick segment with round ends.</summary>
    public static void Segment(Vector2 a, Vector2 b, float width, RColor col)
    {
        float r = width / 2f;
        Vector2 d = b - a;
        // Points this close give no usable direction, so the two round ends collapse into one
        // disc.
        if (d.Length() < 1e-3f) { Disc(a, r, col); return; }
        float ang = MathF.Atan2(d.Y, d.X);
        int n = Steps(r, MathF.PI);
        // Two half circles of n + 1 points each; the straight sides are the edges joining one half
        // to the other. A width of 10 gives radius 5, n = 5 and 12 points.
        Span<Vector2> pts = stackalloc Vector2[2 * (n + 1)];
        for (int i = 0; i <= n; i++)
        {
            // Sweeps half a turn around b, centred on the segment's direction. Subtracting the
            // same offset from a yields the opposite end, and the points stay in outline order as
            // Fan needs.
            float t = ang - MathF.PI / 2 + MathF.PI * i / n;
            var u = new Vector2(MathF.Cos(t), MathF.Sin(t)) * r;
            pts[i] = b + u;
            pts[n + 1 + i] = a - u;
        }
        Fan(pts, col);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        Span<Vector2> pts = stackalloc Vector2[] { a, b, c };
        Fan(pts, col);
    }

    /// <summary>
    /// Corners must follow the outline, in either direction; Fan works out the winding itself.
    /// </summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor col)
    {
        Span<Vector2> pts = stackalloc Vector2[] { a, b, c, d };
        Fan(pts, col);
    }

    /// <summary>
    /// The outline of an axis-aligned rounded rectangle, <paramref name="t"/> thick inside its edge: four
    /// corner bands and four round-ended strokes along the sides, each end lying inside its neighbour.
    /// </summary>
    public static void RoundedFrame(Vector2 c, float hx, float hy, float r, float t, RColor col)
    {
        t = Math.Clamp(t, 1f, MathF.Min(hx, hy));
        // A radius of at least t keeps the bands' inner radius, r - t, from going negative.
        r = Math.Clamp(r, t, MathF.Min(hx, hy));
        float ix = hx - r, iy = hy - r, mid = t / 2;
        float stroke = MathF.Max(1f, t - Fringe); // a fan's soft edge lies outside it, a band's inside: the same width to the eye
        // each band reaches a little past its quarter, so its soft ends lie under the strokes, not in a seam
        const float over = 5f;
        Arc(new Vector2(c.X + ix, c.Y - iy), r - t, r, 270 - over, 360 + over, col);
        Arc(new Vector2(c.X - ix, c.Y - iy), r - t, r, 180 - over, 270 + over, col);
        Arc(new Vector2(c.X - ix, c.Y + iy), r - t, r, 90 - over, 180 + over, col);
        Arc(new Vector2(c.X + ix, c.Y + iy), r - t, r, 0 - over, 90 + over, col);
        // A side of a pixel or less needs no stroke, as the corner bands already meet there.
        if (ix > 0.5f)
        {
            Segment(new Vector2(c.X - ix, c.Y - hy + mid), new Vector2(c.X + ix, c.Y - hy + mid), stroke, col);
            Segment(new Vector2(c.X - ix, c.Y + hy - mid), new Vector2(c.X + ix, c.Y + hy - mid), stroke, col);
        }
        if (iy > 0.5f)
        {
            Segment(new Vector2(c.X - hx + mid, c.Y - iy), new Vector2(c.X - hx + mid, c.Y + iy), stroke, col);
            Segment(new Vector2(c.X + hx - mid, c.Y - iy), new Vector2(c.X + hx - mid, c.Y + iy), stroke, col);
        }
    }

    /// <summary>An axis-aligned rectangle with round corners of radius <paramref name="r"/>.</summary>
    public static void RoundedRect(Vector2 c, float hx, float hy, float r, RColor col)
    {
        r = Math.Clamp(r, 0f, MathF.Min(hx, hy));
        // A radius under half a pixel uses one step per corner; at radius 0 both points coincide
        // and the duplicate test leaves four. The upper limit of 24 steps bounds the stack buffer
        // at 100 points.
        int n = r < 0.5f ? 1 : Math.Min(Steps(r, MathF.PI / 2), MaxArc / 4);
        Span<Vector2> pts = stackalloc Vector2[4 * (n + 1)];
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners go lower right, lower left, upper left, upper right: clockwise on screen,
            // matching the start angle's quarter turns.
            float sx = corner is 0 or 3 ? 1 : -1, sy = corner < 2 ? 1 : -1;
            var cc = new Vector2(c.X + sx * (hx - r), c.Y + sy * (hy - r));
            float a0 = corner * MathF.PI / 2;
            for (int i = 0; i <= n; i++)
            {
                float t = a0 + MathF.PI / 2 * i / n;
                Vector2 p = cc + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r;
                // a pill's straight sides have no length: a zero edge would give the fan a sliver across the middle
                if (k > 0 && Vector2.DistanceSquared(p, pts[k - 1]) < 1e-4f) continue;
                pts[k++] = p;
            }
        }
        // The loop compares neighbours only, so the closing pair is checked here; in a pill with
        // hy equal to r the last point lands on the first.
        if (k > 1 && Vector2.DistanceSquared(pts[k - 1], pts[0]) < 1e-4f) k--;
        Fan(pts[..k], col);
    }

    // ---- anti-aliased geometry: ShapeShader tells what the texture coordinates carry ----

    const int MaxArc = 96;
    /// <summary>
    /// Fringe is how many pixels geometry extends past the true edge to leave room for the fade.
    /// Far fills a distance slot that has no edge to fade.
    /// </summary>
    const float Fringe = 1f, Far = 4096f;

    /// <summary>Sides for an arc of <paramref name="angle"/> radians whose chords stay within a quarter pixel of the curve.</summary>
    static int Steps(float radius, float angle)
    {
        // A chord spanning this angle strays 0.25 pixels from the curve. Radius 5 over half a turn
        // gives about 0.635 radians, hence 5 sides. The 0.5 floor keeps the Acos argument in
        // range, and the cap of 96, which bounds callers' stack buffers, outranks the quarter
        // pixel on large arcs.
        float step = 2f * MathF.Acos(1f - 0.25f / MathF.Max(radius, 0.5f));
        return Math.Clamp((int)MathF.Ceiling(angle / step), 2, MaxArc);
    }

    /// <summary>
    /// Distances are in pixels, positive inside and negative outside. The coordinate must be set
    /// before the vertex, because rlgl attaches the current one to each vertex it receives.
    /// </summary>
    static void Edge(Vector2 p, float da, float db)
    {
        Rlgl.TexCoord2f(ShapeShader.EdgeBase + da, ShapeShader.EdgeBase + db);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Takes the exact number of vertices to follow, so that a nearly full batch is flushed before
    /// the shape rather than in the middle of it. Callers emit four vertices per quad and finish
    /// with Rlgl.End.
    /// </summary>
    static void Begin(int vertices, RColor col)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
    }

    /// <summary>
    /// A polygon that every point sees from its centroid, as a fan whose outer edges fade over a pixel:
    /// each triangle carries the distance to its own edge, exact since that distance is affine.
    /// </summary>
    public static void Fan(ReadOnlySpan<Vector2> poly, RColor col)
    {
        int n = poly.Length;
        if (n < 3 || col.A == 0) return;
        Vector2 c = Vector2.Zero;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % n];
            c += a;
            // Summed cross products give twice the signed area; with y down a positive sum means
            // clockwise on screen.
            area += a.X * b.Y - b.X * a.Y;
        }
        c /= n;
        // A collapsed polygon has no inside, so its normals would have no meaningful direction.
        if (MathF.Abs(area) < 1e-4f) return;
        float side = area > 0 ? 1f : -1f; // which way the outer normals turn
        Begin(4 * n, col);
        // The first pushed-out corner is kept and reused for the last triangle, so the fan closes
        // on exactly the same vertex.
        Vector2 first = Offset(poly[0], Normal(poly[n - 1], poly[0], side), Normal(poly[0], poly[1], side)), a0 = first;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % n];
            Vector2 nab = Normal(a, b, side);
            Vector2 b1 = i + 1 == n ? first : Offset(b, nab, Normal(b, poly[(i + 2) % n], side));
            // Distance from the centre to this edge. In a square of half size 10 the centre
            // carries 10 and the outer corners, 11 pixels out, carry -1, so interpolation reaches
            // 0 on the true edge.
            float h = Vector2.Dot(a - c, nab);
            // raylib culls triangles that are not counter-clockwise on screen
            if (side > 0) { Edge(c, h, Far); Edge(b1, -Fringe, Far); Edge(a0, -Fringe, Far); Edge(a0, -Fringe, Far); }
            else { Edge(c, h, Far); Edge(a0, -Fringe, Far); Edge(b1, -Fringe, Far); Edge(b1, -Fringe, Far); }
            a0 = b1;
        }
        Rlgl.End();
    }

    static Vector2 Normal(Vector2 a, Vector2 b, float side)
    {
        Vector2 d = b - a;
        float len = d.Length();
        // Coincident points give a zero normal instead of a division by zero; Offset then uses the
        // neighbouring edge's normal.
        return len < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (side / len);
    }

    // moves a corner out so that both of its edges move out by the fringe
    static Vector2 Offset(Vector2 p, Vector2 n1, Vector2 n2)
    {
        if (n1 == Vector2.Zero) n1 = n2;
        if (n2 == Vector2.Zero) n2 = n1;
        // Dividing by 1 + cos moves both edges out by exactly the fringe: at a right angle k is 1
        // and the corner moves one pixel along each normal. Near a spike k approaches 0 and the
        // corner would shoot far away, so below 0.1 it follows one normal only.
        float k = 1f + Vector2.Dot(n1, n2);
        return k < 0.1f ? p + n1 * Fringe : p + (n1 + n2) * (Fringe / k);
    }

    /// <summary>A disc: one quad whose coordinates run over the unit disc; the shader finds its edge.</summary>
    public static void Disc(Vector2 c, float r, RColor col)
    {
        if (r <= 0 || col.A == 0) return;
        // The quad is round only through the shader; without it a full pie is built from real
        // geometry.
        if (!ShapeShader.Active) { Arc(c, 0, r, 0, 360, col); return; }
        // For radius 10 the quad reaches 11 pixels and its coordinate 1.1, which puts 1 exactly on
        // the rim.
        float e = 1f + Fringe / r, q = r + Fringe;
        Begin(4, col);
        Rlgl.TexCoord2f(ShapeShader.DiscBase - e, -e); Rlgl.Vertex2f(c.X - q, c.Y - q);
        Rlgl.TexCoord2f(ShapeShader.DiscBase - e, e); Rlgl.Vertex2f(c.X - q, c.Y + q);
        Rlgl.TexCoord2f(ShapeShader.DiscBase + e, e); Rlgl.Vertex2f(c.X + q, c.Y + q);
        Rlgl.TexCoord2f(ShapeShader.DiscBase + e, -e); Rlgl.Vertex2f(c.X + q, c.Y - q);
        Rlgl.End();
    }

    /// <summary>
    /// A band between two radii from one angle to another, in raylib's degrees (0 points right, 90
    /// down); both rims fade over a pixel, the ends are cut straight. An inner radius of 0 makes a pie.
    /// </summary>
    public static void Arc(Vector2 c, float inner, float outer, float fromDeg, float toDeg, RColor col)
    {
        if (outer <= 0 || col.A == 0 || toDeg == fromDeg) return;
        if (toDeg < fromDeg) (fromDeg, toDeg) = (toDeg, fromDeg);
        // Sweeps beyond a full turn are cut to 360 degrees so that the band does not overlap
        // itself.
        float span = MathF.Min(toDeg - fromDeg, 360f) * MathF.PI / 180f, a0 = fromDeg * MathF.PI / 180f;
        int n = Steps(outer, span);
        bool pie = inner <= 0;
        float ro = outer + Fringe, ri = pie ? 0 : inner - Fringe, w = outer - inner;
        // Each name gives the distance to one rim as measured at the other ring of vertices. For
        // radii 5 to 8 the vertices sit at 4 and 9: the inner ones are 4 inside the outer rim and
        // -1 from their own, and the outer ones mirror that. A pie has no inner rim, so that slot
        // holds Far.
        float outerAtInner = pie ? outer : w + Fringe, innerAtInner = pie ? Far : -Fringe, innerAtOuter = pie ? Far : w + Fringe;
        Begin(4 * n, col);
        for (int i = 0; i < n; i++)
        {
            // Angles come from the index rather than a running sum, so neighbouring quads compute
            // identical vertices and leave no crack.
            float t0 = a0 + span * i / n, t1 = a0 + span * (i + 1) / n;
            var u0 = new Vector2(MathF.Cos(t0), MathF.Sin(t0));
            var u1 = new Vector2(MathF.Cos(t1), MathF.Sin(t1));
            // the angles turn clockwise on screen, so this order is counter-clockwise
            Edge(c + u0 * ri, outerAtInner, innerAtInner);
            Edge(c + u1 * ri, outerAtInner, innerAtInner);
            Edge(c + u1 * ro, -Fringe, innerAtOuter);
            Edge(c + u0 * ro, -Fringe, innerAtOuter);
        }
        Rlgl.End();
    }

    static void Star(Box b, RColor col)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps by 36 degrees, alternating tips at 1 with notches at
            // 0.45. The outline is concave, yet its centre sees every point, which is all Fan
            // requires.
            float ang = MathF.PI / 2 + i * MathF.PI / 5;
            float k = i % 2 == 0 ? 1f : 0.45f;
            pts[i] = b.P(MathF.Cos(ang) * k, MathF.Sin(ang) * k);
        }
        Fan(pts, col);
    }
}
