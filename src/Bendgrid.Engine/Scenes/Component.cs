namespace Bendgrid.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hook order, for every component:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, the first time its object is active in the hierarchy
/// (while a scene is being built, every creation hook of the scene runs before any other hook);</item>
/// <item><see cref="OnActivated"/> right after creation and whenever the object becomes active again;</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first per-frame phase in which the object is active;</item>
/// <item><see cref="OnFrame"/> every frame while active, by <see cref="RunOrderAttribute"/>, then in creation order;</item>
/// <item><see cref="OnDeactivated"/> when the object leaves the active hierarchy; its timed tasks end then;</item>
/// <item><see cref="OnAppPaused"/> / <see cref="OnAppResumed"/> when the host pauses or resumes the app;</item>
/// <item><see cref="OnDestroyed"/> once, at the deferred destroy point of the frame (after a last <see cref="OnDeactivated"/>).</item>
/// </list>
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public World World => gameObject.World;
    public Transform transform => gameObject.transform;

    internal bool created, started, destroyed, enabledInWorld;
    internal long creationIndex;
    internal int runOrder;

    public bool IsDestroyed => destroyed;
    /// <summary>Rank among created components: later ones draw over earlier ones at equal order.</summary>
    public long CreationOrder => creationIndex;
    /// <summary>Created and on an active object: the component takes part in frames and drawing.</summary>
    public bool IsLive => enabledInWorld && !destroyed;

    protected virtual void OnCreate() { }
    protected virtual void OnActivated() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnDeactivated() { }
    protected virtual void OnAppPaused() { }
    protected virtual void OnAppResumed() { }
    protected virtual void OnDestroyed() { }

    /// <summary>
    /// Called on the copy after a template is copied. Fields are first copied member by member and
    /// references into the copied hierarchy are redirected to the copies; override to deep-copy own buffers.
    /// </summary>
    protected virtual void OnCopied() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    // Timed tasks, owned by this component and ended with it.
    public TimedTask StartTask(IEnumerator<Wait?> routine) => World.Tasks.Start(this, routine);
    public void StopTask(TimedTask? task) { if (task != null) World.Tasks.Stop(task); }
    public void StopAllTasks() => World.Tasks.Kill(this);

    // Delayed calls, owned by this component and known by their delegate: pass a method group.
    public void Invoke(Action call, float seconds) => World.DelayedCalls.Schedule(this, call, seconds);
    public void CancelInvoke(Action call) => World.DelayedCalls.Cancel(this, call);
    public bool IsInvoking(Action call) => World.DelayedCalls.IsPending(this, call);

    internal void RunCreate() => OnCreate();
    internal void RunActivated() => OnActivated();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunDeactivated() => OnDeactivated();
    internal void RunAppPaused() => OnAppPaused();
    internal void RunAppResumed() => OnAppResumed();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunCopied() => OnCopied();

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
