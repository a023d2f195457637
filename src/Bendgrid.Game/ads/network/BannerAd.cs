namespace Bendgrid.Game;

/// <summary>
/// A banner view of the first network at the bottom of the screen, as wide as the screen. A loaded banner
/// appears only when it is shown; a destroyed one reports nothing more.
/// </summary>
public sealed class BannerAd
{
    readonly HouseAdNetwork network;
    readonly string unitId;
    HouseApp? loaded;
    bool loading;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    public BannerAd(string adUnitId)
    {
        network = HouseAdNetwork.Get(World.Current);
        unitId = adUnitId;
    }

    public bool IsDestroyed { get; private set; }
    public bool IsShown => network.bannerView.Showing == this;
    internal HouseApp? App => loaded;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed || loading) return;
        loading = true;
        network.Load(unitId, needsFirstInit: true, app =>
        {
            loading = false;
            if (IsDestroyed) return;
            loaded = app;
            if (IsShown) network.bannerView.Show(this);
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }, message =>
        {
            loading = false;
            if (!IsDestroyed) OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
        });
    }

    public void Show()
    {
        if (IsDestroyed || loaded == null) return;
        network.bannerView.Show(this);
    }

    public void Hide()
    {
        if (IsShown) network.bannerView.Hide();
    }

    public void Destroy()
    {
        Hide();
        IsDestroyed = true;
        loaded = null;
    }

    internal void Click()
    {
        if (loaded != null) network.OpenAddress(network.StoreLinkOf(loaded));
    }
}
