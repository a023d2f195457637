/*
 * Plays the daily puzzle of one fixed date in a real game process, with a script of waits, drags
 * and taps, then checks the state file the game was told to write. The drags fit only that date's
 * puzzle, so --today and Script have to change together.
 */
using System.Text.Json.Nodes;

namespace Bendgrid.Desktop.Tests;

/// <summary>The daily in the window: played from the menu, its result copied to the system clipboard and read back.</summary>
public sealed class DailyWindowTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bendgrid-daily-window-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Tuesday 2026-12-22's puzzle, by its tips: 6-9 through 3, 16-6 through 10, 6-10 through 7, 16-10 through 20
    const string Script = """
        +0 wait-state Menu
        60 tap-text Daily
        +0 wait-state Playing
        300 drag 636 996 732 804 16
        +60 drag 348 1188 156 1188 16
        +60 drag 252 1092 540 996 16
        +60 drag 252 1284 156 1572 16
        +0 wait-state Win
        +70 tap-text Copy result
        +10 tap-text Copied
        +1 tap-text Continue
        +0 wait-state Menu
        +10 quit
        """;

    [Fact]
    public void The_daily_s_result_reaches_the_system_clipboard()
    {
        string script = Path.Combine(dir, "daily.txt"), state = Path.Combine(dir, "state.json");
        File.WriteAllText(script, Script);
        var r = GameProcess.Run(Path.Combine(dir, "data"), "--fixed-step", "--ads", "none", "--today", "2026-12-22", "--script", script, "--state", state);
        // Uses True with a message instead of Equal, so that a failure shows what the game
        // printed.
        Assert.True(r.ExitCode == 0, r.StdErr);
        JsonNode s = JsonNode.Parse(File.ReadAllText(state))!;
        // Four drags solve the puzzle, hence 4 bends. The level's code after "BG1-" is left
        // unchecked.
        Assert.StartsWith("Bendgrid daily 2026-12-22 ★★★ 4 bends (best 4) BG1-", (string?)s["clipboard"], StringComparison.Ordinal);
        // The nullable cast turns a missing entry into null, which fails the comparison plainly.
        Assert.Equal(10, (int?)s["coins"]);
        Assert.Equal(3, (int?)s["daily"]!["solved"]!["2026-12-22"]);
        Assert.True(File.Exists(Path.Combine(dir, "data", "statistics.json")));
    }
}
