namespace Bendgrid.Engine;

/// <summary>Listeners of a click; copied with their button when a template is copied.</summary>
public sealed class ClickEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    internal ClickEvent Copy()
    {
        var e = new ClickEvent();
        e.listeners.AddRange(listeners);
        return e;
    }
}

/// <summary>
/// A clickable canvas element: a press on its rectangle (or a child's) is taken by the UI, and releasing
/// over it while <see cref="interactable"/> fires <see cref="onClick"/>. The host draws a pressed button
/// slightly smaller and darker and a non-interactable one faded.
/// </summary>
public sealed class Button : Component
{
    public ClickEvent onClick = new();
    public bool interactable = true;
    public bool IsPressed { get; internal set; }

    protected override void OnCopied() => onClick = onClick.Copy();
    protected override void OnDeactivated() => IsPressed = false;
}
