/*
 * Runs the promotion loader alone in a headless world and makes the data it downloads. The
 * constructor sets up settings, cache folder, server address and log capture, then creates the
 * loader; a test calls Settle to let the requests finish and reads Names or log. Publish places a
 * path file, a version file and a bundle on a LoopbackServer, while Zip and SampleWith build
 * altered bundles. A test that uses TempDir must call RemoveTempDirs at its end.
 */
using System.IO.Compression;
using System.Text;
using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Promotion;

namespace Bendgrid.Game.Tests;

/// <summary>A world with only the promotion loader, its cache in a folder of the test's own, against a server.</summary>
internal sealed class PromoWorld
{
    public const string PathXml = "/content/CrossPromotionTamber/New/AssetbundlesPath.xml";
    public const string Folder = "/content/CrossPromotionTamber/New/Android/BendgridStudio/Puzzle/1/";
    public const string VersionXml = Folder + "Version.xml", Bundle = Folder + "crosspromotionsettings";

    public readonly HeadlessHost host;
    public readonly Crosspromotion loader;
    public readonly List<string> log = new();
    /// <summary>
    /// Static because the log is shared by the whole process: each new world removes the listener
    /// of the one before, which would otherwise go on filling the old list.
    /// </summary>
    static Action<LogLevel, string>? listener;

    public World World => host.World;

    public PromoWorld(string? server, string cacheDir, Preferences prefs, MemoryResources? resources = null, float timeout = 5f, string? check = null)
    {
        resources ??= Resources();
        // The invariant culture writes 0.5 as "0.5"; a decimal comma would break the JSON.
        resources.Add(PromotionSettings.ResourcePath, $"{{\"requestTimeoutSeconds\": {timeout.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}");
        host = new HeadlessHost(new WorldOptions
        {
            Resources = resources, Preferences = prefs, CacheDirectory = cacheDir, Seed = 3,
            Game = new GameOptions { PromotionServer = server, PromotionCheck = check ?? server },
        });
        Log.WriteToConsole = false;
        if (listener != null) Log.RemoveListener(listener);
        // Messages may come from request threads, so the list is locked. Code that reads it while
        // requests run should take the same lock.
        listener = (lv, m) => { lock (log) log.Add(lv + ": " + m); };
        Log.AddListener(listener);
        World.Scenes.Add("Empty", static _ => { });
        World.Scenes.Add("Other", static _ => { });
        host.Load("Empty");
        loader = Crosspromotion.Create(World);
    }

    /// <summary>Frames, with real time between them for the requests, until the loader has nothing running.</summary>
    public void Settle(int maxMs = 15000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // One frame runs before the first check so that the loader can start its work; without it,
        // a loader that hasn't begun could pass for settled.
        host.Step();
        while (!Crosspromotion.IsSettled)
        {
            if (sw.ElapsedMilliseconds > maxMs) throw new TimeoutException("The promotion loader did not settle.");
            // The requests need real time, which stepping frames alone doesn't give them.
            Thread.Sleep(2);
            host.Step();
        }
        host.Step();
    }

    public void NextScene() => host.Load("Other");

    /// <summary>
    /// Valid only once the loader has its data, so call Settle first.
    /// </summary>
    public string[] Names => loader.promotionData!.PlatformList.Select(a => a.appName).ToArray();

    public static readonly string[] BuiltIn = { "Tilecraft Garden", "Orbit Hop", "Knot Theory", "Paper Harbor", "Lumen Drops", "Bendgrid" };
    /// <summary>
    /// The same apps as in BuiltIn with "Plus" added, so the names alone show which of the two
    /// records is in use.
    /// </summary>
    public static readonly string[] Downloaded = { "Tilecraft Garden Plus", "Orbit Hop Plus", "Knot Theory Plus", "Paper Harbor Plus", "Lumen Drops Plus", "Bendgrid Plus" };

    public static MemoryResources Resources(string? data = null) =>
        new MemoryResources().Add(Crosspromotion.offlinePromotionPath, data ?? GameFixture.Shipped.Load(Crosspromotion.offlinePromotionPath)!);

    static readonly List<string> made = new();

    /// <summary>A new folder in the temp directory; <see cref="RemoveTempDirs"/> removes it when the test ends.</summary>
    public static string TempDir()
    {
        string d = NewDir();
        lock (made) made.Add(d);
        return d;
    }

    /// <summary>
    /// Doesn't register the folder for removal; the sample below uses it directly because it
    /// deletes its folder itself.
    /// </summary>
    static string NewDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "bendgrid-promo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Removes every folder <see cref="TempDir"/> made; the tests of this assembly run one at a time.</summary>
    public static void RemoveTempDirs()
    {
        lock (made)
        {
            foreach (string d in made)
                if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
            made.Clear();
        }
    }

    /// <summary>
    /// Packed once, on first use, and then shared, so callers must not change the array. A failed
    /// pack throws with its reason, and Lazy throws the same exception again on later uses.
    /// </summary>
    static readonly Lazy<byte[]> sample = new(() =>
    {
        string dir = NewDir();
        try
        {
            Publisher.Sample(dir);
            return Publisher.Pack(dir, out _, out string? problem) ?? throw new InvalidOperationException(problem);
        }
        finally { Directory.Delete(dir, recursive: true); }
    });

    /// <summary>The sample promotion packed: six apps named "… Plus".</summary>
    public static byte[] SampleBundle => sample.Value;

    /// <summary>A server that publishes the sample as <paramref name="version"/>.</summary>
    public static void Publish(LoopbackServer s, int version, byte[]? bundle = null)
    {
        // Names the content folder on this server's own port. Publishing again replaces all three
        // answers, so a higher version number acts as a new release.
        s.Put(PathXml, $"<AssetBundles><path>{s.baseUrl}content/CrossPromotionTamber/New/</path></AssetBundles>");
        s.Put(VersionXml, $"<Promotion PromotionVersion=\"{version}\" />");
        s.Put(Bundle, bundle ?? SampleBundle);
    }

    /// <summary>A zip of the given entries.</summary>
    public static byte[] Zip(params (string name, byte[] data)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory when it is disposed, so it must be closed before
        // ToArray; leaveOpen keeps the memory stream usable until then.
        using (var z = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using Stream s = z.CreateEntry(name).Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    /// <summary>The sample bundle's entries with the record replaced, and extra entries added.</summary>
    public static byte[] SampleWith(string? json = null, params (string name, byte[] data)[] extra)
    {
        var entries = new List<(string, byte[])>();
        using (var z = new ZipArchive(new MemoryStream(SampleBundle), ZipArchiveMode.Read))
            foreach (ZipArchiveEntry e in z.Entries)
            {
                using var ms = new MemoryStream();
                using (Stream s = e.Open()) s.CopyTo(ms);
                // Only the record's entry is replaced, and only when json is given; the others are
                // copied byte for byte. Extra entries go last and may repeat a name, since Zip
                // doesn't check for duplicates.
                entries.Add((e.FullName, e.FullName == PromotionBundle.AssetEntry && json != null ? Encoding.UTF8.GetBytes(json) : ms.ToArray()));
            }
        entries.AddRange(extra);
        return Zip(entries.ToArray());
    }
}
