/*
 * Stretches a menu panel over its parent and passes its open state to the animator;
 * CrosspromotionMenuManager sets that state as it switches the object on and off.
 */
namespace Bendgrid.Game;

/// <summary>One promotion menu; its animator's "IsOpen" drives the open and close animations.</summary>
public sealed class CrosspromotionMenu : Component
{
    public const string IsOpenParameter = "IsOpen";
    public Animator? _animator;

    /// <summary>
    /// Without an animator the menu reads as closed and setting the state does nothing.
    /// </summary>
    public bool IsOpen
    {
        get => _animator != null && _animator.GetBool(IsOpenParameter);
        set => _animator?.SetBool(IsOpenParameter, value);
    }

    protected override void OnCreate()
    {
        // fills its parent
        if (GetComponent<RectTransform>() is not { } rt) return;
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    public void ResetObject() => gameObject.SetActive(false);

    public void DisableObject(string objectName)
    {
        GameObject? o = World.Find(objectName);
        if (o != null && o.activeSelf) o.SetActive(false);
    }
}
