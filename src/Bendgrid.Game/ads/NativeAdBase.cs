namespace Bendgrid.Game;

/// <summary>
/// A native ad view: the game's own labels and images show a native ad's title, call-to-action, icon,
/// ad-choices mark and cover. A loading holder shows while it loads; an ad that fails or lacks a required
/// part leaves the slot to the fallback, a promoted app. Only the answers of the current loader count.
/// </summary>
public abstract class NativeAdBase : Component
{
    /// <summary>A picture larger than this on a side is not taken: it counts as missing.</summary>
    public const int MaxImageSide = 2048;

    public GameObject admobNativeAdHolder = null!;
    public GameObject crossPromoNativeAdHolder = null!;
    public GameObject loadingHolder = null!;
    public string placementID = "";
    public bool hasDualAd = true;
    public GameObject titleText = null!;
    public GameObject callToActionText = null!;
    public GameObject icon = null!;
    public bool hasCoverPhoto;
    public List<GameObject> cover = new();
    public GameObject adChoice = null!;
    public string dualAdUrl = "";
    /// <summary>The fallback's own labels and images.</summary>
    public PromotedAppView? promotedView;
    /// <summary>The screen's opening asks for a new ad.</summary>
    public bool requestOnActivate;

    public NativeAd? appInstallAd;
    public bool appInstallAdLoaded;
    public bool adAnalysisOk = true;

    NativeAdLoader? loader;

    /// <summary>Loads started by this view, for tests and logs.</summary>
    public int RequestCount { get; private set; }

    protected override void OnCopied() => cover = new List<GameObject>(cover);

    protected override void OnActivated()
    {
        if (requestOnActivate) RequestNativeAd();
    }

    public void OpenDualAd()
    {
        if (!AdAddress.IsWeb(dualAdUrl)) { Log.Warning("The promoted app's address is not a web page; it stays closed: " + Excerpt.Of(dualAdUrl)); return; }
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        World.Urls.Open(dualAdUrl);
    }

    public void ShowAdLoading()
    {
        loadingHolder.SetActive(true);
        crossPromoNativeAdHolder.SetActive(false);
        admobNativeAdHolder.SetActive(false);
    }

    public void ShowAdmobNative()
    {
        loadingHolder.SetActive(false);
        crossPromoNativeAdHolder.SetActive(false);
        admobNativeAdHolder.SetActive(true);
    }

    public void ShowCrosspromoNativeAd()
    {
        if (!hasDualAd) { ShowAdLoading(); return; }
        FillFallback();
        loadingHolder.SetActive(false);
        crossPromoNativeAdHolder.SetActive(true);
        admobNativeAdHolder.SetActive(false);
    }

    void FillFallback()
    {
        if (PromotedApps.Next(World) is not PromotedApp app) return;
        dualAdUrl = app.url;
        promotedView?.Show(app);
    }

    /// <summary>Whether this request goes ahead; the scrolling view makes one at a time.</summary>
    protected virtual bool BeginRequest() => true;
    /// <summary>The icon object is shown again for each new ad.</summary>
    protected virtual bool ShowsIconAgain => true;
    /// <summary>An ad without an icon is no valid ad (else only the icon is hidden).</summary>
    protected virtual bool NeedsIcon => false;
    protected virtual void Note(string message) { }
    protected abstract void LoadFailed(string message);
    protected abstract void Filled(bool valid);

    public void RequestNativeAd()
    {
        if (!BeginRequest()) return;
        ShowAdLoading();
        if (ShowsIconAgain) icon.SetActive(true);
        appInstallAd?.Destroy();
        appInstallAd = null;
        appInstallAdLoaded = false; // an ad that arrived for the request before is not this request's
        adAnalysisOk = true;
        icon.GetComponent<RawImage>()!.texture = null;
        titleText.GetComponent<Label>()!.text = "";
        callToActionText.GetComponent<Label>()!.text = "";
        adChoice.GetComponent<RawImage>()!.texture = null;
        if (hasCoverPhoto) cover[0].GetComponent<RawImage>()!.texture = null;
        if (loader != null)
        {
            loader.OnNativeAdLoaded -= HandleUnifiedNativeAdLoaded;
            loader.OnAdFailedToLoad -= HandleNativeAdFailedToLoad;
        }
        if (placementID.Length == 0) placementID = HouseAdNetwork.Get(World).settings.nativePlacementID; // the scene left it to the settings
        loader = new NativeAdLoader(placementID);
        loader.OnNativeAdLoaded += HandleUnifiedNativeAdLoaded;
        loader.OnAdFailedToLoad += HandleNativeAdFailedToLoad;
        RequestCount++;
        loader.LoadAd(AdRequest.Build());
    }

    /// <summary>The loader whose answers count now.</summary>
    public NativeAdLoader? CurrentLoader => loader;

    public void HandleUnifiedNativeAdLoaded(object? sender, NativeAdEventArgs args)
    {
        if (sender == null || sender != loader) return;
        appInstallAd = args.Ad;
        appInstallAdLoaded = true;
        Note("App install ad loaded.");
    }

    public void HandleNativeAdFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        if (sender == null || sender != loader) return;
        LoadFailed(args.Message);
    }

    protected override void OnFrame()
    {
        if (!appInstallAdLoaded) return;
        appInstallAdLoaded = false;
        NativeAd ad = appInstallAd!;
        List<Texture> images = ad.GetImageTextures();
        string? headline = ad.GetHeadlineText(), action = ad.GetCallToActionText();
        Texture? iconTexture = Usable(ad.GetIconTexture()), choices = Usable(ad.GetAdChoicesLogoTexture());

        if (iconTexture == null)
        {
            if (NeedsIcon) adAnalysisOk = false;
            else icon.SetActive(false);
        }
        else
        {
            Put(icon, iconTexture);
            if (!ad.RegisterIconImageGameObject(icon)) { adAnalysisOk = false; Note("Handle failure to register ad asset icon."); }
        }

        if (choices == null) adAnalysisOk = false;
        else
        {
            Put(adChoice, choices);
            if (!ad.RegisterAdChoicesLogoGameObject(adChoice)) { adAnalysisOk = false; Note("Handle failure to register ad asset adChoicesLogo."); }
        }

        if (string.IsNullOrEmpty(headline)) adAnalysisOk = false;
        else
        {
            titleText.GetComponent<Label>()!.text = headline;
            if (!ad.RegisterHeadlineTextGameObject(titleText)) { adAnalysisOk = false; Note("Handle failure to register ad asset title."); }
        }

        if (string.IsNullOrEmpty(action)) adAnalysisOk = false;
        else
        {
            callToActionText.GetComponent<Label>()!.text = action;
            if (!ad.RegisterCallToActionGameObject(callToActionText)) { adAnalysisOk = false; Note("Handle failure to register ad asset callToAction."); }
        }

        if (hasCoverPhoto)
        {
            Texture? first = images.Count > 0 ? Usable(images[0]) : null;
            if (first == null) adAnalysisOk = false;
            else
            {
                Put(cover[0], first);
                ad.RegisterImageGameObjects(cover);
            }
        }
        Filled(adAnalysisOk);
    }

    static Texture? Usable(Texture? t) => t != null && t.width <= MaxImageSide && t.height <= MaxImageSide ? t : null;

    /// <summary>Puts a picture on an image, as large as its slot (the image's parent) allows, keeping its shape.</summary>
    public static void Put(GameObject target, Texture t)
    {
        RawImage image = target.GetComponent<RawImage>()!;
        image.texture = t;
        if (target.transform.parent?.gameObject.GetComponent<RectTransform>() is not { } slot) return;
        Vector2 room = slot.sizeDelta;
        float k = MathF.Min(room.X / t.width, room.Y / t.height);
        image.rectTransform.sizeDelta = new Vector2(t.width * k, t.height * k);
    }
}

/// <summary>The win popup's native ad: filled as soon as the ad arrives; every failure is logged.</summary>
public sealed class NativeAdMask : NativeAdBase
{
    protected override bool ShowsIconAgain => false;
    protected override bool NeedsIcon => true;
    protected override void Note(string message) => Log.Info(message);

    protected override void LoadFailed(string message)
    {
        ShowCrosspromoNativeAd();
        Log.Info("Native ad failed to load: " + message);
    }

    protected override void Filled(bool valid)
    {
        if (valid) ShowAdmobNative(); else ShowCrosspromoNativeAd();
    }
}

/// <summary>The pause popup's native ad: filled as soon as it arrives; an ad without an icon shows without it.</summary>
public sealed class NativeAdStatic : NativeAdBase
{
    protected override void LoadFailed(string message) => ShowCrosspromoNativeAd();

    protected override void Filled(bool valid)
    {
        if (valid) ShowAdmobNative(); else ShowCrosspromoNativeAd();
    }
}

/// <summary>
/// The level select's native ad, on the sliding page: it asks for a new ad each time it leaves the screen
/// (one request at a time) and shows what it has when it comes back.
/// </summary>
public sealed class NativeAdScroll : NativeAdBase
{
    public bool showAd;
    public bool canRequestNewAd = true;
    bool visible;

    protected override bool BeginRequest()
    {
        if (!canRequestNewAd) return false;
        showAd = false;
        canRequestNewAd = false;
        return true;
    }

    protected override void LoadFailed(string message)
    {
        canRequestNewAd = true;
        Invoke(ShowCrosspromoNativeAd, 0.1f);
    }

    protected override void Filled(bool valid)
    {
        canRequestNewAd = true;
        if (valid) showAd = true;
        else ShowCrosspromoNativeAd();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        bool now = OnScreen();
        if (now == visible) return;
        visible = now;
        if (now) BecameVisible(); else RequestNativeAd();
    }

    protected override void OnDeactivated()
    {
        if (!visible) return;
        visible = false;
        RequestNativeAd();
    }

    void BecameVisible()
    {
        if (showAd) ShowAdmobNative(); else ShowCrosspromoNativeAd();
    }

    /// <summary>Any part of the view's rectangle lies in the 9 × 16 view.</summary>
    bool OnScreen()
    {
        RectTransform rt = gameObject.GetComponent<RectTransform>()!;
        var (min, size) = rt.LocalRect;
        Vector2 a = UiQuery.WorldToCanvas(World, transform.TransformPoint(new Vector3(min, 0)));
        Vector2 b = UiQuery.WorldToCanvas(World, transform.TransformPoint(new Vector3(min + size, 0)));
        return MathF.Max(a.X, b.X) > 0 && MathF.Min(a.X, b.X) < Canvas.ReferenceWidth && MathF.Max(a.Y, b.Y) > 0 && MathF.Min(a.Y, b.Y) < Canvas.ReferenceHeight;
    }
}

/// <summary>An empty marker on native ad objects; it does nothing.</summary>
public sealed class NativeAdFixer : Component;

/// <summary>The fallback holder's labels and images: the promoted app they show.</summary>
public sealed class PromotedAppView : Component
{
    public RawImage? icon;
    public RawImage? picture;
    public Label? appName;
    public Label? tagline;

    public void Show(PromotedApp app)
    {
        if (icon != null) NativeAdBase.Put(icon.gameObject, app.icon);
        if (picture != null) NativeAdBase.Put(picture.gameObject, app.picture);
        if (appName != null) appName.text = app.name;
        if (tagline != null) tagline.text = app.tagline;
    }
}
