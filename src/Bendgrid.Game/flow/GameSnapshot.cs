/*
 * Builds one indented JSON text from the game's live statics and singletons, reading them afresh
 * at each call and keeping nothing between calls. The save record, the popup manager and the board
 * may each be absent, and their entries then come out as null or as empty collections. The daily
 * and statistics entries are different: they are left out altogether without a daily manager, so a
 * reader must test for the key.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bendgrid.Game;

/// <summary>
/// The game as a script sees it, as JSON: state, mode, level, progress, coins, hints, the popup shown,
/// the lines on the board per family, where the play grid's points are on the canvas, and the level's
/// goal figure, its optimum and the bends made.
/// </summary>
public static class GameSnapshot
{
    public static string ToJson(World world)
    {
        DataSaveModule? save = GameManager.dataSave;
        // The coin count is the record's own, so while coins fly to the counter it is higher than
        // the number on screen.
        var root = new JsonObject
        {
            ["state"] = ScreenTable.NameOf(GameManager.gameState),
            ["mode"] = GameManager.currentGameMode.ToString(),
            ["currentLevel"] = GameManager.currentLevel,
            ["lvMax"] = save == null ? null : new JsonObject
            {
                ["Normal"] = save.normalLevelMax, ["Copy"] = save.copyLevelMax, ["Double"] = save.doubleLevelMax,
            },
            ["coins"] = save?.coinCount,
            ["hints"] = save?.hintCount,
            ["popup"] = PopupManager.instance?.showingPopup.ToString(),
            ["clipboard"] = world.Clipboard.GetText(),
        };
        if (DailyManager.instance is { } daily)
        {
            PlayerStatistics s = daily.statistics;
            var solved = new JsonObject();
            // Runs from the oldest calendar day to today (back = 0). The day number caps the
            // start, since a date cannot go below day 0: on day 3 the loop starts at back = 3.
            // Days with no entry are skipped.
            for (int back = Math.Min(DailyManager.CalendarDays - 1, daily.Today.DayNumber); back >= 0; back--)
                if (daily.record.Get(daily.Today.AddDays(-back)) is { } e) solved[DailyDate.Key(daily.Today.AddDays(-back))] = e.stars;
            // The daily being played is named while its board is live or held under a popup, and
            // is null once the screen is one that leaves the level.
            root["daily"] = new JsonObject
            {
                ["today"] = DailyDate.Key(daily.Today),
                ["playing"] = DailyManager.IsPlaying && ScreenTable.Current is { Board: not BoardUnder.Left }
                    ? daily.current!.Key : null,
                ["solved"] = solved,
                ["streak"] = daily.record.Streak(daily.Today),
                ["bestStreak"] = daily.record.BestStreak(),
            };
            root["statistics"] = new JsonObject
            {
                ["hintsUsed"] = s.hintsUsed, ["bendsMade"] = s.bendsMade, ["threeStarSolves"] = s.threeStarSolves,
                ["secondsPlayed"] = Math.Round(s.secondsPlayed, 1),
            };
        }
        var settings = new JsonObject();
        // Booleans and integers keep their JSON types; other values are written as text.
        foreach (var (key, value) in GameSettings.Report(world))
            settings[key] = value switch { bool b => JsonValue.Create(b), int i => JsonValue.Create(i), _ => JsonValue.Create(value.ToString()) };
        root["settings"] = settings;
        var lines = new JsonObject();
        var points = new JsonArray();
        if (GameControl.instance is { } gc)
        {
            foreach (Line l in gc.listLine)
            {
                string family = l.lineType.ToString();
                // A family's array is made at its first line, so a family with no lines has no
                // key.
                if (lines[family] is not JsonArray list) lines[family] = list = new JsonArray();
                // The cast picks the plain node overload of Add over the generic one, which is not
                // meant for trimmed or ahead-of-time builds.
                list.Add((JsonNode)new JsonArray(l.pc1.id, l.pc2.id));
            }
            foreach (PointCell pc in gc.listPointCell)
            {
                Vector2 c = UiQuery.WorldToCanvas(world, pc.transform.position);
                points.Add((JsonNode)new JsonObject { ["id"] = pc.id, ["x"] = MathF.Round(c.X, 1), ["y"] = MathF.Round(c.Y, 1) });
            }
        }
        root["lines"] = lines;
        root["points"] = points;
        // the level on the board: its goal figure, the fewest bends it takes and the bends made so far
        var goal = new JsonArray();
        // With no level loaded the goal stays an empty array, not null.
        if (GameManager.currenLevelModule is { } level)
            foreach (List<int> e in level.goal_line) goal.Add((JsonNode)new JsonArray(e[0], e[1]));
        root["goal"] = goal;
        root["optimum"] = GameControl.instance?.levelOptimum;
        root["bends"] = GameControl.instance?.BendCount;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
