/*
 * Draws the house network's ads in the window: a full-screen interstitial, a full-screen rewarded
 * video and a banner strip. For the two full-screen views, an ad object hands Open an app and
 * callbacks; Open resets what the last showing left behind and activates the object, and OnFrame
 * then works out the state from the real-time clock. The stored close callback doubles as the open
 * flag, so it is cleared before the end is reported. The caller pauses the app after Open, while
 * the views unpause it themselves on closing. The banner has no timing and only mirrors the
 * BannerAd it was last given.
 */
using System.Globalization;

namespace Bendgrid.Game;

/// <summary>Small texts the ad views count down with, made once so a countdown allocates nothing.</summary>
internal static class CountTexts
{
    static readonly string[] numbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Numbers outside the table take its nearest end: 120 gives "99" and -3 gives "0".
    /// </summary>
    public static string Of(int n) => numbers[Math.Clamp(n, 0, numbers.Length - 1)];
}

/// <summary>
/// The house network's full-screen interstitial: the app's picture, its name and an install button; the
/// close button appears once a short countdown has run out. Escape closes it then.
/// </summary>
[RunOrder(100)] // after the game's keys, which stand still while an ad is up
public sealed class HouseInterstitialView : Component
{
    public HouseAdNetwork network = null!;
    public Image backdrop = null!;
    public RawImage art = null!, icon = null!;
    public Label appName = null!, tagline = null!;
    public Image countdownRing = null!;
    public Label countdownText = null!;
    public GameObject closeButton = null!;
    public Image installFace = null!;

    Action? onClick, onClose;
    float closeAt, closeAfter;
    /// <summary>
    /// -1 is a count the countdown never shows, so the first pass after Open always writes the
    /// text.
    /// </summary>
    int shownCount = -1;

    /// <summary>
    /// Being active is not enough: a view that was never given a close callback does not count as
    /// open, and the network would otherwise refuse other full-screen ads.
    /// </summary>
    public bool IsOpen => gameObject.activeSelf && onClose != null;
    public bool Closable => IsOpen && World.Clock.realtimeSinceStartup >= closeAt;

    public void Open(HouseApp app, float closeAfterSeconds, Action click, Action close)
    {
        onClick = click;
        onClose = close;
        // A negative wait counts as zero, and the Countdown call below then offers the close
        // button at once.
        closeAfter = MathF.Max(0f, closeAfterSeconds);
        closeAt = World.Clock.realtimeSinceStartup + closeAfter;
        backdrop.color = app.secondary;
        art.texture = HouseArt.Portrait(app);
        icon.texture = HouseArt.Icon(app);
        appName.text = app.appName;
        tagline.text = app.tagline;
        installFace.color = app.primary;
        shownCount = -1;
        closeButton.SetActive(false);
        countdownRing.gameObject.SetActive(true);
        gameObject.SetActive(true);
        Countdown();
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        Countdown();
        // Close checks Closable itself, so an Escape pressed during the countdown does nothing.
        if (World.Keys.WasPressed(Key.Escape)) Close();
    }

    /// <summary>
    /// Derives ring and number from the time left. With a wait of 5 seconds and 1.2 gone, 3.8 are
    /// left: the ring is 0.76 full and the text reads 4. The text is set only when the whole number
    /// changes.
    /// </summary>
    void Countdown()
    {
        float left = closeAt - World.Clock.realtimeSinceStartup;
        if (left <= 0f)
        {
            if (!closeButton.activeSelf) { closeButton.SetActive(true); countdownRing.gameObject.SetActive(false); }
            return;
        }
        countdownRing.fillAmount = closeAfter > 0f ? left / closeAfter : 0f;
        int s = (int)MathF.Ceiling(left);
        if (s != shownCount) { shownCount = s; countdownText.text = CountTexts.Of(s); }
    }

    /// <summary>
    /// A click leaves the ad open, so the callback runs again for each further click.
    /// </summary>
    public void Install()
    {
        if (!IsOpen) return;
        onClick?.Invoke();
    }

    public void Close()
    {
        if (!Closable) return;
        Action done = onClose!;
        // Cleared before the callback runs, so the network no longer counts this ad as up by then,
        // and a second Close stops at the Closable check.
        onClose = null;
        gameObject.SetActive(false);
        network.FullScreenClosed();
        done();
    }
}

/// <summary>
/// The house network's rewarded video: the app's picture in slow motion under a progress bar, a skip
/// button after a few seconds, and at the end the reward and an end card with a close button.
/// </summary>
[RunOrder(100)]
public sealed class HouseVideoView : Component
{
    public HouseAdNetwork network = null!;
    public RawImage art = null!, icon = null!, endIcon = null!;
    public Label appName = null!, tagline = null!, endName = null!, rewardText = null!, timeText = null!;
    public Image progress = null!, installFace = null!, endInstallFace = null!;
    public GameObject skipButton = null!, skipWait = null!, endCard = null!;
    public Label skipWaitText = null!;
    public List<Image> sparks = new();
    public Vector2 artSize;

    Action? onRewarded, onClick;
    Action<bool>? onClose;
    float startedAt, duration, skipAfter;
    bool ended;
    int shownLeft = -1, shownSkip = -1;

    public bool IsOpen => gameObject.activeSelf && onClose != null;
    float Elapsed => World.Clock.realtimeSinceStartup - startedAt;
    /// <summary>
    /// Play shows the skip button by the same limit, so the button and the Escape key become usable
    /// together.
    /// </summary>
    public bool Skippable => IsOpen && !ended && Elapsed >= skipAfter;
    public bool Ended => IsOpen && ended;

    /// <summary>
    /// Gives a copied view its own list, so that adding or removing sparks in one does not change
    /// the other.
    /// </summary>
    protected override void OnCopied() => sparks = new List<Image>(sparks);

    public void Open(HouseApp app, float seconds, float skipAfterSeconds, Action rewarded, Action click, Action<bool> close)
    {
        onRewarded = rewarded;
        onClick = click;
        onClose = close;
        // The floor of 0.1 seconds keeps the divisions by duration in Play away from zero.
        duration = MathF.Max(0.1f, seconds);
        skipAfter = MathF.Max(0f, skipAfterSeconds);
        startedAt = World.Clock.realtimeSinceStartup;
        ended = false;
        shownLeft = shownSkip = -1;
        art.texture = HouseArt.Landscape(app);
        icon.texture = endIcon.texture = HouseArt.Icon(app);
        appName.text = endName.text = app.appName;
        tagline.text = app.tagline;
        installFace.color = endInstallFace.color = app.primary;
        foreach (Image s in sparks) s.color = Color.White.WithAlpha(0.55f);
        rewardText.text = "+" + network.settings.rewardAmount.ToString(CultureInfo.InvariantCulture) + " " + network.settings.rewardType;
        endCard.SetActive(false);
        skipButton.SetActive(false);
        skipWait.SetActive(true);
        gameObject.SetActive(true);
        Play();
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        if (!ended) Play();
        if (!World.Keys.WasPressed(Key.Escape)) return;
        if (ended) Close(); else Skip();
    }

    /// <summary>
    /// Sets one frame of the video from the elapsed time alone, with nothing added up between
    /// frames, so a slow frame skips ahead and does not lengthen the video. It also runs the step
    /// to the end card.
    /// </summary>
    void Play()
    {
        float t = Elapsed;
        progress.fillAmount = Math.Clamp(t / duration, 0f, 1f);
        float zoom = 1f + 0.12f * Math.Clamp(t / duration, 0f, 1f);
        RectTransform rt = art.rectTransform;
        rt.sizeDelta = artSize * zoom;
        rt.anchoredPosition = new Vector2(MathF.Sin(t * 0.6f) * 24f, 250f);
        for (int i = 0; i < sparks.Count; i++)
        {
            // How far spark i has risen, from 0 at the bottom to 1 at the top, with its own speed
            // and head start. Spark 1 after 2 seconds: 2 * 0.22 + 0.37 = 0.81.
            float phase = (t * (0.18f + 0.04f * i) + i * 0.37f) % 1f;
            // The factor 0.29 spreads the sparks over a width of 840 around the middle: spark 0
            // starts from -336, spark 1 from about -92, each swaying by up to 30. The 250 matches
            // the height of the picture set above.
            sparks[i].rectTransform.anchoredPosition = new Vector2(-420 + 840 * ((i * 0.29f + 0.1f) % 1f) + MathF.Sin(t * 1.3f + i) * 30f, 250 - artSize.Y / 2 + artSize.Y * phase);
            // The sine is zero at both ends of the rise, so the jump from top back to bottom is
            // not seen.
            sparks[i].color = Color.White.WithAlpha(0.6f * MathF.Sin(phase * MathF.PI));
        }
        int left = (int)MathF.Ceiling(duration - t);
        if (left != shownLeft) { shownLeft = left; timeText.text = "Reward in " + CountTexts.Of(left) + " s"; }
        int skip = (int)MathF.Ceiling(skipAfter - t);
        if (skip > 0 && skip != shownSkip) { shownSkip = skip; skipWaitText.text = "Skip in " + CountTexts.Of(skip); }
        // Rounded up, the wait reaches 0 only once skipAfter has fully passed. If skipAfter is
        // longer than the video, the end card comes first and no skip is offered.
        if (skip <= 0 && !skipButton.activeSelf) { skipButton.SetActive(true); skipWait.SetActive(false); }
        if (t < duration) return;
        // Set before the reward callback; OnFrame calls Play only while this is false, so the
        // reward is reported once per Open.
        ended = true;
        progress.fillAmount = 1f;
        skipButton.SetActive(false);
        skipWait.SetActive(false);
        endCard.SetActive(true);
        onRewarded?.Invoke();
    }

    public void Install()
    {
        if (!IsOpen) return;
        onClick?.Invoke();
    }

    /// <summary>
    /// Ends the video without a reward, since only Play's end reports one.
    /// </summary>
    public void Skip()
    {
        if (!Skippable) return;
        Finish(false);
    }

    public void Close()
    {
        if (!Ended) return;
        Finish(true);
    }

    /// <summary>
    /// The shared way out of Skip and Close; the argument tells whether the video ran to its end.
    /// The callback is taken and cleared first, so the view already reads as closed when it runs.
    /// </summary>
    void Finish(bool completed)
    {
        Action<bool> done = onClose!;
        onClose = null;
        gameObject.SetActive(false);
        network.FullScreenClosed();
        done(completed);
    }
}

/// <summary>The house network's banner strip at the bottom of the screen; a click opens the app's page.</summary>
public sealed class HouseBannerView : Component
{
    public RawImage icon = null!;
    public Label appName = null!, tagline = null!;
    public Image installFace = null!;

    public BannerAd? Showing { get; private set; }

    /// <summary>
    /// There is one strip for the network's banners: showing another banner replaces the current
    /// one, whose IsShown then turns false. A banner without a loaded app leaves the strip as it
    /// is. BannerAd calls this again after a reload to refresh the picture and texts.
    /// </summary>
    public void Show(BannerAd banner)
    {
        if (banner.App is not HouseApp app) return;
        Showing = banner;
        icon.texture = HouseArt.Icon(app);
        appName.text = app.appName;
        tagline.text = app.tagline;
        installFace.color = app.primary;
        gameObject.SetActive(true);
    }

    /// <summary>
    /// Clears the strip whoever holds it; BannerAd.Hide calls it only for the banner that is
    /// showing.
    /// </summary>
    public void Hide()
    {
        Showing = null;
        gameObject.SetActive(false);
    }

    public void Click() => Showing?.Click();
}
