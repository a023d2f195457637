using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// An orthographic camera. <see cref="orthographicSize"/> is half the view's height in world units;
/// the view keeps the 9:16 portrait shape and the host letterboxes it into its window.
/// </summary>
public sealed class Camera : Component
{
    public const float ViewAspect = 9f / 16f;
    public float orthographicSize = 8f;
    public Color background = new(0.08f, 0.08f, 0.12f, 1f);

    public float ViewHeight => orthographicSize * 2f;
    public float ViewWidth => ViewHeight * ViewAspect;

    /// <summary>Screen pixels (origin top-left of the view) to world units.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        Vector2 size = World.ScreenSize;
        Vector3 c = transform.position;
        float x = c.X + (screen.X / size.X - 0.5f) * ViewWidth;
        float y = c.Y + (0.5f - screen.Y / size.Y) * ViewHeight;
        return new Vector3(x, y, 0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        Vector2 size = World.ScreenSize;
        Vector3 c = transform.position;
        return new Vector2(((world.X - c.X) / ViewWidth + 0.5f) * size.X, (0.5f - (world.Y - c.Y) / ViewHeight) * size.Y);
    }
}
