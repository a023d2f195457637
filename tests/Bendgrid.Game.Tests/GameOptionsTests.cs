using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The host's run options reach the game through the world, over the content's settings, and die with it.</summary>
public sealed class GameOptionsTests
{
    static readonly string Settings = Ads.Settings(extra: "\"mode\": \"slow\", \"presets\": { \"fail\": { \"fillRate\": 0 }, \"slow\": { \"loadLatency\": 15 } }");

    public static TheoryData<string?, string> Presets => new()
    {
        // the run's ads option, the preset the network plays
        { null, "slow" },
        { "fail", "fail" },
    };

    [Theory, MemberData(nameof(Presets))]
    public void The_ads_option_picks_the_network_preset_over_the_file(string? ads, string played)
    {
        var world = new World(new WorldOptions { Resources = new AdsResources(Settings), Game = new GameOptions { Ads = ads } });
        Assert.Equal(played, HouseAdNetwork.Get(world).settings.mode);
    }

    [Fact]
    public void The_promotion_addresses_come_from_the_options_and_a_later_world_has_none()
    {
        var resources = new MemoryResources();
        resources.Add(PromotionSettings.ResourcePath, "{\"serverBaseUrl\": \"https://promo.test/base\"}");
        PromotionSettings given = PromotionSettings.Load(resources, new GameOptions { PromotionServer = "http://127.0.0.1:8000", PromotionCheck = "http://127.0.0.1:8000/ok" });
        Assert.Equal(("http://127.0.0.1:8000/", "http://127.0.0.1:8000/ok"), (given.serverBaseUrl, given.connectivityCheckUrl));

        // a world made without options (the next test, the next run) sees the content's own address
        var world = new World(new WorldOptions { Resources = resources });
        PromotionSettings own = PromotionSettings.Load(world.Resources, GameOptions.Of(world));
        Assert.Equal(("https://promo.test/base/", ""), (own.serverBaseUrl, own.connectivityCheckUrl));
    }
}
