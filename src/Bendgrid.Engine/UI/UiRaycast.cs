using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// The one answer to "what does a pointer at this point reach?": the press, the focus ring, scripts'
/// queries and tests all ask here, and the renderer draws in the same canvas order (<see cref="World.Canvases"/>),
/// so what lies on top is what takes the press. The rule: live canvases in <see cref="Canvas.sortingOrder"/>, then
/// creation order; inside one, children over parents and later siblings over earlier ones. An inactive object,
/// a disabled graphic, one that is no <see cref="Graphic.raycastTarget"/>, and every subtree under a
/// <see cref="CanvasGroup"/> that does not block raycasts are passed through. Group alpha does not count: a
/// popup fading in takes presses from its first frame.
/// </summary>
public static class UiRaycast
{
    /// <summary>The raycast target drawn topmost at a world point, or null when the pointer reaches the world there.</summary>
    public static Graphic? Topmost(World world, Vector3 point)
    {
        var hit = new Hit { point = point };
        Run(world, ref hit);
        return hit.top;
    }

    struct Hit
    {
        public Vector3 point;
        public Graphic? top;
        // an object whose subtree the walk notes passing, to tell what lies over it
        public GameObject? mark;
        public bool passedMark, topOverMark;
    }

    static void Run(World world, ref Hit hit)
    {
        IReadOnlyList<Canvas> canvases = world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsLive) Walk(canvases[i].gameObject, ref hit);
    }

    static void Walk(GameObject go, ref Hit hit)
    {
        if (!go.activeSelf) return;
        if (go.GetComponent<CanvasGroup>() is { blocksRaycasts: false }) return;
        IReadOnlyList<Component> parts = go.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is Graphic { enabled: true, raycastTarget: true } g && go.GetComponent<RectTransform>() is { } rt && rt.Contains(hit.point))
            {
                hit.top = g;
                hit.topOverMark = hit.passedMark;
            }
        for (int i = 0; i < go.transform.childCount; i++) Walk(go.transform.GetChild(i).gameObject, ref hit);
        if (go == hit.mark) hit.passedMark = true; // everything walked from here on is drawn over it
    }

    /// <summary>The button a press on this object belongs to: its own, or its nearest ancestor's.</summary>
    public static Button? ButtonOf(GameObject? go)
    {
        for (Transform? t = go?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() is { } b) return b;
        return null;
    }

    /// <summary>No <see cref="CanvasGroup"/> from the object up forbids interaction.</summary>
    public static bool GroupsAllow(GameObject go)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { interactable: false }) return false;
        return true;
    }

    /// <summary>The centre of an object's rectangle in world units (its position when it has none).</summary>
    public static Vector3 Centre(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is not { } rt) return go.transform.position;
        var (min, size) = rt.LocalRect;
        return rt.transform.TransformPoint(new Vector3(min + size / 2, 0));
    }

    /// <summary>The screen point lies in the view; whatever lies outside is parked and takes no press.</summary>
    public static bool InView(World world, Vector2 screen) =>
        screen.X >= 0 && screen.Y >= 0 && screen.X < world.ScreenSize.X && screen.Y < world.ScreenSize.Y;

    /// <summary>
    /// A click at the button's centre would reach it and fire: shown, interactable, inside the view, and
    /// the topmost target there belongs to it.
    /// </summary>
    public static bool CanClick(World world, Button? b)
    {
        if (b == null || b.IsDestroyed || !b.gameObject.activeInHierarchy || !b.interactable || world.MainCamera is not { } cam) return false;
        Vector3 c = Centre(b.gameObject);
        if (!InView(world, cam.WorldToScreenPoint(c))) return false;
        return Topmost(world, c) is { } hit && ButtonOf(hit.gameObject) == b && GroupsAllow(b.gameObject);
    }

    /// <summary>
    /// Something drawn over the object (not its own children) takes a press aimed at its centre, unless
    /// that something belongs to the object's own button.
    /// </summary>
    public static bool Covered(World world, GameObject go)
    {
        var hit = new Hit { point = Centre(go), mark = go };
        Run(world, ref hit);
        if (hit.top == null || !hit.topOverMark) return false;
        Button? mine = ButtonOf(go);
        return mine == null || ButtonOf(hit.top.gameObject) != mine;
    }
}
