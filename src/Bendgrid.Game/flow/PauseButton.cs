namespace Bendgrid.Game;

/// <summary>The in-game pause button; its collider is <see cref="GameManager.PauseButton"/>, enabled only while the board is playable.</summary>
public sealed class PauseButton : Component, IPointerPressHandler
{
    /// <summary>Asked for while play was still fading in: the pause opens as soon as the button may.</summary>
    public static bool pending;

    static PauseButton() => StaticResets.Register(() => pending = false);

    public void OnPointerPressed() => Press();

    /// <summary>The pause key does what the button does.</summary>
    public static void Press()
    {
        if (GameManager.gameState != GameState.Playing) return;
        if (GameManager.PauseButton is { enabled: false })
        {
            // the first second of a level: the pause comes when the fade into play has ended
            if (GameFlow.instance is { IsFading: true }) pending = true;
            else if (GameManager.canMove) ShakeButton(); // a win's sweep answers the press itself
            return;
        }
        if (GameConfig.instance?.tutorialControl is { haveTutorial: true })
        {
            // the tutorial holds the board: the button stays live to the eye and answers with a shake
            ShakeButton();
            return;
        }
        if (PopupManager.instance?.GetPopupStruct(PopupName.Pause) == null) return; // no pause popup in the scene yet
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Pause, StateAsker.PauseButton);
    }

    static void ShakeButton() => GameManager.PauseButton?.gameObject.GetComponent<Shaker>()?.Play();

    SpriteRenderer? face, icon;
    bool dimmed;

    protected override void OnCreate()
    {
        face = GetComponent<SpriteRenderer>();
        icon = gameObject.FindChild("Icon")?.GetComponent<SpriteRenderer>();
    }

    // under the win popup it takes no press, and looks it
    protected override void OnFrame()
    {
        bool dim = GameManager.gameState == GameState.Win;
        if (dim == dimmed) return;
        dimmed = dim;
        float a = dim ? 0.45f : 1f;
        if (face != null) face.color = face.color with { a = a };
        if (icon != null) icon.color = icon.color with { a = a };
    }
}
