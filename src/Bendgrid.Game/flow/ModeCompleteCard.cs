namespace Bendgrid.Game;

/// <summary>
/// The card that closes a mode: shown by the win popup's Next after the mode's last level, before the
/// menu. The game stays in <c>Win</c> while it is up; its button (or Enter, through Next) goes on to the menu.
/// </summary>
public sealed class ModeCompleteCard : Component
{
    public const float PopSeconds = 0.6f;

    public Label tTitle = null!;
    public Label tMode = null!;
    public Label tBody = null!;
    public Label tButton = null!;

    public bool IsShown => gameObject.activeSelf;

    public void Show(GameMode mode)
    {
        tTitle.text = LanguageManager.GetText(LanguageKey.mode_complete);
        tMode.text = LanguageManager.GetText(SelectLevelControl.ModeKey(mode));
        tMode.color = MenuScreen.Accents[(int)mode];
        tBody.text = LanguageManager.GetText(LanguageKey.mode_complete_body);
        tButton.text = LanguageManager.GetText(LanguageKey.quit);
        GameCanvas.instance?.blackLayer?.gameObject.SetActive(true);
        gameObject.SetActive(true);
        transform.localScale = new Vector3(0.6f, 0.6f, 1);
        World.Tweens.Kill(this);
        World.Tweens.Scale(gameObject, Vector3.One, Motion.Seconds(PopSeconds)).SetEase(Motion.Of(Ease.OutBack)).SetOwner(this);
    }

    /// <summary>On to the menu; only while the card is up in <c>Win</c>.</summary>
    public void Close()
    {
        if (GameManager.gameState != GameState.Win || !IsShown) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        Hide();
        GameManager.ChangeState(GameState.Menu, StateAsker.ModeCompleteCard);
    }

    public void Hide()
    {
        World.Tweens.Kill(this);
        transform.localScale = Vector3.One;
        GameCanvas.instance?.blackLayer?.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }
}
