using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// Drives a world without a window: fixed frame time, injected pointer input in screen, canvas or world
/// coordinates, app pause and resume. Tests and tools use it; the desktop host drives the same world.
/// </summary>
public sealed class HeadlessHost
{
    public readonly World World;
    public float FrameTime = 1f / 60f;

    public HeadlessHost(WorldOptions? options = null) => World = new World(options);

    public HeadlessHost(Action<SceneRegistry> registerScenes, WorldOptions? options = null) : this(options) => registerScenes(World.Scenes);

    public void Load(string scene) => World.LoadSceneNow(scene);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.RunFrame(FrameTime);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    // ---- coordinates ----

    public Vector2 WorldToScreen(Vector3 world) => Camera.WorldToScreenPoint(world);
    public Vector2 CanvasToScreen(Vector2 canvas) => WorldToScreen(Canvas.CanvasToWorld(World, canvas));
    Camera Camera => World.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");

    // ---- pointer, queued for the next frame ----

    // a test's pointer is a mouse: it hides the keyboard cursor as the desktop's does
    public void Press(Vector2 screen) { World.Keys.MouseUsed(); World.Pointer.QueuePress(screen); }
    public void Move(Vector2 screen) { World.Keys.MouseUsed(); World.Pointer.QueueMove(screen); }
    public void Release(Vector2 screen) => World.Pointer.QueueRelease(screen);
    public void PressWorld(Vector3 p) => Press(WorldToScreen(p));
    public void MoveWorld(Vector3 p) => Move(WorldToScreen(p));
    public void ReleaseWorld(Vector3 p) => Release(WorldToScreen(p));

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Click(Vector2 screen) { Press(screen); Step(); Release(screen); Step(); }
    public void ClickCanvas(Vector2 canvas) => Click(CanvasToScreen(canvas));
    public void ClickWorld(Vector3 p) => Click(WorldToScreen(p));

    /// <summary>Two clicks a frame apart: the second press has a tap count of 2.</summary>
    public void DoubleClick(Vector2 screen) { Click(screen); Click(screen); }
    public void DoubleClickWorld(Vector3 p) => DoubleClick(WorldToScreen(p));

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public void DragWorld(Vector3 from, Vector3 to, int steps = 10)
    {
        PressWorld(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            MoveWorld(Vector3.Lerp(from, to, i / (float)steps));
            Step();
        }
        ReleaseWorld(to);
        Step();
    }

    public void Pause() => World.SetPaused(true);
    public void Resume() => World.SetPaused(false);
}
