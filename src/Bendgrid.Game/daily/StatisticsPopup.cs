/*
 * Fills a two-column table of the player's figures, one label for the name and one for the value.
 * Each activation calls Refresh, which takes a new list from Rows and writes it into the labels by
 * position, so the figures stand still until the next refresh. Rows reads the save record for
 * levels won and the live DailyManager for counters and streaks, and changes neither.
 */
using System.Globalization;

namespace Bendgrid.Game;

/// <summary>The player's figures: levels won per mode, three-star solves, hints, bends, time, the daily streaks.</summary>
public sealed class StatisticsPopup : Component
{
    public Label? tTitle, tClose;
    /// <summary>
    /// Paired by index: Refresh loops over names and indexes values alike, so values needs at least
    /// as many labels.
    /// </summary>
    public Label[] names = Array.Empty<Label>(), values = Array.Empty<Label>();

    protected override void OnActivated() => Refresh();

    public void Refresh()
    {
        if (tTitle != null) tTitle.text = LanguageManager.GetText(LanguageKey.statistics);
        if (tClose != null) tClose.text = LanguageManager.GetText(LanguageKey.ok);
        var rows = Rows();
        // Labels past the last row are blanked; rows past the last label are not shown.
        for (int i = 0; i < names.Length; i++)
        {
            names[i].text = i < rows.Count ? rows[i].name : "";
            values[i].text = i < rows.Count ? rows[i].value : "";
        }
    }

    /// <summary>Each figure's name and its value as shown.</summary>
    public static List<(string name, string value)> Rows()
    {
        DataSaveModule save = GameManager.dataSave;
        var rows = new List<(string, string)>
        {
            // A stored level of 5 in a mode of 20 shows "4/20"; 0 and 1 both show "0/20".
            Won(LanguageKey.normal_mode, save.normalLevelMax, GameManager.normalModeLevels),
            Won(LanguageKey.copy_mode, save.copyLevelMax, GameManager.LevelDataDict?.GetValueOrDefault(GameMode.Copy)?.Count ?? 0),
            Won(LanguageKey.double_mode, save.doubleLevelMax, GameManager.doubleModeLevels),
        };
        // Without a DailyManager the list ends after the three mode rows.
        if (DailyManager.instance is { } daily)
        {
            PlayerStatistics s = daily.statistics;
            rows.Add((LanguageManager.GetText(LanguageKey.stat_three_stars), N(s.threeStarSolves)));
            rows.Add((LanguageManager.GetText(LanguageKey.stat_hints), N(s.hintsUsed)));
            rows.Add((LanguageManager.GetText(LanguageKey.stat_bends), N(s.bendsMade)));
            rows.Add((LanguageManager.GetText(LanguageKey.stat_time), Duration(s.secondsPlayed)));
            rows.Add((LanguageManager.GetText(LanguageKey.stat_streak), N(daily.record.Streak(daily.Today))));
            rows.Add((LanguageManager.GetText(LanguageKey.stat_best_streak), N(daily.record.BestStreak())));
        }
        return rows;
    }

    // the level reached is one past the levels won, and never more than the mode holds
    static (string, string) Won(LanguageKey mode, int reached, int total) =>
        (string.Format(CultureInfo.InvariantCulture, LanguageManager.GetText(LanguageKey.stat_levels_won), LanguageManager.GetText(mode)),
            N(Math.Clamp(reached - 1, 0, total)) + "/" + N(total));

    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole minutes as "1 h 05 min", under an hour "12 min", under a minute "40 s".</summary>
    public static string Duration(double seconds)
    {
        // Negative time counts as 0 and fractions are dropped, so 59.9 gives "59 s".
        long s = (long)Math.Floor(Math.Max(0, seconds));
        if (s < 60) return N(s) + " s";
        long m = s / 60;
        // 3900 s is 65 min, shown as "1 h 05 min"; 3599 s shows "59 min".
        return m < 60 ? N(m) + " min" : N(m / 60) + " h " + (m % 60).ToString("00", CultureInfo.InvariantCulture) + " min";
    }

    public void Close()
    {
        // In any other state a call makes no sound and changes nothing.
        if (GameManager.gameState != GameState.Statistics) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Menu, StateAsker.StatisticsClose);
    }
}
