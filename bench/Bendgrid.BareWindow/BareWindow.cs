using System.Numerics;
using Raylib_cs;

namespace Bendgrid.BareWindow;

/// <summary>A window, a few shapes for some frames, then exit: what any raylib game pays before its own work.</summary>
public static class BareWindow
{
    public const int Width = 540, Height = 960;

    public static int Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "bench");
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames; i++) Frame();
        Raylib.CloseWindow();
        return 0;
    }

    public static void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(42, 31, 107, 255));
        Raylib.DrawRectangleRounded(new Rectangle(60, 300, 420, 420), 0.1f, 12, Color.White);
        Raylib.DrawCircle(270, 510, 40, Color.Orange);
        Raylib.DrawLineEx(new Vector2(120, 360), new Vector2(420, 660), 12, Color.SkyBlue);
        Raylib.EndDrawing();
    }
}
