using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>
/// Figures a player recognises, drawn as corner points "col,row" on the 5 × 5 grid. A Normal figure is a
/// closed outline (its start is a smaller outline); a Copy figure is one open path (its start a line or
/// two between the same ends); a Double figure is two open paths split by '|', one per family.
/// </summary>
public static partial class Figures
{
    public static readonly (string name, string points)[] Closed =
    {
        ("house", "0,2 2,0 4,2 4,4 0,4"),
        ("tree", "2,0 4,3 3,3 3,4 1,4 1,3 0,3"),
        ("four-point star", "0,0 2,1 4,0 3,2 4,4 2,3 0,4 1,2"),
        ("plus", "1,0 3,0 3,1 4,1 4,3 3,3 3,4 1,4 1,3 0,3 0,1 1,1"),
        ("arrow", "0,1 2,1 2,0 4,2 2,4 2,3 0,3"),
        ("heart", "2,1 3,0 4,1 4,2 2,4 0,2 0,1 1,0"),
        ("boat", "0,2 1,2 1,1 3,1 3,2 4,2 3,3 1,3"),
        ("crown", "0,1 1,2 2,0 3,2 4,1 4,4 0,4"),
        ("hexagon", "1,0 3,0 4,2 3,4 1,4 0,2"),
        ("octagon", "1,0 3,0 4,1 4,3 3,4 1,4 0,3 0,1"),
        ("T", "0,0 4,0 4,1 3,1 3,4 1,4 1,1 0,1"),
        ("L", "0,0 1,0 1,3 4,3 4,4 0,4"),
        ("stairs", "0,4 0,3 1,3 1,2 2,2 2,1 3,1 3,0 4,0 4,4"),
        ("cup", "0,0 1,0 1,3 3,3 3,0 4,0 4,4 0,4"),
        ("triangle", "2,0 4,4 0,4"),
        ("kite", "2,0 4,1 2,4 0,1"),
        ("chevron", "0,0 2,0 4,2 2,4 0,4 2,2"),
        ("castle", "0,4 0,0 1,0 1,1 2,1 2,0 3,0 3,1 4,1 4,4"),
        ("rocket", "2,0 3,1 3,3 4,4 0,4 1,3 1,1"),
        ("gem", "1,0 3,0 4,1 2,4 0,1"),
        ("shield", "0,0 4,0 4,2 2,4 0,2"),
        ("pencil", "0,1 3,1 4,2 3,3 0,3"),
        ("mountains", "0,4 1,1 2,3 3,0 4,4"),
        ("cat", "0,0 1,1 3,1 4,0 4,3 2,4 0,3"),
        ("saw", "0,4 0,1 1,2 2,1 3,2 4,1 4,4"),
        ("double saw", "0,4 0,0 1,1 2,0 3,1 4,0 4,4 3,3 2,4 1,3"),
        ("tall crown", "0,0 1,2 2,0 3,2 4,0 4,4 0,4"),
        ("diamond", "2,0 4,2 2,4 0,2"),
        ("arrow up", "2,0 4,2 3,2 3,4 1,4 1,2 0,2"),
        ("bell", "1,1 2,0 3,1 3,3 4,4 0,4 1,3"),
        ("key", "0,1 2,1 2,0 4,0 4,3 2,3 2,2 0,2"),
        ("spaceship", "2,0 3,2 4,2 4,4 3,3 1,3 0,4 0,2 1,2"),
        ("bowl", "0,1 4,1 3,3 3,4 1,4 1,3"),
        ("flag", "0,0 4,0 3,1 4,2 1,2 1,4 0,4"),
        ("lightning", "1,0 4,0 2,2 4,2 0,4 1,2 0,2"),
        ("zigzag ring", "0,0 1,1 2,0 3,1 4,0 4,2 3,3 4,4 2,3 0,4 1,3 0,2"),
        ("bird", "0,1 1,2 2,1 3,2 4,1 3,4 1,4"),
        ("cross", "1,0 2,1 3,0 4,1 3,2 4,3 3,4 2,3 1,4 0,3 1,2 0,1"),
        ("windmill", "0,0 2,1 2,0 4,0 3,2 4,2 4,4 2,3 2,4 0,4 1,2 0,2"),
        ("fortress", "0,4 0,1 1,1 1,0 3,0 3,1 4,1 4,4 3,4 3,3 1,3 1,4"),
    };

    public static readonly (string name, string points)[] Open =
    {
        ("V", "0,0 2,4 4,0"),
        ("W", "0,0 1,4 2,1 3,4 4,0"),
        ("M", "0,4 0,0 2,2 4,0 4,4"),
        ("N", "0,4 0,0 4,4 4,0"),
        ("Z", "0,0 4,0 0,4 4,4"),
        ("S", "4,0 0,0 0,2 4,2 4,4 0,4"),
        ("U", "0,0 0,4 4,4 4,0"),
        ("C", "4,0 1,0 0,1 0,3 1,4 4,4"),
        ("J", "3,0 3,3 2,4 1,4 0,3"),
        ("L", "0,0 0,4 3,4"),
        ("two", "0,0 4,0 4,2 0,4 4,4"),
        ("three", "0,0 4,0 2,2 4,4 0,4"),
        ("five", "4,0 0,0 0,2 3,2 4,3 3,4 0,4"),
        ("seven", "0,0 4,0 1,4"),
        ("lightning", "3,0 1,2 3,2 1,4"),
        ("zigzag", "0,0 4,1 0,2 4,3 0,4"),
        ("spiral", "0,4 0,0 4,0 4,4 1,4 1,1 3,1 3,3 2,3"),
        ("stairs", "0,4 0,3 1,3 1,2 2,2 2,1 3,1 3,0 4,0"),
        ("meander", "0,4 0,0 2,0 2,4 4,4 4,0"),
        ("question mark", "1,1 2,0 3,0 4,1 2,3 2,4"),
        ("check", "0,2 1,4 4,0"),
        ("heartbeat", "0,2 1,2 2,0 3,4 4,2"),
        ("birds", "0,2 1,1 2,2 3,1 4,2"),
        ("G", "4,0 0,0 0,4 4,4 4,2 2,2"),
        ("square wave", "0,3 1,3 1,1 2,1 2,3 3,3 3,1 4,1"),
        ("hook", "0,0 4,0 4,4 1,4 1,2"),
        ("snake", "0,0 3,0 4,1 3,2 1,2 0,3 1,4 4,4"),
        ("wave", "0,2 1,1 2,1 3,3 4,3"),
        ("crank", "0,4 0,2 2,2 2,0 4,0"),
        ("staple", "0,4 0,0 4,0 4,4"),
        ("long spiral", "4,4 0,4 0,0 4,0 4,2 2,2"),
        ("bolt", "4,0 2,1 3,2 1,3 2,4 0,4"),
        ("tooth", "0,0 1,4 2,2 3,4 4,0"),
        ("sigma", "4,0 0,0 2,2 0,4 4,4"),
        ("omega", "0,4 1,4 0,2 1,0 3,0 4,2 3,4 4,4"),
        ("six", "4,0 1,0 0,1 0,4 4,4 4,2 0,2"),
        ("nine", "4,2 0,2 0,0 4,0 4,3 3,4 0,4"),
    };

    public static readonly (string name, string points)[] Pairs =
    {
        ("A", "0,4 2,0 4,4 | 1,2 3,2"),
        ("arrow", "2,0 4,2 2,4 | 0,2 4,2"),
        ("arrow up", "0,2 2,0 4,2 | 2,0 2,4"),
        ("E", "4,0 0,0 0,4 4,4 | 0,2 3,2"),
        ("F", "4,0 0,0 0,4 | 0,2 3,2"),
        ("K", "0,0 0,4 | 4,0 0,2 4,4"),
        ("Y", "0,0 2,2 4,0 | 2,2 2,4"),
        ("D", "0,0 0,4 | 0,0 3,0 4,1 4,3 3,4 0,4"),
        ("P", "0,0 0,4 | 0,0 3,0 4,1 3,2 0,2"),
        ("B", "0,0 0,4 3,4 4,3 3,2 0,2 | 0,0 3,0 4,1 3,2"),
        ("envelope", "4,0 0,0 0,4 4,4 | 0,0 2,2 4,0 4,4"),
        ("house", "0,2 0,4 4,4 4,2 | 0,2 2,0 4,2"),
        ("tree", "1,3 0,3 2,0 4,3 3,3 | 1,4 3,4"),
        ("fish", "0,0 1,2 2,1 4,2 | 0,4 1,2 2,3 4,2"),
        ("bow", "0,0 2,2 0,4 | 4,0 2,2 4,4"),
        ("scissors", "0,0 2,2 4,3 | 0,4 2,2 4,1"),
        ("eye", "0,2 1,1 3,1 4,2 | 0,2 1,3 3,3 4,2"),
        ("diamond", "2,0 0,2 2,4 | 2,0 4,2 2,4"),
        ("zigzags", "0,0 1,1 2,0 3,1 4,0 | 0,4 1,3 2,4 3,3 4,4"),
        ("ladder", "0,0 0,4 | 2,0 2,1 0,1 0,3 2,3 2,4"),
        ("hourglass", "0,0 4,0 0,4 | 0,4 4,4 0,0"),
        ("cup and saucer", "1,0 1,2 3,2 3,0 | 0,3 1,4 3,4 4,3"),
        ("person", "0,4 2,2 4,4 | 0,1 2,1 2,2"),
        ("lightning and cloud", "0,1 1,0 3,0 4,1 | 3,1 1,3 3,3 1,4"),
        ("heart", "2,1 1,0 0,1 0,2 2,4 | 2,1 3,0 4,1 4,2 2,4"),
        ("moon and star", "2,0 0,2 2,4 1,2 | 4,0 3,1 4,2"),
        ("chair", "1,0 1,4 | 1,2 3,2 3,4"),
        ("flag", "0,0 0,4 | 0,0 4,1 0,2"),
        ("sailboat", "2,0 2,3 0,3 | 0,3 1,4 3,4 4,3 2,3"),
        ("key", "0,2 4,2 4,3 | 0,1 1,0 2,1 1,2"),
    };

    /// <summary>A figure's name as the win popup shows it: "question mark" is "Question mark".</summary>
    public static string DisplayName(string name) => name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];

    /// <summary>The named figures of a mode with their goals as level goal lines.</summary>
    public static IEnumerable<(string name, List<List<int>> goal)> Goals(GameMode mode)
    {
        static IEnumerable<List<int>> Path(int[] p, bool closed)
        {
            for (int i = 0; i + 1 < p.Length; i++) yield return new List<int> { p[i], p[i + 1] };
            if (closed) yield return new List<int> { p[^1], p[0] };
        }
        var list = mode switch { GameMode.Normal => Closed, GameMode.Copy => Open, _ => Pairs };
        foreach (var (name, pts) in list)
            yield return (name, pts.Split('|').SelectMany(part => Path(Points(part.Trim()), mode == GameMode.Normal)).ToList());
    }

    /// <summary>Point ids of a path written as "col,row col,row …".</summary>
    public static int[] Points(string path) =>
        path.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split(','))
            .Select(p => int.Parse(p[1]) * Grid.Side + int.Parse(p[0]))
            .ToArray();
}
