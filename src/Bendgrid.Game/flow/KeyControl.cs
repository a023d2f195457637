namespace Bendgrid.Game;

/// <summary>
/// Keys do what the buttons of the shown screen do: Escape goes back one screen (it never quits),
/// Left and Right page the level select, Enter takes the win popup's Next. Each handler keeps its own state guard.
/// </summary>
public sealed class KeyControl : Component
{
    public SelectLevelControl? selectLevel;
    public WinPopupControl? winPopup;

    protected override void OnFrame()
    {
        KeyInput keys = World.Keys;
        if (keys.WasPressed(Key.Escape))
        {
            if (GameManager.gameState == GameState.SelectLevel) selectLevel?.Back();
            else if (GameManager.gameState == GameState.Playing) PauseButton.Press();
        }
        if (keys.WasPressed(Key.Left)) selectLevel?.PrePage();
        if (keys.WasPressed(Key.Right)) selectLevel?.NextPage();
        if (keys.WasPressed(Key.Enter)) winPopup?.Next();
    }
}
