/*
 * Sells a hint for coins, offers a rewarded video and handles closing the no-video popup. Opening
 * and closing the shop also switch the shared black overlay. Each button handler first checks
 * gameState, so a press in another state does nothing; buying and Close lead back to Playing,
 * CloseNoVideo back to Shopping.
 */
namespace Bendgrid.Game;

/// <summary>The shop: one hint for 100 coins or for a watched video; the no-video popup comes back here.</summary>
public sealed class ShopControl : Component
{
    public const string NoVideoObjectName = "NoVideoAvaiable";

    public Button bBuyBy100Coin = null!;
    public Button? bWatchVideo;
    public Label? tDescription;
    public Color fullCol = new(0.79216f, 0.33725f, 0.57647f, 1);
    public Color midCol = new(0.79216f, 0.33725f, 0.57647f, 0.5f);
    /// <summary>
    /// The price of one hint, whatever the name suggests: BuyByCoin adds 1 per purchase.
    /// </summary>
    public int buy3HintPrice = 100;

    protected override void OnActivated()
    {
        if (tDescription != null) tDescription.text = LanguageManager.GetText(LanguageKey.hint_label);
        GameCanvas.instance?.blackLayer?.gameObject.SetActive(true);
        // Uses the same comparison as BuyByCoin, so on opening the face is dim at 99 coins and
        // full at 100.
        if (bBuyBy100Coin.GetComponent<Image>() is { } face)
            face.color = GameManager.dataSave.coinCount < buy3HintPrice ? midCol : fullCol;
    }

    protected override void OnDeactivated()
    {
        // the no-video popup stands over the shop on the same overlay
        if (GameManager.gameState != GameState.NoVideo) GameCanvas.instance?.blackLayer?.gameObject.SetActive(false);
    }

    public void BuyByCoin()
    {
        if (GameManager.gameState != GameState.Shopping) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        DataSaveModule save = GameManager.dataSave;
        // With too few coins the click is heard, but nothing is taken and the state stays
        // Shopping.
        if (save.coinCount < buy3HintPrice) return;
        save.coinCount -= buy3HintPrice;
        save.hintCount = SaveRecord.AddSaturated(save.hintCount, 1);
        GameManager.ChangeState(GameState.Playing, StateAsker.Shop);
        // Runs after both counts have changed, so the save cannot hold the payment without the
        // hint.
        GameManager.SaveData();
    }

    public void ShowVideo()
    {
        if (GameManager.gameState != GameState.Shopping) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        AdsManager.Instance.ShowVideoReward();
    }

    public void Close()
    {
        if (GameManager.gameState != GameState.Shopping) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Playing, StateAsker.Shop);
    }

    public void CloseNoVideo()
    {
        if (GameManager.gameState != GameState.NoVideo) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        World.Find(NoVideoObjectName)!.SetActive(false);
        GameManager.ChangeState(GameState.Shopping, StateAsker.Shop);
    }
}
