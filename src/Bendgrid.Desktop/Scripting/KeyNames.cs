/*
 * Looks up script key names, ignoring case, in one fixed table, and holds the list of names that
 * ScriptRunner quotes when the host refuses a key.
 */
using Bendgrid.Engine;

namespace Bendgrid.Desktop;

/// <summary>Script names of keys, written as a player would press them: "escape", "ctrl+z", "h".</summary>
public static class KeyNames
{
    static readonly Dictionary<string, Key> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["escape"] = Key.Escape, ["esc"] = Key.Escape, ["backspace"] = Key.Escape,
        ["enter"] = Key.Enter, ["left"] = Key.Left, ["right"] = Key.Right, ["up"] = Key.Up, ["down"] = Key.Down,
        ["tab"] = Key.Tab, ["space"] = Key.Space,
        ["ctrl+z"] = Key.Undo, ["ctrl+y"] = Key.Redo, ["ctrl+shift+z"] = Key.Redo, ["r"] = Key.Restart, ["h"] = Key.Hint, ["m"] = Key.Mute,
    };

    /// <summary>
    /// Written by hand, so a name added to the table must be added here too; esc and backspace are
    /// left out.
    /// </summary>
    public const string Known = "Escape, Enter, Left, Right, Up, Down, Tab, Space, ctrl+z, ctrl+y, ctrl+shift+z, r, h, m";

    public static bool TryGet(string name, out Key key) => names.TryGetValue(name, out key);
}
