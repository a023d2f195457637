using System.Globalization;

namespace Bendgrid.Rules;

/// <summary>
/// The daily puzzle's calendar: the date's text, the seed it gives and the difficulty of its weekday.
/// Everything here must give the same answer on every machine and every runtime, so the hash is ours.
/// </summary>
public static class DailyDate
{
    public const string Format = "yyyy-MM-dd";

    public static string Key(DateOnly date) => date.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>32-bit FNV-1a over the text's UTF-16 code units; the runtime's string hash changes per process.</summary>
    public static uint StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h ^= c & 0xFFu;
            h *= 16777619;
            h ^= (uint)c >> 8;
            h *= 16777619;
        }
        return h;
    }

    public static uint Seed(DateOnly date) => StableHash(Key(date));

    /// <summary>Optimal bends a day's puzzle aims at: Monday the easiest, Sunday the hardest.</summary>
    public static int TargetBends(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => 3,
        DayOfWeek.Tuesday => 4,
        DayOfWeek.Wednesday => 5,
        DayOfWeek.Thursday => 6,
        DayOfWeek.Friday => 7,
        DayOfWeek.Saturday => 8,
        // a Double of 8 rather than 10: the solver's check of one of 10 took 2 to 6 s, of 8 under a second
        _ => 8,
    };

    /// <summary>
    /// The person model's expected bends to a first win that a weekday's puzzle must fall in, above the
    /// first and at most the second: bands that do not overlap, so by the model too Monday's is the easiest
    /// of its week and the weekend's the hardest. The weekend's must still be won by the model.
    /// </summary>
    public static (double above, double upTo) PersonBand(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => (0, 6),
        DayOfWeek.Tuesday => (6, 14),
        DayOfWeek.Wednesday => (14, 30),
        DayOfWeek.Thursday => (30, 90),
        DayOfWeek.Friday => (90, 200),
        _ => (200, double.MaxValue),
    };

    /// <summary>Sunday's puzzle has two line families.</summary>
    public static GameMode ModeOf(DayOfWeek day) => day == DayOfWeek.Sunday ? GameMode.Double : GameMode.Normal;
}
