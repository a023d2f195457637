using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>Whole starts of the game on damaged preferences files: progress that can be read survives.</summary>
public sealed class SaveFileFaultTests : IDisposable
{
    const string Progress = "{\\\"normalLevelMax\\\":7,\\\"copyLevelMax\\\":2,\\\"doubleLevelMax\\\":1,\\\"hintCount\\\":50,\\\"coinCount\\\":120,\\\"language\\\":0,\\\"isSoundOn\\\":false,\\\"isMusicOn\\\":true}";
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-save-" + Guid.NewGuid().ToString("N"));
    readonly List<string> log = new();
    readonly Action<LogLevel, string> listener;

    public SaveFileFaultTests()
    {
        Directory.CreateDirectory(dir);
        Log.WriteToConsole = false;
        listener = (lv, m) => log.Add(lv + ": " + m);
        Log.AddListener(listener);
    }

    public void Dispose()
    {
        Log.RemoveListener(listener);
        Directory.Delete(dir, recursive: true);
    }

    string PrefsPath => Path.Combine(dir, "preferences.json");

    DataSaveModule StartOn(string? file, string? backup = null)
    {
        if (file != null) File.WriteAllText(PrefsPath, file);
        if (backup != null) File.WriteAllText(PrefsPath + ".bak", backup);
        GameFixture.Start(prefs: new Preferences(PrefsPath));
        return GameManager.dataSave;
    }

    public static TheoryData<string, string?, string, int, int, int> Starts => new()
    {
        // main file, backup, case, expected normal level, coins, hints
        { "{\"strings\":null,\"ints\":{\"First\":1}}", "{\"strings\":{\"Data\":\"" + Progress + "\"},\"ints\":{\"First\":1}}", "record lost, backup holds it", 7, 120, 50 },
        { "{\"strings\":{\"Data\":\"" + Progress + "\"},\"Ints\":{\"First\":1}}", null, "misspelled ints beside a good record", 7, 120, 50 },
        { "{\"strings\":{\"Data\":\"" + Progress + "\"},\"ints\":[1,2]}", null, "wrong-shaped ints beside a good record", 7, 120, 50 },
        { "{\"strings\":{\"Data\":\"" + Progress + "\"},\"ints\":{\"First\":\"1\"}}", null, "quoted flag beside a good record", 7, 120, 50 },
        { "{\"strings\":{\"Data\":5},\"ints\":{\"First\":1}}", null, "record of the wrong type, fresh start", 1, 0, 3 },
        { "{\"strings\":{\"Data\":\"{\\\"hintCount\\\":\\\"lots\\\"}\"},\"ints\":{\"First\":1}}", null, "record that does not map, fresh start", 1, 0, 3 },
        { "{\"strings\":{\"Data\":\"x\",\"Data\":\"y\"},\"ints\":{\"First\":1}}", null, "duplicate key, no backup, fresh start", 1, 0, 3 },
        { "{\"strings\":{\"Data\":\"x\",\"Data\":\"y\"},\"ints\":{\"First\":1}}", "{\"strings\":{\"Data\":\"" + Progress + "\"},\"ints\":{\"First\":1}}", "duplicate key, backup holds the record", 7, 120, 50 },
    };

    [Theory, MemberData(nameof(Starts))]
    public void A_damaged_file_keeps_the_progress_that_reads(string file, string? backup, string @case, int level, int coins, int hints)
    {
        DataSaveModule d = StartOn(file, backup);
        Assert.True((level, coins, hints) == (d.normalLevelMax, d.coinCount, d.hintCount), $"{@case}: level {d.normalLevelMax}, coins {d.coinCount}, hints {d.hintCount}");
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Contains(log, l => l.StartsWith("Warning: ") && l.Contains(PrefsPath));
        Assert.Equal(1, new Preferences(PrefsPath).GetInt("First"));
    }

    [Fact]
    public void A_record_that_does_not_map_survives_the_next_save_in_a_kept_copy()
    {
        const string bad = "{\"hintCount\":\"lots\",\"coinCount\":120}";
        StartOn("{\"strings\":{\"Data\":\"{\\\"hintCount\\\":\\\"lots\\\",\\\"coinCount\\\":120}\"},\"ints\":{\"First\":1}}");
        string warning = Assert.Single(log, l => l.StartsWith("Warning: Save record \"Data\" in " + PrefsPath + " could not be read"));
        string key = warning.Split('"')[3];

        GameManager.dataSave.coinCount = 10;
        GameManager.SaveData();

        var reread = new Preferences(PrefsPath);
        Assert.Equal(bad, reread.GetString(key));
        Assert.Contains("\"coinCount\":10", reread.GetString("Data"));
    }

    [Fact]
    public void A_directory_in_place_of_the_file_still_starts_and_plays_and_each_save_names_the_file()
    {
        Directory.CreateDirectory(PrefsPath);
        StartOn(null);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Equal(3, GameManager.dataSave.hintCount);
        Assert.Contains(log, l => l.StartsWith("Error: Preferences file " + PrefsPath + " could not be saved"));

        int errors = log.Count(l => l.StartsWith("Error: "));
        GameManager.lvMax = 2;
        Assert.Equal(errors + 1, log.Count(l => l.StartsWith("Error: ")));
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_still_starts_and_names_the_file()
    {
        string blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where the data directory belongs");
        string path = Path.Combine(blocked, "preferences.json");
        GameFixture.Start(prefs: new Preferences(path));
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Contains(log, l => l.StartsWith("Error: Preferences file " + path + " could not be saved"));
    }
}
