using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// Finds what a player could tap: scripts and tests aim at interface elements by their text or name
/// instead of by coordinates, so a layout change does not break them.
/// </summary>
public static class UiQuery
{
    /// <summary>
    /// The topmost shown UI object whose label reads <paramref name="text"/> (case-insensitive), or null.
    /// Shown: active, not faded out, enabled, its centre inside the view, and a press there would reach it
    /// (nothing else lies over it, by the pointer's own rule, <see cref="UiRaycast"/>).
    /// </summary>
    public static GameObject? FindByText(World world, string text) =>
        Topmost(world, go => go.GetComponent<Label>() is { enabled: true } l && l.color.a > 0.01f
            && string.Equals(l.text.Trim(), text.Trim(), StringComparison.OrdinalIgnoreCase));

    /// <summary>The topmost shown UI object of that name; else an active world object of that name inside the view.</summary>
    public static GameObject? FindByName(World world, string name)
    {
        GameObject? ui = Topmost(world, go => go.name == name);
        if (ui != null) return ui;
        GameObject? w = world.Find(name);
        return w != null && InView(CanvasPoint(world, w)) ? w : null;
    }

    /// <summary>Centre of an object in canvas units (1080 × 1920, origin top-left): its rectangle's centre, or its position.</summary>
    public static Vector2 CanvasPoint(World world, GameObject go)
    {
        Vector3 p = go.transform.position;
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            var (min, size) = rt.LocalRect;
            p = go.transform.TransformPoint(new Vector3(min + size / 2, 0));
        }
        return WorldToCanvas(world, p);
    }

    public static Vector2 WorldToCanvas(World world, Vector3 p)
    {
        Vector3 cam = world.MainCamera?.transform.position ?? Vector3.Zero;
        return new Vector2((p.X - cam.X) * Canvas.UnitsPerWorldUnit + Canvas.ReferenceWidth / 2,
                           Canvas.ReferenceHeight / 2 - (p.Y - cam.Y) * Canvas.UnitsPerWorldUnit);
    }

    static bool InView(Vector2 c) => c.X >= 0 && c.Y >= 0 && c.X <= Canvas.ReferenceWidth && c.Y <= Canvas.ReferenceHeight;

    static GameObject? Topmost(World world, Func<GameObject, bool> match)
    {
        GameObject? top = null;
        IReadOnlyList<Canvas> canvases = world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsLive) Walk(world, canvases[i].gameObject, 1f, match, ref top);
        return top;
    }

    // Draw order: children over parents, later siblings over earlier ones, so the last match is on top.
    static void Walk(World world, GameObject go, float alpha, Func<GameObject, bool> match, ref GameObject? top)
    {
        if (!go.activeSelf) return;
        if (go.GetComponent<CanvasGroup>() is { } g) alpha *= g.alpha;
        if (alpha <= 0.01f) return;
        if (match(go) && InView(CanvasPoint(world, go)) && !UiRaycast.Covered(world, go)) top = go;
        for (int i = 0; i < go.transform.childCount; i++) Walk(world, go.transform.GetChild(i).gameObject, alpha, match, ref top);
    }
}
