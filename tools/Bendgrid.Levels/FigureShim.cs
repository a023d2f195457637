#pragma warning disable IDE0060
namespace Bendgrid.Levels;

// TEMPORARY until the figure library lands
public static partial class Figures
{
    public sealed record Figure(string Name, int[][] Paths, bool Closed);

    public static IEnumerable<Figure> All =>
        Closed.Select(f => new Figure(f.name, new[] { Points(f.points) }, true))
            .Concat(Open.Select(f => new Figure(f.name, new[] { Points(f.points) }, false)))
            .Concat(Pairs.Select(f => new Figure(f.name, f.points.Split('|').Select(p => Points(p.Trim())).ToArray(), false)));

    /// <summary>Distinct consecutive points, no two lines sharing a step, none crossing another under the leg rule.</summary>
    public static bool Valid(List<int> path, bool closed)
    {
        if (path.Count < (closed ? 3 : 2)) return false;
        SegmentSet lines = default, steps = default;
        int total = 0;
        for (int i = 0; i < path.Count - (closed ? 0 : 1); i++)
        {
            int s = Segments.Of(path[i], path[(i + 1) % path.Count]);
            if (s < 0) return false;
            if (Segments.Crossing(s).Intersects(lines)) return false;
            lines.Add(s);
            total += Segments.Steps(s).Count;
            steps.UnionWith(Segments.Steps(s));
        }
        return steps.Count == total;
    }
}

public static partial class Figures
{
    /// <summary>Figures whose drawing needs two strokes closer than the readable angle.</summary>
    public static bool MayBeNarrow(string name) => false;
}
