using System.Numerics;
using Bendgrid.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Transform = Bendgrid.Engine.Transform;

namespace Bendgrid.Desktop;

/// <summary>
/// Draws a world: sprites and line strips by drawing order through the main camera, then the canvases
/// over them. Sprites that show only inside masks are drawn into an offscreen layer and multiplied by
/// the mask layer. Buffers are reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    readonly World world;
    readonly TextureCache textures = new();
    public readonly TextPainter Text = new();
    readonly List<Component> drawables = new();
    readonly List<Canvas> canvases = new();
    readonly List<SpriteMask> masks = new();
    RenderTexture2D maskLayer, contentLayer;
    int layerW, layerH;
    bool maskLayerReady;
    ViewLayout view;
    float ppu;
    Vector3 cam;

    sealed class DrawOrder : IComparer<Component>
    {
        public static readonly DrawOrder Instance = new();
        public int Compare(Component? a, Component? b)
        {
            int oa = Order(a!), ob = Order(b!);
            return oa != ob ? oa.CompareTo(ob) : a!.CreationOrder.CompareTo(b!.CreationOrder);
        }
        static int Order(Component c) => c is SpriteRenderer s ? s.sortingOrder : ((LineStrip)c).sortingOrder;
    }

    sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();
        public int Compare(Canvas? a, Canvas? b) =>
            a!.sortingOrder != b!.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.CreationOrder.CompareTo(b.CreationOrder);
    }

    public SceneRenderer(World world) => this.world = world;

    /// <summary>
    /// Insertion sort: stable, and near O(n) on the nearly sorted lists that frames gather. List.Sort
    /// would wrap the comparer in a new delegate on every call.
    /// </summary>
    static void SortInPlace<T>(List<T> list, IComparer<T> order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            T item = list[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    public void Draw(ViewLayout layout)
    {
        view = layout;
        Camera? camera = world.MainCamera;
        ppu = view.Height / (camera?.ViewHeight ?? 16f);
        cam = camera?.transform.position ?? Vector3.Zero;
        Raylib.DrawRectangleRec(new Rectangle(view.X, view.Y, view.Width, view.Height), Painter.ToRaylib(camera?.background ?? Engine.Color.Black));
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        DrawWorld();
        DrawCanvases();
        Raylib.EndScissorMode();
        if (world.Clock.frameCount % 600 == 0) Text.Prune();
    }

    Vector2 Px(Vector3 p) => new(view.X + view.Width / 2f + (p.X - cam.X) * ppu, view.Y + view.Height / 2f - (p.Y - cam.Y) * ppu);

    // ---- world ----

    void DrawWorld()
    {
        drawables.Clear();
        masks.Clear();
        IReadOnlyList<Component> live = world.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            Component c = live[i];
            if (!c.IsLive) continue;
            if (c is SpriteRenderer { enabled: true } s && s.color.a > 0f) drawables.Add(s);
            else if (c is LineStrip { enabled: true, positionCount: >= 2 } l) drawables.Add(l);
            else if (c is SpriteMask { enabled: true } m) masks.Add(m);
        }
        SortInPlace(drawables, DrawOrder.Instance);
        maskLayerReady = false;
        foreach (Component c in drawables)
        {
            if (c is LineStrip l) DrawStrip(l);
            else DrawSprite((SpriteRenderer)c);
        }
    }

    void DrawSprite(SpriteRenderer s)
    {
        if (s.maskInteraction == MaskInteraction.VisibleInsideMask) { DrawMasked(s); return; }
        DrawSpriteAt(s, Vector2.Zero);
    }

    void DrawSpriteAt(SpriteRenderer s, Vector2 shift)
    {
        Transform t = s.transform;
        Vector3 scale = t.lossyScale;
        float hx = MathF.Abs(s.size.X * scale.X) * ppu / 2f, hy = MathF.Abs(s.size.Y * scale.Y) * ppu / 2f;
        Vector2 c = Px(t.position) + shift;
        RColor col = Painter.ToRaylib(s.color);
        if (s.shape == Engine.Shape.Texture && s.texture != null)
        {
            Texture2D tex = textures.Get(s.texture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(c.X, c.Y, hx * 2, hy * 2),
                new Vector2(hx, hy), -t.rotationZ, col);
            return;
        }
        Painter.Shape(s.shape, c, hx, hy, t.rotationZ, col, s.thickness);
    }

    void DrawStrip(LineStrip l)
    {
        ReadOnlySpan<Vector3> pts = l.Points;
        int n = pts.Length;
        for (int i = 0; i + 1 < n; i++)
        {
            float t0 = i / (float)(n - 1), t1 = (i + 1) / (float)(n - 1);
            float w = ((l.startWidth + (l.endWidth - l.startWidth) * (t0 + t1) / 2f)) * ppu;
            RColor col = Painter.ToRaylib(Engine.Color.Lerp(l.startColor, l.endColor, (t0 + t1) / 2f));
            Vector2 a = Px(pts[i]), b = Px(pts[i + 1]);
            Raylib.DrawLineEx(a, b, w, col);
            if (l.roundCaps || (i > 0)) Raylib.DrawCircleV(a, w / 2f, col);
            if (l.roundCaps && i + 2 == n) Raylib.DrawCircleV(b, w / 2f, col);
        }
    }

    // ---- masks ----

    void EnsureLayers()
    {
        int w = (int)view.Width, h = (int)view.Height;
        if (w == layerW && h == layerH && layerW > 0) return;
        if (layerW > 0) { Raylib.UnloadRenderTexture(maskLayer); Raylib.UnloadRenderTexture(contentLayer); }
        maskLayer = Raylib.LoadRenderTexture(w, h);
        contentLayer = Raylib.LoadRenderTexture(w, h);
        layerW = w; layerH = h;
    }

    void DrawMasked(SpriteRenderer s)
    {
        if (masks.Count == 0) return;
        Raylib.EndScissorMode();
        EnsureLayers();
        var toLayer = new Vector2(-view.X, -view.Y);
        if (!maskLayerReady)
        {
            Raylib.BeginTextureMode(maskLayer);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            foreach (SpriteMask m in masks)
            {
                Transform t = m.transform;
                Vector3 sc = t.lossyScale;
                Painter.Shape(m.shape, Px(t.position) + toLayer, MathF.Abs(m.size.X * sc.X) * ppu / 2f, MathF.Abs(m.size.Y * sc.Y) * ppu / 2f,
                    t.rotationZ, new RColor(255, 255, 255, 255), 0.12f);
            }
            Raylib.EndTextureMode();
            maskLayerReady = true;
        }
        Raylib.BeginTextureMode(contentLayer);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        DrawSpriteAt(s, toLayer);
        // content × mask alpha, colour and alpha alike
        Rlgl.SetBlendFactors(0 /* zero */, 0x0302 /* source alpha */, 0x8006 /* add */);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTextureRec(maskLayer.Texture, new Rectangle(0, 0, layerW, -layerH), Vector2.Zero, new RColor(255, 255, 255, 255));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        Raylib.DrawTextureRec(contentLayer.Texture, new Rectangle(0, 0, layerW, -layerH), new Vector2(view.X, view.Y), new RColor(255, 255, 255, 255));
    }

    // ---- canvases ----

    void DrawCanvases()
    {
        canvases.Clear();
        IReadOnlyList<Canvas> all = world.Canvases;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsLive) canvases.Add(all[i]);
        SortInPlace(canvases, CanvasOrder.Instance);
        foreach (Canvas c in canvases) DrawUi(c.gameObject, 1f, 1f, Vector2.Zero, 1f);
    }

    /// <summary>Draws a canvas subtree; a pressed button scales its subtree about its centre by <paramref name="press"/>.</summary>
    void DrawUi(GameObject go, float alpha, float press, Vector2 pressCentre, float tint)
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
            switch (gr)
            {
                case Engine.Image img: DrawImage(img, rect, col, press); break;
                case RawImage raw when raw.texture != null:
                    Texture2D tex = textures.Get(raw.texture);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0, Painter.ToRaylib(col));
                    break;
                case Label label:
                    Text.Draw(label, rect, view.Height / Canvas.ReferenceHeight * press * CanvasScale(go), alpha);
                    break;
            }
        }
        for (int i = 0; i < go.transform.childCount; i++)
            DrawUi(go.transform.GetChild(i).gameObject, alpha, press, pressCentre, tint);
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
            Raylib.DrawRing(centre, r - thick, r, -90, -90 + 360f * fill, 64, c);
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
        if (layerW > 0) { Raylib.UnloadRenderTexture(maskLayer); Raylib.UnloadRenderTexture(contentLayer); }
    }
}
