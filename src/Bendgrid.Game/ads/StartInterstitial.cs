/*
 * Loads one interstitial at start-up and relays its events to the start scene. A load or a failure
 * makes the intro's bar run fast; once full, the intro reads adLoaded and calls back here to show
 * the ad. The flag appStart gates this exchange: the intro clears it when the game goes on, and
 * later events no longer reach the intro.
 */
namespace Bendgrid.Game;

/// <summary>The start-up ad: requested half a second after start, shown by the intro when its bar is full. Kept across scenes.</summary>
public sealed class StartInterstitial : Component
{
    public InterstitialAd? startInterstitial;
    public bool adLoaded;
    /// <summary>The ad has come on screen (its opening event arrived).</summary>
    public bool adOpened;

    public static bool appStart = true;
    static StartInterstitial? instance;

    static StartInterstitial() => StaticResets.Register(() => { appStart = true; instance = null; });

    public static StartInterstitial? Instance => instance is { IsDestroyed: false } ? instance : instance = World.Current.FindFirst<StartInterstitial>();

    protected override void OnCreate()
    {
        World.KeepAcrossScenes(gameObject);
        StartTask(StartLoad());
    }

    IEnumerator<Wait?> StartLoad()
    {
        yield return Wait.Seconds(0.5f);
        AdsManager ads = AdsManager.Instance;
        FirstNetwork.Initialize(ads.settings.adMobAppID);
        startInterstitial = new InterstitialAd(ads.settings.startInterstitalAdMobId);
        // The handlers are attached before LoadAd, so no answer can arrive unheard.
        startInterstitial.OnAdLoaded += HandleOnAdLoaded;
        startInterstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        startInterstitial.OnAdOpening += HandleOnAdOpened;
        startInterstitial.OnAdClosed += HandleOnAdClosed;
        startInterstitial.LoadAd(AdRequest.Build());
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        Log.Info("START INTERSTITIAL AD LOADED: ");
        adLoaded = true;
        if (appStart) StartInterstitialIntro.Instance?.SpeedUp();
    }

    public void HandleOnAdFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Log.Info("START INTERSTITIAL AD FAILED TO LOAD");
        // adLoaded stays false here, so the full bar leads to the splash scene instead of an ad.
        if (appStart) StartInterstitialIntro.Instance?.SpeedUp();
    }

    public void HandleOnAdOpened(object? sender, EventArgs args)
    {
        Log.Info("START INTERSTITIAL AD OPENED! Displayed i to");
        // Stops the intro's 4-second fallback from leaving while the ad is up; closing it then
        // moves the game on.
        adOpened = true;
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Log.Info("START INTERSTITIAL AD CLOSED!!");
        adLoaded = false;
        // With appStart already false the start-up sequence is over, so only the overlay is left
        // to remove.
        if (appStart) StartInterstitialIntro.Instance?.EnableFakeLoadingAndLoadSplash();
        else FakeLoading.Instance?.SetShowFakeLoading("");
    }

    public void ShowStartInterstitial()
    {
        if (!appStart) return;
        Log.Info("START INTERSTITIAL PUSHTEN");
        startInterstitial?.Show();
    }
}
