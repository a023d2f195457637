using System.Globalization;

namespace Bendgrid.Game;

/// <summary>
/// The HUD canvas over the menu screens: coin and hint counters, the dark overlay, the group alpha that
/// fades when play starts, the more-games icon, and the rate and interstitial operations.
/// </summary>
[RunOrder(-10)] // its counters' resting places are taken before the first screen moves them
public sealed class GameCanvas : Component
{
    public const string MoreGamesName = "CrosspromotionMoreGames";
    public const string StorePath = "/store/apps/details?id=";

    public static GameCanvas? instance;
    /// <summary>Whether a promotion is loaded; the promotion module answers it. Until then there is none.</summary>
    public static Func<bool> isPromotionOn = static () => false;

    public Image? blackLayer;
    public CanvasGroup canvasGroup = null!;
    public Image? coinGroup;
    public Image? hintGroup;
    public Label? tCoinValue;
    public Label? tHintValue;
    public int coinTemp;
    public int hintTemp;
    public Vector3 startCoinGroupPos;
    public Vector3 startHintGroupPos;
    /// <summary>The store's web address, without a trailing slash.</summary>
    public string storeWebBase = "";
    public string appIdentifier = "";

    static GameCanvas() => StaticResets.Register(() => { instance = null; isPromotionOn = static () => false; });

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        coinTemp = GameManager.dataSave.coinCount;
        hintTemp = GameManager.dataSave.hintCount;
        if (tCoinValue != null) tCoinValue.text = coinTemp.ToString(CultureInfo.InvariantCulture);
        if (tHintValue != null) tHintValue.text = hintTemp.ToString(CultureInfo.InvariantCulture);
        if (coinGroup != null) startCoinGroupPos = coinGroup.transform.position;
        if (hintGroup != null) startHintGroupPos = hintGroup.transform.position;
    }

    protected override void OnFrame()
    {
        DataSaveModule save = GameManager.dataSave;
        int coins = save.coinCount - CoinFlight.Pending;
        if (coins != coinTemp)
        {
            coinTemp = coins;
            if (tCoinValue != null) tCoinValue.text = coinTemp.ToString(CultureInfo.InvariantCulture);
        }
        if (save.hintCount != hintTemp)
        {
            hintTemp = save.hintCount;
            if (tHintValue != null) tHintValue.text = hintTemp.ToString(CultureInfo.InvariantCulture);
        }
    }

    GameObject MoreGames => gameObject.FindChild(MoreGamesName)
        ?? throw new InvalidOperationException($"The HUD canvas has no child \"{MoreGamesName}\".");

    public void HideMoreGames()
    {
        CancelInvoke(ShowMoreGames); // a show still pending would bring it back over the board
        MoreGames.SetActive(false);
    }

    public void ShowMoreGames()
    {
        // a menu's icon only: a level opened at once (--level) enters play before this delayed call is due
        if (ScreenTable.Current is not { MoreGames: true }) return;
        if (!isPromotionOn())
        {
            // the promotion may still be on its way: the icon follows it once the loader settles
            if (!Crosspromotion.IsSettled) Invoke(ShowMoreGames, 0.5f);
            return;
        }
        MoreGames.SetActive(true);
    }

    public void ShowMoreGamesDelay()
    {
        CancelInvoke(ShowMoreGames);
        Invoke(ShowMoreGames, 1f);
    }

    public static void ShowInterstitial() => AdsManager.Instance.ShowInterstitial();

    public void RateApp()
    {
        if (!World.Urls.Open(storeWebBase + StorePath + Uri.EscapeDataString(appIdentifier))) Notices.NoBrowser();
    }
}
