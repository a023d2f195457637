namespace Bendgrid.Game;

/// <summary>Registers the game's scenes and opens the game: through the start scene, or straight on "Main" or on one level.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry scenes)
    {
        scenes.Add(StartScene.Name, StartScene.Build);
        scenes.Add(SplashScene.Name, SplashScene.Build);
        scenes.Add(MainScene.Name, MainScene.Build);
    }

    /// <summary>The game's own start: the start scene with its start-up ad, then "Splash", then "Main".</summary>
    public static void Boot(World world)
    {
        Register(world.Scenes);
        Crosspromotion.Create(world); // made before the first scene, so it outlives every scene load
        world.LoadSceneNow(StartScene.Name);
    }

    /// <summary>
    /// A level at once with the ads running: the start-up sequence is skipped (no start-up ad), and what it
    /// would have left behind is set up directly: the ads started and the loading overlay armed.
    /// </summary>
    public static void StartLevel(World world, GameMode mode, int level)
    {
        Register(world.Scenes);
        AdsManager ads = StartScene.BuildAdObjects(world, startAd: false);
        FirstNetwork.Initialize(ads.settings.adMobAppID);
        StartInterstitial.appStart = false;
        FakeLoading.showFakeLoading = true;
        ads.Initialize();
        Start(world, mode, level);
    }

    /// <summary>The level of a share code at once, as <see cref="StartLevel"/> opens one of the game's (<see cref="CodeLevel.TryMake"/> made it).</summary>
    public static void StartCode(World world, GameMode mode, LevelModule level, string code)
    {
        PlayedCode.module = level;
        Log.Info($"Playing the {mode} level of the code {code}, best {TipReplay.Optimum(level)} bends.");
        StartLevel(world, mode, PlayedCode.Level);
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

    /// <summary>Loads "Main" alone, without ads; with a level, a component opens it in Playing once the board is built.</summary>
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

    sealed class LevelEntry : Component
    {
        public GameMode mode;
        public int level;

        protected override void OnFirstFrame()
        {
            if (!(level == PlayedCode.Level && PlayedCode.module != null) && GameManager.LevelDataDict?.GetValueOrDefault(mode)?.ContainsKey(level) != true)
            {
                Log.Error($"There is no level {mode}:{level}.");
                return;
            }
            GameManager.currentGameMode = mode;
            GameManager.currentLevel = level;
            World.MainCamera!.background = Palette.Background(mode);
            GameManager.ChangeState(GameState.Playing, StateAsker.LevelEntry);
            PopupManager.instance!.ShowPopup(PopupName.GamePlay, PopupOptions.Board);
        }
    }
}
