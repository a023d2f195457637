namespace Bendgrid.Engine;

/// <summary>
/// An RGBA picture made by code (gradients, blurred backgrounds, icons). The host uploads it once and
/// again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public readonly string name;
    public readonly int width, height;
    /// <summary>Row-major RGBA, 4 bytes a pixel, top row first.</summary>
    public readonly byte[] pixels;
    public int Version { get; private set; }

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Tells the host the pixels changed.</summary>
    public void Apply() => Version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
