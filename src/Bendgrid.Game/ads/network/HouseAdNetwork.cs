namespace Bendgrid.Game;

/// <summary>
/// The publisher's own ad network, behind both networks' roles: it fills ads with the house apps, answers
/// loads after a latency of real time through <see cref="World.Post"/> (as an SDK's callback thread would),
/// and shows its full-screen ads and its banner in the window. A full-screen ad pauses the app while it
/// is up, as it does on a phone. Its settings come from <see cref="AdSettings"/>.
/// </summary>
public sealed class HouseAdNetwork : Component
{
    public const string ObjectName = "HouseAdNetwork";

    static HouseAdNetwork? instance;
    static HouseAdNetwork() => StaticResets.Register(() => instance = null);

    public AdSettings settings = new();
    public HouseInterstitialView interstitialView = null!;
    public HouseVideoView videoView = null!;
    public HouseBannerView bannerView = null!;

    /// <summary>The first network was initialised with an application id.</summary>
    public bool firstInitialised;
    /// <summary>The second network's game id, once initialised.</summary>
    public string? secondGameId;
    internal readonly Dictionary<string, SecondPlacement> secondPlacements = new(StringComparer.Ordinal);

    Random random = new();
    int appTurn;

    struct Pending
    {
        public float due;
        public Action action;
    }

    readonly List<Pending> pending = new();

    /// <summary>The network of this world, made (with its views, kept across scenes) on first use.</summary>
    public static HouseAdNetwork Get(World world)
    {
        if (instance != null && !instance.IsDestroyed && instance.World == world) return instance;
        instance = world.FindFirst<HouseAdNetwork>(includeInactive: true) ?? HouseAdViewBuilder.Build(world, AdSettings.Load(world.Resources, GameOptions.Of(world).Ads));
        return instance;
    }

    /// <summary>A full-screen house ad is up: the game under it takes no keys.</summary>
    public static bool FullScreenUp => instance is { IsDestroyed: false } n && n.FullScreenBusy;

    internal bool FullScreenBusy => interstitialView.IsOpen || videoView.IsOpen;

    public void Configure(AdSettings s)
    {
        settings = s;
        random = s.seed is int seed ? new Random(seed) : new Random();
    }

    protected override void OnCreate() => World.KeepAcrossScenes(gameObject);

    protected override void OnFrame()
    {
        if (pending.Count == 0) return;
        float now = World.Clock.realtimeSinceStartup;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].due > now) continue;
            World.Post(pending[i].action);
            pending.RemoveAt(i--);
        }
    }

    /// <summary>Answers on the main thread after <paramref name="seconds"/> of real time (the next frame at the soonest).</summary>
    internal void After(float seconds, Action answer) =>
        pending.Add(new Pending { due = World.Clock.realtimeSinceStartup + MathF.Max(0f, seconds), action = answer });

    /// <summary>Answers a load: a house app, or the reason it did not fill.</summary>
    internal void Load(string unitId, bool needsFirstInit, Action<HouseApp> filled, Action<string> failed)
    {
        AdBehaviour b = settings.For(unitId);
        if (b.reachable == false) { After(0f, () => failed("Network error: the ad network cannot be reached")); return; }
        if (string.IsNullOrWhiteSpace(unitId)) { After(0f, () => failed("Invalid request: no ad unit id")); return; }
        if (needsFirstInit && !firstInitialised) { After(0f, () => failed("Internal error: the ad network is not initialised")); return; }
        float latency = b.loadLatency ?? 1f;
        if (random.NextDouble() >= (b.fillRate ?? 1f)) { After(latency, () => failed("No fill")); return; }
        HouseApp app = NextApp();
        After(latency, () => filled(app));
    }

    /// <summary>Whether a show of a loaded ad of this unit goes wrong this time.</summary>
    internal bool ShowFails(string unitId) => random.NextDouble() < (settings.For(unitId).failureRate ?? 0f);

    /// <summary>One of the publisher's other apps; the running app never advertises itself.</summary>
    internal HouseApp NextApp()
    {
        IReadOnlyList<HouseApp> all = HouseApps.All;
        if (appTurn == 0) appTurn = random.Next(0, all.Count) + 1;
        for (int k = 0; k < all.Count; k++)
        {
            HouseApp a = all[appTurn++ % all.Count];
            if (a.appBundle != World.App.identifier) return a;
        }
        return all[0];
    }

    public string StoreLinkOf(HouseApp app) => settings.storeLink + app.appBundle;

    /// <summary>Opens an ad's address in the browser, web pages only.</summary>
    internal void OpenAddress(string url)
    {
        if (!AdAddress.IsWeb(url)) { Log.Warning("An ad asked to open an address that is not a web page; it stays closed: " + Excerpt.Of(url)); return; }
        if (!World.Urls.Open(url)) Notices.NoBrowser(); // an Install that does nothing must say why
    }

    /// <summary>The app goes to the background while a full-screen ad is up, as on a phone.</summary>
    internal void FullScreenOpened() => World.SetPaused(true);

    internal void FullScreenClosed() => World.SetPaused(false);

    internal sealed class SecondPlacement
    {
        public bool loading;
        public HouseApp? ready;
    }
}
