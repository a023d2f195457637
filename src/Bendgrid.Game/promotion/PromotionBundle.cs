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
    /// <summary>
    /// Most bytes a bundle may hold while it is read: the bundle's own bytes, the pictures decoded so far,
    /// and the picture being decoded (its file and its pixels), so the peak is what is counted.
    /// </summary>
    public const long MaxHeldBytes = 64L * 1024 * 1024;

    public readonly CrosspromotionSettings? settings;

    PromotionBundle(CrosspromotionSettings? settings) => this.settings = settings;

    /// <summary>The asset "CrosspromotionData", or null when the bundle has none that reads.</summary>
    public CrosspromotionSettings? LoadAsset(string name) => name == AssetName ? settings : null;

    /// <summary>Reads a bundle for the game of the default identifier.</summary>
    public static PromotionBundle? Read(byte[] zip, string source, PromotionSettings limits, out string? problem) =>
        Read(zip, source, limits, new AppInfo().identifier, out problem);

    /// <summary>Over the budget: ends the reading of the apps at once, rather than leave each of the rest out with a line.</summary>
    sealed class OverBudget : Exception;

    /// <summary>
    /// Reads a bundle for the game <paramref name="self"/>; null with <paramref name="problem"/> for one that
    /// is refused, such as one with no app to show but the game itself.
    /// </summary>
    public static PromotionBundle? Read(byte[] zip, string source, PromotionSettings limits, string self, out string? problem)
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
            // A picture named by many apps is decoded once, and what is held stays within a budget: a small
            // zip can name one huge picture a hundred times.
            var decoded = new Dictionary<string, (Texture? texture, string? problem)>(StringComparer.Ordinal);
            long held = zip.Length + json.Length;
            Texture? Picture(SetupJson.AppDraft app, string field, string? name, out string? why)
            {
                why = null;
                if (name == null || !entries.TryGetValue(name, out ZipArchiveEntry? e)) { why = $"its {field} '{Excerpt.Of(name ?? "")}' is not in the bundle"; return null; }
                if (decoded.TryGetValue(name, out var known))
                {
                    if (known.texture == null) why = $"its {field} {name} is refused: {known.problem}";
                    return known.texture;
                }
                if (held + Math.Min(e.Length, limits.pictureMaxBytes) > MaxHeldBytes) throw new OverBudget();
                byte[]? bytes = ReadEntry(e, limits.pictureMaxBytes);
                if (bytes == null) { why = $"its {field} {name} is larger than {limits.pictureMaxBytes} bytes"; return null; }
                if (PictureDecoder.TryHeader(bytes, out int w, out int h) && w > 0 && h > 0 && w <= limits.pictureMaxSide && h <= limits.pictureMaxSide
                    && held + bytes.Length + (long)w * h * 4 > MaxHeldBytes)
                    throw new OverBudget();
                Texture? t = PictureDecoder.Decode(source + "/" + name, bytes, limits.pictureMaxBytes, limits.pictureMaxSide, out string? p);
                decoded[name] = (t, p);
                if (t != null) held += (long)t.width * t.height * 4;
                else why = $"its {field} {name} is refused: {p}";
                return t;
            }
            CrosspromotionSettings? s;
            string? jsonProblem;
            try { s = SetupJson.Read(Encoding.UTF8.GetString(json), source, Picture, out jsonProblem); }
            catch (OverBudget) { problem = $"it and its pictures take more than {MaxHeldBytes / (1024 * 1024)} MiB"; return null; }
            if (s == null) { problem = $"{AssetEntry} is refused: {jsonProblem}"; return null; }
            // kept and recorded, such a bundle would take the promotion away on every later run
            if (s.promotionActive == promoActive.On && PromotionLists.Others(s, self).Count == 0)
            {
                problem = s.PlatformList.Count == 0 ? "no app in it can be shown" : "no app in it can be shown: it lists only this game";
                return null;
            }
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

    /// <summary>
    /// The entry's bytes in one array of the size it declares (no growing copies), or null for more than
    /// <paramref name="max"/>. The declared size is not trusted: an entry that holds more is refused, and
    /// one that holds less is given as far as it goes.
    /// </summary>
    static byte[]? ReadEntry(ZipArchiveEntry e, int max)
    {
        if (e.Length > max) return null;
        using Stream s = e.Open();
        byte[] into = new byte[e.Length];
        int at = 0, n;
        while (at < into.Length && (n = s.Read(into, at, into.Length - at)) > 0) at += n;
        if (at < into.Length) return into[..at];
        return s.ReadByte() < 0 ? into : null;
    }
}
