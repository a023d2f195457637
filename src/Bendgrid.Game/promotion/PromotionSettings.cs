using System.Text.Json;

namespace Bendgrid.Game;

/// <summary>
/// Where the promotion comes from and the limits every request keeps, read from the resource
/// "Crosspromotion/ServerSettings". An empty server address means no server: only the built-in
/// promotion and the cache are used and nothing goes on the network.
/// </summary>
public sealed class PromotionSettings
{
    public const string ResourcePath = "Crosspromotion/ServerSettings";

    /// <summary>Base address of the promotion server, ending in "/".</summary>
    public string serverBaseUrl = "";
    /// <summary>The page fetched to tell whether the internet is reachable; empty: the server's base address.</summary>
    public string connectivityCheckUrl = "";
    public float requestTimeoutSeconds = 10f;
    public int xmlMaxBytes = 64 * 1024;
    public int bundleMaxBytes = 4 * 1024 * 1024;
    public int pictureMaxBytes = 2 * 1024 * 1024;
    public int pictureMaxSide = 2048;

    public string CheckUrl => connectivityCheckUrl.Length > 0 ? connectivityCheckUrl : serverBaseUrl;

    public TimeSpan Timeout => TimeSpan.FromSeconds(requestTimeoutSeconds);

    /// <summary>The settings of this world: the resource, the run's options over it, each address checked.</summary>
    public static PromotionSettings Load(IResources resources, GameOptions run)
    {
        var s = new PromotionSettings();
        string? text = resources.Load(ResourcePath);
        if (text != null)
        {
            try { s = JsonMapper.FromJson(text, GameJson.Default.PromotionSettings); }
            catch (JsonException e) { Log.Error($"Crosspromotion: {ResourcePath} does not read ({e.Message}); no promotion server is used."); }
        }
        if (run.PromotionServer != null) s.serverBaseUrl = run.PromotionServer;
        if (run.PromotionCheck != null) s.connectivityCheckUrl = run.PromotionCheck;
        s.serverBaseUrl = Checked(s.serverBaseUrl, "server address", folder: true);
        s.connectivityCheckUrl = Checked(s.connectivityCheckUrl, "connectivity-check address", folder: false);
        if (s.requestTimeoutSeconds is not (> 0 and <= 120)) s.requestTimeoutSeconds = 10f;
        return s;
    }

    static string Checked(string url, string what, bool folder)
    {
        url = url.Trim();
        if (url.Length == 0) return "";
        if (!PromotionAddress.IsHttp(url))
        {
            Log.Error($"Crosspromotion: the {what} '{Excerpt.Of(url)}' is not an absolute http or https address; it is not used.");
            return "";
        }
        return folder && !url.EndsWith('/') ? url + "/" : url;
    }
}
