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

    void Run(GameState state)
    {
        // a menu is never shown over a level that goes on behind it, and no popup over a line in the hand
        if (state is GameState.Menu or GameState.SelectLevel or GameState.Calendar) GameControl.instance?.LeaveLevel();
        else if (state != GameState.Playing) GameControl.instance?.ReleaseGrab();
        if (state != GameState.Playing) { HudTakesPresses(true); PauseButton.pending = false; } // whatever comes up now must be clickable
        switch (state)
        {
            case GameState.Menu:
                PauseOff();
                AudioManager.PlayMusic(AudioClipType.AC_BGM_MENU);
                Popups.ShowPopup(PopupName.Menu, PopupOptions.Screen);
                Background.ChangeBackground(true, MenuBlurSeconds);
                GameCanvas.instance!.ShowMoreGamesDelay();
                break;
            case GameState.SelectLevel:
                if (GameManager.backLevelSelection != null) GameManager.backLevelSelection.interactable = true;
                PauseOff();
                Background.ChangeBackground(true, MenuBlurSeconds);
                Popups.ShowPopup(PopupName.SelectLevel, PopupOptions.Screen);
                break;
            case GameState.Playing:
                if (GameManager.backLevelSelection != null) GameManager.backLevelSelection.interactable = false;
                Background.ChangeBackground(false, PlayUnblurSeconds);
                GameCanvas.instance?.HideMoreGames(); // it lies over the bottom bar, and play has no use for it
                StartFade();
                GameConfig.instance?.tutorialControl?.StartWaiting();
                break;
            case GameState.Win:
                PauseOff();
                Popups.ShowPopup(PopupName.Win, PopupOptions.Over);
                break;
            case GameState.Pause:
                PauseOff();
                Popups.ShowPopup(PopupName.Pause, PopupOptions.SlideOver);
                break;
            case GameState.Shopping:
                PauseOff();
                Popups.ShowPopup(PopupName.Shop, PopupOptions.SlideOver);
                break;
            case GameState.Calendar:
                PauseOff();
                GameCanvas.instance?.HideMoreGames(); // as on the statistics: the days are this screen's buttons
                Background.ChangeBackground(true, MenuBlurSeconds);
                Popups.ShowPopup(PopupName.Calendar, PopupOptions.Screen);
                break;
            case GameState.Statistics:
                // the icon would lie over the popup's dim layer, live: a press or Enter would open the offerwall over it
                GameCanvas.instance?.HideMoreGames();
                Popups.ShowPopup(PopupName.Statistics, PopupOptions.SlideOver);
                break;
            case GameState.NoVideo:
                PauseOff();
                Popups.ShowPopup(PopupName.NoVideo, PopupOptions.SlideOver);
                break;
        }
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
            Popups.ShowPopup(PopupName.GamePlay, PopupOptions.Board);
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
