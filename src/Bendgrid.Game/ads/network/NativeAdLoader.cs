/*
 * Turns a house app that the network picks into a native ad with text, pictures and a store link;
 * the answer to a load comes on a later frame through one of two events, not during the call.
 */
namespace Bendgrid.Game;

/// <summary>Loads native ads for one ad unit; each answer names this loader as its sender.</summary>
public sealed class NativeAdLoader
{
    static Texture? adChoices;
    static NativeAdLoader() => StaticResets.Register(() => adChoices = null);

    readonly HouseAdNetwork network;
    readonly string unitId;

    public event EventHandler<NativeAdEventArgs>? OnNativeAdLoaded;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    public NativeAdLoader(string adUnitId)
    {
        network = HouseAdNetwork.Get(World.Current);
        unitId = adUnitId;
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Nothing here holds back a second load while one is pending, so each gets its own answer.
        // Without a loaded handler, `?.` skips its arguments too and no ad is built.
        network.Load(unitId, needsFirstInit: true,
            app => OnNativeAdLoaded?.Invoke(this, new NativeAdEventArgs(Make(app))),
            message => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message)));
    }

    /// <summary>
    /// A null or empty translation fails the length pattern, so the button then reads "Install".
    /// </summary>
    NativeAd Make(HouseApp app) => new(app.appName, app.tagline, LanguageManager.GetText(LanguageKey.install) is { Length: > 0 } cta ? cta : "Install", HouseArt.Icon(app), AdChoicesMark(),
        new List<Texture> { HouseArt.Landscape(app) }, network.StoreLinkOf(app), network.OpenAddress);

    /// <summary>The small mark that tells an ad from the game's own content.</summary>
    public static Texture AdChoicesMark()
    {
        // Ads share this one texture, so changing it for one changes it for all.
        if (adChoices != null) return adChoices;
        var r = new Raster("ad-choices", 48, 48);
        Color blue = Color.Hex("#3D9BE9");
        r.Fill(static (_, _) => new Color(1, 1, 1, 0));
        r.Ring(new Vector2(24, 24), 21, 5, blue);
        r.Disc(new Vector2(24, 14), 4, blue);
        r.Stroke(6, blue, new Vector2(24, 23), new Vector2(24, 35));
        r.texture.Apply();
        return adChoices = r.texture;
    }
}
