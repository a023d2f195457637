/*
 * Checks how LoadDataControl turns named level texts into the level data and counters of
 * GameManager. Load builds a world over in-memory resources, loads the three modes in turn and
 * returns the log, and the tests then read the static results. The last test instead loads a
 * single level by mode and number, which lands in the current level module.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class LevelStoreTests
{
    const string Good = "{\"goal_line\": [[6, 8], [8, 18]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}";
    /// <summary>
    /// Double levels carry a second family of lines with its own tips, in the fields ending in _2.
    /// </summary>
    const string GoodDouble = "{\"goal_line\": [[6, 12]], \"init_line\": [[6, 8]], \"tips\": [[6, 8, 12]], \"init_line_2\": [[16, 18]], \"tips_2\": [[16, 18, 12]]}";

    /// <summary>
    /// The order of the three loads matters: the double counter is asserted after Copy and then
    /// Double have run, so with Double first it would end at Copy's 3 instead of 1.
    /// </summary>
    static (List<string> log, World world) Load(MemoryResources res)
    {
        var log = new List<string>();
        var world = new World(new WorldOptions { Resources = res });
        Log.WriteToConsole = false;
        void L(LogLevel lv, string m) => log.Add(m);
        Log.AddListener(L);
        try
        {
            LoadDataControl.LoadAllLevel(GameMode.Normal);
            LoadDataControl.LoadAllLevel(GameMode.Copy);
            LoadDataControl.LoadAllLevel(GameMode.Double);
        }
        finally { Log.RemoveListener(L); }
        return (log, world);
    }

    [Fact]
    public void Numbers_come_from_the_digits_and_counters_count_files()
    {
        // The files are added out of order and with gaps. Level_1 has no leading zero and still
        // becomes key 1, and the counter is 3, the number of files, not 10, the highest level.
        var res = new MemoryResources()
            .Add("LevelData/NormalMode/Level_10", Good).Add("LevelData/NormalMode/Level_1", Good).Add("LevelData/NormalMode/Level_7", Good)
            .Add("LevelData/CopyMode/Level_01", Good).Add("LevelData/CopyMode/Level_02", Good).Add("LevelData/CopyMode/Level_03", Good)
            .Add("LevelData/DoubleMode/Level_01", GoodDouble);
        Load(res);
        Assert.Equal(new[] { 1, 7, 10 }, GameManager.LevelDataDict![GameMode.Normal].Keys.Order());
        Assert.Equal(3, GameManager.normalModeLevels);
        Assert.Equal(1, GameManager.doubleModeLevels); // the last load of a mode other than Normal
        Assert.Equal(3, GameManager.LevelDataDict[GameMode.Copy].Count);
        LevelModule n = GameManager.LevelDataDict[GameMode.Normal][7];
        // A file without the second family leaves these fields null, not empty, so code that reads
        // them must allow for null.
        Assert.Null(n.init_line_2);
        Assert.Null(n.tips_2);
        Assert.Equal(new[] { 16, 18 }, GameManager.LevelDataDict[GameMode.Double][1].init_line_2![0]);
    }

    /// <summary>
    /// Each row gives a file name, its text and a part of the expected message. In the last row the
    /// text is fine, but the digits of Level_01b give 1, which Level_01 already holds.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "Level_x", Good, "no digits in the name" },
        { "Level_02", "{not json", "not valid JSON" },
        { "Level_03", "{\"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}", "\"goal_line\" is missing" },
        { "Level_04", "{\"goal_line\": [[6, \"8\"]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}", "not an integer" },
        { "Level_05", "{\"goal_line\": [[6, 8.5]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}", "not an integer" },
        { "Level_06", "{\"goal_line\": [[6, 25]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}", "outside the point ids" },
        { "Level_07", "{\"goal_line\": [[6, 8, 1]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}", "not 2 point ids" },
        { "Level_08", "{\"goal_line\": [[6, 8]], \"init_line\": [[6, 18]], \"tips\": [[6, 18]]}", "not 3 point ids" },
        { "Level_01b", Good, "already loaded from LevelData/NormalMode/Level_01" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void A_malformed_file_is_named_and_skipped_and_the_rest_load(string name, string text, string problem)
    {
        // Level_01 is added first and must survive each row. In the duplicate case the file loaded
        // earlier keeps the number.
        var res = new MemoryResources().Add("LevelData/NormalMode/Level_01", Good).Add("LevelData/NormalMode/" + name, text);
        var (log, _) = Load(res);
        Assert.Contains(log, l => l.Contains("LevelData/NormalMode/" + name) && l.Contains(problem));
        // A skipped file does not count: two files are offered and the counter stays at 1.
        Assert.Equal(1, GameManager.normalModeLevels);
        Assert.True(GameManager.LevelDataDict![GameMode.Normal].ContainsKey(1));
    }

    [Fact]
    public void Load_level_data_reads_the_conventional_name()
    {
        // Number 5 must be looked up as Level_05, padded to two digits.
        var res = new MemoryResources().Add("LevelData/NormalMode/Level_05", Good);
        var log = new List<string>();
        _ = new World(new WorldOptions { Resources = res });
        void L(LogLevel lv, string m) => log.Add(m);
        Log.AddListener(L);
        try { LoadDataControl.LoadLevelData(GameMode.Normal, 5); }
        finally { Log.RemoveListener(L); }
        // On a list of strings Contains looks for a whole equal line, so the wording of this log
        // message is fixed by the test.
        Assert.Contains("Init line 0 : 6", log);
        Assert.Equal(2, GameManager.currenLevelModule!.goal_line.Count);
    }
}
