/*
 * Writes broken preferences files into a temporary directory, starts the whole game on them, and
 * checks the loaded save record, the log and what is on disk afterwards. Tests go through StartOn,
 * which puts the main file and its backup in place before the game starts, except for the last
 * one, which needs a path of its own. The game's state is static, so results are read from
 * GameManager after the start, while the log lines gathered by the listener show what was
 * reported. Checks on saved content open a new Preferences on the same path, so they see the file
 * and not the running game's memory.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>Whole starts of the game on damaged preferences files: progress that can be read survives.</summary>
public sealed class SaveFileFaultTests : IDisposable
{
    /// <summary>
    /// The quotes carry a backslash in the text itself, because this record is spliced by hand into
    /// a JSON string value. Backup below has plain quotes, since FileWith does the escaping there.
    /// </summary>
    const string Progress = "{\\\"normalLevelMax\\\":7,\\\"copyLevelMax\\\":2,\\\"doubleLevelMax\\\":1,\\\"hintCount\\\":50,\\\"coinCount\\\":120,\\\"language\\\":0,\\\"isSoundOn\\\":false,\\\"isMusicOn\\\":true}";
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-save-" + Guid.NewGuid().ToString("N"));
    readonly List<string> log = new();
    /// <summary>
    /// Held in a field so that Dispose can remove the very delegate that was added.
    /// </summary>
    readonly Action<LogLevel, string> listener;

    /// <summary>
    /// The listener is attached before any test body runs, since the warnings under test are logged
    /// while the game starts.
    /// </summary>
    public SaveFileFaultTests()
    {
        Directory.CreateDirectory(dir);
        Log.WriteToConsole = false;
        listener = (lv, m) => log.Add(lv + ": " + m);
        Log.AddListener(listener);
    }

    /// <summary>
    /// Log is static: a listener left attached would go on collecting the lines of later tests.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveListener(listener);
        Directory.Delete(dir, recursive: true);
    }

    string PrefsPath => Path.Combine(dir, "preferences.json");

    /// <summary>
    /// Null writes nothing and leaves the path as the test prepared it, which the directory test
    /// relies on. The returned record is the static one, replaced by whichever start comes last.
    /// </summary>
    DataSaveModule StartOn(string? file, string? backup = null)
    {
        if (file != null) File.WriteAllText(PrefsPath, file);
        if (backup != null) File.WriteAllText(PrefsPath + ".bak", backup);
        GameFixture.Start(prefs: new Preferences(PrefsPath));
        return GameManager.dataSave;
    }

    /// <summary>
    /// The numbers 7, 120 and 50 can only come from Progress, while 1, 0 and 3 are the first-run
    /// values. With a duplicate key the last value counts: "x" then Progress loads 7, but "x" then
    /// "y" holds no record, so the backup decides, or a first run without one.
    /// </summary>
    public static TheoryData<string, string?, string, int, int, int> Starts => new()
    {
        // main file, backup, case, expected normal level, coins, hints
        { "{\"strings\":null,\"ints\":{\"First\":1}}", "{\"strings\":{\"Data\":\"" + Progress + "\"},\"ints\":{\"First\":1}}", "record lost, backup holds it", 7, 120, 50 },
        { "{\"strings\":{\"Data\":\"" + Progress + "\"},\"Ints\":{\"First\":1}}", null, "misspelled ints beside a good record", 7, 120, 50 },
        { "{\"strings\":{\"Data\":\"" + Progress + "\"},\"ints\":[1,2]}", null, "wrong-shaped ints beside a good record", 7, 120, 50 },
        { "{\"strings\":{\"Data\":\"" + Progress + "\"},\"ints\":{\"First\":\"1\"}}", null, "quoted flag beside a good record", 7, 120, 50 },
        { "{\"strings\":{\"Data\":5},\"ints\":{\"First\":1}}", null, "record of the wrong type, fresh start", 1, 0, 3 },
        { "{\"strings\":{\"Data\":\"{\\\"hintCount\\\":\\\"lots\\\"}\"},\"ints\":{\"First\":1}}", null, "record that does not map, first-run hints", 1, 0, 3 },
        { "{\"strings\":{\"Data\":\"x\",\"Data\":\"y\"},\"ints\":{\"First\":1}}", null, "duplicate key, no backup, first-run values", 1, 0, 3 },
        { "{\"strings\":{\"Data\":\"x\",\"Data\":\"" + Progress + "\"},\"ints\":{\"First\":1}}", null, "duplicate key: the last value", 7, 120, 50 },
        { "{\"strings\":{\"Data\":\"x\",\"Data\":\"y\"},\"ints\":{\"First\":1}}", "{\"strings\":{\"Data\":\"" + Progress + "\"},\"ints\":{\"First\":1}}", "duplicate key, the backup's record fills the fields", 7, 120, 50 },
        { "{\"strings\":{\"Data\":\"" + Progress + "\"},\"ints\":{\"First\":1,", "{\"strings\":{\"Data\":\"{}\"},\"ints\":{\"First\":1}}", "truncated file: its record beats the backup's", 7, 120, 50 },
        { "{\"strings\":\"Data\",\"ints\":{\"First\":1}}", "{\"strings\":{\"Data\":\"" + Progress + "\"},\"ints\":{\"First\":1}}", "strings not an object, backup holds the record", 7, 120, 50 },
    };

    [Theory, MemberData(nameof(Starts))]
    public void A_damaged_file_keeps_the_progress_that_reads(string file, string? backup, string @case, int level, int coins, int hints)
    {
        DataSaveModule d = StartOn(file, backup);
        Assert.True((level, coins, hints) == (d.normalLevelMax, d.coinCount, d.hintCount), $"{@case}: level {d.normalLevelMax}, coins {d.coinCount}, hints {d.hintCount}");
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Contains(log, l => l.StartsWith("Warning: ") && l.Contains(PrefsPath));
        // Read from disk again: in the row whose ints are [1,2] there is no flag to find and no
        // backup, so the start itself must have written it back.
        Assert.Equal(1, new Preferences(PrefsPath).GetInt("First"));
    }

    /// <summary>A preferences file holding <paramref name="record"/> (raw JSON text) under "Data".</summary>
    static string FileWith(string record) =>
        "{\"strings\":{\"Data\":" + System.Text.Json.JsonSerializer.Serialize(record) + "},\"ints\":{\"First\":1}}";

    /// <summary>
    /// Differs from the records below in each value the test prints, so the loaded text shows which
    /// source a field came from: 80 coins are the backup's, 120 the main record's.
    /// </summary>
    const string Backup = "{\"normalLevelMax\":5,\"copyLevelMax\":3,\"doubleLevelMax\":2,\"hintCount\":9,\"coinCount\":80,\"language\":0,\"isSoundOn\":false,\"isMusicOn\":false}";

    /// <summary>
    /// How much is lost depends on whether the text still parses. 60.5 is valid JSON, so only
    /// coinCount is dropped; NaN is not, so coinCount and all fields after it are lost, even a
    /// well-formed isSoundOn. A missing field counts as lost too: the first row has no language,
    /// and the log names it beside coinCount. Out of range without a backup, hintCount -4 becomes
    /// 0, not the first-run 3.
    /// </summary>
    public static TheoryData<string, bool, string, string> BadFields => new()
    {
        // the stored record, a backup beside it, the record loaded (normal copy double hints coins sound music), what the log names
        { "{\"normalLevelMax\":7,\"copyLevelMax\":2,\"doubleLevelMax\":1,\"hintCount\":50,\"coinCount\":9223372036854775808,\"isSoundOn\":true,\"isMusicOn\":true}", true,
            "7 2 1 50 80 True True", "took coinCount, language from the backup" },
        { "{\"normalLevelMax\":7,\"copyLevelMax\":2,\"doubleLevelMax\":1,\"hintCount\":50,\"coinCount\":60.5,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}", false,
            "7 2 1 50 0 True True", "gave coinCount their first-run values" },
        { "{\"normalLevelMax\":7,\"copyLevelMax\":2,\"doubleLevelMax\":1,\"hintCount\":50,\"coinCount\":NaN,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}", true,
            "7 2 1 50 80 False False", "took coinCount, language, isSoundOn, isMusicOn from the backup" },
        { "{\"normalLevelMax\":7,\"copyLevelMax\":2,\"doubleLevelMax\":1,\"hintCount\":50,\"coinCount\":120,\"language\":0,\"isSoundOn\":1,\"isMusicOn\":true}", true,
            "7 2 1 50 120 False True", "isSoundOn is 1, not true or false" },
        { "{\"normalLevelMax\":7,\"deep\":" + new string('[', 70) + new string(']', 70) + ",\"copyLevelMax\":2,\"doubleLevelMax\":1,\"hintCount\":50,\"coinCount\":120,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}", true,
            "7 2 1 50 120 True True", "" }, // a key of another version nested past 64 levels is passed over
        { "not JSON at all", true, "5 3 2 9 80 False False", "took normalLevelMax, copyLevelMax, doubleLevelMax, hintCount, coinCount, language, isSoundOn, isMusicOn from the backup" },
        { "null", true, "5 3 2 9 80 False False", "no field of it read" },
        { "null", false, "1 1 1 3 0 True True", "gave normalLevelMax, copyLevelMax, doubleLevelMax, hintCount, coinCount, language, isSoundOn, isMusicOn their first-run values" },
        // a count no play could make is lost like one that does not read: the backup's value, else brought into range
        { "{\"normalLevelMax\":7,\"copyLevelMax\":2,\"doubleLevelMax\":1,\"hintCount\":-4,\"coinCount\":120,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}", true,
            "7 2 1 9 120 True True", "took hintCount from the backup" },
        { "{\"normalLevelMax\":-3,\"copyLevelMax\":2,\"doubleLevelMax\":1,\"hintCount\":50,\"coinCount\":120,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}", true,
            "5 2 1 50 120 True True", "took normalLevelMax from the backup" },
        { "{\"normalLevelMax\":7,\"copyLevelMax\":2,\"doubleLevelMax\":1,\"hintCount\":-4,\"coinCount\":120,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}", false,
            "7 2 1 0 120 True True", "brought into range: hintCount -4 → 0" },
    };

    [Theory, MemberData(nameof(BadFields))]
    public void A_record_keeps_every_field_that_reads_and_takes_the_others_from_the_backup_or_a_first_run(string record, bool backup, string loaded, string said)
    {
        DataSaveModule d = StartOn(FileWith(record), backup ? FileWith(Backup) : null);
        Assert.Equal(loaded, $"{d.normalLevelMax} {d.copyLevelMax} {d.doubleLevelMax} {d.hintCount} {d.coinCount} {d.isSoundOn} {d.isMusicOn}");
        if (said.Length == 0) { Assert.DoesNotContain(log, l => l.Contains("Save record")); return; } // it read whole

        Assert.Contains(log, l => l.StartsWith("Warning: Save record \"Data\" in " + PrefsPath) && l.Contains(said));
        GameManager.SaveData(); // the damaged file must not take the backup's place
        World.Current.Saves.Flush();
        if (backup) Assert.Contains("\"coinCount\":80", new Preferences(PrefsPath + ".bak").GetString("Data"));
        var reread = new Preferences(PrefsPath);
        // The kept copy must equal the stored text exactly. Its key is searched by prefix because
        // the rest of it is not fixed here.
        Assert.Contains(reread.StringKeys, k => k.StartsWith("Data.unreadable.", StringComparison.Ordinal) && reread.GetString(k) == record);
    }

    [Fact]
    public void A_field_taken_from_the_backup_is_brought_into_range_too()
    {
        // The main record gives only level 7, as "x" is no number and the other fields are absent.
        // The backup's -50 coins and -2 hints rise to 0, but its copyLevelMax of 0 rises to 1, the
        // lowest level.
        DataSaveModule d = StartOn(FileWith("{\"normalLevelMax\":7,\"coinCount\":\"x\"}"),
            FileWith("{\"coinCount\":-50,\"hintCount\":-2,\"copyLevelMax\":0}"));
        Assert.Equal((7, 0, 0, 1), (d.normalLevelMax, d.coinCount, d.hintCount, d.copyLevelMax));
    }

    [Fact]
    public void A_record_that_does_not_map_survives_the_next_save_in_a_kept_copy()
    {
        const string bad = "{\"hintCount\":\"lots\",\"coinCount\":120}";
        // The same text as bad, escaped by hand to sit inside the JSON string.
        StartOn("{\"strings\":{\"Data\":\"{\\\"hintCount\\\":\\\"lots\\\",\\\"coinCount\\\":120}\"},\"ints\":{\"First\":1}}");
        string warning = Assert.Single(log, l => l.StartsWith("Warning: Save record \"Data\" in " + PrefsPath + " did not read whole"));
        // Splitting at the quotes puts "Data" at index 1 and the kept copy's key at index 3, so
        // this depends on the key being the second quoted text in the warning.
        string key = warning.Split('"')[3];

        // A value other than the damaged record's 120, so the new record and the kept copy can be
        // told apart.
        GameManager.dataSave.coinCount = 10;
        GameManager.SaveData();
        World.Current.Saves.Flush(); // what the end of the frame would write

        var reread = new Preferences(PrefsPath);
        Assert.Equal(bad, reread.GetString(key));
        Assert.Contains("\"coinCount\":10", reread.GetString("Data"));
    }

    [Fact]
    public void A_directory_in_place_of_the_file_still_starts_and_plays_and_the_failure_is_named_once()
    {
        // A directory at this path can be neither read nor written as a file. StartOn gets null
        // because writing text there would throw in the test itself.
        Directory.CreateDirectory(PrefsPath);
        StartOn(null);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Equal(3, GameManager.dataSave.hintCount);
        Assert.Contains(log, l => l.StartsWith("Error: Preferences file " + PrefsPath + " could not be saved"));

        // Counted after the start has reported the failure, so the comparison below catches any
        // further error line.
        int errors = log.Count(l => l.StartsWith("Error: "));
        GameManager.lvMax = 2;
        Assert.Equal(errors, log.Count(l => l.StartsWith("Error: "))); // the same failure again fills no log
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_still_starts_and_names_the_file()
    {
        // Here the parent is blocked, not the file: a plain file holds the directory's name, so
        // the directory cannot be created. StartOn is bypassed because it uses PrefsPath, whose
        // directory exists.
        string blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where the data directory belongs");
        string path = Path.Combine(blocked, "preferences.json");
        GameFixture.Start(prefs: new Preferences(path));
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Contains(log, l => l.StartsWith("Error: Preferences file " + path + " could not be saved"));
    }
}
