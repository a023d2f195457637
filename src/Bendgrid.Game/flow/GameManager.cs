namespace Bendgrid.Game;

/// <summary>The global game object: shared state in statics, the save record and a few helpers.</summary>
public sealed partial class GameManager : Component
{
    public BoxCollider2D? PauseButtonInspector;
    public Button? backLevelSelectionInspector;

    public GameState _gameState = GameState.Menu;

    public static GameManager? instance;
    public static bool canMove = true;
    public static BoxCollider2D? PauseButton;
    public static Button? backLevelSelection;
    public static int currentLevel;
    public static GameMode currentGameMode = GameMode.Normal;

    // the level store
    public static Dictionary<GameMode, Dictionary<int, LevelModule>>? LevelDataDict;
    public static LevelModule? currenLevelModule;
    public static int normalModeLevels;
    public static int doubleModeLevels;

    /// <summary>Best stars per level, kept beside the save record.</summary>
    public static BestStars bestStars = new();

    /// <summary>Runs when the state is written, before the value is stored (the screens hook in here).</summary>
    public static Action<GameState>? StateEffects;

    static GameManager() => StaticResets.Register(ResetStatics);

    static void ResetStatics()
    {
        instance = null; canMove = true; PauseButton = null; backLevelSelection = null;
        currentLevel = 0; currentGameMode = GameMode.Normal;
        LevelDataDict = null; currenLevelModule = null; normalModeLevels = 0; doubleModeLevels = 0;
        dataSave = null!; StateEffects = null; changing = false; asked.Clear(); bestStars = new();
    }

    /// <summary>The state; writing it is <see cref="ChangeState"/> with no asker named (tests and tools do).</summary>
    public static GameState gameState
    {
        get => instance?._gameState ?? GameState.Menu;
        set => ChangeState(value, null);
    }

    static bool changing;
    static readonly Queue<(GameState to, StateAsker? by)> asked = new();

    /// <summary>
    /// The one way the state changes: runs the new state's effects, then stores it. A change the transition table
    /// lacks, asked for by the game's own code, throws in a Debug build (tests find it); a Release build, and a direct
    /// write (a test or a tool setting a scene up), log it and still make it, so the game never sticks. One asked for
    /// while another is being carried out (from inside its effects) is logged and made once that one is stored.
    /// </summary>
    public static void ChangeState(GameState to, StateAsker? by)
    {
        if (changing)
        {
            Log.Warning($"The state {to} was asked for ({Asker(by)}) while another change was being carried out; it follows once that one is done.");
            asked.Enqueue((to, by));
            return;
        }
        changing = true;
        try
        {
            Carry(to, by);
            while (asked.TryDequeue(out var next)) Carry(next.to, next.by);
        }
        finally
        {
            changing = false;
            asked.Clear();
        }
    }

    static void Carry(GameState to, StateAsker? by)
    {
        GameState from = gameState;
        if (!GameStateTable.Allows(from, to, by))
        {
            if (GameStateTable.FailLoudly && by != null) throw new InvalidOperationException($"The state change {from} to {to} ({Asker(by)}) is not in the transition table.");
            Log.Warning($"The state change {from} to {to} ({Asker(by)}) is not in the transition table; it is carried out.");
        }
        StateEffects?.Invoke(to);
        if (instance != null) instance._gameState = to;
    }

    static string Asker(StateAsker? by) => by is StateAsker a ? "asked by " + a : "asked directly";

    protected override void OnCreate()
    {
        PauseButton = PauseButtonInspector;
        backLevelSelection = backLevelSelectionInspector;
        instance = this;
        LoadDataSave();
        bestStars = BestStars.Load(World.Prefs);
    }

    protected override void OnFirstFrame()
    {
        FirstRun();
        AudioManager.SetMusicStatus(dataSave.isMusicOn);
        AudioManager.SetSoundStatus(dataSave.isSoundOn);
    }

    public static void DisablePause()
    {
        if (PauseButton != null) PauseButton.enabled = false;
    }
}
