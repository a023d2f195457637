using System.Globalization;
using System.Numerics;

namespace Bendgrid.Desktop;

public enum ScriptAction { Press, Move, Release, Key, Shot, Pause, Resume, Quit, TapText, TapName, ReleaseTap, WaitState, PadDown, PadUp, PadStick, PadPlug, PadUnplug, CheckTexts, Type }

/// <summary>
/// One command at one frame of its segment; positions are canvas units (1080 × 1920, origin top-left).
/// A <c>wait-state</c> ends a segment: the frames of the next one count from the frame the wait ended.
/// </summary>
public readonly record struct ScriptCommand(int frame, ScriptAction action, Vector2 position, string argument, int segment = 0, int line = 0, int maxFrames = 0);

/// <summary>
/// A plain-text list of input commands, one a line: "FRAME COMMAND [ARGS]", FRAME a number or +N
/// (N frames after the previous command ends). Commands: press X Y, move X Y, release X Y, click X Y
/// (press, release a frame later), double-click X Y (two clicks), drag X1 Y1 X2 Y2 FRAMES,
/// tap-text TEXT, tap NAME, wait-state STATE [MAX_FRAMES], key NAME, type TEXT (its characters, as typed into
/// the text field that types; runs of spaces count as one), shot FILE, pause, resume, quit, and a
/// game pad's: pad BUTTON (down, up a frame later), pad-down BUTTON, pad-up BUTTON, pad-stick X Y (-1 to 1),
/// pad-plug, pad-unplug; the first pad command plugs the script's pad in; check-texts (every label drawn fits its
/// box). '#' starts a comment.
/// </summary>
public static class InputScript
{
    /// <summary>An hour at 60 frames a second: a script is a test, not a way to hold memory.</summary>
    public const int MaxFrame = 216_000, MaxDragFrames = 3_600;

    public const int DefaultWaitFrames = 900;

    public static List<ScriptCommand> Parse(string text, out List<string> errors)
    {
        var list = new List<ScriptCommand>();
        var errs = new List<string>();
        errors = errs;
        string[] lines = text.Split('\n');
        int segment = 0, previous = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string where = $"line {n + 1}";
            bool relative = w[0].StartsWith('+');
            if (w.Length < 2 || !int.TryParse(relative ? w[0][1..] : w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f))
            { errs.Add($"{where}: expected 'FRAME COMMAND ...' with FRAME a number or +N."); continue; }
            // compared before adding, so a wait near int.MaxValue cannot wrap round below the bound
            if (relative && f > MaxFrame - previous) { errs.Add($"{where}: frame +{f} after frame {previous} is past the last frame a script may use ({MaxFrame})."); continue; }
            if (relative) f += previous;
            if (f > MaxFrame) { errs.Add($"{where}: frame {f} is past the last frame a script may use ({MaxFrame})."); continue; }
            previous = f;
            int ln = n + 1, seg = segment;
            // +N counts from the end of the command before: a click ends with its release, a drag with its last frame
            void Add(int frame, ScriptAction a, Vector2 p = default, string arg = "", int max = 0)
            {
                list.Add(new(frame, a, p, arg, seg, ln, max));
                if (a != ScriptAction.WaitState) previous = Math.Max(previous, frame);
            }

            bool Xy(int at, out Vector2 p)
            {
                p = default;
                if (w.Length < at + 2 || !F(w[at], out float x) || !F(w[at + 1], out float y)) { errs.Add($"{where}: '{Quote(w[1])}' needs X Y in canvas units."); return false; }
                p = new Vector2(x, y);
                return true;
            }
            string Rest() => string.Join(' ', w[2..]);

            switch (w[1])
            {
                case "press": if (Xy(2, out var p1)) Add(f, ScriptAction.Press, p1); break;
                case "move": if (Xy(2, out var p2)) Add(f, ScriptAction.Move, p2); break;
                case "release": if (Xy(2, out var p3)) Add(f, ScriptAction.Release, p3); break;
                case "click":
                    if (Xy(2, out var p4)) { Add(f, ScriptAction.Press, p4); Add(f + 1, ScriptAction.Release, p4); }
                    break;
                case "double-click":
                    if (Xy(2, out var p5))
                        for (int k = 0; k < 2; k++) { Add(f + 2 * k, ScriptAction.Press, p5); Add(f + 2 * k + 1, ScriptAction.Release, p5); }
                    break;
                case "drag":
                    if (Xy(2, out var a) && Xy(4, out var b))
                    {
                        int steps = w.Length > 6 && int.TryParse(w[6], out int s) && s > 0 ? s : 20;
                        if (steps > MaxDragFrames) { errs.Add($"{where}: a drag lasts at most {MaxDragFrames} frames, not {steps}."); break; }
                        Add(f, ScriptAction.Press, a);
                        for (int k = 1; k <= steps; k++) Add(f + k, ScriptAction.Move, Vector2.Lerp(a, b, k / (float)steps));
                        Add(f + steps + 1, ScriptAction.Release, b);
                    }
                    break;
                case "tap-text" when w.Length >= 3: Add(f, ScriptAction.TapText, arg: Rest()); Add(f + 1, ScriptAction.ReleaseTap); break;
                case "tap" when w.Length >= 3: Add(f, ScriptAction.TapName, arg: Rest()); Add(f + 1, ScriptAction.ReleaseTap); break;
                case "wait-state" when w.Length >= 3:
                {
                    int max = DefaultWaitFrames;
                    if (w.Length >= 4 && (!int.TryParse(w[3], NumberStyles.None, CultureInfo.InvariantCulture, out max) || max <= 0))
                    { errs.Add($"{where}: wait-state needs MAX_FRAMES as a positive whole number."); break; }
                    Add(f, ScriptAction.WaitState, arg: w[2], max: max);
                    segment++;
                    previous = 0;
                    break;
                }
                case "key" when w.Length >= 3: Add(f, ScriptAction.Key, arg: w[2]); break;
                case "type" when w.Length >= 3: Add(f, ScriptAction.Type, arg: Rest()); break;
                case "pad" or "pad-down" or "pad-up" when w.Length >= 3:
                    if (!PadNames.TryGet(w[2], out _)) { errs.Add($"{where}: '{Quote(w[2])}' is not a pad button ({PadNames.Known})."); break; }
                    if (w[1] != "pad-up") Add(f, ScriptAction.PadDown, arg: w[2]);
                    if (w[1] != "pad-down") Add(w[1] == "pad" ? f + 1 : f, ScriptAction.PadUp, arg: w[2]);
                    break;
                case "pad-stick":
                    if (Xy(2, out var lean)) Add(f, ScriptAction.PadStick, lean);
                    break;
                case "pad-plug": Add(f, ScriptAction.PadPlug); break;
                case "check-texts": Add(f, ScriptAction.CheckTexts); break;
                case "pad-unplug": Add(f, ScriptAction.PadUnplug); break;
                case "shot" when w.Length >= 3: Add(f, ScriptAction.Shot, arg: Rest()); break;
                case "pause": Add(f, ScriptAction.Pause); break;
                case "resume": Add(f, ScriptAction.Resume); break;
                case "quit": Add(f, ScriptAction.Quit); break;
                default: errs.Add($"{where}: unknown command '{Quote(w[1])}' or a missing argument."); break;
            }
        }
        // OrderBy is stable: commands at one frame keep their written order; a wait closes its segment
        return list.OrderBy(c => c.segment).ThenBy(c => c.action == ScriptAction.WaitState ? 1 : 0).ThenBy(c => c.frame).ToList();
    }

    /// <summary>Longest piece of a script's own text quoted back in a message.</summary>
    public const int MaxQuoted = 60;

    /// <summary>The text, or its start with its length when it is long: a message never repeats a huge line.</summary>
    public static string Quote(string text) => Engine.Excerpt.Of(text, MaxQuoted);

    static bool F(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
}
