/*
 * Takes the main menu's clicks and asks GameManager.ChangeState for the screen behind each. Every
 * handler first returns unless the state is Menu, so a click that lands after the menu was left
 * does nothing, not even a sound. Where the next screen needs the mode or a level in the editor,
 * that is set before the state changes.
 */
namespace Bendgrid.Game;

/// <summary>The main menu: one button per mode opens that mode's level select; Create, My levels and Play a code.</summary>
public sealed class MenuControl : Component
{
    public Label? tCreate, tMyLevels, tPlayCode;

    /// <summary>
    /// Captions are looked up at each activation, not once at creation, so they follow the language
    /// in force then.
    /// </summary>
    protected override void OnActivated()
    {
        if (tCreate != null) tCreate.text = LanguageManager.GetText(LanguageKey.create);
        if (tMyLevels != null) tMyLevels.text = LanguageManager.GetText(LanguageKey.my_levels);
        if (tPlayCode != null) tPlayCode.text = LanguageManager.GetText(LanguageKey.play_code);
    }

    /// <summary>
    /// The number is cast to GameMode unchecked, so the caller must pass a defined value.
    /// </summary>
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

    public void OpenEditor()
    {
        if (GameManager.gameState != GameState.Menu) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        // The editor gets its own savedId back with a null level, while the state is still Menu.
        EditorControl.instance?.Open(GameMode.Normal, null, EditorControl.instance.savedId);
        GameManager.ChangeState(GameState.Editor, StateAsker.CreateButton);
    }

    public void OpenMyLevels()
    {
        if (GameManager.gameState != GameState.Menu) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.MyLevels, StateAsker.MyLevelsButton);
    }

    /// <summary>Play a code: the screen with the field to type or paste it in.</summary>
    public static void PlayCode()
    {
        if (GameManager.gameState != GameState.Menu) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.PlayCode, StateAsker.PlayCodeButton);
    }
}
