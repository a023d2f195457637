using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// Delivers the frame's press: the canvases first (topmost element wins; a press on any raycast target
/// is taken by the UI), and only when no UI element is under the pointer, the world colliders through
/// the main camera (see <see cref="Collider2D"/> for which one wins). A button clicks on release over it.
/// </summary>
internal sealed class PointerDispatch
{
    Button? pressed;
    readonly List<Canvas> order = new();

    public void Deliver(World world)
    {
        PointerInput p = world.Pointer;
        Camera? cam = world.MainCamera;
        if (cam == null) return;
        Vector3 worldPoint = cam.ScreenToWorldPoint(p.position);

        if (p.pressedThisFrame && Inside(world, p.position))
        {
            Graphic? hit = TopmostGraphic(world, worldPoint);
            if (hit != null)
            {
                p.pressOverUI = true;
                Button? b = ButtonOf(hit.gameObject);
                if (b != null && b.interactable && GroupsAllow(b.gameObject, interactable: true))
                {
                    pressed = b;
                    b.IsPressed = true;
                }
            }
            else PressWorld(world, worldPoint);
        }

        if (p.releasedThisFrame && pressed != null)
        {
            Button b = pressed;
            pressed = null;
            b.IsPressed = false;
            if (!b.IsDestroyed && b.gameObject.activeInHierarchy && b.interactable && Over(b.gameObject, worldPoint))
                b.onClick.Invoke();
        }
    }

    /// <summary>Whatever lies outside the view is parked, and parked things take no press.</summary>
    static bool Inside(World world, Vector2 screen) =>
        screen.X >= 0 && screen.Y >= 0 && screen.X < world.ScreenSize.X && screen.Y < world.ScreenSize.Y;

    Graphic? TopmostGraphic(World world, Vector3 point)
    {
        order.Clear();
        order.AddRange(world.canvasList);
        order.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.creationIndex.CompareTo(b.creationIndex));
        Graphic? top = null;
        foreach (Canvas c in order)
            if (c.gameObject.activeInHierarchy) Walk(c.gameObject, point, ref top);
        return top;
    }

    static void Walk(GameObject go, Vector3 point, ref Graphic? top)
    {
        if (!go.activeSelf) return;
        if (go.GetComponent<CanvasGroup>() is { blocksRaycasts: false }) return;
        foreach (Component c in go.Components)
            if (c is Graphic { enabled: true, raycastTarget: true } g && g.gameObject.GetComponent<RectTransform>() is { } rt && rt.Contains(point))
                top = g;
        for (int i = 0; i < go.transform.childCount; i++) Walk(go.transform.GetChild(i).gameObject, point, ref top);
    }

    static Button? ButtonOf(GameObject go)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() is { } b) return b;
        return null;
    }

    static bool GroupsAllow(GameObject go, bool interactable)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && (interactable ? !g.interactable : !g.blocksRaycasts)) return false;
        return true;
    }

    static bool Over(GameObject go, Vector3 point)
    {
        if (go.GetComponent<RectTransform>() is { } rt && rt.Contains(point)) return true;
        for (int i = 0; i < go.transform.childCount; i++)
            if (go.transform.GetChild(i).gameObject is { activeSelf: true } child && Over(child, point)) return true;
        return false;
    }

    static void PressWorld(World world, Vector3 point)
    {
        Collider2D? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (Component c in world.LiveList)
        {
            if (c is not Collider2D col || !col.enabled || col.IsDestroyed || !col.enabledInWorld) continue;
            float d = col.HitDistance(point);
            if (float.IsPositiveInfinity(d)) continue;
            if (d < bestDistance || (d == bestDistance && best != null && col.creationIndex > best.creationIndex))
            {
                best = col;
                bestDistance = d;
            }
        }
        if (best == null) return;
        foreach (Component c in best.gameObject.Components)
            if (c is IPointerPressHandler h && !c.IsDestroyed) h.OnPointerPressed();
    }
}
