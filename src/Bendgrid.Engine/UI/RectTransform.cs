using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// Layout of a canvas object in canvas units. The anchored position is the pivot's offset from the
/// anchor reference point in the parent's rectangle; it is stored in the object's local position, so
/// canvas objects also have world positions (the canvas root scales canvas units to world units).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    RectTransform? ParentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            RectTransform? p = ParentRect;
            return p == null ? sizeDelta : p.size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    Vector2 AnchorReference
    {
        get
        {
            RectTransform? p = ParentRect;
            if (p == null) return Vector2.Zero;
            Vector2 ps = p.size;
            Vector2 parentMin = -p.pivot * ps;
            return parentMin + ps * (anchorMin + (anchorMax - anchorMin) * pivot);
        }
    }

    public Vector2 anchoredPosition
    {
        get { Vector3 l = transform.localPosition; return new Vector2(l.X, l.Y) - AnchorReference; }
        set { Vector2 r = AnchorReference + value; transform.localPosition = new Vector3(r.X, r.Y, transform.localPosition.Z); }
    }

    /// <summary>The rectangle in the object's own space: min corner and size.</summary>
    public (Vector2 min, Vector2 size) LocalRect
    {
        get { Vector2 s = size; return (-pivot * s, s); }
    }

    /// <summary>Whether a world point lies in the rectangle (rotation about z respected).</summary>
    public bool Contains(Vector3 worldPoint)
    {
        Vector3 local = transform.InverseTransformPoint(worldPoint);
        var (min, s) = LocalRect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + s.X && local.Y <= min.Y + s.Y;
    }

    public void SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; }
}
