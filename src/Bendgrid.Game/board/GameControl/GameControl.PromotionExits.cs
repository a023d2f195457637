/*
 * Finds the cross-promotion canvas by name and adds click listeners that call
 * AdsManager.ShowBanner to both of its exit buttons; without the canvas or its manager it logs a
 * warning and hooks nothing.
 */
namespace Bendgrid.Game;

public sealed partial class GameControl
{
    /// <summary>Leaving the offerwall or the promotion interstitial brings the banner back.</summary>
    partial void HookPromotionExits()
    {
        CrosspromotionMenuManager? manager = World.Find(CrosspromotionMenuManager.CanvasName)?.GetComponent<CrosspromotionMenuManager>();
        if (manager == null) { Log.Warning($"There is no {CrosspromotionMenuManager.CanvasName} with its menu manager; the banner does not follow the promotion's exits."); return; }
        manager.exitOfferwall?.onClick.AddListener(static () => AdsManager.ShowBanner(true));
        manager.exitInterstitial?.onClick.AddListener(static () => AdsManager.ShowBanner(true));
    }
}
