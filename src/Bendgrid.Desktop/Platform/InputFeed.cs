using System.Numerics;
using Bendgrid.Engine;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>
/// The window's keys and mouse as events for the world's input snapshot: every key press from raylib's
/// queue and every button press and release (<see cref="MouseButtons"/>), in the order they came, so no
/// press is lost and two in one frame are both seen; the engine hands them to the game one edge a frame.
/// </summary>
internal sealed class InputFeed
{
    readonly List<MouseEdge> edges = new();
    bool held;

    /// <summary>F11 or Alt+Enter came this frame.</summary>
    public bool FullscreenAsked { get; private set; }

    public void FeedKeys(World world)
    {
        FullscreenAsked = false;
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            // a modifier pressed earlier in the same frame holds for the keys after it, even if let go already
            ctrl |= key is KeyboardKey.LeftControl or KeyboardKey.RightControl;
            shift |= key is KeyboardKey.LeftShift or KeyboardKey.RightShift;
            alt |= key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
            if (IsFullscreen(key, alt)) FullscreenAsked = true;
            else if (Edit(key, ctrl) is TextEdit edit) world.Keys.QueueEdit(edit, Map(key, ctrl, shift, alt));
            else if (Map(key, ctrl, shift, alt) is Key game) world.Keys.QueuePress(game);
        }
        // typed characters, the keyboard's layout applied; a text field takes them, nothing else does
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= char.MaxValue && !char.IsSurrogate((char)c)) world.Keys.QueueChar((char)c);
    }

    /// <summary>What a key does to a text field being typed in; null for keys that only type a character or mean nothing there.</summary>
    public static TextEdit? Edit(KeyboardKey key, bool ctrl) => key switch
    {
        KeyboardKey.Backspace => TextEdit.Backspace,
        KeyboardKey.Delete => TextEdit.Delete,
        KeyboardKey.Home => TextEdit.Home,
        KeyboardKey.End => TextEdit.End,
        KeyboardKey.V when ctrl => TextEdit.Paste,
        _ => null,
    };

    static readonly (GamepadButton raylib, PadButton pad)[] padButtons =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];

    /// <summary>The first game pad as raylib sees it now; a script's pad, once it plugs one in, stands in for it.</summary>
    public static void FeedPad(World world, PadState? scripted)
    {
        world.Keys.FeedPad(scripted ?? ReadPad());
    }

    static PadState ReadPad()
    {
        if (!Raylib.IsGamepadAvailable(0)) return default;
        var state = new PadState(true, 0, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        foreach (var (raylib, pad) in padButtons)
            if (Raylib.IsGamepadButtonDown(0, raylib)) state = state.With(pad, true);
        return state;
    }

    public static bool IsFullscreen(KeyboardKey key, bool alt) => key == KeyboardKey.F11 || (key == KeyboardKey.Enter && alt);

    /// <summary>The game's key for a keyboard key and the modifiers held with it; null for keys the game does not answer.</summary>
    public static Key? Map(KeyboardKey key, bool ctrl, bool shift, bool alt) => key switch
    {
        KeyboardKey.Escape or KeyboardKey.Backspace => Key.Escape,
        KeyboardKey.Enter when !alt => Key.Enter,
        KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Z when ctrl => shift ? Key.Redo : Key.Undo,
        KeyboardKey.Y when ctrl => Key.Redo,
        // R, H and M alone; with a modifier they belong to the desktop
        KeyboardKey.R when !ctrl && !alt => Key.Restart,
        KeyboardKey.H when !ctrl && !alt => Key.Hint,
        KeyboardKey.M when !ctrl && !alt => Key.Mute,
        _ => null,
    };

    public void FeedMouse(World world, ViewLayout view)
    {
        float scale = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        if (MouseButtons.Installed) MouseButtons.Take(edges);
        else
        {
            // without the callback: the state once a frame, as raylib keeps it
            edges.Clear();
            Vector2 at = Raylib.GetMousePosition();
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) edges.Add(new MouseEdge(true, at));
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) edges.Add(new MouseEdge(false, at));
        }
        Feed(world, view, scale, edges, Raylib.GetMousePosition(), Raylib.GetMouseDelta() != Vector2.Zero);
    }

    /// <summary>
    /// Queues a frame's button edges, each at its own place, then the pointer's move if it is held; any use of
    /// the mouse hands the lead back from the keys. Positions are window pixels, <paramref name="scale"/> turns
    /// them into render pixels.
    /// </summary>
    public void Feed(World world, ViewLayout view, float scale, List<MouseEdge> frameEdges, Vector2 now, bool moved)
    {
        if (moved || frameEdges.Count > 0) world.Keys.MouseUsed();
        foreach (MouseEdge e in frameEdges)
        {
            Vector2 window = e.window * scale;
            if (e.down)
            {
                // beside the view too: a double click there switches the family, as the tutorial says "anywhere"
                if (held) continue;
                world.Pointer.QueuePress(view.ToView(window));
                held = true;
            }
            else if (held)
            {
                world.Pointer.QueueRelease(view.ToView(window));
                held = false;
            }
        }
        if (held && moved) world.Pointer.QueueMove(view.ToView(now * scale));
    }
}
