using Bendgrid.Engine;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>
/// The window's life: opened at the size and place it was left at (unless the run asked for one), kept at a
/// usable minimum and on the screen, switched to fullscreen and back, and at the end closed with its place
/// remembered when it moved.
/// </summary>
internal sealed class GameWindow
{
    public const string Title = "Bendgrid";
    /// <summary>The smallest window in which the board's points and buttons stay large enough to hit.</summary>
    public const int MinWidth = 360, MinHeight = 640;

    readonly string stateDir;
    readonly bool remember;
    readonly WindowState? kept;
    readonly SavedFile? stateFile;
    WindowState? windowed;

    GameWindow(string stateDir, bool remember, WindowState? kept, SavedFile? stateFile)
    {
        this.stateDir = stateDir;
        this.remember = remember;
        this.kept = kept;
        this.stateFile = stateFile;
    }

    /// <summary>The window state's fullscreen flag, which serves only where the player's setting was never kept.</summary>
    public bool KeptFullscreen => kept?.fullscreen == true;

    /// <summary>Opens the window; null when there is no usable display (said on standard error).</summary>
    public static GameWindow? Open(CommandLine options, string stateDir)
    {
        // a scripted or sized run keeps the window it asked for and leaves the player's alone
        bool remember = !options.WindowGiven && options.Script == null;
        SavedFile? stateFile = null;
        WindowState? kept = remember ? WindowState.Load(stateDir, out stateFile) : null;
        var (width, height) = AtLeastMinimum(kept?.width ?? options.WindowWidth, kept?.height ?? options.WindowHeight);
        if (WindowLibrary.Init() == false)
        {
            // raylib would carry on after the failed start and crash in native code
            Terminal.Err($"no display: cannot open the X display '{Terminal.Echo(Environment.GetEnvironmentVariable("DISPLAY"))}' (it went away after it answered)");
            return null;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Terminal.Err("The window could not be opened (no usable OpenGL 3.3 display).");
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape goes back a screen; only closing the window quits
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        MouseButtons.Install();
        kept?.Apply();
        FitToScreen();
        WindowIcon.Apply();
        // it opens windowed: the frame loop makes it fullscreen when the setting (or --fullscreen) says so
        return new GameWindow(stateDir, remember, kept, stateFile);
    }

    /// <summary>From now on the window state is one of the world's saved files: its store writes it.</summary>
    public void Keep(SaveStore store)
    {
        if (stateFile != null) store.Add(stateFile);
    }

    public static bool ShouldClose => Raylib.WindowShouldClose();

    public static ViewLayout Layout() => ViewLayout.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Fullscreen and back; the windowed place is kept to come back to and to remember.</summary>
    public void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) windowed = WindowState.Capture(null);
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Puts the window's place in its file when it changed (the same place is not written again), before the
    /// exit's save writes every file; a special file where it belongs is left alone.
    /// </summary>
    public void Remember()
    {
        if (!remember) return;
        WindowState now = WindowState.Capture(windowed ?? kept);
        if (now == kept) return;
        if (stateFile != null) now.Save(stateFile);
        else Log.Warning($"The window state is not kept in {Path.Combine(stateDir, WindowState.FileName)}: {SafeFile.Describe(SafeFile.KindOf(Path.Combine(stateDir, WindowState.FileName)))}; it is left alone.");
    }

    public static void Close() => Raylib.CloseWindow();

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
