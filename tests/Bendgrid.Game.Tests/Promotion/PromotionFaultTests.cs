/*
 * Covers promotion bundles and servers that are costly, broken or slow, and how they show in the
 * log and the menus. The bundle tests build a JSON record and pictures in memory and pass them to
 * PromotionBundle.Read through the local Read helper, which returns null with a problem text on
 * refusal. The server tests run a PromoWorld against a LoopbackServer whose answers are missing,
 * stalled or unusable. The last two menu tests start the whole game on a headless host and look at
 * or click its canvas objects.
 */
using System.Text;
using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Promotion;

namespace Bendgrid.Game.Tests;

/// <summary>Promotion bundles and servers that used to cost gigabytes, lose the promotion, hide the icon or flood the log.</summary>
public sealed class PromotionFaultTests : IDisposable
{
    static string TempDir() => PromoWorld.TempDir();

    public void Dispose() => PromoWorld.RemoveTempDirs();

    static byte[] Png(int w, int h)
    {
        var t = new Texture("t", w, h);
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));
        return PngWriter.Encode(t);
    }

    /// <summary>
    /// Encoding four million pixels is slow, so the picture is made once, on first use, and shared
    /// by the tests that need it. They only read the bytes.
    /// </summary>
    static readonly Lazy<byte[]> Huge = new(() => Png(2048, 2048));

    /// <summary>
    /// The three picture fields are given separately, and the number i makes both the name and the
    /// store identifier distinct.
    /// </summary>
    static string App(int i, string icon, string portrait, string landscape) =>
        $"{{\"appName\": \"App {i}\", \"appBundle\": \"app.test.n{i}\", \"appIcon\": \"{icon}\", \"appInterstitialPortrait\": \"{portrait}\", \"appInterstitialLandscape\": \"{landscape}\"}}";

    /// <summary>
    /// Carries a list for each store, while platform says which one is running; that is the list
    /// PlatformList returns.
    /// </summary>
    static string Record(string platform, IEnumerable<string> gp, IEnumerable<string> ios) =>
        $"{{\"promotionActive\": \"On\", \"Platform\": \"{platform}\", \"promotionGP\": [{string.Join(",", gp)}], \"promotionIOS\": [{string.Join(",", ios)}]}}";

    static byte[] Bundle(string json, params (string name, byte[] data)[] pictures) =>
        PromoWorld.Zip(new[] { ("CrosspromotionData.json", Encoding.UTF8.GetBytes(json)) }.Concat(pictures).ToArray());

    /// <summary>
    /// Uses the overload without the game's own identifier, so no app is left out for being the
    /// game itself.
    /// </summary>
    static PromotionBundle? Read(byte[] zip, out string? problem) => PromotionBundle.Read(zip, "test", new PromotionSettings(), out problem);

    [Fact]
    public void One_huge_picture_named_by_every_app_of_both_lists_is_decoded_once_and_shared()
    {
        // 24 apps with three fields each name the same picture 72 times in each list. Decoded
        // separately at 16 MiB apiece, one list would take 1152 MiB, far over the 64 MiB budget.
        IEnumerable<string> apps = Enumerable.Range(1, 24).Select(i => App(i, "big.png", "big.png", "big.png"));
        PromotionBundle? b = Read(Bundle(Record("Android", apps, apps), ("big.png", Huge.Value)), out string? problem);
        Assert.Null(problem);
        List<AppPromotion> list = b!.settings!.PlatformList;
        Assert.Equal(24, list.Count);
        Texture first = list[0].appIcon!;
        // Same compares references, so equal but separately decoded textures would fail here.
        Assert.All(list, a => { Assert.Same(first, a.appIcon); Assert.Same(first, a.appInterstitialPortrait); Assert.Same(first, a.appInterstitialLandscape); });
        Assert.Empty(b.settings.promotionIOS); // the other store's list is never decoded
    }

    public static TheoryData<string, int, string?> Budgets => new()
    {
        // the running store, how many different 2048 × 2048 pictures (16 MiB each decoded) its list names, the refusal
        { "Android", 3, null },                                         // 48 MiB and the bundle itself: within
        { "Android", 4, "it and its pictures take more than 64 MiB" },  // 64 MiB of pixels and the bundle's own bytes
        { "Android", 5, "it and its pictures take more than 64 MiB" },
        { "iOS", 5, null },                                             // the five are in the Android list, not decoded
    };

    /// <summary>
    /// Each app names its picture in three fields, but the picture counts once: three pictures come
    /// to 48 MiB, where counting every field would give 144 MiB and a refusal.
    /// </summary>
    [Theory, MemberData(nameof(Budgets))]
    public void What_a_bundle_holds_with_its_decoded_pictures_stays_within_64_MiB_counting_only_the_running_stores_list(string platform, int pictures, string? refusal)
    {
        var files = Enumerable.Range(1, pictures).Select(i => ($"p{i}.png", Huge.Value)).ToList();
        // The iOS list needs one usable app, or the bundle would be refused for having nothing to
        // show rather than judged by its size.
        files.Add(("small.png", Png(4, 4)));
        IEnumerable<string> gp = Enumerable.Range(1, pictures).Select(i => App(i, $"p{i}.png", $"p{i}.png", $"p{i}.png"));
        IEnumerable<string> ios = new[] { App(99, "small.png", "small.png", "small.png") };
        PromotionBundle? b = Read(Bundle(Record(platform, gp, ios), files.ToArray()), out string? problem);
        Assert.Equal(refusal, problem);
        // A bundle is returned exactly when there is no refusal.
        Assert.Equal(refusal == null, b != null);
    }

    /// <summary>
    /// The first 40 bytes hold the signature and the header chunk but stop before any pixel data,
    /// so the size can be read and the picture cannot be decoded.
    /// </summary>
    static byte[] Truncated => Png(8, 8)[..40];

    /// <summary>
    /// Each app is left out for its picture, and a switched-on promotion with an empty result is
    /// refused as a whole.
    /// </summary>
    [Fact]
    public void A_bundle_whose_every_picture_is_truncated_is_refused()
    {
        IEnumerable<string> apps = Enumerable.Range(1, 3).Select(i => App(i, "cut.png", "cut.png", "cut.png"));
        PromotionBundle? b = Read(Bundle(Record("Android", apps, Array.Empty<string>()), ("cut.png", Truncated)), out string? problem);
        Assert.Null(b);
        Assert.Equal("no app in it can be shown", problem);
    }

    /// <summary>
    /// Being switched off is a valid instruction, so the rule that at least one app must be
    /// showable does not apply to it.
    /// </summary>
    [Fact]
    public void A_bundle_switched_off_with_no_apps_is_still_taken()
    {
        PromotionBundle? b = Read(Bundle("{\"promotionActive\": \"Off\", \"Platform\": \"Android\", \"promotionGP\": []}"), out string? problem);
        Assert.Null(problem);
        Assert.Equal(promoActive.Off, b!.settings!.promotionActive);
    }

    [Fact]
    public void A_new_version_with_no_usable_app_is_refused_and_the_cached_version_stays_in_use_and_recorded()
    {
        string cache = TempDir();
        var prefs = new Preferences();
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5);
        // This first run downloads version 5, fills the cache and records the version; the second
        // run below starts from that state.
        new PromoWorld(server.baseUrl, cache, prefs).Settle();
        Assert.Equal(5, prefs.GetInt(Crosspromotion.LocalVersionKey));

        IEnumerable<string> apps = Enumerable.Range(1, 3).Select(i => App(i, "cut.png", "cut.png", "cut.png"));
        // Version 6 arrives intact and its record is readable; only its pictures fail. The refusal
        // therefore comes from the contents and not from the download.
        PromoWorld.Publish(server, 6, Bundle(Record("Android", apps, Array.Empty<string>()), ("cut.png", Truncated)));
        var p = new PromoWorld(server.baseUrl, cache, prefs);
        p.Settle();
        Assert.Contains(p.log, l => l.Contains("is refused: no app in it can be shown; the cached version 5 is used.", StringComparison.Ordinal));
        Assert.Equal(5, prefs.GetInt(Crosspromotion.LocalVersionKey));
        // The cached version takes the place of the built-in one at a scene load, so the names are
        // compared after this step.
        p.NextScene();
        Assert.Equal(PromoWorld.Downloaded, p.Names);
        // The version number is part of the cached file's name, which lets the two checks tell the
        // kept bundle from the refused one.
        Assert.Single(Directory.GetFiles(Path.Combine(cache, "promotion"), "crosspromotionsettings-5-*"));
        Assert.Empty(Directory.GetFiles(Path.Combine(cache, "promotion"), "crosspromotionsettings-6-*"));
    }

    [Fact]
    public void An_app_name_longer_than_4_KB_is_cut_with_a_warning()
    {
        var log = new List<string>();
        void Listen(LogLevel l, string m) { lock (log) log.Add(m); }
        Log.AddListener(Listen);
        PromotionBundle? b;
        try
        {
            // The replacement is case-sensitive and changes only the appName value; the identifier
            // app.test.n1 and the picture names stay valid, so the app is kept.
            string app = App(1, "ok.png", "ok.png", "ok.png").Replace("App 1", new string('N', 200_000), StringComparison.Ordinal);
            b = Read(Bundle(Record("Android", new[] { app }, Array.Empty<string>()), ("ok.png", Png(4, 4))), out _);
        }
        finally { Log.RemoveListener(Listen); }
        Assert.Equal(4096, b!.settings!.PlatformList[0].appName.Length);
        // The warning gives the full length received, not the 4096 characters kept.
        Assert.Contains("Crosspromotion: the name of app 1 of promotionGP in test is 200000 characters long; only its first 4096 are shown.", log);
    }

    [Fact]
    public void A_truncated_picture_is_logged_without_control_characters()
    {
        var log = new List<string>();
        void Listen(LogLevel l, string m) { lock (log) log.Add(m); }
        Log.AddListener(Listen);
        try
        {
            // Both objects are joined into one string here. Record puts that string between the
            // list brackets unchanged, so the JSON still holds two apps.
            string apps = App(1, "cut.png", "cut.png", "cut.png") + "," + App(2, "ok.png", "ok.png", "ok.png");
            Read(Bundle(Record("Android", new[] { apps }, Array.Empty<string>()), ("cut.png", Truncated), ("ok.png", Png(4, 4))), out _);
        }
        finally { Log.RemoveListener(Listen); }
        // Three fields name the cut picture, but only one line about it may be logged.
        string line = Assert.Single(log, l => l.Contains("cut.png", StringComparison.Ordinal));
        Assert.DoesNotContain(line, c => char.IsControl(c));
    }

    [Theory]
    [InlineData("a\0b", "a\\u0000b")]
    [InlineData("bell\u0007 and escape\u001b[31m", "bell\\u0007 and escape\\u001B[31m")]
    [InlineData("cr\rhere", "cr\\u000Dhere")]
    [InlineData("c1\u009bx", "c1\\u009Bx")]
    [InlineData("two\nlines\tand a tab", "two\nlines\tand a tab")]
    [InlineData("plain", "plain")]
    public void Control_characters_in_a_log_line_are_escaped(string message, string logged)
    {
        string? got = null;
        // The prefix picks out this test's own line, so a line logged by anything else while the
        // listener is attached is ignored.
        void Listen(LogLevel l, string m) { if (m.StartsWith("probe ", StringComparison.Ordinal)) got = m; }
        Log.AddListener(Listen);
        try { Log.Info("probe " + message); }
        finally { Log.RemoveListener(Listen); }
        Assert.Equal("probe " + logged, got);
    }

    [Theory]
    [InlineData(PromoWorld.VersionXml)]
    [InlineData(PromoWorld.PathXml)]
    [InlineData(PromoWorld.Bundle)]
    public void A_failing_answer_is_fetched_once_a_start_however_many_scenes_load(string failing)
    {
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5);
        // With its entry gone the path answers 404, while the other answers stay good.
        server.files.TryRemove(failing, out _);
        var p = new PromoWorld(server.baseUrl, TempDir(), new Preferences());
        p.Settle();
        // Settling after each scene load gives a repeated request time to reach the server, where
        // it would raise the count below.
        for (int i = 0; i < 3; i++) { p.NextScene(); p.Settle(); }
        Assert.Equal(1, server.requests.Count(r => r == failing));
        Assert.Equal(1, p.log.Count(l => l.StartsWith("Warning: Crosspromotion:", StringComparison.Ordinal)));
        Assert.Equal(PromoWorld.BuiltIn, p.Names);
    }

    /// <summary>
    /// The timeout is 5 seconds but only two frames are run, so the load is still waiting when the
    /// checks are made. The built-in promotion must therefore be in place without waiting for the
    /// server.
    /// </summary>
    [Fact]
    public void With_a_stalled_server_the_built_in_promotion_is_in_place_from_the_first_frame()
    {
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5);
        server.files[PromoWorld.VersionXml] = new LoopbackServer.Answer(Array.Empty<byte>(), stall: true);
        var p = new PromoWorld(server.baseUrl, TempDir(), new Preferences(), timeout: 5f);
        p.host.Step(2);
        Assert.False(Crosspromotion.IsSettled);
        Assert.True(Crosspromotion.HasAppsToShow(p.World));
        Assert.Equal(PromoWorld.BuiltIn, p.Names);
    }

    [Fact]
    public void The_first_menu_shows_the_more_games_icon_while_the_server_stalls()
    {
        using var server = new LoopbackServer();
        // The loader asks for the root address before any other file, so stalling it holds up
        // everything that follows.
        server.files["/"] = new LoopbackServer.Answer(Array.Empty<byte>(), stall: true);
        var host = new HeadlessHost(new WorldOptions { Resources = GameFixture.Shipped, Preferences = new Preferences(), Seed = 1, Game = new GameOptions { PromotionServer = server.baseUrl } });
        GameScenes.Start(host.World);
        host.StepSeconds(2f);
        // Guards the premise: had the load already ended, the visible icon would say nothing about
        // a stalled server.
        Assert.False(Crosspromotion.IsSettled);
        Assert.True(host.World.Find("HudCanvas")!.FindChild(GameCanvas.MoreGamesName)!.activeSelf);
    }

    [Fact]
    public void The_name_under_an_offerwall_entry_opens_the_store_as_its_icon_does()
    {
        var (host, _) = GameFixture.Start();
        host.StepSeconds(2f);
        World w = host.World;
        // Clicks at the object's place on the canvas instead of calling a handler, so the click
        // has to find its target as a player's would.
        void Click(GameObject go) => host.ClickCanvas(UiQuery.CanvasPoint(w, go));
        Click(w.Find("HudCanvas")!.FindChild(GameCanvas.MoreGamesName)!);
        host.StepSeconds(1f);
        var wall = w.Find(CrosspromotionMenuManager.CanvasName)!.FindChild(CrosspromotionOfferwall.ObjectName)!.GetComponent<CrosspromotionOfferwall>()!;
        // The wall's entries are children of ContentDown; the first one is enough for this check.
        GameObject entry = wall.ContentDown!.transform.GetChild(0).gameObject;
        var opened = ((RecordingUrlOpener)w.Urls).Opened;
        Click(entry.FindChild("Name")!);
        // One click must open exactly one address; a click handled by both the name and the entry
        // would give two.
        string link = Assert.Single(opened);
        Assert.Contains("&amp;utm_medium=Offerwall", link, StringComparison.Ordinal);
        Assert.EndsWith(entry.GetComponent<CrosspromotionOfferwallApp>()!.referral, link, StringComparison.Ordinal);
    }
}
