/*
 * Checks the easing curves on their own, then the tweens that use them, on a world stepped in
 * fixed frames. Expected positions are computed with Easing.Evaluate at the same elapsed time, so
 * the tween tests rely on the sampled curve values being right. A new tween's first step shows
 * progress 0, so after n steps it is n - 1 frames in; the step counts depend on this.
 */
using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Has to equal the time one host.Step() advances, or the expected positions drift from the
    /// real ones.
    /// </summary>
    const float Dt = 1f / 60f;

    static (HeadlessHost host, GameObject go) Fixture()
    {
        var host = new HeadlessHost();
        return (host, host.World.CreateObject("target"));
    }

    /// <summary>
    /// The Back eases leave the 0 to 1 range, and they mirror each other: 1.0876975 is 1 minus
    /// -0.0876975. Elastic is sampled at its two ends, which must be exact.
    /// </summary>
    public static TheoryData<Ease, float, float> EaseSamples => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.OutCirc, 0.5f, 0.8660254f },
        { Ease.OutElastic, 0f, 0f },
        { Ease.OutElastic, 1f, 1f },
    };

    [Theory, MemberData(nameof(EaseSamples))]
    public void Eases_follow_the_standard_equations(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Out_elastic_peaks_near_1_87_early()
    {
        float peak = 0, at = 0;
        // Samples every thousandth; the strict comparison keeps the first place where the peak is
        // reached.
        for (int i = 0; i <= 1000; i++)
        {
            float v = Easing.Evaluate(Ease.OutElastic, i / 1000f);
            if (v > peak) { peak = v; at = i / 1000f; }
        }
        Assert.InRange(peak, 1.85f, 1.89f);
        Assert.InRange(at, 0.07f, 0.11f);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    public void Position_tween_matches_the_ease_at_fixed_frames(Ease ease)
    {
        var (host, go) = Fixture();
        host.World.Tweens.MoveLocalX(go, 10f, 1f).SetEase(ease);
        host.Step(); // first run: progress 0
        Assert.Equal(0f, go.localPosition.X, 4);
        for (int k = 1; k <= 60; k++)
        {
            host.Step();
            // Min keeps k / 60 from passing 1 through float rounding at the last frame.
            Assert.Equal(10f * Easing.Evaluate(ease, MathF.Min(k * Dt, 1f)), go.localPosition.X, 3);
        }
    }

    [Fact]
    public void Zero_second_tween_completes_at_the_next_update_not_in_the_call()
    {
        var (host, go) = Fixture();
        bool done = false;
        host.World.Tweens.Scale(go, Vector3.Zero, 0f).OnComplete(() => done = true);
        // Even at zero length the call itself changes nothing, so a callback added after it is
        // still in time to be run.
        Assert.False(done);
        Assert.Equal(Vector3.One, go.localScale);
        host.Step();
        Assert.True(done);
        Assert.Equal(Vector3.Zero, go.localScale);
    }

    [Fact]
    public void Start_value_is_read_after_the_delay_and_delay_is_waited_once()
    {
        var (host, go) = Fixture();
        int plays = 0;
        // One loop means one extra play, so two plays in all and a single completion. The delay
        // and each play last 30 frames.
        host.World.Tweens.MoveLocalY(go, 1f, 0.5f).SetDelay(0.5f).SetLoops(1).OnComplete(() => plays++);
        host.Step(10);
        go.localPosition = new Vector3(0, -4, 0); // moved during the delay: this is the start
        host.Step(20);
        Assert.Equal(-4f, go.localPosition.Y, 3);
        // 59 steps so far, 30 of them delay, so the play is 29 frames in. It covers 5 units, from
        // -4 to 1, on OutQuad, the ease in force when none is set.
        host.Step(29);
        Assert.Equal(-4f + 5f * Easing.Evaluate(Ease.OutQuad, 29 * Dt / 0.5f), go.localPosition.Y, 3); // near the end of the first play
        // Step 60 ends the first play and step 61 is one frame into the second; a repeated delay
        // would leave the object elsewhere.
        host.Step(2);
        Assert.Equal(-4f + 5f * Easing.Evaluate(Ease.OutQuad, Dt / 0.5f), go.localPosition.Y, 3); // restarted from the start value, no second delay
        host.Step(30);
        Assert.Equal(1, plays);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void Kill_by_id_stops_without_completing_also_from_a_callback()
    {
        var (host, go) = Fixture();
        bool completed = false;
        float seen = 0;
        host.World.Tweens.MoveLocalX(go, 5f, 1f).SetId("abc").OnComplete(() => completed = true);
        // Kills the other tween from inside the update, and again on each later frame, when the id
        // is already gone. This tween must be unharmed and still reach 1.
        host.World.Tweens.Value(go, 0f, 1f, 1f, v => { seen = v; if (v > 0.2f) host.World.Tweens.Kill("abc"); });
        host.Step(30);
        float stoppedAt = go.localPosition.X;
        host.Step(60);
        Assert.False(completed);
        Assert.True(stoppedAt < 5f);
        Assert.Equal(stoppedAt, go.localPosition.X);
        Assert.False(host.World.Tweens.IsRunning("abc"));
        Assert.Equal(1f, seen);
    }

    [Fact]
    public void Tween_of_a_destroyed_target_ends_silently_and_a_stale_handle_is_inert()
    {
        var (host, go) = Fixture();
        bool completed = false;
        TweenHandle h = host.World.Tweens.Scale(go, Vector3.Zero, 1f).OnComplete(() => completed = true);
        host.World.Destroy(go);
        // 70 frames outlast the one-second tween, so it would have completed had it outlived its
        // target.
        host.Step(70);
        Assert.False(completed);
        Assert.False(h.IsActive);

        GameObject other = host.World.CreateObject("other");
        host.World.Tweens.MoveLocalX(other, 3f, 0.1f); // may reuse the pooled tween
        // If the old handle still acted on a reused tween, the 100-second delay would keep the
        // other object from reaching 3 within the ten frames below.
        h.SetDelay(100f).OnComplete(() => completed = true);
        host.Step(10);
        Assert.Equal(3f, other.localPosition.X, 3);
        Assert.False(completed);
    }
}
