/*
 * Drives three native ad views through request, answer and display, and reads the result from
 * whichever holder object is active. Scene builds them on a scene of their own with a network too
 * slow to answer, so a test passes in ads and failures itself, together with the loader of the
 * request they answer. The Mask and Static views are asked with RequestNativeAd, while the
 * scrolling one asks when Leave moves it out of view. An ad handed to a view is only stored, so a
 * test must run a frame before it looks at the holders.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The three native ad views, fed ads directly or by the house network.</summary>
public class NativeAdTests
{
    /// <summary>
    /// The views stay null until the scene's builder has run inside Scene, so nothing may read them
    /// earlier.
    /// </summary>
    sealed class Views
    {
        public Ads a = null!;
        public NativeAdMask mask = null!;
        public NativeAdStatic still = null!;
        public NativeAdScroll scroll = null!;

        /// <summary>
        /// Every name but "Mask" and "Static" gives the scrolling view, so a further variant needs
        /// an arm of its own here.
        /// </summary>
        public NativeAdBase Of(string variant) => variant switch { "Mask" => mask, "Static" => still, _ => scroll };
    }

    /// <summary>
    /// A latency of 60 outlasts the waits of the tests that use it (the longest are 30 frames and
    /// 0.2 seconds), so the network's own answer can't mix with the ones a test delivers.
    /// </summary>
    const string Silent = "\"fillRate\": 1, \"loadLatency\": 60";

    /// <summary>One view of each kind on a screen of their own; loads stay unanswered unless the settings answer them.</summary>
    static Views Scene(string network = Silent, string extra = "")
    {
        var v = new Views { a = Ads.Empty(Ads.Settings(network: network, extra: extra)) };
        World world = v.a.World;
        // Adding the scene only registers this builder; it runs, and fills v, when LoadSceneNow is
        // called below.
        world.Scenes.Add("Natives", w =>
        {
            w.CreateObject("Main Camera").AddComponent<Camera>();
            GameObject canvas = Canvas.Create(w, "Canvas").gameObject;
            v.mask = NativeAdViews.Build<NativeAdMask>(w, canvas, "Mask", new Vector2(0, 500), NativeAdViews.Win);
            v.still = NativeAdViews.Build<NativeAdStatic>(w, canvas, "Static", new Vector2(0, 0), NativeAdViews.Pause);
            // Return puts a view back at this same position, so the two must change together.
            v.scroll = NativeAdViews.Build<NativeAdScroll>(w, canvas, "Scroll", new Vector2(0, -500), NativeAdViews.Page);
        });
        world.LoadSceneNow("Natives");
        FirstNetwork.Initialize("app-1");
        v.a.Frames(2);
        return v;
    }

    static Texture Picture(int w, int h) => new("picture", w, h);

    /// <summary>
    /// A flag set to false or a null text leaves that part out of the ad, which is how a test makes
    /// an incomplete one. The iconTexture argument counts only while icon is true.
    /// </summary>
    static NativeAd Ad(bool icon = true, bool choices = true, string? title = "Orbit Hop", string? action = "Install", Texture? iconTexture = null, string url = "https://store.test/app?id=orbit") =>
        new(title, "Leap from moon to moon", action, icon ? iconTexture ?? Picture(192, 192) : null, choices ? Picture(48, 48) : null,
            new List<Texture> { Picture(480, 270) }, url, _ => { });

    /// <summary>
    /// Calls the handler as the network would, with the view's current loader, because an answer
    /// from any other loader is dropped. A request must therefore come first.
    /// </summary>
    static void Deliver(NativeAdBase view, NativeAd ad) => view.HandleUnifiedNativeAdLoaded(view.CurrentLoader, new NativeAdEventArgs(ad));

    /// <summary>
    /// The order decides when several holders are active: "loading" is returned only if both the ad
    /// and the fallback are off, so it also proves that neither has been put up.
    /// </summary>
    static string Holder(NativeAdBase v) =>
        v.admobNativeAdHolder.activeSelf ? "ad" : v.crossPromoNativeAdHolder.activeSelf ? "ours" : v.loadingHolder.activeSelf ? "loading" : "none";

    /// <summary>
    /// Moves the view far to the side; the frame afterwards lets it notice that it is out of view,
    /// which is what makes the scrolling view ask for an ad.
    /// </summary>
    static void Leave(Views v, NativeAdBase view)
    {
        view.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(2000, -500);
        v.a.Frames(1);
    }

    static void Return(Views v, NativeAdBase view)
    {
        view.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -500);
        v.a.Frames(1);
    }

    /// <summary>
    /// The two views differ only when the icon is missing: Mask goes to the fallback and leaves its
    /// icon object on, while Static still shows the ad and turns the icon object off. A missing
    /// call to action sends both to the fallback.
    /// </summary>
    public static TheoryData<string, bool, bool, string, bool> Arrivals => new()
    {
        // variant, icon, call-to-action, holder shown, icon object shown
        { "Mask", true, true, "ad", true },
        { "Static", true, true, "ad", true },
        { "Mask", false, true, "ours", true },
        { "Static", false, true, "ad", false },
        { "Mask", true, false, "ours", true },
        { "Static", true, false, "ours", true },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void An_ad_that_arrives_is_shown_at_the_next_frame_or_the_fallback_when_a_part_is_missing(string variant, bool icon, bool action, string holder, bool iconShown)
    {
        Views v = Scene();
        NativeAdBase view = v.Of(variant);
        view.RequestNativeAd();
        Assert.Equal("loading", Holder(view));
        Deliver(view, Ad(icon: icon, action: action ? "Install" : null));
        Assert.Equal("loading", Holder(view)); // the handler only stores the ad
        v.a.Frames(1);
        Assert.Equal(holder, Holder(view));
        Assert.Equal(iconShown, view.icon.activeSelf);
    }

    /// <summary>
    /// The icon object comes back with the request itself, before a new ad arrives. If it stayed
    /// off, one ad without an icon would hide the icons of all later ones.
    /// </summary>
    [Fact]
    public void The_static_view_shows_its_icon_again_for_the_next_ad()
    {
        Views v = Scene();
        v.still.RequestNativeAd();
        Deliver(v.still, Ad(icon: false));
        v.a.Frames(1);
        Assert.False(v.still.icon.activeSelf);
        v.still.RequestNativeAd();
        Assert.True(v.still.icon.activeSelf);
        Assert.Equal(2, v.still.RequestCount);
    }

    [Theory]
    [InlineData("Mask")]
    [InlineData("Static")]
    public void Without_a_fallback_a_failed_load_leaves_the_loading_holder_up(string variant)
    {
        Views v = Scene();
        NativeAdBase view = v.Of(variant);
        // With no fallback to switch to, the failure has nothing to put in place of the loading
        // holder.
        view.hasDualAd = false;
        view.RequestNativeAd();
        view.HandleNativeAdFailedToLoad(view.CurrentLoader, new AdFailedEventArgs("No fill"));
        v.a.Frames(1);
        Assert.Equal("loading", Holder(view));
    }

    /// <summary>
    /// This view asks only on leaving the screen, so 30 frames in view give no request and the
    /// fallback stays up.
    /// </summary>
    [Fact]
    public void The_scrolling_view_never_out_of_view_never_asks_and_shows_the_fallback()
    {
        Views v = Scene();
        v.a.Frames(30);
        Assert.Equal(0, v.scroll.RequestCount);
        Assert.Equal("ours", Holder(v.scroll));
    }

    /// <summary>
    /// The first Leave sends the request and clears canRequestNewAd. As no answer comes, the second
    /// Leave finds the flag still false and the count stays at 1.
    /// </summary>
    [Fact]
    public void The_scrolling_view_asks_once_however_often_it_leaves_while_asking()
    {
        Views v = Scene();
        Leave(v, v.scroll);
        Return(v, v.scroll);
        Leave(v, v.scroll);
        Assert.Equal(1, v.scroll.RequestCount);
        Assert.False(v.scroll.canRequestNewAd);
    }

    [Fact]
    public void The_scrolling_view_keeps_what_it_shows_until_it_comes_back_with_a_valid_ad()
    {
        Views v = Scene();
        Leave(v, v.scroll);
        Deliver(v.scroll, Ad(icon: false));
        v.a.Frames(1);
        // The ad has arrived and showAd is set, but the swap waits for the return, so the holder
        // doesn't change while out of view. The missing icon doesn't make the ad invalid for this
        // view.
        Assert.Equal("loading", Holder(v.scroll));
        Assert.True(v.scroll.showAd);
        Return(v, v.scroll);
        Assert.Equal("ad", Holder(v.scroll));
        Assert.False(v.scroll.icon.activeSelf);
    }

    [Fact]
    public void A_failed_load_of_the_scrolling_view_shows_the_fallback_a_tenth_of_a_second_later()
    {
        Views v = Scene();
        Leave(v, v.scroll);
        v.scroll.HandleNativeAdFailedToLoad(v.scroll.CurrentLoader, new AdFailedEventArgs("No fill"));
        // The right to ask is given back at once, while the fallback comes later: at 0.05 seconds
        // loading is still up, and at 0.15 the tenth of a second has passed.
        Assert.True(v.scroll.canRequestNewAd);
        v.a.Wait(0.05f);
        Assert.Equal("loading", Holder(v.scroll));
        v.a.Wait(0.1f);
        Assert.Equal("ours", Holder(v.scroll));
    }

    [Theory]
    [InlineData("Mask")]
    [InlineData("Static")]
    [InlineData("Scroll")]
    public void An_answer_for_a_request_that_was_replaced_is_ignored(string variant)
    {
        Views v = Scene();
        NativeAdBase view = v.Of(variant);
        if (view is NativeAdScroll) Leave(v, view);
        else view.RequestNativeAd();
        NativeAdLoader first = view.CurrentLoader!;
        // The first request cleared this flag, so it is set by hand; otherwise the second request
        // would be refused and the first loader would still be the current one.
        if (view is NativeAdScroll s) s.canRequestNewAd = true;
        view.RequestNativeAd();
        view.HandleUnifiedNativeAdLoaded(first, new NativeAdEventArgs(Ad()));
        view.HandleNativeAdFailedToLoad(first, new AdFailedEventArgs("late"));
        // Waits longer than the tenth of a second the scrolling view takes to show its fallback,
        // so a late failure that was wrongly accepted would be seen here.
        v.a.Wait(0.2f);
        Assert.False(view.appInstallAdLoaded);
        Assert.Equal("loading", Holder(view));
    }

    [Fact]
    public void An_ad_that_arrived_while_the_view_was_hidden_is_not_put_up_for_the_next_request()
    {
        Views v = Scene();
        v.still.RequestNativeAd();
        Deliver(v.still, Ad());
        // Hidden before the next frame, the view has stored the ad but not shown it. The new
        // request has to discard it, or the old ad would appear as the answer to the new one.
        v.still.gameObject.SetActive(false);
        v.a.Frames(1);
        v.still.gameObject.SetActive(true);
        v.still.RequestNativeAd();
        v.a.Frames(1);
        Assert.Equal("loading", Holder(v.still));
    }

    /// <summary>
    /// The world's opener records addresses instead of opening them, so the count tells whether the
    /// address got past the view's check.
    /// </summary>
    [Theory]
    [InlineData("https://store.test/app?id=orbit", 1)]
    [InlineData("file:///etc/passwd", 0)]
    [InlineData("javascript:alert(1)", 0)]
    [InlineData("", 0)]
    public void Only_web_addresses_of_the_fallback_are_opened(string url, int opened)
    {
        Views v = Scene();
        v.still.dualAdUrl = url;
        v.still.OpenDualAd();
        Assert.Equal(opened, ((RecordingUrlOpener)v.a.World.Urls).Opened.Count);
    }

    [Theory]
    [InlineData("https://store.test/app?id=", 1)]
    [InlineData("file:///home/player/", 0)]
    public void A_click_on_a_network_ad_opens_only_a_web_address(string storeLink, int opened)
    {
        // Here the network answers by itself: 0.1 of latency against a wait of 0.3 means the ad is
        // up before the click, which goes through the canvas at the place of the call-to-action
        // text.
        Views v = Scene(network: "\"fillRate\": 1, \"loadLatency\": 0.1");
        v.a.Network.settings.storeLink = storeLink;
        v.still.RequestNativeAd();
        v.a.Wait(0.3f);
        Assert.Equal("ad", Holder(v.still));
        v.a.host.ClickCanvas(UiQuery.CanvasPoint(v.a.World, v.still.callToActionText));
        Assert.Equal(opened, ((RecordingUrlOpener)v.a.World.Urls).Opened.Count);
    }

    [Fact]
    public void A_picture_too_large_counts_as_missing_and_one_that_fits_keeps_its_shape_inside_its_slot()
    {
        Views v = Scene();
        v.still.RequestNativeAd();
        // An icon 4096 wide is treated like no icon, so each view reacts as it does in Arrivals:
        // Static shows the ad without it and Mask falls back.
        Deliver(v.still, Ad(iconTexture: Picture(4096, 64)));
        v.a.Frames(1);
        Assert.Equal("ad", Holder(v.still));
        Assert.False(v.still.icon.activeSelf);
        v.mask.RequestNativeAd();
        Deliver(v.mask, Ad(iconTexture: Picture(4096, 64)));
        v.a.Frames(1);
        Assert.Equal("ours", Holder(v.mask));

        v.still.RequestNativeAd();
        Deliver(v.still, Ad(iconTexture: Picture(200, 100)));
        v.a.Frames(1);
        // 200 by 100 is scaled by 0.85 to 170 by 85: the width meets its limit first and the ratio
        // of 2 to 1 is kept.
        Assert.Equal(new Vector2(170, 85), v.still.icon.GetComponent<RectTransform>()!.sizeDelta);
    }

    [Fact]
    public void The_fallback_shows_one_of_our_other_apps_never_this_one()
    {
        Views v = Scene();
        var names = new HashSet<string>();
        for (int i = 0; i < 12; i++)
        {
            v.still.ShowCrosspromoNativeAd();
            names.Add(v.still.promotedView!.appName!.text);
            Assert.StartsWith("https://store.test/app?id=", v.still.dualAdUrl, StringComparison.Ordinal);
        }
        // Twelve calls must bring up these five names and no other; the set ignores order and
        // repeats. The shipped list in PromoWorld.BuiltIn has a sixth, "Bendgrid", which must not
        // turn up.
        Assert.Equal(new HashSet<string> { "Tilecraft Garden", "Orbit Hop", "Knot Theory", "Paper Harbor", "Lumen Drops" }, names);
    }

    [Fact]
    public void The_pause_popup_asks_for_a_native_ad_when_it_opens_and_the_level_select_page_when_it_slides_away()
    {
        var a = Ads.Level(Ads.Settings(network: "\"fillRate\": 1, \"loadLatency\": 0.3"));
        // The popup is still closed, so its view is found only when inactive objects are included.
        NativeAdStatic pause = a.World.FindFirst<NativeAdStatic>(includeInactive: true)!;
        Assert.Equal(0, pause.RequestCount);
        a.Wait(1.5f);
        PauseButton.Press();
        a.Wait(1f);
        Assert.Equal(1, pause.RequestCount);
        Assert.Equal("ad", Holder(pause));

        GameManager.gameState = GameState.SelectLevel;
        a.Wait(1f);
        NativeAdScroll page = a.World.FindFirst<NativeAdScroll>()!;
        Assert.Equal("ours", Holder(page));
        Assert.Equal(0, page.RequestCount);
        // Sliding to the next page carries the view off the screen, which triggers its first
        // request.
        UiQuery.FindByName(a.World, "NextPage")!.GetComponent<Button>()!.onClick.Invoke();
        a.Wait(1f);
        Assert.Equal(1, page.RequestCount);
    }
}
