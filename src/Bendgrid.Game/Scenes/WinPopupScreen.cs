/*
 * Lays out the win popup and connects it to its WinPopupControl. Build stores the labels, images
 * and buttons that change later in the control's fields, and the button clicks call the control's
 * methods, so this code holds no state of its own. Most texts are left unset here. The score group
 * and completion text start at the positions the control names for a win with a reward.
 */
namespace Bendgrid.Game;

/// <summary>The win popup: a card with the level won, the completion text, the first-win reward and Next.</summary>
internal static class WinPopupScreen
{
    // the card reaches up over the goal card to hold the stars between the badge and the completion text
    static readonly Vector2 CardPos = new(0, 140), CardSize = new(820, 1120);
    const float CardRadius = 64;
    /// <summary>
    /// The badge, 240 across, spans y 445 to 685; the caption (598 to 648) and the number (492 to
    /// 602) both lie inside it.
    /// </summary>
    static readonly Vector2 BadgePos = new(0, 565), CaptionPos = new(0, 623), NumberPos = new(0, 547);
    // in the score group, which the popup puts at WinPopupControl.ScoreWithReward or ScoreAlone
    static readonly Vector2[] StarPos = { new(-118, 44), new(0, 62), new(118, 44) };
    /// <summary>
    /// Runs parallel to StarPos: the loop in Build counts StarPos and indexes both, so a shorter
    /// list here would throw. The middle star is larger and sits higher.
    /// </summary>
    static readonly float[] StarSize = { 92, 116, 92 };
    static readonly Vector2 ScoreSize = new(760, 260), BendsPos = new(0, -46);
    const float BendsFont = 40, FigureFont = 48;
    const float BadgeSize = 240, CaptionFont = 38, NumberFont = 104, CompletedFont = 84, RewardFont = 46, AmountFont = 72;
    /// <summary>
    /// The 96-unit coin ends at x = -62 + 48 = -14 and the amount's box starts at 90 - 90 = 0. Left
    /// alignment keeps that gap of 14 however long the number is.
    /// </summary>
    static readonly Vector2 RewardTextPos = new(0, 75), CoinPos = new(-62, -40), AmountPos = new(90, -40);
    static readonly Vector2 NativeAdPos = new(0, -570); // between the card and the bottom bar, touching neither
    // Continue in the middle, Replay and Menu on either side of it, quieter
    static readonly Vector2 NextPos = new(0, -300), NextSize = new(300, 140);
    /// <summary>
    /// Replay spans x -388 to -164 and Next -150 to 150, so 14 units part them; Menu mirrors
    /// Replay, and both stay inside the card's edges at ±410.
    /// </summary>
    static readonly Vector2 ReplayPos = new(-276, -300), MenuPos = new(276, -300), SideSize = new(224, 120);
    const float NextFont = 54;
    /// <summary>
    /// Both pills are built at CopyPos and would cover each other if shown there together; the
    /// control receives their objects as copyButton and watchButton.
    /// </summary>
    static readonly Vector2 CopyPos = new(0, -160), CopySize = new(440, 100), WatchSize = new(300, 100);
    static readonly Color Badge = Color.Hex("#FFB400"), Muted = Color.Hex("#6B6F85"), Amount = Color.Hex("#D18F00"), SideFace = Color.Hex("#EEF0F5");

    /// <summary>
    /// Returns the popup's root with its control and leaves showing or hiding it to the caller.
    /// </summary>
    public static (GameObject popup, WinPopupControl control) Build(World w, GameObject parent)
    {
        GameObject popup = Ui.Rect(w, parent, "WinPopup", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var win = popup.AddComponent<WinPopupControl>();

        // The card spans y -420 to 700 (140 ± 560), which takes in everything from the badge to
        // the button row; only the native ad lies below it.
        Ui.Card(w, popup, CardPos, CardSize, CardRadius);

        Ui.Icon(w, popup, "Badge", BadgePos, BadgeSize, Shape.Circle, Badge);
        win.tLevelCaption = Ui.Text(w, popup, "Caption", CaptionPos, new Vector2(220, 50), CaptionFont);
        win.tLevel = Ui.Text(w, popup, "LevelNumber", NumberPos, new Vector2(220, 110), NumberFont);

        // Stars and bends text are children of this group, so moving the one RectTransform kept in
        // win.score moves them together.
        GameObject score = Ui.Rect(w, popup, "Score", WinPopupControl.ScoreWithReward, ScoreSize);
        win.score = score.GetComponent<RectTransform>();
        win.starEarned = Palette.Gold;
        win.iStars = new Image[StarPos.Length];
        // Each star starts in the missed colour, which is read from the control, while the earned
        // colour was given to it just above.
        for (int i = 0; i < StarPos.Length; i++)
            win.iStars[i] = Ui.Icon(w, score, "Star" + (i + 1), StarPos[i], StarSize[i], Shape.Star, win.starMissed);
        win.tBends = Ui.Text(w, score, "Bends", BendsPos, new Vector2(720, 56), BendsFont);
        win.tBends.color = Muted;

        win.tCompleted = Ui.Text(w, popup, "Completed", WinPopupControl.CompletedWithReward, new Vector2(760, 100), CompletedFont);
        win.tCompleted.color = Palette.Slate;
        // Shares its place with the completion text, so it starts disabled to keep the two from
        // drawing over each other.
        win.tFigure = Ui.Text(w, popup, "Figure", WinPopupControl.CompletedWithReward, new Vector2(760, 120), FigureFont);
        win.tFigure.color = Palette.Slate;
        win.tFigure.enabled = false;
        win.tFirstTimeCoins = Ui.Text(w, popup, "FirstTimeCoins", RewardTextPos, new Vector2(700, 60), RewardFont);
        win.tFirstTimeCoins.color = Muted;
        win.iCoinIcon = Ui.Icon(w, popup, "CoinIcon", CoinPos, 96, Shape.Coin, Palette.Gold);
        win.tCoinAddValue = Ui.Text(w, popup, "CoinAddValue", AmountPos, new Vector2(180, 90), AmountFont);
        // Built from the control's constant, so the amount shown follows it when that changes.
        win.tCoinAddValue.text = "+" + WinPopupControl.FirstWinCoins;
        win.tCoinAddValue.color = Amount;
        win.tCoinAddValue.alignment = TextAlign.Left;

        win.tCopy = PauseScreen.Pill(w, popup, "CopyResult", CopyPos, CopySize, DailyLook.Accent, Color.White, win.CopyResult);
        // Pill returns the label, and the button object is taken as its direct parent; another
        // level between them in Pill would make this pick the wrong object.
        win.copyButton = win.tCopy.transform.parent!.gameObject;
        win.tWatch = PauseScreen.Pill(w, popup, "WatchBest", CopyPos, WatchSize, SideFace, Palette.Slate, win.WatchBest);
        win.watchButton = win.tWatch.transform.parent!.gameObject;

        GameObject next = Ui.Rect(w, popup, "Next", NextPos, NextSize);
        Image face = next.AddComponent<Image>();
        face.color = MenuScreen.Accents[0]; face.cornerRadius = NextSize.Y / 2;
        win.tNext = Ui.Text(w, next, "Caption", Vector2.Zero, NextSize, NextFont);
        next.AddComponent<Button>().onClick.AddListener(win.Next);
        win.tReplay = PauseScreen.Pill(w, popup, "WinReplay", ReplayPos, SideSize, SideFace, Palette.Slate, win.Replay);
        win.tMenu = PauseScreen.Pill(w, popup, "WinMenu", MenuPos, SideSize, SideFace, Palette.Slate, win.Menu);
        // With this flag each activation of the view requests a new ad. NativeAdMask needs an
        // icon, so an ad without one gives way to the promoted app.
        NativeAdViews.Build<NativeAdMask>(w, popup, "NativeAdMask", NativeAdPos, NativeAdViews.Win).requestOnActivate = true;
        return (popup, win);
    }
}
