/*
 * Runs the ads manager on a headless level and checks game state, hint count, what is on screen
 * and what is logged. A settings text decides which ad units fill and how long a load takes;
 * Ads.Level opens the level and steps past the loads or stops short of them, and the test then
 * taps buttons or calls the manager. Game state and manager are static, so a test sets its state
 * only after the level is built. The second class counts the bytes allocated in settled frames.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The ads manager against the house network with scripted answers.</summary>
public class AdsManagerTests
{
    /// <summary>
    /// Goes in as the extra settings text, which adds its own leading comma, so it must have
    /// neither braces nor a comma at its ends. Only the second network's unit gets fill rate 0,
    /// which leaves the first network to play.
    /// </summary>
    const string SecondVideoFails = "\"units\": { \"rewardedVideo\": { \"fillRate\": 0 } }";
    const string NoVideoAnywhere = "\"units\": { \"video-1\": { \"fillRate\": 0 }, \"rewardedVideo\": { \"fillRate\": 0 } }";

    /// <summary>
    /// Sets the shop state directly and gives the screen a second to come up, because Tap throws
    /// when the WatchVideo button is not shown yet.
    /// </summary>
    static void OpenShop(Ads a)
    {
        GameManager.gameState = GameState.Shopping;
        a.Wait(1f);
    }

    [Fact]
    public void With_both_networks_ready_the_second_plays_and_the_first_keeps_its_video()
    {
        var a = Ads.Level(Ads.Settings());
        Assert.True(VideoAdsNetwork.IsReady("rewardedVideo"));
        Assert.True(Ads.Manager.rewardBasedAdMobVideo!.IsLoaded());
        OpenShop(a);
        a.Tap("WatchVideo");
        Assert.True(a.Network.videoView.IsOpen);
        // A placement stops being ready once its video is playing, while the first network's video
        // stays loaded; together the two checks tell which network played.
        Assert.False(VideoAdsNetwork.IsReady("rewardedVideo"));
        Assert.True(Ads.Manager.rewardBasedAdMobVideo!.IsLoaded());
    }

    [Fact]
    public void With_no_video_anywhere_the_no_video_popup_shows_and_both_networks_are_asked_again()
    {
        var a = Ads.Level(Ads.Settings(extra: NoVideoAnywhere));
        // The load made at level start has already failed by now, so the later check counts from
        // this number instead of from zero.
        int failedLoads = a.Count("Info: HandleRewardBasedVideoFailedToLoad event received with message: No fill");
        OpenShop(a);
        a.Tap("WatchVideo");
        Assert.Equal(GameState.NoVideo, GameManager.gameState);
        Assert.False(a.Network.videoView.IsOpen);
        // Longer than the 0.5 second load latency, so the request made by the tap has been
        // answered.
        a.Wait(1f);
        Assert.Equal(failedLoads + 1, a.Count("Info: HandleRewardBasedVideoFailedToLoad event received with message: No fill"));
    }

    /// <summary>
    /// The settings of a row pick the network that plays. The first row renames the failing unit to
    /// one that is not in use, so both networks fill and the second plays; the second row empties
    /// the placements, which leaves the first. The last row reports a reward of 10 and still pays
    /// one hint.
    /// </summary>
    public static TheoryData<string, string, int, GameState, string> VideoEndings => new()
    {
        // settings, the button that ends the video, hints after, state after, the log line
        { SecondVideoFails.Replace("rewardedVideo", "nothing-else", StringComparison.Ordinal), "VideoClose", 1, GameState.Playing, "Info: Video completed - Offer a reward to the player" },
        { "\"placements\": []", "VideoSkip", 0, GameState.Shopping, "Info: HandleRewardBasedVideoClosed event received" },
        { "\"rewardAmount\": 1", "VideoSkip", 0, GameState.Shopping, "Warning: Video was skipped - Do NOT reward the player" },
        { SecondVideoFails + ", \"rewardAmount\": 10", "VideoClose", 1, GameState.Playing, "Info: HandleRewardBasedVideoRewarded event received for 10 hint" },
    };

    [Theory]
    [MemberData(nameof(VideoEndings))]
    public void A_video_watched_to_the_end_pays_one_hint_and_a_skipped_one_nothing(string extra, string endButton, int hintsAdded, GameState after, string logLine)
    {
        var a = Ads.Level(Ads.Settings(extra: extra), prefs: Flow.Saved(normal: 5));
        int hints = GameManager.dataSave.hintCount;
        OpenShop(a);
        a.Tap("WatchVideo");
        // The settings give a 2 second video that can be skipped after 0.5 seconds, so these waits
        // end just after the wanted button can be tapped.
        a.Wait(endButton == "VideoClose" ? 2.2f : 0.7f);
        a.Tap(endButton);
        a.Wait(0.5f);
        Assert.False(a.Network.videoView.IsOpen);
        Assert.Equal(hints + hintsAdded, GameManager.dataSave.hintCount);
        Assert.Equal(after, GameManager.gameState);
        Assert.Contains(logLine, a.log);
        Assert.Equal(hints + hintsAdded, SavedHints(a));
    }

    /// <summary>
    /// Parses the save text in the world's preferences instead of reading the live dataSave, so a
    /// hint that was added but not written would show up.
    /// </summary>
    static int SavedHints(Ads a)
    {
        string data = a.World.Prefs.GetString(GameManager.DataKey, "");
        return JsonMapper.FromJson(data, GameJson.Default.DataSaveModule).hintCount;
    }

    [Fact]
    public void A_reward_reported_twice_for_one_video_pays_one_hint()
    {
        var a = Ads.Level(Ads.Settings());
        OpenShop(a);
        int hints = GameManager.dataSave.hintCount;
        var reward = new RewardEventArgs("hint", 1);
        // Both reports come with no new video between them, so a player with 3 hints must end with
        // 4, not 5.
        Ads.Manager.HandleRewardBasedVideoRewarded(Ads.Manager.rewardBasedAdMobVideo, reward);
        Ads.Manager.HandleRewardBasedVideoRewarded(Ads.Manager.rewardBasedAdMobVideo, reward);
        Assert.Equal(hints + 1, GameManager.dataSave.hintCount);
    }

    [Fact]
    public void A_reward_while_already_playing_does_not_run_the_fade_into_play_again()
    {
        var a = Ads.Level(Ads.Settings());
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.False(GameFlow.instance!.IsFading);
        // A finished video normally leads from the shop into play through a fade. Here play has
        // begun and no fade is running, so a fade seen afterwards could only come from this call.
        Ads.Manager.HandleShowResultTamber(ShowResult.Finished);
        Assert.False(GameFlow.instance!.IsFading);
        Assert.Equal(GameState.Playing, GameManager.gameState);
    }

    [Fact]
    public void A_video_request_while_a_video_shows_is_ignored()
    {
        var a = Ads.Level(Ads.Settings());
        OpenShop(a);
        a.Tap("WatchVideo");
        Assert.True(a.Network.videoView.IsOpen);
        Ads.Manager.ShowVideoReward();
        a.Frames(2);
        // The first network still had a video to give, so finding it loaded shows that the second
        // request did not start it over the one on screen.
        Assert.True(Ads.Manager.rewardBasedAdMobVideo!.IsLoaded());
        Assert.Equal(GameState.Shopping, GameManager.gameState);
        Assert.Contains("Info: ShowVideoReward: a video is on screen already.", a.log);
    }

    [Fact]
    public void Requests_made_again_and_again_leave_one_registration_per_handler()
    {
        var a = Ads.Level(Ads.Settings(network: "\"fillRate\": 1, \"loadLatency\": 1.5", extra: SecondVideoFails), settle: 0.2f);
        OpenShop(a);
        // Only 1.2 seconds of waiting have gone by against a latency of 1.5, so the asks begin
        // with nothing loaded. A refused ask can change the state to NoVideo, hence the return to
        // Shopping. If an ask added its handlers again, the counts at the end would exceed one.
        for (int i = 0; i < 3; i++) { Ads.Manager.ShowVideoReward(); a.Frames(3); GameManager.gameState = GameState.Shopping; }
        a.Wait(2f);
        int hints = GameManager.dataSave.hintCount;
        Ads.Manager.ShowVideoReward();
        Assert.True(a.Network.videoView.IsOpen);
        a.Wait(2.2f);
        a.Tap("VideoClose");
        a.Wait(0.5f);
        Assert.Equal(1, a.Count("Info: HandleRewardBasedVideoRewarded event received for 1 hint"));
        Assert.Equal(1, a.Count("Info: HandleRewardBasedVideoClosed event received"));
        Assert.Equal(hints + 1, GameManager.dataSave.hintCount);
    }

    [Fact]
    public void An_interstitial_asked_for_before_it_loaded_shows_nothing_and_the_next_ask_shows_it()
    {
        var a = Ads.Level(Ads.Settings(network: "\"fillRate\": 1, \"loadLatency\": 1"), settle: 0.2f);
        Ads.Manager.ShowInterstitial();
        a.Frames(2);
        Assert.False(a.Network.interstitialView.IsOpen);
        a.Wait(1.2f);
        Ads.Manager.ShowInterstitial();
        Assert.True(a.Network.interstitialView.IsOpen);
        Assert.True(a.World.IsPaused);
        // The close button is due after 1 second and must come up although the world is paused.
        a.Wait(1.2f);
        a.Tap("AdClose");
        a.Frames(2);
        Assert.False(a.World.IsPaused);
        Assert.Equal(1, a.Count("Info: HandleAdClosed event received"));
    }

    [Fact]
    public void A_banner_that_loads_after_it_was_disallowed_stays_hidden_until_allowed_again()
    {
        var a = Ads.Level(Ads.Settings(network: "\"fillRate\": 1, \"loadLatency\": 0.5"), settle: 0.1f);
        // Comes 0.1 seconds in, before the 0.5 second load can answer, so the load finishes while
        // the banner is disallowed.
        AdsManager.HideBanner(true);
        a.Wait(1f);
        Assert.True(Ads.Manager.bannerLoaded);
        Assert.False(Ads.Manager.banner!.IsShown);
        AdsManager.ShowBanner(true);
        Assert.True(Ads.Manager.banner!.IsShown);
        Assert.True(a.Shown("HouseBanner"));
    }

    [Fact]
    public void A_failed_banner_is_replaced_by_a_new_one_the_old_one_destroyed_and_its_events_ignored()
    {
        var a = Ads.Level(Ads.Settings(extra: "\"units\": { \"banner-1\": { \"fillRate\": 0 } }"));
        BannerAd old = Ads.Manager.banner!;
        Assert.False(Ads.Manager.bannerLoaded);
        Assert.Equal(0f, AdsManager.bannerHeight);
        AdsManager.ShowBanner(true);
        Assert.NotSame(old, Ads.Manager.banner);
        Assert.True(old.IsDestroyed);
        // Plays a late answer from the destroyed banner. The manager has to compare the sender
        // with its current banner, or it would mark the new one as loaded.
        Ads.Manager.HandleBannerLoaded(old, EventArgs.Empty);
        Assert.False(Ads.Manager.bannerLoaded);
        a.Wait(1f);
        Assert.Equal(2, a.Count("Info: HandleFailedToReceiveAd event received with message: No fill"));
    }

    /// <summary>
    /// Canvas units are pixels times 1920 over the screen height, with the fraction dropped: 101
    /// pixels at height 2400 make 80.8 and give 80. Height zero gives 0 instead of a division by
    /// zero.
    /// </summary>
    public static TheoryData<int, float, float> Heights => new()
    {
        { 2400, 101, 80 },
        { 1920, 150, 150 },
        { 960, 50, 100 },
        { 0, 50, 0 }, // a minimised window
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void Pixel_heights_become_canvas_units(int screenHeight, float pix, float expected)
    {
        var a = Ads.Level(Ads.Settings(), settle: 0f);
        a.World.ScreenSize = new Vector2(screenHeight * 9 / 16, screenHeight);
        Assert.Equal(expected, AdsManager.GetRealHeightFromPix(pix));
    }

    public static TheoryData<string> EarlyCalls => new() { "ShowInterstitial", "ShowBanner", "HideBanner", "ShowVideoReward", "IsVideoRewardAvailable" };

    [Theory]
    [MemberData(nameof(EarlyCalls))]
    public void Calls_before_the_ads_exist_do_nothing_but_log(string call)
    {
        var (host, log) = GameFixture.Start(prefs: Flow.Saved(normal: 5), mode: GameMode.Normal, level: 2);
        host.StepSeconds(2f);
        GameManager.gameState = GameState.Shopping;
        // Taken just before the call, so that growth of the log can be put down to it.
        int lines = log.Count;
        switch (call)
        {
            case "ShowInterstitial": AdsManager.Instance.ShowInterstitial(); break;
            case "ShowBanner": AdsManager.ShowBanner(true); break;
            case "HideBanner": AdsManager.HideBanner(true); break;
            case "ShowVideoReward": AdsManager.Instance.ShowVideoReward(); break;
            // Stands for IsVideoRewardAvailable; a name added to EarlyCalls needs its own case, or
            // it would silently run this one.
            default: AdsManager.Instance.IsVideoRewardAvailable(); break;
        }
        host.Step(3);
        Assert.True(log.Count > lines);
        // The calls must not create the network as a side effect, not even an inactive one.
        Assert.Null(host.World.FindFirst<HouseAdNetwork>(includeInactive: true));
        // no video is no video: the player is told
        Assert.Equal(call is "ShowVideoReward" or "IsVideoRewardAvailable" ? GameState.NoVideo : GameState.Shopping, GameManager.gameState);
    }
}

/// <summary>Steady frames with the ads on screen allocate nothing.</summary>
public class AdsSteadyFrameTests
{
    public static TheoryData<GameState> Screens => new() { GameState.Playing, GameState.SelectLevel, GameState.Pause };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_steady_frame_with_the_banner_and_a_native_ad_allocates_nothing(GameState screen)
    {
        var a = Ads.Level(Ads.Settings(network: "\"fillRate\": 1, \"loadLatency\": 0.2"), settle: 2f);
        if (screen != GameState.Playing) GameManager.gameState = screen;
        // Lets the screen change and the ad loads finish first, since their one-off allocations
        // are not what is measured.
        a.Wait(3f);
        Assert.True(Ads.Manager.banner!.IsShown);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread only. A single log line in these frames would fail the
        // test, because the fixture's listener builds a string for it.
        a.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
