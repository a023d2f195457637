namespace Bendgrid.Game;

/// <summary>
/// The effects of each game state, run when <see cref="GameManager.gameState"/> is written and before
/// the new value is stored, and the screen fade that leads into play.
/// </summary>
public sealed class GameFlow : Component
{
    public const float PlayFadeSeconds = 1f, MenuBlurSeconds = 0.4f, PlayUnblurSeconds = 1f;

    public static GameFlow? instance;

    float alpha = 1f;
    Action<float> setAlpha = null!;
    Action fadeDone = null!;

    static GameFlow() => StaticResets.Register(() => instance = null);

    protected override void OnCreate()
    {
        instance = this;
        setAlpha = v => { alpha = v; GameCanvas.instance!.canvasGroup.alpha = v; };
        fadeDone = FadeDone;
        GameManager.StateEffects = Apply;
    }

    protected override void OnFirstFrame() => LevelNumbering.WarnGaps();

    static void Apply(GameState state) => instance?.Run(state);

    static PopupManager Popups => PopupManager.instance!;
    static BackgroundControl Background => BackgroundControl.instance!;

    // the row of the state says it all; the order is that of every screen: the level first, then what lies
    // under the popup, the screen's own effects, the background, and the popup or the fade into play
    void Run(GameState state)
    {
        if (ScreenTable.Of(state) is not { } row) return; // a value outside the enum has no effects
        // a menu is never shown over a level that goes on behind it, and no popup over a line in the hand
        if (row.Board == BoardUnder.Left) GameControl.instance?.LeaveLevel();
        else if (row.Board == BoardUnder.Held) GameControl.instance?.ReleaseGrab();
        if (row.Board != BoardUnder.Live)
        {
            HudTakesPresses(true); // whatever comes up now must be clickable
            PauseButton.pending = false;
            PauseOff();
        }
        // the icon lies over the bottom bar and over popups' dim layers, live: only the menus have a use for it
        if (!row.MoreGames) GameCanvas.instance?.HideMoreGames();
        row.Entry?.Invoke(new ScreenContext(World));
        if (row.Blur is bool blur) Background.ChangeBackground(blur, blur ? MenuBlurSeconds : PlayUnblurSeconds);
        if (row.Board == BoardUnder.Live)
        {
            StartFade();
            GameConfig.instance?.tutorialControl?.StartWaiting();
        }
        else Popups.ShowPopup(row.Popup, row.Shows);
    }

    static void PauseOff()
    {
        if (GameManager.PauseButton != null) GameManager.PauseButton.enabled = false;
    }

    /// <summary>True while the fade into play runs.</summary>
    public bool IsFading { get; private set; }

    void StartFade()
    {
        // one fade at a time: two would show the gameplay screen twice
        World.Tweens.Kill(this);
        PauseButton.pending = false;
        alpha = GameCanvas.instance!.canvasGroup.alpha;
        IsFading = true;
        // the board is live from now on: the popup fading away is only a picture and takes no press
        HudTakesPresses(false);
        World.Tweens.Value(gameObject, alpha, 0f, PlayFadeSeconds, setAlpha).SetOwner(this).OnComplete(fadeDone);
    }

    void FadeDone()
    {
        IsFading = false;
        GameCanvas hud = GameCanvas.instance!;
        bool playing = GameManager.gameState == GameState.Playing;
        if (playing)
        {
            if (hud.coinGroup != null) Park(hud.coinGroup.gameObject, PopupManager.CoinParkedX);
            if (hud.hintGroup != null) Park(hud.hintGroup.gameObject, PopupManager.HintParkedX);
            ScreenRow row = ScreenTable.Of(GameState.Playing)!;
            Popups.ShowPopup(row.Popup, row.Shows);
        }
        hud.canvasGroup.alpha = alpha = 1f;
        HudTakesPresses(true);
        if (playing && GameManager.canMove && GameManager.PauseButton != null) GameManager.PauseButton.enabled = true;
        if (PauseButton.pending) { PauseButton.pending = false; PauseButton.Press(); } // asked for during the fade
    }

    static void HudTakesPresses(bool on)
    {
        if (GameCanvas.instance is { canvasGroup: { } g }) g.blocksRaycasts = on;
    }

    void Park(GameObject group, float x)
    {
        World.Tweens.Kill(group);
        Vector3 p = group.transform.position;
        group.transform.position = new Vector3(x, p.Y, 0);
    }
}
