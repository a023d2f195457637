/*
 * Keeps the state of one scene object and searches its components and child tree, while World runs
 * the hooks. SetActive and AddComponent report to World, which enables or disables components when
 * activity in the hierarchy changes. Destruction sets flags and leaves the component list filled,
 * so lookups skip destroyed components themselves.
 */
using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>A scene object: a name, a transform, components and an active flag.</summary>
public sealed class GameObject
{
    public string name;
    public readonly Transform transform;
    public readonly World World;
    internal readonly List<Component> componentList = new();
    internal bool activeSelfFlag = true;
    internal bool templateFlag;
    /// <summary>
    /// destroyPending is set when World queues the object and stops a second queueing; destroyed
    /// follows when World processes the queue, and until then the object can still be active.
    /// </summary>
    internal bool destroyed, destroyPending;
    /// <summary>
    /// Scene loads test this on root objects only, so World sets it on the topmost ancestor.
    /// </summary>
    internal bool persistent;
    internal string scene = "";

    internal GameObject(World world, string name, bool template)
    {
        World = world;
        this.name = name;
        templateFlag = template;
        transform = new Transform(this);
    }

    public bool activeSelf => activeSelfFlag;
    public bool IsDestroyed => destroyed;
    public bool IsTemplate => templateFlag;
    public string SceneName => scene;
    public IReadOnlyList<Component> Components => componentList;

    public bool activeInHierarchy
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parentTransform)
                if (!t.gameObject.activeSelfFlag) return false;
            return !destroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (value == activeSelfFlag || destroyed) return;
        // Must be read before the flag changes: World compares it with the new state. Under an
        // inactive parent both are false and no hook runs.
        bool was = activeInHierarchy;
        activeSelfFlag = value;
        World.ActivationChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        // During a frame or a scene build World defers the creation hook, so the component can be
        // returned before it has run.
        World.Attach(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in componentList)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>
    /// Depth first, the object before its children. Without includeInactive, a start object
    /// inactive in the hierarchy yields null.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || activeInHierarchy) && GetComponent<T>() is { } own) return own;
        foreach (Transform child in transform.children)
            if ((includeInactive || child.gameObject.activeSelfFlag) && child.gameObject.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list. Only activeSelfFlag is tested, from this object down, so
    /// an inactive ancestor excludes nothing.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return;
        foreach (Component c in componentList)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (Transform child in transform.children)
            child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Child object by name (see <see cref="Transform.Find"/>), found even while inactive.</summary>
    public GameObject? FindChild(string childName) => transform.Find(childName)?.gameObject;

    public void SetParent(GameObject? parent, bool keepWorld = true) => transform.SetParent(parent?.transform, keepWorld);

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Vector3 localPosition { get => transform.localPosition; set => transform.localPosition = value; }
    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }

    public override string ToString() => name;
}
