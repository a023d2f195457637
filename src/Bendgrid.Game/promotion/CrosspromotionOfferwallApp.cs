/*
 * Ties an offerwall row to its store page: creation builds the referral and hooks the button, and
 * a tap hands bundleID to StoreLinks.
 */
namespace Bendgrid.Game;

/// <summary>One app of the offerwall's rows: tapping it opens its store page.</summary>
public sealed class CrosspromotionOfferwallApp : Component
{
    public const string Medium = "Offerwall";

    public Label? appName;
    public StoreLinks links = new();
    public string referral = PromotionLists.ReferralStart;
    public string bundleID = "";

    Button? button;

    public string bundle { set => bundleID = value; }

    protected override void OnCreate()
    {
        referral = PromotionLists.Referral(World.App.identifier, Medium);
        button = GetComponent<Button>();
        button?.onClick.AddListener(OpenApp);
    }

    public void OpenApp()
    {
        // With an empty bundleID StoreLinks is not called, so the tap does not raise its
        // no-browser notice either.
        if (bundleID.Length > 0) links.Open(World, Crosspromotion.instance?.promotionData, bundleID, referral);
    }

    protected override void OnDestroyed() => button?.onClick.RemoveAllListeners();
}
