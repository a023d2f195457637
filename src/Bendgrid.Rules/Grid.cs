namespace Bendgrid.Rules;

/// <summary>
/// Exact geometry on the 5 × 5 grid's point ids (column = id % 5, row = id / 5): cross and dot products
/// of small integers, so an answer never depends on rounding or on the direction a segment is given in.
/// </summary>
public static class Grid
{
    public const int Side = 5, Points = 25;

    public static int Col(int id) => id % Side;
    public static int Row(int id) => id / Side;
    public static bool IsPoint(int id) => (uint)id < Points;

    static int Cross(int ax, int ay, int bx, int by) => ax * by - ay * bx;

    /// <summary>Both segments join the same two points, in either order.</summary>
    public static bool Same(int a1, int a2, int b1, int b2) => (a1 == b1 && a2 == b2) || (a1 == b2 && a2 == b1);

    /// <summary>c lies strictly inside segment a–b (not on an end; a degenerate segment holds nothing).</summary>
    public static bool IsStrictlyBetween(int a, int b, int c)
    {
        if (c == a || c == b || a == b) return false;
        int abx = Col(b) - Col(a), aby = Row(b) - Row(a), acx = Col(c) - Col(a), acy = Row(c) - Row(a);
        if (Cross(abx, aby, acx, acy) != 0) return false;
        int dot = abx * acx + aby * acy;
        return dot > 0 && dot < abx * abx + aby * aby;
    }

    /// <summary>Segment A lies within B: both its ends on B and at least one strictly inside (so not B itself).</summary>
    public static bool IsPartOf(int a1, int a2, int b1, int b2)
    {
        bool in1 = IsStrictlyBetween(b1, b2, a1), in2 = IsStrictlyBetween(b1, b2, a2);
        return (in1 && in2) || (in2 && (a1 == b1 || a1 == b2)) || (in1 && (a2 == b1 || a2 == b2));
    }

    /// <summary>The crossing rule of a leg against a line: identical or nested segments cross; parallel ones
    /// (collinear partial overlaps included) and ones that only touch at an end or a T do not.</summary>
    public static bool Crosses(int p1, int p2, int q1, int q2) => CrossesAt(p1, p2, q1, q2, out _, out _);

    /// <summary><see cref="Crosses"/>, with where: the inner segment's midpoint for nested ones, else the crossing, in grid units.</summary>
    public static bool CrossesAt(int p1, int p2, int q1, int q2, out double col, out double row)
    {
        col = row = 0;
        if (Same(p1, p2, q1, q2) || IsPartOf(p1, p2, q1, q2)) { Mid(p1, p2, out col, out row); return true; }
        if (IsPartOf(q1, q2, p1, p2)) { Mid(q1, q2, out col, out row); return true; }
        int ax = Col(p2) - Col(p1), ay = Row(p2) - Row(p1), bx = Col(q2) - Col(q1), by = Row(q2) - Row(q1);
        int den = Cross(ax, ay, bx, by);
        if (den == 0) return false;
        int wx = Col(q1) - Col(p1), wy = Row(q1) - Row(p1);
        int t = Cross(wx, wy, bx, by), u = Cross(wx, wy, ax, ay);
        if (den < 0) { den = -den; t = -t; u = -u; }
        if (t <= 0 || t >= den || u <= 0 || u >= den) return false;
        col = Col(p1) + ax * (double)t / den;
        row = Row(p1) + ay * (double)t / den;
        return true;
    }

    /// <summary>
    /// The rule of <see cref="CrossesAt(int, int, int, int, out double, out double)"/> for a leg from grid point
    /// <paramref name="p"/> to a point anywhere, in grid units (a middle dragged between points): on a grid point
    /// it answers as the test on ids. Where, for nested segments, is the inner one's midpoint.
    /// </summary>
    public static bool CrossesAt(int p, double endCol, double endRow, int q1, int q2, out double col, out double row)
    {
        col = row = 0;
        double px = Col(p), py = Row(p), ax = endCol - px, ay = endRow - py;
        double bx = Col(q2) - Col(q1), by = Row(q2) - Row(q1), wx = Col(q1) - px, wy = Row(q1) - py;
        double den = ax * by - ay * bx, u = wx * ay - wy * ax;
        if (den == 0)
        {
            if (u != 0 || (ax == 0 && ay == 0)) return false; // parallel apart, or a leg of no length
            // on one carrier: the line's ends along the leg, the leg running from 0 to its squared length
            double length = ax * ax + ay * ay, d1 = wx * ax + wy * ay, d2 = (Col(q2) - px) * ax + (Row(q2) - py) * ay;
            double lo = Math.Min(d1, d2), hi = Math.Max(d1, d2);
            if (lo <= 0 && hi >= length) { col = px + ax * 0.5; row = py + ay * 0.5; return true; } // the leg lies on the line
            if (lo >= 0 && hi <= length && (lo > 0 || hi < length)) { Mid(q1, q2, out col, out row); return true; } // the line on the leg
            return false; // a partial overlap
        }
        double t = wx * by - wy * bx;
        if (den < 0) { den = -den; t = -t; u = -u; }
        if (t <= 0 || t >= den || u <= 0 || u >= den) return false;
        col = px + ax * t / den;
        row = py + ay * t / den;
        return true;
    }

    static void Mid(int a, int b, out double col, out double row)
    {
        col = (Col(a) + Col(b)) * 0.5;
        row = (Row(a) + Row(b)) * 0.5;
    }

    /// <summary>
    /// Squared distance, in grid steps, from a point to segment a–b, worked out from the segment's carrier
    /// line (its reduced direction and that line's constant) or from the nearer end. Segments on one line
    /// give bit-identical answers wherever they are equally near, so a pointer's tie stays a tie.
    /// </summary>
    public static double DistanceSquared(int a, int b, double col, double row)
    {
        int ax = Col(a), ay = Row(a), bx = Col(b), by = Row(b);
        if (a == b) return Sq(col - ax) + Sq(row - ay);
        int dx = bx - ax, dy = by - ay, g = Gcd(Math.Abs(dx), Math.Abs(dy));
        dx /= g; dy /= g;
        if (dx < 0 || (dx == 0 && dy < 0)) { dx = -dx; dy = -dy; } // one direction per carrier line
        double along = dx * col + dy * row;
        int alongA = dx * ax + dy * ay, alongB = dx * bx + dy * by;
        if (along <= Math.Min(alongA, alongB)) return alongA < alongB ? Sq(col - ax) + Sq(row - ay) : Sq(col - bx) + Sq(row - by);
        if (along >= Math.Max(alongA, alongB)) return alongA > alongB ? Sq(col - ax) + Sq(row - ay) : Sq(col - bx) + Sq(row - by);
        double across = dx * row - dy * col - (dx * ay - dy * ax);
        return across * across / (dx * dx + dy * dy);
    }

    static double Sq(double v) => v * v;

    public static int Gcd(int x, int y)
    {
        while (y != 0) (x, y) = (y, x % y);
        return x;
    }

    /// <summary>The nearest point to a position in grid units, the lower id on a tie, and its squared distance.</summary>
    public static int Nearest(double col, double row, out double distanceSquared)
    {
        int best = -1;
        distanceSquared = double.PositiveInfinity;
        for (int id = 0; id < Points; id++)
        {
            double d = Sq(col - Col(id)) + Sq(row - Row(id));
            if (d < distanceSquared) { distanceSquared = d; best = id; }
        }
        return best;
    }
}
