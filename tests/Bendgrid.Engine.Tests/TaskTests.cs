/*
 * Tests the timed tasks and delayed calls that a component starts, with time moved only by
 * HeadlessHost.Step. Each test builds its own world through Fixture, and most feed the Steps
 * iterator to StartTask and read progress from the length of its log. Frame counts assume 60
 * frames a second, so half a second is 30 frames.
 */
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

public class TaskTests
{
    /// <summary>
    /// Two separate counters let a test tell which method a delayed call reached.
    /// </summary>
    sealed class Owner : Component
    {
        public int invoked, ponged;
        public void Ping() => invoked++;
        public void Pong() => ponged++;
    }

    static (HeadlessHost host, Owner owner) Fixture()
    {
        var host = new HeadlessHost();
        var owner = host.World.CreateObject("o").AddComponent<Owner>();
        return (host, owner);
    }

    /// <summary>
    /// Logs before each yield, so the log grows as soon as a step runs. The closing "end" counts
    /// too: with a count of 1, one entry means still waiting and two means finished.
    /// </summary>
    static IEnumerator<Wait?> Steps(List<string> log, Wait? wait, int count = 3)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add("step" + i);
            yield return wait;
        }
        log.Add("end");
    }

    /// <summary>
    /// Step 0 runs inside StartTask, hence one entry after zero frames; three frames give four, the
    /// last being "end". The timed rows stop at 29 and 31 frames, either side of the 30 that make
    /// 0.5 s, so rounding at the boundary does not decide them.
    /// </summary>
    public static TheoryData<string, int, int> Waits => new()
    {
        // wait kind, frames stepped, steps seen by then
        { "frame", 0, 1 },
        { "frame", 1, 2 },
        { "frame", 3, 4 },
        { "seconds", 29, 1 },
        { "seconds", 31, 2 },
        { "realSeconds", 31, 2 },
    };

    [Theory, MemberData(nameof(Waits))]
    public void First_step_runs_at_once_and_waits_hold_the_rest(string kind, int frames, int stepsSeen)
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        Wait? wait = kind switch { "seconds" => Wait.Seconds(0.5f), "realSeconds" => Wait.RealSeconds(0.5f), _ => null };
        owner.StartTask(Steps(log, wait));
        host.Step(frames);
        Assert.Equal(stepsSeen, log.Count);
    }

    [Fact]
    public void Game_seconds_follow_the_time_scale_and_real_seconds_do_not()
    {
        var (host, owner) = Fixture();
        // At half speed 31 frames are about 0.26 game seconds, short of the 0.5 awaited, but about
        // 0.52 real seconds, which is past it.
        host.World.Clock.timeScale = 0.5f;
        var game = new List<string>();
        var real = new List<string>();
        owner.StartTask(Steps(game, Wait.Seconds(0.5f), 1));
        owner.StartTask(Steps(real, Wait.RealSeconds(0.5f), 1));
        host.Step(31);
        Assert.Single(game);
        Assert.Equal(2, real.Count);
    }

    [Fact]
    public void Until_and_end_of_frame_waits()
    {
        var (host, owner) = Fixture();
        bool go = false;
        var log = new List<string>();
        IEnumerator<Wait?> R()
        {
            yield return Wait.Until(() => go);
            log.Add("after-until");
            yield return Wait.EndOfFrame;
            log.Add("after-eof");
        }
        owner.StartTask(R());
        host.Step(5);
        Assert.Empty(log);
        go = true;
        // One frame yields both lines: the condition is found true, and the end-of-frame wait that
        // follows resumes within that same frame.
        host.Step();
        Assert.Equal(new[] { "after-until", "after-eof" }, log);
    }

    [Fact]
    public void Tasks_end_when_their_object_is_deactivated_or_stopped()
    {
        var (host, owner) = Fixture();
        var a = new List<string>();
        var b = new List<string>();
        owner.StartTask(Steps(a, null, 10));
        TimedTask tb = host.World.CreateObject("p").AddComponent<Owner>().StartTask(Steps(b, null, 10));
        // Each log now has three entries, one from the start and one per frame. Ten steps were
        // asked for, so a task that kept running would show.
        host.Step(2);
        owner.gameObject.SetActive(false);
        host.World.Tasks.Stop(tb);
        host.Step(5);
        // Deactivating ends a task for good and does not pause it: switching the object back on
        // adds nothing to the log.
        owner.gameObject.SetActive(true);
        host.Step(5);
        Assert.Equal(3, a.Count);
        Assert.Equal(3, b.Count);
    }

    [Fact]
    public void Named_delayed_calls_fire_once_and_can_be_cancelled()
    {
        var (host, owner) = Fixture();
        owner.Invoke(owner.Ping, 0.2f);
        Assert.True(owner.IsInvoking(owner.Ping));
        // 0.2 s is 12 frames, so 13 are enough for the call to fire and be forgotten.
        host.Step(13);
        Assert.Equal(1, owner.invoked);
        Assert.False(owner.IsInvoking(owner.Ping));

        owner.Invoke(owner.Ping, 0.2f);
        owner.CancelInvoke(owner.Ping);
        // Well past the 12 frames, so the count would reach 2 if the cancel had failed.
        host.Step(20);
        Assert.Equal(1, owner.invoked);
    }

    [Fact]
    public void A_cancel_finds_its_call_by_method_and_object_and_leaves_the_rest()
    {
        var (host, owner) = Fixture();
        var other = host.World.CreateObject("p").AddComponent<Owner>();
        owner.Invoke(owner.Ping, 0.2f);
        owner.Invoke(owner.Pong, 0.2f);
        owner.Invoke(other.Ping, 0.2f); // owned by owner, calls the other object
        owner.CancelInvoke(owner.Ping); // a new delegate of the same method on the same object
        Assert.False(owner.IsInvoking(owner.Ping));
        Assert.True(owner.IsInvoking(other.Ping));
        Assert.False(other.IsInvoking(other.Ping)); // the owner, not the target, holds the call
        host.Step(20);
        // Only owner's Ping was cancelled; its Pong and the call to the other object's Ping each
        // ran once.
        Assert.Equal((0, 1, 1), (owner.invoked, owner.ponged, other.invoked));
    }
}
