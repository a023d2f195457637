namespace Bendgrid.Game;

/// <summary>
/// Keys do what the buttons of the shown screen do: Escape goes back one screen or closes the topmost
/// popup (it never quits), Left and Right page the level select, Enter takes the win popup's Next, and in
/// play Undo, Restart, Hint and Mute press their buttons. Every key goes through the same guarded
/// handler as its button.
/// </summary>
public sealed class KeyControl : Component
{
    public SelectLevelControl? selectLevel;
    public WinPopupControl? winPopup;
    public PausePopup? pausePopup;
    public ShopControl? shop;

    protected override void OnFrame()
    {
        KeyInput keys = World.Keys;
        if (!keys.AnyPressed || HouseAdNetwork.FullScreenUp) return; // an ad on screen takes the keys
        if (keys.WasPressed(Key.Escape)) Back();
        if (keys.WasPressed(Key.Left)) selectLevel?.PrePage();
        if (keys.WasPressed(Key.Right)) selectLevel?.NextPage();
        if (keys.WasPressed(Key.Enter)) winPopup?.Next();
        if (keys.WasPressed(Key.Mute)) PausePopup.ToggleMute();

        GameControl? gc = GameControl.instance;
        if (gc == null || GameManager.gameState != GameState.Playing) return;
        if (keys.WasPressed(Key.Undo) || keys.WasPressed(Key.Restart) || keys.WasPressed(Key.Hint)) gc.ReleaseGrab();
        if (keys.WasPressed(Key.Undo) && Pressable(gc.bUndo)) gc.Undo();
        if (keys.WasPressed(Key.Restart) && Pressable(gc.bReplay)) gc.RestartLevel();
        if (keys.WasPressed(Key.Hint) && Pressable(gc.bHint)) gc.Hint();
    }

    /// <summary>A key stands for its button, so it works only while the button could be clicked.</summary>
    static bool Pressable(Button? b) => b != null && b.interactable && b.gameObject.activeInHierarchy;

    void Back()
    {
        if (CrosspromotionMenuManager.Back(World)) return; // an open promotion menu is the topmost screen
        switch (GameManager.gameState)
        {
            case GameState.SelectLevel: selectLevel?.Back(); break;
            case GameState.Playing: GameControl.instance?.ReleaseGrab(); PauseButton.Press(); break;
            case GameState.Pause: pausePopup?.Continue(); break;
            case GameState.Shopping: shop?.Close(); break;
            case GameState.NoVideo: shop?.CloseNoVideo(); break;
        }
    }
}
