using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Bendgrid.Desktop;

/// <summary>
/// The offscreen layers behind masking: the union of the frame's masks, drawn once a frame when first
/// needed, and a content layer that a masked sprite is drawn into, multiplied by the mask (or by its
/// inverse) and laid over the view.
/// </summary>
internal sealed class MaskLayers : IDisposable
{
    const int GlZero = 0, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    static readonly RColor White = new(255, 255, 255, 255), Clear = new(0, 0, 0, 0);
    RenderTexture2D maskLayer, contentLayer;
    int width, height;
    bool maskReady;

    /// <summary>Passes run this frame; a frame with nothing masked on screen runs none.</summary>
    public int PassesThisFrame { get; private set; }

    public void NewFrame() { maskReady = false; PassesThisFrame = 0; }

    /// <summary>Starts drawing into the content layer; returns the shift from render pixels to layer pixels.</summary>
    public Vector2 BeginContent(WorldFrame frame)
    {
        Raylib.EndScissorMode();
        Ensure(frame.View);
        var toLayer = new Vector2(-frame.View.X, -frame.View.Y);
        if (!maskReady) DrawMasks(frame, toLayer);
        Raylib.BeginTextureMode(contentLayer);
        Raylib.ClearBackground(Clear);
        PassesThisFrame++;
        return toLayer;
    }

    /// <summary>Keeps the content inside the masks (or outside them) and lays it over the view.</summary>
    public void EndContent(WorldFrame frame, bool outside)
    {
        // content × mask alpha (or × its inverse), colour and alpha alike
        Rlgl.SetBlendFactors(GlZero, outside ? GlOneMinusSrcAlpha : GlSrcAlpha, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTextureRec(maskLayer.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        ViewLayout v = frame.View;
        Raylib.BeginScissorMode((int)v.X, (int)v.Y, (int)v.Width, (int)v.Height);
        Raylib.DrawTextureRec(contentLayer.Texture, new Rectangle(0, 0, width, -height), new Vector2(v.X, v.Y), White);
    }

    void DrawMasks(WorldFrame frame, Vector2 toLayer)
    {
        Raylib.BeginTextureMode(maskLayer);
        Raylib.ClearBackground(Clear);
        foreach (MaskArea m in frame.Masks)
            Painter.Shape(m.Mask.shape, m.Box.Centre + toLayer, m.Box.Hx, m.Box.Hy, m.Box.Degrees, White, 0.12f);
        Raylib.EndTextureMode();
        maskReady = true;
        PassesThisFrame++;
    }

    void Ensure(ViewLayout view)
    {
        int w = (int)view.Width, h = (int)view.Height;
        if (w == width && h == height && width > 0) return;
        Dispose();
        maskLayer = Raylib.LoadRenderTexture(w, h);
        contentLayer = Raylib.LoadRenderTexture(w, h);
        width = w; height = h;
        maskReady = false;
    }

    public void Dispose()
    {
        if (width == 0) return;
        Raylib.UnloadRenderTexture(maskLayer);
        Raylib.UnloadRenderTexture(contentLayer);
        width = height = 0;
    }
}
