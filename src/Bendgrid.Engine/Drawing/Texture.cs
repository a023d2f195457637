namespace Bendgrid.Engine;

/// <summary>
/// An RGBA picture made by code (gradients, blurred backgrounds, icons). The host uploads it once and
/// again whenever <see cref="Version"/> changes. A picture made with <see cref="Painted"/> is drawn on
/// its first use, so art that may never be shown costs neither time nor memory at start-up.
/// </summary>
public sealed class Texture
{
    public readonly string name;
    public readonly int width, height;
    byte[]? pixelData;
    Action<Texture>? painter;
    readonly object paintLock = new();
    int version, paintQueued, paintingThread;
    public int Version => Volatile.Read(ref version);

    public Texture(string name, int width, int height)
        : this(name, width, height, null) => pixelData = new byte[width * height * 4];

    Texture(string name, int width, int height, Action<Texture>? painter)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.name = name;
        this.width = width;
        this.height = height;
        this.painter = painter;
    }

    /// <summary>A picture over pixels already made (a decoded file), taken as they are rather than copied.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException("The pixels do not match the size.", nameof(rgba));
        return new Texture(name, width, height, null) { pixelData = rgba };
    }

    /// <summary>A picture that <paramref name="painter"/> fills the first time its pixels are needed, on whichever thread needs them.</summary>
    public static Texture Painted(string name, int width, int height, Action<Texture> painter) => new(name, width, height, painter);

    /// <summary>False while a painted picture waits for its first use.</summary>
    public bool IsPainted => Volatile.Read(ref painter) == null;

    /// <summary>
    /// Row-major RGBA, 4 bytes a pixel, top row first. A picture not painted yet is painted now, on this
    /// thread, or waited for while a worker paints it; the painter itself reads and writes them directly.
    /// </summary>
    public byte[] Pixels => IsPainted || paintingThread == Environment.CurrentManagedThreadId ? pixelData! : Paint();

    /// <summary>
    /// Paints the picture on a worker, once. A host calls this rather than touch the pixels of a picture
    /// not painted yet, so no frame waits for art; <see cref="Version"/> moves when the painting is done.
    /// </summary>
    public void PaintInBackground()
    {
        if (IsPainted || Interlocked.Exchange(ref paintQueued, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static t => t.Paint(), this, preferLocal: false);
    }

    byte[] Paint()
    {
        lock (paintLock)
        {
            if (pixelData == null)
            {
                pixelData = new byte[width * height * 4];
                paintingThread = Environment.CurrentManagedThreadId;
                try { painter!(this); }
                catch (Exception e)
                {
                    // a worker must not take the game down for a picture: it stays as far as it got
                    Log.Error($"The picture {name} could not be painted: {e.Message}");
                }
                finally { paintingThread = 0; }
                Apply();
                Volatile.Write(ref painter, null);
            }
            return pixelData;
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        byte[] p = Pixels;
        int i = (y * width + x) * 4;
        p[i] = ToByte(c.r); p[i + 1] = ToByte(c.g); p[i + 2] = ToByte(c.b); p[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        byte[] p = Pixels;
        int i = (y * width + x) * 4;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    /// <summary>Tells the host the pixels changed.</summary>
    public void Apply() => Interlocked.Increment(ref version);

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
