/*
 * Keeps one ad of each kind requested and turns the networks' events into game state. Initialize
 * starts a task that requests the video, the interstitial and the banner over successive frames,
 * so a field that is still null means that ad is not set up yet. Closing an interstitial or a
 * first-network video loads the next one and clears the loading overlay. Both video networks end
 * in VideoRewarded, where videoPaid limits the payment. The banner's permission and its loaded
 * state are held apart, and its static calls go through Instance.
 */
using System.Globalization;

namespace Bendgrid.Game;

/// <summary>
/// Requests and shows the interstitial, the rewarded video and the bottom banner. Videos come from the
/// second network first, then the first; a finished video pays one hint. Lives in the start scene and is
/// kept across scenes. Before <see cref="Initialize"/> has made the ad objects, every call is a logged no-op.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The ad ids, from the content's ad settings (the record the house network reads too).</summary>
    public AdSettings settings = new();

    public InterstitialAd? interstitialAdMob;
    public RewardedVideoAd? rewardBasedAdMobVideo;
    /// <summary>
    /// Kept after the first load because later loads of the interstitial reuse the same request.
    /// </summary>
    public AdRequest? requestAdMobInterstitial;
    public AdRequest? AdMobVideoRequest;
    public AdRequest? bannerRequest;
    public BannerAd? banner;
    /// <summary>
    /// Permission only. A banner may be loaded and still stay hidden while this is false.
    /// </summary>
    public bool allowBannerShowing = true;
    /// <summary>
    /// True only while banner holds a view that has reported loading, which is what lets
    /// ShowBannerView call Show without a null check.
    /// </summary>
    public bool bannerLoaded;

    /// <summary>A video is on screen, from its show until it closes or reports its result.</summary>
    public bool videoShowing;
    /// <summary>The video on screen has paid its hint.</summary>
    public bool videoPaid;

    static AdsManager? instance;
    public static float bannerHeight;
    static AdsManager? standIn;

    /// <summary>
    /// Static fields outlive scenes and worlds, so the action that clears them is registered once,
    /// when the type is first used.
    /// </summary>
    static AdsManager() => StaticResets.Register(() => { instance = null; standIn = null; bannerHeight = 0f; });

    /// <summary>
    /// The live manager; with none in the loaded scenes (the board opened on its own, as tests do) a stand-in
    /// without ad objects answers, so every call is a logged no-op.
    /// </summary>
    public static AdsManager Instance
    {
        get
        {
            if (instance is { IsDestroyed: false }) return instance;
            instance = World.Current.FindFirst<AdsManager>();
            if (instance != null) return instance;
            if (standIn == null) Log.Info("There is no AdsManager in the scenes: ad calls do nothing.");
            return standIn ??= new AdsManager();
        }
    }

    bool Live => gameObject != null && !IsDestroyed;

    protected override void OnCreate()
    {
        gameObject.name = "AdsManager";
        World.KeepAcrossScenes(gameObject);
    }

    protected override void OnDeactivated()
    {
        // Deactivation removes the banner altogether rather than hiding it, so showing it again
        // needs a new load.
        if (banner == null) return;
        DropBanner();
    }

    public void Initialize()
    {
        if (!Live) { Log.Info("Initialize: no ads manager in the scenes."); return; }
        StartTask(InitializeAds());
    }

    IEnumerator<Wait?> InitializeAds()
    {
        // Started as a task of its own, so its waits run alongside the ones here instead of
        // delaying the interstitial and the banner.
        StartTask(RequestVideoCorutine());
        yield return Wait.EndOfFrame;
        RequestInterstitial();
        yield return Wait.EndOfFrame;
        LoadBanner();
    }

    IEnumerator<Wait?> RequestVideoCorutine()
    {
        rewardBasedAdMobVideo = RewardedVideoAd.Instance;
        // Also run again by VideoRewardNotReady, so each step here has to bear repeating.
        VideoRequest();
        yield return Wait.EndOfFrame;
        VideoAdsNetwork.Initialize(settings.tamberAdsGameId, false);
        yield return Wait.EndOfFrame;
    }

    void VideoRequest()
    {
        RewardedVideoAd video = rewardBasedAdMobVideo!;
        AdMobVideoRequest = AdRequest.Build();
        video.LoadAd(AdMobVideoRequest, settings.videoAdMobId);
        // The video object is a shared instance and this method runs once per request, so handlers
        // are taken off before they are added. Without that, a third request would leave three
        // copies and one event would be handled three times. Removing a handler that is not
        // attached does nothing.
        video.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        video.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        video.OnAdOpening -= HandleRewardBasedVideoOpened;
        video.OnAdStarted -= HandleRewardBasedVideoStarted;
        video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        video.OnAdClosed -= HandleRewardBasedVideoClosed;
        video.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
        video.OnAdLoaded += HandleRewardBasedVideoLoaded;
        video.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.OnAdOpening += HandleRewardBasedVideoOpened;
        video.OnAdStarted += HandleRewardBasedVideoStarted;
        video.OnAdRewarded += HandleRewardBasedVideoRewarded;
        video.OnAdClosed += HandleRewardBasedVideoClosed;
        video.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    // ---- interstitial ----

    void RequestInterstitial()
    {
        interstitialAdMob = new InterstitialAd(settings.interstitalAdMobId);
        // Handlers go on before LoadAd, so a result that comes back at once is not missed.
        interstitialAdMob.OnAdLoaded += HandleOnAdLoaded;
        interstitialAdMob.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitialAdMob.OnAdOpening += HandleOnAdOpened;
        interstitialAdMob.OnAdClosed += HandleOnAdClosed;
        interstitialAdMob.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        requestAdMobInterstitial = AdRequest.Build();
        interstitialAdMob.LoadAd(requestAdMobInterstitial);
    }

    public void ShowInterstitial()
    {
        Log.Info("ShowInterstitial");
        ShowAdMob();
    }

    void ShowAdMob()
    {
        if (interstitialAdMob == null) { Log.Info("ShowInterstitial: the ads are not initialised, nothing to show."); return; }
        // An ad that is not ready is not shown late: this call only starts a load, and a later
        // call can show the result.
        if (interstitialAdMob.IsLoaded()) interstitialAdMob.Show();
        else interstitialAdMob.LoadAd(requestAdMobInterstitial!);
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleOnAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleAdClosed event received");
        // Loads the next interstitial as soon as this one closes, so it has the time until the
        // next show to arrive.
        interstitialAdMob?.LoadAd(requestAdMobInterstitial!);
        RemoveLoadingOverlay();
    }

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeftApplication event received");

    // ---- rewarded video ----

    public void ShowVideoReward()
    {
        // A second show would reset videoPaid while the first video is still running, and that
        // video could then pay twice.
        if (videoShowing) { Log.Info("ShowVideoReward: a video is on screen already."); return; }
        if (rewardBasedAdMobVideo == null)
        {
            Log.Info("ShowVideoReward: the ads are not initialised, no video.");
            GameManager.ChangeState(GameState.NoVideo, StateAsker.Ads);
            return;
        }
        // The null check above comes first even though this network does not use that object:
        // without initialisation neither network is asked.
        if (VideoAdsNetwork.IsReady(settings.tamberAdsVideoPlacementId)) TamberAdsShowVideo();
        else if (rewardBasedAdMobVideo.IsLoaded()) AdMobShowVideo();
        else VideoRewardNotReady();
    }

    void TamberAdsShowVideo()
    {
        // Both flags are set before Show, because a result could come back during the call. Set
        // afterwards, videoShowing would stay true and block later videos.
        videoShowing = true;
        videoPaid = false;
        VideoAdsNetwork.Show(settings.tamberAdsVideoPlacementId, HandleShowResultTamber);
    }

    void AdMobShowVideo()
    {
        videoShowing = true;
        videoPaid = false;
        // The flags come first here for the same reason; this network answers through the events
        // attached in VideoRequest.
        rewardBasedAdMobVideo!.Show();
    }

    bool isVideoAvaiable()
    {
        Log.Info("isVideoAvailable");
        if (rewardBasedAdMobVideo == null) return false; // the ads are not initialised
        // Tests the same two sources as ShowVideoReward, so the two agree on what counts as ready.
        return VideoAdsNetwork.IsReady(settings.tamberAdsVideoPlacementId) || rewardBasedAdMobVideo.IsLoaded();
    }

    public void IsVideoRewardAvailable()
    {
        // Gives no return value: the answer shows only in the log and, when there is no video, in
        // the change to the NoVideo state.
        if (isVideoAvaiable()) { Log.Info("Video reward is available!"); return; }
        Log.Info("Video reward is not available!");
        VideoRewardNotReady();
    }

    void VideoRewardNotReady()
    {
        GameManager.ChangeState(GameState.NoVideo, StateAsker.Ads);
        if (Live) StartTask(RequestVideoCorutine());
    }

    public void HandleShowResultTamber(ShowResult result)
    {
        // Cleared for each result, so the next video is not refused whatever happened to this one.
        videoShowing = false;
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("Video failed to show");
                VideoRewardNotReady();
                break;
            case ShowResult.Skipped:
                // A skipped video pays nothing and leaves the game state as it is.
                Log.Warning("Video was skipped - Do NOT reward the player");
                break;
            case ShowResult.Finished:
                Log.Info("Video completed - Offer a reward to the player");
                VideoRewarded();
                // Paid first, then the network is initialised again.
                VideoAdsNetwork.Initialize(settings.tamberAdsGameId, false);
                break;
        }
        RemoveLoadingOverlay();
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(object? sender, RewardEventArgs args)
    {
        Log.Info("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        // The reported amount and type are only logged; the payment is one hint. videoShowing
        // stays true, because the reward can arrive while the video is still open.
        VideoRewarded();
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        // videoPaid is left alone, so a reward reported after the close still pays, and pays only
        // once.
        videoShowing = false;
        rewardBasedAdMobVideo?.LoadAd(AdMobVideoRequest!, settings.videoAdMobId);
        RemoveLoadingOverlay();
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    /// <summary>One hint per video, whatever the network reports and however often it reports it.</summary>
    void VideoRewarded()
    {
        if (videoPaid) { Log.Warning("AdsManager VideoRewarded again for the same video: no second hint."); return; }
        // Marked before anything else is done, so a repeated report during the steps below is
        // turned away at the check above.
        videoPaid = true;
        Log.Info("AdsManager VideoRewarded");
        // The saturating sum keeps a count at its upper limit there instead of letting it wrap
        // round to a negative number.
        GameManager.dataSave.hintCount = SaveRecord.AddSaturated(GameManager.dataSave.hintCount, 1);
        // setting Playing again would run the fade into play a second time
        if (GameManager.gameState != GameState.Playing) GameManager.ChangeState(GameState.Playing, StateAsker.Ads);
        // Saved after the count has gone up, so the hint is part of the stored record. The text
        // update below is skipped when there is no GameControl.
        GameManager.SaveData();
        GameControl.instance?.ChangeTextForVideoReward();
    }

    static void RemoveLoadingOverlay()
    {
        FakeLoading? overlay = FakeLoading.Instance;
        // The overlay is made along with the ad objects, so a board opened on its own may have
        // none; that is logged and not treated as an error.
        if (overlay == null) { Log.Info("No loading overlay to remove."); return; }
        overlay.SetShowFakeLoading("");
    }

    // ---- banner ----

    void LoadBanner()
    {
        Log.Info("LOAD BANNER");
        // the view stored before would go on reporting and stay on screen
        if (banner != null) DropBanner();
        // bannerLoaded is false at this point, either from the start or from DropBanner, and turns
        // true only when this view reports.
        banner = new BannerAd(settings.bannerAdMobId);
        banner.OnAdFailedToLoad += HandleBannerFailedToLoad;
        banner.OnAdLoaded += HandleBannerLoaded;
        bannerRequest = AdRequest.Build();
        banner.LoadAd(bannerRequest);
    }

    void DropBanner()
    {
        // Needs a non-null banner; callers check. The handlers come off before Destroy, so the old
        // view can no longer call back, and bannerLoaded is cleared together with the reference to
        // keep the two in agreement.
        banner!.OnAdFailedToLoad -= HandleBannerFailedToLoad;
        banner.OnAdLoaded -= HandleBannerLoaded;
        banner.Destroy();
        banner = null;
        bannerLoaded = false;
    }

    public void HandleBannerLoaded(object? sender, EventArgs args)
    {
        // Ignores a report from a view that has since been replaced.
        if (sender != banner) return;
        Log.Info("HandleAdLoaded event received");
        // Set before ShowBanner, which would otherwise find nothing loaded and start another load,
        // and so on without end.
        bannerLoaded = true;
        // Passing false respects an earlier ban: the banner then stays loaded but hidden until
        // someone calls ShowBanner(true).
        ShowBanner(false);
    }

    public void HandleBannerFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        if (sender != banner) return;
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);
        bannerLoaded = false;
        // Passing false leaves the permission as it was, so the next ShowBanner can try another
        // load.
        HideBanner(false);
    }

    /// <summary>Shows the banner, or loads one; with <paramref name="shouldAllowBanner"/> it may show from now on.</summary>
    public static void ShowBanner(bool shouldAllowBanner) => Instance.ShowBannerView(shouldAllowBanner);

    /// <summary>Hides the banner; with <paramref name="shouldDisallowBanner"/> a banner that loads later stays hidden.</summary>
    public static void HideBanner(bool shouldDisallowBanner) => Instance.HideBannerView(shouldDisallowBanner);

    void ShowBannerView(bool shouldAllowBanner)
    {
        if (interstitialAdMob == null && banner == null) { Log.Info("ShowBanner: the ads are not initialised, no banner."); return; }
        // True lifts a ban for good; false only asks, and ends here while the ban stands.
        if (shouldAllowBanner) allowBannerShowing = true;
        else if (!allowBannerShowing) return;
        // A loaded view is reused after a hide. Otherwise LoadBanner starts afresh, and its loaded
        // event comes back to this method to show the result.
        if (bannerLoaded) banner!.Show();
        else LoadBanner();
    }

    void HideBannerView(bool shouldDisallowBanner)
    {
        // Recorded before the null check, so a ban given before there is a banner still holds for
        // one that loads later.
        if (shouldDisallowBanner) allowBannerShowing = false;
        if (banner == null) return;
        banner.Hide();
        // bannerLoaded stays as it is, because hiding keeps the view; only the height goes to 0,
        // for a banner that takes up no room.
        bannerHeight = 0f;
        RefreshUIBannerHeight();
    }

    public static void RefreshUIBannerHeight() => Log.Info("bannerHeight " + bannerHeight.ToString(CultureInfo.InvariantCulture));

    /// <summary>A height in screen pixels in canvas units; 0 while the screen has no height (a minimised window).</summary>
    public static float GetRealHeightFromPix(float pix)
    {
        int screen = (int)World.Current.ScreenSize.Y;
        Log.Info("Banner height: " + pix.ToString(CultureInfo.InvariantCulture));
        Log.Info("Banner Screen height: " + screen.ToString(CultureInfo.InvariantCulture));
        // Returns before the division, which has no usable result for a height of 0.
        if (screen <= 0) { Log.Info("Banner height new: 0"); return 0f; }
        // On a screen half as high as the reference the ratio is 2, so a banner of 50 pixels
        // becomes 100 canvas units.
        float ratio = Canvas.ReferenceHeight / screen;
        Log.Info("Banner Screen height ratio: " + ratio.ToString(CultureInfo.InvariantCulture));
        // Drops the fraction rather than rounding, so 74.9 becomes 74.
        float result = MathF.Truncate(ratio * pix);
        Log.Info("Banner height new: " + result.ToString(CultureInfo.InvariantCulture));
        return result;
    }
}
