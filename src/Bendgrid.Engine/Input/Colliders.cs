using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>Receives a press that the pointer made on a collider of its object.</summary>
public interface IPointerPressHandler
{
    void OnPointerPressed();
}

/// <summary>
/// A 2D touch area in world space. When a press hits several colliders, the one whose core shape is
/// nearest to the pressed point wins (an edge's polyline, a box's inside counting as 0); on a tie the
/// collider made last, which lies on top, wins.
/// </summary>
public abstract class Collider2D : Component
{
    public bool enabled = true;

    /// <summary>Distance from a world point to the core shape, or +∞ when the point is outside the area.</summary>
    public abstract float HitDistance(Vector3 worldPoint);
}

/// <summary>A polyline in the object's local space, thickened by <see cref="edgeRadius"/>.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] points = { Vector2.Zero, Vector2.Zero };
    public float edgeRadius;

    public ReadOnlySpan<Vector2> Points => points;

    /// <summary>Copies the points; reuses the buffer when the count is unchanged.</summary>
    public void SetPoints(List<Vector2> list)
    {
        if (list.Count != points.Length) points = new Vector2[list.Count];
        for (int i = 0; i < list.Count; i++) points[i] = list[i];
    }

    /// <summary>
    /// When set, answers <see cref="HitDistance"/> instead of the polyline: a shape that sits on a grid can
    /// be measured exactly there, so shapes equally near a point tie and the tie-break decides.
    /// </summary>
    public Func<Vector3, float>? exactDistance;

    public override float HitDistance(Vector3 worldPoint) => exactDistance != null ? exactDistance(worldPoint) : PolylineDistance(worldPoint);

    /// <summary>The distance to the polyline in single precision, or +∞ beyond the edge radius.</summary>
    public float PolylineDistance(Vector3 worldPoint)
    {
        Vector3 l = transform.InverseTransformPoint(worldPoint);
        var p = new Vector2(l.X, l.Y);
        float best = float.PositiveInfinity;
        if (points.Length == 1) best = Vector2.Distance(p, points[0]);
        for (int i = 0; i + 1 < points.Length; i++)
            best = MathF.Min(best, DistanceToSegment(p, points[i], points[i + 1]));
        float scale = MathF.Abs(transform.lossyScale.X);
        float d = best * (scale == 0f ? 1f : scale);
        return d <= edgeRadius * (scale == 0f ? 1f : scale) ? d : float.PositiveInfinity;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    protected override void OnCopied() => points = (Vector2[])points.Clone();
}

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;

    public override float HitDistance(Vector3 worldPoint)
    {
        Vector3 l = transform.InverseTransformPoint(worldPoint);
        Vector2 d = new Vector2(l.X, l.Y) - offset;
        return MathF.Abs(d.X) <= size.X / 2 && MathF.Abs(d.Y) <= size.Y / 2 ? 0f : float.PositiveInfinity;
    }
}
