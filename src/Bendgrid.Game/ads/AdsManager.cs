namespace Bendgrid.Game;

/// <summary>The ads layer. Until the ad networks are built, banners do nothing and interstitials only log.</summary>
public sealed class AdsManager
{
    public static AdsManager Instance { get; } = new();

    public static void ShowBanner(bool show) { }
    public static void HideBanner(bool hide) { }

    public void ShowInterstitial() => Log.Info("ShowInterstitial");
}
