using StbImageSharp;

namespace Bendgrid.Game;

/// <summary>
/// Downloaded pictures into textures, decoded by managed code only. The size of the bytes and the
/// dimensions in the PNG header are checked before any decoding; only decoded pixels leave here.
/// </summary>
public static class PictureDecoder
{
    static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The picture, or null with <paramref name="problem"/> naming what was wrong.</summary>
    public static Texture? Decode(string name, byte[] bytes, int maxBytes, int maxSide, out string? problem)
    {
        problem = null;
        if (bytes.Length > maxBytes) { problem = $"it is {bytes.Length} bytes, more than the {maxBytes} allowed"; return null; }
        if (!TryHeader(bytes, out int w, out int h)) { problem = "it is not a PNG picture"; return null; }
        if (w < 1 || h < 1 || w > maxSide || h > maxSide) { problem = $"it is {w} × {h} pixels; each side must be 1 to {maxSide}"; return null; }
        ImageResult img;
        try { img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            // the decoder's own words are a fixed buffer of NULs at times: say what is wrong instead
            problem = Ends(bytes) ? "it does not decode: its pixel data is damaged" : "it does not decode: the file is cut short before its pixel data ends";
            return null;
        }
        if (img.Width != w || img.Height != h || img.Data.Length != w * h * 4) { problem = "it does not decode to the size its header gives"; return null; }
        // the decoded pixels become the texture's own: a copy would hold the picture twice while it loads
        Texture t = Texture.FromPixels(name, w, h, img.Data);
        t.Apply();
        return t;
    }

    static readonly byte[] EndChunk = { 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 };

    /// <summary>The file ends with the PNG end chunk: what is missing from a file cut short.</summary>
    static bool Ends(byte[] b) => b.Length >= 12 && b.AsSpan(b.Length - 8).SequenceEqual(EndChunk);

    /// <summary>Width and height from the IHDR chunk, which a PNG must start with.</summary>
    public static bool TryHeader(byte[] b, out int w, out int h)
    {
        w = h = 0;
        if (b.Length < 33 || !b.AsSpan(0, 8).SequenceEqual(Signature)) return false;
        if (b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
        long lw = (long)b[16] << 24 | (long)b[17] << 16 | (long)b[18] << 8 | b[19];
        long lh = (long)b[20] << 24 | (long)b[21] << 16 | (long)b[22] << 8 | b[23];
        if (lw > int.MaxValue || lh > int.MaxValue) { w = h = int.MaxValue; return true; }
        w = (int)lw; h = (int)lh;
        return true;
    }
}
