using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>
/// Plays a level's tips on the real board, headless, with pointer input as a player would: press the
/// middle of the tip's line, drag it with the mouse onto the target, release.
/// </summary>
public static class LevelReplay
{
    public static readonly Vector3 DoubleTapSpot = new(0, -7.5f, 0);

    /// <summary>Null when the tips end in a win, else what went wrong.</summary>
    public static string? Solve(IResources resources, GameMode mode, int level)
    {
        var host = new HeadlessHost(new WorldOptions { Resources = resources, Seed = 1 });
        GameScenes.Start(host.World, mode, level);
        host.StepSeconds(3.3f); // card in, lines grown, buttons on
        if (GameManager.gameState != GameState.Playing) return "the level did not open";
        LevelModule m = GameManager.currenLevelModule!;
        if (TipReplay.Check(m) is { } rules) return rules;
        if (Play(host, m.tips, "tips") is { } p1) return p1;
        if (m.tips_2 != null)
        {
            host.DoubleClickWorld(DoubleTapSpot);
            if (Play(host, m.tips_2, "tips_2") is { } p2) return p2;
        }
        host.StepSeconds(2.2f);
        // the rules said these tips win; a board that does not is out of step with them
        return GameManager.gameState == GameState.Win ? null : "the board does not win where the rules do";
    }

    static string? Play(HeadlessHost host, List<List<int>> tips, string key)
    {
        for (int i = 0; i < tips.Count; i++)
        {
            if (Bend(host, tips[i][0], tips[i][1], tips[i][2]) is { } problem)
                return $"{key} entry {i} ({tips[i][0]}-{tips[i][1]} through {tips[i][2]}): {problem}";
            host.StepSeconds(0.2f);
        }
        return null;
    }

    static Vector3 Cell(int id) => GameControl.instance!.listPointCell[id].transform.position;

    static Line? Find(int a, int b)
    {
        GameControl gc = GameControl.instance!;
        foreach (Line l in gc.listLine)
            if (l.lineType == gc.mainLineType && ((l.pc1.id == a && l.pc2.id == b) || (l.pc1.id == b && l.pc2.id == a))) return l;
        return null;
    }

    /// <summary>One bend by pointer input; null when the line was bent through the target.</summary>
    public static string? Bend(HeadlessHost host, int a, int b, int target, int frames = 8)
    {
        Line? line = Find(a, b);
        if (line == null) return "no such line of the edited family";
        Vector3 mid = GrabPoint(line, target), finger = Cell(target); // a mouse drags the point itself
        host.PressWorld(mid);
        host.Step();
        Line? grabbed = GameControl.instance!.selectedLine;
        if (grabbed != line)
            return grabbed == null ? "the press grabbed nothing" : $"the press grabbed {grabbed.pc1.id}-{grabbed.pc2.id}";
        for (int i = 1; i <= frames; i++) { host.MoveWorld(Vector3.Lerp(mid, finger, i / (float)frames)); host.Step(); }
        bool crossing = line.haveCrossWithOtherLine;
        host.ReleaseWorld(finger);
        host.Step();
        if (Find(a, target) == null || Find(b, target) == null)
            return crossing ? "a leg crosses a line of its family" : "the line did not bend";
        return null;
    }

    /// <summary>
    /// Where a player grabs the line to bend it through <paramref name="target"/>: a point no other line of
    /// its family lies on, half a step or more from the target (a press let go where it began is a click,
    /// not a bend), as the hint arrow starts.
    /// </summary>
    static Vector3 GrabPoint(Line line, int target)
    {
        GameControl gc = GameControl.instance!;
        int family = BoardRules.FamilyOf(line.lineType), s = Segments.Of(line.pc1.id, line.pc2.id);
        if (family >= 0 && s >= 0 && Coverage.FreePoint(gc.rules.Lines(family), s, out double col, out double row, target)) return gc.GridToWorld(col, row);
        return Vector3.Lerp(Cell(line.pc1.id), Cell(line.pc2.id), 0.5f);
    }

    /// <summary>Checks every level of every mode under a content folder; returns the problems found.</summary>
    public static List<string> CheckAll(IResources resources)
    {
        var problems = new List<string>();
        foreach (GameMode mode in Enum.GetValues<GameMode>())
            foreach (TextResource f in resources.LoadAll(LoadDataControl.FolderOf(mode)))
            {
                if (!LoadDataControl.TryLevelNumber(f.name, out int n, out string? bad)) { problems.Add($"{mode} {f.name}: {bad}"); continue; }
                if (Solve(resources, mode, n) is { } p) problems.Add($"{mode} level {n} ({f.name}): {p}");
            }
        return problems;
    }
}
