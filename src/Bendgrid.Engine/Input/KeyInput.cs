namespace Bendgrid.Engine;

/// <summary>The few keys the game answers; a host maps its keyboard (or a phone's back button) onto them.</summary>
public enum Key { Escape, Enter, Left, Right }

/// <summary>
/// Key presses as the game sees them during one frame: the presses the host queued since the last
/// frame become this frame's snapshot, like the pointer's.
/// </summary>
public sealed class KeyInput
{
    readonly Queue<Key> queued = new();
    readonly bool[] pressed = new bool[4];

    public void QueuePress(Key key) => queued.Enqueue(key);

    public bool WasPressed(Key key) => pressed[(int)key];

    internal void Sample()
    {
        Array.Clear(pressed);
        while (queued.TryDequeue(out Key k)) pressed[(int)k] = true;
    }
}
