/*
 * Runs one benchmark, or a group of them, chosen by the first argument, and turns the outcome into
 * the process exit code. Without an argument the engine, board, save, solver and person benchmarks
 * run in that order; the window, bare window and profiling runs start only by name. Only the
 * solver and person comparisons can make a group run fail, since the others just print figures.
 * The engine benchmark builds its scene in a headless host, steps it until warm, then measures a
 * fixed run of frames.
 */
using System.Diagnostics;
using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Bench;

/// <summary>
/// Benchmarks that report ratios and allocation counts: `dotnet run -c Release --project bench/Bendgrid.Bench [engine|board|save|solver|person|window]`
/// (the window one needs a display); `profile LEVEL FRAMES` only draws the menu (level 0) or a level, for a profiler.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        if (which == "bare-window") return BareWindow.BareWindow.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1);
        if (which == "profile") return WindowBench.Profile(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 2000);
        if (which is "all" or "engine") EngineFrame.Run();
        if (which is "all" or "board") BoardBench.Run();
        if (which is "all" or "save") SaveBench.Run();
        if (which is "window") WindowBench.Run();
        if (which == "person-profile") return PersonBench.Profile(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 20);
        // Both comparisons run even when the first one fails, because their 0 or 1 results are
        // or-ed together; the exit code is 1 if either found a difference.
        int failed = 0;
        if (which is "all" or "solver") failed |= SolverBench.Run(args.Contains("--new-only"));
        if (which is "all" or "person") failed |= PersonBench.Run(args.Contains("--new-only"), Option(args, "--budget", PersonModel.DefaultBudget));
        return failed;
    }

    /// <summary>
    /// Reads the number that follows a named option, so "--budget 5000" gives 5000. An absent name,
    /// or one that is the last argument, gives the fallback; text that is no whole number throws.
    /// </summary>
    static long Option(string[] args, string name, long otherwise)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? long.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : otherwise;
    }
}

/// <summary>One frame of a scene with a few hundred objects, moving tweens and timed tasks: bytes allocated per frame.</summary>
internal static class EngineFrame
{
    sealed class Spinner : Component
    {
        protected override void OnFrame() => transform.localRotationZ += 1f;
    }

    sealed class Ticker : Component
    {
        protected override void OnFirstFrame() => StartTask(Tick());
        /// <summary>
        /// Never ends, so the task is still there to resume in each measured frame, and yielding
        /// null allocates nothing itself.
        /// </summary>
        static IEnumerator<Wait?> Tick() { while (true) yield return null; }
    }

    public static void Run()
    {
        var host = new HeadlessHost();
        World w = host.World;
        w.CreateObject("camera").AddComponent<Camera>();
        Canvas canvas = Canvas.Create(w, "ui");
        for (int i = 0; i < 300; i++)
        {
            GameObject go = w.CreateObject("o" + i);
            go.AddComponent<SpriteRenderer>();
            var strip = go.AddComponent<LineStrip>();
            strip.positionCount = 3;
            go.AddComponent<Spinner>();
            // Every tenth object, 30 of the 300, also carries a task.
            if (i % 10 == 0) go.AddComponent<Ticker>();
            var col = go.AddComponent<EdgeCollider2D>();
            col.edgeRadius = 0.3f;
            w.Tweens.MoveLocalX(go, 5f, 2f).SetLoops(-1);
            GameObject label = w.CreateObject("l" + i, canvas.gameObject);
            label.AddComponent<RectTransform>();
            label.AddComponent<Label>().text = "x";
        }
        host.Step(120); // warm up: first frames, pools, JIT
        // A press and a release are stepped through before counting starts, so first-use costs of
        // input stay out of the figures.
        host.PressWorld(Vector3.Zero);
        host.Step(2);
        host.ReleaseWorld(Vector3.Zero);
        host.Step(2);

        const int frames = 600;
        // Counts this thread's allocations only, so the frames must be stepped on the calling
        // thread, as here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"engine frame, 300 objects: {bytes / (double)frames:0.#} bytes allocated per frame, {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.#} µs per frame");
    }
}
