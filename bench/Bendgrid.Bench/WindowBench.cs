using System.Diagnostics;
using System.Numerics;
using Bendgrid.Desktop;
using Bendgrid.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Bendgrid.Bench;

/// <summary>
/// Start-up to the first presented frame and the median frame time of the demo scene at 540 × 960,
/// each against a bare raylib window that only clears the screen, side by side in one run; and the
/// median frame of a laid-out board with the offscreen mask passes it ran.
/// </summary>
internal static class WindowBench
{
    const int Frames = 400;
    static double allocated, demoPasses;

    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var bare = new List<(double start, double frame)>();
        var demo = new List<(double start, double frame)>();
        for (int round = 0; round < 3; round++) // alternate, so machine noise hits both
        {
            bare.Add(Bare());
            demo.Add(Demo());
        }
        double bs = Stats.Median(bare.Select(x => x.start).ToList()), ds = Stats.Median(demo.Select(x => x.start).ToList());
        double bf = Stats.Median(bare.Select(x => x.frame).ToList()), df = Stats.Median(demo.Select(x => x.frame).ToList());
        Console.WriteLine($"window start-up to first frame: demo {ds:0} ms, bare window {bs:0} ms, ratio {ds / bs:0.00}");
        Console.WriteLine($"window median frame: demo {df:0.00} ms, bare window {bf:0.00} ms, ratio {df / bf:0.00}; the demo allocates {allocated:0.#} bytes and runs {demoPasses:0.##} offscreen mask passes per frame");
        Board(won: false);
        Board(won: true);
    }

    /// <summary>A settled board, or one won 5 s ago: its lines' masks are shown then and the light is parked off the view.</summary>
    static void Board(bool won)
    {
        Open();
        Log.WriteToConsole = false;
        var host = new HeadlessHost(new WorldOptions { Resources = Game.ContentLocation.Files(), Seed = 3, ScreenSize = new Vector2(540, 960) });
        World world = host.World;
        Game.GameScenes.Start(world, Game.GameMode.Normal, 5);
        host.StepSeconds(3.3f);
        if (won)
        {
            foreach (List<int> tip in Game.GameManager.currenLevelModule!.tips)
            {
                Levels.LevelReplay.Bend(host, tip[0], tip[1], tip[2]);
                host.StepSeconds(1.2f);
            }
            host.StepSeconds(5f);
        }
        var renderer = new SceneRenderer(world);
        var view = ViewLayout.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        int passes = 0;
        void Frame()
        {
            world.RunFrame(1f / 60f);
            Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); renderer.Draw(view); Raylib.EndDrawing();
            passes += renderer.MaskPasses;
        }
        for (int i = 0; i < 60; i++) Frame(); // warm up
        passes = 0;
        var frames = new List<double>(Frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long f0 = Stopwatch.GetTimestamp();
            Frame();
            frames.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        renderer.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine($"window median frame of a {(won ? "won" : "settled")} board: {Stats.Median(frames):0.00} ms, {passes / (double)Frames:0.##} offscreen mask passes and {bytes:0.#} bytes allocated per frame");
    }

    static void Open()
    {
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "bench");
        Raylib.SetTargetFPS(0);
    }

    static (double, double) Bare()
    {
        long t0 = Stopwatch.GetTimestamp();
        Open();
        Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); Raylib.EndDrawing();
        double start = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var frames = new List<double>(Frames);
        for (int i = 0; i < Frames; i++)
        {
            long f0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); Raylib.EndDrawing();
            frames.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
        }
        Raylib.CloseWindow();
        return (start, Stats.Median(frames));
    }

    static (double, double) Demo()
    {
        long t0 = Stopwatch.GetTimestamp();
        Open();
        var world = new World(new WorldOptions { ScreenSize = new Vector2(540, 960) });
        DemoScene.Register(world.Scenes);
        world.LoadSceneNow(DemoScene.Name);
        var renderer = new SceneRenderer(world);
        var view = ViewLayout.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        int passes = 0;
        void Frame()
        {
            world.RunFrame(1f / 60f);
            Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); renderer.Draw(view); Raylib.EndDrawing();
            passes += renderer.MaskPasses;
        }
        Frame();
        double start = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (int i = 0; i < 60; i++) Frame(); // warm up caches and layouts
        var frames = new List<double>(Frames);
        passes = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long f0 = Stopwatch.GetTimestamp();
            Frame();
            frames.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
        }
        demoPasses = passes / (double)Frames;
        allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        renderer.Dispose();
        Raylib.CloseWindow();
        return (start, Stats.Median(frames));
    }
}
