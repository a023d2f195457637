namespace Bendgrid.Game;

/// <summary>What every promotion view does first: make sure a promotion is loaded, and read it.</summary>
internal static class PromotionView
{
    /// <summary>
    /// The promotion in use, after asking the loader to load one when none is. In development a missing
    /// loader is made with the built-in promotion. Null when there is no loader or the app is ending.
    /// </summary>
    public static CrossPromotionSetup? Data(World world, bool makeLoader)
    {
        if (Crosspromotion.applicationIsQuitting) return null;
        if (makeLoader && world.App.isDevelopment && world.FindFirst<Crosspromotion>(includeInactive: true) == null)
            Crosspromotion.CreateForViews(world);
        Crosspromotion? loader = Crosspromotion.Instance;
        if (loader == null) return null;
        if (!Crosspromotion.crossPromoLoaded) loader.LoadPromotion();
        return loader.promotionData;
    }

    /// <summary>A missing promotion counts as switched off.</summary>
    public static bool IsOn(CrossPromotionSetup? data) => data is { promotionActive: promoActive.On };

    public static bool IsOn() => !Crosspromotion.applicationIsQuitting && Crosspromotion.instance is { IsDestroyed: false } l && IsOn(l.promotionData);

    public static CrosspromotionMenuManager? Manager(Component view) => view.transform.parent?.gameObject.GetComponent<CrosspromotionMenuManager>();
}
