/*
 * Checks the parsers that stand between a promotion server and the game: PictureDecoder,
 * PromotionXml, PromotionAddress and PromotionBundle. No server or loader is involved; each test
 * passes bytes or text straight to one method and compares the value returned and the problem
 * reported. A refused input gives null with a text that says what was wrong, and these texts are
 * compared because they end up in the log.
 */
using System.Text;
using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Promotion;

namespace Bendgrid.Game.Tests;

public class PromotionInputTests
{
    /// <summary>
    /// Marks the first and the last pixel with different colours, so a decoder that mixes up rows,
    /// columns or channels is noticed. The last pixel is half transparent to cover alpha as well.
    /// </summary>
    static byte[] Png(int w, int h)
    {
        var t = new Texture("t", w, h);
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));
        t.SetPixel(w - 1, h - 1, new Color(0, 0, 1, 0.5f));
        return PngWriter.Encode(t);
    }

    /// <summary>A PNG whose header claims a size, with nothing decodable after it.</summary>
    static byte[] Claiming(int w, int h)
    {
        byte[] b = Png(2, 2);
        // In a PNG the width starts at byte 16, after the 8-byte signature and the length and type
        // of the header chunk, and the height at byte 20. Both are stored high byte first: 5000 is
        // written as 0, 0, 0x13, 0x88. The header's checksum is left as it was.
        b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
        b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
        return b;
    }

    [Fact]
    public void A_png_decodes_to_its_pixels()
    {
        // The two numbers are the limits on the encoded size in bytes and on each side in pixels.
        Texture? t = PictureDecoder.Decode("p", Png(3, 2), 10_000, 64, out string? problem);
        Assert.Null(problem);
        Assert.Equal((3, 2), (t!.width, t.height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, t.Pixels[0..4]);
        // The last pixel of a 3 × 2 picture is x 2, y 1, so it begins at (1 × 3 + 2) × 4 = 20. Its
        // alpha of 0.5 is 127.5 in bytes and is rounded to 128.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, t.Pixels[20..24]);
    }

    /// <summary>
    /// The cases follow the checks: encoded size, claimed sides, file type and then the decoding
    /// itself. The last one claims 60 × 60, within the limit of 64, so it passes the header check
    /// and fails only on its pixel data.
    /// </summary>
    public static IEnumerable<object[]> BadPictures() => new[]
    {
        new object[] { "over the byte cap", Png(40, 40), "more than the 60 allowed" },
        new object[] { "wider than allowed", Claiming(5000, 10), "it is 5000 × 10 pixels; each side must be 1 to 64" },
        new object[] { "a zero side", Claiming(0, 10), "it is 0 × 10 pixels" },
        new object[] { "a huge claimed side", Claiming(int.MaxValue, 1), "pixels; each side must be 1 to 64" },
        new object[] { "a JPEG", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 0x4A, 0x46, 0x49, 0x46, 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "it is not a PNG picture" },
        new object[] { "a header claiming more than it holds", Claiming(60, 60), "it does not decode" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void Pictures_are_refused_before_decoding_when_their_bytes_or_header_are_wrong(string why, byte[] bytes, string expected)
    {
        // Here the case name also selects the byte limit: renaming "over the byte cap" would give
        // that case the limit of 10,000 and let its picture through.
        Texture? t = PictureDecoder.Decode("p", bytes, why == "over the byte cap" ? 60 : 10_000, 64, out string? problem);
        Assert.Null(t);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Accepted names consist of segments parted by single forward slashes. An empty, "." or ".."
    /// segment, a leading or trailing slash, a drive letter or a backslash is refused, even where
    /// the path would resolve to somewhere inside the bundle.
    /// </summary>
    [Theory]
    [InlineData("icon.png", true)]
    [InlineData("art/icon.png", true)]
    [InlineData("../icon.png", false)]
    [InlineData("art/../../icon.png", false)]
    [InlineData("/etc/icon.png", false)]
    [InlineData("C:/icon.png", false)]
    [InlineData("art\\icon.png", false)]
    [InlineData("art//icon.png", false)]
    [InlineData("./icon.png", false)]
    [InlineData("art/", false)]
    public void Zip_entry_names_are_plain_relative_names(string name, bool safe) => Assert.Equal(safe, PromotionBundle.SafeName(name));

    /// <summary>
    /// Only ASCII letters count, so the name with "ö" is refused, and an identifier must have at
    /// least one character.
    /// </summary>
    [Theory]
    [InlineData("app.bendgrid.knots", true)]
    [InlineData("App_2.x", true)]
    [InlineData("app.bendgrid.knots&x=1", false)]
    [InlineData("app bendgrid", false)]
    [InlineData("app/../x", false)]
    [InlineData("app.bendgrid.knöts", false)]
    [InlineData("", false)]
    public void Store_identifiers_are_letters_digits_underscores_and_dots(string id, bool ok) => Assert.Equal(ok, PromotionAddress.IsAppIdentifier(id));

    /// <summary>
    /// Surrounding spaces are trimmed and a missing final slash is added. The path is taken only
    /// from the root's first child, so a path after another element is not used. That case returns
    /// null with no problem at all, which means "none given" and differs from a path that is
    /// present but wrong.
    /// </summary>
    [Theory]
    [InlineData("<r><path> http://a.test/b </path></r>", "http://a.test/b/", null, null)]
    [InlineData("<r><path>https://a.test/b/</path><path>http://c.test/</path></r>", "https://a.test/b/", null, null)]
    [InlineData("<r><other>x</other><path>http://a.test/</path></r>", null, null, null)]
    [InlineData("<r><path>file:///etc/</path></r>", null, null, "its path 'file:///etc/' is not an absolute http or https address")]
    [InlineData("<r><path></path></r>", null, null, "its path '' is not an absolute http or https address")]
    [InlineData("<r><path>", null, "it is not readable XML", null)]
    [InlineData("<!DOCTYPE r SYSTEM \"http://127.0.0.1:9/x.dtd\"><r><path>http://a.test/</path></r>", null, "For security reasons DTD is prohibited", null)]
    public void The_path_file_gives_an_http_folder_or_says_what_was_wrong(string xml, string? path, string? xmlProblem, string? problem)
    {
        string? got = PromotionXml.ReadPath(Encoding.UTF8.GetBytes(xml), out string? gotXml, out string? gotProblem);
        Assert.Equal(path, got);
        // Parser problems come with further detail, so only the fixed part is looked for; the
        // problem with the path itself is compared whole.
        if (xmlProblem == null) Assert.Null(gotXml); else Assert.Contains(xmlProblem, gotXml, StringComparison.Ordinal);
        Assert.Equal(problem, gotProblem);
    }

    /// <summary>
    /// Spaces around the number are allowed, but a sign, a hex prefix or a value beyond the int
    /// range of 2,147,483,647 is not. The attribute name is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("<v PromotionVersion=\"5\"/>", 5, null)]
    [InlineData("<v PromotionVersion=\" 12 \"/>", 12, null)]
    [InlineData("<v PromotionVersion=\"-1\"/>", null, "its PromotionVersion '-1' is not a whole number")]
    [InlineData("<v PromotionVersion=\"0x5\"/>", null, "its PromotionVersion '0x5' is not a whole number")]
    [InlineData("<v PromotionVersion=\"99999999999\"/>", null, "its PromotionVersion '99999999999' is not a whole number")]
    [InlineData("<v promotionversion=\"5\"/>", null, "its root element has no PromotionVersion attribute")]
    public void The_version_file_gives_a_whole_number_or_says_what_was_wrong(string xml, int? version, string? problem)
    {
        Assert.Equal(version, PromotionXml.ReadVersion(Encoding.UTF8.GetBytes(xml), out string? got));
        Assert.Equal(problem, got);
    }

    /// <summary>
    /// The record has one good app and two faulty ones. Apps are judged one by one, so the faulty
    /// ones are dropped with a line each and do not make the bundle fail.
    /// </summary>
    [Fact]
    public void An_app_with_a_malformed_identifier_or_a_missing_picture_is_left_out_and_the_rest_kept()
    {
        string json = """
            { "promotionActive": "On", "Platform": "Android", "promotionGP": [
              { "appName": "Good", "appBundle": "app.good", "appIcon": "i.png", "appInterstitialPortrait": "i.png", "appInterstitialLandscape": "i.png" },
              { "appName": "Bad id", "appBundle": "app.bad&referrer=x", "appIcon": "i.png", "appInterstitialPortrait": "i.png", "appInterstitialLandscape": "i.png" },
              { "appName": "No picture", "appBundle": "app.nopic", "appIcon": "i.png", "appInterstitialPortrait": "gone.png", "appInterstitialLandscape": "i.png" } ] }
            """;
        var log = new List<string>();
        void Listen(LogLevel l, string m) => log.Add(m);
        Log.AddListener(Listen);
        try
        {
            PromotionBundle? b = PromotionBundle.Read(PromoWorld.Zip(("CrosspromotionData.json", Encoding.UTF8.GetBytes(json)), ("i.png", Png(4, 4))), "test", new PromotionSettings(), out string? problem);
            Assert.Null(problem);
            Assert.Equal(new[] { "app.good" }, b!.settings!.promotionGP.Select(a => a.appBundle));
            // The number in the line is the app's place in the list counted from 1, so the second
            // entry is app 2.
            Assert.Contains("Crosspromotion: app 2 of promotionGP in test is left out: its appBundle 'app.bad&referrer=x' is not a store identifier (letters, digits, '_' and '.').", log);
            Assert.Contains("Crosspromotion: app 3 of promotionGP in test is left out: its appInterstitialPortrait 'gone.png' is not in the bundle.", log);
        }
        finally { Log.RemoveListener(Listen); }
    }

    /// <summary>
    /// Unlike a faulty app, a fault in the record's own fields refuses the whole bundle. The enum
    /// messages list the accepted names, so adding a value to either enum changes the expected
    /// text.
    /// </summary>
    [Theory]
    [InlineData("{\"promotionActive\": \"Maybe\"}", "its promotionActive \"Maybe\" is not one of Off, On")]
    [InlineData("{\"Platform\": 7}", "its Platform 7 is not one of Empty, Android, iOS")]
    [InlineData("{\"promotionGP\": {}}", "its promotionGP is not a list")]
    [InlineData("[1, 2]", "it is not a JSON object")]
    [InlineData("{\"promotionActive\": ", "it is not readable JSON")]
    public void A_record_that_does_not_fit_refuses_the_bundle(string json, string expected)
    {
        PromotionBundle? b = PromotionBundle.Read(PromoWorld.Zip(("CrosspromotionData.json", Encoding.UTF8.GetBytes(json))), "test", new PromotionSettings(), out string? problem);
        Assert.Null(b);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }
}
