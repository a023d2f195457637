namespace Bendgrid.Rules;

/// <summary>
/// How a goal reads on its card: its strokes (maximal straight runs of the figure), the points where a
/// stroke ends or turns, and how close two strokes leaving one point come (two strokes a few degrees
/// apart read as one).
/// </summary>
public static class GoalShape
{
    /// <summary>A stroke from point <see cref="From"/> to point <see cref="To"/> (ids), straight and maximal.</summary>
    public readonly record struct Stroke(int From, int To);

    public static List<Stroke> Strokes(LevelModule level) => Strokes(GoalOf(level));

    /// <summary>The figure's maximal straight runs, each once (unit steps in one direction, end to end).</summary>
    public static List<Stroke> Strokes(in SegmentSet goalSteps)
    {
        var strokes = new List<Stroke>();
        for (int s = goalSteps.Next(0); s >= 0; s = goalSteps.Next(s + 1))
        {
            int a = Segments.A(s), b = Segments.B(s);
            // a run is listed once, from its lower end: the steps of a run all run towards higher ids
            if (Beyond(goalSteps, b, a) >= 0) continue;
            int prev = a, end = b;
            for (int next = Beyond(goalSteps, prev, end); next >= 0; next = Beyond(goalSteps, prev, end)) (prev, end) = (end, next);
            strokes.Add(new Stroke(a, end));
        }
        return strokes;
    }

    /// <summary>The next point of the figure straight on from p through q (the step q–next in the goal), or -1.</summary>
    static int Beyond(in SegmentSet goalSteps, int p, int q)
    {
        int c = 2 * Grid.Col(q) - Grid.Col(p), r = 2 * Grid.Row(q) - Grid.Row(p);
        if (c < 0 || c >= Grid.Side || r < 0 || r >= Grid.Side) return -1;
        int next = r * Grid.Side + c;
        return goalSteps.Contains(Segments.Of(q, next)) ? next : -1;
    }

    /// <summary>Points where a stroke ends (a corner, a free end, the foot of a T), as bits of point ids.</summary>
    public static int Corners(LevelModule level) => Corners(GoalOf(level));

    public static int Corners(in SegmentSet goalSteps)
    {
        int corners = 0;
        foreach (Stroke s in Strokes(goalSteps)) corners |= (1 << s.From) | (1 << s.To);
        return corners;
    }

    public static double NarrowestAngle(LevelModule level) => NarrowestAngle(GoalOf(level));

    /// <summary>
    /// The smallest angle, in degrees, between two strokes leaving one common point: where both end there
    /// the angle between their directions away from it, where one passes through it (a T, or a crossing,
    /// on a grid point or between) the sharper angle of their lines. 180 when no two strokes meet.
    /// </summary>
    public static double NarrowestAngle(in SegmentSet goalSteps)
    {
        List<Stroke> strokes = Strokes(goalSteps);
        double narrowest = 180;
        for (int i = 0; i < strokes.Count; i++)
            for (int j = i + 1; j < strokes.Count; j++)
                if (Angle(strokes[i], strokes[j]) is double a && a < narrowest) narrowest = a;
        return narrowest;
    }

    /// <summary>The angle two strokes make where they meet, or null when they do not.</summary>
    static double? Angle(Stroke s, Stroke o)
    {
        int px = Grid.Col(s.From), py = Grid.Row(s.From), ux = Grid.Col(s.To) - px, uy = Grid.Row(s.To) - py;
        int qx = Grid.Col(o.From), qy = Grid.Row(o.From), vx = Grid.Col(o.To) - qx, vy = Grid.Row(o.To) - qy;
        int den = ux * vy - uy * vx;
        if (den == 0) return null; // parallel: two runs of one line never touch, or they would be one
        int wx = qx - px, wy = qy - py;
        // the meeting point is s.From + u·t/den = o.From + v·w/den, exact on integers
        int t = wx * vy - wy * vx, w = wx * uy - wy * ux;
        if (den < 0) { den = -den; t = -t; w = -w; }
        if (t < 0 || t > den || w < 0 || w > den) return null;
        bool sEnds = t == 0 || t == den, oEnds = w == 0 || w == den;
        // directions away from the meeting point
        int dx = t == 0 ? ux : -ux, dy = t == 0 ? uy : -uy, ex = w == 0 ? vx : -vx, ey = w == 0 ? vy : -vy;
        double angle = Math.Abs(Math.Atan2(dx * ey - dy * ex, dx * ex + dy * ey)) * 180 / Math.PI;
        return sEnds && oEnds ? angle : Math.Min(angle, 180 - angle);
    }

    static SegmentSet GoalOf(LevelModule level)
    {
        var rules = new BoardRules();
        rules.Load(level);
        return rules.GoalSteps;
    }
}
