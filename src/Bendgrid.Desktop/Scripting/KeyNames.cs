/*
 * Lookup tables turn the words a script writes into engine keys, text edits and pad buttons,
 * ignoring case. Pad names are checked while a script is parsed, whereas a key name is judged only
 * when its command runs, through the host.
 */
using Bendgrid.Engine;

namespace Bendgrid.Desktop;

/// <summary>Script names of keys, written as a player would press them: "escape", "ctrl+z", "h".</summary>
public static class KeyNames
{
    /// <summary>
    /// Names match whole, modifiers in this order: "Ctrl+Z" is found, "shift+ctrl+z" is not.
    /// </summary>
    static readonly Dictionary<string, Key> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["escape"] = Key.Escape, ["esc"] = Key.Escape, ["backspace"] = Key.Escape,
        ["enter"] = Key.Enter, ["left"] = Key.Left, ["right"] = Key.Right, ["up"] = Key.Up, ["down"] = Key.Down,
        ["tab"] = Key.Tab, ["space"] = Key.Space,
        ["ctrl+z"] = Key.Undo, ["ctrl+y"] = Key.Redo, ["ctrl+shift+z"] = Key.Redo, ["r"] = Key.Restart, ["h"] = Key.Hint, ["m"] = Key.Mute,
    };

    /// <summary>
    /// Written by hand for the script's failure message, so a new table entry must be added here
    /// too; the aliases "esc" and "backspace" are left out.
    /// </summary>
    public const string Known = "Escape, Enter, Left, Right, Up, Down, Tab, Space, ctrl+z, ctrl+y, ctrl+shift+z, r, h, m";

    public static bool TryGet(string name, out Key key) => names.TryGetValue(name, out key);

    // keys that edit a text field; Backspace is Escape where nothing types, as on the keyboard
    static readonly Dictionary<string, (TextEdit edit, Key? key)> edits = new(StringComparer.OrdinalIgnoreCase)
    {
        ["backspace"] = (TextEdit.Backspace, Key.Escape), ["delete"] = (TextEdit.Delete, null), ["home"] = (TextEdit.Home, null),
        ["end"] = (TextEdit.End, null), ["ctrl+v"] = (TextEdit.Paste, null),
    };

    public const string KnownEdits = "backspace, delete, home, end, ctrl+v";

    /// <summary>
    /// A null key does not mean failure: "delete" returns true with no key, while "backspace" also
    /// gives Escape.
    /// </summary>
    public static bool TryGetEdit(string name, out TextEdit edit, out Key? key)
    {
        bool found = edits.TryGetValue(name, out var e);
        (edit, key) = e;
        return found;
    }
}

/// <summary>Script names of a game pad's buttons: "a", "start", "lb".</summary>
public static class PadNames
{
    static readonly Dictionary<string, PadButton> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["up"] = PadButton.Up, ["down"] = PadButton.Down, ["left"] = PadButton.Left, ["right"] = PadButton.Right,
        ["a"] = PadButton.A, ["b"] = PadButton.B, ["x"] = PadButton.X, ["y"] = PadButton.Y,
        ["lb"] = PadButton.LeftShoulder, ["rb"] = PadButton.RightShoulder, ["start"] = PadButton.Start,
    };

    public const string Known = "up, down, left, right, a, b, x, y, lb, rb, start";

    /// <summary>
    /// ScriptRunner ignores this result because InputScript.Parse has already refused unknown
    /// buttons.
    /// </summary>
    public static bool TryGet(string name, out PadButton button) => names.TryGetValue(name, out button);
}
