/*
 * Checks when the loading overlay appears and goes, by pausing and resuming a simulated app and
 * stepping its time. Armed gives a game past its start-up, where a pause shows the overlay and
 * starts a 2 s removal. SetShowFakeLoading then decides by its text: empty text removes a visible
 * overlay or arms a hidden one, and a number sets a new delay. FakeLoading keeps its flags and
 * instance in statics, so the tests read them from there.
 */
using System.Globalization;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The loading overlay after the start-up sequence: shown on app pause, removed by a closed ad or its timers.</summary>
public class FakeLoadingTests
{
    static bool Up => FakeLoading.Instance!.transform.GetChild(0).gameObject.activeSelf;

    static Ads Armed() => Ads.Level(Ads.Settings(network: "\"fillRate\": 1, \"loadLatency\": 60"), settle: 0.5f);

    [Fact]
    public void Leaving_and_coming_back_shows_the_overlay_for_2_s_of_game_time()
    {
        var a = Armed();
        a.host.Pause();
        a.host.Resume();
        Assert.True(Up);
        // The two waits bracket the limit: still up at 1.9 s, gone at 2.1 s.
        a.Wait(1.9f);
        Assert.True(Up);
        a.Wait(0.2f);
        Assert.False(Up);
    }

    [Fact]
    public void A_closed_ad_removes_the_overlay_at_once()
    {
        var a = Armed();
        a.host.Pause();
        a.host.Resume();
        FakeLoading.Instance!.SetShowFakeLoading("");
        // No frame runs between the call and this check, so the removal must happen inside the
        // call.
        Assert.False(Up);
        Assert.False(FakeLoading.fakeLoadingCurrentlyActive);
    }

    /// <summary>
    /// A negative second value skips the check that the overlay is still up: text that is no
    /// number, or a negative delay, removes it by the next frame.
    /// </summary>
    public static TheoryData<string, float, float> Delays => new()
    {
        // text, seconds after which it is still up, seconds after which it is gone
        { "1.5", 1.4f, 1.6f },
        { "0.5", 0.4f, 0.6f },
        { "soon", -1f, 0f },
        { "-3", -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_delay_in_text_removes_the_overlay_after_it_under_a_comma_decimal_locale_too(string text, float stillUp, float gone)
    {
        var a = Armed();
        CultureInfo saved = CultureInfo.CurrentCulture;
        // the numbers of a locale like sr-RS: comma for decimals, point for thousands
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // With these separators a parse by the current culture would take the point in "1.5" as a
        // thousands mark and read 15, leaving the overlay up long after 1.6 s. The clone is needed
        // because the invariant culture is read-only.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            a.host.Pause();
            a.Wait(1f); // the pause's own 2 s removal is pending
            FakeLoading.Instance!.SetShowFakeLoading(text);
            // For "1.5" the first check comes 2.4 s after the pause, so it also shows that the
            // pause's own removal was dropped. For "0.5" the overlay is gone at 1.6 s, before that
            // removal could have done it.
            if (stillUp >= 0) { a.Wait(stillUp); Assert.True(Up); a.Wait(gone - stillUp); }
            else a.Frames(1);
            Assert.False(Up);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_later_delay_replaces_the_pending_removal()
    {
        var a = Armed();
        a.host.Pause();
        a.Wait(1f);
        FakeLoading.Instance!.SetShowFakeLoading("1.5");
        // Time since the pause is now 2.2 s, and the new delay runs out at 1 + 1.5 = 2.5 s. The
        // last check falls at 2.6 s.
        a.Wait(1.2f); // past the pause's 2 s
        Assert.True(Up);
        a.Wait(0.4f);
        Assert.False(Up);
    }

    [Fact]
    public void The_empty_text_while_hidden_only_arms_the_overlay()
    {
        // Boot, unlike the Level call in Armed, stops within the start-up sequence, so the overlay
        // is not armed yet and a pause leaves it hidden.
        var a = Ads.Boot(Ads.Settings(network: "\"fillRate\": 1, \"loadLatency\": 60"));
        a.Frames(2);
        Assert.False(FakeLoading.showFakeLoading);
        a.host.Pause();
        a.host.Resume();
        Assert.False(Up); // not armed during the start-up sequence
        FakeLoading.Instance!.SetShowFakeLoading("");
        Assert.True(FakeLoading.showFakeLoading);
        Assert.False(Up);
    }

    [Fact]
    public void With_the_time_scale_stopped_the_overlay_goes_after_2_s_of_real_time()
    {
        var a = Armed();
        // At scale 0 game time stands still, so a removal timed by it would never come due.
        a.World.Clock.timeScale = 0f;
        a.host.Pause();
        a.host.Resume();
        Assert.True(Up);
        a.Wait(1.9f);
        Assert.True(Up);
        a.Wait(0.2f);
        Assert.False(Up);
        a.World.Clock.timeScale = 1f;
    }

    [Fact]
    public void A_scene_whose_camera_stands_at_z_minus_10_gets_both_overlay_visuals_at_z_minus_9()
    {
        var a = Armed();
        // The overlay outlives the scene change and has to place itself by the new scene's camera,
        // one unit in front of it: -10 + 1 = -9.
        a.World.Scenes.Add("Far", w => { w.CreateObject("Main Camera").AddComponent<Camera>().transform.position = new System.Numerics.Vector3(0, 0, -10); });
        a.World.LoadSceneNow("Far");
        Transform overlay = FakeLoading.Instance!.transform.GetChild(0);
        Assert.Equal(new System.Numerics.Vector3(0, 0, -9), overlay.GetChild(0).position);
        Assert.Equal(new System.Numerics.Vector3(0, 0, -9), overlay.GetChild(1).position);
    }
}
