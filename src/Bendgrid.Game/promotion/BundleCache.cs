using System.Security.Cryptography;
using System.Text;

namespace Bendgrid.Game;

/// <summary>
/// Downloaded bundles on disk, keyed by bundle name, address and version: one file
/// "NAME-VERSION-ADDRESSHASH.zip" each. A write goes to a temporary file of its own, is flushed and then
/// renamed into place, and older versions of the name are removed only after that, so an interrupted
/// write leaves the previous bundle usable. Nothing here throws on the disk's account.
/// </summary>
public sealed class BundleCache
{
    const string TempMarker = ".tmp-";
    readonly string? folder;

    /// <summary>Test seam: runs after the temporary file is complete and before the rename.</summary>
    public static Action? beforeRename;

    static BundleCache() => StaticResets.Register(() => beforeRename = null);

    /// <summary>A cache in <paramref name="folder"/>; none (every lookup misses, writes are skipped) when null.</summary>
    public BundleCache(string? folder) => this.folder = folder;

    public bool IsReady => folder != null;

    public static string FileName(string name, string address, int version) =>
        $"{name}-{version.ToString(System.Globalization.CultureInfo.InvariantCulture)}-{Hash(address)}.zip";

    static string Hash(string s) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(s)), 0, 8);

    /// <summary>
    /// The stored bytes for this key, or null. With <paramref name="anyAddress"/> a bundle of that name and
    /// version stored from another address also serves (a request made without the server's answer).
    /// </summary>
    public byte[]? Find(string name, string address, int version, int maxBytes, bool anyAddress, out string? file)
    {
        file = null;
        if (folder == null || !Directory.Exists(folder)) return null;
        string exact = Path.Combine(folder, FileName(name, address, version));
        if (File.Exists(exact)) file = exact;
        else if (anyAddress)
        {
            string prefix = $"{name}-{version.ToString(System.Globalization.CultureInfo.InvariantCulture)}-";
            foreach (string f in SafeList(prefix + "*.zip"))
                if (!Path.GetFileName(f).Contains(TempMarker, StringComparison.Ordinal)) { file = f; break; }
        }
        if (file == null) return null;
        // A cached file linked to a device or replaced by a FIFO must not hang the loader or fill the memory.
        byte[]? bytes = SafeFile.TryRead(file, maxBytes, out _, out string? problem);
        if (bytes == null) Log.Error($"Crosspromotion: the cached bundle {Path.GetFileName(file)} is not used: {problem}.");
        return bytes;
    }

    /// <summary>Stores the bundle atomically and then drops older versions of the name; false (logged) when it could not be stored.</summary>
    public bool Store(string name, string address, int version, byte[] bytes)
    {
        if (folder == null) return false;
        string target = Path.Combine(folder, FileName(name, address, version));
        string temp = target + TempMarker + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        try
        {
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Crosspromotion: the bundle could not be stored in the cache ({e.Message}); the cache keeps what it had.");
            TryDelete(temp);
            return false;
        }
        foreach (string f in SafeList(name + "-*"))
            if (!string.Equals(f, target, StringComparison.Ordinal)) TryDelete(f);
        return true;
    }

    /// <summary>Removes a stored file that turned out unusable, so it is downloaded again.</summary>
    public static void Discard(string file) => TryDelete(file);

    string[] SafeList(string pattern)
    {
        try
        {
            string[] files = Directory.GetFiles(folder!, pattern);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
