/*
 * Plays the game from menu to win and back by clicks, then checks what each GameState brings with
 * it. PlaythroughTests goes through Flow as a player would and reads level, save and coins at each
 * stop. StateEffectTests mostly sets GameManager.gameState directly and looks at popup, pause
 * button, background and music once the transition is over. Waits after a level is opened must
 * cover both the fade and the laying out of the lines, since Solve needs the finished board.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class PlaythroughTests
{
    [Fact]
    public void Menu_mode_level_select_level_win_and_next_through_clicks()
    {
        Flow f = Flow.Start();
        Assert.Equal(GameState.Menu, GameManager.gameState);
        // A fresh save already counts level 1, as the figure is the highest open level and not the
        // levels won.
        Assert.Equal("1/300", f.Label("Progress").text);

        f.Tap("Normal");
        f.Wait(1f);
        Assert.Equal(GameState.SelectLevel, GameManager.gameState);
        Assert.True(Flow.Shown(PopupName.SelectLevel));
        Assert.False(Flow.Shown(PopupName.Menu));
        Assert.Equal("1 / 25", f.Label("Page").text);

        f.Tap("1");
        f.Wait(4.5f);
        Assert.Equal(PopupName.GamePlay, Flow.Popups.showingPopup);
        Assert.False(Flow.Shown(PopupName.SelectLevel));
        f.Solve();
        Assert.True(Flow.Shown(PopupName.Win));
        // The popup names the level just won, while currentLevel has already moved on to 2.
        Assert.Equal("1", f.Label("LevelNumber").text);
        Assert.Equal((2, 2, 10), (GameManager.currentLevel, GameManager.dataSave.normalLevelMax, GameManager.dataSave.coinCount));
        // The win is written to the preferences at once, before Continue is clicked.
        Assert.Contains("\"normalLevelMax\":2", f.host.World.Prefs.GetString(GameManager.DataKey));

        f.Tap("Continue");
        Assert.Contains("Info: ShowInterstitial", f.log);
        f.Wait(3.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.False(Flow.Shown(PopupName.Win));
        Assert.Same(GameManager.LevelDataDict![GameMode.Normal][2], GameManager.currenLevelModule);
        f.Solve(); // level 2 plays by pointer as well
        Assert.Equal(20, GameManager.dataSave.coinCount);
    }

    /// <summary>
    /// With two levels the maximum ends at 3, one past the last. That is how a later win on level 1
    /// is known to be a replay: it leaves 3 and the 20 coins as they are.
    /// </summary>
    [Fact]
    public void Last_level_leads_to_the_menu_and_a_replay_pays_nothing()
    {
        Flow f = Flow.Start(Flow.Content(normal: 2, copy: 1, dbl: 1));
        f.Tap("Normal"); f.Wait(1f);
        f.Tap("1"); f.Wait(4.5f);
        f.Solve();
        f.Tap("Continue"); f.Wait(3.5f);
        f.Solve();
        Assert.Equal((3, 20), (GameManager.dataSave.normalLevelMax, GameManager.dataSave.coinCount));
        f.Tap("Continue");
        f.Wait(1f);
        Assert.Equal(GameState.Win, GameManager.gameState); // the mode-complete card comes first
        f.Tap("Menu");
        f.Wait(2.5f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.True(Flow.Shown(PopupName.Menu));
        Assert.False(Flow.Shown(PopupName.GamePlay));
        // The saved maximum is 3, but the figure is capped at the two levels there are.
        Assert.Equal("2/2", f.Label("Progress").text);

        f.Tap("Normal"); f.Wait(1f);
        Assert.Equal("1 / 1", f.Label("Page").text);
        f.Tap("1"); f.Wait(4.5f);
        f.Solve();
        Assert.Equal((2, 3, 20), (GameManager.currentLevel, GameManager.dataSave.normalLevelMax, GameManager.dataSave.coinCount));
        // No coins were paid, so the popup must not show the coin either.
        Assert.False(f.host.World.Find("WinPopup")!.FindChild("CoinIcon")!.GetComponent<Image>()!.enabled);
        f.Tap("Continue"); f.Wait(0.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState); // level 2 exists, so a replay goes on to it
    }
}

public class StateEffectTests
{
    /// <summary>
    /// Paths pass through the states a player would, as the later ones build on the earlier: Win
    /// needs a level in play.
    /// </summary>
    public static TheoryData<GameState[], PopupName, bool, bool, AudioClipType> Rows => new()
    {
        // path of states set, popup shown, pause button on, blurred background, music
        { new[] { GameState.Menu }, PopupName.Menu, false, true, AudioClipType.AC_BGM_MENU },
        { new[] { GameState.SelectLevel }, PopupName.SelectLevel, false, true, AudioClipType.AC_BGM_MENU },
        { new[] { GameState.SelectLevel, GameState.Playing }, PopupName.GamePlay, true, false, AudioClipType.AC_BGM_GAME_1 },
        { new[] { GameState.SelectLevel, GameState.Playing, GameState.Win }, PopupName.Win, false, false, AudioClipType.AC_BGM_GAME_1 },
    };

    [Theory, MemberData(nameof(Rows))]
    public void Each_state_brings_its_popup_pause_button_background_and_music(GameState[] path, PopupName popup, bool pause, bool blur, AudioClipType music)
    {
        Flow f = Flow.Start();
        GameManager.currentLevel = 1;
        // Each wait outlasts the one-second fade, so the next state starts from a settled screen.
        foreach (GameState s in path) { GameManager.gameState = s; f.Wait(1.5f); }
        Assert.Equal(popup, Flow.Popups.showingPopup);
        Assert.True(Flow.Shown(popup));
        Assert.Equal(pause, GameManager.PauseButton!.enabled);
        BackgroundControl bg = BackgroundControl.instance!;
        // Together these two ask for exactly one background, the plain or the blurred one, never
        // both or neither.
        Assert.Equal(blur, !bg.iBackground.enabled);
        Assert.Equal(!blur, !bg.iBackgroundBlur.enabled);
        AudioClip playing = ((SilentAudio)f.host.World.Audio).Current(AudioManager.instance!.AS_MUSIC)!;
        // The menu's clip is checked exactly. In play it is enough that the menu's clip has
        // stopped, so the test does not depend on which game clip was chosen.
        if (music == AudioClipType.AC_BGM_MENU) Assert.Same(AudioManager.instance.audioDic[music], playing);
        else Assert.NotSame(AudioManager.instance.audioDic[AudioClipType.AC_BGM_MENU], playing);
    }

    /// <summary>
    /// The checks at 0.9 s and 1.1 s after the tap bracket the second that the fade takes.
    /// </summary>
    [Fact]
    public void Pause_button_stays_off_for_the_second_of_the_fade()
    {
        Flow f = Flow.Start();
        GameManager.gameState = GameState.SelectLevel; f.Wait(1f);
        f.Tap("1");
        f.Wait(0.9f);
        Assert.False(GameManager.PauseButton!.enabled);
        f.Wait(0.2f);
        Assert.True(GameManager.PauseButton.enabled);
    }

    /// <summary>
    /// Index 1 holds the second picture. Both textures must change, though only one of the two
    /// images is showing at a time.
    /// </summary>
    [Fact]
    public void Copy_mode_takes_the_second_pictures()
    {
        Flow f = Flow.Start();
        GameManager.currentGameMode = GameMode.Copy;
        GameManager.gameState = GameState.SelectLevel; f.Wait(1f);
        BackgroundControl bg = BackgroundControl.instance!;
        Assert.Same(bg.listBackground[1], bg.iBackground.texture);
        Assert.Same(bg.listBlurBackground[1], bg.iBackgroundBlur.texture);
    }
}
