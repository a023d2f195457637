namespace Bendgrid.Game;

/// <summary>
/// How <see cref="PopupManager.ShowPopup"/> brings a popup up: whether the one shown before goes
/// (<paramref name="closeOtherPopup"/>), whether it slides out (<paramref name="transitionEffectOld"/>), whether the new
/// one slides in (<paramref name="transitionEffectNew"/>), and whether the HUD counters come back on screen (<paramref name="showCoin"/>).
/// </summary>
public readonly record struct PopupOptions(bool closeOtherPopup, bool transitionEffectOld, bool transitionEffectNew, bool showCoin)
{
    /// <summary>A screen of its own (menu, level select): the one before slides out, this one in; the counters go out and come back.</summary>
    public static readonly PopupOptions Screen = new(closeOtherPopup: true, transitionEffectOld: true, transitionEffectNew: true, showCoin: true);
    /// <summary>The gameplay screen at the end of the fade: the one before is switched off at once, the counters are out.</summary>
    public static readonly PopupOptions Board = new(closeOtherPopup: true, transitionEffectOld: false, transitionEffectNew: false, showCoin: false);
    /// <summary>Over the board at once (the win popup grows in by itself).</summary>
    public static readonly PopupOptions Over = new(closeOtherPopup: false, transitionEffectOld: false, transitionEffectNew: false, showCoin: false);
    /// <summary>Over the board, sliding in (pause, shop, no video).</summary>
    public static readonly PopupOptions SlideOver = new(closeOtherPopup: false, transitionEffectOld: false, transitionEffectNew: true, showCoin: false);
}

/// <summary>
/// Brings screens and popups up and down, each with an optional slide, and moves the HUD counters in
/// or out with them. Only the state machine shows popups; the win popup hides itself.
/// </summary>
public sealed class PopupManager : Component
{
    public const float ParkedY = 20f, EntryDrop = -40f, SlideSeconds = 0.4f, EntryDelay = 0.25f;
    public const float CoinParkedX = 12f, HintParkedX = -12f;

    public static PopupManager? instance;
    public List<PopupStruct> listPopup = new();
    public PopupName showingPopup = PopupName.Noone;

    static readonly string[] exitIds = Enum.GetNames<PopupName>().Select(n => "exit " + n).ToArray();
    static readonly string[] entryIds = Enum.GetNames<PopupName>().Select(n => "entry " + n).ToArray();

    static PopupManager() => StaticResets.Register(() => instance = null);

    protected override void OnCreate()
    {
        instance = this;
        foreach (PopupStruct p in listPopup) p.startPos = p.popupObject.transform.position;
    }

    protected override void OnCopied() => listPopup = new List<PopupStruct>(listPopup);

    public PopupStruct? GetPopupStruct(PopupName name)
    {
        foreach (PopupStruct p in listPopup)
            if (p.name == name) return p;
        return null;
    }

    public void ShowPopup(PopupName name, PopupOptions options)
    {
        (bool closeOtherPopup, bool transitionEffectOld, bool transitionEffectNew, bool showCoin) = options;
        PopupStruct? old = GetPopupStruct(showingPopup);
        PopupStruct? next = GetPopupStruct(name);
        if (next == null)
        {
            Log.Error($"ShowPopup({name}): no popup of that name is in the scene.");
            return;
        }
        // Shown again: it stays up, and an exit it was making ends here.
        World.Tweens.Kill(exitIds[(int)name]);
        bool same = old == next;

        if (closeOtherPopup && transitionEffectOld && old != null && !same)
        {
            PopupStruct leaving = old;
            World.Tweens.Kill(entryIds[(int)leaving.name]);
            World.Tweens.MoveY(leaving.popupObject, ParkedY, Motion.Seconds(SlideSeconds)).SetEase(Motion.Of(Ease.InBack)).SetId(exitIds[(int)leaving.name]).SetOwner(this)
                .OnComplete(() => ExitDone(leaving, name, next, transitionEffectNew));
        }
        if (transitionEffectNew && !same)
        {
            GameObject go = next.popupObject;
            go.SetActive(true);
            go.transform.position = next.startPos + new Vector3(0, GameSettings.ReducedMotion ? 0f : EntryDrop, 0);
            World.Tweens.MoveY(go, next.startPos.Y, Motion.Seconds(SlideSeconds)).SetEase(Motion.Of(Ease.OutBack)).SetDelay(EntryDelay).SetId(entryIds[(int)name]).SetOwner(this);
        }
        if (!transitionEffectNew && !transitionEffectOld)
        {
            if (closeOtherPopup && old != null && !same) old.popupObject.SetActive(false);
            next.popupObject.SetActive(true);
        }
        MoveCounters(showCoin, transitionEffectOld && old != null);
        showingPopup = name;
    }

    void ExitDone(PopupStruct leaving, PopupName shown, PopupStruct next, bool transitionEffectNew)
    {
        // never switch off what is on screen by now
        if (leaving.name != showingPopup) leaving.popupObject.SetActive(false);
        if (shown is PopupName.Menu or PopupName.Editor or PopupName.MyLevels) // the screens that leave the level
        {
            if (showingPopup != PopupName.GamePlay) GetPopupStruct(PopupName.GamePlay)?.popupObject.SetActive(false);
            if (showingPopup != PopupName.Win) GetPopupStruct(PopupName.Win)?.popupObject.SetActive(false);
        }
        if (!transitionEffectNew && showingPopup == shown) next.popupObject.SetActive(true);
    }

    void MoveCounters(bool showCoin, bool oldSlidesOut)
    {
        GameCanvas? hud = GameCanvas.instance;
        if (hud?.coinGroup == null || hud.hintGroup == null) return;
        GameObject coins = hud.coinGroup.gameObject, hints = hud.hintGroup.gameObject;
        // a new move replaces the one before, so two quick screens never leave the counters half way
        World.Tweens.Kill(coins);
        World.Tweens.Kill(hints);
        if (showCoin)
        {
            World.Tweens.MoveX(coins, CoinParkedX, SlideSeconds).OnComplete(() => World.Tweens.MoveX(coins, hud.startCoinGroupPos.X, SlideSeconds));
            World.Tweens.MoveX(hints, HintParkedX, SlideSeconds).OnComplete(() => World.Tweens.MoveX(hints, hud.startHintGroupPos.X, SlideSeconds));
        }
        else if (oldSlidesOut)
        {
            coins.transform.position = hud.startCoinGroupPos;
            World.Tweens.MoveX(coins, CoinParkedX, SlideSeconds);
            hints.transform.position = hud.startHintGroupPos;
            World.Tweens.MoveX(hints, HintParkedX, SlideSeconds);
        }
        else
        {
            World.Tweens.MoveX(coins, CoinParkedX, 0f);
            World.Tweens.MoveX(hints, HintParkedX, 0f);
        }
    }

    /// <summary>Switches the popup off; <see cref="showingPopup"/> keeps its name.</summary>
    public void HidePopup(PopupName name) => GetPopupStruct(name)?.popupObject.SetActive(false);
}
