namespace Bendgrid.Engine;

/// <summary>
/// What a timed task waits for, yielded from its iterator; <c>null</c> waits one frame. The kinds are
/// closed (nothing outside the engine can add one), so the runner understands every value it is given.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Waits this many frames (at least one).</summary>
    public static Wait Frames(int count) => new FrameCount(Math.Max(1, count));
    /// <summary>Seconds of game time, which follow the time scale.</summary>
    public static Wait Seconds(float s) => new GameSeconds(s);
    /// <summary>Seconds of real time, which go on while the time scale is 0.</summary>
    public static Wait RealSeconds(float s) => new RealTimeSeconds(s);
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    /// <summary>Until the condition holds, checked once a frame; with a timeout (game seconds) it gives up then.</summary>
    public static Wait Until(Func<bool> condition, float timeoutSeconds = float.PositiveInfinity) => new Condition(condition, timeoutSeconds);
    /// <summary>Runs another routine as part of this task (its first step at once) and goes on when it ends.</summary>
    public static Wait For(IEnumerator<Wait?> routine) => new SubRoutine(routine);
    /// <summary>Until another task has ended.</summary>
    public static Wait For(TimedTask task) => new OtherTask(task);

    internal sealed class FrameCount(int n) : Wait { public readonly int frames = n; }
    internal sealed class GameSeconds(float s) : Wait { public readonly float seconds = s; }
    internal sealed class RealTimeSeconds(float s) : Wait { public readonly float seconds = s; }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class Condition(Func<bool> c, float timeout) : Wait { public readonly Func<bool> condition = c; public readonly float timeout = timeout; }
    internal sealed class SubRoutine(IEnumerator<Wait?> r) : Wait { public readonly IEnumerator<Wait?> routine = r; }
    internal sealed class OtherTask(TimedTask t) : Wait { public readonly TimedTask task = t; }
}
