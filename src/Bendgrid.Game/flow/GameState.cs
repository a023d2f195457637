namespace Bendgrid.Game;

public enum GameState { Menu = 0, SelectLevel = 1, Playing = 2, Win = 3, Pause = 4, Shopping = 5, NoVideo = 6, Calendar = 7, Statistics = 8, Settings = 9, Editor = 10, MyLevels = 11, PlayCode = 12 }

/// <summary>Who asks for a change of <see cref="GameState"/>; each row of <see cref="GameStateTable"/> names one.</summary>
public enum StateAsker
{
    /// <summary>The board controller, for the first state of every run.</summary>
    Board,
    MenuModeButton, LevelSelectBack, LevelButton,
    /// <summary>The menu's "Play level N" button.</summary>
    PlayLevelButton,
    /// <summary>A level opened straight from the start (<c>--level</c>).</summary>
    LevelEntry,
    WinSequence, WinNext,
    /// <summary>The win popup's Replay and Menu buttons.</summary>
    WinReplay, WinMenu,
    /// <summary>The win popup's Watch best.</summary>
    WinWatch,
    /// <summary>The card shown over the win popup after a mode's last level.</summary>
    ModeCompleteCard,
    PauseButton, PauseContinue, PauseMenu,
    /// <summary>The hint button with no hints left.</summary>
    HintButton,
    /// <summary>The shop's close and buy buttons, and the no-video popup's close.</summary>
    Shop,
    /// <summary>The rewarded video: none ready, or one watched to its end.</summary>
    Ads,
    /// <summary>The menu's daily button, its Calendar and Statistics buttons, a day of the calendar, the calendar's back and the statistics' close.</summary>
    DailyButton, CalendarButton, CalendarDay, CalendarBack, StatisticsButton, StatisticsClose,
    /// <summary>The menu's gear and the settings' back.</summary>
    SettingsButton, SettingsBack,
    /// <summary>The menu's Create and My levels, the editor's back, test play and My levels, My levels' back, play and edit.</summary>
    /// <summary>Play a code opens its popup, and its Play plays the code; the popup's Cancel.</summary>
    CreateButton, PlayCodeButton, PlayCodeClose, EditorBack, EditorTestPlay, MyLevelsButton, MyLevelsBack, MyLevelsPlay, MyLevelsEdit,
}

/// <summary>
/// Every legal change of <see cref="GameState"/>: from, to, and who may ask for it. Changes go through
/// <see cref="GameManager.ChangeState"/>, which logs one that this table lacks and makes one asked for while
/// another is being carried out wait until that one is done.
/// </summary>
public static class GameStateTable
{
    public readonly record struct Transition(GameState from, GameState to, StateAsker by);

    /// <summary>A change the table lacks, asked for by a named asker, throws (Debug builds, so tests fail on it) instead of being logged and made.</summary>
    public static bool FailLoudly = FailsLoudlyByDefault;

#if DEBUG
    const bool FailsLoudlyByDefault = true;
#else
    const bool FailsLoudlyByDefault = false;
#endif

    static GameStateTable() => StaticResets.Register(() => FailLoudly = FailsLoudlyByDefault);

    public static readonly Transition[] Transitions =
    {
        new(GameState.Menu, GameState.Menu, StateAsker.Board),
        new(GameState.Menu, GameState.SelectLevel, StateAsker.MenuModeButton),
        new(GameState.Menu, GameState.Playing, StateAsker.LevelEntry),
        new(GameState.Menu, GameState.Playing, StateAsker.PlayLevelButton),
        new(GameState.SelectLevel, GameState.Menu, StateAsker.LevelSelectBack),
        new(GameState.SelectLevel, GameState.Playing, StateAsker.LevelButton),
        new(GameState.Playing, GameState.Win, StateAsker.WinSequence),
        new(GameState.Playing, GameState.Pause, StateAsker.PauseButton),
        new(GameState.Playing, GameState.Shopping, StateAsker.HintButton),
        new(GameState.Win, GameState.Playing, StateAsker.WinNext),
        new(GameState.Win, GameState.Menu, StateAsker.WinNext),
        new(GameState.Win, GameState.Menu, StateAsker.ModeCompleteCard),
        new(GameState.Win, GameState.Playing, StateAsker.WinReplay),
        new(GameState.Win, GameState.Playing, StateAsker.WinWatch),
        new(GameState.Win, GameState.Menu, StateAsker.WinMenu),
        new(GameState.Pause, GameState.Playing, StateAsker.PauseContinue),
        new(GameState.Pause, GameState.Menu, StateAsker.PauseMenu),
        new(GameState.Shopping, GameState.Playing, StateAsker.Shop),
        new(GameState.Shopping, GameState.Playing, StateAsker.Ads),
        new(GameState.Shopping, GameState.NoVideo, StateAsker.Ads),
        new(GameState.NoVideo, GameState.Shopping, StateAsker.Shop),
        new(GameState.Menu, GameState.Playing, StateAsker.DailyButton),
        new(GameState.Menu, GameState.Calendar, StateAsker.CalendarButton),
        new(GameState.Calendar, GameState.Playing, StateAsker.CalendarDay),
        new(GameState.Calendar, GameState.Menu, StateAsker.CalendarBack),
        new(GameState.Menu, GameState.Statistics, StateAsker.StatisticsButton),
        new(GameState.Statistics, GameState.Menu, StateAsker.StatisticsClose),
        new(GameState.Menu, GameState.Settings, StateAsker.SettingsButton),
        new(GameState.Settings, GameState.Menu, StateAsker.SettingsBack),
        new(GameState.Menu, GameState.Editor, StateAsker.CreateButton),
        new(GameState.Menu, GameState.PlayCode, StateAsker.PlayCodeButton),
        new(GameState.PlayCode, GameState.Playing, StateAsker.PlayCodeButton),
        new(GameState.PlayCode, GameState.Menu, StateAsker.PlayCodeClose),
        new(GameState.Editor, GameState.Menu, StateAsker.EditorBack),
        new(GameState.Editor, GameState.Playing, StateAsker.EditorTestPlay),
        // a test play's win and pause lead back to the editor
        new(GameState.Win, GameState.Editor, StateAsker.WinNext),
        new(GameState.Win, GameState.Editor, StateAsker.WinMenu),
        new(GameState.Pause, GameState.Editor, StateAsker.PauseMenu),
        new(GameState.Menu, GameState.MyLevels, StateAsker.MyLevelsButton),
        new(GameState.Editor, GameState.MyLevels, StateAsker.MyLevelsButton),
        new(GameState.MyLevels, GameState.Menu, StateAsker.MyLevelsBack),
        new(GameState.MyLevels, GameState.Playing, StateAsker.MyLevelsPlay),
        new(GameState.MyLevels, GameState.Editor, StateAsker.MyLevelsEdit),
        new(GameState.Win, GameState.MyLevels, StateAsker.WinNext),
        new(GameState.Win, GameState.MyLevels, StateAsker.WinMenu),
        new(GameState.Pause, GameState.MyLevels, StateAsker.PauseMenu),
    };

    /// <summary>The table has this change for this asker; with no asker named (a test, a tool), for anyone.</summary>
    public static bool Allows(GameState from, GameState to, StateAsker? by)
    {
        foreach (Transition t in Transitions)
            if (t.from == from && t.to == to && (by == null || t.by == by)) return true;
        return false;
    }
}
