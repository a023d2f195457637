using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// Delivers the frame's press: to the interface first (<see cref="UiRaycast.Topmost"/>: a press on any raycast
/// target is taken by the UI), and only when no UI element is under the pointer, to the world colliders through
/// the main camera (see <see cref="Collider2D"/> for which one wins). A button clicks on release over it. The
/// second press of a double click whose first went to the interface never reaches the world: a player who
/// double clicks a button that closes its popup means the button, not the board behind it.
/// </summary>
internal sealed class PointerDispatch
{
    Button? pressed;
    bool lastPressOverUI;

    public void Deliver(World world)
    {
        PointerInput p = world.Pointer;
        Camera? cam = world.MainCamera;
        if (cam == null) return;
        Vector3 worldPoint = cam.ScreenToWorldPoint(p.position);

        if (p.pressedThisFrame && UiRaycast.InView(world, p.position))
        {
            Graphic? hit = UiRaycast.Topmost(world, worldPoint);
            bool repeat = p.touchCount > 0 && p.GetTouch(0).tapCount > 1;
            if (hit != null)
            {
                p.pressOverUI = true;
                Button? b = UiRaycast.ButtonOf(hit.gameObject);
                if (b != null && b.interactable && UiRaycast.GroupsAllow(b.gameObject))
                {
                    pressed = b;
                    b.IsPressed = true;
                }
            }
            else if (repeat && lastPressOverUI) p.pressOverUI = true;
            else PressWorld(world, worldPoint);
            lastPressOverUI = p.pressOverUI;
        }
        else if (p.pressedThisFrame) lastPressOverUI = false;

        if (p.releasedThisFrame && pressed != null)
        {
            Button b = pressed;
            pressed = null;
            b.IsPressed = false;
            if (!b.IsDestroyed && b.gameObject.activeInHierarchy && b.interactable && Over(b.gameObject, worldPoint))
                b.onClick.Invoke();
        }
    }

    static bool Over(GameObject go, Vector3 point)
    {
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (rt != null && rt.Contains(point)) return true;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            GameObject child = go.transform.GetChild(i).gameObject;
            if (child.activeSelf && Over(child, point)) return true;
        }
        return false;
    }
    static void PressWorld(World world, Vector3 point)
    {
        Collider2D? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (Component c in world.LiveList)
        {
            // casts, not patterns: a variable a pattern declares is unset in a mutated test, and the method would not compile
            Collider2D? col = c as Collider2D;
            if (col == null || !col.enabled || col.IsDestroyed || !col.enabledInWorld) continue;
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
        {
            IPointerPressHandler? h = c as IPointerPressHandler;
            if (h != null && !c.IsDestroyed) h.OnPointerPressed();
        }
    }
}
