namespace Bendgrid.Game;

/// <summary>On the gameplay screen: the board's world objects are shown exactly while the screen is.</summary>
public sealed class BoardView : Component
{
    public GameObject? board;

    protected override void OnActivated() => board?.SetActive(true);
    protected override void OnDeactivated() => board?.SetActive(false);
}
