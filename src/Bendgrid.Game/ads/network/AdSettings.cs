using System.Text.Json;

namespace Bendgrid.Game;

/// <summary>How the house network behaves for one ad unit, or for all of them.</summary>
public sealed class AdBehaviour
{
    /// <summary>False: the network cannot be reached and every load fails at once.</summary>
    public bool? reachable;
    /// <summary>Share of loads that fill (0 to 1); the rest fail with "No fill".</summary>
    public float? fillRate;
    /// <summary>Seconds of real time from a load to its answer.</summary>
    public float? loadLatency;
    /// <summary>Share of shows of a loaded ad that fail (0 to 1).</summary>
    public float? failureRate;

    internal AdBehaviour Over(AdBehaviour under) => new()
    {
        reachable = reachable ?? under.reachable,
        fillRate = fillRate ?? under.fillRate,
        loadLatency = loadLatency ?? under.loadLatency,
        failureRate = failureRate ?? under.failureRate,
    };
}

/// <summary>
/// The ads' settings file, Content/Ads/settings.json: the ids the game asks for, the house
/// network's behaviour, named presets for a run (<c>--ads</c>) and overrides per ad unit.
/// </summary>
public sealed class AdSettings
{
    public const string Path = "Ads/settings";
    public static readonly string[] Modes = { "fill", "fail", "slow", "none" };

    public string privacyPolicyLink = "";
    public string adMobAppID = "";
    public string interstitalAdMobId = "";
    public string startInterstitalAdMobId = "";
    public string videoAdMobId = "";
    public string bannerAdMobId = "";
    public string tamberAdsGameId = "";
    public string tamberAdsVideoPlacementId = "";
    public string nativePlacementID = "";

    /// <summary>The store page of an app is this followed by its identifier.</summary>
    public string storeLink = "";
    /// <summary>Placements the second network loads for a game once it is initialised.</summary>
    public List<string> placements = new();
    public AdBehaviour network = new();
    public Dictionary<string, AdBehaviour> presets = new();
    public Dictionary<string, AdBehaviour> units = new();

    public float interstitialCloseAfter = 5f;
    public float videoSeconds = 12f;
    public float videoSkipAfter = 5f;
    public string rewardType = "hint";
    public double rewardAmount = 1;
    /// <summary>Seeds the network's own draws (fill, failures, which app); none: a new seed each run.</summary>
    public int? seed;

    /// <summary>The preset chosen for this run, if any; applied over <see cref="network"/>.</summary>
    public string? mode;


    public AdBehaviour For(string unitId)
    {
        AdBehaviour b = network;
        if (mode != null && presets.TryGetValue(mode, out AdBehaviour? p)) b = p.Over(b);
        if (units.TryGetValue(unitId, out AdBehaviour? u)) b = u.Over(b);
        return b;
    }

    /// <summary>The settings from the content; missing or unreadable settings leave a network that cannot be reached.</summary>
    public static AdSettings Load(IResources resources, string? runMode = null)
    {
        string? text = resources.Load(Path);
        if (text == null)
        {
            Log.Warning($"There is no {Path}: the ads have no ids and the house network serves nothing.");
            return Unreachable();
        }
        try
        {
            AdSettings s = JsonMapper.FromJson(text, GameJson.Default.AdSettings);
            ReplaceNulls(s);
            if (runMode != null) s.mode = runMode;
            if (s.mode != null && !s.presets.ContainsKey(s.mode)) Log.Warning($"{Path} has no preset \"{s.mode}\"; its own behaviour applies.");
            return s;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"{Path} cannot be read ({e.Message}): the house network serves nothing.");
            return Unreachable();
        }
    }

    // A null is a bad value like any other: said once, and the field keeps its default.
    static void ReplaceNulls(AdSettings s)
    {
        var bad = new List<string>();
        var defaults = new AdSettings();
        string Id(string? value, string field, string fallback)
        {
            if (value != null) return value;
            bad.Add(field);
            return fallback;
        }
        s.privacyPolicyLink = Id(s.privacyPolicyLink, "privacyPolicyLink", defaults.privacyPolicyLink);
        s.adMobAppID = Id(s.adMobAppID, "adMobAppID", defaults.adMobAppID);
        s.interstitalAdMobId = Id(s.interstitalAdMobId, "interstitalAdMobId", defaults.interstitalAdMobId);
        s.startInterstitalAdMobId = Id(s.startInterstitalAdMobId, "startInterstitalAdMobId", defaults.startInterstitalAdMobId);
        s.videoAdMobId = Id(s.videoAdMobId, "videoAdMobId", defaults.videoAdMobId);
        s.bannerAdMobId = Id(s.bannerAdMobId, "bannerAdMobId", defaults.bannerAdMobId);
        s.tamberAdsGameId = Id(s.tamberAdsGameId, "tamberAdsGameId", defaults.tamberAdsGameId);
        s.tamberAdsVideoPlacementId = Id(s.tamberAdsVideoPlacementId, "tamberAdsVideoPlacementId", defaults.tamberAdsVideoPlacementId);
        s.nativePlacementID = Id(s.nativePlacementID, "nativePlacementID", defaults.nativePlacementID);
        s.storeLink = Id(s.storeLink, "storeLink", defaults.storeLink);
        s.rewardType = Id(s.rewardType, "rewardType", defaults.rewardType);
        if (s.placements == null) { bad.Add("placements"); s.placements = new List<string>(); }
        else if (s.placements.RemoveAll(p => p == null) > 0) bad.Add("an entry of placements");
        if (s.network == null) { bad.Add("network"); s.network = new AdBehaviour(); }
        s.presets = Behaviours(s.presets, "presets", bad);
        s.units = Behaviours(s.units, "units", bad);
        if (bad.Count > 0) Log.Warning($"{Path} has null for {string.Join(", ", bad)}; the defaults stand in.");
    }

    static Dictionary<string, AdBehaviour> Behaviours(Dictionary<string, AdBehaviour>? map, string field, List<string> bad)
    {
        if (map == null) { bad.Add(field); return new Dictionary<string, AdBehaviour>(); }
        foreach (string key in map.Keys.ToList())
            if (map[key] == null) { bad.Add($"{field}.{key}"); map.Remove(key); }
        return map;
    }

    static AdSettings Unreachable() => new() { network = new AdBehaviour { reachable = false } };
}
