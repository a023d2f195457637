namespace Bendgrid.Game;

/// <summary>The ads layer; until the ad networks are built, the banner calls do nothing.</summary>
public static class AdsManager
{
    public static void ShowBanner(bool show) { }
    public static void HideBanner(bool hide) { }
}
