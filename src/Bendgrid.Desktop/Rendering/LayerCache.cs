using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>
/// Keeps the leading items of a frame that have not changed (the background, cards, grids, the goal)
/// drawn in a texture, and copies it to the screen instead of drawing them again. A copy is far cheaper
/// than drawing, above all where the GPU is emulated. Items are known by their digests: the texture
/// serves a frame whose first items have the digests it was drawn from, and is drawn again once more
/// leading items have held still for two frames.
/// </summary>
internal sealed partial class LayerCache : IDisposable
{
    /// <summary>The digest of an item that must be drawn live; it never matches.</summary>
    public const ulong Uncacheable = ulong.MaxValue;

    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;
    readonly List<ulong> held = new();
    List<ulong> last = new(), beforeLast = new();
    RenderTexture2D texture;
    int width, height;

    /// <summary>Items the texture holds; 0 when it holds none.</summary>
    public int Held => held.Count;

    /// <summary>
    /// Decides for a frame with these item digests how many leading items come from the texture, and
    /// whether the texture must be drawn again first (<paramref name="redraw"/>).
    /// </summary>
    public int Plan(List<ulong> items, int renderWidth, int renderHeight, out bool redraw)
    {
        if (renderWidth != width || renderHeight != height) { Unload(); held.Clear(); }
        int still = Math.Min(Common(items, last), Common(items, beforeLast));
        (beforeLast, last) = (last, beforeLast);
        last.Clear();
        last.AddRange(items);

        int valid = held.Count > 0 && Common(items, held) == held.Count ? held.Count : 0;
        redraw = still > valid;
        if (redraw)
        {
            held.Clear();
            for (int i = 0; i < still; i++) held.Add(items[i]);
            if (width == 0) Load(renderWidth, renderHeight);
            return still;
        }
        if (valid == 0) held.Clear();
        return valid;
    }

    static int Common(List<ulong> a, List<ulong> b)
    {
        int n = Math.Min(a.Count, b.Count), i = 0;
        while (i < n && a[i] == b[i] && a[i] != Uncacheable) i++;
        return i;
    }

    /// <summary>Starts drawing the held items into the texture, in the same pixels as on the screen.</summary>
    public void BeginRedraw()
    {
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
    }

    public static void EndRedraw() => Raylib.EndTextureMode();

    /// <summary>Copies the held items' pixels inside the view to the screen.</summary>
    public void CopyToScreen(ViewLayout view)
    {
        Rlgl.DrawRenderBatchActive();
        // GL rows run upwards; the texture was drawn as the screen is, so both flip alike
        int x0 = (int)view.X, x1 = (int)(view.X + view.Width);
        int y0 = height - (int)(view.Y + view.Height), y1 = height - (int)view.Y;
        Rlgl.BindFramebuffer(GlReadFramebuffer, texture.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    // raylib 5.5 takes the corners of both rectangles; the binding of this version declares no arguments
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    void Load(int w, int h)
    {
        texture = Raylib.LoadRenderTexture(w, h);
        width = w; height = h;
    }

    void Unload()
    {
        if (width == 0) return;
        Raylib.UnloadRenderTexture(texture);
        width = height = 0;
    }

    public void Dispose()
    {
        Unload();
        held.Clear();
    }
}
