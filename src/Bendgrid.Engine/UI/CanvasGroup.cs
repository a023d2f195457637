namespace Bendgrid.Engine;

/// <summary>Fades and blocks a whole canvas subtree: alphas multiply down the tree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
