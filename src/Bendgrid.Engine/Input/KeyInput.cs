namespace Bendgrid.Engine;

/// <summary>
/// The keys the game answers, named by what they do; a host maps its keyboard, a game pad (or a phone's back
/// button) onto them. The last three come from a pad's shoulders and Start.
/// </summary>
public enum Key { Escape, Enter, Left, Right, Undo, Restart, Hint, Mute, Up, Down, Tab, Space, Redo, PreviousPage, NextPage, Pause }

/// <summary>
/// Key presses as the game sees them during one frame: the presses the host queued since the last
/// frame become this frame's snapshot, like the pointer's.
/// </summary>
public sealed class KeyInput
{
    readonly Queue<Key> queued = new();
    readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];

    readonly PadReader pad = new();
    bool padLost;

    public void QueuePress(Key key) => queued.Enqueue(key);

    /// <summary>Host side, once a frame before the world's frame: the first game pad as it is now.</summary>
    public void FeedPad(PadState state) => padLost |= pad.Read(state, this);

    /// <summary>A game pad is plugged in: the game names its buttons instead of keys.</summary>
    public bool PadConnected => pad.Connected;

    /// <summary>The pad was unplugged since the last frame: whatever it held is let go.</summary>
    public bool PadLost { get; private set; }

    public bool WasPressed(Key key) => pressed[(int)key];

    /// <summary>Any key at all this frame.</summary>
    public bool AnyPressed { get; private set; }

    /// <summary>
    /// From a key press until the mouse is used again: only then does the game show its keyboard cursor,
    /// so a mouse player never sees it.
    /// </summary>
    public bool Leading { get; private set; }

    /// <summary>Host side: the mouse moved or pressed.</summary>
    public void MouseUsed() => Leading = false;

    internal void Sample()
    {
        Array.Clear(pressed);
        AnyPressed = false;
        PadLost = padLost;
        padLost = false;
        while (queued.TryDequeue(out Key k)) pressed[(int)k] = AnyPressed = Leading = true;
    }
}
