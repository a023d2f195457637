using System.Numerics;
using Bendgrid.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Transform = Bendgrid.Engine.Transform;

namespace Bendgrid.Desktop;

/// <summary>
/// Draws a world: its drawables by drawing order through the main camera, each by the painter registered
/// for its kind, then the canvases over them. Buffers are reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    readonly World world;
    readonly TextureCache textures;
    public readonly TextPainter Text = new();
    readonly WorldFrame frame = new();
    readonly WorldPass pass = new();
    readonly MaskLayers layers = new();
    readonly List<Canvas> canvases = new();
    readonly ShapeShader shapes = new();
    readonly LayerCache cache = new();
    readonly List<UiItem> ui = new();
    readonly List<ulong> digests = new();
    ViewLayout view;
    RColor background;

    /// <param name="paintNow">Pictures not painted yet are painted in the frame that first shows them, not on a worker.</param>
    public SceneRenderer(World world, bool paintNow = false)
    {
        this.world = world;
        textures = new TextureCache(paintNow);
        pass.Register(DrawableKind.Sprite, new SpritePainter(textures, layers));
        pass.Register(DrawableKind.LineStrip, new StripPainter());
    }

    /// <summary>Offscreen mask passes in the last frame drawn.</summary>
    public int MaskPasses => layers.PassesThisFrame;

    /// <summary>Items of the last frame drawn from the layer cache rather than drawn again.</summary>
    public int CachedItems { get; private set; }

    /// <summary>Items of the last frame drawn: the camera's background, the world's drawables, the canvases' graphics.</summary>
    public int Items => digests.Count;

    /// <summary>A graphic of a canvas as it is drawn this frame.</summary>
    readonly record struct UiItem(Graphic Graphic, Rectangle Rect, Engine.Color Color, float Press, float Alpha, float TextScale);

    /// <summary>Draws a frame into the view and fills the window around it with <paramref name="bars"/>.</summary>
    public void Draw(ViewLayout layout, RColor bars)
    {
        view = layout;
        Text.Enlarge = world.TextEnlarge >= 1f ? world.TextEnlarge : 1f;
        Camera? camera = world.MainCamera;
        frame.Set(layout, camera);
        layers.NewFrame();
        background = Painter.ToRaylib(camera?.background ?? Engine.Color.Black);
        pass.Prepare(world, frame);
        GatherCanvases();
        Digests(camera);

        int cached = cache.Plan(digests, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), out bool redraw);
        if (redraw)
        {
            cache.BeginRedraw();
            DrawItems(0, cached);
            LayerCache.EndRedraw();
        }
        FillAround(bars);
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        if (cached > 0) cache.CopyToScreen(view);
        DrawItems(cached, digests.Count);
        Raylib.EndScissorMode();
        CachedItems = cached;
        if (world.Clock.frameCount % 600 == 0) Text.Prune();
    }

    /// <summary>
    /// The labels drawn last frame whose text does not fit its box: a word wider than the box, or lines taller
    /// than it. A sliver of slack is allowed for the font's rounding.
    /// </summary>
    public List<string> Overflows()
    {
        var found = new List<string>();
        foreach (UiItem item in ui)
        {
            if (item.Graphic is not Label { text.Length: > 0 } label || item.TextScale <= 0) continue;
            float boxW = item.Rect.Width / item.TextScale, boxH = item.Rect.Height / item.TextScale;
            var (width, height) = Text.Extent(label, boxW, boxH);
            if (!TextPainter.Fits(width, height, boxW, boxH))
                found.Add($"{Path(label.gameObject)} \"{label.text}\" needs {width:0}x{height:0}, its box is {boxW:0}x{boxH:0}");
        }
        return found;
    }

    static string Path(GameObject go) => go.transform.parent is { } p ? Path(p.gameObject) + "/" + go.name : go.name;

    // The view covers itself with an opaque background, so only the margin around it needs filling: clearing
    // the whole window costs a software renderer as much as drawing a picture over it. The margin continues
    // the world's backgrounds at the view's own scale, mirrored tile by tile so every edge meets its
    // neighbour, a little darker so the play area stands out.
    void FillAround(RColor bars)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (background.A < 255) { Raylib.ClearBackground(bars); return; }
        int x0 = (int)view.X, y0 = (int)view.Y, x1 = (int)(view.X + view.Width), y1 = (int)(view.Y + view.Height);
        if (y0 > 0) Margin(0, 0, w, y0, bars);
        if (y1 < h) Margin(0, y1, w, h - y1, bars);
        if (x0 > 0) Margin(0, y0, x0, y1 - y0, bars);
        if (x1 < w) Margin(x1, y0, w - x1, y1 - y0, bars);
    }

    // the margin's darkening, folded into the tint so the margin costs one textured pass
    const float MarginShade = 0.65f;

    void Margin(int x, int y, int width, int height, RColor bars)
    {
        // an opaque background hides all under it: start from the last one
        int first = -1;
        for (int i = 0; i < pass.Count; i++)
            if (pass[i] is SpriteRenderer { fillsWindow: true, enabled: true, texture: not null } s && s.color.a > 0f && (first < 0 || s.color.a >= 0.999f)) first = i;
        if (first < 0 || ((SpriteRenderer)pass[first]).color.a < 0.999f) Raylib.DrawRectangle(x, y, width, height, bars);
        if (first < 0) return;
        Raylib.BeginScissorMode(x, y, width, height);
        for (int i = first; i < pass.Count; i++)
        {
            if (pass[i] is not SpriteRenderer { fillsWindow: true, enabled: true, texture: { } picture } s || s.color.a <= 0f) continue;
            Texture2D tex = textures.Get(picture);
            PixelBox box = frame.BoxOf(s.transform, s.size);
            float tw = box.Hx * 2, th = box.Hy * 2;
            if (tex.Width <= 0 || tw < 1 || th < 1) continue;
            float left = box.Centre.X - box.Hx, top = box.Centre.Y - box.Hy;
            int i0 = (int)MathF.Floor((x - left) / tw), i1 = (int)MathF.Floor((x + width - 1 - left) / tw);
            int j0 = (int)MathF.Floor((y - top) / th), j1 = (int)MathF.Floor((y + height - 1 - top) / th);
            Engine.Color c = s.color;
            RColor tint = Painter.ToRaylib(new Engine.Color(c.r * MarginShade, c.g * MarginShade, c.b * MarginShade, c.a));
            for (int ti = i0; ti <= i1; ti++)
                for (int tj = j0; tj <= j1; tj++)
                {
                    // a negative source side mirrors the tile
                    var source = new Rectangle(0, 0, (ti & 1) == 0 ? tex.Width : -tex.Width, (tj & 1) == 0 ? tex.Height : -tex.Height);
                    Raylib.DrawTexturePro(tex, source, new Rectangle(left + ti * tw, top + tj * th, tw, th), Vector2.Zero, 0, tint);
                }
        }
        Raylib.EndScissorMode();
    }

    // item 0 is the camera's background, then the world's drawables in order, then the canvases' graphics
    void DrawItems(int from, int to)
    {
        if (from >= to) return;
        if (from == 0) Raylib.DrawRectangleRec(new Rectangle(view.X, view.Y, view.Width, view.Height), background);
        shapes.Begin();
        int worldEnd = 1 + pass.Count;
        int a = Math.Max(from, 1), b = Math.Min(to, worldEnd);
        if (a < b) pass.Paint(frame, a - 1, b - 1);
        for (int i = Math.Max(from, worldEnd); i < to; i++) DrawUi(ui[i - worldEnd]);
        ShapeShader.End();
    }

    void Digests(Camera? camera)
    {
        digests.Clear();
        var g = new Signature(0);
        g.Add(view.X); g.Add(view.Y); g.Add(view.Width); g.Add(view.Height);
        g.Add(frame.Ppu); g.Add(camera?.transform.position ?? Vector3.Zero);
        g.Add(background.R | (background.G << 8) | (background.B << 16) | (background.A << 24));
        digests.Add(g.Value);
        for (int i = 0; i < pass.Count; i++) digests.Add(pass.Digest(i, frame));
        foreach (UiItem item in ui) digests.Add(Digest(item));
    }

    ulong Digest(in UiItem item)
    {
        var g = new Signature(3);
        g.Add(item.Rect.X); g.Add(item.Rect.Y); g.Add(item.Rect.Width); g.Add(item.Rect.Height);
        g.Add(item.Color); g.Add(item.Press); g.Add(item.Alpha); g.Add(item.TextScale);
        switch (item.Graphic)
        {
            case Engine.Image img:
                g.Add((int)img.shape); g.Add((int)img.fillMethod); g.Add(img.fillAmount); g.Add(img.thickness); g.Add(img.cornerRadius);
                if (img.shape == Engine.Shape.Texture && img.texture != null) { g.Add((int)textures.Get(img.texture).Id); g.Add(img.texture.Version); }
                break;
            case RawImage raw:
                if (raw.texture != null) { g.Add((int)textures.Get(raw.texture).Id); g.Add(raw.texture.Version); }
                break;
            case Label label:
                g.Add(label.text); g.Add(label.fontSize * world.TextEnlarge); g.Add(label.richText); g.Add((int)label.alignment); g.Add(label.color);
                break;
            default:
                return LayerCache.Uncacheable;
        }
        return g.Value;
    }

    Vector2 Px(Vector3 p) => frame.Px(p);

    // ---- canvases ----

    void GatherCanvases()
    {
        canvases.Clear();
        ui.Clear();
        IReadOnlyList<Canvas> all = world.Canvases; // in draw order, the order presses reach them
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsLive) canvases.Add(all[i]);
        foreach (Canvas c in canvases) GatherUi(c.gameObject, 1f, 1f, Vector2.Zero, 1f);
    }

    /// <summary>Gathers a canvas subtree; a pressed button scales its subtree about its centre by <paramref name="press"/>.</summary>
    void GatherUi(GameObject go, float alpha, float press, Vector2 pressCentre, float tint)
    {
        if (!go.activeSelf) return;
        if (go.GetComponent<CanvasGroup>() is { } g) alpha *= g.alpha;
        if (alpha <= 0.003f) return;
        RectTransform? rt = go.GetComponent<RectTransform>();
        Rectangle rect = rt != null ? PixelRect(rt) : default;

        if (go.GetComponent<Button>() is { } b)
        {
            if (b.IsPressed) { press *= 0.94f; tint *= 0.85f; pressCentre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2); }
            if (!b.interactable) alpha *= 0.5f;
        }
        if (press != 1f) rect = Scale(rect, pressCentre, press);

        IReadOnlyList<Component> parts = go.Components;
        for (int k = 0; k < parts.Count; k++)
        {
            Component c = parts[k];
            if (c is not Graphic { enabled: true } gr || !c.IsLive) continue;
            Engine.Color col = gr.color;
            col.a *= alpha;
            col = new Engine.Color(col.r * tint, col.g * tint, col.b * tint, col.a);
            if (col.a <= 0f) continue;
            if (gr is RawImage { texture: null }) continue;
            float textScale = gr is Label ? view.Height / Canvas.ReferenceHeight * press * CanvasScale(go) : 0f;
            ui.Add(new UiItem(gr, rect, col, press, alpha, textScale));
        }
        for (int i = 0; i < go.transform.childCount; i++)
            GatherUi(go.transform.GetChild(i).gameObject, alpha, press, pressCentre, tint);
    }

    void DrawUi(in UiItem item)
    {
        switch (item.Graphic)
        {
            case Engine.Image img: DrawImage(img, item.Rect, item.Color, item.Press); break;
            case RawImage raw when raw.texture != null:
                Texture2D tex = textures.Get(raw.texture);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), item.Rect, Vector2.Zero, 0, Painter.ToRaylib(item.Color));
                break;
            case Label label:
                Text.Draw(label, item.Rect, item.TextScale, item.Alpha);
                break;
        }
    }

    // canvas units of this object per canvas unit of the reference (objects can be scaled)
    static float CanvasScale(GameObject go)
    {
        float s = go.transform.lossyScale.Y * Canvas.UnitsPerWorldUnit;
        return s <= 0 ? 1f : s;
    }

    static Rectangle Scale(Rectangle r, Vector2 c, float k) =>
        new(c.X + (r.X - c.X) * k, c.Y + (r.Y - c.Y) * k, r.Width * k, r.Height * k);

    Rectangle PixelRect(RectTransform rt)
    {
        var (min, size) = rt.LocalRect;
        Vector2 a = Px(rt.transform.TransformPoint(new Vector3(min, 0)));
        Vector2 b = Px(rt.transform.TransformPoint(new Vector3(min + size, 0)));
        return new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    void DrawImage(Engine.Image img, Rectangle rect, Engine.Color col, float press)
    {
        RColor c = Painter.ToRaylib(col);
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        if (img.fillMethod != FillMethod.None && fill <= 0f) return;

        if (img.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            float r = MathF.Min(rect.Width, rect.Height) / 2f;
            float thick = img.shape == Engine.Shape.Ring ? MathF.Max(1f, img.thickness * r * 2f) : r;
            Painter.Arc(centre, r - thick, r, -90, -90 + 360f * fill, c);
            return;
        }
        bool clip = img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical && fill < 1f;
        if (clip)
        {
            Rectangle part = img.fillMethod == FillMethod.Horizontal
                ? new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height)
                : new Rectangle(rect.X, rect.Y + rect.Height * (1 - fill), rect.Width, rect.Height * fill);
            Raylib.BeginScissorMode((int)part.X, (int)part.Y, (int)MathF.Ceiling(part.Width), (int)MathF.Ceiling(part.Height));
        }
        if (img.shape == Engine.Shape.Texture && img.texture != null)
        {
            Texture2D tex = textures.Get(img.texture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0, c);
        }
        else
        {
            float radiusPx = img.cornerRadius * view.Height / Canvas.ReferenceHeight * press;
            Painter.Shape(img.shape, centre, rect.Width / 2f, rect.Height / 2f, 0f, c, img.thickness, radiusPx);
        }
        if (clip)
        {
            Raylib.EndScissorMode();
            Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        Text.Dispose();
        layers.Dispose();
        cache.Dispose();
        shapes.Dispose();
    }
}
