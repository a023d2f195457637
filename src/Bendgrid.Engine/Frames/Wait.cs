namespace Bendgrid.Engine;

/// <summary>
/// What a timed task waits for, yielded from its iterator. Yielding null waits one frame.
/// The kinds are closed: seconds of game time, seconds of real time, the end of the frame, a condition.
/// </summary>
public abstract class Wait
{
    public static Wait Seconds(float s) => new GameSeconds(s);
    public static Wait RealSeconds(float s) => new RealTimeSeconds(s);
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static Wait Until(Func<bool> condition) => new Condition(condition);

    internal sealed class GameSeconds(float s) : Wait { public readonly float seconds = s; }
    internal sealed class RealTimeSeconds(float s) : Wait { public readonly float seconds = s; }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class Condition(Func<bool> c) : Wait { public readonly Func<bool> condition = c; }
}
