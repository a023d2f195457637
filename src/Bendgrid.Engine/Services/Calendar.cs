namespace Bendgrid.Engine;

/// <summary>
/// Today's date on the player's calendar. Logic asks this, never the system clock, so tests and scripted
/// runs can name the day.
/// </summary>
public interface ICalendar
{
    DateOnly Today { get; }
}

/// <summary>
/// The local calendar date of the machine's clock. The local time allocates, so the date is kept until
/// the next local midnight, or until the clock is seen to go back.
/// </summary>
public sealed class SystemCalendar : ICalendar
{
    DateOnly today;
    DateTime askedUtc = DateTime.MaxValue, nextMidnightUtc = DateTime.MinValue;

    public DateOnly Today
    {
        get
        {
            DateTime now = DateTime.UtcNow;
            if (now >= askedUtc && now < nextMidnightUtc) return today;
            DateTime local = now.ToLocalTime();
            today = DateOnly.FromDateTime(local);
            askedUtc = now;
            // a midnight that a daylight-saving change skips ends the day an hour later at most
            nextMidnightUtc = now + (local.Date.AddDays(1) - local);
            return today;
        }
    }
}

/// <summary>A day that stays until it is changed.</summary>
public sealed class FixedCalendar(DateOnly today) : ICalendar
{
    public DateOnly Today { get; set; } = today;
}
