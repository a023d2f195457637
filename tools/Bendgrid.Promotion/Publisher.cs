/*
 * Turns a folder holding a JSON record and PNG pictures into a zip, and places that zip where a
 * static web server can offer it. Sample writes such a folder, Pack zips one, and Publish calls
 * Pack before it touches the web root, so a refused folder leaves the root as it was. Pack reads
 * its own result back through PromotionBundle.Read, and the settings found there also decide the
 * platform folder Publish writes to.
 */
using System.IO.Compression;
using System.Security;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Promotion;

/// <summary>Makes promotion folders, packs them into bundles and lays out a server's files.</summary>
public static class Publisher
{
    /// <summary>A sample promotion: house apps in their second colours with new names, so it is easy to tell from the built-in one.</summary>
    public static void Sample(string dir)
    {
        Directory.CreateDirectory(dir);
        var apps = new JsonArray();
        foreach (HouseApp house in HouseApps.All)
        {
            // The with expression makes a copy, so the entry in HouseApps.All keeps its own name
            // and colours.
            HouseApp variant = house with { appName = house.appName + " Plus", primary = house.secondary, secondary = house.primary };
            // The last dotted part names the pictures: "com.example.tiles" gives "tiles-icon.png".
            // The apps need different last parts, or their files would share names.
            string stem = house.appBundle.Split('.')[^1];
            File.WriteAllBytes(Path.Combine(dir, stem + "-icon.png"), PngWriter.Encode(HouseArt.Icon(variant)));
            File.WriteAllBytes(Path.Combine(dir, stem + "-portrait.png"), PngWriter.Encode(HouseArt.Portrait(variant)));
            File.WriteAllBytes(Path.Combine(dir, stem + "-landscape.png"), PngWriter.Encode(HouseArt.Landscape(variant)));
            apps.Add(new JsonObject
            {
                ["appName"] = variant.appName, ["appBundle"] = house.appBundle,
                ["appIcon"] = stem + "-icon.png", ["appInterstitialPortrait"] = stem + "-portrait.png", ["appInterstitialLandscape"] = stem + "-landscape.png",
            });
        }
        var root = new JsonObject
        {
            ["promotionActive"] = "On", ["Platform"] = "Android", ["AccountGP"] = "BendgridStudio", ["AppCategoryGP"] = "Puzzle",
            ["promotionGP"] = apps, ["AccountIOS"] = "BendgridStudio", ["AppCategoryIOS"] = "Puzzle", ["promotionIOS"] = new JsonArray(),
        };
        File.WriteAllText(Path.Combine(dir, PromotionBundle.AssetEntry), root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>The folder's record and the pictures it names, as a bundle; null with a reason when the game would refuse it.</summary>
    public static byte[]? Pack(string dir, out CrosspromotionSettings? settings, out string? problem)
    {
        settings = null;
        string json = Path.Combine(dir, PromotionBundle.AssetEntry);
        if (!File.Exists(json)) { problem = $"{dir} has no {PromotionBundle.AssetEntry}"; return null; }
        // The set keeps one entry for a picture named by several apps, and ordinal sorting makes
        // the entry order independent of the order in the JSON.
        var names = new SortedSet<string>(StringComparer.Ordinal) { PromotionBundle.AssetEntry };
        // A missing list, a list that is not an array, an app that is not an object and a null or
        // empty name are all passed over here; judging the record is left to the read-back below.
        using (JsonDocument doc = JsonDocument.Parse(File.ReadAllText(json)))
            foreach (string list in new[] { "promotionGP", "promotionIOS" })
                if (doc.RootElement.TryGetProperty(list, out JsonElement arr) && arr.ValueKind == JsonValueKind.Array)
                    foreach (JsonElement app in arr.EnumerateArray())
                        foreach (string field in new[] { "appIcon", "appInterstitialPortrait", "appInterstitialLandscape" })
                            if (app.ValueKind == JsonValueKind.Object && app.TryGetProperty(field, out JsonElement v) && v.GetString() is { Length: > 0 } n) names.Add(n);
        using var ms = new MemoryStream();
        // The block must end before ms.ToArray, because ZipArchive writes its central directory
        // only when disposed.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (string name in names)
            {
                string file = Path.Combine(dir, name);
                // Names come from the JSON, so each must pass SafeName before the disk is asked
                // about it. One bad name refuses the whole bundle.
                if (!PromotionBundle.SafeName(name) || !File.Exists(file)) { problem = $"'{name}' is not a file in {dir}"; return null; }
                // PNG data is already deflated, so it is stored as it is. The match is
                // case-sensitive: "a.PNG" is compressed.
                ZipArchiveEntry e = zip.CreateEntry(name, name.EndsWith(".png", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                using Stream s = e.Open();
                // The entry stream closes at the end of each pass, as a ZipArchive in Create mode
                // allows one open entry at a time.
                s.Write(File.ReadAllBytes(file));
            }
        byte[] bytes = ms.ToArray();
        var logged = new List<string>();
        void Listen(LogLevel level, string m) => logged.Add(m);
        // Collects what is logged during the read-back. The finally below takes the listener off
        // on every way out.
        Log.AddListener(Listen);
        try
        {
            PromotionBundle? b = PromotionBundle.Read(bytes, dir, new PromotionSettings(), out problem);
            // A reason given by Read is kept; the general one is filled in only when Read left
            // none.
            if (b?.settings == null) { problem ??= $"the game finds no {PromotionBundle.AssetName} in it"; return null; }
            // A message of any level refuses the bundle, even though settings were read.
            if (logged.Count > 0) { problem = string.Join("; ", logged); return null; }
            settings = b.settings;
            return bytes;
        }
        finally { Log.RemoveListener(Listen); }
    }

    /// <summary>
    /// Lays out a web root for a static server: the path file, and in the platform folder the version
    /// file and the bundle. <paramref name="baseUrl"/> is the address the web root is served at.
    /// </summary>
    public static string? Publish(string dir, string webRoot, int version, string baseUrl, out string? problem)
    {
        byte[]? bundle = Pack(dir, out CrosspromotionSettings? s, out problem);
        if (bundle == null) return null;
        // Checked before the first directory is created.
        if (!PromotionAddress.IsHttp(baseUrl)) { problem = $"'{baseUrl}' is not an http or https address"; return null; }
        if (!baseUrl.EndsWith('/')) baseUrl += "/";
        string content = Path.Combine(webRoot, PromotionAddress.ContentFolder);
        Directory.CreateDirectory(content);
        string folderUrl = baseUrl + PromotionAddress.ContentFolder;
        // Escaping keeps the XML well formed when the address holds a character such as "&", which
        // becomes "&amp;".
        File.WriteAllText(Path.Combine(content, PromotionAddress.PathFile),
            $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<AssetBundles>\n  <path>{SecurityElement.Escape(folderUrl)}</path>\n</AssetBundles>\n");
        string platform = PromotionAddress.PlatformFolder(s!);
        // The address keeps its percent-escapes but the disk needs the decoded name, since a web
        // server decodes the request path: "My%20Games/Android/" becomes "My Games/Android", with
        // the system's own separator.
        string folder = Path.Combine(content, Uri.UnescapeDataString(platform).TrimEnd('/').Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PromotionAddress.VersionFile),
            $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Promotion PromotionVersion=\"{version.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" />\n");
        File.WriteAllBytes(Path.Combine(folder, PromotionAddress.BundleName), bundle);
        return folderUrl + platform + PromotionAddress.BundleName;
    }
}
