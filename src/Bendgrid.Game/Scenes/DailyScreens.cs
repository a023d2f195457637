/*
 * Builds the object trees of the daily feature in code, leaving their behaviour to control
 * components. Its three entry methods follow one pattern: create rectangles under the given
 * parent, attach a control, store the labels and images in that control's fields, bind the buttons
 * to its methods and return it. No wording is set here, so the labels depend on their control for
 * text. Creation order matters throughout, because later siblings are drawn over earlier ones and
 * take presses first.
 */
namespace Bendgrid.Game;

/// <summary>The daily puzzle's screens: its menu button, the calendar of the last 30 days and the statistics popup.</summary>
internal static class DailyScreens
{
    // menu: the daily button under the mode buttons, the calendar and statistics pills between rate and more games
    static readonly Vector2 DailyPos = new(0, -530), DailySize = new(820, 150);
    const float DailyRadius = 48;
    /// <summary>
    /// At 300 wide and centred on -165 and 165, the pills' inner edges lie at -15 and 15, a gap of
    /// 30; a wider pill needs centres further apart.
    /// </summary>
    static readonly Vector2 CalendarPillPos = new(-165, -800), StatisticsPillPos = new(165, -800), MenuPillSize = new(300, 100);
    static readonly Color PillFace = new(1, 1, 1, 0.16f);

    // calendar: 30 days under their weekdays (CalendarControl places them), today last
    static readonly Vector2 CalendarTitlePos = new(0, 660), CalendarBackPos = new(-400, 660), StreakPos = new(0, 545);
    static readonly Vector2 DaySize = new(140, 172), WeekdaySize = new(140, 50);
    const float WeekdayFont = 36;

    // statistics popup
    static readonly Vector2 StatsCardPos = new(0, 40), StatsCardSize = new(860, 1180), StatsClosePos = new(0, -450), StatsCloseSize = new(440, 120);
    /// <summary>
    /// Title, rows and close pill are children of the popup, not of the card, so moving or resizing
    /// the card does not carry them along.
    /// </summary>
    const float StatsTitleY = 520, FirstStatY = 400, StatPitch = 84, StatFont = 44;
    static readonly Color WeekendText = new(1, 1, 1, 0.7f);
    static readonly Color Muted = Color.Hex("#6B6F85"), Dim = new(0.05f, 0.04f, 0.12f, 0.55f);

    /// <summary>
    /// The pills are parented to the menu, beside the daily button, so hiding that button leaves
    /// them shown, though their handlers live on its component.
    /// </summary>
    public static DailyButton MenuButtons(World w, GameObject menu)
    {
        GameObject go = Ui.Rect(w, menu, "DailyMode", DailyPos, DailySize);
        // Made before the face and 12 units lower, so only a strip shows beneath it.
        Image shadow = Ui.Rect(w, go, "Shadow", new Vector2(0, -12), DailySize).AddComponent<Image>();
        shadow.color = new Color(0, 0, 0, 0.22f); shadow.cornerRadius = DailyRadius; shadow.raycastTarget = false;
        Image face = Ui.Rect(w, go, "Face", Vector2.Zero, DailySize).AddComponent<Image>();
        face.cornerRadius = DailyRadius;
        Ui.Icon(w, go, "Badge", new Vector2(-305, 0), 120, Shape.Circle, DailyLook.Accent);
        Ui.Icon(w, go, "Play", new Vector2(-298, 0), 56, Shape.Play, Color.White);

        var b = go.AddComponent<DailyButton>();
        b.tName = Ui.Text(w, go, "Name", new Vector2(-30, 30), new Vector2(400, 80), 62);
        b.tName.alignment = TextAlign.Left; b.tName.color = Palette.Slate;
        b.tDate = Ui.Text(w, go, "Date", new Vector2(-30, -36), new Vector2(400, 60), 42);
        b.tDate.alignment = TextAlign.Left; b.tDate.color = Muted;
        b.stars = new Image[3];
        // Centres fall at x 200, 280 and 360; the last star ends at 396, inside the button's right
        // edge at 410.
        for (int i = 0; i < 3; i++) b.stars[i] = Ui.Icon(w, go, "Star" + (i + 1), new Vector2(200 + i * 80, 0), 72, Shape.Star, DailyLook.StarOff);
        go.AddComponent<Button>().onClick.AddListener(b.Play);

        b.tCalendar = PauseScreen.Pill(w, menu, "CalendarButton", CalendarPillPos, MenuPillSize, PillFace, Color.White, b.OpenCalendar);
        b.tStatistics = PauseScreen.Pill(w, menu, "StatisticsButton", StatisticsPillPos, MenuPillSize, PillFace, Color.White, b.OpenStatistics);
        return b;
    }

    public static (GameObject screen, CalendarControl control) Calendar(World w, GameObject parent)
    {
        GameObject screen = Ui.Rect(w, parent, "CalendarScreen", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var control = screen.AddComponent<CalendarControl>();
        control.tTitle = Ui.Text(w, screen, "Title", CalendarTitlePos, new Vector2(640, 120), 80);
        control.tStreak = Ui.Text(w, screen, "Streak", StreakPos, new Vector2(960, 70), 42);
        Button back = Ui.RoundButton(w, screen, "Back", CalendarBackPos, Shape.Texture);
        // The lookup relies on RoundButton making a child called "Icon" that has an Image; without
        // one, this line throws a null reference exception.
        back.gameObject.FindChild("Icon")!.GetComponent<Image>()!.texture = Icons.Back;
        back.onClick.AddListener(control.Back);

        control.tWeekdays = new Label[CalendarControl.Columns];
        for (int c = 0; c < CalendarControl.Columns; c++)
        {
            // Taking x from the day slot of the same column keeps the heading above its days when
            // the grid moves.
            var at = new Vector2(CalendarControl.SlotPosition(c).X, CalendarControl.WeekdaysY);
            control.tWeekdays[c] = Ui.Text(w, screen, "Weekday" + (c + 1), at, WeekdaySize, WeekdayFont);
            // Index 5 onward counts as weekend, which is right only while column 0 is Monday.
            control.tWeekdays[c].color = c >= 5 ? WeekendText : Color.White;
        }
        for (int i = 0; i < DailyManager.CalendarDays; i++)
        {
            GameObject go = Ui.Rect(w, screen, "Day" + (i + 1), CalendarControl.SlotPosition(i), DaySize);
            var day = new CalendarControl.Day();
            day.border = go.AddComponent<Image>();
            day.border.cornerRadius = 30;
            // 14 less in both directions leaves a 7-unit rim of the border image visible; presses
            // pass through to that image, which shares its object with the button.
            day.face = Ui.Rect(w, go, "Face", Vector2.Zero, DaySize - new Vector2(14, 14)).AddComponent<Image>();
            day.face.cornerRadius = 24; day.face.raycastTarget = false;
            day.tMonth = Ui.Text(w, go, "Month", new Vector2(0, 54), new Vector2(124, 40), 28);
            day.tMonth.color = Muted;
            day.tDay = Ui.Text(w, go, "DayNumber", new Vector2(0, 6), new Vector2(124, 70), 58);
            day.tDay.color = Palette.Slate;
            day.tMissed = Ui.Text(w, go, "Missed", new Vector2(0, -54), new Vector2(130, 36), 21);
            day.tMissed.color = DailyLook.Missed;
            day.stars = new Image[3];
            // The stars sit at x -38, 0 and 38, on the same height as the missed label, so showing
            // both would overlap them.
            for (int s = 0; s < 3; s++) day.stars[s] = Ui.Icon(w, go, "Star" + (s + 1), new Vector2((s - 1) * 38, -54), 34, Shape.Star, DailyLook.StarOff);
            day.button = go.AddComponent<Button>();
            // A for loop's variable is shared by its lambdas; without this copy, a click on any
            // day would pass the final count instead of its own index.
            int index = i;
            day.button.onClick.AddListener(() => control.Play(index));
            // Added in loop order, so a day's place in the list equals the index its button passes
            // to Play.
            control.days.Add(day);
        }
        return (screen, control);
    }

    public static (GameObject popup, StatisticsPopup control) Statistics(World w, GameObject parent)
    {
        GameObject popup = Ui.Rect(w, parent, "StatisticsPopup", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var control = popup.AddComponent<StatisticsPopup>();
        // the dim layer takes the presses meant for the menu beneath
        Image dim = Ui.Rect(w, popup, "Dim", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight)).AddComponent<Image>();
        // Square corners let it cover the whole canvas, and being created first keeps it beneath
        // the card and texts.
        dim.color = Dim; dim.cornerRadius = 0;
        Ui.Card(w, popup, StatsCardPos, StatsCardSize, 64);
        control.tTitle = Ui.Text(w, popup, "Title", new Vector2(0, StatsTitleY), new Vector2(700, 100), 72);
        control.tTitle.color = Palette.Slate;
        // The ninth row is centred at 400 - 8 × 84 = -272. A tenth would reach down to -391,
        // touching the close pill, whose top is at -390.
        const int rows = 9;
        control.names = new Label[rows];
        control.values = new Label[rows];
        for (int i = 0; i < rows; i++)
        {
            float y = FirstStatY - i * StatPitch;
            control.names[i] = Ui.Text(w, popup, "StatName" + (i + 1), new Vector2(-90, y), new Vector2(560, 70), StatFont);
            control.names[i].alignment = TextAlign.Left; control.names[i].color = Muted;
            // This box starts at 140 while the name's ends at 190; aligning them to opposite edges
            // keeps short texts apart despite the shared 50 units.
            control.values[i] = Ui.Text(w, popup, "StatValue" + (i + 1), new Vector2(260, y), new Vector2(240, 70), StatFont);
            control.values[i].alignment = TextAlign.Right; control.values[i].color = Palette.Slate;
        }
        control.tClose = PauseScreen.Pill(w, popup, "Close", StatsClosePos, StatsCloseSize, MenuScreen.Accents[0], Color.White, control.Close);
        return (popup, control);
    }
}
