/*
 * Feeds damaged or unusable promotion answers to the loader and to PromotionBundle.Read, and
 * checks both the outcome and the exact wording logged. The loader tests publish a good version 5
 * on a LoopbackServer, replace or supply one answer, settle a PromoWorld and move to the next
 * scene before looking at the names shown. The other tests call PromotionBundle.Read directly on a
 * zip built in memory, with a log listener attached only for the duration of the call.
 */
using System.Text;
using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Promotion;

namespace Bendgrid.Game.Tests;

/// <summary>Hostile promotion answers: redirects out of the web, bundles with nothing to show, damaged pictures, budgets and names.</summary>
public sealed class PromotionAnswerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the temporary
    /// caches go after each case.
    /// </summary>
    public void Dispose() => PromoWorld.RemoveTempDirs();

    /// <summary>
    /// Each of the three files the loader fetches is redirected once to a file address; the last
    /// target has an unclosed bracket and does not parse as an address at all.
    /// </summary>
    public static TheoryData<string, string> Redirects => new()
    {
        // the answer that redirects, where to
        { PromoWorld.PathXml, "file:///etc/hostname" },
        { PromoWorld.VersionXml, "file:///etc/hostname" },
        { PromoWorld.Bundle, "file:///etc/hostname" },
        { PromoWorld.Bundle, "ftp://127.0.0.1/bundle" },
        { PromoWorld.VersionXml, "http://[::1" },
    };

    [Theory, MemberData(nameof(Redirects))]
    public void A_redirect_out_of_the_web_settles_the_loader_with_a_warning_and_the_built_in_promotion(string path, string location)
    {
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5);
        // Only this one answer is replaced; the rest stay as published, so the fallback can only
        // come from the redirect.
        server.files[path] = new LoopbackServer.Answer(Array.Empty<byte>(), status: 302, location: location);
        var prefs = new Preferences();
        var p = new PromoWorld(server.baseUrl, PromoWorld.TempDir(), prefs);
        p.Settle();
        // A downloaded promotion would be switched in at a scene load, so the names are checked
        // after one.
        p.NextScene();
        Assert.Equal(PromoWorld.BuiltIn, p.Names);
        Assert.Single(p.log, l => l.StartsWith("Warning: Crosspromotion:", StringComparison.Ordinal) && l.EndsWith("the built-in promotion is used.", StringComparison.Ordinal));
        Assert.False(prefs.HasKey(Crosspromotion.LocalVersionKey));
    }

    static byte[] Png(int w, int h)
    {
        var t = new Texture("t", w, h);
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));
        return PngWriter.Encode(t);
    }

    /// <summary>
    /// One picture fills all three picture fields, so a single bad file spoils the whole app.
    /// </summary>
    static string App(string name, string bundle, string picture) =>
        $"{{\"appName\": \"{name}\", \"appBundle\": \"{bundle}\", \"appIcon\": \"{picture}\", \"appInterstitialPortrait\": \"{picture}\", \"appInterstitialLandscape\": \"{picture}\"}}";

    /// <summary>
    /// Builds a switched-on Android record from ready-made JSON objects and zips it together with
    /// the named pictures.
    /// </summary>
    static byte[] Bundle(IEnumerable<string> apps, params (string name, byte[] data)[] pictures) =>
        PromoWorld.Zip(new[] { ("CrosspromotionData.json", Encoding.UTF8.GetBytes($"{{\"promotionActive\": \"On\", \"Platform\": \"Android\", \"promotionGP\": [{string.Join(",", apps)}]}}")) }.Concat(pictures).ToArray());

    /// <summary>
    /// Passed to PromotionBundle.Read as the game's own identifier; an app with this appBundle is
    /// the game itself and is not shown.
    /// </summary>
    const string Self = "app.bendgrid.desktop";

    [Fact]
    public void A_bundle_whose_only_app_is_the_game_itself_is_refused_not_cached_and_not_recorded()
    {
        string cache = PromoWorld.TempDir();
        var prefs = new Preferences();
        using var server = new LoopbackServer();
        PromoWorld.Publish(server, 5, Bundle(new[] { App("Bendgrid", Self, "i.png") }, ("i.png", Png(4, 4))));
        var p = new PromoWorld(server.baseUrl, cache, prefs);
        p.Settle();
        p.NextScene();
        // baseUrl ends with a slash and the bundle path begins with one, so the first character of
        // the path is dropped.
        Assert.Contains("Warning: Crosspromotion: the bundle " + server.baseUrl + PromoWorld.Bundle[1..] + " is refused: no app in it can be shown: it lists only this game; the built-in promotion is used.", p.log);
        Assert.Equal(PromoWorld.BuiltIn, p.Names);
        Assert.False(prefs.HasKey(Crosspromotion.LocalVersionKey));
        // Holds when the folder was not created as well as when it exists but is empty.
        Assert.False(Directory.Exists(Path.Combine(cache, "promotion")) && Directory.EnumerateFiles(Path.Combine(cache, "promotion")).Any());
        Assert.True(Crosspromotion.HasAppsToShow(p.World));
    }

    public static TheoryData<string, string> CutPictures => new()
    {
        // how the picture is damaged, the reason logged
        { "cut", "it does not decode: the file is cut short before its pixel data ends" },
        { "garbled", "it does not decode: its pixel data is damaged" },
    };

    [Theory, MemberData(nameof(CutPictures))]
    public void A_damaged_picture_is_described_in_words(string damage, string reason)
    {
        byte[] good = Png(8, 8);
        // A PNG starts with 8 signature bytes and a 25-byte header chunk, 33 in all. Keeping 40
        // leaves seven bytes of the next chunk, its length and part of its type, so no pixel data
        // is present.
        byte[] bad = damage == "cut" ? good[..40] : Garble(good);
        var log = new List<string>();
        void Listen(LogLevel l, string m) { lock (log) log.Add(m); }
        Log.AddListener(Listen);
        PromotionBundle? b;
        try { b = PromotionBundle.Read(Bundle(new[] { App("Bad", "app.test.bad", "bad.png"), App("Good", "app.test.good", "ok.png") }, ("bad.png", bad), ("ok.png", good)), "test", new PromotionSettings(), Self, out _); }
        finally { Log.RemoveListener(Listen); }
        Assert.Equal(new[] { "Good" }, b!.settings!.PlatformList.Select(a => a.appName));
        // Apps are counted from 1 in the log. The bad picture is named by three fields, yet one
        // line is expected, for the first of them, appIcon.
        Assert.Equal($"Crosspromotion: app 1 of promotionGP in test is left out: its appIcon bad.png is refused: {reason}.", Assert.Single(log));
    }

    /// <summary>The picture with its compressed pixel data overwritten, its end chunk kept.</summary>
    static byte[] Garble(byte[] png)
    {
        byte[] b = (byte[])png.Clone();
        int idat = b.AsSpan().IndexOf("IDAT"u8);
        // Writing starts after the four letters of the chunk type. The last 16 bytes stay: the
        // 12-byte end chunk and the four checksum bytes in front of it.
        for (int i = idat + 4; i < b.Length - 16; i++) b[i] = 0xFF;
        return b;
    }

    [Fact]
    public void A_bundle_over_its_budget_is_refused_in_one_line_without_a_line_per_app()
    {
        // Decoded at four bytes a pixel this takes 2048 × 2048 × 4 bytes, or 16 MiB, so the twenty
        // different pictures would need 320 MiB.
        byte[] big = Png(2048, 2048);
        var apps = Enumerable.Range(1, 20).Select(i => App($"App {i}", $"app.test.n{i}", $"p{i}.png"));
        var pictures = Enumerable.Range(1, 20).Select(i => ($"p{i}.png", big)).ToArray();
        var log = new List<string>();
        void Listen(LogLevel l, string m) { lock (log) log.Add(m); }
        Log.AddListener(Listen);
        PromotionBundle? b;
        string? problem;
        try { b = PromotionBundle.Read(Bundle(apps, pictures), "test", new PromotionSettings(), Self, out problem); }
        finally { Log.RemoveListener(Listen); }
        Assert.Null(b);
        Assert.Equal("it and its pictures take more than 64 MiB", problem);
        // The refusal comes back only through problem; Read must not also log a line for the apps
        // it gave up on.
        Assert.Empty(log);
    }

    /// <summary>
    /// The doubled backslashes leave JSON escapes in the record, so the control characters appear
    /// only once the JSON is read. In the second name the newline and the escape character each
    /// become one space, while the printable "[31m" is kept.
    /// </summary>
    public static TheoryData<string, string, string?> Names => new()
    {
        // the name in the bundle, the name shown, the warning
        { "Orbit\\u0000Hop", "Orbit Hop", "Crosspromotion: the name of app 1 of promotionGP in test holds control characters; each is shown as a space." },
        { "Two\\nlines\\u001b[31m", "Two lines [31m", "Crosspromotion: the name of app 1 of promotionGP in test holds control characters; each is shown as a space." },
        { "Plain name", "Plain name", null },
    };

    [Theory, MemberData(nameof(Names))]
    public void A_name_with_control_characters_is_shown_whole_with_spaces_for_them(string name, string shown, string? warning)
    {
        var log = new List<string>();
        void Listen(LogLevel l, string m) { lock (log) log.Add(m); }
        Log.AddListener(Listen);
        PromotionBundle? b;
        try { b = PromotionBundle.Read(Bundle(new[] { App(name, "app.test.one", "i.png") }, ("i.png", Png(4, 4))), "test", new PromotionSettings(), Self, out _); }
        finally { Log.RemoveListener(Listen); }
        Assert.Equal(shown, b!.settings!.PlatformList[0].appName);
        Assert.Equal(warning == null ? Array.Empty<string>() : new[] { warning }, log);
    }
}
