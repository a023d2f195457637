/*
 * Picks one promoted app ahead of time, shows its picture full screen and passes a click on it to
 * the store links. OnCreate fills apps and SetApp draws from that list; ShowPromotionInterstital
 * only reveals what is already picked, while ClosePromotionInterstital hides it and picks again
 * for the next opening. An empty bundleID means no app: SetApp writes it, and both the opening and
 * OpenApp test it through HasApp.
 */
namespace Bendgrid.Game;

/// <summary>The promotion interstitial: a full-screen picture of one random app other than this one.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The stored instance and its searching accessor are the game's own pair of names.")]
public sealed class CrosspromotionInterstital : Component
{
    public const string ObjectName = "CrosspromotionInterstital";
    public const string Medium = "Interstital";

    public RawImage? cover;
    public Button? coverButton;
    public Button? exitButton;
    public StoreLinks links = new();
    public string referral = PromotionLists.ReferralStart;
    public string bundleID = "";
    public List<AppPromotion> apps = new();
    public int numberOfApps;

    public static CrosspromotionInterstital? instance;

    static CrosspromotionInterstital() => StaticResets.Register(() => instance = null);

    public static CrosspromotionInterstital? Instance =>
        instance ??= World.Current?.Find(CrosspromotionMenuManager.CanvasName)?.FindChild(ObjectName)?.GetComponent<CrosspromotionInterstital>();

    /// <summary>An app is shown; with none other than this one the interstitial stays hidden.</summary>
    public bool HasApp => bundleID.Length > 0;

    protected override void OnCreate()
    {
        instance = this;
        CrossPromotionSetup? data = PromotionView.Data(World, makeLoader: true);
        if (PromotionView.IsOn(data))
        {
            apps = PromotionLists.Copy(data!);
            numberOfApps = apps.Count;
            SetApp();
        }
        referral = PromotionLists.Referral(World.App.identifier, Medium);
        coverButton?.onClick.AddListener(OpenApp);
        exitButton?.onClick.AddListener(ClosePromotionInterstital);
    }

    /// <summary>A random app other than this one; none when the list has no other, and the view hides.</summary>
    public void SetApp()
    {
        string self = World.App.identifier;
        int others = 0;
        // Entries are counted, not distinct apps, so an app listed twice is twice as likely to be
        // picked.
        foreach (AppPromotion a in apps) if (a.appBundle != self) others++;
        if (others == 0)
        {
            bundleID = "";
            if (cover != null) cover.texture = null;
            if (gameObject.activeSelf) PromotionView.Manager(this)?.CloseMenu(gameObject);
            return;
        }
        int pick = World.Random.Next(0, others);
        foreach (AppPromotion a in apps)
        {
            if (a.appBundle == self) continue;
            // With three other apps and pick 1, the first is passed over and pick drops to 0, so
            // the second is taken. Entries of the running app are skipped above without using up a
            // step.
            if (pick-- > 0) continue;
            // Orientation is read at pick time, so turning the screen later keeps this picture
            // until the next SetApp; a square screen counts as portrait.
            bool landscape = World.ScreenSize.X > World.ScreenSize.Y;
            if (cover != null) cover.texture = landscape ? a.appInterstitialLandscape : a.appInterstitialPortrait;
            bundleID = a.appBundle;
            return;
        }
    }

    /// <summary>Opens over everything, when the promotion is on and has an app to show.</summary>
    public void ShowPromotionInterstital()
    {
        if (!PromotionView.IsOn() || !Crosspromotion.HasAppsToShow(World)) return;
        PromotionView.Manager(this)?.ShowMenu(gameObject);
        // The test above looks at the loader's current promotion, while apps was filled at
        // creation and may hold nothing to pick; the menu is then closed again.
        if (!HasApp) PromotionView.Manager(this)?.CloseMenu(gameObject);
    }

    public void ClosePromotionInterstital()
    {
        PromotionView.Manager(this)?.CloseMenu(gameObject);
        // Picking after the close keeps the picture from changing while it is still on screen.
        SetApp();
    }

    public void OpenApp()
    {
        if (HasApp) links.Open(World, Crosspromotion.instance?.promotionData, bundleID, referral);
    }

    protected override void OnDestroyed()
    {
        coverButton?.onClick.RemoveAllListeners();
        exitButton?.onClick.RemoveAllListeners();
    }
}
