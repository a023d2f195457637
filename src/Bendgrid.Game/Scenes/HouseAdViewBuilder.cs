/*
 * Creates the house ad network object and the three views it shows, all switched off until needed.
 * Build makes two canvases, a high one for the interstitial and the video and a lower one for the
 * banner, and stores the finished views on the network. Each view's component is added before its
 * children, because the buttons bind straight to its methods, and it then receives the images and
 * labels it has to fill. No particular ad's art, name or tagline is set here; only fixed captions
 * are, through LocalText. Small helpers at the end make the shapes that the views share.
 */
namespace Bendgrid.Game;

/// <summary>
/// The house network and the ads it shows in the window: the full-screen interstitial and rewarded video
/// over everything, and the banner strip at the bottom, below the board's bottom bar. All kept across scenes.
/// </summary>
public static class HouseAdViewBuilder
{
    /// <summary>
    /// Full-screen ads must keep the higher order of the two, or the banner would show through on
    /// top of them.
    /// </summary>
    public const int FullScreenOrder = 100, BannerOrder = 50;
    /// <summary>The banner's height in canvas units: it ends where the board's bottom bar begins.</summary>
    public const float BannerHeight = 68f;
    /// <summary>
    /// Short names for the canvas size. Positions count from the centre, so the edges lie at plus
    /// and minus half of these.
    /// </summary>
    const float W = Canvas.ReferenceWidth, H = Canvas.ReferenceHeight;

    // interstitial
    static readonly Vector2 ArtPos = Vector2.Zero, ArtSize = new(W, H);
    static readonly Vector2 CardPos = new(0, -720), CardSize = new(1000, 360);
    /// <summary>
    /// These are measured from the screen's centre, not the card's, because the parts are siblings
    /// of the card. Moving CardPos alone would leave them behind.
    /// </summary>
    static readonly Vector2 IconPos = new(-350, -720), NamePos = new(110, -625), TaglinePos = new(110, -690), InstallPos = new(110, -800), InstallSize = new(560, 110);
    const float IconSize = 220, NameFont = 58, TaglineFont = 34;
    static readonly Vector2 BadgePos = new(-439, 888), BadgeSize = new(150, 56), ClosePos = new(462, 884);
    const float CloseSize = 100;

    // video
    static readonly Vector2 VideoArtSize = new(1080, 608), TimePos = new(-150, 884), SkipPos = new(400, 884), SkipSize = new(230, 84);
    static readonly Vector2 CaptionIconPos = new(-380, -210), CaptionNamePos = new(70, -170), CaptionTaglinePos = new(70, -240), VideoInstallPos = new(0, -430), VideoInstallSize = new(720, 124);
    static readonly Vector2 TrackPos = new(0, -880), TrackSize = new(960, 16);
    /// <summary>
    /// The end card is centred on the screen, so these offsets count from its centre too. The close
    /// button reaches 372 + 50 = 422 of the half width 430 and 482 of the half height 490, so it
    /// sits 8 units inside the corner.
    /// </summary>
    static readonly Vector2 EndCardSize = new(860, 980), EndIconPos = new(0, 300), EndNamePos = new(0, 135), EndEarnedPos = new(0, 50), EndRewardPos = new(90, -60), EndBulbPos = new(-110, -60), EndInstallPos = new(0, -300), EndInstallSize = new(600, 130), EndClosePos = new(372, 432);
    /// <summary>
    /// One spark is made for each entry, so the length of this array sets their number as well.
    /// </summary>
    static readonly float[] SparkSizes = { 26, 18, 34, 22, 40, 16, 28 };

    // banner
    static readonly Vector2 BannerIconPos = new(-494, 0), BannerNamePos = new(-170, 13), BannerTaglinePos = new(-170, -15), BannerInstallPos = new(404, 0), BannerInstallSize = new(200, 48), BannerMarkPos = new(246, 0), BannerMarkSize = new(96, 30);

    static readonly Color Dim = new(0, 0, 0, 0.45f), Muted = Color.Hex("#6B6F85"), Night = Color.Hex("#07070D"), Track = new(1, 1, 1, 0.22f), Mark = Color.Hex("#FFB400"), EndDim = new(0.02f, 0.02f, 0.05f, 0.88f), Soft = new(1, 1, 1, 0.72f);

    /// <summary>
    /// Makes the network and its views and returns the network. The root and the two canvases are
    /// separate top-level objects, so each has to be kept across scenes by its own call; one left
    /// out would be lost at the next scene load, while the network still pointed to its view.
    /// </summary>
    public static HouseAdNetwork Build(World w, AdSettings settings)
    {
        GameObject root = w.CreateObject(HouseAdNetwork.ObjectName);
        w.KeepAcrossScenes(root);
        var network = root.AddComponent<HouseAdNetwork>();
        network.Configure(settings);

        Canvas full = Canvas.Create(w, "HouseAdsCanvas", FullScreenOrder);
        w.KeepAcrossScenes(full.gameObject);
        network.interstitialView = Interstitial(w, full.gameObject, network);
        network.videoView = Video(w, full.gameObject, network);

        // The banner gets a canvas of its own because the order belongs to the canvas, and the
        // strip must stay below the full-screen ads.
        Canvas strip = Canvas.Create(w, "HouseBannerCanvas", BannerOrder);
        w.KeepAcrossScenes(strip.gameObject);
        // Unlike the other two, the banner view is built without a reference to the network.
        network.bannerView = Banner(w, strip.gameObject);
        return network;
    }

    static HouseInterstitialView Interstitial(World w, GameObject canvas, HouseAdNetwork network)
    {
        GameObject view = Ui.Rect(w, canvas, "HouseInterstitial", Vector2.Zero, new Vector2(W, H));
        var v = view.AddComponent<HouseInterstitialView>();
        v.network = network;
        v.backdrop = Ui.Rect(w, view, "Backdrop", Vector2.Zero, new Vector2(W, H)).AddComponent<Image>();
        // A plain rectangle with no rounding, so the backdrop fills the view right into its
        // corners.
        v.backdrop.shape = Shape.Rectangle;
        v.art = Raw(w, view, "Art", ArtPos, ArtSize);
        // Raw switches off raycasts on the art, so this invisible rect of the same size takes the
        // press and leads to Install.
        Ui.Rect(w, view, "ArtButton", ArtPos, ArtSize).AddComponent<Button>().onClick.AddListener(v.Install);

        Image card = Ui.Rect(w, view, "Card", CardPos, CardSize).AddComponent<Image>();
        card.cornerRadius = 48;
        v.icon = Raw(w, view, "Icon", IconPos, new Vector2(IconSize, IconSize));
        v.appName = Left(w, view, "AppName", NamePos, new Vector2(600, 80), NameFont, Palette.Slate);
        v.tagline = Left(w, view, "Tagline", TaglinePos, new Vector2(600, 50), TaglineFont, Muted);
        v.tagline.bold = false;
        v.installFace = Pill(w, view, "AdInstall", InstallPos, InstallSize, LanguageKey.install, v.Install);

        Badge(w, view, BadgePos);
        // The countdown and the close button below have the same centre and size, so one can take
        // the other's place without anything moving.
        GameObject count = Ui.Rect(w, view, "Countdown", ClosePos, new Vector2(CloseSize, CloseSize));
        Ui.Icon(w, count, "Back", Vector2.Zero, CloseSize, Shape.Circle, Dim);
        // 8 smaller than the disc behind it, which leaves a dark rim 4 units wide around the ring.
        v.countdownRing = Ui.Icon(w, count, "Ring", Vector2.Zero, CloseSize - 8, Shape.Ring, Color.White);
        // A radial fill lets the ring be drawn as a part of the full circle, as a countdown needs.
        v.countdownRing.fillMethod = FillMethod.Radial360;
        v.countdownRing.thickness = 0.08f;
        v.countdownText = Ui.Text(w, count, "Seconds", Vector2.Zero, new Vector2(CloseSize, CloseSize), 44);
        v.countdownRing = count.FindChild("Ring")!.GetComponent<Image>()!;
        v.closeButton = CloseButton(w, view, "AdClose", ClosePos, v.Close);
        // Switched off last, once everything is in place; the view stays unseen until it is
        // activated.
        view.SetActive(false);
        return v;
    }

    static HouseVideoView Video(World w, GameObject canvas, HouseAdNetwork network)
    {
        GameObject view = Ui.Rect(w, canvas, "HouseVideo", Vector2.Zero, new Vector2(W, H));
        var v = view.AddComponent<HouseVideoView>();
        v.network = network;
        // The view is given the art's size as well, since the picture is only one of the things
        // laid out over that area.
        v.artSize = VideoArtSize;
        Image back = Ui.Rect(w, view, "Backdrop", Vector2.Zero, new Vector2(W, H)).AddComponent<Image>();
        back.shape = Shape.Rectangle; back.color = Night;
        // The art, the sparks and the press area all use the centre (0, 250). Move the three
        // together.
        v.art = Raw(w, view, "Art", new Vector2(0, 250), VideoArtSize);
        // The sparks start stacked at the art's centre as "Spark0" to "Spark6"; the list on the
        // view keeps them in the order of SparkSizes.
        for (int i = 0; i < SparkSizes.Length; i++)
            v.sparks.Add(Ui.Icon(w, view, "Spark" + i, new Vector2(0, 250), SparkSizes[i], Shape.Circle, Color.White));
        Ui.Rect(w, view, "ArtButton", new Vector2(0, 250), VideoArtSize).AddComponent<Button>().onClick.AddListener(v.Install);

        Badge(w, view, BadgePos);
        v.timeText = Left(w, view, "RewardIn", TimePos, new Vector2(520, 60), 40, Color.White);
        // The waiting face and the skip button share one place and size. This one has no Button
        // and takes no raycasts, so a press on it skips nothing.
        v.skipWait = Ui.Rect(w, view, "SkipWait", SkipPos, SkipSize);
        Image waitFace = v.skipWait.AddComponent<Image>();
        waitFace.color = Dim; waitFace.cornerRadius = SkipSize.Y / 2; waitFace.raycastTarget = false;
        v.skipWaitText = Ui.Text(w, v.skipWait, "Caption", Vector2.Zero, SkipSize, 34);
        v.skipWaitText.color = Soft;
        v.skipButton = Ui.Rect(w, view, "VideoSkip", SkipPos, SkipSize);
        Image skipFace = v.skipButton.AddComponent<Image>();
        skipFace.color = new Color(1, 1, 1, 0.9f); skipFace.cornerRadius = SkipSize.Y / 2;
        Ui.Text(w, v.skipButton, "Caption", Vector2.Zero, SkipSize, 38).color = Palette.Slate;
        // The statement above ends in a colour assignment and keeps no Label, so the caption is
        // found again by name to be tied to its translation.
        LocalText.On(v.skipButton.FindChild("Caption")!.GetComponent<Label>()!, LanguageKey.skip);
        v.skipButton.AddComponent<Button>().onClick.AddListener(v.Skip);

        v.icon = Raw(w, view, "Icon", CaptionIconPos, new Vector2(150, 150));
        v.appName = Left(w, view, "AppName", CaptionNamePos, new Vector2(700, 80), 58, Color.White);
        v.tagline = Left(w, view, "Tagline", CaptionTaglinePos, new Vector2(700, 60), 38, Soft);
        v.tagline.bold = false;
        v.installFace = Pill(w, view, "VideoInstall", VideoInstallPos, VideoInstallSize, LanguageKey.install, v.Install);

        Image track = Ui.Rect(w, view, "Track", TrackPos, TrackSize).AddComponent<Image>();
        track.color = Track; track.cornerRadius = TrackSize.Y / 2; track.raycastTarget = false;
        // Lies exactly over the track and is filled from one side, so the track shows wherever the
        // fill has not reached: at a quarter, 240 of the 960 units are covered.
        v.progress = Ui.Rect(w, view, "Progress", TrackPos, TrackSize).AddComponent<Image>();
        v.progress.color = Mark; v.progress.cornerRadius = TrackSize.Y / 2; v.progress.raycastTarget = false;
        v.progress.fillMethod = FillMethod.Horizontal;

        // All that belongs to the end of the video hangs under this object, so a single SetActive
        // shows or hides the dimming, the card and its buttons together.
        GameObject end = Ui.Rect(w, view, "EndCard", Vector2.Zero, new Vector2(W, H));
        Image endDim = end.AddComponent<Image>();
        endDim.shape = Shape.Rectangle; endDim.color = EndDim;
        Image endCard = Ui.Rect(w, end, "Card", Vector2.Zero, EndCardSize).AddComponent<Image>();
        endCard.cornerRadius = 64;
        v.endIcon = Raw(w, end, "Icon", EndIconPos, new Vector2(240, 240));
        v.endName = Ui.Text(w, end, "AppName", EndNamePos, new Vector2(760, 90), 64);
        v.endName.color = Palette.Slate;
        Label earned = Ui.Text(w, end, "Earned", EndEarnedPos, new Vector2(760, 60), 42);
        LocalText.On(earned, LanguageKey.reward_earned); earned.color = Muted;
        Ui.Icon(w, end, "Bulb", EndBulbPos, 96, Shape.Bulb, Palette.Gold);
        // The text starts at 90 - 150 = -60 and the bulb ends at -110 + 48 = -62, so the two read
        // as one group.
        v.rewardText = Left(w, end, "Reward", EndRewardPos, new Vector2(300, 90), 66, Color.Hex("#D18F00"));
        v.endInstallFace = Pill(w, end, "EndInstall", EndInstallPos, EndInstallSize, LanguageKey.install, v.Install);
        // The returned object is not kept: this button appears and disappears with the end card.
        CloseButton(w, end, "VideoClose", EndClosePos, v.Close);
        // Starts off separately from the view, so activating the view shows the video without its
        // end card.
        end.SetActive(false);
        v.endCard = end;
        view.SetActive(false);
        return v;
    }

    static HouseBannerView Banner(World w, GameObject canvas)
    {
        // Raised by half its own height from the bottom edge, so the strip's lower side lies
        // exactly on it.
        GameObject view = Ui.Rect(w, canvas, "HouseBanner", new Vector2(0, -H / 2 + BannerHeight / 2), new Vector2(W, BannerHeight));
        var v = view.AddComponent<HouseBannerView>();
        Image face = view.AddComponent<Image>();
        face.shape = Shape.Rectangle; face.color = Color.White;
        // The whole strip is one button. The icon, the ad mark and the install face have raycasts
        // off so that a press on them still lands here.
        view.AddComponent<Button>().onClick.AddListener(v.Click);
        Image line = Ui.Rect(w, view, "Edge", new Vector2(0, BannerHeight / 2 - 1), new Vector2(W, 2)).AddComponent<Image>();
        line.shape = Shape.Rectangle; line.color = new Color(0, 0, 0, 0.12f); line.raycastTarget = false;
        v.icon = Raw(w, view, "Icon", BannerIconPos, new Vector2(52, 52));
        v.icon.raycastTarget = false;
        v.appName = Left(w, view, "AppName", BannerNamePos, new Vector2(560, 34), 30, Palette.Slate);
        v.tagline = Left(w, view, "Tagline", BannerTaglinePos, new Vector2(560, 28), 22, Muted);
        v.tagline.bold = false;
        GameObject mark = Ui.Rect(w, view, "AdMark", BannerMarkPos, BannerMarkSize);
        Image markFace = mark.AddComponent<Image>();
        markFace.color = Mark; markFace.cornerRadius = 8; markFace.raycastTarget = false;
        LocalText.On(Ui.Text(w, mark, "Caption", Vector2.Zero, BannerMarkSize, 22), LanguageKey.ad);
        // Only looks like a button: it has no Button of its own, which is why the Pill helper is
        // not used, and the strip's listener answers the press.
        GameObject install = Ui.Rect(w, view, "BannerInstall", BannerInstallPos, BannerInstallSize);
        v.installFace = install.AddComponent<Image>();
        v.installFace.cornerRadius = BannerInstallSize.Y / 2; v.installFace.raycastTarget = false;
        LocalText.On(Ui.Text(w, install, "Caption", Vector2.Zero, BannerInstallSize, 26), LanguageKey.install);
        view.SetActive(false);
        return v;
    }

    /// <summary>
    /// An image for an ad's picture, left without a texture. It takes no raycasts, so anything that
    /// should react to a press there needs its own rect.
    /// </summary>
    static RawImage Raw(World w, GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        RawImage r = Ui.Rect(w, parent, name, pos, size).AddComponent<RawImage>();
        r.raycastTarget = false;
        return r;
    }

    /// <summary>
    /// The position is the centre of the box, not the start of the text: at x 110 and 600 wide, the
    /// letters begin at -190. A change of width therefore moves the text's start too.
    /// </summary>
    static Label Left(World w, GameObject parent, string name, Vector2 pos, Vector2 size, float font, Color color)
    {
        Label l = Ui.Text(w, parent, name, pos, size, font);
        l.alignment = TextAlign.Left;
        l.color = color;
        return l;
    }

    /// <summary>
    /// An install button whose caption scales with it: a height of 110 gives a radius of 55 and a
    /// font of 46.2. The face's colour is not set here; the face is returned so that the view can
    /// hold on to it.
    /// </summary>
    static Image Pill(World w, GameObject parent, string name, Vector2 pos, Vector2 size, LanguageKey text, Action onClick)
    {
        GameObject go = Ui.Rect(w, parent, name, pos, size);
        Image face = go.AddComponent<Image>();
        face.cornerRadius = size.Y / 2;
        LocalText.On(Ui.Text(w, go, "Caption", Vector2.Zero, size, size.Y * 0.42f), text);
        go.AddComponent<Button>().onClick.AddListener(onClick);
        return face;
    }

    /// <summary>
    /// The mark that tells the player this is an ad, at the same size on the interstitial and the
    /// video. Its face takes no raycasts.
    /// </summary>
    static void Badge(World w, GameObject parent, Vector2 pos)
    {
        GameObject badge = Ui.Rect(w, parent, "AdBadge", pos, BadgeSize);
        Image face = badge.AddComponent<Image>();
        face.color = Mark; face.cornerRadius = 14; face.raycastTarget = false;
        LocalText.On(Ui.Text(w, badge, "Caption", Vector2.Zero, BadgeSize, 34), LanguageKey.ad);
    }

    /// <summary>
    /// A round button with a white cross, 42 units across on a disc of 100. It returns the object
    /// rather than the face, so a caller can switch the whole button on and off.
    /// </summary>
    static GameObject CloseButton(World w, GameObject parent, string name, Vector2 pos, Action onClick)
    {
        GameObject go = Ui.Rect(w, parent, name, pos, new Vector2(CloseSize, CloseSize));
        Image face = go.AddComponent<Image>();
        face.shape = Shape.Circle; face.color = Dim;
        Ui.Icon(w, go, "Icon", Vector2.Zero, CloseSize * 0.42f, Shape.Cross, Color.White).thickness = 0.2f;
        go.AddComponent<Button>().onClick.AddListener(onClick);
        return go;
    }
}
