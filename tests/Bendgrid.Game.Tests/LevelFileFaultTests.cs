/*
 * Runs LoadDataControl over broken Normal levels and judges it by its log and by what it leaves in
 * GameManager. Faults in the text come from MemoryResources, while faults of the file system need
 * real files, read through FileResources from a temporary folder. Both go through LoadNormal,
 * which builds a world around the resources, loads, and returns the log lines. GameManager's level
 * data is static, so a test reads it after its own load.
 */
using System.Runtime.InteropServices;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>Level files found broken by probing: each is named in the log and skipped, and start-up goes on.</summary>
public sealed class LevelFileFaultTests : IDisposable
{
    const string Good = "{\"goal_line\": [[6, 8], [8, 18]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}";
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder name of its own and
    /// leftovers of one case cannot reach another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the file test creates the folder. After the in-memory cases there is nothing to
        // delete, and Delete would throw on a missing directory.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    static List<string> LoadNormal(IResources res)
    {
        var log = new List<string>();
        // LoadAllLevel is given no resources, so the world must be built first: constructing it is
        // what makes res the source of the load.
        _ = new World(new WorldOptions { Resources = res });
        Log.WriteToConsole = false;
        // The level is put before the message so that tests can tell an error from other output by
        // its "Error: " prefix.
        void L(LogLevel lv, string m) => log.Add(lv + ": " + m);
        Log.AddListener(L);
        try { LoadDataControl.LoadAllLevel(GameMode.Normal); }
        finally { Log.RemoveListener(L); }
        return log;
    }

    /// <summary>
    /// Nested(2) gives "[[]]". The 2000 used below goes far past the depth of 256 named in the
    /// expected message.
    /// </summary>
    static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// Entry numbers in the messages count from 0, so [12, 12] as the second goal line is entry 1.
    /// A repeated property is refused even inside "x", which is no level field.
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        { "{\"goal_line\": [[6, 8]], \"goal_line\": [[6, 18]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}", "Duplicate property 'goal_line'" },
        { "{\"goal_line\": [[6, 8]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]], \"x\": {\"a\": 1, \"a\": 2}}", "Duplicate property 'a'" },
        { "{\"goal_line\": [" + Nested(2000) + "], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}", "maximum configured depth of 256" },
        { "{\"goal_line\": [[6, 8]], \"init_line\": [[6, 6]], \"tips\": [[6, 18, 8]]}", "\"init_line\" entry 0 joins point 6 to itself" },
        { "{\"goal_line\": [[6, 8], [12, 12]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}", "\"goal_line\" entry 1 joins point 12 to itself" },
        { "{\"goal_line\": [[6, 8]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]], \"init_line_2\": [[3, 3]], \"tips_2\": [[3, 4, 8]]}", "\"init_line_2\" entry 0 joins point 3 to itself" },
    };

    [Theory, MemberData(nameof(BadTexts))]
    public void A_bad_text_is_named_with_its_fault_and_skipped(string text, string problem)
    {
        // The good Level_01 shows that a fault costs only its own file: had the whole load
        // stopped, key 1 and the count of 1 below would be missing.
        var res = new MemoryResources().Add("LevelData/NormalMode/Level_01", Good).Add("LevelData/NormalMode/Level_02", text);
        List<string> log = LoadNormal(res);
        Assert.Contains(log, l => l.StartsWith("Error: Level file LevelData/NormalMode/Level_02:") && l.Contains(problem) && l.EndsWith("skipped."));
        Assert.Equal(new[] { 1 }, GameManager.LevelDataDict![GameMode.Normal].Keys);
        Assert.Equal(1, GameManager.normalModeLevels);
    }

    /// <summary>
    /// One entry is a string of ten million characters, the other an array of 2,000,002 numbers.
    /// Each would flood the log if the message quoted it whole.
    /// </summary>
    public static TheoryData<string, string> HugeEntries => new()
    {
        { "{\"goal_line\": [[6, \"" + new string('x', 10_000_000) + "\"]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}", "holds \"xxxx" },
        { "{\"goal_line\": [[6, 8, " + string.Join(",", Enumerable.Repeat("7", 2_000_000)) + "]], \"init_line\": [[6, 18]], \"tips\": [[6, 18, 8]]}", "entry 0 is [6,8,7,7" },
    };

    [Theory, MemberData(nameof(HugeEntries))]
    public void A_huge_bad_entry_is_quoted_only_in_part(string text, string start)
    {
        List<string> log = LoadNormal(new MemoryResources().Add("LevelData/NormalMode/Level_03", text));
        // Single also fails when the file is reported twice, and returns the one matching line for
        // the length check.
        string line = Assert.Single(log, l => l.Contains("LevelData/NormalMode/Level_03"));
        Assert.Contains(start, line);
        Assert.InRange(line.Length, 1, 300);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The rows depend on the machine: mkfifo comes from libc, and Unix file modes do not exist on
    /// Windows.
    /// </summary>
    public static TheoryData<string> UnreadableFiles()
    {
        var rows = new TheoryData<string> { "dangling link", "link loop" };
        if (!OperatingSystem.IsWindows())
        {
            rows.Add("fifo");
            if (Environment.UserName != "root") rows.Add("no permission"); // root reads anything
        }
        return rows;
    }

    [Theory, MemberData(nameof(UnreadableFiles))]
    public async Task A_file_that_cannot_be_read_is_named_and_skipped_without_blocking(string kind)
    {
        string folder = Path.Combine(dir, "LevelData", "NormalMode");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Level_01.json"), Good);
        string bad = Path.Combine(folder, "Level_02.json");
        switch (kind)
        {
            case "dangling link": File.CreateSymbolicLink(bad, Path.Combine(folder, "gone.json")); break;
            case "link loop":
                // The two links point at each other, so following either one never ends at a file.
                File.CreateSymbolicLink(bad, Path.Combine(folder, "Level_02b.json"));
                File.CreateSymbolicLink(Path.Combine(folder, "Level_02b.json"), bad);
                break;
            // C# has no octal literals, so the mode 644 is parsed in base 8, which gives 420.
            // mkfifo returns 0 on success.
            case "fifo": Assert.Equal(0, mkfifo(bad, Convert.ToUInt32("644", 8))); break;
            case "no permission" when !OperatingSystem.IsWindows():
                // The content is valid, so only the missing permission can be the reason for
                // skipping it.
                File.WriteAllText(bad, Good);
                File.SetUnixFileMode(bad, UnixFileMode.None);
                break;
        }

        // Opening a fifo for reading waits until somebody opens it for writing, which nobody does
        // here. The load therefore runs on a task of its own, and if the ten-second delay finishes
        // first, Assert.Same fails instead of the test run hanging.
        var load = Task.Run(() => LoadNormal(new FileResources(dir)));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        // The message says "Resource file" and keeps the .json ending, unlike the "Level file"
        // errors for bad text: here the reading fails, before there is any text to parse.
        Assert.Contains(await load, l => l.StartsWith("Error: Resource file LevelData/NormalMode/Level_02.json") && l.EndsWith("skipped."));
        Assert.Equal(new[] { 1 }, GameManager.LevelDataDict![GameMode.Normal].Keys);
    }
}
