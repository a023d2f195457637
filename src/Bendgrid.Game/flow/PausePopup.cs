/*
 * Answers the buttons and switches of the pause popup. Activation shows the shared black layer and
 * fills in captions and switches; deactivation hides the layer again. The button and switch
 * handlers act only in Pause, and a switch handler works out the new value from the stored
 * setting, not from the toggle's picture. ToggleMute is static and checks no state, because
 * KeyControl calls it on other screens too.
 */
namespace Bendgrid.Game;

/// <summary>The pause popup: back to the board, out to the menu, and the music, sound and dashed-lines switches.</summary>
public sealed class PausePopup : Component
{
    public CustomToggle musicToggle = null!, soundToggle = null!;
    /// <summary>Dashes for the second line family; null in a popup built without it.</summary>
    public CustomToggle? dashedToggle;
    public Label? tMenu, tContinue, tSound, tMusic, tDashed, tCopyCode;

    protected override void OnCreate()
    {
        // the switches show the record, never a click the handlers refused
        musicToggle.source = static () => GameManager.dataSave?.isMusicOn ?? false;
        // Without a save record the switch reads off.
        soundToggle.source = static () => GameManager.dataSave?.isSoundOn ?? false;
        // Dashes live in the preferences, not in the save record, so this source needs the
        // component's World and cannot be static.
        if (dashedToggle != null) dashedToggle.source = () => LineLook.IsDashed(World.Prefs);
    }

    protected override void OnActivated()
    {
        GameCanvas.instance?.blackLayer?.gameObject.SetActive(true);
        if (tMenu != null) tMenu.text = LanguageManager.GetText(LanguageKey.quit);
        if (tContinue != null) tContinue.text = LanguageManager.GetText(LanguageKey.Continue);
        if (tSound != null) tSound.text = LanguageManager.GetText(LanguageKey.sounds_label);
        if (tMusic != null) tMusic.text = LanguageManager.GetText(LanguageKey.music_label);
        if (tDashed != null) tDashed.text = LanguageManager.GetText(LanguageKey.dashed_label);
        // Also undoes the "copied" caption that CopyCode leaves behind.
        if (tCopyCode != null) tCopyCode.text = LanguageManager.GetText(LanguageKey.copy_code);
        // Settings can change while the popup is closed, by the mute key for one, so each opening
        // sets the switches anew. Unlike the sources above, this needs a save record to exist.
        musicToggle.value = GameManager.dataSave.isMusicOn;
        soundToggle.value = GameManager.dataSave.isSoundOn;
        if (dashedToggle != null) dashedToggle.value = LineLook.IsDashed(World.Prefs);
    }

    protected override void OnDeactivated() => GameCanvas.instance?.blackLayer?.gameObject.SetActive(false);

    public void Continue()
    {
        if (GameManager.gameState != GameState.Pause) return;
        GameManager.ChangeState(GameState.Playing, StateAsker.PauseContinue);
    }

    /// <summary>Puts the level's share code on the clipboard: any level, shipped, daily or made, has one.</summary>
    public void CopyCode()
    {
        if (GameManager.gameState != GameState.Pause || GameManager.currenLevelModule is not { } level) return;
        // Problem gives null for a level that can be encoded. Otherwise its text goes to the log,
        // the refusal sounds and the clipboard keeps what it had.
        if (ShareCode.Problem(GameManager.currentGameMode, level) is { } problem)
        {
            AudioManager.PlaySound(AudioClipType.AC_REFUSE);
            Log.Warning($"This level has no code: {problem}.");
            return;
        }
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        string code = ShareCode.Encode(GameManager.currentGameMode, level);
        World.Clipboard.SetText(code);
        if (tCopyCode != null) tCopyCode.text = LanguageManager.GetText(LanguageKey.copied);
        Log.Info("Copied the level's code: " + code);
    }

    public void Menu()
    {
        if (GameManager.gameState != GameState.Pause) return;
        TutorialControl? tut = GameConfig.instance?.tutorialControl;
        // A tutorial still running is switched off before the board is left.
        if (tut is { haveTutorial: true }) tut.gameObject.SetActive(false);
        // Back, when set, names the screen to return to instead of the menu. GameStateTable lets
        // PauseMenu lead only to Menu, Editor or MyLevels, so another state here needs its own
        // row.
        if (PlayedCode.Back is { } back) GameManager.ChangeState(back, StateAsker.PauseMenu);
        else GameManager.ChangeState(GameState.Menu, StateAsker.PauseMenu);
    }

    public void ChangeSoundStatus()
    {
        if (GameManager.gameState != GameState.Pause) return;
        // The opposite of the record: with sound on, this is false and the sound goes off.
        bool on = !GameManager.dataSave.isSoundOn;
        Log.Info("Sound is : " + (on ? "True" : "False"));
        AudioManager.SetSoundStatus(on);
    }

    public void ChangeMusicStatus()
    {
        if (GameManager.gameState != GameState.Pause) return;
        bool on = !GameManager.dataSave.isMusicOn;
        Log.Info("Music is : " + (on ? "True" : "False"));
        AudioManager.SetMusicStatus(on);
    }

    public void ChangeDashedLines()
    {
        if (GameManager.gameState != GameState.Pause || dashedToggle == null) return;
        bool on = !LineLook.IsDashed(World.Prefs);
        Log.Info("Dashed lines are : " + (on ? "True" : "False"));
        LineLook.SetDashed(World, on);
    }

    /// <summary>The mute key: everything off, or everything back on when all is off; logged like the switches.</summary>
    public static void ToggleMute()
    {
        // True only when both are off. With music on and sound off, the first press turns both off
        // and the next turns both on, so a mixed setting does not come back.
        bool on = !GameManager.dataSave.isMusicOn && !GameManager.dataSave.isSoundOn;
        Log.Info("Music is : " + (on ? "True" : "False"));
        AudioManager.SetMusicStatus(on);
        Log.Info("Sound is : " + (on ? "True" : "False"));
        AudioManager.SetSoundStatus(on);
        // The key bypasses the switch handlers, so a popup that is found has its switches set from
        // the record here.
        if (World.Current.FindFirst<PausePopup>() is { } open) open.ShowRecord();
        Notices.Muted(on);
    }

    /// <summary>
    /// Leaves the dashed switch alone, as muting does not touch that setting.
    /// </summary>
    void ShowRecord()
    {
        musicToggle.value = GameManager.dataSave.isMusicOn;
        soundToggle.value = GameManager.dataSave.isSoundOn;
    }
}
