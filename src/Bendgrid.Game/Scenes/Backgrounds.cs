namespace Bendgrid.Game;

/// <summary>
/// The backgrounds per mode, drawn by code: a gradient with soft circles and a lattice of dots, and the
/// same picture blurred. They are world sprites under the board, filling the 9 × 16 view.
/// </summary>
internal static class Backgrounds
{
    const int Width = 270, Height = 480, BlurRadius = 7, BlurShrink = 3;
    const float BlurShade = 0.9f;
    const int SharpOrder = -19, BlurOrder = -20;
    static readonly Vector2 ViewSize = new(9, 16);

    // indexed by GameMode: Normal deep indigo to violet, Copy deep teal to blue, Double plum to coral
    static readonly (Color top, Color bottom)[] gradients =
    {
        (Color.Hex("#1B1247"), Color.Hex("#5A2FA0")),
        (Color.Hex("#072F3D"), Color.Hex("#1A63A8")),
        (Color.Hex("#3D1238"), Color.Hex("#C2505E")),
    };
    static readonly Color Glow = new(1, 1, 1, 0.09f), Dot = new(1, 1, 1, 0.14f);
    const int DotPitch = 18, Circles = 9;

    // The pictures never change, so every world (and test) shares one set.
    static readonly Lazy<(Texture sharp, Texture blur)[]> pictures = new(() =>
    {
        var all = new (Texture, Texture)[gradients.Length];
        for (int m = 0; m < gradients.Length; m++)
        {
            Texture sharp = Sharp(m);
            all[m] = (sharp, Raster.Blurred(sharp, sharp.name + "-blur", BlurRadius, BlurShade, BlurShrink));
        }
        return all;
    });

    public static BackgroundControl Build(World w)
    {
        GameObject root = w.CreateObject("Background");
        SpriteRenderer blur = Sprite(w, root, "BackgroundBlur", BlurOrder);
        SpriteRenderer sharp = Sprite(w, root, "BackgroundSharp", SharpOrder);
        var bc = root.AddComponent<BackgroundControl>();
        bc.iBackground = sharp;
        bc.iBackgroundBlur = blur;
        foreach (var (s, b) in pictures.Value) { bc.listBackground.Add(s); bc.listBlurBackground.Add(b); }
        sharp.texture = bc.listBackground[0];
        blur.texture = bc.listBlurBackground[0];
        return bc;
    }

    static SpriteRenderer Sprite(World w, GameObject parent, string name, int order)
    {
        var s = w.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        s.shape = Shape.Texture;
        s.size = ViewSize;
        s.sortingOrder = order;
        s.fillsWindow = true; // a wide or tall window is filled by it, not by bars
        return s;
    }

    static Texture Sharp(int mode)
    {
        var r = new Raster("background-" + (GameMode)mode, Width, Height);
        var (top, bottom) = gradients[mode];
        r.Fill((x, y) => Color.Lerp(top, bottom, (y + x * 0.25f) / (Height + Width * 0.25f)));
        var random = new Random(17 + mode); // the same picture on every run
        for (int i = 0; i < Circles; i++)
        {
            var c = new Vector2(random.Next(0, Width), random.Next(0, Height));
            float radius = random.Next(24, 80);
            if (i % 3 == 0) r.Ring(c, radius, 5, Glow);
            else r.Disc(c, radius, Glow);
        }
        for (int y = DotPitch / 2; y < Height; y += DotPitch)
            for (int x = DotPitch / 2 + (y / DotPitch % 2) * DotPitch / 2; x < Width; x += DotPitch)
                r.Disc(new Vector2(x, y), 1.6f, Dot);
        return r.texture;
    }
}
