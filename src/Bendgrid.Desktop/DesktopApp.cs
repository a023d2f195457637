using System.Numerics;
using Bendgrid.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Bendgrid.Desktop;

/// <summary>
/// One run of the game in a window: the window's life (<see cref="GameWindow"/>), input fed to the world
/// (<see cref="InputFeed"/>), frame pacing (<see cref="FramePacer"/>) and what the run leaves behind
/// (<see cref="RunOutputs"/>). Game logic never sees raylib.
/// </summary>
public sealed class DesktopApp : IScriptHost
{
    public const string Title = GameWindow.Title;
    static readonly RColor Bars = new(12, 12, 18, 255);
    readonly CommandLine options;
    readonly List<ScriptCommand> script;
    readonly Action<World> start;
    readonly GameHooks game;
    readonly InputFeed input = new();
    GameWindow? window;
    Func<List<string>>? overflows;
    World? world;
    string? shot;
    bool quit;
    // the signal that asked the game to quit (set off the frame thread), or null
    volatile string? signalled;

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
        using QuitSignals signals = QuitSignals.Catch(name => signalled = name);

        // Opening the window is the longest step of a start, so the font, the sound device, the save record and
        // the world are all made on workers meanwhile.
        RaylibLog.Install();
        TextPainter.Preload();
        MouseButtons.Prepare();
        Task<(World world, Preferences prefs, RaylibAudio audio)> building = Task.Run(() => Build(dataDir));
        window = GameWindow.Open(options, options.DataDir ?? PlatformFolders.StateDirectory("bendgrid"));
        var (world, prefs, audio) = building.GetAwaiter().GetResult();
        if (window == null)
        {
            audio.Dispose();
            Log.CloseFile();
            return ExitCodes.NoDisplay;
        }
        this.world = world;
        var pacer = new FramePacer(options.FixedStep, followWindow: !options.FixedStep && options.Script == null);
        pacer.Start();
        var outputs = new RunOutputs(game.Snapshot);
        var renderer = new SceneRenderer(world, paintNow: options.FixedStep);
        overflows = renderer.Overflows;
        world.TextWidth = renderer.Text.Width; // text fields place their caret by the font's own measure
        world.Keys.Drawable = renderer.Text.Draws;
        var runner = new ScriptRunner(script);
        world.ScreenSize = GameWindow.Layout().Size;
        window.Keep(world.Saves);
        StartFullscreen(world, prefs, window);

        try
        {
            Play(window, world, pacer, outputs, renderer, runner);
        }
        catch (Exception e)
        {
            // Said and saved here, on the frame thread that owns the store; the rethrow still ends the run as a crash.
            Log.Error("Unhandled exception, the game ends: " + e);
            e.Data[Program.LoggedKey] = true;
            SaveAtCrash(world);
            throw;
        }
        if (signalled is { } signal) Log.Info($"{signal}: the game quits as when its window is closed, saving everything.");

        window.Remember();
        world.Saves.Flush(); // every saved file, the statistics of a level left mid-play included
        if (options.StateFile != null) outputs.WriteState(options.StateFile, world);
        renderer.Dispose(); // GPU objects go before the window that owns them
        audio.Dispose();
        GameWindow.Close();
        Log.CloseFile();
        return outputs.ExitCode(runner.Failure, options.Script);
    }

    void Play(GameWindow window, World world, FramePacer pacer, RunOutputs outputs, SceneRenderer renderer, ScriptRunner runner)
    {
        bool fullscreen = !world.Fullscreen; // asked once per change: a display that refuses it is not asked every frame
        for (int frame = 1; !quit && signalled == null && !GameWindow.ShouldClose; frame++)
        {
            input.FeedKeys(world);
            if (input.FullscreenAsked) world.Fullscreen = !world.Fullscreen;
            if (world.Fullscreen != fullscreen) // F11, or the game's setting
            {
                fullscreen = world.Fullscreen;
                if (fullscreen != GameWindow.IsFullscreen) window.ToggleFullscreen();
            }
            ViewLayout view = GameWindow.Layout();
            world.ScreenSize = view.Size;
            shot = null;
            runner.RunDue(frame, world, view.Size, this);
            if (runner.Failure != null) quit = true;
            input.FeedMouse(world, view);
            InputFeed.FeedPad(world, runner.Pad);
            pacer.FollowWindow(world);
            world.RunFrame(pacer.FrameTime(world, frame));

            bool last = quit || (options.Frames is int n && frame >= n);
            Raylib.BeginDrawing();
            renderer.Draw(view, Bars);
            if (shot != null) outputs.Screenshot(shot);
            if (last && options.Screenshot != null) outputs.Screenshot(options.Screenshot);
            if (options.CrashAfter is int crashAt && frame >= crashAt) throw new InvalidOperationException($"--crash-after {crashAt}: the requested crash.");
            Raylib.EndDrawing();
            if (last || outputs.Failed) quit = true;
        }
    }

    /// <summary>
    /// Fullscreen has one source, the player's setting, which the first frame follows. --fullscreen sets it as
    /// F11 would; the window state's flag stands in only where the setting was never kept (an older build's record).
    /// </summary>
    void StartFullscreen(World world, Preferences prefs, GameWindow window)
    {
        bool on = options.Fullscreen || (prefs.HasKey(Game.GameSettings.FullscreenKey) ? Game.GameSettings.IsFullscreen(prefs) : window.KeptFullscreen);
        if (on) Game.GameSettings.SetFullscreen(world, true); // kept as the setting when it was not
        else world.Fullscreen = false;
    }

    /// <summary>What the store holds, written after a crash; a second failure here is said, never thrown over the first.</summary>
    static void SaveAtCrash(World world)
    {
        try { world.Saves.Flush(); }
        catch (Exception e) { Log.Error("What the game holds could not be saved after the crash: " + e.Message); }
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
            SaveInBackground = true,
            Audio = audio,
            Urls = new SystemUrlOpener(),
            Clipboard = new RaylibClipboard(),
            Calendar = options.Today is DateOnly today ? new FixedCalendar(today) : new SystemCalendar(),
            App = new AppInfo { version = Program.Version },
            CacheDirectory = options.DataDir != null ? Path.Combine(dataDir, "cache") : PlatformFolders.CacheDirectory("bendgrid"),
            Seed = options.Seed,
            ScreenSize = new Vector2(options.WindowWidth, options.WindowHeight),
            Game = new Game.GameOptions { Ads = options.Ads, PromotionServer = options.PromotionServer, PromotionCheck = options.PromotionCheck, Language = options.Language },
        });
        start(world);
        return (world, prefs, audio);
    }

    string? IScriptHost.GameState => game.State();
    void IScriptHost.Shot(string file) => shot = file;
    void IScriptHost.Quit() => quit = true;
    IReadOnlyList<string> IScriptHost.TextOverflows() => overflows?.Invoke() ?? new List<string>();

    bool IScriptHost.Key(string name)
    {
        if (name.Equals("F11", StringComparison.OrdinalIgnoreCase)) { world!.Fullscreen = !world.Fullscreen; return true; }
        if (KeyNames.TryGetEdit(name, out TextEdit edit, out Key? meaning)) { world!.Keys.QueueEdit(edit, meaning); return true; }
        if (!KeyNames.TryGet(name, out Key key)) return false;
        world!.Keys.QueuePress(key);
        return true;
    }
}
