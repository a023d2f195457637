namespace Bendgrid.Game;

/// <summary>
/// A short word on screen that fades by itself: a pill with a text and an optional icon. Its fade is its
/// own work, so a new word starts over and <see cref="Hide"/> (or leaving play, for a word about the
/// board) takes it away at once. It never takes a press.
/// </summary>
public sealed class Toast : Component
{
    public const float HoldSeconds = 1.1f, FadeSeconds = 0.35f;

    public Label label = null!;
    public Image face = null!;
    public Image? icon;
    /// <summary>A stroke over the icon: the sound switched off.</summary>
    public Image? strike;
    public CanvasGroup group = null!;
    /// <summary>A word about the board: gone as soon as the game leaves play.</summary>
    public bool onlyInPlay;

    Action<float>? setAlpha;
    Action? hide;

    public bool IsShown => gameObject.activeSelf;

    public void Show(string text, Color faceColor, Shape iconShape = Shape.None, bool struck = false)
    {
        setAlpha ??= a => group.alpha = a;
        hide ??= Hide;
        World.Tweens.Kill(this);
        label.text = text;
        face.color = faceColor;
        if (icon != null) { icon.shape = iconShape; icon.enabled = iconShape != Shape.None; }
        if (strike != null) strike.enabled = struck && iconShape != Shape.None;
        group.alpha = 1f;
        gameObject.SetActive(true);
        World.Tweens.Value(gameObject, 1f, 0f, FadeSeconds, setAlpha).SetDelay(HoldSeconds).SetUnscaled().SetOwner(this).OnComplete(hide);
    }

    public void Hide()
    {
        World.Tweens.Kill(this);
        gameObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (onlyInPlay && GameManager.gameState != GameState.Playing) Hide();
    }

    protected override void OnCopied() { setAlpha = null; hide = null; }
}

/// <summary>The game's two places for a short word: at the top of the screen, and over the play card.</summary>
public sealed class Notices : Component
{
    public static Notices? instance;
    public static readonly Color Neutral = new(0.06f, 0.05f, 0.14f, 0.82f);

    public Toast top = null!;
    public Toast board = null!;

    static Notices() => StaticResets.Register(() => instance = null);

    protected override void OnCreate() => instance = this;

    /// <summary>The mute key's answer, for a moment on every screen.</summary>
    public static void Muted(bool soundOn) =>
        instance?.top.Show(LanguageManager.GetText(soundOn ? LanguageKey.sound_on : LanguageKey.sound_off), Neutral, Shape.Speaker, struck: !soundOn);

    public static void NoBrowser() => instance?.top.Show(LanguageManager.GetText(LanguageKey.no_browser), Neutral);

    /// <summary>A word over the board in the colour it is about.</summary>
    public static void OverBoard(LanguageKey key, Color color)
    {
        if (instance != null) instance.board.Show(LanguageManager.GetInputText(key, instance.World.Keys), color);
    }
}
