namespace Bendgrid.Game;

/// <summary>One registered screen or popup and its resting place.</summary>
public sealed class PopupStruct
{
    public PopupName name;
    public GameObject popupObject = null!;
    /// <summary>World position of the object when the manager was created.</summary>
    public Vector3 startPos;
}
