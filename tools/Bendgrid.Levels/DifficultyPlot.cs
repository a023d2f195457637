using Bendgrid.Game;
using ScottPlot;

namespace Bendgrid.Levels;

/// <summary>
/// The difficulty ramp per mode as a PNG: the random player's bits of luck (solid, left axis) and the
/// optimum in bends (dashed, right axis) against the level number.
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
        foreach (var g in all.Where(f => f.Solution.Optimum >= 0).GroupBy(f => f.Mode).OrderBy(g => g.Key))
        {
            double[] xs = g.Select(f => (double)f.Level).ToArray();
            var bits = plot.Add.Scatter(xs, g.Select(f => f.Solution.Difficulty).ToArray());
            bits.LegendText = $"{g.Key}: difficulty (bits)";
            bits.Color = colours[g.Key];
            bits.MarkerSize = 3;
            var bends = plot.Add.Scatter(xs, g.Select(f => (double)f.Solution.Optimum).ToArray());
            bends.LegendText = $"{g.Key}: optimum (bends)";
            bends.Color = colours[g.Key].WithAlpha(0.6);
            bends.LinePattern = LinePattern.Dashed;
            bends.MarkerSize = 0;
            bends.Axes.YAxis = plot.Axes.Right;
        }
        plot.Title("Difficulty ramp per mode");
        plot.XLabel("level");
        plot.YLabel("bits: -log2 P(random sensible bends win within the optimum)");
        plot.Axes.Right.Label.Text = "optimum (bends)";
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, 1200, 700);
    }
}
