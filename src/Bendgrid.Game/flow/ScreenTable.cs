namespace Bendgrid.Game;

/// <summary>What becomes of the level on the board while a screen is up.</summary>
public enum BoardUnder
{
    /// <summary>A menu screen: the level is left (hint, tutorial and delayed steps end).</summary>
    Left,
    /// <summary>A popup over the board: the level waits under it, a line in the hand is let go.</summary>
    Held,
    /// <summary>Play itself: the board takes input; its screen comes at the end of the fade.</summary>
    Live,
}

/// <summary>What a row's handlers reach: the world, the focus ring and the registered screens' objects.</summary>
public readonly struct ScreenContext(World world, KeyboardFocus? focus = null)
{
    public World World => world;
    public KeyboardFocus? Focus => focus;

    public static GameObject? Popup(PopupName name) => PopupManager.instance?.GetPopupStruct(name)?.popupObject;

    /// <summary>The screen's own controller, found on its object or under it.</summary>
    public static T? Control<T>(PopupName name) where T : class => Popup(name)?.GetComponentInChildren<T>(includeInactive: true);

    public static Button? Button(PopupName name, string objectName) => Popup(name)?.FindChild(objectName)?.GetComponent<Button>();

    /// <summary>The refused answer of a key that has nothing to do on this screen.</summary>
    public static void Refuse() => AudioManager.PlaySound(AudioClipType.AC_REFUSE);
}

/// <summary>
/// One screen of the game: its state and popup, how the popup comes up, what happens on entry and on Back,
/// where the focus ring opens, and what stays live under it. <see cref="GameFlow"/>, <see cref="KeyControl"/>,
/// <see cref="KeyboardFocus"/>, the HUD and the snapshot read the row instead of switching on the state.
/// </summary>
public sealed record ScreenRow
{
    public required GameState State { get; init; }
    public required PopupName Popup { get; init; }
    /// <summary>How <see cref="PopupManager.ShowPopup"/> brings the popup up (for play: at the end of the fade).</summary>
    public required PopupOptions Shows { get; init; }
    public required BoardUnder Board { get; init; }
    /// <summary>The background blurs (true), sharpens (false) or stays as it is (null).</summary>
    public bool? Blur { get; init; }
    /// <summary>The more-games icon may be live over this screen; on every other it is put away on entry.</summary>
    public bool MoreGames { get; init; }
    /// <summary>The screen's own effects on entry, after the level was left or held and before the popup comes up.</summary>
    public Action<ScreenContext>? Entry { get; init; }
    /// <summary>Escape: back one screen, or close the popup; a screen with nowhere to go answers with a refusal.</summary>
    public required Action<ScreenContext> Back { get; init; }
    /// <summary>Where the focus ring opens, as a player would look first; null for play, which has no ring. Never a button that spends.</summary>
    public Func<ScreenContext, Button?>? Ring { get; init; }
    /// <summary>Enter, where it is not a click on the focused button.</summary>
    public Action<ScreenContext>? Enter { get; init; }
    /// <summary>A pad's Start closes it as Back does (Start pauses and continues).</summary>
    public bool StartCloses { get; init; }
    /// <summary>Left and Right where no button lies further that way, and a pad's shoulders: -1 or +1.</summary>
    public Action<ScreenContext, int>? Page { get; init; }
    /// <summary>Left and Right on a focused control that takes them (a volume bar): -1 or +1; true when it took the key.</summary>
    public Func<ScreenContext, int, bool>? Slide { get; init; }
    /// <summary>The name scripts and the state file use (<c>wait-state</c>, <c>--state</c>).</summary>
    public string Name => names[(int)State];

    /// <summary>The HUD's coin and hint counters come back on screen under it.</summary>
    public bool Hud => Shows.showCoin;
    /// <summary>The in-game pause button can be hit under it (in play, once the fade has ended).</summary>
    public bool PauseLive => Board == BoardUnder.Live;

    static readonly string[] names = Enum.GetNames<GameState>();
}

/// <summary>
/// Every screen, one row each, in <see cref="GameState"/> order. Adding a screen: a <see cref="GameState"/> and a
/// <see cref="PopupName"/> value, its row here, its legal changes in <see cref="GameStateTable"/>, and its builder
/// in <c>Scenes/Screens.cs</c>, which registers the popup under its name. Nothing else switches on the state to
/// know a screen; the row-walking test checks each new row (Back answers, the ring opens on a button that spends
/// nothing, the icon and the counters are hidden where the row says).
/// </summary>
public static class ScreenTable
{
    static readonly string[] modeButtons = Enum.GetNames<GameMode>().Select(m => m + "Mode").ToArray();

    public static readonly ScreenRow[] Rows =
    {
        new()
        {
            State = GameState.Menu, Popup = PopupName.Menu, Shows = PopupOptions.Screen, Board = BoardUnder.Left, Blur = true, MoreGames = true,
            Entry = static _ =>
            {
                AudioManager.PlayMusic(AudioClipType.AC_BGM_MENU);
                GameCanvas.instance?.ShowMoreGamesDelay();
            },
            Back = static _ => ScreenContext.Refuse(), // the first screen: Escape never quits
            Ring = static c => (int)LastPlayed.Mode(c.World.Prefs) is var m && (uint)m < (uint)modeButtons.Length
                ? ScreenContext.Button(PopupName.Menu, modeButtons[m]) : null, // the mode last played
        },
        new()
        {
            State = GameState.SelectLevel, Popup = PopupName.SelectLevel, Shows = PopupOptions.Screen, Board = BoardUnder.Left, Blur = true, MoreGames = true,
            Entry = static _ => { if (GameManager.backLevelSelection != null) GameManager.backLevelSelection.interactable = true; },
            Back = static _ => ScreenContext.Control<SelectLevelControl>(PopupName.SelectLevel)?.Back(),
            Ring = static c => LevelToPlay(c),
            Page = static (_, direction) =>
            {
                SelectLevelControl? levels = ScreenContext.Control<SelectLevelControl>(PopupName.SelectLevel);
                if (direction < 0) levels?.PrePage();
                else levels?.NextPage();
            },
        },
        new()
        {
            State = GameState.Playing, Popup = PopupName.GamePlay, Shows = PopupOptions.Board, Board = BoardUnder.Live, Blur = false,
            Entry = static _ => { if (GameManager.backLevelSelection != null) GameManager.backLevelSelection.interactable = false; },
            Back = static _ => { GameControl.instance?.ReleaseGrab(); PauseButton.Press(); },
        },
        new()
        {
            State = GameState.Win, Popup = PopupName.Win, Shows = PopupOptions.Over, Board = BoardUnder.Held,
            Back = static _ => ScreenContext.Control<WinPopupControl>(PopupName.Win)?.Menu(), // the mode-complete card, too, backs out to the menu
            Ring = static _ => ScreenContext.Control<WinPopupControl>(PopupName.Win)?.modeComplete is { IsShown: true } card
                ? card.gameObject.FindChild("ToMenu")?.GetComponent<Button>()
                : ScreenContext.Button(PopupName.Win, "Next"),
            // Next by its own handler (a click queued for a popup about to close would land on the board);
            // a ring the player moved to another button clicks where it is
            Enter = static c =>
            {
                if (c.Focus is { focused: { } b } f && b != ScreenContext.Button(PopupName.Win, "Next") && UiRaycast.CanClick(c.World, b)) f.Click();
                else ScreenContext.Control<WinPopupControl>(PopupName.Win)?.Next();
            },
        },
        new()
        {
            State = GameState.Pause, Popup = PopupName.Pause, Shows = PopupOptions.SlideOver, Board = BoardUnder.Held, StartCloses = true,
            Back = static _ => ScreenContext.Control<PausePopup>(PopupName.Pause)?.Continue(),
            Ring = static _ => ScreenContext.Button(PopupName.Pause, "Continue"),
        },
        new()
        {
            State = GameState.Shopping, Popup = PopupName.Shop, Shows = PopupOptions.SlideOver, Board = BoardUnder.Held,
            Back = static _ => ScreenContext.Control<ShopControl>(PopupName.Shop)?.Close(),
            Ring = static _ => ScreenContext.Button(PopupName.Shop, "Close"), // not the buy button under the title
        },
        new()
        {
            State = GameState.NoVideo, Popup = PopupName.NoVideo, Shows = PopupOptions.SlideOver, Board = BoardUnder.Held,
            Back = static _ => ScreenContext.Control<ShopControl>(PopupName.Shop)?.CloseNoVideo(),
            Ring = static _ => ScreenContext.Button(PopupName.NoVideo, "Ok"),
        },
        new()
        {
            State = GameState.Calendar, Popup = PopupName.Calendar, Shows = PopupOptions.Screen, Board = BoardUnder.Left, Blur = true,
            Back = static _ => ScreenContext.Control<CalendarControl>(PopupName.Calendar)?.Back(),
            Ring = static _ => ScreenContext.Control<CalendarControl>(PopupName.Calendar) is { days.Count: > 0 } c ? c.days[^1].button : null, // today is the last day
        },
        new()
        {
            // over the menu, whose level was left already
            State = GameState.Statistics, Popup = PopupName.Statistics, Shows = PopupOptions.SlideOver, Board = BoardUnder.Left,
            Back = static _ => ScreenContext.Control<StatisticsPopup>(PopupName.Statistics)?.Close(),
            Ring = static _ => ScreenContext.Button(PopupName.Statistics, "Close"),
        },
        new()
        {
            State = GameState.Settings, Popup = PopupName.Settings, Shows = PopupOptions.Screen, Board = BoardUnder.Left, Blur = true,
            Back = static _ => ScreenContext.Control<SettingsControl>(PopupName.Settings)?.Back(), // the confirmation first, when it is up
            // the back arrow, or Cancel while the reset asks: never Reset
            Ring = static _ => ScreenContext.Control<SettingsControl>(PopupName.Settings) is { Confirming: true } s ? s.CancelButton : ScreenContext.Button(PopupName.Settings, "Back"),
            Slide = static (c, direction) => ScreenContext.Control<SettingsControl>(PopupName.Settings)?.Slide(c.Focus?.focused, direction) == true,
        },
        new()
        {
            // the grid and its buttons are the screen's presses: the more-games icon is put away
            State = GameState.Editor, Popup = PopupName.Editor, Shows = PopupOptions.Screen, Board = BoardUnder.Left, Blur = true,
            Back = static _ => EditorControl.instance?.Back(),
            Ring = static _ => ScreenContext.Button(PopupName.Editor, "TestPlay") is { interactable: true } t ? t : ScreenContext.Button(PopupName.Editor, "GoalLayer"),
        },
        new()
        {
            State = GameState.MyLevels, Popup = PopupName.MyLevels, Shows = PopupOptions.Screen, Board = BoardUnder.Left, Blur = true,
            Back = static _ => MyLevelsControl.instance?.Back(),
            Ring = static _ => ScreenContext.Button(PopupName.MyLevels, "Back"), // not Delete, nor a level's Play
            Page = static (_, direction) => MyLevelsControl.instance?.Turn(direction),
        },
        new()
        {
            // a screen of its own, as the code it plays goes straight to the board; the field types from the start, so Escape leaves it first
            State = GameState.PlayCode, Popup = PopupName.PlayCode, Shows = PopupOptions.Screen, Board = BoardUnder.Left, Blur = true,
            Back = static _ => PlayCodeControl.instance?.Close(),
            Ring = static _ => ScreenContext.Button(PopupName.PlayCode, "CodeField"),
        },
    };

    /// <summary>The row of a state; null for a value outside the enum, which has no effects.</summary>
    public static ScreenRow? Of(GameState state) => (uint)state < (uint)Rows.Length ? Rows[(int)state] : null;

    /// <summary>The row of the state now.</summary>
    public static ScreenRow? Current => Of(GameManager.gameState);

    /// <summary>The name scripts and the state file give a state.</summary>
    public static string NameOf(GameState state) => Of(state)?.Name ?? state.ToString();

    // the player's level on the level select
    static Button? LevelToPlay(ScreenContext c)
    {
        if (ScreenContext.Control<SelectLevelControl>(PopupName.SelectLevel) is not { } levels) return null;
        List<LevelButton> buttons = levels.listLevelButton;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].level == GameManager.lvMax && buttons[i].gameObject.GetComponent<Button>() is { } b && UiRaycast.CanClick(c.World, b)) return b;
        return null;
    }
}
