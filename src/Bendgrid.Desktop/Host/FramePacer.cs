using Bendgrid.Engine;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>
/// How fast frames come and how much time each one advances: at the rate the game asks for with the real
/// frame time, or, in a fixed-step run, exactly 1/60 s a frame as fast as frames can be drawn. It also
/// pauses the app while the window is away (minimised or unfocused), which a scripted or fixed-step run
/// does not follow: it replays its script alone, and other windows on the display (parallel tests) take no part.
/// </summary>
internal sealed class FramePacer(bool fixedStep, bool followWindow)
{
    const float Step = 1f / 60f;
    int fps = 60;
    bool everFocused, wasAway;

    // a fixed-step run's clock is the frame count, so its frames run as fast as they can be drawn
    public void Start() => Raylib.SetTargetFPS(fixedStep ? 0 : fps);

    /// <summary>Pauses or resumes the app on a change of the window's presence.</summary>
    public void FollowWindow(World world)
    {
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        SetAway(world, followWindow && (Raylib.IsWindowMinimized() || (everFocused && !focused)));
    }

    /// <summary>The window went away or came back; on a change only: a full-screen ad pauses the app too, and stays paused while it is up.</summary>
    internal void SetAway(World world, bool away)
    {
        if (away != wasAway) { wasAway = away; world.SetPaused(away); }
    }

    /// <summary>
    /// The time the frame advances; the first frame counts as one step, not the window's opening. None while
    /// the window is away: as for an app a phone has put in the background, the game's time stands still
    /// (a tutorial's timed step does not pass unseen).
    /// </summary>
    public float FrameTime(World world, int frame)
    {
        if (wasAway) return 0f;
        if (fixedStep) return Step;
        if (world.Clock.targetFrameRate > 0 && world.Clock.targetFrameRate != fps) Raylib.SetTargetFPS(fps = world.Clock.targetFrameRate);
        return frame == 1 ? Step : MathF.Min(Raylib.GetFrameTime(), 0.1f);
    }
}
