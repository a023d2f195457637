using System.IO.Compression;
using System.Text;

namespace Bendgrid.Game;

/// <summary>
/// A promotion bundle: a zip holding the settings record "CrosspromotionData.json" and the PNG pictures
/// it names, all at the top level. Reading refuses the whole bundle for an entry that climbs out of it or
/// is rooted, for too many entries and for entries over their caps; the sizes a zip declares are not
/// trusted, every read is bounded.
/// </summary>
public sealed class PromotionBundle
{
    public const string AssetName = "CrosspromotionData", AssetEntry = AssetName + ".json";
    public const int MaxEntries = 128, MaxJsonBytes = 256 * 1024;
    /// <summary>Most bytes the decoded pictures of one bundle may take together.</summary>
    public const long MaxDecodedBytes = 64L * 1024 * 1024;

    public readonly CrosspromotionSettings? settings;

    PromotionBundle(CrosspromotionSettings? settings) => this.settings = settings;

    /// <summary>The asset "CrosspromotionData", or null when the bundle has none that reads.</summary>
    public CrosspromotionSettings? LoadAsset(string name) => name == AssetName ? settings : null;

    /// <summary>Reads a bundle; null with <paramref name="problem"/> for one that is refused.</summary>
    public static PromotionBundle? Read(byte[] zip, string source, PromotionSettings limits, out string? problem)
    {
        problem = null;
        try
        {
            using var archive = new ZipArchive(new MemoryStream(zip, writable: false), ZipArchiveMode.Read);
            if (archive.Entries.Count > MaxEntries) { problem = $"it has {archive.Entries.Count} entries, more than {MaxEntries}"; return null; }
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (ZipArchiveEntry e in archive.Entries)
            {
                if (!SafeName(e.FullName)) { problem = $"its entry '{Excerpt.Of(e.FullName)}' climbs out of the bundle or is rooted"; return null; }
                entries[e.FullName] = e;
            }
            if (!entries.TryGetValue(AssetEntry, out ZipArchiveEntry? asset)) return new PromotionBundle(null);
            byte[]? json = ReadEntry(asset, MaxJsonBytes);
            if (json == null) { problem = $"{AssetEntry} is larger than {MaxJsonBytes} bytes"; return null; }
            // A picture named by many apps is decoded once, and all pictures together stay within a budget:
            // a small zip can name one huge picture a hundred times.
            var decoded = new Dictionary<string, (Texture? texture, string? problem)>(StringComparer.Ordinal);
            long pixelBytes = 0;
            bool overBudget = false;
            Texture? Picture(SetupJson.AppDraft app, string field, string? name, out string? why)
            {
                why = null;
                if (name == null || !entries.TryGetValue(name, out ZipArchiveEntry? e)) { why = $"its {field} '{Excerpt.Of(name ?? "")}' is not in the bundle"; return null; }
                if (decoded.TryGetValue(name, out var known))
                {
                    if (known.texture == null) why = $"its {field} {name} is refused: {known.problem}";
                    return known.texture;
                }
                if (overBudget) { why = "the bundle's pictures are over their budget"; return null; }
                byte[]? bytes = ReadEntry(e, limits.pictureMaxBytes);
                if (bytes == null) { why = $"its {field} {name} is larger than {limits.pictureMaxBytes} bytes"; return null; }
                if (PictureDecoder.TryHeader(bytes, out int w, out int h) && w > 0 && h > 0 && w <= limits.pictureMaxSide && h <= limits.pictureMaxSide)
                {
                    pixelBytes += (long)w * h * 4;
                    if (pixelBytes > MaxDecodedBytes) { overBudget = true; why = "the bundle's pictures are over their budget"; return null; }
                }
                Texture? t = PictureDecoder.Decode(source + "/" + name, bytes, limits.pictureMaxBytes, limits.pictureMaxSide, out string? p);
                decoded[name] = (t, p);
                if (t == null) why = $"its {field} {name} is refused: {p}";
                return t;
            }
            CrosspromotionSettings? s = SetupJson.Read(Encoding.UTF8.GetString(json), source, Picture, out string? jsonProblem);
            if (overBudget) { problem = $"its pictures decode to more than {MaxDecodedBytes / (1024 * 1024)} MiB"; return null; }
            if (s == null) { problem = $"{AssetEntry} is refused: {jsonProblem}"; return null; }
            // kept and recorded, such a bundle would take the promotion away on every later run
            if (s.promotionActive == promoActive.On && s.PlatformList.Count == 0) { problem = "no app in it can be shown"; return null; }
            return new PromotionBundle(s);
        }
        catch (InvalidDataException e) { problem = "it is not a readable zip: " + e.Message; return null; }
    }

    /// <summary>A plain relative name: no "..", no rooted or drive path, no backslash, no empty segment.</summary>
    public static bool SafeName(string name)
    {
        if (name.Length == 0 || name.Length > 200) return false;
        if (name[0] == '/' || name.Contains('\\') || name.Contains(':') || Path.IsPathRooted(name)) return false;
        foreach (string seg in name.Split('/'))
            if (seg is "" or "." or "..") return false;
        return true;
    }

    static byte[]? ReadEntry(ZipArchiveEntry e, int max)
    {
        if (e.Length > max) return null;
        using Stream s = e.Open();
        using var into = new MemoryStream();
        byte[] buffer = new byte[16 * 1024];
        int n;
        while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (into.Length + n > max) return null;
            into.Write(buffer, 0, n);
        }
        return into.ToArray();
    }
}
