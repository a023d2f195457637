/*
 * Creates the start scene's objects from code. Build applies language and settings first, then
 * makes the camera, the ad objects and the canvas, and last hands the progress bar and a hidden
 * black cover to StartInterstitialIntro through its fields. BuildAdObjects takes a flag, so the
 * ads manager and overlay can also be made without the start-up ad. FakeLoading reads the
 * overlay's tree by child index, so its shape matters, and LoadingSpinner moves its arc.
 */
namespace Bendgrid.Game;

/// <summary>
/// The start scene: the progress bar on black while the start-up ad loads, and the objects of the ads
/// that stay for the whole run (the ads manager, the start-up ad, the loading overlay).
/// </summary>
public static class StartScene
{
    public const string Name = "Start";
    public const int OverlayOrder = 90;
    /// <summary>
    /// The bar spans y -573 to -547 (-560 ± 13) and the caption's 60-unit box spans -660 to -600,
    /// which leaves 27 units between them.
    /// </summary>
    static readonly Vector2 LogoPos = new(0, 260), TitlePos = new(0, 20), BarPos = new(0, -560), BarSize = new(640, 26), CaptionPos = new(0, -630);
    const float LogoSize = 280, TitleFont = 120, CaptionFont = 36;
    static readonly Color Track = new(1, 1, 1, 0.16f), Fill = Color.Hex("#7B61FF"), Muted = new(1, 1, 1, 0.55f);
    static readonly Vector2 SpinnerPos = new(0, 40), LoadingPos = new(0, -110);
    const float SpinnerSize = 150;
    static readonly Color OverlayFace = new(0.06f, 0.05f, 0.14f, 0.94f);

    public static void Build(World w)
    {
        LanguageManager.Prepare(w);
        GameSettings.Apply(w);
        var cam = w.CreateObject("Main Camera").AddComponent<Camera>();
        cam.background = Color.Black;
        BuildAdObjects(w, startAd: true);

        Canvas canvas = Canvas.Create(w, "Canvas");
        GameObject root = canvas.gameObject;
        Image logo = Ui.Icon(w, root, "Logo", LogoPos, LogoSize, Shape.Texture, Color.White);
        logo.texture = Icons.GameLogo;
        Ui.Text(w, root, "Title", TitlePos, new Vector2(900, 150), TitleFont).text = "Bendgrid";

        Image track = Ui.Rect(w, root, "BarTrack", BarPos, BarSize).AddComponent<Image>();
        // Half the height, 26 / 2 = 13, rounds the ends fully. Track and bar share one place and
        // size, so the track shows where the bar is not yet filled.
        track.color = Track; track.cornerRadius = BarSize.Y / 2;
        Image bar = Ui.Rect(w, root, "ProgressBar", BarPos, BarSize).AddComponent<Image>();
        bar.color = Fill; bar.cornerRadius = BarSize.Y / 2;
        bar.fillMethod = FillMethod.Horizontal; bar.fillAmount = 0f;
        Label caption = Ui.Text(w, root, "Caption", CaptionPos, new Vector2(600, 60), CaptionFont);
        caption.text = "Loading"; LocalText.On(caption, LanguageKey.loading); caption.color = Muted; caption.bold = false;

        GameObject black = Ui.Rect(w, root, "BlackBg", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        Image face = black.AddComponent<Image>();
        face.shape = Shape.Rectangle; face.color = Color.Black;
        black.SetActive(false);

        var intro = w.CreateObject("StartInterstitialIntro").AddComponent<StartInterstitialIntro>();
        intro.progressBar = bar;
        intro.blackBg = black;
    }

    /// <summary>
    /// The ads manager with its ids from the settings, the loading overlay and, for the start scene, the
    /// start-up ad; each is kept across scenes.
    /// </summary>
    public static AdsManager BuildAdObjects(World w, bool startAd)
    {
        var ads = w.CreateObject("AdsManager").AddComponent<AdsManager>();
        // NativeAdBase takes its default placement id from this same settings object.
        ads.settings = HouseAdNetwork.Get(w).settings;
        if (startAd) w.CreateObject("StartInterstitial").AddComponent<StartInterstitial>();
        Overlay(w);
        return ads;
    }

    static void Overlay(World w)
    {
        // FakeLoading sits on the holder, which stays active while its child 0, the overlay, is
        // switched on and off. On a scene load it moves the overlay's children 0 and 1 in front of
        // the camera, so Backdrop and Spinner must stay the first two; a third child would not be
        // moved.
        GameObject holder = w.CreateObject("FakeLoading");
        GameObject overlay = w.CreateObject("Overlay", holder);
        var rt = overlay.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        // Sizes below are in canvas units; this scale turns them into world units, since the
        // overlay is put together here without Canvas.Create.
        overlay.transform.localScale = new Vector3(1f / Canvas.UnitsPerWorldUnit, 1f / Canvas.UnitsPerWorldUnit, 1f);
        overlay.AddComponent<Canvas>().sortingOrder = OverlayOrder;

        Image back = Ui.Rect(w, overlay, "Backdrop", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight)).AddComponent<Image>();
        back.shape = Shape.Rectangle; back.color = OverlayFace;
        GameObject spinner = Ui.Rect(w, overlay, "Spinner", Vector2.Zero, new Vector2(600, 400));
        // Thickness is a fraction of the size, so 0.1 of 150 gives a band 15 units wide. The arc
        // uses the same values to cover the track exactly.
        Ui.Icon(w, spinner, "Track", SpinnerPos, SpinnerSize, Shape.Ring, Track).thickness = 0.1f;
        Image arc = Ui.Icon(w, spinner, "Arc", SpinnerPos, SpinnerSize, Shape.Ring, Fill);
        arc.thickness = 0.1f; arc.fillMethod = FillMethod.Radial360;
        Label text = Ui.Text(w, spinner, "Loading", LoadingPos, new Vector2(600, 70), 48);
        text.text = "Loading";
        LocalText.On(text, LanguageKey.loading);
        spinner.AddComponent<LoadingSpinner>().arc = arc;
        // While the overlay is hidden, SetShowFakeLoading only arms it; the next pause of the app
        // shows it.
        overlay.SetActive(false);
        holder.AddComponent<FakeLoading>();
    }
}

/// <summary>The overlay's arc grows and empties in a loop, on real time, while the overlay is up.</summary>
public sealed class LoadingSpinner : Component
{
    public Image arc = null!;

    protected override void OnFrame()
    {
        // The remainder runs first, so t climbs from 0 towards 1 every 1.2 seconds: at 2.7 s it is
        // 0.3 / 1.2 = 0.25. Real time keeps the arc moving when timeScale is 0.
        float t = World.Clock.realtimeSinceStartup % 1.2f / 1.2f;
        // Rises to full at t = 0.5 and falls back: 0.25 gives 0.5, 0.5 gives 1, 0.75 gives 0.5.
        arc.fillAmount = t < 0.5f ? t * 2f : 2f - t * 2f;
    }
}
