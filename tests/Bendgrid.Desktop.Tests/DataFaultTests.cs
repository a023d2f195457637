/*
 * Breaks the game's data folder in several ways, runs the real executable on it and looks for the
 * cause in the log file or on standard error. Each case works in a temporary folder of its own,
 * which Dispose deletes.
 */
namespace Bendgrid.Desktop.Tests;

/// <summary>The real executable on broken data directories: it starts, plays and leaves the cause in its log.</summary>
public sealed class DataFaultTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-faults-" + Guid.NewGuid().ToString("N"));

    public DataFaultTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void An_unhandled_exception_reaches_the_log_file()
    {
        // The crash is asked for at 2, before the 5 frames are up, so the run cannot end normally
        // first.
        var r = GameProcess.Run(dir, "--demo", "--frames", "5", "--crash-after", "2");
        Assert.NotEqual(0, r.ExitCode);
        string log = File.ReadAllText(Path.Combine(dir, "logs", "bendgrid.log"));
        Assert.Contains("[error] Unhandled exception, the game ends: System.InvalidOperationException: --crash-after 2", log);
    }

    /// <summary>
    /// The first text selects a case of the switch in the test and must match it letter for letter,
    /// or the folder stays intact.
    /// </summary>
    public static TheoryData<string, string> BrokenData => new()
    {
        // what is broken, what the log must say about preferences.json
        { "directory in place of the file", "could not be saved" },
        { "damaged file", "the section \"strings\" is null, not an object" },
        { "data directory cannot be made", "could not be saved" },
    };

    [Theory, MemberData(nameof(BrokenData))]
    public void The_game_starts_and_plays_on_broken_data(string broken, string said)
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        switch (broken)
        {
            // A folder holding the file's name makes writing fail even for root.
            case "directory in place of the file": Directory.CreateDirectory(Path.Combine(data, "preferences.json")); break;
            // This parses as JSON, so the complaint is about the null section and not the syntax.
            case "damaged file": File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"strings\":null,\"ints\":{\"First\":1}}"); break;
            case "data directory cannot be made":
                Directory.Delete(data);
                File.WriteAllText(data, "a file where the data directory belongs");
                // Moves data below the regular file, so the folder cannot be made; the run and the
                // log check both use this new path.
                data = Path.Combine(data, "inner");
                break;
        }
        var r = GameProcess.Run(data, "--fixed-step", "--frames", "30");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.StdErr}");
        // One line must hold both the full path and the cause; finding them on separate lines is
        // not enough.
        Assert.Contains(r.StdErr.Split('\n'), l => l.Contains(Path.Combine(data, "preferences.json")) && l.Contains(said));
    }
}
