namespace Bendgrid.Game;

/// <summary>Icons the procedural shapes lack, drawn by code in white so an image's colour tints them.</summary>
internal static class Icons
{
    const int Size = 128;
    const float Stroke = 16f;

    static readonly Lazy<Texture> left = new(() => Chevron("chevron-left", +1));
    static readonly Lazy<Texture> right = new(() => Chevron("chevron-right", -1));
    static readonly Lazy<Texture> back = new(() =>
    {
        var r = new Raster("back-arrow", Size, Size);
        r.Stroke(Stroke, Color.White, P(0.8f, 0.5f), P(0.22f, 0.5f));
        r.Stroke(Stroke, Color.White, P(0.46f, 0.26f), P(0.22f, 0.5f), P(0.46f, 0.74f));
        return r.texture;
    });
    static readonly Lazy<Texture> logo = new(Logo);
    static readonly Lazy<Texture> shine = new(() => Texture.Painted("win-shine", 96, 2, Shine));
    static readonly Lazy<Texture> glow = new(() => Texture.Painted("glow", 96, 96, Glow));

    static readonly Lazy<Texture> gear = new(() =>
    {
        var r = new Raster("gear", Size, Size);
        Vector2 c = P(0.5f, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            r.Stroke(Stroke * 1.3f, Color.White, c + d * Size * 0.26f, c + d * Size * 0.42f);
        }
        r.Ring(c, Size * 0.27f, Stroke * 1.2f, Color.White);
        return r.texture;
    });

    /// <summary>A cog: the settings.</summary>
    public static Texture Gear => gear.Value;

    public static Texture ChevronLeft => left.Value;
    public static Texture ChevronRight => right.Value;
    public static Texture Back => back.Value;
    /// <summary>
    /// The light that sweeps over the lines of a won level, across its width: a bright narrow core in a soft
    /// halo, and a thinner glint trailing it, fading to nothing at both sides.
    /// </summary>
    public static Texture WinShine => shine.Value;

    /// <summary>A soft round halo: a bright rim around the middle, fading to nothing at the edge.</summary>
    public static Texture SoftGlow => glow.Value;

    static void Glow(Texture t)
    {
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                float dx = (x + 0.5f) / t.width * 2 - 1, dy = (y + 0.5f) / t.height * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = r >= 1f ? 0f : Bell(r, 0.42f, 0.16f) * 0.9f + (1f - r) * (1f - r) * 0.35f;
                t.SetPixel(x, y, Color.White.WithAlpha(MathF.Min(1f, a)));
            }
    }

    static void Shine(Texture t)
    {
        for (int x = 0; x < t.width; x++)
        {
            float u = (x + 0.5f) / t.width;
            float a = Bell(u, 0.42f, 0.06f) * 0.95f + Bell(u, 0.42f, 0.17f) * 0.35f + Bell(u, 0.74f, 0.03f) * 0.7f;
            for (int y = 0; y < t.height; y++) t.SetPixel(x, y, Color.White.WithAlpha(MathF.Min(1f, a)));
        }
    }

    static float Bell(float u, float at, float spread) => MathF.Exp(-(u - at) * (u - at) / (2 * spread * spread));

    /// <summary>A line bent through a grid point: what the game is about.</summary>
    public static Texture GameLogo => logo.Value;

    static Vector2 P(float x, float y) => new(x * Size, y * Size);

    static Texture Chevron(string name, int pointsLeft)
    {
        var r = new Raster(name, Size, Size);
        float tip = 0.5f - 0.13f * pointsLeft, tail = 0.5f + 0.13f * pointsLeft;
        r.Stroke(Stroke, Color.White, P(tail, 0.22f), P(tip, 0.5f), P(tail, 0.78f));
        return r.texture;
    }

    static Texture Logo()
    {
        const int s = 256;
        var r = new Raster("logo", s, s);
        Color grid = new(1, 1, 1, 0.35f), coral = Color.Hex("#FF5A5F"), amber = Color.Hex("#FFB400");
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++) r.Disc(new Vector2(48 + x * 80, 48 + y * 80), 9, grid);
        Vector2 a = new(48, 208), bend = new(128, 48), b = new(208, 208);
        r.Stroke(26, coral.Shade(0.62f), a + new Vector2(0, 6), bend + new Vector2(0, 6), b + new Vector2(0, 6));
        r.Stroke(26, coral, a, bend, b);
        r.Disc(a, 22, coral); r.Disc(b, 22, coral);
        r.Disc(bend, 24, amber);
        return r.texture;
    }
}
