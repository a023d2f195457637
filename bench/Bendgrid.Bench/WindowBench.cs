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
    static readonly string[] BareOne = { "bare-window", "1" }, NativeBareOne = { "1" };

    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Processes();
        InProcess();
    }

    // ---- whole processes ----

    /// <summary>One way of building: the game and the bare window it is measured beside.</summary>
    sealed record Build(string name, string game, string[] bareStart, string[] bareMemory, string bare);

    static void Processes()
    {
        string dir = AppContext.BaseDirectory;
        string built = Path.Combine(dir, "Bendgrid"), bench = Path.Combine(dir, "Bendgrid.Bench");
        string data = Path.Combine(Path.GetTempPath(), "bendgrid-bench-" + Environment.ProcessId);
        string frames = MemoryFrames.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var builds = new List<Build> { new("as built (dotnet run)", built, BareOne, new[] { "bare-window", frames }, bench) };
        string? root = Root();
        if (root != null && Publish(root, Path.Combine("src", "Bendgrid.Desktop"), Path.Combine(data, "installed"), "--self-contained") is string installed)
            builds.Add(new("as installed (ReadyToRun)", installed, BareOne, new[] { "bare-window", frames }, bench));
        string? nativeDir = null;
        if (root != null
            && Publish(root, Path.Combine("src", "Bendgrid.Desktop"), nativeDir = Path.Combine(data, "native"), "-p:PublishAot=true") is string native
            && Publish(root, Path.Combine("bench", "Bendgrid.BareWindow"), Path.Combine(data, "native-bare"), "-p:PublishAot=true") is string nativeBare)
            builds.Add(new("native (AOT)", native, NativeBareOne, new[] { frames }, nativeBare));
        string[] gameArgs = { "--frames", "1", "--data-dir", data };
        string[] gameMemoryArgs = { "--frames", frames, "--data-dir", data };
        Spawn(built, gameArgs, false, out _); // the first run writes the save record; a player's later starts read it
        var bareStart = builds.Select(_ => new List<double>()).ToList();
        var bareMemory = builds.Select(_ => new List<double>()).ToList();
        var start = builds.Select(_ => new List<double>()).ToList();
        var memory = builds.Select(_ => new List<double>()).ToList();
        for (int round = 0; round < Rounds; round++)
        {
            for (int g = 0; g < builds.Count; g++)
            {
                Build b = builds[g];
                bareStart[g].Add(Spawn(b.bare, b.bareStart, false, out _));
                Spawn(b.bare, b.bareMemory, true, out double bm);
                bareMemory[g].Add(bm);
                start[g].Add(Spawn(b.game, gameArgs, false, out _));
                Spawn(b.game, gameMemoryArgs, true, out double gm);
                memory[g].Add(gm);
            }
        }
        for (int g = 0; g < builds.Count; g++)
        {
            double bs = Stats.Median(bareStart[g]), bmem = Stats.Median(bareMemory[g]);
            double gs = Stats.Median(start[g]), gmem = Stats.Median(memory[g]);
            bool aot = builds[g].name.StartsWith("native", StringComparison.Ordinal);
            Console.WriteLine($"start-up {builds[g].name}, command to exit after the first frame: game {gs:0} ms, bare window {bs:0} ms, ratio {gs / bs:0.00}{(aot ? " (goal ≤ 1.10)" : "")}");
            Console.WriteLine($"peak memory {builds[g].name} over {MemoryFrames} frames: game {gmem:0} MiB, bare window {bmem:0} MiB, +{gmem - bmem:0} MiB{(aot ? " (goal ≤ +15)" : "")}");
        }
        if (nativeDir != null && Directory.Exists(nativeDir))
        {
            // what the package installs: the binary, raylib and the content, without the debug files
            long bytes = new DirectoryInfo(nativeDir).EnumerateFiles("*", SearchOption.AllDirectories)
                .Where(f => f.Extension is not (".dbg" or ".pdb")).Sum(f => f.Length);
            Console.WriteLine($"install folder native (AOT): {bytes / 1e6:0.0} MB (goal ≤ 30 MB)");
        }
        Directory.Delete(data, recursive: true);
    }

    static string? Root()
    {
        string? root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Bendgrid.slnx"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        if (root == null) Console.WriteLine("(no source tree above the bench: only the game as built is measured)");
        return root;
    }

    /// <summary>Publishes a project for this machine's runtime; the executable, or null (said) when that cannot be done here.</summary>
    static string? Publish(string root, string project, string into, string how)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "publish", Path.Combine(root, project), "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, how, "-o", into })
            info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd() + err.Result;
        p.WaitForExit();
        string exe = Path.Combine(into, Path.GetFileName(project) == "Bendgrid.Desktop" ? "Bendgrid" : Path.GetFileName(project));
        if (p.ExitCode == 0 && File.Exists(exe)) return exe;
        Console.WriteLine($"({project} could not be published {how}, so it is not measured)\n" + output);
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

    static void BareFrame() => BareWindow.BareWindow.Frame();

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
        if (level > 0) Game.GameScenes.Start(world, Rules.GameMode.Normal, level);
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
