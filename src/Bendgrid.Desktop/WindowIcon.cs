using System.Numerics;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>The window icon, drawn by code: a bent line over a grid of dots on a violet tile.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        const int S = 64;
        Image img = Raylib.GenImageColor(S, S, new Color(0, 0, 0, 0));
        var tile = new Color(91, 61, 245, 255);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = MathF.Max(0, MathF.Abs(x - 31.5f) - 20), dy = MathF.Max(0, MathF.Abs(y - 31.5f) - 20);
                if (dx * dx + dy * dy <= 11 * 11) Raylib.ImageDrawPixel(ref img, x, y, tile);
            }
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                Raylib.ImageDrawCircle(ref img, 16 + c * 16, 16 + r * 16, 3, new Color(255, 255, 255, 120));
        var line = new Color(255, 180, 0, 255);
        Raylib.ImageDrawLineEx(ref img, new Vector2(16, 48), new Vector2(32, 16), 6, line);
        Raylib.ImageDrawLineEx(ref img, new Vector2(32, 16), new Vector2(48, 48), 6, line);
        Raylib.ImageDrawCircle(ref img, 32, 16, 6, Color.White);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}
