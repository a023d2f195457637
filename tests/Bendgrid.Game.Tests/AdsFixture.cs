using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The shipped content with the ads' settings replaced, so a test scripts the house network's answers.</summary>
internal sealed class AdsResources(string settings) : IResources
{
    readonly IResources shipped = GameFixture.Shipped;

    public IReadOnlyList<TextResource> LoadAll(string folder) => shipped.LoadAll(folder);
    public string? Load(string path) => path == AdSettings.Path ? settings : shipped.Load(path);
}

/// <summary>The game with its ads, headless: from the start scene or straight on a level, with a settings text of the test's.</summary>
internal sealed class Ads
{
    public readonly HeadlessHost host;
    public readonly List<string> log = new();
    static Action<LogLevel, string>? listener;

    Ads(string settings, Preferences? prefs, IUrlOpener? urls = null)
    {
        host = new HeadlessHost(new WorldOptions { Resources = new AdsResources(settings), Preferences = prefs ?? Flow.Saved(normal: 5), Seed = 1, Urls = urls });
        Log.WriteToConsole = false;
        if (listener != null) Log.RemoveListener(listener);
        List<string> into = log;
        listener = (lv, m) => { lock (into) into.Add(lv + ": " + m); };
        Log.AddListener(listener);
    }

    /// <summary>
    /// Settings with every id set; <paramref name="network"/> is the network's behaviour, <paramref name="extra"/>
    /// more fields (units, times). Shows are short so that tests run through whole videos.
    /// </summary>
    public static string Settings(string network = "\"fillRate\": 1, \"loadLatency\": 0.5, \"failureRate\": 0", string extra = "") => $$"""
        {
          "adMobAppID": "app-1", "interstitalAdMobId": "inter-1", "startInterstitalAdMobId": "start-1",
          "videoAdMobId": "video-1", "bannerAdMobId": "banner-1", "tamberAdsGameId": "game-2",
          "tamberAdsVideoPlacementId": "rewardedVideo", "nativePlacementID": "native-1",
          "storeLink": "https://store.test/app?id=", "placements": [ "rewardedVideo" ],
          "network": { {{network}} },
          "interstitialCloseAfter": 1, "videoSeconds": 2, "videoSkipAfter": 0.5, "seed": 7{{(extra.Length > 0 ? ", " + extra : "")}}
        }
        """;

    /// <summary>A world with the ads' settings and no scene yet.</summary>
    public static Ads Empty(string settings) => new(settings, null);

    /// <summary>The game's own start, through the start scene.</summary>
    public static Ads Boot(string settings, Preferences? prefs = null)
    {
        var a = new Ads(settings, prefs);
        GameScenes.Boot(a.host.World);
        return a;
    }

    /// <summary>A level opened at once with the ads started, after the loads have had time to answer.</summary>
    public static Ads Level(string settings, GameMode mode = GameMode.Normal, int level = 3, float settle = 2f, Preferences? prefs = null, IUrlOpener? urls = null)
    {
        var a = new Ads(settings, prefs, urls);
        GameScenes.StartLevel(a.host.World, mode, level);
        a.Wait(settle);
        return a;
    }

    public World World => host.World;
    public static AdsManager Manager => AdsManager.Instance;
    public HouseAdNetwork Network => HouseAdNetwork.Get(host.World);

    public void Wait(float seconds) => host.StepSeconds(seconds);
    public void Frames(int n) => host.Step(n);

    public int Count(string line) { lock (log) return log.Count(l => l == line); }
    public bool Logged(string start) { lock (log) return log.Any(l => l.StartsWith(start, StringComparison.Ordinal)); }

    /// <summary>Clicks what the screen shows under that name.</summary>
    public void Tap(string name)
    {
        GameObject target = UiQuery.FindByName(World, name) ?? throw new InvalidOperationException($"Nothing shown is named {name}.");
        host.ClickCanvas(UiQuery.CanvasPoint(World, target));
    }

    public bool Shown(string name) => UiQuery.FindByName(World, name) != null;
}

/// <summary>The shipped content with one level file replaced, so a test plays a level of its own under a shipped number.</summary>
internal sealed class LevelResources(GameMode mode, int number, string json) : IResources
{
    readonly IResources shipped = GameFixture.Shipped;
    readonly string name = $"Level_{number:00}";

    public IReadOnlyList<TextResource> LoadAll(string folder)
    {
        IReadOnlyList<TextResource> all = shipped.LoadAll(folder);
        if (folder.TrimEnd('/') != LoadDataControl.FolderOf(mode).TrimEnd('/')) return all;
        return all.Select(f => f.name == name ? new TextResource(name, json) : f).ToList();
    }

    public string? Load(string path) => shipped.Load(path);
}
