/*
 * Fits a centred 9:16 view into a window and maps window points into it.
 */
using System.Numerics;

namespace Bendgrid.Desktop;

/// <summary>The 9:16 view letterboxed into a window, in render pixels.</summary>
public readonly record struct ViewLayout(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// The tighter side decides: 1920 by 1080 gives height 1080, width 607.5 and X 656, floored
    /// from 656.25.
    /// </summary>
    public static ViewLayout Fit(float windowWidth, float windowHeight)
    {
        float h = MathF.Min(windowHeight, windowWidth * 16f / 9f);
        float w = h * 9f / 16f;
        return new ViewLayout(MathF.Floor((windowWidth - w) / 2f), MathF.Floor((windowHeight - h) / 2f), w, h);
    }

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
    public Vector2 ToView(Vector2 window) => new(window.X - X, window.Y - Y);
}
