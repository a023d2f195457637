using System.Globalization;
using System.Numerics;

namespace Bendgrid.Desktop;

public enum ScriptAction { Press, Move, Release, Key, Shot, Pause, Resume, Quit }

/// <summary>One command at one frame; positions are canvas units (1080 × 1920, origin top-left).</summary>
public readonly record struct ScriptCommand(int frame, ScriptAction action, Vector2 position, string argument);

/// <summary>
/// A plain-text list of input commands, one a line: "FRAME COMMAND [ARGS]". Commands: press X Y,
/// move X Y, release X Y, click X Y (press, release a frame later), double-click X Y (two clicks),
/// drag X1 Y1 X2 Y2 FRAMES, key NAME, shot FILE, pause, resume, quit. '#' starts a comment.
/// </summary>
public static class InputScript
{
    public static List<ScriptCommand> Parse(string text, out List<string> errors)
    {
        var list = new List<ScriptCommand>();
        var errs = new List<string>();
        errors = errs;
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string where = $"line {n + 1}";
            if (w.Length < 2 || !int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f))
            { errs.Add($"{where}: expected 'FRAME COMMAND ...'."); continue; }

            bool Xy(int at, out Vector2 p)
            {
                p = default;
                if (w.Length < at + 2 || !F(w[at], out float x) || !F(w[at + 1], out float y)) { errs.Add($"{where}: '{w[1]}' needs X Y in canvas units."); return false; }
                p = new Vector2(x, y);
                return true;
            }

            switch (w[1])
            {
                case "press": if (Xy(2, out var p1)) list.Add(new(f, ScriptAction.Press, p1, "")); break;
                case "move": if (Xy(2, out var p2)) list.Add(new(f, ScriptAction.Move, p2, "")); break;
                case "release": if (Xy(2, out var p3)) list.Add(new(f, ScriptAction.Release, p3, "")); break;
                case "click":
                    if (Xy(2, out var p4)) { list.Add(new(f, ScriptAction.Press, p4, "")); list.Add(new(f + 1, ScriptAction.Release, p4, "")); }
                    break;
                case "double-click":
                    if (Xy(2, out var p5))
                        for (int k = 0; k < 2; k++) { list.Add(new(f + 2 * k, ScriptAction.Press, p5, "")); list.Add(new(f + 2 * k + 1, ScriptAction.Release, p5, "")); }
                    break;
                case "drag":
                    if (Xy(2, out var a) && Xy(4, out var b))
                    {
                        int steps = w.Length > 6 && int.TryParse(w[6], out int s) && s > 0 ? s : 20;
                        list.Add(new(f, ScriptAction.Press, a, ""));
                        for (int k = 1; k <= steps; k++) list.Add(new(f + k, ScriptAction.Move, Vector2.Lerp(a, b, k / (float)steps), ""));
                        list.Add(new(f + steps + 1, ScriptAction.Release, b, ""));
                    }
                    break;
                case "key" when w.Length >= 3: list.Add(new(f, ScriptAction.Key, default, w[2])); break;
                case "shot" when w.Length >= 3: list.Add(new(f, ScriptAction.Shot, default, string.Join(' ', w[2..]))); break;
                case "pause": list.Add(new(f, ScriptAction.Pause, default, "")); break;
                case "resume": list.Add(new(f, ScriptAction.Resume, default, "")); break;
                case "quit": list.Add(new(f, ScriptAction.Quit, default, "")); break;
                default: errs.Add($"{where}: unknown command '{w[1]}'."); break;
            }
        }
        // OrderBy is stable: commands at one frame keep their written order
        return list.OrderBy(c => c.frame).ToList();
    }

    static bool F(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
}
