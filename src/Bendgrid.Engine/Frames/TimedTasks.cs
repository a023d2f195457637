using System.Collections;

namespace Bendgrid.Engine;

/// <summary>A running iterator owned by a component; see <see cref="TimedTasks"/>.</summary>
public sealed class TimedTask
{
    internal Component owner = null!;
    internal IEnumerator routine = null!;
    internal Wait? waiting;
    internal float resumeAt;
    internal int startedFrame;
    internal bool done;

    public bool IsDone => done;
}

/// <summary>
/// Iterator-based tasks. The first step runs inside <see cref="Start"/>; later steps run once per frame,
/// after the per-frame hooks, when their wait is over. End-of-frame waits resume in their own phase.
/// A task ends with its iterator, by <see cref="Stop"/>, or when its owner is deactivated or destroyed.
/// </summary>
public sealed class TimedTasks
{
    readonly World world;
    readonly List<TimedTask> running = new();
    readonly List<TimedTask> endOfFrame = new();

    internal TimedTasks(World world) => this.world = world;

    public int Count => running.Count;

    public TimedTask Start(Component owner, IEnumerator routine)
    {
        var task = new TimedTask { owner = owner, routine = routine, startedFrame = world.Clock.frameCount };
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            task.done = true; // like starting a task on an inactive object: it never runs
            return task;
        }
        running.Add(task);
        Step(task);
        return task;
    }

    public void Stop(TimedTask task) => task.done = true;

    public void StopAll(Component owner)
    {
        foreach (TimedTask t in running)
            if (t.owner == owner) t.done = true;
    }

    internal void ResumeDue()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            TimedTask t = running[i];
            if (t.done || t.waiting is Wait.EndOfFrameWait) continue;
            if (t.waiting == null && t.startedFrame == world.Clock.frameCount) continue; // "next frame" means a later frame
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

    bool IsDue(TimedTask t) => t.waiting switch
    {
        null => true,
        Wait.GameSeconds => world.Clock.time >= t.resumeAt,
        Wait.RealTimeSeconds => world.Clock.realtimeSinceStartup >= t.resumeAt,
        Wait.Condition c => c.condition(),
        _ => false,
    };

    void Step(TimedTask t)
    {
        if (!t.routine.MoveNext())
        {
            t.done = true;
            return;
        }
        t.waiting = t.routine.Current as Wait;
        t.startedFrame = world.Clock.frameCount;
        t.resumeAt = t.waiting switch
        {
            Wait.GameSeconds g => world.Clock.time + g.seconds,
            Wait.RealTimeSeconds r => world.Clock.realtimeSinceStartup + r.seconds,
            _ => 0f,
        };
        // A condition already true still waits for the next frame, like every other kind.
    }
}
