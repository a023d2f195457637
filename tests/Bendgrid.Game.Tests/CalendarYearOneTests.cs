using Bendgrid.Engine;
using Bendgrid.Game;
using Xunit;

namespace Bendgrid.Game.Tests;

/// <summary>A clock set to the first days of the year 1: the calendar's 30 days reach back before the first day there is.</summary>
public class CalendarYearOneTests
{
    [Theory]
    [InlineData("0001-01-01", 1)]
    [InlineData("0001-01-29", 29)]
    [InlineData("0001-01-30", 30)]
    public void The_calendar_shows_only_the_days_that_exist_and_the_state_reads(string today, int shown)
    {
        Assert.True(DailyDate.TryParse(today, out DateOnly date));
        var f = Flow.Start(calendar: new FixedCalendar(date));
        f.Tap("Calendar");
        f.Wait(1f);
        Assert.Equal(GameState.Calendar, GameManager.gameState);
        var cells = Enumerable.Range(1, DailyManager.CalendarDays)
            .Select(i => f.host.World.Objects.First(o => o.name == "Day" + i && o.activeInHierarchy).FindChild("Face")!.GetComponent<Image>()!.enabled).ToList();
        Assert.Equal(shown, cells.Count(c => c));
        Assert.All(cells.Skip(DailyManager.CalendarDays - shown), Assert.True); // today last, the days before it
        Assert.Equal(0, DailyManager.instance!.record.Streak(date));
        Assert.Contains($"\"today\": \"{today}\"", GameSnapshot.ToJson(f.host.World));

        // a cell before the first day takes no tap
        if (shown < DailyManager.CalendarDays)
        {
            f.host.World.Find("CalendarScreen")!.GetComponent<CalendarControl>()!.Play(0);
            f.Wait(1f);
            Assert.Equal(GameState.Calendar, GameManager.gameState);
        }
    }
}
