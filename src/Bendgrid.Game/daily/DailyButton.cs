namespace Bendgrid.Game;

/// <summary>The menu's daily button: its name, today's date and, once today is solved, its stars.</summary>
public sealed class DailyButton : Component
{
    public Label tName = null!, tDate = null!;
    public Label? tCalendar, tStatistics;
    public Image[] stars = Array.Empty<Image>();

    DateOnly shownDay;
    int shownStars = -1;
    bool shownPreparing;
    float nextLook;

    protected override void OnActivated() => Refresh(force: true);

    // the day turns at midnight with the menu up; the clock is asked once a second, which allocates nothing in between
    protected override void OnFrame()
    {
        if (World.Clock.realtimeSinceStartup < nextLook) return;
        nextLook = World.Clock.realtimeSinceStartup + 1f;
        Refresh(force: false);
    }

    void Refresh(bool force)
    {
        if (DailyManager.instance is not { } daily) return;
        DateOnly today = daily.Today;
        int earned = daily.record.Get(today)?.stars ?? 0;
        bool preparing = daily.IsPreparing;
        if (!force && today == shownDay && earned == shownStars && preparing == shownPreparing) return;
        shownDay = today;
        shownStars = earned;
        shownPreparing = preparing;
        tName.text = LanguageManager.GetText(LanguageKey.daily);
        if (tCalendar != null) tCalendar.text = LanguageManager.GetText(LanguageKey.calendar);
        if (tStatistics != null) tStatistics.text = LanguageManager.GetText(LanguageKey.statistics);
        // a puzzle still being made says so until it is laid out
        tDate.text = preparing ? DailyDate.Key(today) + " …" : DailyDate.Key(today);
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].enabled = earned > 0;
            stars[i].color = i < earned ? Palette.Gold : DailyLook.StarOff;
        }
    }

    public void Play()
    {
        if (GameManager.gameState != GameState.Menu || DailyManager.instance is not { } daily) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        daily.Play(daily.Today);
        Refresh(force: true);
    }

    public void OpenCalendar()
    {
        if (GameManager.gameState != GameState.Menu) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Calendar, StateAsker.CalendarButton);
    }

    public void OpenStatistics()
    {
        if (GameManager.gameState != GameState.Menu) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Statistics, StateAsker.StatisticsButton);
    }
}

/// <summary>Colours the daily's screens share.</summary>
public static class DailyLook
{
    public static readonly Color StarOff = Color.Hex("#D5D8E3"), Missed = Color.Hex("#FF5A5F"), Accent = Color.Hex("#FFB400");
    public static readonly Color Open = Color.Hex("#E6E8EF"), Solved = Color.Hex("#FFF4D6"), TodayRing = Color.Hex("#7B61FF");
}
