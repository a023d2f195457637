/*
 * Runs rewarded videos through one shared object, so its listeners and loaded video are common to
 * all callers. LoadAd keeps the app the network answers with; Show spends it, opens the network's
 * video view and turns the view's callbacks into events. These go through the network's After and
 * reach listeners on a later frame, in the order they were queued.
 */
namespace Bendgrid.Game;

/// <summary>The first network's rewarded video: one object per run, loaded for an ad unit, shown once per load.</summary>
public sealed class RewardedVideoAd
{
    static RewardedVideoAd? instance;
    static RewardedVideoAd() => StaticResets.Register(() => instance = null);

    readonly HouseAdNetwork network;
    HouseApp? loaded;
    bool loading;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdStarted;
    public event EventHandler<RewardEventArgs>? OnAdRewarded;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    RewardedVideoAd(HouseAdNetwork network) => this.network = network;

    /// <summary>
    /// Made on first use with the network of the world current at that moment, and kept until the
    /// static reset.
    /// </summary>
    public static RewardedVideoAd Instance => instance ??= new RewardedVideoAd(HouseAdNetwork.Get(World.Current));

    public bool IsLoaded() => loaded != null;

    /// <summary>Loads a video; while one is loading or loaded, nothing more happens.</summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (loading || loaded != null) return;
        loading = true;
        network.Load(adUnitId, needsFirstInit: true, app =>
        {
            loading = false;
            loaded = app;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }, message =>
        {
            loading = false;
            OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
        });
    }

    public void Show()
    {
        if (loaded is not HouseApp app) return;
        // Spent before the check below, so a show refused because another ad is up also needs a
        // new load.
        loaded = null;
        if (network.FullScreenBusy) { Log.Warning("The rewarded video could not be shown: another ad is up."); return; }
        // Held for the whole showing, so the reward comes from the same settings object as the
        // timings.
        AdSettings s = network.settings;
        // A video watched to its end queues the reward before the close; a skipped one queues only
        // the close. OnAdClosed looks the same in both cases, since the completed flag is dropped,
        // so a listener has to tell them apart by OnAdRewarded.
        network.videoView.Open(app, s.videoSeconds, s.videoSkipAfter,
            () => network.After(0f, () => OnAdRewarded?.Invoke(this, new RewardEventArgs(s.rewardType, s.rewardAmount))),
            () =>
            {
                network.After(0f, () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
                network.OpenAddress(network.StoreLinkOf(app));
            },
            _ => network.After(0f, () => OnAdClosed?.Invoke(this, EventArgs.Empty)));
        network.FullScreenOpened();
        // Both events share one queued action, which keeps opening directly ahead of started.
        network.After(0f, () =>
        {
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdStarted?.Invoke(this, EventArgs.Empty);
        });
    }
}
