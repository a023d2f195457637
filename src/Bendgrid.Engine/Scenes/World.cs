using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>What a world is given by its host.</summary>
public sealed class WorldOptions
{
    public IResources? Resources;
    public Preferences? Preferences;
    /// <summary>Write saved files on a worker (a windowed run); otherwise at the end of the frame that asked.</summary>
    public bool SaveInBackground;
    public IAudioBackend? Audio;
    public IUrlOpener? Urls;
    public IClipboard? Clipboard;
    /// <summary>Today's date; by default the machine's local date.</summary>
    public ICalendar? Calendar;
    public AppInfo? App;
    /// <summary>A folder for data the game may download again (the host names it); none: nothing is cached.</summary>
    public string? CacheDirectory;
    /// <summary>Seeds the global random generator; by default it is never seeded.</summary>
    public int? Seed;
    /// <summary>Size of the view in pixels (the window's letterboxed 9:16 area).</summary>
    public Vector2 ScreenSize = new(540, 960);
    /// <summary>The game's own options for this run, chosen by the host; the engine only carries them.</summary>
    public object? Game;
}

/// <summary>
/// One running game: its scene objects, clocks, input, tweens, timed tasks and services.
/// A frame runs in this fixed order (see <see cref="RunFrame"/>):
/// sample input → posted actions (<see cref="Post"/>) → creation hooks of components added since the
/// last frame → deliver presses → first-frame and per-frame hooks by run order, then creation order →
/// timed tasks → named delayed calls → tweens → end-of-frame waits → deferred destroys and the scene switch →
/// the saves asked for during the frame (<see cref="Saves"/>).
/// Delayed work and its owner: timed tasks belong to a component and end when it is deactivated or
/// destroyed; tweens and named delayed calls belong to a component or object, end silently when it is
/// destroyed, and go on while it is only deactivated (a popup fades out, then switches itself off).
/// <see cref="Kill(Component)"/> ends all three kinds at once without completing them.
/// </summary>
public sealed class World
{
    /// <summary>The world started last. Static game code (loaders, managers) reaches its services here.</summary>
    public static World Current { get; private set; } = null!;

    public readonly GameClock Clock = new();
    public readonly PointerInput Pointer = new();
    public readonly KeyInput Keys = new();
    public readonly Tweens Tweens;
    public readonly TimedTasks Tasks;
    public readonly DelayedCalls DelayedCalls;
    public readonly SceneRegistry Scenes = new();
    public readonly Random Random;
    public readonly IResources Resources;
    public readonly Preferences Prefs;
    /// <summary>The store every saved file goes through; <see cref="Prefs"/> is one of its files.</summary>
    public readonly SaveStore Saves;
    public readonly IAudioBackend Audio;
    public readonly IUrlOpener Urls;
    public readonly IClipboard Clipboard;
    public readonly ICalendar Calendar;
    public readonly AppInfo App;
    public readonly string? CacheDirectory;
    /// <summary>The game's options for this run (<see cref="WorldOptions.Game"/>).</summary>
    public readonly object? GameOptions;
    public Vector2 ScreenSize;
    /// <summary>Labels are drawn up to this many times their size, as large as their box has room for (never smaller than their size).</summary>
    public float TextEnlarge = 1f;
    /// <summary>How wide a line of text is drawn at a size, in canvas units; the host gives its font's measure, headless runs a fixed guess.</summary>
    public Func<string, float, float> TextWidth = static (text, size) => text.Length * size * 0.6f;
    /// <summary>The window fills the screen. The host starts it as the window opened and makes the window follow it; the game may set it.</summary>
    public bool Fullscreen;

    readonly List<GameObject> objects = new();
    readonly List<Component> live = new(); // created components in creation order
    readonly List<Component> pendingCreate = new();
    readonly List<GameObject> pendingDestroy = new();
    readonly List<(GameObject obj, float at)> timedDestroys = new();
    internal readonly List<Canvas> canvasList = new();
    readonly PointerDispatch dispatch = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    long nextCreationIndex;
    int building;
    bool deferCreates, inFrame;
    int pendingStarts;
    bool structureDirty;
    string? pendingScene;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        StaticResets.RunAll();
        Tweens = new Tweens(this);
        Tasks = new TimedTasks(this);
        DelayedCalls = new DelayedCalls(this);
        Random = options.Seed is int seed ? new Random(seed) : new Random();
        Resources = options.Resources ?? new MemoryResources();
        Prefs = options.Preferences ?? new Preferences();
        Saves = new SaveStore(options.SaveInBackground);
        Saves.Add(Prefs);
        Audio = options.Audio ?? new SilentAudio();
        Urls = options.Urls ?? new RecordingUrlOpener();
        Clipboard = options.Clipboard ?? new MemoryClipboard();
        Calendar = options.Calendar ?? new SystemCalendar();
        App = options.App ?? new AppInfo();
        CacheDirectory = options.CacheDirectory;
        GameOptions = options.Game;
        ScreenSize = options.ScreenSize;
        Current = this;
    }

    public string ActiveScene { get; private set; } = "";
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Runs each frame after the input is sampled and before the press is delivered, so the game can make
    /// ready what a press this frame should reach (a screen still coming in).
    /// </summary>
    public Action? BeforePointerDelivery;
    public Camera? MainCamera { get; internal set; }
    public event Action<string>? SceneLoaded;

    /// <summary>Every live scene object in creation order (templates excluded).</summary>
    public IReadOnlyList<GameObject> Objects => objects;
    /// <summary>Every canvas in draw order (see <see cref="UiRaycast"/>): the order the host draws them and presses reach them.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (canvasOrderDirty) SortCanvases();
            return canvasList;
        }
    }

    bool canvasOrderDirty;
    internal void CanvasOrderChanged() => canvasOrderDirty = true;

    // an insertion sort: canvases are few, nearly always in order, and nothing is allocated
    void SortCanvases()
    {
        canvasOrderDirty = false;
        for (int i = 1; i < canvasList.Count; i++)
        {
            Canvas c = canvasList[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(canvasList[j], c)) { canvasList[j + 1] = canvasList[j]; j--; }
            canvasList[j + 1] = c;
        }
    }

    static bool DrawsAfter(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.creationIndex > b.creationIndex;

    // ---- objects ----

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        bool template = parent?.templateFlag ?? false;
        var go = new GameObject(this, name, template) { scene = ActiveScene };
        if (!template) objects.Add(go);
        if (parent != null) { go.transform.parentTransform = parent.transform; parent.transform.children.Add(go.transform); go.scene = parent.scene; }
        return go;
    }

    /// <summary>An object outside the scene, only for copying with <see cref="Instantiate"/>; its children are templates too.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, template: true);

    /// <summary>Copies an object with its children and components at a world position, without rotation.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position)
    {
        var map = new CopyMap();
        GameObject copy = CopyTree(original, null, map);
        foreach (object to in map.Copies)
            if (to is Component c) map.RemapFields(c);
        copy.transform.localRotationZ = 0f;
        copy.transform.position = position;
        foreach (object to in map.Copies)
            if (to is Component c) c.RunCopied();
        ActivationChanged(copy, wasActive: false);
        return copy;
    }

    GameObject CopyTree(GameObject src, GameObject? parent, CopyMap map)
    {
        GameObject dst = CreateObject(src.name, parent);
        dst.activeSelfFlag = src.activeSelfFlag;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localScale = src.transform.localScale;
        dst.transform.localRotationZ = src.transform.localRotationZ;
        map.Add(src, dst);
        map.Add(src.transform, dst.transform);
        foreach (Component c in src.componentList)
        {
            if (c.destroyed) continue;
            Component k = c.CloneShallow();
            k.gameObject = dst;
            k.created = k.started = k.destroyed = k.enabledInWorld = false;
            dst.componentList.Add(k);
            map.Add(c, k);
        }
        foreach (Transform child in src.transform.children)
            CopyTree(child.gameObject, dst, map);
        return dst;
    }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time. Idempotent.</summary>
    public void Destroy(GameObject go, float delay = 0f)
    {
        if (go.destroyed) return;
        if (delay > 0f) { timedDestroys.Add((go, Clock.time + delay)); return; }
        if (go.destroyPending) return;
        go.destroyPending = true;
        pendingDestroy.Add(go);
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject go in objects)
            if (!go.destroyed && go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>The first component of a type on an active object of the loaded scenes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive)
        {
            foreach (Component c in live)
                if (c is T t && !c.destroyed && c.enabledInWorld) return t;
            return null;
        }
        foreach (GameObject go in objects)
            if (!go.destroyed && go.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A world service, called on the world that holds the object.")]
    public void KeepAcrossScenes(GameObject go)
    {
        Transform t = go.transform;
        while (t.parentTransform != null) t = t.parentTransform;
        t.gameObject.persistent = true;
    }

    // ---- scenes ----

    /// <summary>Replaces the loaded scene with another at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        Scenes.Get(name); // fail at the call, not at the end of the frame
        pendingScene = name;
    }

    /// <summary>Replaces the loaded scene at once; for hosts before the first frame and for tests.</summary>
    public void LoadSceneNow(string name)
    {
        Action<World> build = Scenes.Get(name);
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            GameObject go = objects[i];
            if (!go.destroyed && go.transform.parentTransform == null && !go.persistent) DestroyNow(go);
        }
        Compact();
        ActiveScene = name;
        building++;
        try { build(this); }
        finally { building--; }
        RunPendingCreates();
        SceneLoaded?.Invoke(name);
    }

    // ---- the frame ----

    /// <summary>
    /// Queues work for the main thread; safe from any thread. Posted actions run at the start of the
    /// next frame, right after input is sampled, in the order they were posted.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    /// <summary>Ends the component's tweens, timed tasks and named delayed calls without completing them.</summary>
    public void Kill(Component owner)
    {
        Tweens.Kill(owner);
        Tasks.Kill(owner);
        DelayedCalls.Kill(owner);
    }

    /// <summary>Ends the tweens this object owns or moves and the work of its own components.</summary>
    public void Kill(GameObject owner)
    {
        Tweens.Kill(owner);
        foreach (Component c in owner.componentList) { Tasks.Kill(c); DelayedCalls.Kill(c); }
    }

    public void RunFrame(float realDelta)
    {
        inFrame = true;
        try { RunFramePhases(realDelta); }
        finally { inFrame = false; }
    }

    void RunFramePhases(float realDelta)
    {
        Current = this;
        Clock.Advance(realDelta);
        Pointer.Sample(Clock.realtimeSinceStartup);
        Keys.Sample();
        while (posted.TryDequeue(out Action? action)) action();
        if (pendingCreate.Count > 0) RunPendingCreates();
        BeforePointerDelivery?.Invoke();
        dispatch.Deliver(this);
        RunHooks();
        Tasks.ResumeDue();
        DelayedCalls.FireDue();
        Tweens.Update(Clock.deltaTime, Clock.unscaledDeltaTime);
        Tasks.ResumeEndOfFrame();
        ProcessDestroys();
        if (pendingScene != null)
        {
            string next = pendingScene;
            pendingScene = null;
            LoadSceneNow(next);
        }
        Audio.Update();
        Saves.EndFrame();
    }

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = live[i];
            if (c.destroyed || !c.enabledInWorld) continue;
            if (paused) c.RunAppPaused(); else c.RunAppResumed();
        }
    }

    void RunHooks()
    {
        int n = live.Count;
        if (pendingStarts > 0)
        {
            for (int i = 0; i < n; i++)
            {
                Component c = live[i];
                if (c.started || c.destroyed || !c.enabledInWorld) continue;
                c.started = true;
                pendingStarts--;
                c.RunFirstFrame();
            }
        }
        for (int i = 0; i < n; i++)
        {
            Component c = live[i];
            if (c.started && c.enabledInWorld && !c.destroyed) c.RunFrame();
        }
    }

    void ProcessDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
                if (timedDestroys[i].at <= Clock.time) { Destroy(timedDestroys[i].obj); timedDestroys.RemoveAt(i); }
        }
        if (pendingDestroy.Count == 0 && !structureDirty) return;
        for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
        Compact();
    }

    void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        if (go.activeInHierarchy) Propagate(go, false, root: true);
        MarkDestroyed(go);
        go.transform.parentTransform?.children.Remove(go.transform);
        go.transform.parentTransform = null;
        structureDirty = true;
    }

    void MarkDestroyed(GameObject go)
    {
        foreach (Component c in go.componentList)
        {
            if (c.destroyed) continue;
            if (c.created) c.RunDestroyed();
            c.destroyed = true;
            if (c is Canvas cv) canvasList.Remove(cv);
            if (MainCamera == c) MainCamera = null;
        }
        go.destroyed = true;
        foreach (Transform child in go.transform.children) MarkDestroyed(child.gameObject);
    }

    void Compact()
    {
        if (!structureDirty) return;
        structureDirty = false;
        objects.RemoveAll(static o => o.destroyed);
        live.RemoveAll(static c => c.destroyed);
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
            if (timedDestroys[i].obj.destroyed) timedDestroys.RemoveAt(i);
    }

    // ---- hooks ----

    /// <summary>
    /// A component added during a frame comes alive at the start of the next one, so adding it and
    /// destroying its object in the same frame runs none of its hooks. While a scene is built, creation
    /// waits for the end of the build; between frames (a host setting up) and for a copied template it is at once.
    /// </summary>
    internal void Attach(GameObject go, Component c)
    {
        c.gameObject = go;
        go.componentList.Add(c);
        if (go.templateFlag || !go.activeInHierarchy) return;
        deferCreates = inFrame;
        try { Enable(c); }
        finally { deferCreates = false; }
    }

    internal void ActivationChanged(GameObject go, bool wasActive)
    {
        if (go.templateFlag || go.destroyed) return;
        bool now = go.activeInHierarchy;
        if (now != wasActive) Propagate(go, now, root: true);
    }

    void Propagate(GameObject go, bool active, bool root = false)
    {
        if (!root && !go.activeSelfFlag) return; // an inactive child stays out either way
        List<Component> cs = go.componentList;
        for (int i = 0; i < cs.Count; i++)
        {
            if (active) Enable(cs[i]); else Disable(cs[i]);
            if (active && !go.activeInHierarchy) return; // a hook switched the object off again
        }
        List<Transform> kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) Propagate(kids[i].gameObject, active);
    }

    void Enable(Component c)
    {
        if (c.destroyed || c.enabledInWorld) return;
        if (!c.created)
        {
            if (building > 0 || deferCreates) { if (!pendingCreate.Contains(c)) pendingCreate.Add(c); return; }
            if (!Create(c)) return;
        }
        c.enabledInWorld = true;
        c.RunActivated();
    }

    /// <summary>The one way a component comes alive; false when its creation hook switched it off or destroyed it.</summary>
    bool Create(Component c)
    {
        Admit(c);
        c.RunCreate();
        return c.gameObject.activeInHierarchy && !c.destroyed;
    }

    void Admit(Component c)
    {
        c.created = true;
        c.creationIndex = nextCreationIndex++;
        c.runOrder = RunOrderAttribute.Of(c.GetType());
        int at = live.Count;
        while (at > 0 && live[at - 1].runOrder > c.runOrder) at--; // equal orders keep creation order
        live.Insert(at, c);
        pendingStarts++;
        Register(c);
    }

    void Disable(Component c)
    {
        if (!c.enabledInWorld) return;
        c.enabledInWorld = false;
        c.RunDeactivated();
        Tasks.Kill(c);
    }

    void Register(Component c)
    {
        if (c is Canvas canvas) { canvasList.Add(canvas); canvasOrderDirty = true; }
        if (c is Camera cam && MainCamera == null) MainCamera = cam;
    }

    void RunPendingCreates()
    {
        // Every creation hook of the batch first, in run order, then the activation hooks.
        var batch = pendingCreate.ToArray();
        pendingCreate.Clear();
        var fresh = new List<Component>(batch.Length);
        foreach (Component c in batch)
        {
            if (c.created || c.destroyed || !c.gameObject.activeInHierarchy) continue;
            Admit(c);
            fresh.Add(c);
        }
        fresh.Sort(static (a, b) => a.runOrder != b.runOrder ? a.runOrder.CompareTo(b.runOrder) : a.creationIndex.CompareTo(b.creationIndex));
        foreach (Component c in fresh)
            if (!c.destroyed) c.RunCreate();
        foreach (Component c in fresh)
            if (!c.destroyed && c.gameObject.activeInHierarchy && !c.enabledInWorld) { c.enabledInWorld = true; c.RunActivated(); }
    }

    /// <summary>Created components in creation order, for hosts that draw them.</summary>
    public IReadOnlyList<Component> LiveComponents => live;
    internal List<Component> LiveList => live;
}
