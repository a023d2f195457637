namespace Bendgrid.Game;

/// <summary>A two-state switch: a button that shows its ON child while true and its OFF child while false.</summary>
public sealed class CustomToggle : Component
{
    public GameObject? ON, OFF;
    public bool _value;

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
        GetComponent<Button>()?.onClick.AddListener(() => value = !value);
        value = _value;
    }
}
