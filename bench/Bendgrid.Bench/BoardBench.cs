/*
 * Measures two costs of the game with no window open: dragging a line over a nearly finished
 * board, and loading the level files. Run finds the content once and hands it to Drag, then to
 * Load. Both collect many timings and print a median, also as a ratio to a cheaper baseline taken
 * in the same run. Drag reads static game state such as GameControl.instance, so it has to start a
 * scene first.
 */
using System.Diagnostics;
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Bench;

/// <summary>
/// A frame of dragging a line across a full board (the last Normal level with all but one bend made):
/// bytes allocated and the median cost, against an idle frame of the same board. And loading every
/// level file, as time per file against only reading their text.
/// </summary>
internal static class BoardBench
{
    public static void Run()
    {
        FileResources content = ContentLocation.Files();
        Drag(content);
        Load(content);
    }

    static Vector3 Cell(int id) => GameControl.instance!.listPointCell[id].transform.position;

    static void Drag(FileResources content)
    {
        Log.WriteToConsole = false;
        // The file count serves as the level number, so this needs levels numbered from 1 without
        // gaps.
        int last = content.LoadAll(LoadDataControl.FolderOf(GameMode.Normal)).Count;
        var host = new HeadlessHost(new WorldOptions { Resources = content, Seed = 3 });
        GameScenes.Start(host.World, GameMode.Normal, last);
        host.StepSeconds(3.3f);
        List<List<int>> tips = GameManager.currenLevelModule!.tips;
        // Stops one short, so the last tip stays unmade and there is still a line to drag.
        for (int i = 0; i < tips.Count - 1; i++)
        {
            Levels.LevelReplay.Bend(host, tips[i][0], tips[i][1], tips[i][2]);
            host.StepSeconds(1.2f);
        }
        int lines = GameControl.instance!.listLine.Count;
        List<int> tip = tips[^1];

        var idle = new List<double>(600);
        for (int i = 0; i < 600; i++) idle.Add(Time(host));

        Vector3 a = Cell(tip[0]), b = Cell(tip[1]);
        // Grabs halfway between the two cells of the last tip; the untimed step lets the game take
        // in the press first.
        host.PressWorld((a + b) / 2);
        host.Step();
        // Room for all 600 timings, so growing the list adds nothing to the bytes counted below.
        var drag = new List<double>(600);
        long bytes = 0;
        for (int i = 0; i < 600; i++)
        {
            // sweep the finger over the whole card, snapping and unsnapping, crossing lines
            float t = i / 600f * MathF.PI * 6f;
            // Over the 600 frames t makes three full turns; x stays within ±3.4 and y between -5.3
            // and 1.5.
            host.MoveWorld(new Vector3(MathF.Sin(t) * 3.4f, -1.9f + MathF.Sin(t * 1.7f) * 3.4f, 0));
            long before = GC.GetAllocatedBytesForCurrentThread();
            drag.Add(Time(host));
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"board drag frame ({lines} lines): {bytes / 600.0:0.#} bytes allocated per frame, median {Stats.Median(drag):0.0} µs, {Stats.Median(drag) / Stats.Median(idle):0.00}× an idle frame of the same board");
    }

    static double Time(HeadlessHost host)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.Step();
        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }

    static void Load(FileResources content)
    {
        int files = 0;
        foreach (GameMode m in Enum.GetValues<GameMode>()) files += content.LoadAll(LoadDataControl.FolderOf(m)).Count;
        var read = new List<double>();
        var load = new List<double>();
        for (int r = 0; r < 15; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            foreach (GameMode m in Enum.GetValues<GameMode>()) content.LoadAll(LoadDataControl.FolderOf(m));
            read.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);

            // Made before the clock restarts, so building the world is not part of the load time.
            _ = new World(new WorldOptions { Resources = content });
            t0 = Stopwatch.GetTimestamp();
            foreach (GameMode m in Enum.GetValues<GameMode>()) LoadDataControl.LoadAllLevel(m);
            load.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        double perFile = Stats.Median(load) / files;
        Console.WriteLine($"level load: {files} files, {perFile:0.0} µs per file, {Stats.Median(load) / Stats.Median(read):0.00}× only reading their text");
    }
}
