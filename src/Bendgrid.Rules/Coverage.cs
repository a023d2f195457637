namespace Bendgrid.Rules;

/// <summary>
/// Which points of a line the other lines of its family lie on, and so which line a press means where
/// several lines are equally near. Exact: points are taken at quarter steps along the line, on integers.
/// </summary>
public static class Coverage
{
    /// <summary>
    /// A point of segment <paramref name="seg"/> that no other segment of <paramref name="family"/> lies on,
    /// in grid units: the middle when it is free, else the middle of the free step nearest to it, else the
    /// nearest free quarter step. Points nearer than half a step to <paramref name="away"/> (a point id, or
    /// -1) are passed over: a drag from there to that point would never leave it. False (and the middle)
    /// when no point is left.
    /// </summary>
    public static bool FreePoint(in SegmentSet family, int seg, out double col, out double row, int away = -1)
    {
        int a = Segments.A(seg), b = Segments.B(seg);
        int dx = Grid.Col(b) - Grid.Col(a), dy = Grid.Row(b) - Grid.Row(a);
        int n = 4 * Grid.Gcd(Math.Abs(dx), Math.Abs(dy)), half = n / 2;
        // the middle, then the middles of steps outward from it, then every other quarter step outward
        for (int pass = 0; pass < 3; pass++)
            for (int off = 0; off < half; off++)
                for (int side = off == 0 ? 1 : -1; side <= 1; side += 2)
                {
                    int k = half + side * off;
                    bool stepMiddle = k % 4 == 2;
                    if (pass == 0 ? off != 0 : pass == 1 ? !stepMiddle || off == 0 : stepMiddle) continue;
                    if (Near(away, a, n, k, dx, dy) || Covered(family, seg, a, n, k, dx, dy)) continue;
                    col = Grid.Col(a) + (double)k * dx / n;
                    row = Grid.Row(a) + (double)k * dy / n;
                    return true;
                }
        col = (Grid.Col(a) + Grid.Col(b)) * 0.5;
        row = (Grid.Row(a) + Grid.Row(b)) * 0.5;
        return false;
    }

    /// <summary>Every point of the line lies on other lines of its family: nowhere else can it be pressed alone.</summary>
    public static bool IsHidden(in SegmentSet family, int seg) => !FreePoint(family, seg, out _, out _);

    static bool Near(int away, int a, int n, int k, int dx, int dy)
    {
        if (!Grid.IsPoint(away)) return false;
        int x = n * Grid.Col(a) + k * dx - n * Grid.Col(away), y = n * Grid.Row(a) + k * dy - n * Grid.Row(away);
        return 4 * (x * x + y * y) < n * n;
    }

    // the point k/n of the way from a along (dx, dy), scaled by n so it is on integers
    static bool Covered(in SegmentSet family, int seg, int a, int n, int k, int dx, int dy)
    {
        int px = n * Grid.Col(a) + k * dx, py = n * Grid.Row(a) + k * dy;
        for (int o = family.Next(0); o >= 0; o = family.Next(o + 1))
        {
            if (o == seg) continue;
            int cx = n * Grid.Col(Segments.A(o)), cy = n * Grid.Row(Segments.A(o));
            int ex = n * Grid.Col(Segments.B(o)) - cx, ey = n * Grid.Row(Segments.B(o)) - cy;
            int wx = px - cx, wy = py - cy;
            if (ex * wy - ey * wx != 0) continue;
            int dot = ex * wx + ey * wy;
            if (dot >= 0 && dot <= ex * ex + ey * ey) return true;
        }
        return false;
    }

    /// <summary>
    /// Which of the segments a press is equally near takes it: the hinted line while a hint shows it, else
    /// the one the player can press alone nowhere else (the shorter line lying inside a longer one), the
    /// shortest of those. -1 when no rule prefers one, so the caller keeps its own choice.
    /// </summary>
    public static int TieWinner(in SegmentSet family, ReadOnlySpan<int> tied, int hinted)
    {
        if (hinted >= 0)
            for (int i = 0; i < tied.Length; i++) if (tied[i] == hinted) return i;
        int best = -1, bestSteps = int.MaxValue;
        for (int i = 0; i < tied.Length; i++)
        {
            int steps = Segments.Steps(tied[i]).Count;
            if (steps < bestSteps && IsHidden(family, tied[i])) { best = i; bestSteps = steps; }
        }
        return best;
    }
}
