namespace Bendgrid.Game;

/// <summary>One promoted app: its name, store identifier and pictures.</summary>
public sealed class AppPromotion
{
    public string appName = "";
    public string appBundle = "";
    public Texture? appIcon;
    public Texture? appInterstitialPortrait;
    /// <summary>Also the offerwall's featured picture.</summary>
    public Texture? appInterstitialLandscape;

    public AppPromotion() { }

    public AppPromotion(string appName, string appBundle, Texture? appIcon, Texture? appInterstitialPortrait, Texture? appInterstitialLandscape)
    {
        this.appName = appName;
        this.appBundle = appBundle;
        this.appIcon = appIcon;
        this.appInterstitialPortrait = appInterstitialPortrait;
        this.appInterstitialLandscape = appInterstitialLandscape;
    }
}

public enum promoActive { Off = 0, On = 1 }

public enum Platforms { Empty = 0, Android = 1, iOS = 2 }

/// <summary>The publisher's developer accounts on the Android store; each name is a folder on the promotion server.</summary>
public enum naloziAndroid { Empty = 0, BendgridStudio = 1, QuietPine = 2, PaperLantern = 3, NorthHarbor = 4 }

/// <summary>The publisher's developer accounts on the iOS store; each name is a folder on the promotion server.</summary>
public enum naloziIOS { Empty = 0, BendgridStudio = 1, QuietPine = 2, PaperLantern = 3 }

/// <summary>Store categories; each name is a folder on the promotion server.</summary>
public enum AppCategories { Empty = 0, Beauty = 1, Doctor = 2, Food = 3, Casual = 4, Story = 5, Arcade = 6, Adventure = 7, Puzzle = 8 }

/// <summary>The promotion settings: the master switch, the store the app is built for and the promoted apps per store.</summary>
public class CrossPromotionSetup
{
    public promoActive promotionActive;
    public Platforms Platform;
    public naloziAndroid AccountGP;
    public AppCategories AppCategoryGP;
    public List<AppPromotion> promotionGP = new();
    public naloziIOS AccountIOS;
    public AppCategories AppCategoryIOS;
    public List<AppPromotion> promotionIOS = new();

    /// <summary>The list the views show: Android's on Android, iOS's for any other value.</summary>
    public List<AppPromotion> PlatformList => Platform == Platforms.Android ? promotionGP : promotionIOS;
}

public class CrosspromotionSettings : CrossPromotionSetup { }
