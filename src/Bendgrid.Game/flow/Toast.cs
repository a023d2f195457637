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

    /// <summary>The pill's width as built, and the room its text leaves at the sides.</summary>
    float builtWidth = -1f, sideRoom, textShift;

    /// <summary>Shows the word; <paramref name="width"/> (canvas units) widens the pill for a longer one, 0 keeps the built width.</summary>
    public void Show(string text, Color faceColor, Shape iconShape = Shape.None, bool struck = false, float width = 0f)
    {
        setAlpha ??= a => group.alpha = a;
        hide ??= Hide;
        World.Tweens.Kill(this);
        Resize(width);
        label.text = text;
        face.color = faceColor;
        if (icon != null) { icon.shape = iconShape; icon.enabled = iconShape != Shape.None; }
        // without its icon the word sits in the middle of the pill
        RectTransform box = label.rectTransform;
        box.anchoredPosition = new Vector2(iconShape == Shape.None ? 0f : textShift, box.anchoredPosition.Y);
        if (strike != null) strike.enabled = struck && iconShape != Shape.None;
        group.alpha = 1f;
        gameObject.SetActive(true);
        World.Tweens.Value(gameObject, 1f, 0f, FadeSeconds, setAlpha).SetDelay(HoldSeconds).SetUnscaled().SetOwner(this).OnComplete(hide);
    }

    void Resize(float width)
    {
        RectTransform pill = face.rectTransform, text = label.rectTransform;
        if (builtWidth < 0f) { builtWidth = pill.sizeDelta.X; sideRoom = builtWidth - text.sizeDelta.X; textShift = text.anchoredPosition.X; }
        float w = width > 0f ? width : builtWidth;
        if (pill.sizeDelta.X == w) return;
        pill.sizeDelta = new Vector2(w, pill.sizeDelta.Y);
        text.sizeDelta = new Vector2(w - sideRoom, text.sizeDelta.Y);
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

    protected override void OnCopied() { setAlpha = null; hide = null; builtWidth = -1f; }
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

    /// <summary>Wide enough for its sentence on one line, in either language.</summary>
    public const float NoBrowserWidth = 940f;

    public static void NoBrowser() => instance?.top.Show(LanguageManager.GetText(LanguageKey.no_browser), Neutral, width: NoBrowserWidth);

    /// <summary>A word over the board in the colour it is about.</summary>
    public static void OverBoard(LanguageKey key, Color color)
    {
        if (instance != null) instance.board.Show(LanguageManager.GetInputText(key, instance.World.Keys), color);
    }
}
