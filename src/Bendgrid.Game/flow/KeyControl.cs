namespace Bendgrid.Game;

/// <summary>
/// Keys do what the buttons of the shown screen do: Escape goes back one screen or closes the topmost
/// popup (it never quits), the arrows move the focus among the buttons (Left and Right page the level
/// select where no button lies further that way) and Enter clicks the focused one, Enter takes the win
/// popup's Next, and in play the board cursor takes the arrows, Tab, Enter and Space while Undo,
/// Restart, Hint and Mute press their buttons and Redo goes where Undo could. A pad's shoulders page the
/// level select and switch the family in play; its Start pauses and continues. Every key goes through the same guarded handler as its button.
/// </summary>
public sealed class KeyControl : Component
{
    public KeyboardFocus? focus;
    public BoardCursor? cursor;

    protected override void OnFrame()
    {
        KeyInput keys = World.Keys;
        // an unplugged pad lets go of the line it held, as a lost window focus does
        if (keys.PadLost && cursor?.IsDragging == true) cursor.LetGo();
        if (!keys.AnyPressed || HouseAdNetwork.FullScreenUp) return; // an ad on screen takes the keys
        // a key in play while the level still comes in is meant for the level: it finishes coming in first
        if (GameManager.gameState == GameState.Playing && !keys.WasPressed(Key.Escape) && !keys.WasPressed(Key.Pause) && !keys.WasPressed(Key.Mute)) GameControl.instance?.FinishEntry();
        if (GameManager.gameState == GameState.Playing) Board(keys);
        else Screen(keys);
        if (keys.WasPressed(Key.Mute)) PausePopup.ToggleMute();

        GameControl? gc = GameControl.instance;
        if (gc == null || GameManager.gameState != GameState.Playing) return;
        if (keys.WasPressed(Key.Undo) || keys.WasPressed(Key.Redo) || keys.WasPressed(Key.Restart) || keys.WasPressed(Key.Hint)) gc.ReleaseGrab();
        if (keys.WasPressed(Key.Undo) && Pressable(gc.bUndo)) gc.Undo();
        if (keys.WasPressed(Key.Redo) && Pressable(gc.bUndo)) gc.Redo(); // redo has no button of its own: it goes when undo could
        if (keys.WasPressed(Key.Restart) && Pressable(gc.bReplay)) gc.RestartLevel();
        if (keys.WasPressed(Key.Hint) && Pressable(gc.bHint)) gc.Hint();
    }

    void Screen(KeyInput keys)
    {
        if (keys.WasPressed(Key.Escape)) Back();
        if (keys.WasPressed(Key.Up)) focus?.Move(new Vector2(0, 1));
        if (keys.WasPressed(Key.Down)) focus?.Move(new Vector2(0, -1));
        ScreenRow? row = ScreenTable.Current;
        bool pages = row?.Page != null;
        if (pages && keys.WasPressed(Key.PreviousPage)) row!.Page!(new ScreenContext(World, focus), -1);
        if (pages && keys.WasPressed(Key.NextPage)) row!.Page!(new ScreenContext(World, focus), 1);
        if (keys.WasPressed(Key.Pause) && row is { StartCloses: true }) row.Back(new ScreenContext(World, focus));
        // a focused control that slides takes Left and Right before the ring does
        if (keys.WasPressed(Key.Left) && row?.Slide?.Invoke(new ScreenContext(World, focus), -1) != true && focus?.Move(new Vector2(-1, 0), coneOnly: pages) != true) row?.Page?.Invoke(new ScreenContext(World, focus), -1);
        if (keys.WasPressed(Key.Right) && row?.Slide?.Invoke(new ScreenContext(World, focus), 1) != true && focus?.Move(new Vector2(1, 0), coneOnly: pages) != true) row?.Page?.Invoke(new ScreenContext(World, focus), 1);
        if (!keys.WasPressed(Key.Enter)) return;
        if (row?.Enter is { } enter) enter(new ScreenContext(World, focus));
        else focus?.Click();
    }

    void Board(KeyInput keys)
    {
        // Start pauses as the pause button does, whatever the cursor holds
        if (keys.WasPressed(Key.Pause))
        {
            if (cursor?.IsDragging == true) cursor.LetGo();
            Back();
            return;
        }
        if (cursor == null) { if (keys.WasPressed(Key.Escape)) Back(); return; }
        if (keys.WasPressed(Key.Escape))
        {
            if (cursor.IsDragging) cursor.LetGo();
            else Back();
        }
        if (keys.WasPressed(Key.Up)) cursor.Move(0, 1);
        if (keys.WasPressed(Key.Down)) cursor.Move(0, -1);
        if (keys.WasPressed(Key.Left)) cursor.Move(-1, 0);
        if (keys.WasPressed(Key.Right)) cursor.Move(1, 0);
        if (keys.WasPressed(Key.Tab)) cursor.CycleLine();
        if (keys.WasPressed(Key.Enter)) cursor.Enter();
        if (keys.WasPressed(Key.Space) || keys.WasPressed(Key.PreviousPage) || keys.WasPressed(Key.NextPage)) cursor.SwitchFamily();
    }

    /// <summary>A key stands for its button, so it works only while the button could be clicked.</summary>
    static bool Pressable(Button? b) => b != null && b.interactable && b.gameObject.activeInHierarchy;

    void Back()
    {
        if (CrosspromotionMenuManager.Back(World)) return; // an open promotion menu is the topmost screen
        ScreenTable.Current?.Back(new ScreenContext(World, focus));
    }
}
