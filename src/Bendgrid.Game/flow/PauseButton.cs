namespace Bendgrid.Game;

/// <summary>The in-game pause button; its collider is <see cref="GameManager.PauseButton"/>, enabled only while the board is playable.</summary>
public sealed class PauseButton : Component, IPointerPressHandler
{
    public void OnPointerPressed() => Press();

    /// <summary>The pause key does what the button does.</summary>
    public static void Press()
    {
        if (GameManager.gameState != GameState.Playing) return;
        if (GameManager.PauseButton is { enabled: false }) return;
        if (GameConfig.instance?.tutorialControl is { haveTutorial: true })
        {
            // the tutorial holds the board: the button stays live to the eye and answers with a shake
            GameManager.PauseButton?.gameObject.GetComponent<Shaker>()?.Play();
            return;
        }
        if (PopupManager.instance?.GetPopupStruct(PopupName.Pause) == null) return; // no pause popup in the scene yet
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Pause, StateAsker.PauseButton);
    }
}
