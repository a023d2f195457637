using System.Numerics;
using Bendgrid.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Bendgrid.Desktop;

/// <summary>The window: it feeds input to the world, runs its frames and draws them. Game logic never sees raylib.</summary>
public sealed class DesktopApp
{
    public const string Title = "Bendgrid";
    static readonly RColor Bars = new(12, 12, 18, 255);
    readonly CommandLine options;
    readonly List<ScriptCommand> script;
    readonly Action<World> start;

    public DesktopApp(CommandLine options, List<ScriptCommand> script, Action<World> start)
    {
        this.options = options;
        this.script = script;
        this.start = start;
    }

    public int Run()
    {
        string dataDir = options.DataDir ?? PlatformFolders.DataDirectory("bendgrid");
        Log.OpenFile(options.DataDir != null ? Path.Combine(dataDir, "logs") : PlatformFolders.StateDirectory("bendgrid"));
        var prefs = new Preferences(Path.Combine(dataDir, "preferences.json"));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        Raylib.SetWindowMinSize(180, 320);
        WindowIcon.Apply();
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        Raylib.SetTargetFPS(60);

        var audio = new RaylibAudio(options.Mute);
        var world = new World(new WorldOptions
        {
            Resources = Game.ContentLocation.Files(),
            Preferences = prefs,
            Audio = audio,
            Urls = new SystemUrlOpener(),
            App = new AppInfo { version = Program.Version },
            Seed = options.Seed,
            ScreenSize = new Vector2(options.WindowWidth, options.WindowHeight),
        });
        var renderer = new SceneRenderer(world);
        world.ScreenSize = Layout().Size;
        start(world);

        int frame = 0, scriptAt = 0, fps = 60;
        bool quit = false, everFocused = false;
        while (!quit && !Raylib.WindowShouldClose())
        {
            frame++;
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                Raylib.ToggleBorderlessWindowed();

            ViewLayout view = Layout();
            world.ScreenSize = view.Size;
            string? shot = null;
            while (scriptAt < script.Count && script[scriptAt].frame <= frame)
            {
                ScriptCommand c = script[scriptAt++];
                Vector2 p = new(c.position.X * view.Width / Canvas.ReferenceWidth, c.position.Y * view.Height / Canvas.ReferenceHeight);
                switch (c.action)
                {
                    case ScriptAction.Press: world.Pointer.QueuePress(p); break;
                    case ScriptAction.Move: world.Pointer.QueueMove(p); break;
                    case ScriptAction.Release: world.Pointer.QueueRelease(p); break;
                    case ScriptAction.Key when c.argument is "F11" or "f11": Raylib.ToggleBorderlessWindowed(); break;
                    case ScriptAction.Key: Log.Info($"Script key {c.argument}"); break;
                    case ScriptAction.Shot: shot = c.argument; break;
                    case ScriptAction.Pause: world.SetPaused(true); break;
                    case ScriptAction.Resume: world.SetPaused(false); break;
                    case ScriptAction.Quit: quit = true; break;
                }
            }
            FeedMouse(world, view);

            bool focused = Raylib.IsWindowFocused();
            everFocused |= focused;
            bool away = Raylib.IsWindowMinimized() || (everFocused && !focused);
            if (away != world.IsPaused) world.SetPaused(away);

            if (world.Clock.targetFrameRate > 0 && world.Clock.targetFrameRate != fps) Raylib.SetTargetFPS(fps = world.Clock.targetFrameRate);
            float dt = options.FixedStep ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), 0.1f);
            world.RunFrame(frame == 1 && !options.FixedStep ? 1f / 60f : dt);

            bool last = quit || (options.Frames is int n && frame >= n);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Bars);
            renderer.Draw(view);
            if (shot != null) Screenshot(shot);
            if (last && options.Screenshot != null) Screenshot(options.Screenshot);
            Raylib.EndDrawing();
            if (last) quit = true;
        }

        prefs.Flush();
        renderer.Dispose(); // GPU objects go before the window that owns them
        audio.Dispose();
        Raylib.CloseWindow();
        Log.CloseFile();
        return 0;
    }

    static ViewLayout Layout() => ViewLayout.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    bool mouseHeld;

    void FeedMouse(World world, ViewLayout view)
    {
        float scale = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        Vector2 window = Raylib.GetMousePosition() * scale;
        Vector2 p = view.ToView(window);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && view.Contains(window)) { world.Pointer.QueuePress(p); mouseHeld = true; }
        else if (mouseHeld && Raylib.GetMouseDelta() != Vector2.Zero) world.Pointer.QueueMove(p);
        if (mouseHeld && Raylib.IsMouseButtonReleased(MouseButton.Left)) { world.Pointer.QueueRelease(p); mouseHeld = false; }
    }

    static unsafe void Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image img = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib.ExportImage(img, full)) Log.Error($"Could not write the screenshot {full}.");
        Raylib.UnloadImage(img);
    }
}
