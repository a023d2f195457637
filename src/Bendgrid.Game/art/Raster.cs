namespace Bendgrid.Game;

/// <summary>
/// A small anti-aliased painter into a <see cref="Texture"/>, for the pictures the scenes draw by code
/// (backgrounds, icons, the logo). Coordinates are pixels, y down; shapes blend over what is there.
/// </summary>
internal sealed class Raster
{
    public readonly Texture texture;
    readonly int w, h;

    public Raster(string name, int width, int height) : this(new Texture(name, width, height)) { }

    /// <summary>Paints into <paramref name="target"/>, such as a picture that is being painted on first use.</summary>
    public Raster(Texture target)
    {
        texture = target;
        w = target.width; h = target.height;
    }

    public void Fill(Func<int, int, Color> color)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) texture.SetPixel(x, y, color(x, y));
    }

    public void Disc(Vector2 c, float r, Color color) => Shape(c - new Vector2(r + 1), c + new Vector2(r + 1), color, p => r - Vector2.Distance(p, c));

    public void Ring(Vector2 c, float r, float width, Color color) =>
        Shape(c - new Vector2(r + 1), c + new Vector2(r + 1), color, p => width / 2 - MathF.Abs(Vector2.Distance(p, c) - (r - width / 2)));

    /// <summary>A round-capped stroke through the points.</summary>
    public void Stroke(float width, Color color, params Vector2[] points)
    {
        Vector2 min = points[0], max = points[0];
        foreach (Vector2 p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        float half = width / 2;
        Shape(min - new Vector2(half + 1), max + new Vector2(half + 1), color, p =>
        {
            float d = float.PositiveInfinity;
            for (int i = 0; i + 1 < points.Length; i++) d = MathF.Min(d, EdgeCollider2D.DistanceToSegment(p, points[i], points[i + 1]));
            return half - d;
        });
    }

    /// <summary>Paints where <paramref name="inside"/> (a signed distance in pixels, positive inside) covers a pixel.</summary>
    void Shape(Vector2 min, Vector2 max, Color color, Func<Vector2, float> inside)
    {
        int x0 = Math.Max(0, (int)min.X), y0 = Math.Max(0, (int)min.Y);
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(max.X)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(max.Y));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float cover = Math.Clamp(inside(new Vector2(x + 0.5f, y + 0.5f)) + 0.5f, 0f, 1f);
                if (cover <= 0f) continue;
                Color under = texture.GetPixel(x, y);
                float a = color.a * cover;
                float outA = a + under.a * (1 - a);
                Color mixed = outA <= 0f ? Color.Clear : new Color(
                    (color.r * a + under.r * under.a * (1 - a)) / outA,
                    (color.g * a + under.g * under.a * (1 - a)) / outA,
                    (color.b * a + under.b * under.a * (1 - a)) / outA, outA);
                texture.SetPixel(x, y, mixed);
            }
    }

    /// <summary>
    /// A box blur of the picture, three passes each way: close to a Gaussian of about <paramref name="radius"/> × 1.7
    /// pixels. It is worked out and kept at 1/<paramref name="shrink"/> of the size, since a blurred picture
    /// loses nothing when it is drawn scaled up with bilinear filtering.
    /// </summary>
    public static Texture Blurred(Texture src, string name, int radius, float shade, int shrink = 1)
    {
        int w = src.width / shrink, h = src.height / shrink, area = shrink * shrink;
        var a = new float[w * h * 4];
        byte[] from = src.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int ch = 0; ch < 4; ch++)
                {
                    float sum = 0;
                    for (int dy = 0; dy < shrink; dy++)
                        for (int dx = 0; dx < shrink; dx++) sum += from[((y * shrink + dy) * src.width + x * shrink + dx) * 4 + ch];
                    a[(y * w + x) * 4 + ch] = sum / (255f * area);
                }
        int r = Math.Max(1, (int)MathF.Round(radius / (float)shrink));
        var b = new float[a.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            BoxPass(a, b, w, h, r, horizontal: true);
            BoxPass(b, a, w, h, r, horizontal: false);
        }
        var t = new Texture(name, w, h);
        for (int i = 0; i < w * h; i++)
            t.SetPixel(i % w, i / w, new Color(a[i * 4] * shade, a[i * 4 + 1] * shade, a[i * 4 + 2] * shade, a[i * 4 + 3]));
        return t;
    }

    static void BoxPass(float[] from, float[] to, int w, int h, int r, bool horizontal)
    {
        int lines = horizontal ? h : w, len = horizontal ? w : h;
        for (int line = 0; line < lines; line++)
            for (int ch = 0; ch < 4; ch++)
            {
                float sum = 0;
                for (int k = -r; k <= r; k++) sum += At(from, w, line, Math.Clamp(k, 0, len - 1), ch, horizontal);
                for (int i = 0; i < len; i++)
                {
                    to[Index(w, line, i, horizontal) * 4 + ch] = sum / (2 * r + 1);
                    sum += At(from, w, line, Math.Min(len - 1, i + r + 1), ch, horizontal) - At(from, w, line, Math.Max(0, i - r), ch, horizontal);
                }
            }
    }

    static int Index(int w, int line, int i, bool horizontal) => horizontal ? line * w + i : i * w + line;
    static float At(float[] p, int w, int line, int i, int ch, bool horizontal) => p[Index(w, line, i, horizontal) * 4 + ch];
}
