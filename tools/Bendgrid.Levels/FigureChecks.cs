namespace Bendgrid.Levels;

public static partial class Figures
{
    // made on first use: the library's fields live in another part of the class, whose initialisers may run later
    static HashSet<string>? narrow;

    /// <summary>Whether the figure shown under this name needs two strokes closer than the readable angle.</summary>
    public static bool MayBeNarrow(string displayName) =>
        (narrow ??= All.Where(f => f.NeedsNarrowAngle).Select(f => f.DisplayName).ToHashSet(StringComparer.Ordinal)).Contains(displayName);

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
