using System.Reflection;

namespace Bendgrid.Engine;

/// <summary>
/// Calls a component's parameterless method by name after some seconds of game time. The component owns
/// its calls: they die when it is destroyed or killed; a deactivated component still receives them.
/// </summary>
public sealed class DelayedCalls
{
    struct Pending
    {
        public Component target;
        public string method;
        public MethodInfo info;
        public float dueAt;
        public bool cancelled;
    }

    readonly World world;
    readonly List<Pending> pending = new();
    static readonly Dictionary<(Type, string), MethodInfo> methods = new();

    internal DelayedCalls(World world) => this.world = world;

    public void Schedule(Component target, string method, float seconds)
    {
        pending.Add(new Pending { target = target, method = method, info = Resolve(target.GetType(), method), dueAt = world.Clock.time + seconds });
    }

    public void Cancel(Component target, string method)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            Pending p = pending[i];
            if (p.target == target && p.method == method) { p.cancelled = true; pending[i] = p; }
        }
    }

    /// <summary>Cancels every call this component is waiting for.</summary>
    public void Kill(Component target)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            Pending p = pending[i];
            if (p.target == target) { p.cancelled = true; pending[i] = p; }
        }
    }

    public bool IsPending(Component target, string method)
    {
        foreach (Pending p in pending)
            if (!p.cancelled && p.target == target && p.method == method) return true;
        return false;
    }

    internal void FireDue()
    {
        float now = world.Clock.time;
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            Pending p = pending[i];
            if (p.cancelled || p.dueAt > now) continue;
            p.cancelled = true;
            pending[i] = p;
            if (!p.target.destroyed) p.info.Invoke(p.target, null);
        }
        pending.RemoveAll(static p => p.cancelled || p.target.destroyed);
    }

    static MethodInfo Resolve(Type type, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name), out var m)) return m;
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(type.Name, name);
            methods[(type, name)] = m;
            return m;
        }
    }
}
