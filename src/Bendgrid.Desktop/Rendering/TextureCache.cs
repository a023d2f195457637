using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>GPU copies of engine textures, uploaded on first use and again when a texture's version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    readonly Dictionary<Engine.Texture, (Texture2D gpu, int version)> cache = new(ReferenceEqualityComparer.Instance);

    Texture2D blank;
    readonly bool paintNow;

    /// <param name="paintNow">Paint pictures on the spot rather than on a worker: a scripted, fixed-step run shows the same frames every time.</param>
    public TextureCache(bool paintNow = false) => this.paintNow = paintNow;

    /// <summary>The GPU copy; a picture still being painted on a worker is blank until it is done.</summary>
    public Texture2D Get(Engine.Texture t)
    {
        if (!t.IsPainted && !paintNow)
        {
            t.PaintInBackground();
            return Blank();
        }
        if (cache.TryGetValue(t, out var e))
        {
            if (e.version == t.Version) return e.gpu;
            fixed (byte* p = t.Pixels) Raylib.UpdateTexture(e.gpu, p);
            cache[t] = (e.gpu, t.Version);
            return e.gpu;
        }
        Texture2D gpu;
        fixed (byte* p = t.Pixels)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        cache[t] = (gpu, t.Version);
        return gpu;
    }

    Texture2D Blank()
    {
        if (blank.Id != 0) return blank;
        byte* clear = stackalloc byte[4] { 0, 0, 0, 0 };
        blank = Raylib.LoadTextureFromImage(new Image { Data = clear, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        return blank;
    }

    public void Dispose()
    {
        if (blank.Id != 0) Raylib.UnloadTexture(blank);
        blank = default;
        foreach (var (gpu, _) in cache.Values) Raylib.UnloadTexture(gpu);
        cache.Clear();
    }
}
