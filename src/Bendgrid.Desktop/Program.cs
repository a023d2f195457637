using Bendgrid.Engine;

namespace Bendgrid.Desktop;

public static class Program
{
    public static string Version => typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>Far beyond any script a person writes (the tour is a few KB); a bound keeps a device or a FIFO from being read.</summary>
    const int MaxScriptBytes = 16 << 20;

    /// <summary>Marks an exception the frame loop has logged already (it saved the store before letting it end the run).</summary>
    internal const string LoggedKey = "Bendgrid.Logged";

    public static int Main(string[] args)
    {
        // A crash must leave its cause in the log file, not only on a console nobody watches.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception { Data: var data } || !data.Contains(LoggedKey))
                Log.Error("Unhandled exception, the game ends: " + e.ExceptionObject);
            Log.CloseFile();
        };
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            Terminal.Err(error!);
            return ExitCodes.BadOption;
        }
        if (options.ShowHelp) return Print(CommandLine.Help, "help");
        // a terminal shows what needs the player's eye; the log file keeps the rest
        Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        if (options.ShowVersion) return Print(CommandLine.VersionText(Version), "version");
        if (options.DesktopFilesPrefix != null) return DesktopFiles.Write(options.DesktopFilesPrefix);

        if (options.Level != null && LevelProblem(options.Level) is { } problem)
        {
            Terminal.Err(problem);
            return ExitCodes.BadOption;
        }
        (Rules.GameMode mode, Rules.LevelModule level)? shared = null;
        if (options.Play != null)
        {
            if (options.Level != null)
            {
                Console.Error.WriteLine("--play and --level each open a level: give one of them.");
                return ExitCodes.BadOption;
            }
            // the solver checks the code's level before a window opens
            if (!Rules.CodeLevel.TryMake(options.Play, out Rules.GameMode m, out Rules.LevelModule? made, out string? why))
            {
                Console.Error.WriteLine($"--play {options.Play}: {why}.");
                return ExitCodes.BadOption;
            }
            shared = (m, made!);
        }
        if (options.DataDir == null && PlatformFolders.NoPlaceForSaves() is string noHome)
        {
            Terminal.Err(noHome);
            return ExitCodes.NoDisplay;
        }
        if (!options.ShowHelp && NoDisplay())
        {
            Terminal.Err("no display: set DISPLAY or run under Xvfb");
            return ExitCodes.NoDisplay;
        }
        if (XDisplayProbe.Unreachable() is string display)
        {
            // the window library would print a line of its own and then crash in native code
            Terminal.Err("no display: " + display);
            return ExitCodes.NoDisplay;
        }
        var script = new List<ScriptCommand>();
        if (options.Script != null)
        {
            string? text = SafeFile.TryReadText(options.Script, MaxScriptBytes, out FileKind kind, out string? unread);
            if (text == null)
            {
                Terminal.Err(kind == FileKind.Missing ? $"Script file '{Terminal.Echo(options.Script)}' does not exist." : $"Script file '{Terminal.Echo(options.Script)}' cannot be read: {unread}.");
                return ExitCodes.BadOption;
            }
            script = InputScript.Parse(text, out List<string> errors);
            if (errors.Count > 0)
            {
                foreach (string e in errors) Terminal.Err($"{Terminal.Echo(options.Script)}: {e}");
                return ExitCodes.BadOption;
            }
        }
        var hooks = options.Demo ? GameHooks.None : new GameHooks(() => Game.GameManager.instance != null ? Game.ScreenTable.NameOf(Game.GameManager.gameState) : null, Game.GameSnapshot.ToJson);
        return new DesktopApp(options, script, Start(options, shared), hooks).Run();
    }

    /// <summary>Help or version on standard output; one that cannot be written (a full device) fails the run.</summary>
    static int Print(string text, string what)
    {
        if (Terminal.Out(text, out string? why)) return ExitCodes.Closed;
        Terminal.Err($"The {what} could not be written to standard output: {why}");
        return ExitCodes.OutputFailed;
    }

    /// <summary>Why a --level value cannot be opened, or null when it can.</summary>
    static string? LevelProblem(string text)
    {
        if (!Game.GameScenes.TryParseLevel(text, out Rules.GameMode mode, out int level))
            return $"--level needs MODE:N with MODE Normal, Copy or Double, not '{Terminal.Echo(text)}'.";
        var numbers = new SortedSet<int>();
        foreach (TextResource f in Game.ContentLocation.Files().LoadAll(Game.LoadDataControl.FolderOf(mode)))
            if (Game.LoadDataControl.TryLevelNumber(f.name, out int n, out _)) numbers.Add(n);
        return numbers.Contains(level) ? null
            : $"--level {Terminal.Echo(text)}: {mode} has no level {level} (its levels are {(numbers.Count == 0 ? "none" : $"{numbers.Min} to {numbers.Max}")}).";
    }

    /// <summary>
    /// On Linux a window needs an X display: the window library built into raylib speaks X11 only, so a
    /// Wayland session without XWayland (WAYLAND_DISPLAY set, DISPLAY unset) would crash it in native code.
    /// </summary>
    static bool NoDisplay() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    static Action<World> Start(CommandLine options, (Rules.GameMode mode, Rules.LevelModule level)? shared) => world =>
    {
        if (options.Demo)
        {
            DemoScene.Register(world.Scenes);
            world.LoadSceneNow(DemoScene.Name);
            return;
        }
        if (shared is var (codeMode, codeLevel))
            Game.GameScenes.StartCode(world, codeMode, codeLevel, Rules.ShareCode.Encode(codeMode, codeLevel));
        else if (options.Level != null && Game.GameScenes.TryParseLevel(options.Level, out Rules.GameMode mode, out int level))
            Game.GameScenes.StartLevel(world, mode, level);
        else
            Game.GameScenes.Boot(world);
    };
}
