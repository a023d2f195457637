namespace Bendgrid.Engine;

/// <summary>The clocks of one world. Only the frame loop advances them.</summary>
public sealed class GameClock
{
    /// <summary>Game time in seconds, scaled by <see cref="timeScale"/>.</summary>
    public float time { get; private set; }
    public float deltaTime { get; private set; }
    /// <summary>Real time in seconds since the world started, not scaled.</summary>
    public float realtimeSinceStartup { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public int frameCount { get; private set; }
    public float timeScale = 1f;
    /// <summary>Frames per second the game asks for; the host honours it. -1 = the host's choice.</summary>
    public int targetFrameRate = -1;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * timeScale;
        time += deltaTime;
        realtimeSinceStartup += realDelta;
        frameCount++;
    }
}
