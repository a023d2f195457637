namespace Bendgrid.Engine;

/// <summary>A game pad's buttons by their place, so the south face button is A whatever the pad prints on it.</summary>
public enum PadButton { Up, Down, Left, Right, A, B, X, Y, LeftShoulder, RightShoulder, Start }

/// <summary>One frame's look at the first game pad: which buttons are down and where the left stick leans (-1 to 1, +y down).</summary>
public readonly record struct PadState(bool connected, uint down, float stickX, float stickY)
{
    public bool IsDown(PadButton b) => (down & (1u << (int)b)) != 0;

    public PadState With(PadButton b, bool isDown) =>
        this with { down = isDown ? down | (1u << (int)b) : down & ~(1u << (int)b) };
}

/// <summary>
/// Turns a pad's state, sampled once a frame, into the game's keys: each button's press (not its hold) is one
/// key, and the stick, held past its dead zone, moves like an arrow key that repeats.
/// </summary>
public sealed class PadReader
{
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float DeadZone = 0.5f;
    /// <summary>Frames a held stick waits before it repeats, then between repeats.</summary>
    public const int FirstRepeat = 20, Repeat = 8;

    static readonly Key[] keyOf =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Escape, Key.Hint, Key.Undo,
        Key.PreviousPage, Key.NextPage, Key.Pause,
    ];

    PadState before;
    Key? stickKey;
    int stickHeld;

    /// <summary>A pad was there last frame.</summary>
    public bool Connected => before.connected;

    /// <summary>Queues the keys this frame's state gives; true when the pad went away since the last frame.</summary>
    public bool Read(PadState now, KeyInput keys)
    {
        bool lost = before.connected && !now.connected;
        if (!now.connected) now = default;
        uint pressed = now.down & ~before.down;
        for (int b = 0; b < keyOf.Length; b++)
            if ((pressed & (1u << b)) != 0) keys.QueuePress(keyOf[b]);
        Stick(now, keys);
        before = now;
        return lost;
    }

    void Stick(PadState now, KeyInput keys)
    {
        Key? dir = StickKey(now.stickX, now.stickY);
        if (dir != stickKey) { stickKey = dir; stickHeld = 0; }
        if (dir is not Key k) return;
        // the first lean moves at once, a held one waits, then repeats like a held arrow key
        if (stickHeld == 0 || (stickHeld >= FirstRepeat && (stickHeld - FirstRepeat) % Repeat == 0)) keys.QueuePress(k);
        stickHeld++;
    }

    /// <summary>The arrow the stick points at: its larger lean past the dead zone; null at rest.</summary>
    public static Key? StickKey(float x, float y)
    {
        if (Math.Max(Math.Abs(x), Math.Abs(y)) < DeadZone) return null;
        if (Math.Abs(x) >= Math.Abs(y)) return x > 0 ? Key.Right : Key.Left;
        return y > 0 ? Key.Down : Key.Up;
    }
}
