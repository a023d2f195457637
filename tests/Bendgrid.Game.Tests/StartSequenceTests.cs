/*
 * Drives the start scene on simulated time and checks which scene, black screen and ad it leads
 * to. Each test boots the game with an Answer that scripts the ad network, moves on with Wait or
 * Frames, then reads the intro and ad singletons, the log and the active scene. Many waits stop
 * just before or just after an expected moment, so a changed duration in the start sequence shifts
 * the assertions here.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The start scene's timeline against scripted answers of the start-up ad.</summary>
public class StartSequenceTests
{
    static float Bar => StartInterstitialIntro.Instance!.progressBar.fillAmount;

    /// <summary>
    /// Latency runs from the load request, about 0.5 s after boot, so 2.5 gives an ad at 3 s. A
    /// fill of 0 makes the load fail, while a failure of 1 lets the ad load but not show.
    /// </summary>
    static string Answer(float latency, float fill = 1, float failure = 0) =>
        Ads.Settings(network: $"\"fillRate\": {fill}, \"loadLatency\": {latency}, \"failureRate\": {failure}");

    [Fact]
    public void An_ad_loaded_3_s_after_start_speeds_the_bar_up_is_shown_on_black_and_leads_to_Main()
    {
        var a = Ads.Boot(Answer(latency: 2.5f));
        a.Wait(2.9f);
        Assert.False(StartInterstitialIntro.Instance!.SpedUp);
        float slow = Bar;
        Assert.InRange(slow, 0.2f, 0.23f); // (2.9 - 0.2) / 12.5
        a.Wait(0.2f);
        Assert.True(StartInterstitialIntro.Instance!.SpedUp);
        float before = Bar;
        a.Frames(1);
        // Once sped up, the bar gains 0.017 a frame instead of following the clock, so the 60
        // frames below add 1.02 and fill it from any level.
        Assert.Equal(before + 0.017f, Bar, 4);
        a.Frames(60);
        Assert.Equal(1f, Bar);
        Assert.True(StartInterstitialIntro.Instance!.blackBg.activeSelf);
        Assert.True(a.Network.interstitialView.IsOpen);
        Assert.Equal("Start", a.World.ActiveScene);
        a.Wait(1.2f);
        a.Tap("AdClose");
        a.Frames(4);
        Assert.Equal(MainScene.Name, a.World.ActiveScene);
        Assert.Contains("Info: START INTERSTITIAL AD CLOSED!!", a.log);
        a.Wait(2f);
        Assert.Equal(1, a.Count("Info: LOAD BANNER"));
        Assert.Equal(GameState.Menu, GameManager.gameState);
    }

    [Fact]
    public void With_no_answer_the_bar_is_full_12_7_s_after_start_and_Splash_comes_without_an_ad()
    {
        var a = Ads.Boot(Answer(latency: 60));
        a.Wait(12.6f);
        Assert.Equal("Start", a.World.ActiveScene);
        // (12.6 - 0.2) / 12.5 = 0.992; the bar completes at 0.2 + 12.5 = 12.7 s, between the two
        // waits.
        Assert.InRange(Bar, 0.98f, 1f);
        a.Wait(0.2f);
        Assert.NotEqual("Start", a.World.ActiveScene);
        Assert.Contains("Info: START INTERSTITIAL, AD NIJE LOADED UCITAJ SPLASH SCENU", a.log);
        Assert.False(a.Network.interstitialView.IsOpen);
    }

    [Fact]
    public void A_load_failure_after_1_s_fills_the_bar_fast_and_goes_on_without_an_ad()
    {
        var a = Ads.Boot(Answer(latency: 0.5f, fill: 0));
        a.Wait(1.1f);
        Assert.True(StartInterstitialIntro.Instance!.SpedUp);
        a.Wait(1.2f);
        a.Frames(3);
        Assert.Equal(MainScene.Name, a.World.ActiveScene);
        Assert.Contains("Info: START INTERSTITIAL AD FAILED TO LOAD", a.log);
        Assert.False(a.Network.interstitialView.IsOpen);
    }

    [Fact]
    public void Leaving_the_app_while_the_ad_waits_for_the_bar_drops_the_ad()
    {
        var a = Ads.Boot(Answer(latency: 0.3f));
        a.Wait(0.9f);
        Assert.True(StartInterstitial.Instance!.adLoaded);
        // The ad loaded at about 0.8 s and the bar is still filling, so this pause falls between
        // load and show. Coming back clears adLoaded, and the full bar then has no ad to show.
        a.host.Pause();
        a.Frames(5);
        a.host.Resume();
        Assert.False(StartInterstitial.Instance!.adLoaded);
        Assert.Contains("Info: OnAppResumed ali Resume, RESETUJEM SAMO AD LOADED", a.log);
        a.Wait(2f);
        Assert.False(a.Network.interstitialView.IsOpen);
        Assert.NotEqual("Start", a.World.ActiveScene);
    }

    [Fact]
    public void Coming_back_from_the_start_up_ad_itself_only_logs()
    {
        var a = Ads.Boot(Answer(latency: 0.3f));
        a.Wait(2f);
        Assert.True(a.Network.interstitialView.IsOpen);
        Assert.True(a.World.IsPaused); // the ad took the screen
        a.Wait(1.1f);
        a.Tap("AdClose");
        // Closing the ad also brings the app back, but as the ad had already been called, the
        // loaded flag is not reset.
        Assert.Contains("Info: VEC JE BIO POZVAN INTERSTITIAL, NE RADIM NISTA", a.log);
        Assert.DoesNotContain("Info: OnAppResumed ali Resume, RESETUJEM SAMO AD LOADED", a.log);
    }

    [Fact]
    public void A_start_up_ad_that_fails_to_show_ends_the_black_screen_after_a_timeout()
    {
        var a = Ads.Boot(Answer(latency: 0.3f, failure: 1));
        a.Wait(2f);
        Assert.True(StartInterstitialIntro.Instance!.blackBg.activeSelf);
        Assert.False(a.Network.interstitialView.IsOpen);
        a.Wait(StartInterstitialIntro.ShowTimeout + 0.2f);
        Assert.Equal(MainScene.Name, a.World.ActiveScene);
        Assert.Contains("Warning: The start-up ad did not come on screen; going on without it.", a.log);
    }

    [Fact]
    public void Ending_the_start_up_sequence_twice_starts_the_ads_once()
    {
        // With no ad answer for 60 s and the bar due only at 12.7 s, the two direct calls are what
        // ends the sequence.
        var a = Ads.Boot(Answer(latency: 60));
        a.Wait(1f);
        StartInterstitialIntro intro = StartInterstitialIntro.Instance!;
        intro.EnableFakeLoadingAndLoadSplash();
        intro.EnableFakeLoadingAndLoadSplash();
        a.Wait(1f);
        Assert.Equal(1, a.Count("Info: LOAD BANNER"));
        Assert.Equal(MainScene.Name, a.World.ActiveScene);
    }

    [Fact]
    public void A_late_start_up_ad_is_never_shown()
    {
        var a = Ads.Boot(Answer(latency: 14));
        a.Wait(13f);
        Assert.NotEqual("Start", a.World.ActiveScene);
        a.Wait(2f);
        // The load completes at about 14.5 s, after the start scene was left at 12.7 s; the true
        // flag proves that the ad did arrive and was held back.
        Assert.True(StartInterstitial.Instance!.adLoaded);
        Assert.False(a.Network.interstitialView.IsOpen);
        Assert.Equal(GameState.Menu, GameManager.gameState);
    }
}
