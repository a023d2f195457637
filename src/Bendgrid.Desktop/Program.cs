using Bendgrid.Engine;

namespace Bendgrid.Desktop;

public static class Program
{
    public static string Version => typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public static int Main(string[] args)
    {
        // A crash must leave its cause in the log file, not only on a console nobody watches.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Log.Error("Unhandled exception, the game ends: " + e.ExceptionObject);
            Log.CloseFile();
        };
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.ShowHelp) { Console.WriteLine(CommandLine.Help); return 0; }
        if (options.ShowVersion) { Console.WriteLine($"{DesktopApp.Title} {Version}"); return 0; }

        if (options.Level != null && !Game.GameScenes.TryParseLevel(options.Level, out _, out _))
        {
            Console.Error.WriteLine($"--level needs MODE:N with MODE Normal, Copy or Double, not '{options.Level}'.");
            return 2;
        }
        var script = new List<ScriptCommand>();
        if (options.Script != null)
        {
            if (!File.Exists(options.Script)) { Console.Error.WriteLine($"Script file '{options.Script}' does not exist."); return 2; }
            script = InputScript.Parse(File.ReadAllText(options.Script), out List<string> errors);
            if (errors.Count > 0)
            {
                foreach (string e in errors) Console.Error.WriteLine($"{options.Script}: {e}");
                return 2;
            }
        }
        var hooks = options.Demo ? GameHooks.None : new GameHooks(() => Game.GameManager.instance != null ? Game.GameManager.gameState.ToString() : null, Game.GameSnapshot.ToJson);
        return new DesktopApp(options, script, Start(options), hooks).Run();
    }

    static Action<World> Start(CommandLine options) => world =>
    {
        if (options.Demo)
        {
            DemoScene.Register(world.Scenes);
            world.LoadSceneNow(DemoScene.Name);
            return;
        }
        if (options.Level != null && Game.GameScenes.TryParseLevel(options.Level, out Game.GameMode mode, out int level))
            Game.GameScenes.StartLevel(world, mode, level, options.Ads);
        else
            Game.GameScenes.Boot(world, options.Ads);
    };
}
