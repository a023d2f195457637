namespace Bendgrid.Engine;

/// <summary>
/// A small state machine driven by boolean parameters. Each (parameter, value) pair can have an entry
/// action, usually tweens that open or close a popup; it runs when the parameter changes to that value.
/// </summary>
public sealed class Animator : Component
{
    Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    Dictionary<(string, bool), Action> transitions = new();

    public string State { get; private set; } = "Idle";

    public void OnBool(string parameter, bool value, string state, Action enter)
    {
        transitions[(parameter, value)] = () => { State = state; enter(); };
    }

    public bool GetBool(string parameter) => parameters.TryGetValue(parameter, out bool v) && v;

    public void SetBool(string parameter, bool value)
    {
        bool had = parameters.TryGetValue(parameter, out bool old);
        parameters[parameter] = value;
        if (had && old == value) return;
        if (transitions.TryGetValue((parameter, value), out Action? enter)) enter();
    }

    protected override void OnCopied()
    {
        transitions = new Dictionary<(string, bool), Action>(transitions);
        parameters = new Dictionary<string, bool>(parameters, StringComparer.Ordinal);
    }
}
