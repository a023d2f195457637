/*
 * Checks work that runs over several frames: tweens, timed tasks, delayed calls and posted
 * actions, along with hook order and activation. A test sets up a HeadlessHost, starts the work,
 * steps whole frames of 1/60 s and then reads what probes, lists or positions recorded. Much of it
 * turns on exact frame counts. A task runs up to its first yield inside StartTask, and a tween
 * spends its first update on progress 0, so a tween of n frames ends in update n + 1.
 */
using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

/// <summary>Tweens, timed tasks and named delayed calls as the work of an owner.</summary>
public class OwnedWorkTests
{
    sealed class Worker : Component
    {
        public int calls;
        public void Ping() => calls++;
    }

    sealed class Probe
    {
        public bool tweenDone, taskDone;
        public int taskSteps;
    }

    /// <summary>
    /// The first count happens inside StartTask and the others in one frame each, so taskDone is
    /// set 30 frames after the start.
    /// </summary>
    static IEnumerator<Wait?> Counting(Probe p)
    {
        for (int i = 0; i < 30; i++) { p.taskSteps++; yield return null; }
        p.taskDone = true;
    }

    /// <summary>A worker that owns a 0.5 s move of another object, a 30-frame task and a 0.25 s delayed call.</summary>
    static (HeadlessHost host, Worker worker, GameObject moved, Probe probe) Busy()
    {
        var host = new HeadlessHost();
        var worker = host.World.CreateObject("worker").AddComponent<Worker>();
        GameObject moved = host.World.CreateObject("moved");
        var probe = new Probe();
        // The moved object is not the owner's own, so a tween that stops does so because of its
        // owner and not because its target went away.
        host.World.Tweens.MoveX(moved, 5f, 0.5f).SetOwner(worker).OnComplete(() => probe.tweenDone = true);
        worker.StartTask(Counting(probe));
        worker.Invoke(worker.Ping, 0.25f);
        return (host, worker, moved, probe);
    }

    /// <summary>
    /// Deactivation differs from the other two interruptions: it ends the task, while the tween and
    /// the delayed call run on to their end.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Interruptions => new()
    {
        // what happens 6 frames in; then 60 more frames: tween completed, task completed, call fired
        { "nothing", true, true, true },
        { "kill the owner", false, false, false },
        { "destroy the owner", false, false, false },
        { "deactivate the owner", true, false, true },
    };

    [Theory, MemberData(nameof(Interruptions))]
    public void Owner_decides_the_fate_of_its_work(string interruption, bool tweenDone, bool taskDone, bool callFired)
    {
        var (host, worker, moved, probe) = Busy();
        // Six frames are 0.1 s, before the call at 0.25 s and before the tween and the task end at
        // about 0.5 s, so the interruption meets all three kinds of work unfinished.
        host.Step(6);
        switch (interruption)
        {
            case "kill the owner": host.World.Kill(worker); break;
            case "destroy the owner": host.World.Destroy(worker.gameObject); break;
            case "deactivate the owner": worker.gameObject.SetActive(false); break;
        }
        // 60 more frames are twice what the longest work needs, so whatever has not ended by then
        // was stopped.
        host.Step(60);
        // The worker's fields can still be read after its object was destroyed. The call counts as
        // fired only if it ran exactly once.
        Assert.Equal((tweenDone, taskDone, callFired), (probe.tweenDone, probe.taskDone, worker.calls == 1));
        if (!tweenDone) Assert.True(moved.position.X < 5f, "a killed tween is not completed");
        // Finished and killed tweens alike must have left the running set.
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void Killing_one_owner_leaves_the_others_running()
    {
        var (host, worker, _, probe) = Busy();
        var other = host.World.CreateObject("other").AddComponent<Worker>();
        var otherProbe = new Probe();
        // This tween has no target object and depends on its owner alone.
        host.World.Tweens.Value(null, 0f, 1f, 0.5f, _ => { }).SetOwner(other).OnComplete(() => otherProbe.tweenDone = true);
        other.StartTask(Counting(otherProbe));
        other.Invoke(other.Ping, 0.25f);
        host.Step(3);
        host.World.Kill(worker);
        host.Step(60);
        Assert.Equal((false, false, 0), (probe.tweenDone, probe.taskDone, worker.calls));
        Assert.Equal((true, true, 1), (otherProbe.tweenDone, otherProbe.taskDone, other.calls));
    }

    [Fact]
    public void Work_is_dead_in_the_frame_its_owner_is_destroyed()
    {
        var host = new HeadlessHost();
        var worker = host.World.CreateObject("worker").AddComponent<Worker>();
        GameObject moved = host.World.CreateObject("moved");
        bool completed = false;
        // A tween of length 0 is complete at its first update, which falls into the very step that
        // also carries out the destruction. The owner is then only marked, not yet destroyed, and
        // the mark has to be enough.
        host.World.Tweens.MoveX(moved, 5f, 0f).SetOwner(worker).OnComplete(() => completed = true);
        host.World.Destroy(worker.gameObject); // pending until the end of the frame in which the tween would complete
        host.Step();
        Assert.False(completed);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void Unscaled_tweens_run_while_time_stands_still(bool unscaled, float endX)
    {
        var host = new HeadlessHost();
        GameObject go = host.World.CreateObject("popup");
        host.World.Clock.timeScale = 0f;
        host.World.Tweens.MoveX(go, 5f, 0.5f).SetUnscaled(unscaled);
        // 40 frames are about 0.67 s, longer than the 0.5 s move. The scaled tween must still
        // stand at its start, x = 0.
        host.Step(40);
        Assert.Equal(endX, go.position.X, 3);
    }

    [Fact]
    public void Loops_carry_the_time_left_over_into_the_next_play()
    {
        // 10 plays of 0.11 s: the first update shows progress 0, then 1.1 s of frames (66 at 60 fps).
        // Restarting each play from 0 would take 71 frames (1.18 s).
        var host = new HeadlessHost();
        GameObject go = host.World.CreateObject("hand");
        int completedAt = -1;
        // SetLoops(9) means nine repeats after the first play, ten in all. A play of 0.11 s takes
        // 6.6 frames; restarted from 0 it would need 7, which gives the 71 with the first update.
        // The limit of 68 tells the two apart and leaves room for rounding.
        host.World.Tweens.MoveX(go, 1f, 0.11f).SetEase(Ease.Linear).SetLoops(9).OnComplete(() => completedAt = host.World.Clock.frameCount);
        host.Step(80);
        Assert.InRange(completedAt, 66, 68);
    }

    [Fact]
    public void On_update_reports_progress_for_a_move()
    {
        var host = new HeadlessHost();
        GameObject go = host.World.CreateObject("card");
        var seen = new List<float>();
        host.World.Tweens.MoveX(go, 8f, 0.1f).SetEase(Ease.Linear).OnUpdate(seen.Add);
        // The tween is done after seven updates; the eighth frame proves that no further progress
        // is reported.
        host.Step(8);
        Assert.Equal(0f, seen[0], 4);
        Assert.Equal(1f, seen[^1], 4);
        Assert.Equal(7, seen.Count); // progress 0, five steps of 1/60 s in between, then 1
    }
}

public class TypedWaitTests
{
    sealed class Owner : Component { }

    static (HeadlessHost host, Owner owner) Fixture()
    {
        var host = new HeadlessHost();
        return (host, host.World.CreateObject("o").AddComponent<Owner>());
    }

    /// <summary>
    /// Notes the frame before and after the wait. The first entry is made inside StartTask, hence
    /// the 0 that the test expects.
    /// </summary>
    static IEnumerator<Wait?> Record(List<int> frames, World w, Wait? wait)
    {
        frames.Add(w.Clock.frameCount);
        yield return wait;
        frames.Add(w.Clock.frameCount);
    }

    /// <summary>
    /// A condition that is already true still costs one frame, the same as null. The timed waits
    /// end after 0.1 s x 60 = 6 frames, and a condition that stays false ends through its timeout.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        // wait kind, frame of the second step when started at frame 0
        { "null", 1 },
        { "frames 1", 1 },
        { "frames 3", 3 },
        { "seconds 0.1", 6 },
        { "until true", 1 },
        { "until false, 0.1 s timeout", 6 },
    };

    [Theory, MemberData(nameof(Waits))]
    public void Each_wait_kind_resumes_on_its_frame(string kind, int resumedAt)
    {
        var (host, owner) = Fixture();
        var frames = new List<int>();
        // Rows are matched by their text, and an unknown one falls through to null. A mistyped
        // kind would therefore test a one-frame wait without any notice.
        Wait? wait = kind switch
        {
            "frames 1" => Wait.Frames(1),
            "frames 3" => Wait.Frames(3),
            "seconds 0.1" => Wait.Seconds(0.1f),
            "until true" => Wait.Until(() => true),
            "until false, 0.1 s timeout" => Wait.Until(() => false, 0.1f),
            _ => null,
        };
        owner.StartTask(Record(frames, host.World, wait));
        // Far more frames than the longest wait, so a task that resumed more than once would leave
        // extra entries.
        host.Step(20);
        Assert.Equal(new[] { 0, resumedAt }, frames);
    }

    static IEnumerator<Wait?> Child(List<string> log)
    {
        log.Add("child 1");
        yield return null;
        log.Add("child 2");
    }

    static IEnumerator<Wait?> Parent(List<string> log)
    {
        log.Add("parent 1");
        yield return Wait.For(Child(log));
        log.Add("parent 2");
    }

    [Fact]
    public void Yielding_a_routine_runs_it_before_going_on()
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        owner.StartTask(Parent(log));
        // Before any step both first lines are there: the parent starts within StartTask, and the
        // child it yields starts at once too.
        Assert.Equal(new[] { "parent 1", "child 1" }, log);
        host.Step(3);
        Assert.Equal(new[] { "parent 1", "child 1", "child 2", "parent 2" }, log);
    }

    [Fact]
    public void Stopping_a_task_stops_the_routine_it_runs()
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        TimedTask parent = owner.StartTask(Parent(log));
        // The parent is waiting in the child at this point. Were the parent alone stopped, the
        // child would still log "child 2" in the steps below.
        host.World.Tasks.Stop(parent);
        host.Step(3);
        Assert.Equal(new[] { "parent 1", "child 1" }, log);
    }

    [Fact]
    public void A_task_can_wait_for_another()
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        TimedTask first = owner.StartTask(Child(log));
        // Waits for a task that is already under way; it must not start the routine again, which
        // would log "child 1" twice.
        IEnumerator<Wait?> After() { yield return Wait.For(first); log.Add("after"); }
        owner.StartTask(After());
        host.Step(4);
        Assert.Equal(new[] { "child 1", "child 2", "after" }, log);
    }
}

public class RunOrderAndStructureTests
{
    /// <summary>
    /// Shared by the tests of this class through Tagged, so a test clears it before it creates a
    /// host.
    /// </summary>
    static readonly List<string> log = new();

    class Tagged : Component
    {
        /// <summary>
        /// GetType gives the derived class, so a line shows which of the run order classes was
        /// called.
        /// </summary>
        protected override void OnCreate() => log.Add(GetType().Name + ".create");
        protected override void OnFrame() => log.Add(GetType().Name + ".frame");
        protected override void OnDestroyed() => log.Add(GetType().Name + ".destroyed");
        protected override void OnFirstFrame() => log.Add(GetType().Name + ".first");
    }

    sealed class Plain : Tagged { }
    [RunOrder(-100)] sealed class Early : Tagged { }
    [RunOrder(50)] sealed class Late : Tagged { }

    /// <summary>
    /// Lower numbers come first, and a class without the attribute falls between -100 and 50. The
    /// objects are created in the opposite order, so creation order cannot produce the expected
    /// list by chance.
    /// </summary>
    [Fact]
    public void Run_order_leads_creation_and_frame_hooks_whatever_the_creation_order()
    {
        log.Clear();
        var host = new HeadlessHost(s => s.Add("S", w =>
        {
            w.CreateObject("late").AddComponent<Late>();
            w.CreateObject("plain").AddComponent<Plain>();
            w.CreateObject("early").AddComponent<Early>();
        }));
        host.Load("S");
        host.Step();
        Assert.Equal(new[]
        {
            "Early.create", "Plain.create", "Late.create",
            "Early.first", "Plain.first", "Late.first",
            "Early.frame", "Plain.frame", "Late.frame",
        }, log);
    }

    sealed class Spawner : Component
    {
        public bool destroyAtOnce;
        protected override void OnFrame()
        {
            // Spawns in the second frame alone, while the world is in the middle of running frame
            // hooks.
            if (World.Clock.frameCount != 2) return;
            GameObject go = World.CreateObject("spawned");
            go.AddComponent<Plain>();
            if (destroyAtOnce) World.Destroy(go);
        }
    }

    [Theory]
    [InlineData(false, new[] { "Plain.create", "Plain.first", "Plain.frame" })]
    [InlineData(true, new string[0])]
    public void Adding_and_destroying_in_one_frame_runs_no_hook(bool destroyAtOnce, string[] expected)
    {
        log.Clear();
        var host = new HeadlessHost();
        // The flag is set after AddComponent, which is early enough because it is first read in
        // frame 2.
        host.World.CreateObject("spawner").AddComponent<Spawner>().destroyAtOnce = destroyAtOnce;
        host.Step(3);
        Assert.Equal(expected, log);
    }

    [Fact]
    public async Task Posted_actions_run_on_the_next_frame_on_the_main_thread()
    {
        var host = new HeadlessHost();
        var seen = new List<(int frame, int n)>();
        var threads = new HashSet<int>();
        // Posts from thread pool tasks. The list and the set are not made for concurrent use,
        // which is fine only because the actions do not run where they are posted.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(n => Task.Run(() => host.World.Post(() =>
        {
            seen.Add((host.World.Clock.frameCount, n));
            threads.Add(Environment.CurrentManagedThreadId);
        }))));
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(4, seen.Count);
        Assert.All(seen, s => Assert.Equal(1, s.frame));
        // The expected thread is the one that called Step. After the await this need not be the
        // thread the test began on, so the id is read here, with no await in between.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, threads);
    }
}

public class TweenEdgeTests
{
    [Fact]
    public void The_frame_a_loop_wraps_shows_the_leftover_progress()
    {
        // 0.04 s plays at 1/60 s frames: the fourth update is 0.05 s in, 0.01 s into the second play
        var host = new HeadlessHost();
        GameObject go = host.World.CreateObject("hand");
        host.World.Tweens.MoveX(go, 1f, 0.04f).SetEase(Ease.Linear).SetLoops(-1);
        host.Step(4);
        // 0.01 s of a 0.04 s play is a quarter of the way to x = 1. A tween that restarted at 0 or
        // paused at the end would show 0 or 1.
        Assert.Equal(0.25f, go.position.X, 2);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var host = new HeadlessHost();
        GameObject a = host.World.CreateObject("a"), b = host.World.CreateObject("b");
        // Length 0, so a single step finishes it and frees its slot for the next tween.
        TweenHandle old = host.World.Tweens.MoveX(a, 1f, 0f);
        host.Step(); // done: its slot goes back to the pool
        TweenHandle fresh = host.World.Tweens.MoveX(b, 2f, 0.1f).SetEase(Ease.Linear);
        // Both calls must do nothing. If they reached the new tween, the delay of 5 s would keep b
        // from arriving within the 8 frames below, and the id would show up as running.
        old.SetDelay(5f).SetId("x");
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);
        Assert.False(host.World.Tweens.IsRunning("x"));
        host.Step(8);
        Assert.Equal(2f, b.position.X, 3);
    }

    /// <summary>
    /// The same rule for the target as for an owner: a destruction that is still pending already
    /// keeps the completion from being called. No owner is set, so the target alone decides.
    /// </summary>
    [Fact]
    public void A_target_destroyed_this_frame_completes_nothing()
    {
        var host = new HeadlessHost();
        GameObject go = host.World.CreateObject("card");
        bool completed = false;
        host.World.Tweens.MoveX(go, 5f, 0f).OnComplete(() => completed = true);
        host.World.Destroy(go);
        host.Step();
        Assert.False(completed);
    }
}

public class ActivationTreeTests
{
    sealed class Hooks : Component
    {
        /// <summary>
        /// Kept per component, unlike the static lists of the other classes, so nothing has to be
        /// cleared.
        /// </summary>
        public readonly List<string> log = new();
        protected override void OnCreate() => log.Add("create");
        protected override void OnActivated() => log.Add("on");
        protected override void OnDeactivated() => log.Add("off");
    }

    [Fact]
    public void A_parent_switched_off_and_on_takes_its_childrens_components_along()
    {
        var host = new HeadlessHost();
        GameObject parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent).AddComponent<Hooks>();
        parent.SetActive(false);
        parent.SetActive(true);
        // No step is taken, so the hooks run within the calls themselves. "create" appears once:
        // switching back on activates the component but does not create it again.
        Assert.Equal(new[] { "create", "on", "off", "on" }, child.log);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_waits_for_its_activation()
    {
        var host = new HeadlessHost();
        GameObject go = host.World.CreateObject("popup");
        go.SetActive(false);
        var c = go.AddComponent<Hooks>();
        // Frames pass without effect while the object is inactive, so it is the activation that
        // releases the hooks, not the passing of time.
        host.Step(2);
        Assert.Empty(c.log);
        go.SetActive(true);
        Assert.Equal(new[] { "create", "on" }, c.log);
    }
}
