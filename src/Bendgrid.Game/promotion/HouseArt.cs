/*
 * Turns a catalogue app into one of three textures. The public methods differ only in the kind
 * number and size they pass to Get, which looks in a shared dictionary and calls Make on a miss.
 * Make gives Texture.Painted a callback to Draw, which fills a diagonal gradient and then lays the
 * motif over it, so the fill has to come first.
 */
namespace Bendgrid.Game;

/// <summary>
/// The pictures of a house app, drawn by code on first use and kept: a square icon, a portrait and a landscape
/// picture. Each is a gradient in the app's colours with its motif over it.
/// </summary>
public static class HouseArt
{
    public const int IconSize = 192, LongSide = 480, ShortSide = 270;
    static readonly Dictionary<(HouseApp, int), Texture> made = new(); // by the whole record: a variant in other colours is other art

    static HouseArt() => StaticResets.Register(() => { lock (made) made.Clear(); });

    public static Texture Icon(HouseApp app) => Get(app, 0, IconSize, IconSize);
    public static Texture Portrait(HouseApp app) => Get(app, 1, ShortSide, LongSide);
    public static Texture Landscape(HouseApp app) => Get(app, 2, LongSide, ShortSide);

    /// <summary>
    /// The key holds app and kind but not w and h, so a kind must keep one size: asking for another
    /// size under the same kind would return the first picture.
    /// </summary>
    static Texture Get(HouseApp app, int kind, int w, int h)
    {
        // Held through Make too, so two threads asking for the same missing picture cannot both
        // make it.
        lock (made)
        {
            if (!made.TryGetValue((app, kind), out Texture? t)) made[(app, kind)] = t = Make(app, kind, w, h);
            return t;
        }
    }

    // apart from Get, so a lookup that finds its picture allocates no closure
    static Texture Make(HouseApp app, int kind, int w, int h) =>
        Texture.Painted($"{app.appBundle}-{kind}", w, h, target => Draw(app, new Raster(target)));

    static void Draw(HouseApp app, Raster r)
    {
        int w = r.texture.width, h = r.texture.height;
        Color top = app.primary, bottom = app.secondary;
        r.Fill((x, y) =>
        {
            // The weights add up to 1, so t goes from 0 at x = 0, y = 0 to 1 at x = w, y = h; the
            // centre gets 0.175 + 0.325 = 0.5, an even mix.
            float t = (x * 0.35f / w) + (y * 0.65f / h);
            return new Color(top.r + (bottom.r - top.r) * t, top.g + (bottom.g - top.g) * t, top.b + (bottom.b - top.b) * t, 1f);
        });
        // Motifs scale by the shorter side: portrait and landscape both give 270, so their motifs
        // come out equally large.
        float s = MathF.Min(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        Color ink = Color.White, soft = Color.White.WithAlpha(0.35f);
        switch (app.motif)
        {
            case HouseMotif.Tiles:
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 3; j++)
                        r.Disc(c + new Vector2((i - 1) * s * 0.24f, (j - 1) * s * 0.24f), s * 0.085f, (i + j) % 2 == 0 ? ink : soft);
                break;
            case HouseMotif.Orbits:
                r.Ring(c, s * 0.34f, s * 0.035f, soft);
                r.Ring(c, s * 0.22f, s * 0.035f, soft);
                r.Disc(c, s * 0.1f, ink);
                // 0.7071 is about cos 45°, so the offset is s * 0.34 long and the disc sits on the
                // outer ring.
                r.Disc(c + new Vector2(s * 0.34f * 0.7071f, -s * 0.34f * 0.7071f), s * 0.06f, ink);
                break;
            case HouseMotif.Knots:
                r.Stroke(s * 0.07f, soft, c + new Vector2(-s * 0.3f, 0), c + new Vector2(0, -s * 0.3f), c + new Vector2(s * 0.3f, 0), c + new Vector2(0, s * 0.3f), c + new Vector2(-s * 0.3f, 0));
                r.Stroke(s * 0.07f, ink, c + new Vector2(-s * 0.3f, -s * 0.3f), c + new Vector2(s * 0.3f, s * 0.3f));
                r.Stroke(s * 0.07f, ink, c + new Vector2(s * 0.3f, -s * 0.3f), c + new Vector2(-s * 0.3f, s * 0.3f));
                break;
            case HouseMotif.Waves:
                for (int k = 0; k < 3; k++)
                {
                    float y = c.Y + (k - 1) * s * 0.2f;
                    r.Stroke(s * 0.05f, k == 1 ? ink : soft, new Vector2(c.X - s * 0.36f, y), new Vector2(c.X - s * 0.12f, y - s * 0.08f), new Vector2(c.X + s * 0.12f, y), new Vector2(c.X + s * 0.36f, y - s * 0.08f));
                }
                break;
            case HouseMotif.Drops:
                r.Disc(c + new Vector2(0, s * 0.06f), s * 0.2f, ink);
                r.Disc(c + new Vector2(-s * 0.28f, -s * 0.18f), s * 0.08f, soft);
                r.Disc(c + new Vector2(s * 0.3f, -s * 0.22f), s * 0.06f, soft);
                break;
            // Bends lands here, as would a motif without a case of its own.
            default:
                r.Stroke(s * 0.08f, ink, c + new Vector2(-s * 0.3f, s * 0.22f), c + new Vector2(0, -s * 0.26f), c + new Vector2(s * 0.3f, s * 0.22f));
                r.Disc(c + new Vector2(0, -s * 0.26f), s * 0.08f, Palette.Gold);
                break;
        }
    }
}
