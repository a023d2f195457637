namespace Bendgrid.Game;

/// <summary>The addresses of the promotion server and the store links: checks and escaping.</summary>
public static class PromotionAddress
{
    public const string ContentFolder = "content/CrossPromotionTamber/New/";
    public const string PathFile = "AssetbundlesPath.xml", VersionFile = "Version.xml", BundleName = "crosspromotionsettings";
    /// <summary>The bundle format's version, the last folder segment: a bundle is built for a format, not for a runtime.</summary>
    public const string FormatVersion = "1";

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsHttp(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0;

    /// <summary>Store identifiers the views accept: letters, digits, '_' and '.'.</summary>
    public static bool IsAppIdentifier(string id)
    {
        if (id.Length == 0 || id.Length > 200) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '.')) return false;
        return true;
    }

    /// <summary>The platform folder under a base address: platform, account, category and format version, each escaped and ended by "/"; nothing for <see cref="Platforms.Empty"/>.</summary>
    public static string PlatformFolder(CrossPromotionSetup setup)
    {
        string account, category;
        switch (setup.Platform)
        {
            case Platforms.Android: account = setup.AccountGP.ToString(); category = setup.AppCategoryGP.ToString(); break;
            case Platforms.iOS: account = setup.AccountIOS.ToString(); category = setup.AppCategoryIOS.ToString(); break;
            default: return "";
        }
        return Segment(setup.Platform.ToString()) + Segment(account) + Segment(category) + Segment(FormatVersion);
    }

    static string Segment(string s) => Uri.EscapeDataString(s) + "/";
}
