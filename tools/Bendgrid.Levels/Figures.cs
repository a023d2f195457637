/*
 * Holds a library of named line drawings and turns each into the goal lines of a level. The
 * table's entries go through Make and Points, which read "col,row" text into point ids of row ×
 * Side + col, and Figure.Goal then runs Edges over each path. All is built once, when the class is
 * initialised, and the one-family and two-family views, Goals and the text arrays are drawn from
 * it, so those arrays must stay below it. Building the table does not run Problems; a caller has
 * to ask it about a figure.
 */
using Bendgrid.Game;
using static Bendgrid.Levels.FigureCategory;

namespace Bendgrid.Levels;

/// <summary>What a figure shows, so a mode's figures can be spread over kinds as well as over difficulty.</summary>
public enum FigureCategory { Letter, Digit, Animal, Face, Tool, Everyday, Building, Vehicle, Symbol, Shape, Nature, Constellation }

/// <summary>
/// One named figure: its paths as point ids, one path per line family. <see cref="Closed"/> joins the last
/// point of every path back to its first (a one-family outline); in a two-family figure a path that ends
/// where it starts is a loop. <see cref="NeedsNarrowAngle"/> marks a figure that cannot be drawn without two
/// strokes leaving one point less than <see cref="Figures.ReadableDegrees"/> apart.
/// </summary>
public sealed record Figure(string Name, FigureCategory Category, int[][] Paths, bool Closed, bool NeedsNarrowAngle)
{
    /// <summary>
    /// Follows from the '|' marks in the table text, one path per part. The figure's mode rests on
    /// this count: OneFamily and TwoFamily filter on exactly 1 and 2, so an entry with three parts
    /// would be in All but be offered to no mode.
    /// </summary>
    public int Families => Paths.Length;

    /// <summary>The points of its paths, a loop's end that repeats its start counted once.</summary>
    public int Corners => Paths.Sum(p => p.Length > 2 && p[0] == p[^1] ? p.Length - 1 : p.Length);

    /// <summary>The English name the win popup shows: "question mark" is "Question mark".</summary>
    public string DisplayName => Figures.DisplayName(Name);

    /// <summary>
    /// The fewest points a path keeps when taken apart backwards into a start (ends and a loop's repeated end
    /// included): an open path its two ends, an outline a triangle, a loop a triangle and its end again.
    /// </summary>
    public int SmallestStart(int path) => Closed ? 3 : Paths[path].Length > 2 && Paths[path][0] == Paths[path][^1] ? 4 : 2;

    /// <summary>Every line of every family as a goal line [a, b].</summary>
    public List<List<int>> Goal => Paths.SelectMany(p => Figures.Edges(p, Closed)).ToList();
}

/// <summary>
/// Figures a player recognises, drawn as corner points "col,row" on the 5 × 5 grid (row 0 at the top).
/// A one-family figure serves Normal and Copy alike (each with starts of its own); a two-family figure is
/// Double's. Each path is a valid line family (<see cref="Problems"/>), and no two strokes leave one point
/// less than <see cref="ReadableDegrees"/> apart unless the figure is marked as needing it.
/// </summary>
public static partial class Figures
{
    /// <summary>Strokes leaving one point closer than this read as one stroke on the small goal card.</summary>
    public const double ReadableDegrees = 15;

    /// <summary>
    /// The points must not repeat the start, because Edges adds the line back to it. The diamond
    /// "2,0 4,2 2,4 0,2" has four points and gets four lines, the last from 0,2 to 2,0. A repeated
    /// start would add a line from a point to itself, which Problems reports.
    /// </summary>
    static Figure C(string name, FigureCategory category, string points, bool narrow = false) => Make(name, category, points, true, narrow);
    /// <summary>
    /// No line is added here, so a stroke that returns to an earlier point has to name that point
    /// again, as the envelope does with 0,1 and 4,1. The narrow flag is stored as the entry states
    /// it; it is not worked out from the points.
    /// </summary>
    static Figure O(string name, FigureCategory category, string points, bool narrow = false) => Make(name, category, points, false, narrow);
    // a two-family figure: its families are open paths (or loops), as O's path is
    static Figure P(string name, FigureCategory category, string points, bool narrow = false) => Make(name, category, points, false, narrow);

    /// <summary>
    /// Splitting at '|' comes first, then each part is trimmed and read by Points. For "F", "4,0
    /// 0,0 0,2 | 0,4 0,2 3,2" becomes the paths 4, 0, 10 and 20, 10, 13. One closed flag covers all
    /// paths of the figure. A malformed or off-grid point does not throw here: it becomes -1, and
    /// Problems is what reports it.
    /// </summary>
    static Figure Make(string name, FigureCategory category, string points, bool closed, bool narrow) =>
        new(name, category, points.Split('|').Select(p => Points(p.Trim())).ToArray(), closed, narrow);

    /// <summary>The whole library, one-family figures first.</summary>
    public static readonly IReadOnlyList<Figure> All = new[]
    {
        // one family: a closed outline (C) or an open path (O)
        O("B", Letter, "0,2 3,2 4,1 3,0 0,0 0,4 3,4 4,3 3,2"),
        O("C", Letter, "4,0 1,0 0,1 0,3 1,4 4,4"),
        C("D", Letter, "0,0 3,0 4,1 4,3 3,4 0,4"),
        O("G", Letter, "4,0 0,0 0,4 4,4 4,2 2,2"),
        C("H", Letter, "0,0 1,0 1,1 3,1 3,0 4,0 4,4 3,4 3,3 1,3 1,4 0,4"),
        O("J", Letter, "3,0 3,3 2,4 1,4 0,3"),
        O("L", Letter, "0,0 0,4 3,4"),
        O("M", Letter, "0,4 0,0 2,2 4,0 4,4"),
        O("N", Letter, "0,4 0,0 4,4 4,0"),
        O("P", Letter, "0,4 0,0 3,0 4,1 3,2 0,2"),
        O("S", Letter, "4,0 0,0 0,2 4,2 4,4 0,4"),
        C("T", Letter, "0,0 4,0 4,1 3,1 3,4 1,4 1,1 0,1"),
        O("U", Letter, "0,0 0,4 4,4 4,0"),
        O("V", Letter, "0,0 2,4 4,0"),
        O("W", Letter, "0,0 1,4 2,1 3,4 4,0"),
        C("O", Letter, "1,0 3,0 4,1 4,3 3,4 1,4 0,3 0,1"),
        O("Q", Letter, "4,4 3,3 1,4 0,3 0,1 1,0 3,0 4,1 4,3 3,3"),
        O("lowercase n", Letter, "0,4 0,1 3,1 4,2 4,4"),
        O("omega", Letter, "0,4 1,4 0,2 1,0 3,0 4,2 3,4 4,4"),
        C("X", Letter, "1,0 2,1 3,0 4,1 3,2 4,3 3,4 2,3 1,4 0,3 1,2 0,1"),
        O("lowercase r", Letter, "1,4 1,2 2,1 4,1"),
        O("one", Digit, "1,1 2,0 2,4"),
        O("two", Digit, "0,0 4,0 4,2 0,4 4,4"),
        O("five", Digit, "4,0 0,0 0,2 3,2 4,3 3,4 0,4"),
        O("six", Digit, "4,0 1,0 0,1 0,4 4,4 4,2 0,2"),
        O("seven", Digit, "0,0 4,0 1,4"),
        O("eight", Digit, "1,2 1,0 3,0 3,2 1,2 1,4 3,4 3,2"),
        O("three", Digit, "0,0 3,0 4,1 2,2 4,3 3,4 0,4"),
        C("zero", Digit, "2,0 3,1 3,3 2,4 1,3 1,1"),
        O("nine", Digit, "4,2 0,2 0,0 4,0 4,4 0,4"),
        C("cat", Animal, "0,0 1,1 3,1 4,0 4,3 2,4 0,3"),
        C("fish", Animal, "0,1 1,2 2,1 3,1 4,2 3,3 2,3 1,2 0,3"),
        O("seagull", Animal, "0,1 1,1 2,2 3,1 4,1"),
        O("birds", Animal, "0,2 1,1 2,2 3,1 4,2"),
        O("snake", Animal, "0,0 3,0 4,1 3,2 1,2 0,3 1,4 4,4"),
        C("butterfly", Animal, "2,1 0,0 0,2 1,2 0,4 2,3 4,4 3,2 4,2 4,0"),
        C("fox", Animal, "0,0 2,1 4,0 4,2 2,4 0,2"),
        C("bat", Animal, "0,1 1,2 2,1 3,2 4,1 4,3 3,3 2,4 1,3 0,3"),
        C("turtle", Animal, "0,3 1,1 3,1 4,3 3,3 3,4 2,3 1,4 1,3"),
        O("worm", Animal, "0,4 1,3 2,4 3,3 4,4"),
        C("bear", Animal, "0,0 1,0 1,1 3,1 3,0 4,0 4,3 3,4 1,4 0,3"),
        C("duck", Animal, "1,0 2,1 2,2 4,2 4,3 3,4 1,4 0,3 1,2 0,1"),
        C("jellyfish", Animal, "1,0 3,0 4,1 4,4 3,2 2,4 1,2 0,4 0,1"),
        C("ghost", Face, "0,4 0,1 1,0 3,0 4,1 4,4 3,3 2,4 1,3"),
        C("skull", Face, "0,1 1,0 3,0 4,1 4,3 3,3 3,4 1,4 1,3 0,3"),
        C("mask", Face, "0,1 4,1 4,2 3,3 2,2 1,3 0,2"),
        C("tooth", Face, "0,0 4,0 4,2 3,4 2,2 1,4 0,2"),
        C("robot", Face, "1,0 3,0 3,1 4,1 4,4 3,4 3,3 1,3 1,4 0,4 0,1 1,1"),
        C("hammer", Tool, "1,0 4,0 4,1 3,1 3,4 2,4 2,1 0,1"),
        O("shovel", Tool, "2,0 2,2 1,2 1,3 2,4 3,3 3,2 2,2"),
        O("umbrella", Tool, "1,3 1,4 2,4 2,2 0,2 2,0 4,2 2,2"),
        C("key", Tool, "0,1 2,1 2,0 4,0 4,3 2,3 2,2 0,2"),
        C("pencil", Tool, "0,1 3,1 4,2 3,3 0,3"),
        C("nail", Tool, "0,0 4,0 4,1 3,1 2,4 1,1 0,1"),
        O("paper clip", Tool, "1,1 1,4 3,4 3,0 0,0 0,3"),
        C("magnet", Tool, "0,0 1,0 1,3 3,3 3,0 4,0 4,4 0,4"),
        C("flashlight", Tool, "0,1 2,1 3,0 4,0 4,3 3,3 2,2 0,2"),
        O("magnifying glass", Tool, "4,4 3,2 3,1 2,0 1,0 0,1 0,2 1,3 2,3 3,2"),
        O("padlock", Tool, "3,2 1,2 1,0 3,0 3,2 4,2 4,4 0,4 0,2 1,2"),
        O("hockey stick", Tool, "0,0 1,3 2,4 4,4"),
        C("saw", Tool, "0,0 1,0 1,1 4,1 4,2 3,3 3,2 2,3 2,2 1,3 1,2 0,2"),
        C("mug", Everyday, "0,0 3,0 3,1 4,1 4,3 3,3 3,4 0,4"),
        C("table", Everyday, "0,1 4,1 4,4 3,4 3,2 1,2 1,4 0,4"),
        C("bed", Everyday, "0,4 0,1 1,1 1,2 4,2 4,4 3,4 3,3 1,3 1,4"),
        C("bottle", Everyday, "1,4 1,2 2,1 2,0 3,0 3,1 4,2 4,4"),
        C("light bulb", Everyday, "1,0 3,0 4,1 4,2 3,3 3,4 1,4 1,3 0,2 0,1"),
        C("ice cream", Everyday, "2,4 0,2 0,1 1,0 3,0 4,1 4,2"),
        O("envelope", Everyday, "0,1 4,1 2,3 0,1 0,4 4,4 4,1"),
        C("hourglass", Everyday, "0,0 4,0 2,2 4,4 0,4 2,2"),
        C("flowerpot", Everyday, "0,1 4,1 3,4 1,4"),
        O("music note", Everyday, "2,3 1,4 0,3 1,2 2,3 2,0 4,1"),
        C("gem", Everyday, "1,0 3,0 4,1 2,4 0,1"),
        C("crown", Everyday, "0,1 1,2 2,0 3,2 4,1 4,4 0,4"),
        O("pennant", Everyday, "0,4 0,0 4,1 0,2"),
        C("flag", Everyday, "0,0 4,0 3,1 4,2 1,2 1,4 0,4"),
        C("trousers", Everyday, "0,0 4,0 4,4 3,4 2,1 1,4 0,4"),
        C("sock", Everyday, "1,0 3,0 3,3 2,4 0,4 0,3 1,2"),
        C("boot", Everyday, "1,0 3,0 3,3 4,3 4,4 1,4"),
        C("sofa", Everyday, "0,1 1,1 1,2 3,2 3,1 4,1 4,4 0,4"),
        C("tie", Everyday, "1,0 3,0 2,1 3,3 2,4 1,3 2,1"),
        C("trophy", Everyday, "0,0 4,0 3,2 3,3 4,4 0,4 1,3 1,2"),
        O("glasses", Everyday, "1,1 0,1 0,3 1,3 1,1 3,1 3,3 4,3 4,1 3,1"),
        O("dumbbell", Everyday, "1,2 1,1 0,1 0,3 1,3 1,2 3,2 3,1 4,1 4,3 3,3 3,2"),
        O("hanger", Everyday, "3,1 3,0 2,0 2,1 0,3 4,3 2,1"),
        O("radio", Everyday, "2,0 2,1 4,1 4,4 0,4 0,1 2,1"),
        O("spoon", Everyday, "2,4 2,3 1,2 1,1 2,0 3,1 3,2 2,3"),
        C("vase", Everyday, "1,0 3,0 2,1 4,3 3,4 1,4 0,3 2,1"),
        O("saucepan", Everyday, "4,1 3,2 0,2 0,4 3,4 3,2"),
        C("speech bubble", Everyday, "0,0 4,0 4,3 2,3 1,4 1,3 0,3"),
        C("bookmark", Everyday, "1,0 3,0 3,4 2,3 1,4"),
        C("banner", Everyday, "0,1 4,1 3,2 4,3 0,3 1,2"),
        C("dress", Everyday, "1,0 3,0 3,1 4,4 0,4 1,1"),
        C("T-shirt", Everyday, "1,0 3,0 4,1 3,2 3,4 1,4 1,2 0,1"),
        C("keyhole", Everyday, "2,0 3,1 2,2 3,4 1,4 2,2 1,1"),
        C("boomerang", Everyday, "0,0 2,1 4,0 4,1 2,2 0,1"),
        C("folder", Everyday, "0,4 0,0 2,0 3,1 4,1 4,4"),
        C("page", Everyday, "0,0 3,0 4,1 4,4 0,4"),
        O("walking stick", Everyday, "1,4 1,1 2,0 3,0 4,1 4,2"),
        C("mitten", Everyday, "1,4 1,1 2,0 3,1 3,2 4,1 4,2 3,4"),
        O("cap", Everyday, "1,2 1,1 2,0 3,0 4,1 4,2 0,2"),
        C("chess pawn", Everyday, "1,1 2,0 3,1 2,2 4,4 0,4 2,2"),
        C("bowl", Everyday, "0,1 4,1 3,3 3,4 1,4 1,3"),
        C("chess rook", Everyday, "0,0 1,0 1,1 3,1 3,0 4,0 4,1 3,2 3,3 4,4 0,4 1,3 1,2 0,1"),
        C("armchair", Everyday, "0,1 1,1 1,2 3,2 3,1 4,1 4,4 3,4 3,3 1,3 1,4 0,4"),
        C("shirt", Everyday, "1,0 2,1 3,0 4,1 3,2 3,4 1,4 1,2 0,1"),
        C("house", Building, "0,2 2,0 4,2 4,4 0,4"),
        C("castle", Building, "0,4 0,0 1,0 1,1 2,1 2,0 3,0 3,1 4,1 4,4"),
        C("tent", Building, "0,4 2,0 4,4 3,4 2,2 1,4"),
        C("barn", Building, "0,4 0,2 1,0 3,0 4,2 4,4"),
        C("podium", Building, "0,4 0,2 1,2 1,1 3,1 3,3 4,3 4,4"),
        C("bridge", Building, "0,1 4,1 4,4 3,4 3,3 2,2 1,3 1,4 0,4"),
        C("arch", Building, "0,4 0,0 4,0 4,4 3,4 3,2 2,1 1,2 1,4"),
        C("factory", Building, "0,4 0,0 1,0 1,2 2,1 2,2 3,1 3,2 4,1 4,4"),
        C("house with chimney", Building, "0,2 2,0 3,1 3,0 4,0 4,4 0,4"),
        C("stairs", Building, "0,4 0,3 1,3 1,2 2,2 2,1 3,1 3,0 4,0 4,4"),
        C("garage", Building, "0,4 0,2 1,0 3,0 4,2 4,4 3,4 3,2 1,2 1,4"),
        C("city", Building, "0,4 0,2 1,2 1,0 2,0 2,3 3,3 3,1 4,1 4,4"),
        O("skyscraper", Building, "2,0 2,1 3,1 3,4 1,4 1,1 2,1"),
        C("doghouse", Building, "0,2 2,0 4,2 4,4 3,4 2,3 1,4 0,4"),
        C("dome", Building, "0,3 0,2 1,1 3,1 4,2 4,3"),
        C("castle with gate", Building, "0,4 0,0 1,0 1,1 2,1 2,0 3,0 3,1 4,1 4,4 3,4 3,3 2,2 1,3 1,4"),
        C("farmhouse", Building, "0,2 2,0 3,1 3,0 4,0 4,4 3,4 3,3 2,3 2,4 0,4"),
        C("truck", Vehicle, "0,3 0,0 2,0 2,1 3,1 4,2 4,3"),
        C("train", Vehicle, "0,4 0,2 1,2 1,1 2,1 2,2 3,2 3,0 4,0 4,4"),
        C("car", Vehicle, "0,3 0,2 1,2 2,1 3,1 4,2 4,3"),
        C("paper plane", Vehicle, "0,2 4,0 2,4 2,2"),
        C("rocket", Vehicle, "2,0 3,1 3,3 4,4 0,4 1,3 1,1"),
        C("boat", Vehicle, "0,2 1,2 1,1 3,1 3,2 4,2 3,3 1,3"),
        O("sailboat", Vehicle, "2,2 0,2 2,0 2,3 4,3 3,4 1,4 0,3 2,3"),
        C("ship", Vehicle, "0,2 1,2 1,1 2,1 2,0 3,0 3,2 4,2 3,4 1,4"),
        C("van", Vehicle, "0,3 0,1 3,1 4,2 4,3"),
        O("hot air balloon", Vehicle, "1,3 0,1 1,0 3,0 4,1 3,3 1,3 1,4 3,4 3,3"),
        C("space rocket", Vehicle, "2,0 3,1 3,2 4,3 4,4 3,3 1,3 0,4 0,3 1,2 1,1"),
        C("submarine", Vehicle, "0,2 1,2 1,1 2,1 2,0 3,0 3,2 4,2 4,3 3,4 1,4 0,3"),
        C("heart", Symbol, "2,1 3,0 4,1 4,2 2,4 0,2 0,1 1,0"),
        C("four-point star", Symbol, "0,0 2,1 4,0 3,2 4,4 2,3 0,4 1,2"),
        C("star", Symbol, "2,0 3,1 4,1 3,2 4,4 2,3 0,4 1,2 0,1 1,1"),
        C("plus", Symbol, "1,0 3,0 3,1 4,1 4,3 3,3 3,4 1,4 1,3 0,3 0,1 1,1"),
        C("arrow", Symbol, "0,1 2,1 2,0 4,2 2,4 2,3 0,3"),
        C("double arrow", Symbol, "0,2 1,0 1,1 3,1 3,0 4,2 3,4 3,3 1,3 1,4"),
        C("chevron", Symbol, "0,0 2,0 4,2 2,4 0,4 2,2"),
        C("lightning", Symbol, "1,0 4,0 2,2 4,2 0,4 1,2 0,2"),
        C("infinity", Symbol, "0,2 1,1 2,2 3,1 4,2 3,3 2,2 1,3"),
        O("check mark", Symbol, "0,2 1,4 4,0"),
        O("question mark", Symbol, "1,1 2,0 3,0 4,1 2,3 2,4"),
        O("heartbeat", Symbol, "0,2 1,2 2,0 3,4 4,2"),
        O("zigzag", Symbol, "0,0 4,1 0,2 4,3 0,4"),
        O("spiral", Symbol, "0,4 0,0 4,0 4,4 1,4 1,1 3,1 3,3 2,3"),
        O("square wave", Symbol, "0,3 1,3 1,1 2,1 2,3 3,3 3,1 4,1"),
        O("wave", Symbol, "0,2 1,1 2,1 3,3 4,3"),
        O("hook", Symbol, "0,0 4,0 4,4 1,4 1,2"),
        C("slanted arrow", Symbol, "1,0 4,0 4,3 3,2 1,4 0,3 2,1"),
        O("bracket", Symbol, "2,0 0,0 0,4 2,4"),
        O("tilde", Symbol, "0,2 1,1 3,3 4,2"),
        O("smile", Symbol, "0,1 1,3 3,3 4,1"),
        O("meander", Symbol, "0,0 0,4 1,4 1,0 2,0 2,4 3,4 3,0 4,0 4,4"),
        C("diamond", Shape, "2,0 4,2 2,4 0,2"),
        C("square", Shape, "0,0 4,0 4,4 0,4"),
        C("kite", Shape, "2,0 4,1 2,4 0,1"),
        C("hexagon", Shape, "1,0 3,0 4,2 3,4 1,4 0,2"),
        C("parallelogram", Shape, "1,1 4,1 3,3 0,3"),
        C("trapezoid", Shape, "1,1 3,1 4,3 0,3"),
        C("rectangle", Shape, "0,1 4,1 4,3 0,3"),
        C("pentagon", Shape, "2,0 4,2 3,4 1,4 0,2"),
        C("arrowhead", Shape, "0,0 4,2 0,4 1,2"),
        C("rhombus", Shape, "0,1 2,0 4,1 2,2"),
        C("Christmas tree", Nature, "2,0 4,1 3,1 4,3 3,3 3,4 1,4 1,3 0,3 1,1 0,1"),
        C("tree", Nature, "2,0 4,3 3,3 3,4 1,4 1,3 0,3"),
        C("mountains", Nature, "0,4 1,1 2,3 3,0 4,4"),
        C("moon", Nature, "3,0 1,0 0,2 1,4 3,4 2,3 2,1"),
        C("raindrop", Nature, "2,0 3,2 3,3 2,4 1,3 1,2"),
        O("leaf", Nature, "0,4 1,3 1,1 4,0 3,3 1,3"),
        O("tulip", Nature, "2,4 2,3 1,3 0,2 0,0 1,1 2,0 3,1 4,0 4,2 3,3 2,3"),
        C("mushroom", Nature, "0,2 1,0 3,0 4,2 3,2 3,4 1,4 1,2"),
        O("apple", Nature, "3,0 2,2 3,1 4,2 4,3 3,4 1,4 0,3 0,2 1,1 2,2"),
        C("volcano", Nature, "0,4 1,1 2,2 3,1 4,4"),
        C("pear", Nature, "2,0 3,1 3,2 4,3 3,4 1,4 0,3 1,2 1,1"),
        C("pine tree", Nature, "2,0 4,2 3,2 4,4 0,4 1,2 0,2"),
        C("spruce", Nature, "2,0 4,2 3,2 4,3 3,3 3,4 1,4 1,3 0,3 1,2 0,2"),
        O("Big Dipper", Constellation, "0,0 1,1 2,1 3,2 2,4 4,4 4,2 3,2"),
        O("Cassiopeia", Constellation, "0,1 1,3 2,2 3,4 4,1"),
        // two families, split by '|'; a path that ends where it starts is a loop
        P("A", Letter, "0,4 1,2 3,2 4,4 | 1,2 2,0 3,2"),
        P("E", Letter, "4,0 0,0 0,2 3,2 | 0,2 0,4 4,4"),
        P("F", Letter, "4,0 0,0 0,2 | 0,4 0,2 3,2"),
        P("K", Letter, "0,0 0,2 4,0 | 0,4 0,2 4,4"),
        P("Y", Letter, "0,0 2,2 4,0 | 2,2 2,4"),
        P("lowercase t", Letter, "2,0 2,4 3,4 | 1,1 3,1"),
        P("R", Letter, "0,4 0,0 3,0 4,1 3,2 0,2 | 2,2 4,4"),
        P("lowercase f", Letter, "3,0 2,0 1,1 1,4 | 0,2 2,2"),
        P("lowercase d", Letter, "3,0 3,4 | 3,2 1,2 0,3 1,4 3,4"),
        P("four", Digit, "3,4 3,0 0,3 | 0,3 4,3"),
        P("ten", Digit, "0,1 1,0 1,4 | 2,0 4,0 4,4 2,4 2,0"),
        P("eleven", Digit, "0,1 1,0 1,4 | 2,1 3,0 3,4"),
        P("twelve", Digit, "0,1 1,0 1,4 | 2,0 4,0 4,2 2,4 4,4"),
        P("bug", Animal, "2,1 3,2 3,3 2,4 1,3 1,2 2,1 | 1,0 2,1 3,0"),
        P("cat face", Animal, "0,0 1,1 3,1 4,0 4,3 2,4 0,3 0,0 | 1,2 2,3 3,2"),
        P("smiley", Face, "1,0 3,0 4,1 4,3 3,4 1,4 0,3 0,1 1,0 | 1,1 1,2 2,3 3,2 3,1"),
        P("scissors", Tool, "0,0 2,2 4,3 | 0,4 2,2 4,1"),
        P("pickaxe", Tool, "2,1 2,4 | 0,2 1,1 3,1 4,2"),
        P("broom", Tool, "2,0 2,2 | 1,2 3,2 4,4 0,4 1,2"),
        P("trident", Tool, "1,0 1,2 3,2 3,0 | 2,0 2,4"),
        P("mallet", Tool, "2,1 2,4 | 0,0 4,0 4,1 0,1 0,0"),
        P("anchor", Tool, "0,3 2,4 4,3 | 2,4 2,1 1,0 3,0 2,1"),
        P("fork", Tool, "1,0 1,2 2,3 3,2 3,0 | 2,0 2,4"),
        P("rake", Tool, "2,0 2,3 | 0,4 0,3 4,3 4,4"),
        P("eye", Everyday, "0,2 1,1 3,1 4,2 3,3 1,3 0,2 | 2,1 2,3"),
        P("cup and saucer", Everyday, "1,0 1,2 3,2 3,0 | 0,3 1,4 3,4 4,3"),
        P("chair", Everyday, "1,0 1,4 | 1,2 3,2 3,4"),
        P("TV", Everyday, "0,2 4,2 4,4 0,4 0,2 | 1,0 2,2 3,0"),
        P("clock", Everyday, "1,0 3,0 4,1 4,3 3,4 1,4 0,3 0,1 1,0 | 2,1 2,2 3,2"),
        P("balloon", Everyday, "2,0 3,1 3,2 2,3 1,2 1,1 2,0 | 2,3 1,4"),
        P("lollipop", Everyday, "2,0 3,1 2,2 1,1 2,0 | 2,2 2,4"),
        P("gift", Everyday, "0,1 4,1 4,4 0,4 0,1 | 2,4 2,1 1,0 3,0 2,1"),
        P("candle", Everyday, "1,4 1,2 3,2 3,4 1,4 | 2,2 1,1 2,0 3,1 2,2"),
        P("cocktail glass", Everyday, "2,2 0,0 4,0 2,2 2,4 | 1,4 3,4"),
        P("bucket", Everyday, "0,1 4,1 3,4 1,4 0,1 | 0,1 1,0 3,0 4,1"),
        P("book", Everyday, "2,1 0,0 0,3 2,4 | 2,4 4,3 4,0 2,1 2,4"),
        P("flying kite", Everyday, "2,0 3,1 2,2 1,1 2,0 | 2,2 3,3 2,4"),
        P("bow and arrow", Everyday, "2,0 0,1 0,3 2,4 2,0 | 0,2 4,2 3,1"),
        P("bell", Everyday, "0,3 1,0 3,0 4,3 0,3 | 2,3 2,4"),
        P("lamp", Everyday, "2,2 0,2 1,0 3,0 4,2 2,2 2,4 | 1,4 3,4"),
        P("picture frame", Everyday, "0,0 4,0 4,4 0,4 0,0 | 1,1 3,1 3,3 1,3 1,1"),
        P("signpost", Everyday, "2,0 2,4 | 0,0 3,0 4,1 3,2 0,2 0,0"),
        P("medal", Everyday, "0,0 2,2 4,0 | 2,2 3,3 2,4 1,3 2,2"),
        P("computer", Everyday, "0,0 4,0 4,3 0,3 0,0 | 1,4 2,3 3,4"),
        P("camera", Everyday, "0,1 1,1 1,0 2,0 2,1 4,1 4,4 0,4 0,1 | 2,2 3,3 2,4 1,3 2,2"),
        P("shield", Everyday, "0,0 4,0 4,2 2,4 0,2 0,0 | 2,0 2,4"),
        P("shopping bag", Everyday, "0,1 4,1 4,4 0,4 0,1 | 1,1 1,0 3,0 3,1"),
        P("spinning top", Everyday, "0,2 2,2 2,0 | 2,2 4,2 2,4 0,2"),
        P("ice lolly", Everyday, "1,1 2,0 3,1 3,3 1,3 1,1 | 2,3 2,4"),
        P("traffic cone", Everyday, "3,2 1,2 2,0 4,4 | 1,2 0,4 4,4"),
        P("crayon", Everyday, "0,1 3,1 4,2 3,3 0,3 0,1 | 3,1 3,3"),
        P("potted plant", Everyday, "0,2 4,2 3,4 1,4 0,2 | 1,0 2,2 3,0"),
        P("old key", Everyday, "1,0 2,1 1,2 0,1 1,0 | 2,1 4,1 4,2"),
        P("parasol", Everyday, "0,2 1,0 3,0 4,2 0,2 | 2,2 2,4 1,4"),
        P("bomb", Everyday, "1,1 3,1 4,2 4,3 3,4 1,4 0,3 0,2 1,1 | 2,1 2,0 3,0"),
        P("treasure chest", Everyday, "0,2 4,2 4,4 0,4 0,2 | 0,2 0,1 1,0 3,0 4,1 4,2"),
        P("mail", Everyday, "0,1 4,1 4,4 0,4 0,1 | 0,1 2,2 4,1"),
        P("house with door", Building, "0,4 0,2 2,0 4,2 4,4 | 0,4 1,4 1,3 2,3 2,4 4,4"),
        P("window", Building, "2,0 0,0 0,4 4,4 4,0 2,0 2,4 | 0,2 4,2"),
        P("cottage", Building, "1,2 0,2 2,0 4,2 3,2 3,4 | 3,4 1,4 1,2 3,2"),
        P("pyramid", Building, "2,4 0,4 2,0 4,4 | 4,4 2,4 2,0"),
        P("lighthouse", Building, "1,1 3,1 4,4 0,4 1,1 | 1,1 1,0 3,0 3,1"),
        P("fortress", Building, "0,4 0,0 1,0 1,1 2,1 2,0 3,0 3,1 4,1 4,4 0,4 | 1,4 1,2 3,2 3,4"),
        P("house and tree", Building, "0,2 1,1 2,2 2,4 0,4 0,2 | 3,4 3,2 4,1 3,0 2,1 3,2"),
        P("yacht", Vehicle, "0,3 1,4 3,4 4,3 0,3 | 2,3 2,0 4,3"),
        P("spaceship", Vehicle, "2,0 3,1 3,3 1,3 1,1 2,0 | 1,3 2,4 3,3"),
        P("steamboat", Vehicle, "0,2 4,2 3,4 1,4 0,2 | 2,2 2,0 3,0 3,2"),
        P("parachute", Vehicle, "0,2 1,0 3,0 4,2 0,2 | 0,2 2,4 4,2"),
        P("UFO", Vehicle, "0,2 4,2 3,3 1,3 0,2 | 1,2 2,0 3,2"),
        P("arrow right", Symbol, "2,0 4,2 2,4 | 0,2 4,2"),
        P("Latin cross", Symbol, "0,1 2,1 2,0 | 4,1 2,1 2,4"),
        P("heart with arrow", Symbol, "2,1 3,0 4,1 4,2 2,4 0,2 0,1 1,0 2,1 | 0,4 4,0 3,0"),
        P("checkbox", Symbol, "0,1 4,1 4,4 0,4 0,1 | 1,2 2,3 4,0"),
        P("broken heart", Symbol, "2,1 3,0 4,1 4,2 2,4 0,2 0,1 1,0 2,1 | 2,1 3,2 2,3 2,4"),
        P("no entry sign", Symbol, "1,0 3,0 4,1 4,3 3,4 1,4 0,3 0,1 1,0 | 1,2 3,2"),
        P("play button", Symbol, "0,0 4,0 4,4 0,4 0,0 | 1,1 3,2 1,3 1,1"),
        P("cube", Shape, "4,0 3,1 0,1 0,4 3,4 3,1 | 0,1 1,0 4,0 4,3 3,4"),
        P("fir tree", Nature, "2,3 0,3 2,0 4,3 | 4,3 2,3 2,4"),
        P("flower", Nature, "2,0 3,1 2,2 1,1 2,0 | 2,2 2,4 1,3"),
        P("cherries", Nature, "3,0 1,2 2,3 1,4 0,3 1,2 | 3,0 3,2 4,3 3,4 2,3 3,2"),
        P("snowman", Nature, "2,0 3,1 2,2 1,1 2,0 | 2,2 4,3 2,4 0,3 2,2"),
        P("leaf with vein", Nature, "0,4 1,1 4,0 3,3 0,4 | 0,4 3,1"),
        P("planet", Nature, "1,0 3,0 4,1 4,3 3,4 1,4 0,3 0,1 1,0 | 0,3 4,1"),
        P("carrot", Nature, "3,0 2,1 1,1 2,4 3,1 | 1,0 2,1 3,1"),
        P("cactus", Nature, "2,4 2,0 | 0,1 0,2 4,2 4,1"),
        P("toadstool", Nature, "0,2 1,0 3,0 4,2 0,2 | 1,2 1,4 3,4 3,2"),
        P("rainbow", Nature, "0,4 0,1 1,0 3,0 4,1 4,4 | 1,4 1,2 2,1 3,2 3,4"),
        P("oak", Nature, "1,0 3,0 4,1 4,2 3,3 1,3 0,2 0,1 1,0 | 1,4 2,3 3,4"),
    };

    /// <summary>
    /// Filters All again on each enumeration and keeps the table's order. Goals gives these to
    /// every mode but Double.
    /// </summary>
    public static IEnumerable<Figure> OneFamily => All.Where(f => f.Families == 1);
    /// <summary>
    /// Goals gives these to Double only. Figure.Goal joins both families into one list of lines, so
    /// the split between them is to be read from Paths, not from the goal.
    /// </summary>
    public static IEnumerable<Figure> TwoFamily => All.Where(f => f.Families == 2);

    /// <summary>The one-family outlines as (name, "col,row …") for the content command.</summary>
    public static readonly (string name, string points)[] Closed = Texts(f => f.Families == 1 && f.Closed);

    /// <summary>The one-family open paths.</summary>
    public static readonly (string name, string points)[] Open = Texts(f => f.Families == 1 && !f.Closed);

    /// <summary>The two-family figures, the families split by '|'.</summary>
    public static readonly (string name, string points)[] Pairs = Texts(f => f.Families == 2);

    /// <summary>
    /// Static field initialisers run in the order they are written, so Closed, Open and Pairs can
    /// call this only because All stands above them; moved higher, they would find All still null
    /// and the class would fail to initialise. Families are joined with " | ", which splitting at
    /// '|' and trimming undoes: "Y" comes out as "0,0 2,2 4,0 | 2,2 2,4".
    /// </summary>
    static (string, string)[] Texts(Func<Figure, bool> which) =>
        All.Where(which).Select(f => (f.Name, string.Join(" | ", f.Paths.Select(Text)))).ToArray();

    /// <summary>
    /// The reverse of Points: id 13 is column 3 of row 2 and gives "3,2". An id off the grid has no
    /// column or row to show, so it is written "?", which Points would read back as -1. Problems
    /// uses this too, to name points in its messages.
    /// </summary>
    static string Text(int[] path) => string.Join(" ", path.Select(id => Grid.IsPoint(id) ? $"{Grid.Col(id)},{Grid.Row(id)}" : "?"));

    /// <summary>A figure's name as the win popup shows it in English: "question mark" is "Question mark".</summary>
    public static string DisplayName(string name) => name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];

    /// <summary>The named figures a mode can draw, with their goals as level goal lines.</summary>
    public static IEnumerable<(string name, List<List<int>> goal)> Goals(GameMode mode) =>
        (mode == GameMode.Double ? TwoFamily : OneFamily).Select(f => (f.Name, f.Goal));

    /// <summary>Point ids of a path written as "col,row col,row …"; a point off the grid is -1.</summary>
    public static int[] Points(string path) =>
        path.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split(','))
            .Select(p => p.Length == 2 && int.TryParse(p[0], out int c) && int.TryParse(p[1], out int r) && (uint)c < Grid.Side && (uint)r < Grid.Side
                ? r * Grid.Side + c : -1)
            .ToArray();

    /// <summary>The lines of a path, with the one back to its start when closed.</summary>
    public static List<List<int>> Edges(int[] path, bool closed)
    {
        // Lines keep the path's order and direction. "L" is "0,0 0,4 3,4", ids 0, 20 and 23, and
        // gives [0, 20] and [20, 23]. A path of n points has n - 1 lines when open and n when it
        // is an outline of three points or more.
        var l = new List<List<int>>();
        // The bound i + 1 < Length means an empty path or a single point gives no line instead of
        // reading past the end.
        for (int i = 0; i + 1 < path.Length; i++) l.Add(new List<int> { path[i], path[i + 1] });
        // With only two points the line back would be the first line again in the other direction,
        // so a third point is needed before the outline is joined. A triangle a, b, c gets [c, a]
        // here.
        if (closed && path.Length > 2) l.Add(new List<int> { path[^1], path[0] });
        // The outer list and each pair in it are new on every call, so a caller may change them
        // without touching the figure's own paths.
        return l;
    }

    /// <summary>
    /// What keeps a figure from being a goal as drawn: a point off the grid, a path too short, a point twice
    /// in a row, a point where a path runs straight on (no corner, so no end a player could find), two lines
    /// of one family crossing under the leg rule, or two lines sharing a grid step. Empty when none.
    /// </summary>
    public static List<string> Problems(Figure f)
    {
        // Problems are gathered, not returned at the first one, so a single call can report
        // several mistakes in a drawing. The messages do not name the figure; the caller has to
        // add that.
        var problems = new List<string>();
        // Shared by all paths of the figure, unlike the set of lines further down: two families
        // may cross each other, but they may not run along the same step. The default value serves
        // as the empty set.
        SegmentSet allSteps = default;
        // Counts a step once for every line that uses it, while the set above holds it once. The
        // two numbers differ only when some step is used twice, which is what the last check
        // compares.
        int totalSteps = 0;
        // Each family is checked by itself for length, corners and crossings. In "window" the bar
        // "0,2 4,2" cuts the upright "2,0 2,4" of the other family, and that is no problem.
        foreach (int[] path in f.Paths)
        {
            // This has to come first, because the grid and segment lookups below take ids that are
            // on the grid. Continue gives up this path only, so the figure's other family is still
            // checked. A path left out adds to neither the step set nor the step count, so the
            // comparison at the end still holds for the rest.
            if (path.Any(id => !Grid.IsPoint(id))) { problems.Add("a point off the grid"); continue; }
            // An open path needs two points to have a line at all, and an outline needs three to
            // enclose anything. An empty path also ends here, since the test above finds no bad id
            // in it.
            if (path.Length < (f.Closed ? 3 : 2)) { problems.Add("a path of fewer than " + (f.Closed ? 3 : 2) + " points"); continue; }
            // At least 2 from here on, so the remainders taken below never divide by zero.
            int n = path.Length;
            // Visits every point with its two neighbours, wrapping round at both ends, so an
            // outline's first and last points are tested as corners like the others.
            for (int i = 0; i < n; i++)
            {
                // An open path's first and last points have a neighbour on one side only, and the
                // wrapped one would belong to the far end. Closed is false for a loop in a
                // two-family figure, so the point where the loop starts and stops counts as an end
                // too.
                bool end = !f.Closed && (i == 0 || i == n - 1);
                // Adding n before the remainder matters for i = 0: in C# -1 % 4 is -1, not 3, and
                // would be an invalid index. For the four points of the diamond, point 0 has 3
                // before it and 1 after it, and point 3 has 2 before it and 0 after it.
                int before = path[(i - 1 + n) % n], at = path[i], after = path[(i + 1) % n];
                // In "0,0 2,0 4,0" the point 2,0 lies between its neighbours and is reported; the
                // drawing should name just 0,0 and 4,0. A path that doubles back, such as "0,0 4,0
                // 2,0", passes this test, since 4,0 is not between the other two, and is caught by
                // the shared steps instead.
                if (!end && Grid.IsStrictlyBetween(before, after, at)) problems.Add($"runs straight on at {Text(new[] { at })}");
            }
            // Starts empty for every path, which is what limits the crossing test to lines of one
            // family.
            SegmentSet lines = default;
            // Going through Edges instead of the bare points brings in an outline's closing line,
            // so that line is held to the same rules as those written out.
            foreach (List<int> e in Edges(path, f.Closed))
            {
                // Looks up the number of the segment between the two points. The sets and the
                // crossing and step tables below work with this number, not with the points.
                int s = Segments.Of(e[0], e[1]);
                // A negative number means the two points make no segment, and it must not reach
                // the lookups below. An outline that repeats its start, such as "0,0 4,0 4,4 0,0",
                // ends up here as well, because its closing line runs from 0,0 to 0,0.
                if (s < 0) { problems.Add($"a point twice in a row at {Text(new[] { e[0] })}"); continue; }
                // The set holds only the lines before this one, so a crossing pair is reported
                // once, at the later line. A line that crosses several earlier ones still gives a
                // single message.
                if (Segments.Crossing(s).Intersects(lines)) problems.Add($"line {Text(new[] { e[0], e[1] })} crosses another of its family");
                // Added after the test, and even when the line was found to cross, so that later
                // lines are compared with it too.
                lines.Add(s);
                // The sum and the union must be fed the same lines. Skipping one of them for some
                // line would make the totals differ and report a shared step that is not there.
                totalSteps += Segments.Steps(s).Count;
                allSteps.UnionWith(Segments.Steps(s));
            }
        }
        // If one line covers steps p and q and another q and r, the count is 4 but the set holds
        // 3. This sees sharing within a family and between the two, but not which lines are to
        // blame, so there is one message for the whole figure. Lines that only meet at a point, as
        // the two uprights of "F" do at 0,2, share no step.
        if (allSteps.Count != totalSteps) problems.Add("two lines share a grid step");
        // An empty list speaks only for the rules above. Strokes that leave a point too close
        // together are not among them; NarrowestAngle measures those separately.
        return problems;
    }

    /// <summary>The narrowest angle, in degrees, between two strokes of a goal that leave one point (180 when no point has two).</summary>
    public static double NarrowestAngle(IEnumerable<List<int>> goal) => GoalShape.NarrowestAngle(new LevelModule { goal_line = goal.ToList() });
}
