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
    readonly TextureCache textures = new();
    public readonly TextPainter Text = new();
    readonly WorldFrame frame = new();
    readonly WorldPass pass = new();
    readonly MaskLayers layers = new();
    readonly List<Canvas> canvases = new();
    readonly ShapeShader shapes = new();
    ViewLayout view;

    sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();
        public int Compare(Canvas? a, Canvas? b) =>
            a!.sortingOrder != b!.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.CreationOrder.CompareTo(b.CreationOrder);
    }

    public SceneRenderer(World world)
    {
        this.world = world;
        pass.Register(DrawableKind.Sprite, new SpritePainter(textures, layers));
        pass.Register(DrawableKind.LineStrip, new StripPainter());
    }

    /// <summary>Offscreen mask passes in the last frame drawn.</summary>
    public int MaskPasses => layers.PassesThisFrame;

    public void Draw(ViewLayout layout)
    {
        view = layout;
        Camera? camera = world.MainCamera;
        frame.Set(layout, camera);
        Raylib.DrawRectangleRec(new Rectangle(view.X, view.Y, view.Width, view.Height), Painter.ToRaylib(camera?.background ?? Engine.Color.Black));
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        shapes.Begin();
        layers.NewFrame();
        pass.Run(world, frame);
        DrawCanvases();
        ShapeShader.End();
        Raylib.EndScissorMode();
        if (world.Clock.frameCount % 600 == 0) Text.Prune();
    }

    Vector2 Px(Vector3 p) => frame.Px(p);

    // ---- canvases ----

    void DrawCanvases()
    {
        canvases.Clear();
        IReadOnlyList<Canvas> all = world.Canvases;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsLive) canvases.Add(all[i]);
        InsertionSort.Sort(canvases, CanvasOrder.Instance);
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
        shapes.Dispose();
    }
}
