using Bendgrid.Game;
using ScottPlot;

namespace Bendgrid.Levels;

/// <summary>
/// The ramp per mode as a PNG: the person model's expected bends to a first win for every level (dots, on
/// a log scale) and the median of each tenth (a line through the tenths' middles), against the level's place
/// in its mode (0 to 100 %, so the three modes share one axis).
/// </summary>
public static class DifficultyPlot
{
    static readonly Dictionary<GameMode, Color> colours = new()
    {
        [GameMode.Normal] = new Color(31, 119, 180), [GameMode.Copy] = new Color(214, 39, 40), [GameMode.Double] = new Color(44, 160, 44),
    };

    public static void Write(List<LevelFinding> all, string path)
    {
        var plot = new Plot();
        foreach (var g in all.Where(f => double.IsFinite(f.Person.ExpectedBends) && !f.Person.GaveUp).GroupBy(f => f.Mode).OrderBy(g => g.Key))
        {
            var l = g.OrderBy(f => f.Level).ToList();
            int n = all.Count(f => f.Mode == g.Key);
            var dots = plot.Add.Scatter(l.Select(f => 100.0 * (f.Level - 0.5) / n).ToArray(), l.Select(f => Math.Log10(f.Person.ExpectedBends)).ToArray());
            dots.LegendText = $"{g.Key}: a level";
            dots.Color = colours[g.Key].WithAlpha(0.45);
            dots.LineWidth = 0;
            dots.MarkerSize = 3;
            var xs = new List<double>();
            var ys = new List<double>();
            for (int t = 0; t < 10; t++)
            {
                var (a, b) = ContentRules.Tenth(n, t);
                var part = l.Where(f => f.Level >= a && f.Level <= b).Select(f => f.Person.ExpectedBends).ToList();
                if (part.Count == 0) continue;
                xs.Add(t * 10 + 5);
                ys.Add(Math.Log10(ContentRules.Median(part)));
            }
            var line = plot.Add.Scatter(xs.ToArray(), ys.ToArray());
            line.LegendText = $"{g.Key}: median of a tenth";
            line.Color = colours[g.Key];
            line.LineWidth = 2.5f;
            line.MarkerSize = 7;
        }
        // a log axis: ticks at 1, 2, 5, 10, …
        var ticks = new List<Tick>();
        for (double d = 1; d <= 1e5; d *= 10)
            foreach (double m in new[] { 1.0, 2, 5 }) ticks.Add(new Tick(Math.Log10(d * m), (d * m).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Title("The ramp of each mode by the person model");
        plot.XLabel("place in the mode (%)");
        plot.YLabel("expected bends to a first win (log scale)");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, 1200, 700);
    }
}
