namespace Bendgrid.Game;

/// <summary>The main menu: one button per mode opens that mode's level select.</summary>
public sealed class MenuControl : Component
{
    public void GotoSelectLevel(int gameMode)
    {
        if (GameManager.gameState != GameState.Menu) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.currentGameMode = (GameMode)gameMode;
        GameManager.ChangeState(GameState.SelectLevel, StateAsker.MenuModeButton);
    }

    /// <summary>The gear: the settings screen.</summary>
    public static void OpenSettings()
    {
        if (GameManager.gameState != GameState.Menu) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Settings, StateAsker.SettingsButton);
    }
}
