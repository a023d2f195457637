namespace Bendgrid.Game;

/// <summary>
/// Cache-or-download of one bundle version, off the main thread and reported through
/// <see cref="World.Post"/>: a cached bundle of that name, address and version is read from disk;
/// otherwise it is downloaded, read, and only a bundle that reads is stored in the cache.
/// </summary>
public sealed class BundleRequest
{
    public bool isDone;
    public string? error;
    public PromotionBundle? bundle;
    /// <summary>The bundle is in the cache now (served from it or stored there).</summary>
    public bool cached;

    /// <summary>Test seam: counts the requests made, so tests can tell a dropped one.</summary>
    public static int started;

    static BundleRequest() => StaticResets.Register(() => started = 0);

    /// <summary>With <paramref name="cacheOnly"/> a version missing from the cache is an error, never a download.</summary>
    public static BundleRequest Start(World world, string url, int version, bool anyAddress, BundleCache cache, PromotionSettings limits, bool cacheOnly = false)
    {
        started++;
        var r = new BundleRequest();
        string self = world.App.identifier;
        _ = Task.Run(async () =>
        {
            (PromotionBundle? b, string? err, bool inCache) outcome;
            try { outcome = await Run(url, version, anyAddress, cache, limits, cacheOnly, self).ConfigureAwait(false); }
            catch (Exception e)
            {
                // a request that ends in an exception must still report, or the loader waits the whole run
                outcome = (null, $"the bundle {Excerpt.Of(url, 200)} could not be loaded: {Log.Escaped(Excerpt.Of(e.Message, 200))}", false);
            }
            var (b, err, inCache) = outcome;
            world.Post(() => { r.bundle = b; r.error = err; r.cached = inCache; r.isDone = true; });
        });
        return r;
    }

    static async Task<(PromotionBundle?, string?, bool)> Run(string url, int version, bool anyAddress, BundleCache cache, PromotionSettings limits, bool cacheOnly, string self)
    {
        string name = PromotionAddress.BundleName;
        byte[]? stored = cache.Find(name, url, version, limits.bundleMaxBytes, anyAddress, out string? file);
        if (stored != null)
        {
            PromotionBundle? fromCache = PromotionBundle.Read(stored, Path.GetFileName(file!), limits, self, out string? cacheProblem);
            if (fromCache != null) return (fromCache, null, true);
            Log.Error($"Crosspromotion: the cached bundle {Path.GetFileName(file)} is refused ({cacheProblem}); it is removed.");
            BundleCache.Discard(file!);
        }
        if (cacheOnly) return (null, $"version {version} is not in the cache", false);
        var fetch = await HttpFetch.Fetch(url, limits.bundleMaxBytes, limits.Timeout, headersOnly: false).ConfigureAwait(false);
        if (fetch.error != null) return (null, fetch.error, false);
        PromotionBundle? b = PromotionBundle.Read(fetch.body, url, limits, self, out string? problem);
        if (b == null) return (null, $"the bundle {url} is refused: {problem}", false);
        bool inCache = b.settings != null && cache.Store(name, url, version, fetch.body);
        return (b, null, inCache);
    }
}
