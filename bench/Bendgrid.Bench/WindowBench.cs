using System.Diagnostics;
using System.Numerics;
using Bendgrid.Desktop;
using Bendgrid.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Bendgrid.Bench;

/// <summary>
/// What a player waits for and what a frame costs, each beside a bare raylib window measured in the same
/// run (rounds alternate, so machine noise hits both): the whole process from the command to its exit
/// after the first presented frame of the menu, its peak memory, and CPU time (all threads, the software
/// renderer's included) and bytes allocated per frame of the menu and of a full board at 540 × 960.
/// </summary>
internal static class WindowBench
{
    const int Rounds = 9, Frames = 400, MemoryFrames = 120;
    const int Width = 540, Height = 960;
    static readonly string[] BareOne = { "bare-window", "1" };

    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Processes();
        InProcess();
    }

    // ---- whole processes ----

    static void Processes()
    {
        string dir = AppContext.BaseDirectory;
        string built = Path.Combine(dir, "Bendgrid"), bench = Path.Combine(dir, "Bendgrid.Bench");
        string data = Path.Combine(Path.GetTempPath(), "bendgrid-bench-" + Environment.ProcessId);
        string? installed = Install(Path.Combine(data, "installed"));
        var games = new List<(string name, string exe)> { ("as built (dotnet run)", built) };
        if (installed != null) games.Add(("as installed (ReadyToRun)", installed));
        string[] gameArgs = { "--frames", "1", "--data-dir", data };
        string[] gameMemoryArgs = { "--frames", MemoryFrames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data };
        string[] bareMemoryArgs = { "bare-window", MemoryFrames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        Spawn(built, gameArgs, false, out _); // the first run writes the save record; a player's later starts read it
        var bareStart = new List<double>();
        var bareMemory = new List<double>();
        var start = games.Select(_ => new List<double>()).ToList();
        var memory = games.Select(_ => new List<double>()).ToList();
        for (int round = 0; round < Rounds; round++)
        {
            bareStart.Add(Spawn(bench, BareOne, false, out _));
            Spawn(bench, bareMemoryArgs, true, out double bm);
            bareMemory.Add(bm);
            for (int g = 0; g < games.Count; g++)
            {
                start[g].Add(Spawn(games[g].exe, gameArgs, false, out _));
                Spawn(games[g].exe, gameMemoryArgs, true, out double gm);
                memory[g].Add(gm);
            }
        }
        Directory.Delete(data, recursive: true);
        double bs = Stats.Median(bareStart), bmem = Stats.Median(bareMemory);
        for (int g = 0; g < games.Count; g++)
        {
            double gs = Stats.Median(start[g]), gmem = Stats.Median(memory[g]);
            Console.WriteLine($"start-up {games[g].name}, command to exit after the first frame: game {gs:0} ms, bare window {bs:0} ms, ratio {gs / bs:0.00}");
            Console.WriteLine($"peak memory {games[g].name} over {MemoryFrames} frames: game {gmem:0} MiB, bare window {bmem:0} MiB, +{gmem - bmem:0} MiB");
        }
    }

    /// <summary>Publishes the game as the README installs it; null (said) when that cannot be done here.</summary>
    static string? Install(string into)
    {
        string? root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Bendgrid.slnx"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        if (root == null) { Console.WriteLine("(no source tree above the bench: the installed game is not measured)"); return null; }
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "publish", Path.Combine(root, "src", "Bendgrid.Desktop"), "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "--self-contained", "-o", into })
            info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return Path.Combine(into, "Bendgrid");
        Console.WriteLine("(the game could not be published, so the installed game is not measured)\n" + output);
        return null;
    }

    /// <summary>
    /// Runs a process to its end; returns the wall time in ms and, polled when <paramref name="watchMemory"/>,
    /// its peak resident memory in MiB. Timed runs are not polled: reading a process's memory figures takes
    /// its memory lock, which slows a start that is mapping libraries and faulting pages in.
    /// </summary>
    static double Spawn(string exe, string[] args, bool watchMemory, out double peakMiB)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using Process p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peakKb = 0;
        if (watchMemory) { while (!p.WaitForExit(2)) peakKb = Math.Max(peakKb, HighWaterKb(p.Id)); }
        else p.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} exited with {p.ExitCode}.");
        peakMiB = peakKb / 1024.0;
        return ms;
    }

    static long HighWaterKb(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { } // it has just ended
        return 0;
    }

    /// <summary>The child process of the start-up figures: a window, a few shapes for some frames, then exit.</summary>
    public static int BareWindow(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "bench");
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames; i++) BareFrame();
        Raylib.CloseWindow();
        return 0;
    }

    static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(42, 31, 107, 255));
        Raylib.DrawRectangleRounded(new Rectangle(60, 300, 420, 420), 0.1f, 12, Color.White);
        Raylib.DrawCircle(270, 510, 40, Color.Orange);
        Raylib.DrawLineEx(new Vector2(120, 360), new Vector2(420, 660), 12, Color.SkyBlue);
        Raylib.EndDrawing();
    }

    // ---- frames in this process ----

    static void InProcess()
    {
        var bare = new List<(double cpu, double wall)>();
        var menu = new List<(double cpu, double wall)>();
        var board = new List<(double cpu, double wall)>();
        double menuBytes = 0, boardBytes = 0, boardPasses = 0;
        for (int round = 0; round < 3; round++)
        {
            Open();
            bare.Add(Measure(BareFrame, out _));
            Raylib.CloseWindow();
            menu.Add(GameFrames(level: 0, out menuBytes, out _));
            board.Add(GameFrames(level: 120, out boardBytes, out boardPasses));
        }
        double bc = Stats.Median(bare.Select(x => x.cpu).ToList()), bw = Stats.Median(bare.Select(x => x.wall).ToList());
        void Line(string name, List<(double cpu, double wall)> xs, double bytes, string extra)
        {
            double c = Stats.Median(xs.Select(x => x.cpu).ToList()), w = Stats.Median(xs.Select(x => x.wall).ToList());
            Console.WriteLine($"{name} at {Width} × {Height}: CPU {c:0.00} ms a frame vs bare window {bc:0.00} ms, ratio {c / bc:0.00}; wall {w:0.00} ms vs {bw:0.00} ms; {bytes:0.#} bytes allocated a frame{extra}");
        }
        Line("menu", menu, menuBytes, "");
        Line("full board (Normal 120)", board, boardBytes, $", {boardPasses:0.##} offscreen mask passes a frame");
    }

    static void Open()
    {
        Raylib.InitWindow(Width, Height, "bench");
        Raylib.SetTargetFPS(0);
    }

    /// <summary>The menu (level 0) or a settled level of Normal, drawn by the game's renderer.</summary>
    static (double cpu, double wall) GameFrames(int level, out double bytes, out double passes)
    {
        var (world, renderer, view) = Settled(level);
        int maskPasses = 0;
        void Frame()
        {
            world.RunFrame(1f / 60f);
            Raylib.BeginDrawing(); renderer.Draw(view, Color.Black); Raylib.EndDrawing();
            maskPasses += renderer.MaskPasses;
        }
        (double, double) result = Measure(() => { maskPasses = 0; Frame(); }, out bytes, countFrom: () => maskPasses);
        passes = lastCount / (double)Frames;
        renderer.Dispose();
        Raylib.CloseWindow();
        return result;
    }

    static int lastCount;

    /// <summary>A window and the menu (level 0) or a level of Normal, stepped until it has settled.</summary>
    static (World world, SceneRenderer renderer, ViewLayout view) Settled(int level)
    {
        Open();
        Log.WriteToConsole = false;
        var host = new HeadlessHost(new WorldOptions { Resources = Game.ContentLocation.Files(), Seed = 3, ScreenSize = new Vector2(Width, Height) });
        World world = host.World;
        if (level > 0) Game.GameScenes.Start(world, Game.GameMode.Normal, level);
        else Game.GameScenes.Start(world);
        host.StepSeconds(3.3f);
        var renderer = new SceneRenderer(world);
        var view = ViewLayout.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return (world, renderer, view);
    }

    /// <summary>Draws the menu (level 0) or a level for a number of frames, unmeasured: a target for a profiler.</summary>
    public static int Profile(int level, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var (world, renderer, view) = Settled(level);
        for (int i = 0; i < frames; i++)
        {
            world.RunFrame(1f / 60f);
            Raylib.BeginDrawing(); renderer.Draw(view, Color.Black); Raylib.EndDrawing();
            if (i % 100 == 0) Console.WriteLine($"frame {i}: {renderer.CachedItems} of {renderer.Items} items from the layer cache");
        }
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>CPU of the whole process and median wall time per frame, after a warm-up; bytes allocated per frame on this thread.</summary>
    static (double cpu, double wall) Measure(Action frame, out double bytes, Func<int>? countFrom = null)
    {
        for (int i = 0; i < 60; i++) frame();
        var walls = new List<double>(Frames);
        int count = 0;
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        TimeSpan cpu0 = self.TotalProcessorTime;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long f0 = Stopwatch.GetTimestamp();
            frame();
            walls.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
            if (countFrom != null) count += countFrom();
        }
        bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpu0).TotalMilliseconds / Frames;
        lastCount = count;
        return (cpu, Stats.Median(walls));
    }
}
