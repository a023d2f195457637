/*
 * Takes the median from a sorted copy, so the caller's list keeps its order; an empty list gives
 * 0.
 */
namespace Bendgrid.Bench;

internal static class Stats
{
    public static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
