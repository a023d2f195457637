/*
 * Starts the game as a separate process in damaged or awkward surroundings and checks three
 * things: the exit code, what standard error or the log says, and that saved progress survives.
 * Each test prepares files under its own temporary folder, runs the game through GameProcess, then
 * reads back what it left. Some tests need root, to run the game as a user without rights to its
 * files or to mount a small disk. SolveScript and TwoBendsThenWait write the scripts that play a
 * level, so that there is a win or a part-played level to save.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Bendgrid.Engine;

namespace Bendgrid.Desktop.Tests;

/// <summary>A test that needs root: to start a process as a user the password database does not know, or to mount a small disk.</summary>
public sealed class AsRootFactAttribute : FactAttribute
{
    public AsRootFactAttribute()
    {
        // Evaluated when the attribute is created, before the test body, so a skipped test never
        // touches users or mounts.
        if (OperatingSystem.IsWindows() || Environment.UserName != "root") Skip = "needs root (setpriv to a stranger's user id, or mounting a small tmpfs)";
    }
}

/// <summary>
/// The real executable on the faults a probe of its files found: special files where its files belong,
/// no home, a data folder it may not read, a Wayland session without X, and two copies on one folder.
/// </summary>
public sealed class SaveFaultProcessTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-saveproc-" + Guid.NewGuid().ToString("N"));

    public SaveFaultProcessTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Gives the owner full rights again on the top folder and those below it, since tests
        // change modes and the recursive delete must be able to list and empty each folder.
        foreach (string d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories).Prepend(dir))
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(dir, recursive: true);
    }

    static bool IsRoot => Environment.UserName == "root";

    // a user id the password database does not know
    const int Stranger = 54321;

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>
    /// Puts a FIFO at the path when what is "fifo"; otherwise what is the target of a symbolic
    /// link, so a device such as /dev/zero can stand there without root making a device node.
    /// </summary>
    static void Place(string path, string what)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // C# has no octal literals, so the mode is parsed in base 8: "644" becomes 420, read and
        // write for the owner and read for the others.
        if (what == "fifo") Assert.Equal(0, mkfifo(path, Convert.ToUInt32("644", 8)));
        else File.CreateSymbolicLink(path, what);
    }

    /// <summary>
    /// DATA in the expected text is replaced by the run's real data folder in the test. An unusable
    /// script ends the run with code 2, while an unusable window state, log or preferences file is
    /// reported and the game still ends with 0.
    /// </summary>
    public static TheoryData<string, string, int, string> SpecialFiles()
    {
        var rows = new TheoryData<string, string, int, string>();
        if (OperatingSystem.IsWindows()) return rows;
        // the game's file (under the data folder), what it is, the exit code, what standard error says
        rows.Add("window.json", "/dev/zero", 0, "The window state in DATA/window.json cannot be read (it is not a regular file");
        rows.Add("window.json", "fifo", 0, "The window state in DATA/window.json cannot be read (it is not a regular file");
        rows.Add("--script", "/dev/zero", 2, "Script file 'DATA/script' cannot be read: it is not a regular file");
        rows.Add("--script", "/dev/urandom", 2, "Script file 'DATA/script' cannot be read: it is not a regular file");
        rows.Add("--script", "fifo", 2, "Script file 'DATA/script' cannot be read: it is not a regular file");
        rows.Add("logs/bendgrid.log", "fifo", 0, "Log file DATA/logs/bendgrid.log is not used: it is not a regular file");
        rows.Add("logs/bendgrid.log", "/dev/full", 0, "Log file DATA/logs/bendgrid.log is not used: it is not a regular file");
        rows.Add("preferences.json", "fifo", 0, "Preferences file DATA/preferences.json could not be saved: it is not a regular file");
        return rows;
    }

    [Theory, MemberData(nameof(SpecialFiles))]
    public void A_special_file_where_a_file_of_the_game_belongs_is_refused_at_once_and_the_game_plays_on(string file, string what, int exitCode, string said)
    {
        string data = Path.Combine(dir, "data");
        // The "--script" row is an option and not a file name: its special file is placed at
        // DATA/script and handed over on the command line. The other rows use paths the game opens
        // by itself.
        Place(Path.Combine(data, file == "--script" ? "script" : file), what);
        string[] args = file == "--script" ? ["--script", Path.Combine(data, "script"), "--frames", "30"] : ["--frames", "60"];
        var r = GameProcess.Run(data, args);

        Assert.True(exitCode == r.ExitCode, $"exit code {r.ExitCode}: {r.StdErr}");
        Assert.Contains(said.Replace("DATA", data, StringComparison.Ordinal), r.StdErr);
        // Lines of a .NET stack trace begin this way, so the fault must be told as a message and
        // not as an exception dump.
        Assert.DoesNotContain("   at ", r.StdErr);
        if (what == "fifo") Assert.Equal(0, new FileInfo(Path.Combine(data, file == "--script" ? "script" : file)).Length); // still the FIFO
    }

    [Fact]
    public void A_wayland_session_without_x_gets_the_no_display_line()
    {
        var r = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-0" }, Path.Combine(dir, "data"), true, "--frames", "2");
        Assert.Equal(1, r.ExitCode);
        // The comparison is with the whole of standard error, so a second message or a stack trace
        // beside this line fails the test.
        Assert.Equal("no display: set DISPLAY or run under Xvfb", r.StdErr.Trim());
    }

    [Fact]
    public void Without_a_home_folder_the_game_refuses_to_guess_where_saves_go()
    {
        // Makes a lookup that knows HOME only; for any other variable it gives null, as if unset.
        // The second argument of NoPlaceForSaves is a fallback source of a home folder.
        var env = (string? h) => (Func<string, string?>)(v => v == "HOME" ? h : null);
        Assert.Contains("--data-dir", PlatformFolders.NoPlaceForSaves(env(null), () => null));
        Assert.Contains("XDG_DATA_HOME", PlatformFolders.NoPlaceForSaves(env(""), () => null));
        // Null means there is a place for saves. Here the fallback supplies it although HOME is
        // unset.
        Assert.Null(PlatformFolders.NoPlaceForSaves(env(null), () => "/home/someone"));
        Assert.Null(PlatformFolders.NoPlaceForSaves(v => v == "XDG_DATA_HOME" ? "/data" : null, () => null));
        // A relative HOME counts as no home at all.
        Assert.Contains("--data-dir", PlatformFolders.NoPlaceForSaves(env("relative/home"), () => null));
        // XDG_DATA_HOME alone places everything: the log and the cache go under it
        Assert.Equal("/data/bendgrid/logs", PlatformFolders.StateDirectory("bendgrid", v => v == "XDG_DATA_HOME" ? "/data" : null, () => null));
        Assert.Equal("/data/bendgrid/cache", PlatformFolders.CacheDirectory("bendgrid", v => v == "XDG_DATA_HOME" ? "/data" : null, () => null));
    }

    [AsRootFact]
    public void A_user_without_any_home_gets_one_clear_line()
    {
        var r = GameProcess.RunAs(Stranger, new Dictionary<string, string?> { ["HOME"] = null, ["XDG_DATA_HOME"] = null }, null, true, "--frames", "2");
        Assert.Equal(1, r.ExitCode);
        Assert.Equal("no home folder (HOME is not set and the password database has none): pass --data-dir DIR or set XDG_DATA_HOME to an absolute folder", r.StdErr.Trim());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_read_is_said_once_and_its_progress_is_kept()
    {
        if (OperatingSystem.IsWindows()) return;
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The value of "Data" is itself JSON text held in a JSON string, which is why its quotes
        // are escaped twice. The 9 is the progress that must survive.
        const string saved = "{\"strings\":{\"Data\":\"{\\\"normalLevelMax\\\":9}\"},\"ints\":{\"First\":1}}";
        File.WriteAllText(Path.Combine(data, "preferences.json"), saved);
        File.SetUnixFileMode(data, UnixFileMode.None);
        // root reads any folder, so as root the game runs as a user without rights to it
        var r = GameProcess.RunAs(IsRoot ? Stranger : null, new Dictionary<string, string?> { ["HOME"] = dir }, data, true, "--frames", "60");
        // The rights come back before any assertion, since reading preferences.json below needs
        // them when the test does not run as root.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.StdErr}");
        // Exactly one line may mention the file: neither silence nor a message repeated at each
        // save passes.
        string line = Assert.Single(r.StdErr.Split('\n'), l => l.Contains("preferences.json"));
        Assert.Contains("could not be read", line);
        Assert.Contains("progress is not loaded", line);
        // The text is unchanged, so the run did not replace the progress it could not read with a
        // fresh record.
        Assert.Equal(saved, File.ReadAllText(Path.Combine(data, "preferences.json")));
    }

    [AsRootFact]
    public void A_record_its_player_may_not_read_plays_from_the_backup_and_is_never_saved_over()
    {
        // root reads any file, so the game runs as a user the file's mode 000 keeps out
        if (OperatingSystem.IsWindows()) return; // the attribute skips it there
        string data = Path.Combine(dir, "data"), state = Path.Combine(dir, "state.json");
        Directory.CreateDirectory(data);
        // Mode 777. The game runs as another user, who must be able to enter both folders and
        // create files in them; only the record itself is closed to that user.
        const UnixFileMode Anyone = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupWrite
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(dir, Anyone);
        File.SetUnixFileMode(data, Anyone);
        const string saved = "{\"strings\":{\"Data\":\"{\\\"normalLevelMax\\\":9}\"},\"ints\":{\"First\":1}}";
        string file = Path.Combine(data, "preferences.json");
        File.WriteAllText(file, saved);
        // The backup says 8 where the record says 9, so the level in the state file shows which of
        // the two was loaded.
        File.WriteAllText(file + ".bak", saved.Replace(":9", ":8", StringComparison.Ordinal));
        File.SetUnixFileMode(file, UnixFileMode.None);
        File.SetUnixFileMode(file + ".bak", UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var r = GameProcess.RunAs(Stranger, new Dictionary<string, string?> { ["HOME"] = dir }, data, true, "--fixed-step", "--ads", "none", "--frames", "120", "--state", state);
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.StdErr}");
        Assert.Contains(r.StdErr.Split('\n'), l => l.Contains("preferences.json") && l.Contains("plays from its backup"));
        // 8 comes from the backup. A 9 would mean the closed record was read, and a lower number
        // that the game started afresh.
        Assert.Equal(8, (int)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(state))!["lvMax"]!["Normal"]!);
        Assert.Equal(saved, File.ReadAllText(file));
    }

    [AsRootFact]
    public void A_record_its_player_may_not_read_without_a_backup_is_moved_aside_whole_and_the_run_saves_its_win()
    {
        if (OperatingSystem.IsWindows()) return; // the attribute skips it there
        string data = Path.Combine(dir, "data"), script = Path.Combine(dir, "level1.txt");
        Directory.CreateDirectory(data);
        const UnixFileMode Anyone = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupWrite
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(dir, Anyone);
        File.SetUnixFileMode(data, Anyone);
        // The line break, the two-byte é and the NUL after the JSON would be lost if the record
        // were parsed and written anew, so the later comparison proves that the file was moved and
        // not rewritten.
        byte[] saved = System.Text.Encoding.UTF8.GetBytes("{\"strings\":{\"Data\":\"{\\\"normalLevelMax\\\":9}\"},\"ints\":{\"First\":1}}\n\u00e9\0");
        string file = Path.Combine(data, "preferences.json");
        File.WriteAllBytes(file, saved);
        File.SetUnixFileMode(file, UnixFileMode.None);
        // level 1 by its tutorial's moves
        File.WriteAllText(script, """
            +0 wait-state Menu
            120 tap-text Normal
            +0 wait-state SelectLevel
            +50 tap-text 1
            +0 wait-state Playing
            300 drag 540 996 540 804 12
            +60 drag 732 1188 924 1188 12
            +60 drag 540 1380 540 1572 20
            +60 drag 348 1188 156 1188 12
            +0 wait-state Win
            +60 quit
            """);

        var r = GameProcess.RunAs(Stranger, new Dictionary<string, string?> { ["HOME"] = dir }, data, true, "--fixed-step", "--ads", "none", "--script", script);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.StdErr}");
        // The message is given once, and the assertions that follow tie the name it prints to the
        // file that was really set aside.
        string line = Assert.Single(r.StdErr.Split('\n'), l => l.Contains(file + " could not be read"));
        Assert.Contains("there is no backup to play from: it is moved aside whole as " + file + ".unreadable-", line);
        string aside = Assert.Single(Directory.GetFiles(data, "preferences.json.unreadable-*"));
        Assert.Contains(aside, line);
        Assert.Equal(saved, File.ReadAllBytes(aside)); // read as root: the player's file, byte for byte
        // Reads the new record at the old path. The game could not see the 9, so it began at level
        // 1, and winning that level makes the highest level 2.
        var record = new Preferences(file).GetString("Data");
        Assert.Contains("\"normalLevelMax\":2", record); // this run's win, saved
    }

    /// <summary>
    /// Gives the tool's exit code, or -1 when it cannot be started at all, so a caller need only
    /// compare with 0.
    /// </summary>
    static int RunTool(string file, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    [AsRootFact]
    public void A_full_disk_loses_log_lines_and_saves_but_never_the_game()
    {
        // a real full file system: a small tmpfs
        string disk = Path.Combine(dir, "disk");
        Directory.CreateDirectory(disk);
        if (RunTool("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk) != 0) return; // no mounting in this container
        // The finally unmounts even after a failed assertion; a folder that is still a mount point
        // could not be deleted in Dispose.
        try
        {
            string data = Path.Combine(disk, "data");
            Directory.CreateDirectory(data);
            // Made after the data folder, which needs space of its own. Blocks of 4 KiB are
            // written until the disk refuses one, so 256 KiB takes at most 64 of them and the
            // endless loop is ended by the exception.
            using (var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.CreateNew))
                try { while (true) filler.Write(new byte[4096]); }
                catch (IOException) { } // full
            // The script lies outside the small disk, which has no room left for it.
            string script = Path.Combine(dir, "win.txt");
            File.WriteAllText(script, SolveScript((6, 8, 4)));

            var r = GameProcess.Run(data, "--ads", "none", "--level", "Normal:2", "--script", script);

            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.StdErr}");
            // The failed save is reported on a single line, and the lost log lines are summed up
            // in one message instead of being listed.
            Assert.Single(r.StdErr.Split('\n'), l => l.Contains("preferences.json could not be saved (No space left on device"));
            Assert.Contains("log line(s) could not be written to " + Path.Combine(data, "logs", "bendgrid.log"), r.StdErr);
            Assert.DoesNotContain("   at ", r.StdErr);
        }
        finally { RunTool("umount", disk); }
    }

    /// <summary>A script that opens on a level (by --level) and bends its tips, then waits on the win popup.</summary>
    static string SolveScript(params (int a, int b, int through)[] tips)
    {
        // The grid has five points to a row, 192 apart, starting at (156, 804). Point 8 is column
        // 3 of row 1: 156 + 576 = 732 and 804 + 192 = 996.
        static (int x, int y) At(int id) => (156 + 192 * (id % 5), 804 + 192 * (id / 5)); // canvas position of a play-grid point
        var lines = new List<string> { "+0 wait-state Playing", "+240 move 540 1000" }; // long enough that both copies have loaded
        foreach (var (a, b, through) in tips)
        {
            var (ax, ay) = At(a);
            var (bx, by) = At(b);
            var (tx, ty) = At(through);
            // The drag starts midway between a and b and ends on the through point. For (6, 8, 4)
            // the points are (348, 996), (732, 996) and (924, 804), which gives "+30 drag 540 996
            // 924 804 12". Coordinates differ by multiples of 192, so halving the sum never drops
            // a remainder.
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"+30 drag {(ax + bx) / 2} {(ay + by) / 2} {tx} {ty} 12"));
        }
        lines.Add("+0 wait-state Win");
        lines.Add("+60 quit");
        return string.Join('\n', lines) + "\n";
    }

    [Fact]
    public async Task Two_copies_on_one_data_folder_keep_both_wins()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Both modes start at level 2, with 100 coins and 4 hints. Each copy of the game wins in a
        // different mode, so a lost update shows as one of the numbers left at its start.
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            "{\"strings\":{\"Data\":\"{\\\"normalLevelMax\\\":2,\\\"copyLevelMax\\\":2,\\\"doubleLevelMax\\\":1,\\\"hintCount\\\":4,\\\"coinCount\\\":100,\\\"language\\\":0,\\\"isSoundOn\\\":true,\\\"isMusicOn\\\":true}\"},\"ints\":{\"First\":1}}");
        string normal = Path.Combine(dir, "normal.txt"), copy = Path.Combine(dir, "copy.txt");
        File.WriteAllText(normal, SolveScript((6, 8, 4)));
        File.WriteAllText(copy, SolveScript((12, 24, 23), (20, 12, 21)));

        // The two processes run at the same time on one folder, and each loads the record before
        // the other has saved its win.
        Task<GameProcess.Result> a = Task.Run(() => GameProcess.Run(data, "--ads", "none", "--level", "Normal:2", "--script", normal));
        Task<GameProcess.Result> b = Task.Run(() => GameProcess.Run(data, "--ads", "none", "--level", "Copy:2", "--script", copy));
        GameProcess.Result[] both = await Task.WhenAll(a, b);
        foreach (var r in both) Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.StdErr}");

        var saved = new Preferences(Path.Combine(data, "preferences.json"));
        // One digit for each level: "03" is nothing for level 1, which was not played here, and
        // three stars for level 2.
        Assert.Equal("{\"Normal\":\"03\",\"Copy\":\"03\",\"Double\":\"\"}", saved.GetString("Stars")); // each level's best stars, from both
        string record = saved.GetString("Data");
        Assert.Contains("\"normalLevelMax\":3", record);
        Assert.Contains("\"copyLevelMax\":3", record);
        // The two wins together bring 20 coins on top of the first 100. If the later save simply
        // replaced the earlier one, part of that sum would be missing.
        Assert.Contains("\"coinCount\":120", record);
        Assert.Contains("\"hintCount\":4", record);
    }

    // Tuesday 2026-12-22's daily, two of its four bends made, then a shot that says so and a long wait.
    static string TwoBendsThenWait(string shot) => $"""
        +0 wait-state Menu
        60 tap-text Daily
        +0 wait-state Playing
        300 drag 636 996 732 804 16
        +60 drag 348 1188 156 1188 16
        +30 shot {shot}
        +100000 quit
        """;

    /// <summary>
    /// For a signal the number is handed to kill and the game is expected to exit with 0; the 0 in
    /// the crash row selects the --crash-after path instead. The numbers are those of Linux, and
    /// elsewhere there are no rows.
    /// </summary>
    public static TheoryData<string, int> EndsMidLevel()
    {
        var rows = new TheoryData<string, int>();
        if (!OperatingSystem.IsLinux()) return rows;
        // how the run ends (a signal's number, or 0 for a crash on the frame thread), the exit code
        rows.Add("SIGTERM", 15);
        rows.Add("SIGINT", 2);
        rows.Add("SIGHUP", 1);
        rows.Add("crash", 0);
        return rows;
    }

    [Theory, MemberData(nameof(EndsMidLevel))]
    public void A_run_ended_by_a_signal_or_a_crash_in_the_middle_of_a_level_keeps_its_bends_and_time(string how, int signal)
    {
        string data = Path.Combine(dir, "data"), shot = Path.Combine(dir, "two-bends.png"), script = Path.Combine(dir, "two-bends.txt");
        // The script's own quit lies 100,000 frames after the shot, so the run is ended by the
        // signal or the crash and not by the script.
        File.WriteAllText(script, TwoBendsThenWait(shot));
        // The drags fit one day's puzzle only, so --today pins the date whatever the machine's
        // clock says.
        string[] args = ["--fixed-step", "--ads", "none", "--today", "2026-12-22", "--script", script];
        // the crash comes long after the two bends (the script waits at most 900 frames for each state) and long before the quit
        if (signal == 0) args = [.. args, "--crash-after", "4000"];
        GameProcess.Result r;
        using (GameProcess.Running game = GameProcess.Launch(data, args))
        {
            // The shot is the script's sign that both bends are made, so the signal is sent only
            // once it exists. The loop also stops when the game exits early, and the assertion
            // then fails instead of the test waiting for ever. A crash run needs no signal and
            // goes straight to Wait.
            if (signal != 0)
            {
                while (!File.Exists(shot) && !game.HasExited) Thread.Sleep(20);
                Assert.False(game.HasExited, "the game ended before its two bends");
                Assert.Equal(0, kill(game.Id, signal));
            }
            r = game.Wait();
        }

        var s = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(data, "statistics.json")))!;
        // Written by a run that never finished its level, so the count shows that bends are saved
        // on the way out and not just at a win.
        Assert.Equal(2L, (long)s["bendsMade"]!);
        // At least a second shows that the time played was saved too; the upper limit of an hour
        // catches a nonsensical total. The number is parsed from its JSON text with the invariant
        // culture, so the machine's decimal sign does not matter.
        Assert.InRange(double.Parse(s["secondsPlayed"]!.ToJsonString(), CultureInfo.InvariantCulture), 1.0, 3600.0);
        string log = File.ReadAllText(Path.Combine(data, "logs", "bendgrid.log"));
        // A signal is an orderly quit with exit code 0 and a log line naming it. A crash saves the
        // same statistics but must still be visible as a failure in the exit code.
        if (signal != 0)
        {
            Assert.True(r.ExitCode == 0, $"{how}: exit code {r.ExitCode}: {r.StdErr}");
            Assert.Contains($"{how}: the game quits as when its window is closed, saving everything.", log);
        }
        else
        {
            Assert.NotEqual(0, r.ExitCode);
            // said once, with its cause, before the save
            Assert.Single(log.Split('\n'), l => l.Contains("[error] Unhandled exception, the game ends: System.InvalidOperationException: --crash-after 4000"));
        }
    }
}
