using System.Numerics;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>The app's icon, drawn by code at any size: a bent line over a grid of dots on a violet tile.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        Image img = Make(64);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>The icon as a raylib image of <paramref name="size"/> pixels a side; the caller unloads it.</summary>
    public static Image Make(int size)
    {
        float k = size / 64f;
        Image img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var tile = new Color(91, 61, 245, 255);
        float mid = (size - 1) / 2f, half = 20 * k, round = 11 * k;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Max(0, MathF.Abs(x - mid) - half), dy = MathF.Max(0, MathF.Abs(y - mid) - half);
                if (dx * dx + dy * dy <= round * round) Raylib.ImageDrawPixel(ref img, x, y, tile);
            }
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                Raylib.ImageDrawCircle(ref img, (int)((16 + c * 16) * k), (int)((16 + r * 16) * k), (int)MathF.Max(1, 3 * k), new Color(255, 255, 255, 120));
        var line = new Color(255, 180, 0, 255);
        Raylib.ImageDrawLineEx(ref img, new Vector2(16, 48) * k, new Vector2(32, 16) * k, (int)MathF.Max(2, 6 * k), line);
        Raylib.ImageDrawLineEx(ref img, new Vector2(32, 16) * k, new Vector2(48, 48) * k, (int)MathF.Max(2, 6 * k), line);
        Raylib.ImageDrawCircle(ref img, (int)(32 * k), (int)(16 * k), (int)(6 * k), Color.White);
        return img;
    }
}
