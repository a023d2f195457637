namespace Bendgrid.Game;

/// <summary>Registers the game's scenes and opens the game, optionally straight on one level.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry scenes)
    {
        scenes.Add(MainScene.Name, MainScene.Build);
        scenes.Add(SplashScene.Name, SplashScene.Build);
    }

    /// <summary>Parses "MODE:N" (Normal:1, Double:3).</summary>
    public static bool TryParseLevel(string text, out GameMode mode, out int level)
    {
        level = 0;
        mode = GameMode.Normal;
        string[] parts = text.Split(':');
        // names only: "2:1" must not pass for Double
        return parts.Length == 2 && parts[0].Length > 0 && char.IsLetter(parts[0][0]) && Enum.TryParse(parts[0], ignoreCase: true, out mode) && Enum.IsDefined(mode)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out level) && level >= 1;
    }

    /// <summary>Loads "Main"; with a level, a component opens it in Playing once the board is built.</summary>
    public static void Start(World world, GameMode? mode = null, int level = 0)
    {
        Register(world.Scenes);
        Crosspromotion.Create(world); // made before the first scene, so it outlives every scene load
        world.LoadSceneNow(MainScene.Name);
        if (mode is GameMode m)
        {
            var entry = world.CreateObject("LevelEntry").AddComponent<LevelEntry>();
            entry.mode = m;
            entry.level = level;
        }
    }

    /// <summary>Opens the game through "Splash", which gives the promotion a moment to arrive before "Main" is built.</summary>
    public static void StartWithSplash(World world)
    {
        Register(world.Scenes);
        Crosspromotion.Create(world);
        world.LoadSceneNow(SplashScene.Name);
    }

    sealed class LevelEntry : Component
    {
        public GameMode mode;
        public int level;

        protected override void OnFirstFrame()
        {
            if (GameManager.LevelDataDict?.GetValueOrDefault(mode)?.ContainsKey(level) != true)
            {
                Log.Error($"There is no level {mode}:{level}.");
                return;
            }
            GameManager.currentGameMode = mode;
            GameManager.currentLevel = level;
            World.MainCamera!.background = Palette.Background(mode);
            GameManager.gameState = GameState.Playing;
            PopupManager.instance!.ShowPopup(PopupName.GamePlay, true, false, false, false);
        }
    }
}
