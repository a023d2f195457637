namespace Bendgrid.Game;

/// <summary>The ads layer. Until the ad networks are built, banners do nothing, interstitials only log and no video is ever ready.</summary>
public sealed class AdsManager
{
    public static AdsManager Instance { get; } = new();

    public static void ShowBanner(bool show) { }
    public static void HideBanner(bool hide) { }

    public void ShowInterstitial() => Log.Info("ShowInterstitial");

    /// <summary>No video network yet: never a video ready, so the no-video popup answers.</summary>
    public void ShowVideoReward()
    {
        if (GameManager.gameState is GameState.NoVideo) return;
        Log.Info("ShowVideoReward: no video is ready");
        GameManager.gameState = GameState.NoVideo;
    }
}
