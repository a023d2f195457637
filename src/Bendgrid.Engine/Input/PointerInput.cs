using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// The pointer as the game sees it during one frame: a snapshot taken at the start of the frame from the
/// events the host (or a test) queued since. One press or release is applied per frame, so a quick click
/// that arrives between two frames is still seen pressed for a frame. The mouse and the first finger
/// are one pointer.
/// </summary>
public sealed class PointerInput
{
    public const float DoubleTapSeconds = 0.3f;
    public const float DoubleTapPixels = 20f;

    enum Kind : byte { Press, Move, Release }
    readonly Queue<(Kind kind, Vector2 pos)> queued = new();

    Touch touch;
    bool hasTouch;
    float lastPressTime = float.NegativeInfinity;
    Vector2 lastPressPos;
    int lastTapCount;

    public Vector2 position { get; private set; }
    public bool isHeld { get; private set; }
    public bool pressedThisFrame { get; private set; }
    public bool releasedThisFrame { get; private set; }
    public int touchCount => hasTouch ? 1 : 0;
    /// <summary>The pointer is a finger, not a mouse: a finger hides what it drags, a mouse does not. Set by the host.</summary>
    public bool isTouch { get; set; }
    /// <summary>This frame's press was taken by an interface element, so the world did not see it.</summary>
    public bool pressOverUI { get; internal set; }

    public Touch GetTouch(int index) =>
        index == 0 && hasTouch ? touch : throw new ArgumentOutOfRangeException(nameof(index), "No touch with this index.");

    // Host side: events in screen pixels of the view.
    public void QueuePress(Vector2 screen) => queued.Enqueue((Kind.Press, screen));
    public void QueueMove(Vector2 screen) => queued.Enqueue((Kind.Move, screen));
    public void QueueRelease(Vector2 screen) => queued.Enqueue((Kind.Release, screen));

    internal void Sample(float realTime)
    {
        pressedThisFrame = releasedThisFrame = pressOverUI = false;
        if (hasTouch && (touch.phase == TouchPhase.Ended || touch.phase == TouchPhase.Canceled)) hasTouch = false;
        bool moved = false;

        while (queued.Count > 0)
        {
            var (kind, pos) = queued.Peek();
            if (kind != Kind.Move && (pressedThisFrame || releasedThisFrame)) break; // next edge waits a frame
            queued.Dequeue();
            position = pos;
            switch (kind)
            {
                case Kind.Press:
                    if (isHeld) break;
                    isHeld = pressedThisFrame = true;
                    bool repeat = realTime - lastPressTime <= DoubleTapSeconds && Vector2.Distance(pos, lastPressPos) <= DoubleTapPixels;
                    lastTapCount = repeat ? lastTapCount + 1 : 1;
                    lastPressTime = realTime;
                    lastPressPos = pos;
                    touch = new Touch { fingerId = 0, position = pos, phase = TouchPhase.Began, tapCount = lastTapCount };
                    hasTouch = true;
                    break;
                case Kind.Move:
                    moved = true;
                    break;
                case Kind.Release:
                    if (!isHeld) break;
                    isHeld = false;
                    releasedThisFrame = true;
                    break;
            }
        }

        if (!hasTouch) return;
        touch.position = position;
        if (releasedThisFrame) touch.phase = TouchPhase.Ended;
        else if (!pressedThisFrame) touch.phase = moved ? TouchPhase.Moved : TouchPhase.Stationary;
    }

    internal void Clear()
    {
        queued.Clear();
        hasTouch = isHeld = pressedThisFrame = releasedThisFrame = false;
    }
}
