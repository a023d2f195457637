using System.Globalization;

namespace Bendgrid.Game;

/// <summary>The menu's shortcut: the next level of the mode last played, one click from play.</summary>
public sealed class PlayLevelButton : Component
{
    public Label tCaption = null!;
    /// <summary>Takes the mode's colour, as its button on the menu has it.</summary>
    public Image? face;

    GameMode shownMode = (GameMode)(-1);
    int shownLevel = -1;

    protected override void OnActivated()
    {
        shownLevel = -1; // the screen writes its texts whenever it comes up
        Refresh();
    }

    // the caption follows the record while the menu is up, written only when it changes
    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        GameMode mode = LastPlayed.Mode(World.Prefs);
        int level = LastPlayed.NextLevel(mode);
        if (mode == shownMode && level == shownLevel) return;
        shownMode = mode; shownLevel = level;
        tCaption.text = LanguageManager.GetText(LanguageKey.play_level) + level.ToString(CultureInfo.InvariantCulture);
        if (face != null) face.color = MenuScreen.Accents[(int)mode];
    }

    public void OnClick()
    {
        if (GameManager.gameState != GameState.Menu) return;
        GameMode mode = LastPlayed.Mode(World.Prefs);
        int level = LastPlayed.NextLevel(mode);
        if (level <= 0) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.currentGameMode = mode;
        GameCanvas.instance?.HideMoreGames();
        GameManager.currentLevel = level;
        GameManager.ChangeState(GameState.Playing, StateAsker.PlayLevelButton);
    }
}
