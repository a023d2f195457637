/*
 * Runs the built level tool as a separate process and judges it by its exit code and what it
 * prints. The constructor lays out a temporary folder with one good level and one plain file, and
 * Dispose removes it; xUnit makes a new instance for each case, so a case may add broken files
 * without disturbing the next. Tool starts the process and collects both streams for the tests to
 * compare.
 */
using System.Diagnostics;

namespace Bendgrid.Game.Tests;

/// <summary>The level tool run as a user runs it, on arguments, folders and outputs that used to crash it or pass as success.</summary>
public sealed class LevelToolFaultTests : IDisposable
{
    /// <summary>
    /// The random part keeps test runs at the same time out of each other's folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-tool-" + Guid.NewGuid().ToString("N"));

    public LevelToolFaultTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "a-file"), "not a folder");
        string normal = Path.Combine(dir, "content", "LevelData", "NormalMode");
        Directory.CreateDirectory(normal);
        // A level that passes: 10–14 bent through 2, as the tip says, leaves 10–2 and 2–14, which
        // is the whole goal.
        File.WriteAllText(Path.Combine(normal, "Level_02.json"), "{\"goal_line\": [[10, 2], [2, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 2]]}");
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static (int code, string output, string error) Tool(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Bendgrid.Levels.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end. Read
        // one after the other, the tool could fill the pipe nobody is reading and both processes
        // would wait forever.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(300_000)) { p.Kill(true); throw new TimeoutException("the level tool did not end"); }
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>
    /// Expected lines that end in a colon and a space stop before the system's own reason, since
    /// only the start is compared. /dev/full is the Linux device on which every write fails for
    /// lack of space. In the daily row, only 7 days are left from 9999-12-25 to the last date, so
    /// 30 do not fit.
    /// </summary>
    public static TheoryData<string[], int, string> BadRuns => new()
    {
        // arguments (@ is this test's folder), exit code, the line on standard error
        { new[] { "generate", "@/out", "Normal", "2", "seven" }, 2, "usage: generate OUT_DIR Normal|Copy|Double COUNT [SEED]" },
        { new[] { "generate", "@/a-file", "Normal", "2" }, 1, "the folder @/a-file cannot take files: " },
        { new[] { "generate", "/dev/full", "Normal", "2" }, 1, "the folder /dev/full cannot take files: " },
        { new[] { "daily", "9999-12-25", "30" }, 2, "daily: 30 days from 9999-12-25 run past 9999-12-31, the last day of the calendar" },
        { new[] { "check", "@/missing" }, 2, "the content folder @/missing cannot be used: it does not exist" },
        { new[] { "check", "@/a-file" }, 2, "the content folder @/a-file cannot be used: " },
        { new[] { "solve", "@/missing" }, 2, "the content folder @/missing cannot be used: it does not exist" },
        { new[] { "solve", "@/content", "--plot", "@/no-folder/plot.png" }, 2, "@/no-folder/plot.png cannot be written: its folder @/no-folder does not exist" },
        { new[] { "solve", "@/content", "--csv", "@" }, 2, "@ cannot be written: it is a directory, not a file" },
        { new[] { "solve", "@/content", "--csv", "/dev/full" }, 1, "the table /dev/full could not be written: " },
        { new[] { "solve", "@/content", "--plot", "/dev/full" }, 1, "the plot /dev/full could not be written: " },
        { new[] { "content", "@/a-file/levels" }, 2, "the folder @/a-file/levels cannot take files: " },
        { new[] { "content", "@/out", "seven" }, 2, "usage: content OUT_DIR [SEED [PERCENT]]" },
        { new[] { "content", "@/out", "1", "500" }, 2, "usage: content OUT_DIR [SEED [PERCENT]]" },
    };

    [Theory, MemberData(nameof(BadRuns))]
    public void A_bad_argument_folder_or_output_ends_in_a_line_and_a_failing_exit(string[] args, int code, string said)
    {
        // The folder is known only at run time, so @ is replaced here in the arguments and below
        // in the expected text.
        var r = Tool(args.Select(a => a.Replace("@", dir, StringComparison.Ordinal)).ToArray());
        Assert.True(r.code == code, $"exit {r.code}: {r.error}");
        Assert.StartsWith(said.Replace("@", dir, StringComparison.Ordinal), r.error);
        // .NET starts each stack trace line this way, so its absence shows the failure was
        // reported and not thrown out of the tool.
        Assert.DoesNotContain("   at ", r.error);
    }

    /// <summary>
    /// The escape case names a file with a real escape character, while the expected text holds a
    /// backslash and u001B spelled out: the tool must not send the raw character to the terminal.
    /// </summary>
    [Theory]
    [InlineData("empty", "Resource file LevelData/NormalMode/Level_03.json is empty or not a regular file; skipped.")]
    [InlineData("fifo", "Resource file LevelData/NormalMode/Level_03.json is empty or not a regular file; skipped.")]
    [InlineData("huge", "Resource file LevelData/NormalMode/Level_03.json cannot be read (it is larger than 8388608 bytes (9000000)); skipped.")]
    [InlineData("escape", "Resource file LevelData/NormalMode/Level_\\u001B[31m.json is empty or not a regular file; skipped.")]
    public void Check_and_solve_fail_on_a_level_file_they_cannot_read(string kind, string said)
    {
        string normal = Path.Combine(dir, "content", "LevelData", "NormalMode");
        // Has to run before the bad file exists; it proves that the failures below come from that
        // file alone.
        Assert.Equal(0, Tool("check", Path.Combine(dir, "content")).code); // the one good level passes alone
        string bad = Path.Combine(normal, kind == "escape" ? "Level_\u001b[31m.json" : "Level_03.json");
        switch (kind)
        {
            // A named pipe: opening it to read would wait for a writer that never comes, so the
            // tool must turn it down without hanging.
            case "fifo": using (Process p = Process.Start("mkfifo", bad)) p.WaitForExit(); break;
            // Each space is one byte, so the file has 9000000 bytes, over the limit of 8388608.
            case "huge": File.WriteAllText(bad, new string(' ', 9_000_000)); break;
            default: File.WriteAllText(bad, ""); break;
        }
        var check = Tool("check", Path.Combine(dir, "content"));
        Assert.Equal(1, check.code);
        // Compares the whole of standard error, so a second complaint would fail the test too.
        Assert.Equal(said, check.error.Trim());
        // The good level is still there and still passes, but its success must not be announced
        // for the whole folder.
        Assert.DoesNotContain("every level ends in a win", check.output);
        var solve = Tool("solve", Path.Combine(dir, "content"));
        Assert.Equal(1, solve.code);
        Assert.Equal(said, solve.error.Trim());
        Assert.DoesNotContain("every content rule holds", solve.output);
    }

    /// <summary>
    /// The folder exists and has LevelData, so it is accepted as content and the exit code is 1,
    /// not the 2 of a missing folder.
    /// </summary>
    [Fact]
    public void Check_fails_on_a_content_folder_without_a_level()
    {
        Directory.CreateDirectory(Path.Combine(dir, "bare", "LevelData"));
        var r = Tool("check", Path.Combine(dir, "bare"));
        Assert.Equal(1, r.code);
        Assert.Equal($"no level file in {Path.Combine(dir, "bare")} can be read", r.error.Trim());
    }
}
