namespace Bendgrid.Game;

/// <summary>
/// The start scene's progress bar: slow while the start-up ad is requested, fast once the network has
/// answered; when full, the loaded ad is shown on black, or the game goes on to "Splash".
/// </summary>
public sealed class StartInterstitialIntro : Component
{
    /// <summary>Seconds the black screen waits for a shown start-up ad to come up before the game goes on without it.</summary>
    public const float ShowTimeout = 4f;

    public Image progressBar = null!;
    public GameObject blackBg = null!;
    public bool stopTimer;
    bool speedUp;
    /// <summary>The network has answered and the bar fills fast.</summary>
    public bool SpedUp => speedUp;
    public bool interstitialCalled;

    public static float timeout = 12.5f;
    public static float speedupStep;
    public static float step;
    static StartInterstitialIntro? instance;

    static StartInterstitialIntro() => StaticResets.Register(() => { timeout = 12.5f; speedupStep = 0f; step = 0f; instance = null; });

    public static StartInterstitialIntro? Instance => instance is { IsDestroyed: false } ? instance : instance = World.Current.FindFirst<StartInterstitialIntro>();

    protected override void OnFirstFrame()
    {
        speedupStep = 0.017f;
        StartTask(StartProgressBar());
    }

    IEnumerator<Wait?> StartProgressBar()
    {
        yield return Wait.Seconds(0.2f);
        float start = World.Clock.time;
        while (true)
        {
            float elapsed = World.Clock.time - start;
            if (elapsed > timeout || stopTimer)
            {
                progressBar.fillAmount = 1f;
                HandleStartInterstitial();
                yield break;
            }
            // clamped as a fill is, so that the fast fill does arrive at exactly 1
            if (speedUp) progressBar.fillAmount = Math.Clamp(progressBar.fillAmount + step, 0f, 1f);
            else
            {
                step = elapsed / timeout;
                progressBar.fillAmount = Math.Clamp(step, 0f, 1f);
            }
            if (progressBar.fillAmount == 1f) stopTimer = true;
            yield return null;
        }
    }

    public void SpeedUp()
    {
        speedUp = true;
        step = speedupStep;
    }

    public void HandleStartInterstitial()
    {
        StartInterstitial? ad = StartInterstitial.Instance;
        if (ad is { adLoaded: true })
        {
            Log.Info("START INTERSTITIAL, AD JE LOADED POZOVI START");
            interstitialCalled = true;
            blackBg.SetActive(true);
            ad.ShowStartInterstitial();
            StartTask(GoOnIfTheAdNeverCame(ad));
            return;
        }
        Log.Info("START INTERSTITIAL, AD NIJE LOADED UCITAJ SPLASH SCENU");
        EnableFakeLoadingAndLoadSplash();
    }

    // An ad that fails to show reports nothing: without this the black screen would stay for good.
    IEnumerator<Wait?> GoOnIfTheAdNeverCame(StartInterstitial ad)
    {
        yield return Wait.RealSeconds(ShowTimeout);
        if (ad.adOpened || !StartInterstitial.appStart) yield break;
        Log.Warning("The start-up ad did not come on screen; going on without it.");
        EnableFakeLoadingAndLoadSplash();
    }

    /// <summary>Ends the start-up sequence, once: arms the overlay, starts the ads and loads "Splash".</summary>
    public void EnableFakeLoadingAndLoadSplash()
    {
        if (!StartInterstitial.appStart) return;
        FakeLoading.showFakeLoading = true;
        StartInterstitial.appStart = false;
        AdsManager.Instance.Initialize();
        World.LoadScene(SplashScene.Name);
    }

    protected override void OnAppResumed()
    {
        if (StartInterstitial.Instance is not { adLoaded: true } ad) return;
        if (interstitialCalled) { Log.Info("VEC JE BIO POZVAN INTERSTITIAL, NE RADIM NISTA"); return; }
        Log.Info(nameof(OnAppResumed) + " ali Resume, RESETUJEM SAMO AD LOADED");
        ad.adLoaded = false;
    }
}
