namespace Bendgrid.Engine;

/// <summary>
/// Calls a delegate after some seconds of game time, owned by a component: the calls die when it is
/// destroyed or killed; a deactivated component still receives them. A call is known by its delegate, so
/// pass a method group (<c>Invoke(Show, 1f)</c>): two delegates of one method on one object are equal, and
/// <see cref="Cancel"/> and <see cref="IsPending"/> find the call again; a lambda is a new key each time.
/// </summary>
public sealed class DelayedCalls
{
    struct Pending
    {
        public Component owner;
        public Action call;
        public float dueAt;
        public bool cancelled;
    }

    readonly World world;
    readonly List<Pending> pending = new();

    internal DelayedCalls(World world) => this.world = world;

    public void Schedule(Component owner, Action call, float seconds)
    {
        ArgumentNullException.ThrowIfNull(call);
        pending.Add(new Pending { owner = owner, call = call, dueAt = world.Clock.time + seconds });
    }

    public void Cancel(Component owner, Action call)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            Pending p = pending[i];
            if (p.owner == owner && p.call.Equals(call)) { p.cancelled = true; pending[i] = p; }
        }
    }

    /// <summary>Cancels every call this component is waiting for.</summary>
    public void Kill(Component owner)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            Pending p = pending[i];
            if (p.owner == owner) { p.cancelled = true; pending[i] = p; }
        }
    }

    public bool IsPending(Component owner, Action call)
    {
        foreach (Pending p in pending)
            if (!p.cancelled && p.owner == owner && p.call.Equals(call)) return true;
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
            if (!p.owner.destroyed) p.call();
        }
        pending.RemoveAll(static p => p.cancelled || p.owner.destroyed);
    }
}
