namespace Bendgrid.Game;

/// <summary>
/// The promotion loader, one per run, kept across scene loads. It checks the internet, asks the server
/// where the bundles lie and which version is current, takes that version from the cache or downloads
/// it, and falls back to the built-in promotion whenever something fails. A downloaded promotion
/// replaces the built-in one at the next scene load, so views made before keep what they show.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The stored instance and its searching accessor are the game's own pair of names.")]
public sealed class Crosspromotion : Component
{
    public const string ObjectName = "Crosspromotion";
    public const string LocalVersionKey = "localVersionPromotion";
    public const string offlinePromotionPath = "Crosspromotion/CrosspromotionData";
    const string MissingOffline = "SO za offline promociju se ne nalazi na odgovarajucoj putanji Resources/";

    public CrossPromotionSetup? promotionData;
    public bool testOfflineMode;
    public bool offlinePromoActive;
    public bool downloadingPromotionActive;
    public string assetsPathXML = "";
    public string serverPath = "";
    public int localVersion;
    public int serverVersion;
    public PromotionBundle? promotionBundle;

    /// <summary>The bundle's full address is known: asking for it before would ask the wrong address.</summary>
    public bool bundleAddressKnown;
    /// <summary>The check or the XML chain is running; it asks for the bundle itself when it gets there.</summary>
    public bool chainRunning;
    int bundleVersion;
    bool bundleAnyAddress;

    public static bool hasConnectionWithServer = true;
    public static bool crossPromoLoaded;
    public static Crosspromotion? instance;
    public static bool applicationIsQuitting;

    bool started;
    PromotionSettings settings = new();
    BundleCache cache = new(null);

    static Crosspromotion() => StaticResets.Register(() =>
    {
        hasConnectionWithServer = true; crossPromoLoaded = false;
        instance = null; applicationIsQuitting = false;
    });

    /// <summary>The live loader; none while the app ends, and none (logged) when there is no loader.</summary>
    public static Crosspromotion? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            if (instance == null || instance.IsDestroyed) instance = World.Current?.FindFirst<Crosspromotion>();
            if (instance == null) Log.Error("Crosspromotion error. Ne postoji instanca ovog tipa");
            return instance;
        }
    }

    /// <summary>Nothing is being fetched: the promotion in use is the one this run will have until the next request.</summary>
    public static bool IsSettled => instance == null || instance.IsDestroyed || (instance.started && !instance.chainRunning && !instance.downloadingPromotionActive);

    /// <summary>The promotion is loaded, switched on and lists an app other than this one.</summary>
    public static bool HasAppsToShow(World world) =>
        !applicationIsQuitting && crossPromoLoaded && instance is { IsDestroyed: false, promotionData: { promotionActive: promoActive.On } data }
        && PromotionLists.Others(data, world.App.identifier).Count > 0;

    /// <summary>Makes the loader object and keeps it across scene loads.</summary>
    public static Crosspromotion Create(World world) => world.CreateObject(ObjectName).AddComponent<Crosspromotion>();

    /// <summary>A stand-in loader for views run in development without one: the built-in promotion only.</summary>
    public static Crosspromotion CreateForViews(World world)
    {
        Crosspromotion c = Create(world);
        c.testOfflineMode = true;
        c.promotionData = OfflinePromotion.Load(world.Resources, offlinePromotionPath);
        if (c.promotionData == null) Log.Error("Crosspromotion error. " + MissingOffline + offlinePromotionPath);
        return c;
    }

    protected override void OnCreate()
    {
        gameObject.name = ObjectName;
        World.KeepAcrossScenes(gameObject);
        settings = PromotionSettings.Load(World.Resources, GameOptions.Of(World));
        cache = new BundleCache(World.CacheDirectory is string dir ? Path.Combine(dir, "promotion") : null);
        assetsPathXML = settings.serverBaseUrl.Length > 0 ? settings.serverBaseUrl + PromotionAddress.ContentFolder + PromotionAddress.PathFile : "";
        serverPath = settings.serverBaseUrl + PromotionAddress.ContentFolder;
        // read while the scene is built, which a host may do off the main thread, rather than in the first frame
        builtIn = OfflinePromotion.Load(World.Resources, offlinePromotionPath);
    }

    CrosspromotionSettings? builtIn;

    protected override void OnActivated()
    {
        World.SceneLoaded += OnSceneLoaded;
        if (Instance != this) World.Destroy(gameObject); // a second loader removes itself
    }

    protected override void OnDeactivated() => World.SceneLoaded -= OnSceneLoaded;

    protected override void OnDestroyed()
    {
        if (instance != this) return;
        applicationIsQuitting = true;
        instance = null;
    }

    bool NetworkAllowed => !testOfflineMode && promotionData is { promotionActive: promoActive.On };

    protected override void OnFirstFrame()
    {
        started = true;
        promotionData = builtIn;
        if (promotionData == null)
        {
            offlinePromoActive = false;
            crossPromoLoaded = false;
            Log.Error("Crosspromotion error.  " + MissingOffline + offlinePromotionPath);
            return;
        }
        // the cache keeps the newest version it stored, so of two copies' versions the newer is the one it holds
        World.Prefs.SetIntMerge(LocalVersionKey, (_, mine, disk) => Math.Max(mine, disk));
        if (World.Prefs.HasKey(LocalVersionKey)) localVersion = World.Prefs.GetInt(LocalVersionKey);
        if (!World.App.isDevelopment) testOfflineMode = false;
        if (promotionData.promotionActive == promoActive.Off) return;
        // the built-in promotion is in place from the start: a slow server must not keep the menu's icon away
        LoadOfflinePromotion();
        if (testOfflineMode) return;
        if (settings.serverBaseUrl.Length == 0) Log.Info("Crosspromotion: no promotion server is set; the built-in or the cached promotion is used.");
        chainRunning = true;
        StartTask(checkInternetConnection(online =>
        {
            chainRunning = false;
            if (online) { InitalLoadPromotion(); return; }
            if (localVersion < 1) { LoadOfflinePromotion(); return; }
            // the server did not answer, so its bundle folder is the default one
            serverPath += PromotionAddress.PlatformFolder(promotionData) + PromotionAddress.BundleName;
            Known(localVersion, anyAddress: true);
            if (!downloadingPromotionActive) StartTask(LoadFromCacheOrDownloadPromotion(serverPath, localVersion, anyAddress: true));
        }));
    }

    IEnumerator<Wait?> checkInternetConnection(Action<bool> callback)
    {
        if (settings.CheckUrl.Length == 0) { callback(false); yield break; }
        HttpFetch f = HttpFetch.Get(World, settings.CheckUrl, settings.xmlMaxBytes, settings.Timeout, headersOnly: true);
        while (!f.isDone) yield return Wait.EndOfFrame;
        if (f.error != null) Log.Info($"Crosspromotion: no internet ({f.error}).");
        callback(f.error == null);
    }

    void InitalLoadPromotion()
    {
        if (assetsPathXML.Length == 0 || chainRunning) return;
        chainRunning = true;
        StartTask(LoadAssetsPathXML());
    }

    IEnumerator<Wait?> LoadAssetsPathXML()
    {
        HttpFetch f = HttpFetch.Get(World, assetsPathXML, settings.xmlMaxBytes, settings.Timeout);
        while (!f.isDone) yield return Wait.EndOfFrame;
        if (f.error != null) { Fail($"{PromotionAddress.PathFile} could not be fetched: {f.error}"); yield break; }
        string? path = PromotionXml.ReadPath(f.body, out string? xmlProblem, out string? problem);
        if (xmlProblem != null) { Fail($"{PromotionAddress.PathFile} is refused: {xmlProblem}"); yield break; }
        if (problem != null) Log.Warning($"Crosspromotion: {PromotionAddress.PathFile} is refused ({problem}); the default bundle folder is used.");
        if (path != null) serverPath = path;
        serverPath += PromotionAddress.PlatformFolder(promotionData!);
        yield return Wait.For(LoadPromotionDataFromServer(serverPath));
    }

    IEnumerator<Wait?> LoadPromotionDataFromServer(string URL)
    {
        HttpFetch f = HttpFetch.Get(World, URL + PromotionAddress.VersionFile, settings.xmlMaxBytes, settings.Timeout);
        while (!f.isDone) yield return Wait.EndOfFrame;
        if (f.error != null) { Fail($"{PromotionAddress.VersionFile} could not be fetched: {f.error}"); yield break; }
        int? version = PromotionXml.ReadVersion(f.body, out string? problem);
        if (version == null) { Fail($"{URL}{PromotionAddress.VersionFile} is refused: {problem}"); yield break; }
        serverVersion = version.Value;
        serverPath += PromotionAddress.BundleName;
        hasConnectionWithServer = true;
        Known(serverVersion, anyAddress: false);
        chainRunning = false;
        if (!downloadingPromotionActive) StartTask(LoadFromCacheOrDownloadPromotion(serverPath, serverVersion));
    }

    void Known(int version, bool anyAddress)
    {
        bundleAddressKnown = true;
        bundleVersion = version;
        bundleAnyAddress = anyAddress;
    }

    /// <summary>A request of this run failed: scene loads do not ask again, so a bad answer is fetched once a start.</summary>
    public bool failedThisRun;

    void Fail(string what)
    {
        failedThisRun = true;
        Log.Warning("Crosspromotion: " + what + "; the built-in promotion is used.");
        chainRunning = false;
        LoadOfflinePromotion();
    }

    IEnumerator<Wait?> LoadFromCacheOrDownloadPromotion(string URL, int versionToCheck, bool anyAddress = false, bool cacheOnly = false)
    {
        downloadingPromotionActive = true;
        promotionBundle = null; // the bundle held goes with what was read from it; views keep their copies
        BundleRequest r = BundleRequest.Start(World, URL, versionToCheck, anyAddress, cache, settings, cacheOnly);
        while (!r.isDone) yield return null;
        if (r.error == null && promotionBundle == null) promotionBundle = r.bundle;
        if (r.error == null && promotionBundle?.LoadAsset(PromotionBundle.AssetName) != null)
        {
            crossPromoLoaded = true;
            LoadOfflinePromotion();
            // a version the cache could not keep is not recorded, so the next run asks for the one it has
            if (r.cached)
            {
                localVersion = versionToCheck;
                World.Prefs.SetInt(LocalVersionKey, localVersion);
                World.Prefs.Flush();
            }
        }
        else
        {
            failedThisRun = true;
            // a new version that is refused leaves the one kept in the cache in use
            bool previous = !cacheOnly && localVersion >= 1 && localVersion != versionToCheck;
            string instead = previous ? $"the cached version {localVersion} is used" : "the built-in promotion is used";
            Log.Warning(r.error != null
                ? $"Crosspromotion: {r.error}; {instead}."
                : $"Crosspromotion: the bundle {URL} holds no {PromotionBundle.AssetName}; {instead}.");
            LoadOfflinePromotion();
            if (previous)
            {
                downloadingPromotionActive = false;
                yield return Wait.For(LoadFromCacheOrDownloadPromotion(URL, localVersion, anyAddress: true, cacheOnly: true));
                yield break;
            }
        }
        downloadingPromotionActive = false;
    }

    void LoadOfflinePromotion()
    {
        if (offlinePromoActive) return;
        promotionData = builtIn ?? OfflinePromotion.Load(World.Resources, offlinePromotionPath);
        if (promotionData == null)
        {
            offlinePromoActive = false;
            crossPromoLoaded = false;
            Log.Error("Crosspromotion error. " + MissingOffline + offlinePromotionPath);
            return;
        }
        offlinePromoActive = true;
        crossPromoLoaded = true;
    }

    /// <summary>For the views: the built-in promotion at once, and the bundle asked for where it can be.</summary>
    public void LoadPromotion()
    {
        if (crossPromoLoaded) return;
        LoadOfflinePromotion();
        if (!NetworkAllowed) return;
        RequestBundle();
    }

    void RequestBundle()
    {
        if (!hasConnectionWithServer) { InitalLoadPromotion(); return; }
        if (bundleAddressKnown) { if (!downloadingPromotionActive) StartTask(LoadFromCacheOrDownloadPromotion(serverPath, bundleVersion, bundleAnyAddress)); }
        else InitalLoadPromotion(); // a chain that is running asks for the bundle itself
    }

    void OnSceneLoaded(string scene)
    {
        if (testOfflineMode || !crossPromoLoaded || !offlinePromoActive) return;
        if (promotionBundle != null)
        {
            CrosspromotionSettings? asset = promotionBundle.LoadAsset(PromotionBundle.AssetName);
            if (asset == null) { LoadOfflinePromotion(); return; }
            promotionData = asset;
            offlinePromoActive = false;
            crossPromoLoaded = true;
            return;
        }
        if (NetworkAllowed && !failedThisRun) RequestBundle();
    }

    /// <summary>Drops everything loaded.</summary>
    public void UnloadPromotion()
    {
        crossPromoLoaded = false;
        offlinePromoActive = false;
        promotionBundle = null;
        promotionData = null;
    }
}
