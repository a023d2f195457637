/*
 * Takes one ad unit from load to show on behalf of the game. LoadAd asks the network and keeps the
 * app it answers with; Show spends that app, opens the network's interstitial view and turns its
 * click and close callbacks into events. Show's events go through the network's After, so
 * listeners run on a later frame and not inside the view's own code. Each further show needs a new
 * LoadAd.
 */
namespace Bendgrid.Game;

/// <summary>A full-screen ad of the first network for one ad unit: load, is-loaded, show, and its events.</summary>
public sealed class InterstitialAd
{
    readonly HouseAdNetwork network;
    readonly string unitId;
    HouseApp? loaded;
    bool loading, destroyed;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    public InterstitialAd(string adUnitId)
    {
        network = HouseAdNetwork.Get(World.Current);
        unitId = adUnitId;
    }

    public bool IsLoaded() => loaded != null && !destroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // A repeated call is dropped without an event; the answer to the first one still comes.
        if (destroyed || loading || loaded != null) return;
        loading = true;
        network.Load(unitId, needsFirstInit: true, app =>
        {
            loading = false;
            // The answer comes later, so the ad may have been destroyed while it was on its way.
            if (destroyed) return;
            loaded = app;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }, message =>
        {
            loading = false;
            if (!destroyed) OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
        });
    }

    /// <summary>Shows the loaded ad. A show that goes wrong shows nothing and reports nothing, and uses the ad up.</summary>
    public void Show()
    {
        if (loaded is not HouseApp app || destroyed) return;
        loaded = null;
        if (network.FullScreenBusy || network.ShowFails(unitId)) { Log.Warning("The interstitial could not be shown."); return; }
        network.interstitialView.Open(app, network.settings.interstitialCloseAfter, () =>
        {
            network.After(0f, () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
            network.OpenAddress(network.StoreLinkOf(app));
        }, () => network.After(0f, () => OnAdClosed?.Invoke(this, EventArgs.Empty)));
        // Pauses the app; the view's Close undoes this through FullScreenClosed.
        network.FullScreenOpened();
        network.After(0f, () => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>
    /// Drops a loaded ad but does not close one already on screen.
    /// </summary>
    public void Destroy()
    {
        destroyed = true;
        loaded = null;
    }
}
