namespace Bendgrid.Game;

/// <summary>
/// A two-state switch: a button that shows its ON child while true and its OFF child while false.
/// With <see cref="source"/> it shows that setting, after a click and every frame, and never flips by itself.
/// </summary>
public sealed class CustomToggle : Component
{
    public GameObject? ON, OFF;
    public bool _value;
    /// <summary>The setting shown; a click whose handler refused to change it leaves the picture as it was.</summary>
    public Func<bool>? source;

    public bool value
    {
        get => _value;
        set
        {
            _value = value;
            ON?.SetActive(value);
            OFF?.SetActive(!value);
        }
    }

    protected override void OnCreate()
    {
        // registered after the popup's handler, so that one reads the value before it flips
        GetComponent<Button>()?.onClick.AddListener(() => value = source != null ? source() : !value);
        value = source != null ? source() : _value;
    }

    // a key (M) or another screen may change the setting while the switch is on screen
    protected override void OnFrame()
    {
        if (source != null && source() != _value) value = !_value;
    }
}
