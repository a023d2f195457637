namespace Bendgrid.Engine;

/// <summary>A running routine owned by a component; see <see cref="TimedTasks"/>.</summary>
public sealed class TimedTask
{
    internal Component owner = null!;
    internal IEnumerator<Wait?> routine = null!;
    internal Wait? waiting;
    internal TimedTask? child;
    internal float resumeAt;
    internal int resumeFrame;
    internal bool done;

    public bool IsDone => done;
}

/// <summary>
/// Routine-based tasks. The first step runs inside <see cref="Start"/>; later steps run once per frame,
/// after the per-frame hooks, when their wait is over; end-of-frame waits resume in their own phase.
/// A task ends with its routine, by <see cref="Stop"/> or <see cref="Kill"/>, or when its owner is
/// deactivated or destroyed; stopping a task stops the sub-routine it is running.
/// </summary>
public sealed class TimedTasks
{
    readonly World world;
    readonly List<TimedTask> running = new();
    readonly List<TimedTask> endOfFrame = new();

    internal TimedTasks(World world) => this.world = world;

    public int Count { get { int n = 0; foreach (TimedTask t in running) if (!t.done) n++; return n; } }

    public TimedTask Start(Component owner, IEnumerator<Wait?> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new TimedTask { owner = owner, routine = routine };
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            task.done = true; // like starting a task on an inactive object: it never runs
            return task;
        }
        running.Add(task);
        Step(task);
        return task;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Tasks are stopped through the world that runs them.")]
    public void Stop(TimedTask task)
    {
        for (TimedTask? t = task; t != null; t = t.child) t.done = true;
    }

    /// <summary>Ends every task of this owner without running any more of it.</summary>
    public void Kill(Component owner)
    {
        foreach (TimedTask t in running)
            if (t.owner == owner) t.done = true;
    }

    internal void ResumeDue()
    {
        int n = running.Count; // tasks started during this phase ran their first step already
        for (int i = 0; i < n; i++)
        {
            TimedTask t = running[i];
            if (t.done || t.waiting is Wait.EndOfFrameWait) continue;
            if (t.owner.destroyed) { t.done = true; continue; }
            if (IsDue(t)) Step(t);
        }
    }

    internal void ResumeEndOfFrame()
    {
        endOfFrame.Clear();
        foreach (TimedTask t in running)
            if (!t.done && t.waiting is Wait.EndOfFrameWait) endOfFrame.Add(t);
        foreach (TimedTask t in endOfFrame)
            if (!t.done) Step(t);
        running.RemoveAll(static t => t.done);
    }

    bool IsDue(TimedTask t)
    {
        GameClock clock = world.Clock;
        if (clock.frameCount < t.resumeFrame) return false; // every wait lasts into a later frame
        return t.waiting switch
        {
            null or Wait.FrameCount => true,
            Wait.GameSeconds => clock.time >= t.resumeAt,
            Wait.RealTimeSeconds => clock.realtimeSinceStartup >= t.resumeAt,
            Wait.Condition c => c.condition() || clock.time >= t.resumeAt,
            Wait.SubRoutine or Wait.OtherTask => t.child == null || t.child.done,
            _ => throw Unknown(t.waiting),
        };
    }

    void Step(TimedTask t)
    {
        if (!t.routine.MoveNext())
        {
            t.done = true;
            return;
        }
        GameClock clock = world.Clock;
        Wait? w = t.routine.Current;
        t.waiting = w;
        t.child = null;
        t.resumeFrame = clock.frameCount + 1;
        switch (w)
        {
            case null: break;
            case Wait.FrameCount f: t.resumeFrame = clock.frameCount + f.frames; break;
            case Wait.GameSeconds g: t.resumeAt = clock.time + g.seconds; break;
            case Wait.RealTimeSeconds r: t.resumeAt = clock.realtimeSinceStartup + r.seconds; break;
            case Wait.EndOfFrameWait: break;
            case Wait.Condition c: t.resumeAt = clock.time + c.timeout; break;
            case Wait.SubRoutine s:
                t.child = Start(t.owner, s.routine);
                t.resumeFrame = clock.frameCount; // a sub-routine that ended at once lets the task go on this frame
                if (t.child.done) Step(t);
                break;
            case Wait.OtherTask o: t.child = o.task; t.resumeFrame = clock.frameCount; break;
            default: throw Unknown(w);
        }
    }

    static InvalidOperationException Unknown(Wait? w) =>
        new($"A timed task yielded {w?.GetType().Name ?? "null"}, which the task runner does not know.");
}
