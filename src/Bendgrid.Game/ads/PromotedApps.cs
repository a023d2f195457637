namespace Bendgrid.Game;

/// <summary>An app the native ads' fallback shows: what the promotion data gives for one promoted app.</summary>
public sealed record PromotedApp(string name, string tagline, Texture icon, Texture picture, string url);

/// <summary>
/// Where the native ads' fallback takes its app from. Until the promotion data answers it, the fallback
/// goes round the house apps, leaving out the running one.
/// </summary>
public static class PromotedApps
{
    public static Func<World, PromotedApp?> Next = HouseNext;
    static int turn;

    static PromotedApps() => StaticResets.Register(() => { Next = HouseNext; turn = 0; });

    static PromotedApp? HouseNext(World world)
    {
        IReadOnlyList<HouseApp> all = HouseApps.All;
        for (int k = 0; k < all.Count; k++)
        {
            HouseApp a = all[turn++ % all.Count];
            if (a.appBundle == world.App.identifier) continue;
            return new PromotedApp(a.appName, a.tagline, HouseArt.Icon(a), HouseArt.Landscape(a), HouseAdNetwork.Get(world).StoreLinkOf(a));
        }
        return null;
    }
}
