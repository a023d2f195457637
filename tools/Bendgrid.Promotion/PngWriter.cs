using StbImageWriteSharp;

namespace Bendgrid.Promotion;

/// <summary>Writes a texture as an RGBA PNG, with stb_image_write (the sibling of the game's decoder).</summary>
public static class PngWriter
{
    public static byte[] Encode(Bendgrid.Engine.Texture t)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(t.Pixels, t.width, t.height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
