using System.Globalization;
using System.Text.Json.Nodes;

namespace Bendgrid.Desktop.Tests;

/// <summary>
/// Two copies of the game at once on one data folder, each solving a daily: neither's statistics nor dailies
/// are lost, and a window closed in the middle of a level keeps what the level counted.
/// </summary>
public sealed class TwoCopiesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bendgrid-two-copies-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Data => Path.Combine(dir, "data");
    const string RecordKey = "Data";

    // Tuesday 2026-12-22's daily by its tips, four bends; each copy waits on the menu first, so both have
    // read the folder before either saves a win.
    const string Tuesday = """
        +0 wait-state Menu
        120 tap-text Daily
        +0 wait-state Playing
        300 drag 636 996 732 804 16
        +60 drag 348 1188 156 1188 16
        +60 drag 252 1092 540 996 16
        +60 drag 252 1284 156 1572 16
        +0 wait-state Win
        +60 tap-text Continue
        +0 wait-state Menu
        +30 quit
        """;

    // Thursday 2026-12-24's daily by its tips, six bends.
    const string Thursday = """
        +0 wait-state Menu
        120 tap-text Daily
        +0 wait-state Playing
        300 drag 732 996 924 1188 16
        +60 drag 540 1188 540 1380 16
        +60 drag 444 1284 540 996 16
        +60 drag 636 1284 924 1380 16
        +60 drag 828 996 924 804 16
        +60 drag 348 996 156 996 16
        +0 wait-state Win
        +60 tap-text Continue
        +0 wait-state Menu
        +30 quit
        """;

    GameProcess.Result Play(string name, string script, string today)
    {
        string file = Path.Combine(dir, name + ".txt");
        File.WriteAllText(file, script);
        return GameProcess.Run(Data, "--fixed-step", "--ads", "none", "--today", today, "--script", file);
    }

    JsonObject Statistics() => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "statistics.json")))!;

    string Dailies()
    {
        var prefs = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "preferences.json")))!;
        var solved = (JsonObject)JsonNode.Parse((string)prefs["strings"]!["DailySolved"]!)!;
        return string.Join(" ", solved.Select(p => p.Key + ":" + (int)p.Value!["stars"]!));
    }

    [Fact]
    public async Task Two_copies_each_solving_a_daily_on_one_folder_keep_both_dailies_and_both_copies_counts()
    {
        Directory.CreateDirectory(Data);
        GameProcess.Result[] runs = await Task.WhenAll(
            Task.Run(() => Play("tuesday", Tuesday, "2026-12-22")),
            Task.Run(() => Play("thursday", Thursday, "2026-12-24")));
        foreach (GameProcess.Result r in runs) Assert.True(r.ExitCode == 0, r.StdErr);

        Assert.Equal("2026-12-22:3 2026-12-24:3", Dailies());
        JsonObject s = Statistics();
        Assert.Equal((10L, 2L), ((long)s["bendsMade"]!, (long)s["threeStarSolves"]!));
        var prefs = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "preferences.json")))!;
        var record = (JsonObject)JsonNode.Parse(prefs["strings"]![RecordKey]!.GetValue<string>())!;
        Assert.Equal(20, (int)record["coinCount"]!); // each first solve paid its ten coins
    }

    [Fact]
    public void A_window_closed_in_the_middle_of_a_level_keeps_its_bends_and_time_in_the_statistics()
    {
        const string TwoBends = """
            +0 wait-state Menu
            60 tap-text Daily
            +0 wait-state Playing
            300 drag 636 996 732 804 16
            +60 drag 348 1188 156 1188 16
            +120 quit
            """;
        var r = Play("two-bends", TwoBends, "2026-12-22");
        Assert.True(r.ExitCode == 0, r.StdErr);
        JsonObject s = Statistics();
        Assert.Equal(2L, (long)s["bendsMade"]!);
        // the level was on screen from its start to the quit: a few seconds of fixed steps
        Assert.InRange(double.Parse(s["secondsPlayed"]!.ToJsonString(), CultureInfo.InvariantCulture), 1.0, 60.0);
    }
}
