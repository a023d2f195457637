using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Desktop;

/// <summary>What a script asks of the window it runs in.</summary>
public interface IScriptHost
{
    /// <summary>The game's state by name, for wait-state; null when the scene has none.</summary>
    string? GameState { get; }
    void Shot(string file);
    /// <summary>False when the key has no meaning here.</summary>
    bool Key(string name);
    void Quit();
    /// <summary>The labels drawn last frame whose text does not fit its box; empty when all fit.</summary>
    IReadOnlyList<string> TextOverflows();
}

/// <summary>
/// Plays a parsed script frame by frame. A command that cannot be carried out (nothing to tap, a wait
/// that runs out) stops the script and sets <see cref="Failure"/>, naming the command and its line.
/// </summary>
public sealed class ScriptRunner
{
    readonly List<ScriptCommand> commands;
    int at, segmentStart, waitSince = -1;
    Vector2 lastTap;

    public ScriptRunner(List<ScriptCommand> commands) => this.commands = commands;

    public string? Failure { get; private set; }

    /// <summary>The script's game pad once a pad command plugged it in; null leaves the real pad to the host.</summary>
    public PadState? Pad { get; private set; }
    public bool Done => at >= commands.Count;

    /// <summary>Runs the commands due at <paramref name="frame"/> (frames count from 1); positions go to a view of <paramref name="viewSize"/> pixels.</summary>
    public void RunDue(int frame, World world, Vector2 viewSize, IScriptHost host)
    {
        while (at < commands.Count && Failure == null)
        {
            ScriptCommand c = commands[at];
            if (segmentStart + c.frame > frame) return;
            if (c.action == ScriptAction.WaitState)
            {
                if (waitSince < 0) waitSince = frame;
                if (string.Equals(host.GameState, c.argument, StringComparison.OrdinalIgnoreCase))
                {
                    at++;
                    segmentStart = frame;
                    waitSince = -1;
                    continue;
                }
                if (frame - waitSince >= c.maxFrames)
                    Failure = $"line {c.line}: wait-state {InputScript.Quote(c.argument)}: not reached within {c.maxFrames} frames (the state is {host.GameState ?? "none"}).";
                return;
            }
            at++;
            Run(c, world, viewSize, host);
        }
    }

    PadState Plugged() => (Pad ?? default) with { connected = true };

    void Run(ScriptCommand c, World world, Vector2 viewSize, IScriptHost host)
    {
        Vector2 View(Vector2 canvas) => new(canvas.X * viewSize.X / Canvas.ReferenceWidth, canvas.Y * viewSize.Y / Canvas.ReferenceHeight);
        // a script's pointer is a mouse, so its screenshots show what a mouse player sees (no focus ring)
        if (c.action is ScriptAction.Press or ScriptAction.Move or ScriptAction.Release or ScriptAction.TapText or ScriptAction.TapName or ScriptAction.ReleaseTap)
            world.Keys.MouseUsed();
        switch (c.action)
        {
            case ScriptAction.Press: world.Pointer.QueuePress(View(c.position)); break;
            case ScriptAction.Move: world.Pointer.QueueMove(View(c.position)); break;
            case ScriptAction.Release: world.Pointer.QueueRelease(View(c.position)); break;
            case ScriptAction.TapText or ScriptAction.TapName:
            {
                GameObject? target = c.action == ScriptAction.TapText ? UiQuery.FindByText(world, c.argument) : UiQuery.FindByName(world, c.argument);
                if (target == null)
                {
                    Failure = $"line {c.line}: {(c.action == ScriptAction.TapText ? "tap-text" : "tap")} {InputScript.Quote(c.argument)}: nothing shown on screen is {(c.action == ScriptAction.TapText ? "labelled" : "named")} that.";
                    return;
                }
                lastTap = UiQuery.CanvasPoint(world, target);
                world.Pointer.QueuePress(View(lastTap));
                break;
            }
            case ScriptAction.ReleaseTap: world.Pointer.QueueRelease(View(lastTap)); break;
            case ScriptAction.Key:
                if (!host.Key(c.argument)) Failure = $"line {c.line}: key {InputScript.Quote(c.argument)}: not a key the game knows ({KeyNames.Known}, {KeyNames.KnownEdits}, F11).";
                break;
            case ScriptAction.Shot: host.Shot(c.argument); break;
            case ScriptAction.Type:
                foreach (char ch in c.argument) world.Keys.QueueChar(ch); // as a keyboard types them: only a text field takes them
                break;
            case ScriptAction.PadDown or ScriptAction.PadUp:
                PadNames.TryGet(c.argument, out PadButton b);
                Pad = Plugged().With(b, c.action == ScriptAction.PadDown);
                break;
            case ScriptAction.PadStick: Pad = Plugged() with { stickX = c.position.X, stickY = c.position.Y }; break;
            case ScriptAction.PadPlug: Pad = Plugged(); break;
            case ScriptAction.CheckTexts:
                if (host.TextOverflows() is { Count: > 0 } over) Failure = $"line {c.line}: check-texts: {over.Count} text(s) leave their box: {string.Join("; ", over)}.";
                break;
            case ScriptAction.PadUnplug: Pad = Plugged() with { connected = false, down = 0, stickX = 0, stickY = 0 }; break;
            case ScriptAction.Pause: world.SetPaused(true); break;
            case ScriptAction.Resume: world.SetPaused(false); break;
            case ScriptAction.Quit: host.Quit(); break;
        }
    }
}
