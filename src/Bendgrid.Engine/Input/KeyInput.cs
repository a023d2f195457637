namespace Bendgrid.Engine;

/// <summary>
/// The keys the game answers, named by what they do; a host maps its keyboard, a game pad (or a phone's back
/// button) onto them. The last three come from a pad's shoulders and Start.
/// </summary>
public enum Key { Escape, Enter, Left, Right, Undo, Restart, Hint, Mute, Up, Down, Tab, Space, Redo, PreviousPage, NextPage, Pause }

/// <summary>What a key does to a text field being typed in; <see cref="Char"/> is a typed character.</summary>
public enum TextEdit { Char, Backspace, Delete, Left, Right, Home, End, Paste, Confirm, Cancel, Leave }

/// <summary>One step of typing: a character, or an edit key.</summary>
public readonly record struct TextInput(TextEdit edit, char ch = '\0');

/// <summary>
/// Key presses as the game sees them during one frame: the presses the host queued since the last
/// frame become this frame's snapshot, like the pointer's. While a text field types (<see cref="BeginTyping"/>)
/// the frame's keys and typed characters are its alone, in the order they came (<see cref="Text"/>), and
/// no key counts as pressed: an M typed into a name must not mute the game. Up and Down alone stay keys as
/// well: they leave the field (<see cref="TextEdit.Leave"/>) and move the focus ring on from it.
/// </summary>
public sealed class KeyInput
{
    readonly Queue<(Key? key, TextEdit? edit, char ch)> queued = new();
    readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];
    readonly List<TextInput> text = new(64);
    object? typist;

    readonly PadReader pad = new();
    bool padLost;

    public void QueuePress(Key key) => queued.Enqueue((key, null, '\0'));

    /// <summary>
    /// A key that edits text; <paramref name="key"/> is what it means to the game when nothing types (Backspace
    /// is Escape there). Escape, Enter, Left and Right queued as keys edit text without this.
    /// </summary>
    public void QueueEdit(TextEdit edit, Key? key = null) => queued.Enqueue((key, edit, '\0'));

    /// <summary>A typed character (the keyboard's layout applied); ignored while no text field types.</summary>
    public void QueueChar(char ch) => queued.Enqueue((null, TextEdit.Char, ch));

    /// <summary>Which characters a text field may take: the ones the host's font draws. Printable ASCII until the host says.</summary>
    public Func<char, bool> Drawable { get; set; } = static c => c >= ' ' && c <= '~';

    /// <summary>A text field starts taking the keys; the last one to begin has them.</summary>
    public void BeginTyping(object owner) => typist = owner;

    /// <summary>The field lets the keys go (from the next frame's; this frame's stay its own).</summary>
    public void EndTyping(object owner)
    {
        if (ReferenceEquals(typist, owner)) typist = null;
    }

    /// <summary>A text field types now.</summary>
    public bool Typing => typist != null;

    public bool IsTypist(object owner) => ReferenceEquals(typist, owner);

    /// <summary>This frame's keys went to a text field: nothing else answers them, even once the field let them go.</summary>
    public bool TakenByText { get; private set; }

    /// <summary>This frame's typing, in order; empty unless a text field types.</summary>
    public IReadOnlyList<TextInput> Text => text;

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
        text.Clear();
        TakenByText = typist != null;
        while (queued.TryDequeue(out var q))
        {
            if (!TakenByText)
            {
                if (q.key is Key k) pressed[(int)k] = AnyPressed = Leading = true;
                continue;
            }
            TextEdit? e = q.edit ?? q.key switch
            {
                Key.Escape => TextEdit.Cancel,
                Key.Enter => TextEdit.Confirm,
                Key.Left => TextEdit.Left,
                Key.Right => TextEdit.Right,
                Key.Up or Key.Down => TextEdit.Leave,
                _ => null,
            };
            if (e == TextEdit.Leave) pressed[(int)q.key!.Value] = AnyPressed = true;
            if (e is TextEdit edit) text.Add(new TextInput(edit, q.ch));
            if (q.key != null) Leading = true;
        }
    }
}
