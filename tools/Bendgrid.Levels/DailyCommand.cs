/*
 * Builds the puzzle of each date in a run of days and prints it. Run checks its arguments, loads
 * the levels of every mode so that their keys can be handed to DailyPuzzle.Make, then prints a
 * headline and, through Json, the level. A date without a puzzle is counted while the run goes on,
 * and the exit code is 2 for bad arguments, 1 if a date had none, else 0.
 */
using System.Globalization;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>Prints the daily puzzles of DAYS dates from a date: mode, optimum and the level as a file would hold it.</summary>
internal static class DailyCommand
{
    public static int Run(string[] args)
    {
        // The date is args[1], as args[0] is the command word. NumberStyles.None takes digits
        // only, so "+3" is refused here and "0" by the test after it.
        if (args.Length < 2 || !DailyDate.TryParse(args[1], out DateOnly from)
            || (args.Length > 2 && (!int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int _) || int.Parse(args[2], CultureInfo.InvariantCulture) < 1)))
        {
            Console.Error.WriteLine("usage: daily YYYY-MM-DD [DAYS]");
            return 2;
        }
        int days = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        // The last date printed is from + days - 1, so one day from the calendar's last day still
        // passes. The long keeps a huge DAYS from overflowing the sum.
        if ((long)from.DayNumber + days - 1 > DateOnly.MaxValue.DayNumber)
        {
            ToolChecks.Problem($"daily: {days} days from {DailyDate.Key(from)} run past {DailyDate.Key(DateOnly.MaxValue)}, the last day of the calendar");
            return 2;
        }
        Log.WriteToConsole = false;
        _ = new World(new WorldOptions { Resources = ContentLocation.Files() });
        foreach (GameMode m in Enum.GetValues<GameMode>()) LoadDataControl.LoadAllLevel(m);
        HashSet<string> shipped = DailyChecks.ShippedKeys(GameManager.LevelDataDict);
        int missing = 0;
        for (int i = 0; i < days; i++)
        {
            DateOnly date = from.AddDays(i);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            DailyPuzzle? p = DailyPuzzle.Make(date, new RulesLevelMaker(), shipped);
            long ms = watch.ElapsedMilliseconds;
            if (p == null) { Console.WriteLine($"{DailyDate.Key(date)} {date.DayOfWeek}: no puzzle"); missing++; continue; }
            Console.WriteLine($"{p.Key} {date.DayOfWeek} {p.mode} optimum {p.optimum}, made in {ms} ms");
            Console.WriteLine("  " + Json(p.level));
        }
        return missing == 0 ? 0 : 1;
    }

    static string Json(LevelModule l)
    {
        static string List(List<List<int>> x) => "[" + string.Join(", ", x.Select(e => "[" + string.Join(", ", e) + "]")) + "]";
        string s = $"{{\"goal_line\": {List(l.goal_line)}, \"init_line\": {List(l.init_line)}, \"tips\": {List(l.tips)}";
        // The second family's keys appear only when the level has second starting lines; null tips
        // are then written as [].
        if (l.init_line_2 != null) s += $", \"init_line_2\": {List(l.init_line_2)}, \"tips_2\": {List(l.tips_2 ?? new())}";
        return s + "}";
    }
}
