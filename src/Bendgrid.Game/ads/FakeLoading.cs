using System.Globalization;

namespace Bendgrid.Game;

/// <summary>
/// The loading overlay: once the start-up sequence has armed it, it covers the screen whenever the app is
/// paused (a full-screen ad, the window left), until the ad reports it closed or 2 seconds have passed.
/// Its object has the overlay as child 0, and the overlay two visuals. Kept across scenes.
/// </summary>
public sealed class FakeLoading : Component
{
    public static bool showFakeLoading;
    public static bool fakeLoadingCurrentlyActive;
    public static int fakeLoadingRemovalTimer = 2;
    static FakeLoading? instance;

    static FakeLoading() => StaticResets.Register(() => { showFakeLoading = false; fakeLoadingCurrentlyActive = false; fakeLoadingRemovalTimer = 2; instance = null; });

    public static FakeLoading? Instance => instance is { IsDestroyed: false } ? instance : instance = World.Current.FindFirst<FakeLoading>();

    GameObject Overlay => transform.GetChild(0).gameObject;

    protected override void OnCreate() => World.KeepAcrossScenes(gameObject);

    protected override void OnActivated() => World.SceneLoaded += OnSceneLoaded;

    protected override void OnDeactivated() => World.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(string scene)
    {
        Camera? cam = World.MainCamera;
        if (cam == null) return;
        Transform a = Overlay.transform.GetChild(0), b = Overlay.transform.GetChild(1);
        float z = cam.transform.position.Z + 1f;
        if (a.position.Z == z) return;
        a.position = new Vector3(0, 0, z);
        b.position = new Vector3(0, 0, z);
    }

    protected override void OnAppPaused()
    {
        if (!showFakeLoading) return;
        CancelInvoke(DisableFakeLoadingPopup);
        Overlay.SetActive(true);
        fakeLoadingCurrentlyActive = true;
        if (World.Clock.timeScale == 1f) Invoke(DisableFakeLoadingPopup, fakeLoadingRemovalTimer);
    }

    protected override void OnAppResumed()
    {
        if (World.Clock.timeScale == 1f) return;
        StartTask(RemoveTimerWithZeroTimeScale());
    }

    IEnumerator<Wait?> RemoveTimerWithZeroTimeScale()
    {
        float until = World.Clock.realtimeSinceStartup + fakeLoadingRemovalTimer;
        while (World.Clock.realtimeSinceStartup < until) yield return null;
        if (Overlay.activeSelf) DisableFakeLoadingPopup();
    }

    /// <summary>Arms the overlay; if it is up, the empty text removes it now and a number of seconds ("1.5") after that delay.</summary>
    public void SetShowFakeLoading(string message)
    {
        showFakeLoading = true;
        if (!Overlay.activeSelf) return;
        CancelInvoke(DisableFakeLoadingPopup);
        if (string.IsNullOrEmpty(message)) { DisableFakeLoadingPopup(); return; }
        // the same text means the same delay under every locale; text that is no number removes it now
        if (float.TryParse(message, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && float.IsFinite(seconds) && seconds > 0f)
            Invoke(DisableFakeLoadingPopup, seconds);
        else DisableFakeLoadingPopup();
    }

    public void DisableFakeLoadingPopup()
    {
        fakeLoadingCurrentlyActive = false;
        Overlay.SetActive(false);
    }

    public void ActivateFakeLoading(bool status) => Overlay.SetActive(status);
}
