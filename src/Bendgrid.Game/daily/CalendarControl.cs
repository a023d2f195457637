using System.Globalization;

namespace Bendgrid.Game;

/// <summary>
/// The last 30 days, oldest first, today last: a solved day shows its stars, a missed day says so, and any
/// of them can be played (a day solved late pays once but does not mend the streak).
/// </summary>
public sealed class CalendarControl : Component
{
    public sealed class Day
    {
        public Button button = null!;
        public Image face = null!, border = null!;
        public Label tDay = null!, tMonth = null!, tMissed = null!;
        public Image[] stars = Array.Empty<Image>();
        public DateOnly date;
        /// <summary>False for a cell before the first day of the calendar (a clock set to the year 1).</summary>
        public bool exists = true;

        internal void Show(bool on)
        {
            exists = on;
            button.interactable = on;
            face.enabled = border.enabled = tDay.enabled = tMonth.enabled = tMissed.enabled = on;
        }
    }

    public List<Day> days = new();
    public Label? tTitle, tStreak;
    /// <summary>The weekday names over the seven columns, Monday first.</summary>
    public Label[] tWeekdays = Array.Empty<Label>();

    // a week a row, Monday first: the days sit under their weekday names
    public const int Columns = 7;
    public const float PitchX = 150, PitchY = 186, FirstRowY = 330, WeekdaysY = 440;

    /// <summary>Where the day in this place of the grid sits (place 0: the first row's Monday).</summary>
    public static Vector2 SlotPosition(int slot) => new((slot % Columns - (Columns - 1) / 2f) * PitchX, FirstRowY - slot / Columns * PitchY);

    /// <summary>The column of a date, Monday 0 to Sunday 6.</summary>
    public static int Column(DateOnly date) => ((int)date.DayOfWeek + 6) % 7;

    /// <summary>
    /// The new list holds the same Day objects, so only adding, removing or reordering cells
    /// becomes separate here.
    /// </summary>
    protected override void OnCopied() => days = new List<Day>(days);

    protected override void OnActivated() => Refresh();

    public void Refresh()
    {
        if (DailyManager.instance is not { } daily) return;
        DateOnly today = daily.Today;
        if (tTitle != null) tTitle.text = LanguageManager.GetText(LanguageKey.calendar_title);
        if (tStreak != null)
            tStreak.text = LanguageManager.GetText(LanguageKey.stat_streak) + ": " + daily.record.Streak(today).ToString(CultureInfo.InvariantCulture)
                + "   " + LanguageManager.GetText(LanguageKey.stat_best_streak) + ": " + daily.record.BestStreak().ToString(CultureInfo.InvariantCulture);
        string[] names = LanguageManager.GetText(LanguageKey.weekdays).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tWeekdays.Length; i++) tWeekdays[i].text = i < names.Length ? names[i] : "";
        // by day number (day 0, the first of the calendar, was a Monday): the first cell may lie before it
        int first = days.Count > 0 ? (int)(((long)today.DayNumber - (days.Count - 1)) % Columns + Columns) % Columns : 0;
        for (int i = 0; i < days.Count; i++)
        {
            Day d = days[i];
            int back = days.Count - 1 - i;
            if (d.button.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = SlotPosition(first + i);
            d.Show(back <= today.DayNumber);
            if (!d.exists)
            {
                foreach (Image star in d.stars) star.enabled = false;
                continue;
            }
            d.date = today.AddDays(-back);
            DailyRecord.Entry? e = daily.record.Get(d.date);
            bool missed = daily.IsMissed(d.date);
            d.tDay.text = d.date.Day.ToString(CultureInfo.InvariantCulture);
            d.tMonth.text = LanguageManager.GetText(LanguageKey.month_1 + (d.date.Month - 1));
            d.tMissed.text = missed ? LanguageManager.GetText(LanguageKey.daily_missed) : "";
            d.face.color = e != null ? DailyLook.Solved : Color.White;
            d.border.color = d.date == today ? DailyLook.TodayRing : missed ? DailyLook.Missed : DailyLook.Open;
            for (int s = 0; s < d.stars.Length; s++)
            {
                d.stars[s].enabled = e != null;
                d.stars[s].color = e is { } got && s < got.stars ? Palette.Gold : DailyLook.StarOff;
            }
        }
    }

    public void Play(int index)
    {
        if (GameManager.gameState != GameState.Calendar || DailyManager.instance is not { } daily || !days[index].exists) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        daily.Play(days[index].date);
    }

    public void Back()
    {
        if (GameManager.gameState != GameState.Calendar) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Menu, StateAsker.CalendarBack);
    }
}
