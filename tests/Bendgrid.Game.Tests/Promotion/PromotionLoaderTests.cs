/*
 * Runs the promotion loader from start to finish against a LoopbackServer, an address where
 * nothing listens, or no server at all. A PromoWorld ties a loader to a cache folder and a
 * Preferences object; passing the same two to a second PromoWorld stands for a later start of the
 * game. Settle lets the pending load end and NextScene switches in what was loaded, so the order
 * of these two calls decides which names a test sees. The loader keeps static state, such as
 * Instance and crossPromoLoaded, which loaders in one process share.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public sealed class PromotionLoaderTests : IDisposable
{
    public void Dispose() => PromoWorld.RemoveTempDirs();

    [Fact]
    public void A_first_run_without_a_server_uses_the_built_in_promotion_and_keeps_version_0()
    {
        var prefs = new Preferences();
        // The port was free a moment ago and nothing listens on it, so the connection fails as it
        // would with the server down.
        var p = new PromoWorld($"http://127.0.0.1:{LoopbackServer.FreePort()}/", PromoWorld.TempDir(), prefs);
        p.Settle();
        Assert.Equal(PromoWorld.BuiltIn, p.Names);
        Assert.True(p.loader.offlinePromoActive);
        Assert.True(Crosspromotion.crossPromoLoaded);
        Assert.Equal(0, p.loader.localVersion);
        // Version 0 is what a missing key reads as; falling back must not write a version that was
        // not downloaded.
        Assert.False(prefs.HasKey(Crosspromotion.LocalVersionKey));
    }

    [Fact]
    public void Version_5_is_downloaded_and_stored_switched_in_at_the_next_scene_load_and_served_from_the_cache_when_the_server_is_gone()
    {
        string cache = PromoWorld.TempDir();
        var prefs = new Preferences();
        // The block closes the server before the later run, which then can only take the promotion
        // from the cache.
        using (var server = new LoopbackServer())
        {
            PromoWorld.Publish(server, 5);
            var online = new PromoWorld(server.baseUrl, cache, prefs);
            online.Settle();
            Assert.Equal(5, prefs.GetInt(Crosspromotion.LocalVersionKey));
            Assert.Equal(PromoWorld.BuiltIn, online.Names); // views made now keep the built-in one
            online.NextScene();
            Assert.Equal(PromoWorld.Downloaded, online.Names);
            Assert.False(online.loader.offlinePromoActive);
            // Shows the whole conversation and its order: the root as a first probe, the file that
            // may name another folder, the version, and then the bundle.
            Assert.Equal(new[] { "/", PromoWorld.PathXml, PromoWorld.VersionXml, PromoWorld.Bundle }, server.requests.ToArray());
        }
        Assert.Single(Directory.GetFiles(Path.Combine(cache, "promotion")));

        // Sharing cache and prefs matters: the recorded version says which bundle to use and the
        // folder holds it.
        var offline = new PromoWorld($"http://127.0.0.1:{LoopbackServer.FreePort()}/", cache, prefs);
        offline.Settle();
        offline.NextScene();
        Assert.Equal(PromoWorld.Downloaded, offline.Names);
    }

    /// <summary>
    /// Differs from an unreachable server in that there is no address to try, so the cache has to
    /// be used without a failed request leading to it.
    /// </summary>
    [Fact]
    public void A_run_with_no_server_set_at_all_is_served_the_cached_version()
    {
        string cache = PromoWorld.TempDir();
        var prefs = new Preferences();
        using (var server = new LoopbackServer())
        {
            PromoWorld.Publish(server, 5);
            new PromoWorld(server.baseUrl, cache, prefs).Settle();
        }
        var p = new PromoWorld(null, cache, prefs);
        p.Settle();
        p.NextScene();
        Assert.Equal(PromoWorld.Downloaded, p.Names);
    }

    /// <summary>
    /// Each case gives the path to spoil, the body to put there and part of the line expected in
    /// the log; a null body takes the file away, which makes the server answer 404. The oversized
    /// version file is well formed and holds a valid number, so only its length of over 70,000
    /// bytes can refuse it.
    /// </summary>
    public static IEnumerable<object[]> BadAnswers() => new[]
    {
        new object[] { "path file not XML", PromoWorld.PathXml, "<AssetBundles><path>", "AssetbundlesPath.xml is refused: it is not readable XML" },
        new object[] { "path file with a DTD", PromoWorld.PathXml, "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY a \"aaaa\"><!ENTITY b \"&a;&a;&a;&a;\">]><r><path>&b;</path></r>", "AssetbundlesPath.xml is refused: it is not readable XML: For security reasons DTD is prohibited" },
        new object[] { "version attribute missing", PromoWorld.VersionXml, "<Promotion Version=\"5\" />", "Version.xml is refused: its root element has no PromotionVersion attribute" },
        new object[] { "version not an integer", PromoWorld.VersionXml, "<Promotion PromotionVersion=\"5a\" />", "Version.xml is refused: its PromotionVersion '5a' is not a whole number" },
        new object[] { "version with a fraction", PromoWorld.VersionXml, "<Promotion PromotionVersion=\"5.0\" />", "Version.xml is refused: its PromotionVersion '5.0' is not a whole number" },
        new object[] { "version file too large", PromoWorld.VersionXml, "<Promotion PromotionVersion=\"5\">" + new string('x', 70_000) + "</Promotion>", "Version.xml could not be fetched: " },
        new object[] { "version file missing", PromoWorld.VersionXml, null!, "Version.xml could not be fetched: " },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_server_answer_is_logged_by_what_was_wrong_and_the_built_in_promotion_is_used_with_the_cache_kept(string why, string path, string? body, string logged)
    {
        string cache = PromoWorld.TempDir();
        var prefs = new Preferences();
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5);
        new PromoWorld(server.baseUrl, cache, prefs).Settle(); // version 5 is in the cache

        // Version 6 makes the server newer than the cache, so a loader that overlooked the bad
        // answer would go on to download and record it.
        PromoWorld.Publish(server, 6);
        if (body == null) server.files.TryRemove(path, out _); else server.Put(path, body);
        var p = new PromoWorld(server.baseUrl, cache, prefs);
        p.Settle();
        // On failure the case name and the whole log are shown, since the missing line alone would
        // not say what was logged in its place.
        Assert.True(p.log.Any(l => l.Contains(logged, StringComparison.Ordinal)), why + ": " + string.Join(" | ", p.log));
        Assert.Equal(PromoWorld.BuiltIn, p.Names);
        Assert.False(p.loader.downloadingPromotionActive);
        // A bad answer must change neither the recorded version nor the cached file, because the
        // two are used together on a later start.
        Assert.Equal(5, prefs.GetInt(Crosspromotion.LocalVersionKey));
        Assert.Single(Directory.GetFiles(Path.Combine(cache, "promotion"), "crosspromotionsettings-5-*"));
    }

    /// <summary>
    /// The limit of 4,194,304 bytes is 4 MiB, which 5,000,000 exceeds. A size of -1 selects the
    /// other case, where the server announces the whole sample bundle and sends only half of it.
    /// </summary>
    [Theory]
    [InlineData("too large", 5_000_000, "is 5000000 bytes, more than the 4194304 allowed")]
    [InlineData("cut short", -1, "broke off")]
    public void A_bundle_that_is_too_large_or_cut_short_is_not_stored_and_the_guard_is_cleared(string why, int size, string logged)
    {
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5);
        server.files[PromoWorld.Bundle] = size > 0 ? new LoopbackServer.Answer(new byte[size]) : new LoopbackServer.Answer(PromoWorld.SampleBundle, cutShort: true);
        string cache = PromoWorld.TempDir();
        var prefs = new Preferences();
        var p = new PromoWorld(server.baseUrl, cache, prefs);
        p.Settle();
        Assert.True(p.log.Any(l => l.Contains(logged, StringComparison.Ordinal)), why + ": " + string.Join(" | ", p.log));
        // This flag marks a download in progress; left set after a failure, it would block later
        // requests.
        Assert.False(p.loader.downloadingPromotionActive);
        Assert.Equal(PromoWorld.BuiltIn, p.Names);
        Assert.False(prefs.HasKey(Crosspromotion.LocalVersionKey));
        Assert.False(Directory.Exists(Path.Combine(cache, "promotion")) && Directory.GetFiles(Path.Combine(cache, "promotion")).Length > 0);
    }

    [Fact]
    public void A_stalled_server_times_out_clears_the_guard_and_the_next_request_can_be_made()
    {
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5);
        server.files[PromoWorld.Bundle] = new LoopbackServer.Answer(Array.Empty<byte>(), stall: true);
        // The short timeout keeps the test quick, and it appears in the log line checked below as
        // 0.5 s.
        var p = new PromoWorld(server.baseUrl, PromoWorld.TempDir(), new Preferences(), timeout: 0.5f);
        p.Settle();
        Assert.Contains(p.log, l => l.Contains("did not answer within 0.5 s", StringComparison.Ordinal));
        Assert.False(p.loader.downloadingPromotionActive);
        Assert.Equal(PromoWorld.BuiltIn, p.Names);

        server.Put(PromoWorld.Bundle, PromoWorld.SampleBundle);
        // The flag is static and is set once a load has ended, even one that fell back to the
        // built-in promotion. It is cleared here so that LoadPromotion starts again within the
        // same run.
        Crosspromotion.crossPromoLoaded = false;
        p.loader.LoadPromotion();
        p.Settle();
        p.NextScene();
        Assert.Equal(PromoWorld.Downloaded, p.Names);
    }

    /// <summary>
    /// The bundle holds the good sample as well, but one entry whose name leads out of it is enough
    /// to refuse everything. It is refused before anything is stored, so not even the cache folder
    /// exists.
    /// </summary>
    [Fact]
    public void A_bundle_with_an_entry_climbing_out_of_it_is_refused_whole()
    {
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5, PromoWorld.SampleWith(null, ("../evil.png", new byte[] { 1, 2, 3 })));
        string cache = PromoWorld.TempDir();
        var p = new PromoWorld(server.baseUrl, cache, new Preferences());
        p.Settle();
        Assert.Contains(p.log, l => l.Contains("its entry '../evil.png' climbs out of the bundle or is rooted", StringComparison.Ordinal));
        p.NextScene();
        Assert.Equal(PromoWorld.BuiltIn, p.Names);
        Assert.False(Directory.Exists(Path.Combine(cache, "promotion")));
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe, so the C library's is used; it returns
    /// 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Reading these files would not end: the two devices supply bytes without limit, and opening a
    /// pipe for reading waits for a writer that does not come. The loader has to recognise them
    /// before it reads.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    public async Task A_cached_bundle_that_is_no_regular_file_is_refused_and_the_loader_settles(string what)
    {
        // Windows has neither these devices nor mkfifo, so the case ends here without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        string cache = PromoWorld.TempDir();
        var prefs = new Preferences();
        using (var server = new LoopbackServer())
        {
            PromoWorld.Publish(server, 5);
            new PromoWorld(server.baseUrl, cache, prefs).Settle();
        }
        // The real cached file gives the exact name the loader will look for; it is then replaced
        // by the special file under that same name.
        string bundle = Assert.Single(Directory.GetFiles(Path.Combine(cache, "promotion")));
        File.Delete(bundle);
        // "644" is read as octal, giving 420: read and write for the owner, read for everyone
        // else.
        if (what == "fifo") Assert.Equal(0, mkfifo(bundle, Convert.ToUInt32("644", 8)));
        else File.CreateSymbolicLink(bundle, what);

        var p = new PromoWorld(null, cache, prefs);
        // Settling runs on another thread so that a loader stuck in a read fails the test after 20
        // seconds and does not hang the test run.
        Task settling = Task.Run(() => p.Settle());
        Assert.Same(settling, await Task.WhenAny(settling, Task.Delay(TimeSpan.FromSeconds(20))));
        // WhenAny does not pass on exceptions, so the finished task is awaited to bring out any
        // that Settle threw.
        await settling;
        p.NextScene();
        Assert.Equal(PromoWorld.BuiltIn, p.Names);
        Assert.Contains(p.log, l => l.Contains($"the cached bundle {Path.GetFileName(bundle)} is not used: it is not a regular file", StringComparison.Ordinal));
        Directory.Delete(cache, recursive: true);
    }

    /// <summary>
    /// A new version must be complete in the cache before it replaces the old one. Storing version
    /// 6 fails here, and version 5 must stay both recorded and readable.
    /// </summary>
    [Fact]
    public void An_interrupted_cache_write_leaves_the_previous_version_usable()
    {
        string cache = PromoWorld.TempDir();
        var prefs = new Preferences();
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5);
        new PromoWorld(server.baseUrl, cache, prefs).Settle();

        PromoWorld.Publish(server, 6);
        var p = new PromoWorld(server.baseUrl, cache, prefs);
        // The exception stops the store before the new file gets its final name. Its message comes
        // back in the logged line, which shows that this failure was the one reported.
        BundleCache.beforeRename = static () => throw new IOException("disk full");
        p.Settle();
        Assert.Contains(p.log, l => l.Contains("the bundle could not be stored in the cache (disk full)", StringComparison.Ordinal));
        Assert.Equal(5, prefs.GetInt(Crosspromotion.LocalVersionKey));
        string[] files = Directory.GetFiles(Path.Combine(cache, "promotion"));
        // A single file also means that no half-stored version 6 is left beside version 5.
        Assert.Single(files);
        Assert.StartsWith("crosspromotionsettings-5-", Path.GetFileName(files[0]));

        var later = new PromoWorld($"http://127.0.0.1:{LoopbackServer.FreePort()}/", cache, prefs);
        later.Settle();
        later.NextScene();
        Assert.Equal(PromoWorld.Downloaded, later.Names);
    }

    [Fact]
    public void The_bundle_is_asked_for_only_once_its_full_address_is_known()
    {
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5);
        // The delay keeps the version unknown for 300 ms, long enough for the calls below to come
        // while the loader is still waiting for it.
        server.files[PromoWorld.VersionXml] = new LoopbackServer.Answer(System.Text.Encoding.UTF8.GetBytes("<Promotion PromotionVersion=\"5\" />"), delayMs: 300);
        var p = new PromoWorld(server.baseUrl, PromoWorld.TempDir(), new Preferences());
        p.host.Step();
        p.loader.LoadPromotion(); // a view made before Version.xml has arrived
        p.host.Step();
        p.NextScene();            // and a scene load
        p.Settle();
        // The counter covers requests that were begun, and the server's list those that arrived;
        // together they show that neither the extra LoadPromotion nor the scene load started a
        // second or an incomplete request.
        Assert.Equal(1, BundleRequest.started);
        Assert.Equal(new[] { PromoWorld.Bundle }, server.requests.Where(r => r.EndsWith("crosspromotionsettings", StringComparison.Ordinal)).ToArray());
        p.NextScene();
        Assert.Equal(PromoWorld.Downloaded, p.Names);
    }

    /// <summary>
    /// The platform normally adds folders between the base path and the file names. With Empty,
    /// Version.xml and the bundle are asked for directly under the New folder.
    /// </summary>
    [Fact]
    public void Platform_Empty_adds_no_folder_segments()
    {
        // The replacement depends on the exact spacing of the shipped JSON. If that changes,
        // nothing is replaced and the request list below no longer matches.
        string data = GameFixture.Shipped.Load(Crosspromotion.offlinePromotionPath)!.Replace("\"Platform\": \"Android\"", "\"Platform\": \"Empty\"");
        using var server = new LoopbackServer();
        // The root's first child is no path element, so no other folder is given and the default
        // one is used.
        server.Put(PromoWorld.PathXml, "<r><other/></r>");
        server.Put("/content/CrossPromotionTamber/New/Version.xml", "<Promotion PromotionVersion=\"2\" />");
        server.Put("/content/CrossPromotionTamber/New/crosspromotionsettings", PromoWorld.SampleBundle);
        var prefs = new Preferences();
        var p = new PromoWorld(server.baseUrl, PromoWorld.TempDir(), prefs, PromoWorld.Resources(data));
        p.Settle();
        // Nothing was put at the root address, so it answered 404 here, and the load went on all
        // the same.
        Assert.Equal(new[] { "/", PromoWorld.PathXml, "/content/CrossPromotionTamber/New/Version.xml", "/content/CrossPromotionTamber/New/crosspromotionsettings" }, server.requests.ToArray());
        Assert.Equal(2, prefs.GetInt(Crosspromotion.LocalVersionKey));
    }

    /// <summary>
    /// The first path is absolute but has the wrong scheme, and the second has no scheme at all.
    /// Both are quoted in the log without the spaces that surround them in the file.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/x/", "its path 'ftp://127.0.0.1/x/' is not an absolute http or https address")]
    [InlineData("somewhere/else/", "its path 'somewhere/else/' is not an absolute http or https address")]
    public void A_path_that_is_no_http_address_is_refused_and_the_default_folder_is_used(string path, string logged)
    {
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5);
        server.Put(PromoWorld.PathXml, $"<AssetBundles><path>  {path} </path></AssetBundles>");
        var p = new PromoWorld(server.baseUrl, PromoWorld.TempDir(), new Preferences());
        p.Settle();
        Assert.Contains(p.log, l => l.Contains(logged, StringComparison.Ordinal));
        // The bundle's usual address lies in the default folder, so this request shows that
        // loading continued there.
        Assert.Contains(PromoWorld.Bundle, server.requests);
    }

    /// <summary>
    /// The switch in the built-in settings is read before any request is made. Neither an explicit
    /// LoadPromotion nor a scene load may get past it, and the built-in apps are hidden too.
    /// </summary>
    [Fact]
    public void With_the_promotion_switched_off_nothing_is_requested()
    {
        string data = GameFixture.Shipped.Load(Crosspromotion.offlinePromotionPath)!.Replace("\"promotionActive\": \"On\"", "\"promotionActive\": \"Off\"");
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5);
        var p = new PromoWorld(server.baseUrl, PromoWorld.TempDir(), new Preferences(), PromoWorld.Resources(data));
        p.Settle();
        p.loader.LoadPromotion();
        p.NextScene();
        p.Settle();
        Assert.Empty(server.requests);
        Assert.False(Crosspromotion.HasAppsToShow(p.World));
    }

    [Fact]
    public void Missing_built_in_settings_are_logged_in_the_loaders_words_and_nothing_else_is_done()
    {
        using var server = new LoopbackServer();
        // An empty resource store has no built-in settings, and without them the loader does not
        // know what to ask for, so it stops before contacting the server.
        var p = new PromoWorld(server.baseUrl, PromoWorld.TempDir(), new Preferences(), new MemoryResources());
        p.Settle();
        Assert.Contains("Error: Crosspromotion error.  SO za offline promociju se ne nalazi na odgovarajucoj putanji Resources/Crosspromotion/CrosspromotionData", p.log);
        Assert.False(Crosspromotion.crossPromoLoaded);
        Assert.Empty(server.requests);
    }

    /// <summary>
    /// Only one loader may exist at a time, and the first one keeps its place. Once it is
    /// destroyed, Instance must return null quietly, since other objects may still ask for it
    /// during shutdown.
    /// </summary>
    [Fact]
    public void A_second_loader_removes_itself_and_Instance_answers_none_while_the_app_ends()
    {
        var p = new PromoWorld(null, PromoWorld.TempDir(), new Preferences());
        p.Settle();
        Crosspromotion second = Crosspromotion.Create(p.World);
        // The second loader is gone after one frame, so the check comes after this step.
        p.host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(p.loader, Crosspromotion.Instance);

        p.World.Destroy(p.loader.gameObject);
        p.host.Step();
        // Clears the earlier lines, so that whatever is found below was logged by reading
        // Instance.
        p.log.Clear();
        Assert.Null(Crosspromotion.Instance);
        Assert.Empty(p.log); // quitting is no error
    }
}
