/*
 * Compares and intersects line segments, keeping no state between calls. CrossPoint builds on the
 * other tests: it settles identical and nested segments first, then solves the two line equations
 * and keeps the result only if IsCBetweenAB puts it inside both segments. Positions are compared
 * with tolerances because they are floats, and a miss comes back as NoCrossing.
 */
namespace Bendgrid.Game;

/// <summary>The four pure segment tests of the board, in single precision.</summary>
public sealed partial class GameControl
{
    public static readonly Vector3 NoCrossing = new(9999, 9999, 9999);
    const float EqualTolerance = 1e-5f;

    static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < EqualTolerance * EqualTolerance;

    public static bool isLineAMatchLineB(PointCell? pcA1, PointCell? pcA2, PointCell? pcB1, PointCell? pcB2) =>
        (pcA1 == pcB1 && pcA2 == pcB2) || (pcA1 == pcB2 && pcA2 == pcB1);

    public static bool LineAIsPartOfLineB(PointCell pcA1, PointCell pcA2, PointCell pcB1, PointCell pcB2) =>
        LineAIsPartOfLineB(pcA1.transform.position, pcA2.transform.position, pcB1.transform.position, pcB2.transform.position);

    /// <summary>Both ends of A on B and at least one strictly inside.</summary>
    public static bool LineAIsPartOfLineB(Vector3 A1, Vector3 A2, Vector3 B1, Vector3 B2)
    {
        bool in1 = IsCBetweenAB(B1, B2, A1), in2 = IsCBetweenAB(B1, B2, A2);
        // IsCBetweenAB rejects ends, so two identical segments give false here and CrossPoint has
        // to check for them itself.
        return (in1 && in2) || (in2 && Same(A1, B1)) || (in2 && Same(A1, B2)) || (in1 && Same(A2, B1)) || (in1 && Same(A2, B2));
    }

    /// <summary>pointCheck strictly inside segment point1–point2.</summary>
    public static bool IsCBetweenAB(Vector3 point1, Vector3 point2, Vector3 pointCheck)
    {
        if (Same(pointCheck, point1) || Same(pointCheck, point2) || Same(point1, point2)) return false;
        // The point counts when the detour through it adds less than 0.01; on a segment of length
        // 2, a point beside the middle may be almost 0.1 off.
        float d1 = Vector3.Distance(point1, pointCheck), d2 = Vector3.Distance(pointCheck, point2), d3 = Vector3.Distance(point1, point2);
        return d3 - 0.01f < d1 + d2 && d1 + d2 < d3 + 0.01f;
    }

    /// <summary>Where p1–p2 crosses pCheck1–pCheck2; identical or nested segments cross at the inner one's midpoint.</summary>
    public static Vector3 CrossPoint(Vector3 p1, Vector3 p2, Vector3 pCheck1, Vector3 pCheck2)
    {
        Vector3 q1 = pCheck1, q2 = pCheck2;
        if ((Same(p1, q1) && Same(p2, q2)) || (Same(p1, q2) && Same(p2, q1)) || LineAIsPartOfLineB(p1, p2, q1, q2))
            return new Vector3((p1.X + p2.X) * 0.5f, (p1.Y + p2.Y) * 0.5f, 0);
        if (LineAIsPartOfLineB(q1, q2, p1, p2))
            return new Vector3((q1.X + q2.X) * 0.5f, (q1.Y + q2.Y) * 0.5f, 0);
        // A vertical segment gives an infinite or NaN slope, not an exception; if only one is
        // vertical, its X goes into the other's equation: X = 1 against y = x gives (1, 1).
        float m1 = (p2.Y - p1.Y) / (p2.X - p1.X), m2 = (q2.Y - q1.Y) / (q2.X - q1.X);
        if (m1 == m2) return NoCrossing;
        float b1 = p1.Y - p1.X * m1, b2 = q1.Y - q1.X * m2;
        Vector3 c;
        if (p1.X == p2.X && q1.X != q2.X) c = new Vector3(p1.X, p1.X * m2 + b2, 0);
        else if (q1.X == q2.X && p1.X != p2.X) c = new Vector3(q1.X, q1.X * m1 + b1, 0);
        else
        {
            float x = (b2 - b1) / (m1 - m2);
            c = new Vector3(x, b1 + m1 * x, p1.Z);
        }
        // Strictly inside both, so segments that merely touch at an end do not cross.
        return IsCBetweenAB(p1, p2, c) && IsCBetweenAB(q1, q2, c) ? c : NoCrossing;
    }
}
