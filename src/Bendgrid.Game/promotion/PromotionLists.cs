namespace Bendgrid.Game;

/// <summary>The app lists and store links the promotion views share.</summary>
public static class PromotionLists
{
    public const string ReferralStart = "&amp;referrer=utm_source=";
    public const string StorePath = "/store/apps/details?id=";

    /// <summary>A copy of the platform's list.</summary>
    public static List<AppPromotion> Copy(CrossPromotionSetup data) => new(data.PlatformList);

    /// <summary>A copy of the platform's list without the running app.</summary>
    public static List<AppPromotion> Others(CrossPromotionSetup data, string self)
    {
        var list = Copy(data);
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].appBundle == self) list.RemoveAt(i);
        return list;
    }

    /// <summary>The referral completed for one place: the running app as the source, the place as the medium.</summary>
    public static string Referral(string self, string medium) => ReferralStart + self + "&amp;utm_medium=" + medium;
}

/// <summary>
/// Opens a promoted app's store page. In development and on an Android build it is the store's page for
/// the identifier; on the desktop the store app's link form is the web page too, as the browser is the
/// store here. Only well-formed identifiers and https links are opened.
/// </summary>
public sealed class StoreLinks
{
    public string storeWebBase = "";
    /// <summary>The store app's own link form for an app page, ending where the identifier goes.</summary>
    public string storeAppLink = "";

    public string? Build(World world, CrossPromotionSetup? data, string bundle, string referral)
    {
        if (!PromotionAddress.IsAppIdentifier(bundle)) { Log.Warning($"Crosspromotion: '{Excerpt.Of(bundle)}' is not a store identifier; nothing is opened."); return null; }
        string? link = world.App.isDevelopment ? storeWebBase + PromotionLists.StorePath + bundle + referral
            : data?.Platform == Platforms.Android ? storeAppLink + bundle + referral
            : null;
        if (link == null) return null;
        if (!link.StartsWith("https://", StringComparison.Ordinal) || !PromotionAddress.IsHttp(link))
        { Log.Warning($"Crosspromotion: '{Excerpt.Of(link, 80)}' is not an https link; it is not opened."); return null; }
        return link;
    }

    public void Open(World world, CrossPromotionSetup? data, string bundle, string referral)
    {
        // a tap that opened nothing says so, or the player would wait for a browser that never comes
        if (Build(world, data, bundle, referral) is not string link || !world.Urls.Open(link)) Notices.NoBrowser();
    }
}
