using System.Numerics;
using Bendgrid.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Bendgrid.Desktop;

/// <summary>The window: it feeds input to the world, runs its frames and draws them. Game logic never sees raylib.</summary>
public sealed class DesktopApp : IScriptHost
{
    public const string Title = "Bendgrid";
    static readonly RColor Bars = new(12, 12, 18, 255);
    readonly CommandLine options;
    readonly List<ScriptCommand> script;
    readonly Action<World> start;
    readonly GameHooks game;
    string? shot;
    bool quit;

    public DesktopApp(CommandLine options, List<ScriptCommand> script, Action<World> start, GameHooks? game = null)
    {
        this.options = options;
        this.script = script;
        this.start = start;
        this.game = game ?? GameHooks.None;
    }

    public int Run()
    {
        string dataDir = options.DataDir ?? PlatformFolders.DataDirectory("bendgrid");
        Log.OpenFile(options.DataDir != null ? Path.Combine(dataDir, "logs") : PlatformFolders.StateDirectory("bendgrid"));
        string stateDir = options.DataDir ?? PlatformFolders.StateDirectory("bendgrid");
        // a scripted or sized run keeps the window it asked for and leaves the player's alone
        bool remember = !options.WindowGiven && options.Script == null;
        WindowState? kept = remember ? WindowState.Load(stateDir) : null;
        int startWidth = kept?.width ?? options.WindowWidth, startHeight = kept?.height ?? options.WindowHeight;
        (startWidth, startHeight) = AtLeastMinimum(startWidth, startHeight);

        // Opening the window is the longest step of a start, so the font, the sound device, the save record and
        // the world are all made on workers meanwhile.
        RaylibLog.Install();
        TextPainter.Preload();
        MouseButtons.Prepare();
        Task<(World world, Preferences prefs, RaylibAudio audio)> building = Task.Run(() => Build(dataDir));

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(startWidth, startHeight, Title);
        var (world, prefs, audio) = building.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady())
        {
            audio.Dispose();
            Log.CloseFile();
            Console.Error.WriteLine("The window could not be opened (no usable OpenGL 3.3 display).");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape goes back a screen; only closing the window quits
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        MouseButtons.Install();
        kept?.Apply();
        FitToScreen();
        WindowIcon.Apply();
        if (options.Fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        windowed = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? kept : null;
        // a fixed-step run's clock is the frame count, so its frames run as fast as they can be drawn
        Raylib.SetTargetFPS(options.FixedStep ? 0 : 60);

        var renderer = new SceneRenderer(world, paintNow: options.FixedStep);
        world.ScreenSize = Layout().Size;

        int frame = 0, fps = 60;
        bool everFocused = false, wasAway = false;
        var runner = new ScriptRunner(script);
        this.world = world;
        while (!quit && !Raylib.WindowShouldClose())
        {
            frame++;
            input.FeedKeys(world);
            if (input.FullscreenAsked) ToggleFullscreen();

            ViewLayout view = Layout();
            world.ScreenSize = view.Size;
            shot = null;
            runner.RunDue(frame, world, view.Size, this);
            if (runner.Failure != null) quit = true;
            input.FeedMouse(world, view);

            bool focused = Raylib.IsWindowFocused();
            everFocused |= focused;
            // a fixed-step run replays its script alone: other windows on the display (parallel tests) take no part
            bool away = !options.FixedStep && (Raylib.IsWindowMinimized() || (everFocused && !focused));
            // on a change only: a full-screen ad pauses the app too, and stays paused while it is up
            if (away != wasAway) { wasAway = away; world.SetPaused(away); }

            if (!options.FixedStep && world.Clock.targetFrameRate > 0 && world.Clock.targetFrameRate != fps) Raylib.SetTargetFPS(fps = world.Clock.targetFrameRate);
            float dt = options.FixedStep ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), 0.1f);
            world.RunFrame(frame == 1 && !options.FixedStep ? 1f / 60f : dt);

            bool last = quit || (options.Frames is int n && frame >= n);
            Raylib.BeginDrawing();
            renderer.Draw(view, Bars);
            if (shot != null) Screenshot(shot);
            if (last && options.Screenshot != null) Screenshot(options.Screenshot);
            if (options.CrashAfter is int crashAt && frame >= crashAt) throw new InvalidOperationException($"--crash-after {crashAt}: the requested crash.");
            Raylib.EndDrawing();
            if (last) quit = true;
        }

        prefs.Flush();
        if (options.StateFile != null) WriteState(options.StateFile, world);
        renderer.Dispose(); // GPU objects go before the window that owns them
        audio.Dispose();
        if (remember && WindowState.Capture(windowed ?? kept) is var now && now != kept) now.Save(stateDir); // the same place is not written again
        Raylib.CloseWindow();
        Log.CloseFile();
        if (shotFailure != null) { Console.Error.WriteLine(shotFailure); return 4; }
        if (stateFailure != null) { Console.Error.WriteLine(stateFailure); return 4; }
        if (runner.Failure == null) return 0;
        Console.Error.WriteLine($"Script {options.Script}: {runner.Failure}");
        return 3;
    }

    (World, Preferences, RaylibAudio) Build(string dataDir)
    {
        AlsaQuiet.Install();
        var audio = new RaylibAudio(options.Mute);
        var prefs = new Preferences(Path.Combine(dataDir, "preferences.json"));
        var world = new World(new WorldOptions
        {
            Resources = Game.ContentLocation.Files(),
            Preferences = prefs,
            Audio = audio,
            Urls = new SystemUrlOpener(),
            App = new AppInfo { version = Program.Version },
            CacheDirectory = options.DataDir != null ? Path.Combine(dataDir, "cache") : PlatformFolders.CacheDirectory("bendgrid"),
            Seed = options.Seed,
            ScreenSize = new Vector2(options.WindowWidth, options.WindowHeight),
            Game = new Game.GameOptions { Ads = options.Ads, PromotionServer = options.PromotionServer, PromotionCheck = options.PromotionCheck },
        });
        start(world);
        return (world, prefs, audio);
    }

    World? world;
    string? IScriptHost.GameState => game.State();
    void IScriptHost.Shot(string file) => shot = file;
    void IScriptHost.Quit() => quit = true;

    bool IScriptHost.Key(string name)
    {
        if (name.Equals("F11", StringComparison.OrdinalIgnoreCase)) { ToggleFullscreen(); return true; }
        if (!KeyNames.TryGet(name, out Key key)) return false;
        world!.Keys.QueuePress(key);
        return true;
    }

    string? stateFailure;

    /// <summary>A state file that cannot be written fails the run as a screenshot does: a caller reads it for the result.</summary>
    void WriteState(string path, World world)
    {
        try { File.WriteAllText(path, game.Snapshot(world)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stateFailure = $"Could not write the state file {path}: {e.Message}";
            Log.Error(stateFailure);
        }
    }

    static ViewLayout Layout() => ViewLayout.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    readonly InputFeed input = new();

    string? shotFailure;
    WindowState? windowed;

    /// <summary>Fullscreen and back; the windowed place is kept to come back to and to remember.</summary>
    void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) windowed = WindowState.Capture(null);
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>A screenshot that cannot be written ends the run with a message and exit code 4, never a stack trace.</summary>
    unsafe void Screenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail($"Could not write the screenshot {path}: {e.Message}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Image img = Raylib.LoadImageFromScreen();
        if (!Raylib.ExportImage(img, full)) Fail($"Could not write the screenshot {full}.");
        Raylib.UnloadImage(img);

        void Fail(string message)
        {
            Log.Error(message);
            shotFailure ??= message;
            quit = true;
        }
    }

    /// <summary>The smallest window in which the board's points and buttons stay large enough to hit.</summary>
    public const int MinWidth = 360, MinHeight = 640;

    /// <summary>A window asked smaller than the minimum is raised to it, each side on its own, with a note in the log.</summary>
    internal static (int width, int height) AtLeastMinimum(int width, int height)
    {
        int w = Math.Max(width, MinWidth), h = Math.Max(height, MinHeight);
        if (w != width || h != height) Log.Info($"The window of {width}x{height} is raised to {w}x{h}, the smallest it can be.");
        return (w, h);
    }

    /// <summary>A window asked larger than the screen is shrunk onto it, keeping its shape.</summary>
    static void FitToScreen()
    {
        int m = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(m), sh = Raylib.GetMonitorHeight(m);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0 || (w <= sw && h <= sh)) return;
        float k = MathF.Min(sw / (float)w, sh / (float)h) * 0.95f;
        Raylib.SetWindowSize(Math.Max(MinWidth, (int)(w * k)), Math.Max(MinHeight, (int)(h * k)));
    }
}
