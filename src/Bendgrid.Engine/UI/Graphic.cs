namespace Bendgrid.Engine;

/// <summary>Base of every drawn canvas element. It needs a <see cref="RectTransform"/> on its object.</summary>
public abstract class Graphic : Component, IHasColor
{
    public Color color { get; set; } = Color.White;
    public bool enabled = true;
    /// <summary>Whether a press on it is caught by the UI (and so never reaches the world).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{gameObject.name}' has a UI element but no RectTransform.");
}
