using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// The root of a UI tree, laid over the camera's view. Its rectangle is the reference resolution and
/// its object is scaled so that <see cref="UnitsPerWorldUnit"/> canvas units make one world unit.
/// Canvases draw over the world in <see cref="sortingOrder"/>; inside one, children draw over parents
/// and later siblings over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;
    public const float UnitsPerWorldUnit = 120f;
    int order;

    /// <summary>Canvases draw, and take presses, in this order: higher over lower; equal ones by creation.</summary>
    public int sortingOrder
    {
        get => order;
        set
        {
            if (order == value) return;
            order = value;
            World.CanvasOrderChanged();
        }
    }

    /// <summary>Makes a canvas object, centred on the camera, with the reference rectangle.</summary>
    public static Canvas Create(World world, string name, int sortingOrder = 0)
    {
        GameObject go = world.CreateObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(ReferenceWidth, ReferenceHeight);
        go.transform.localScale = new Vector3(1f / UnitsPerWorldUnit, 1f / UnitsPerWorldUnit, 1f);
        Canvas c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>Canvas units (origin top-left, y down, 1080 × 1920) to world units.</summary>
    public static Vector3 CanvasToWorld(World world, Vector2 canvasPoint)
    {
        Vector3 cam = world.MainCamera?.transform.position ?? Vector3.Zero;
        return new Vector3(cam.X + (canvasPoint.X - ReferenceWidth / 2) / UnitsPerWorldUnit,
                           cam.Y + (ReferenceHeight / 2 - canvasPoint.Y) / UnitsPerWorldUnit, 0f);
    }
}
