/*
 * Checks what Preferences loads and saves when its files are damaged, replaced by something
 * special, unreadable or shared. Construction reads the main file and, where needed, the ".bak"
 * beside it, so a test lays out its files first. Flush merges with what is on disk and saves. The
 * outcome is read back through a second Preferences on the same path and through the captured log
 * lines. BeforeRename and AfterMergeRead are hooks into a save, used to make it fail or pause at a
 * known point.
 */
using System.Runtime.InteropServices;
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

/// <summary>A test that cannot show its fault when run as root, where permission bits do not deny.</summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    /// <summary>
    /// The reason is set while the attribute is constructed; if neither branch applies, Skip stays
    /// unset and the test runs.
    /// </summary>
    public NotAsRootFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "permission bits are a Unix matter";
        else if (Environment.UserName == "root") Skip = "runs as root, where chmod 000 does not deny reading";
    }
}

/// <summary>
/// Faults found by probing the store: whole files damaged beside a backup, special files where the file
/// or its link target belongs, a folder that cannot be read, saves that keep failing, two copies of the
/// game saving into one folder.
/// </summary>
public sealed class PreferencesFaultTests : StoreFolder
{
    public PreferencesFaultTests() : base("bendgrid-preffault-") { }

    /// <summary>
    /// Its texts differ from those in the damaged files, so a loaded value of Data or Name shows
    /// which file it came from.
    /// </summary>
    const string Backup = "{\"strings\":{\"Data\":\"from the backup\",\"Name\":\"old name\"},\"ints\":{\"First\":1,\"Dashed\":1}}";

    /// <summary>
    /// Lists the present keys in a fixed order, so a missing key shows as a gap. A text is shown in
    /// preference to a number.
    /// </summary>
    static string Keys(Preferences p) =>
        string.Join(" ", new[] { "Data", "Name", "First", "Dashed" }.Where(p.HasKey)
            .Select(k => k + "=" + (p.GetString(k, "") is { Length: > 0 } s ? s : p.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture))));

    /// <summary>
    /// The damage in turn: a repeated key, where the last value wins; a file cut off in a key name;
    /// nesting of 70 and of 1001 levels; control characters; an array as root; a bare null; and a
    /// section of the wrong kind, after which the next section is still read. Kept and taken keys
    /// add up to four in every row, because the backup holds all four.
    /// </summary>
    public static TheoryData<string, string, string> WholeFileFaults => new()
    {
        // damaged main file, the keys loaded, what the warning says was kept and from where
        { "{\"strings\":{\"Data\":\"new\",\"Data\":\"newest\"},\"ints\":{\"First\":1}}", "Data=newest Name=old name First=1 Dashed=1",
            "Kept 2 key(s) that read from it (Data, First); took 2 key(s) it lacked from the backup " },
        { "{\"strings\":{\"Data\":\"new\",\"Name\":\"new name\"},\"ints\":{\"Fir", "Data=new Name=new name First=1 Dashed=1",
            "Kept 2 key(s) that read from it (Data, Name); took 2 key(s) it lacked from the backup " },
        { "{\"strings\":{\"Data\":\"new\"},\"x\":" + new string('{', 70) + "\"a\":1" + new string('}', 70) + "}", "Data=new Name=old name First=1 Dashed=1",
            "Kept 1 key(s) that read from it (Data); took 3 key(s) it lacked from the backup " },
        { "{\"strings\":{\"Data\":\"new\"},\"ints\":" + new string('[', 1001) + new string(']', 1001) + "}", "Data=new Name=old name First=1 Dashed=1",
            "Kept 1 key(s) that read from it (Data); took 3 key(s) it lacked from the backup " },
        { "\u0007\u0008garbage", "Data=from the backup Name=old name First=1 Dashed=1", "No key of it could be read; took 4 key(s) it lacked from the backup " },
        { "[{\"strings\":{\"Data\":\"new\"}}]", "Data=from the backup Name=old name First=1 Dashed=1", "No key of it could be read; took 4 key(s) it lacked from the backup " },
        { "null", "Data=from the backup Name=old name First=1 Dashed=1", "No key of it could be read; took 4 key(s) it lacked from the backup " },
        { "{\"strings\":\"Data\",\"ints\":{\"First\":2}}", "Data=from the backup Name=old name First=2 Dashed=1",
            "Kept 1 key(s) that read from it (First); took 3 key(s) it lacked from the backup " },
    };

    [Theory, MemberData(nameof(WholeFileFaults))]
    public void A_damaged_file_beside_a_backup_keeps_what_reads_and_says_what_came_from_where(string text, string loaded, string said)
    {
        File.WriteAllText(PrefsPath + ".bak", Backup);
        // Both files must be in place before the constructor runs, since that is where they are
        // read and the warning is logged.
        File.WriteAllText(PrefsPath, text);
        var p = new Preferences(PrefsPath);

        Assert.Equal(loaded, Keys(p));
        Assert.Contains(log, l => l.level == LogLevel.Warning && l.text.Contains(said + PrefsPath + ".bak"));
        Assert.DoesNotContain(log, l => l.text.Contains("Kept every key that reads"));
        p.Flush();
        Assert.Equal(Backup, File.ReadAllText(PrefsPath + ".bak")); // a file that did not read never becomes the backup
        // The save wrote the repaired set, so a second load gives the same keys from the main
        // file.
        Assert.Equal(loaded, Keys(new Preferences(PrefsPath)));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_end_what_is_read_and_never_read_as_replacement_characters()
    {
        File.WriteAllText(PrefsPath + ".bak", Backup);
        byte[] text = System.Text.Encoding.UTF8.GetBytes("{\"strings\":{\"Name\":\"new name\",\"Data\":\"new?\"},\"ints\":{}}");
        // The text is plain ASCII, so byte and character positions agree and the bad byte sits at
        // offset 41, inside the value of Data. Name was complete before it and is kept; Data has
        // to come from the backup.
        text[Array.IndexOf(text, (byte)'?')] = 0xC3; // a lead byte without its continuation
        File.WriteAllBytes(PrefsPath, text);
        var p = new Preferences(PrefsPath);
        Assert.Equal("Data=from the backup Name=new name First=1 Dashed=1", Keys(p));
        Assert.Contains(log, l => l.text.Contains("a byte that is not UTF-8 at offset 41"));
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static TheoryData<string> SpecialPlaces()
    {
        var rows = new TheoryData<string>();
        if (OperatingSystem.IsWindows()) return rows;
        rows.Add("the file is a FIFO");
        rows.Add("the file links to a FIFO");
        rows.Add("the file links to a directory");
        rows.Add("the file links to a link to a FIFO");
        return rows;
    }

    [Theory, MemberData(nameof(SpecialPlaces))]
    public async Task Only_a_regular_file_is_ever_replaced_and_the_game_plays_on_without_saving(string kind)
    {
        string special = Path.Combine(dir, "special");
        if (kind.Contains("directory")) Directory.CreateDirectory(special);
        else Assert.Equal(0, mkfifo(special, Convert.ToUInt32("644", 8)));
        switch (kind)
        {
            // The FIFO itself moves to the preferences path, so special must follow it for the
            // checks below to look at the right place.
            case "the file is a FIFO": File.Move(special, PrefsPath); special = PrefsPath; break;
            case "the file links to a link to a FIFO":
                File.CreateSymbolicLink(Path.Combine(dir, "middle"), special);
                File.CreateSymbolicLink(PrefsPath, Path.Combine(dir, "middle"));
                break;
            // Serves both the link to a FIFO and the link to a directory, as special has been made
            // to suit.
            default: File.CreateSymbolicLink(PrefsPath, special); break;
        }

        // Opening a FIFO can block without end, so the work runs on a task with a limit of 10
        // seconds.
        var run = Task.Run(() =>
        {
            var p = new Preferences(PrefsPath);
            p.SetString("Data", "progress");
            p.Flush();
            p.SetString("Data", "more progress");
            p.Flush();
            return p;
        });
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))));
        Preferences p = await run;

        Assert.True(p.LastFlushFailed);
        // FileInfo.Exists is false for a directory, so the type has to fit what was created.
        FileSystemInfo left = kind.Contains("directory") ? new DirectoryInfo(special) : new FileInfo(special);
        Assert.True(left.Exists, "the special file is gone");
        if (!kind.Contains("directory")) Assert.Equal(0, new FileInfo(special).Length); // still the FIFO, not a saved file
        Assert.False(File.Exists(special + ".bak"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));
        // Two flushes failed, but the error is logged once.
        Assert.Single(log, l => l.level == LogLevel.Error && l.text.Contains("could not be saved") && l.text.Contains("left alone"));
    }

    [Fact]
    public void A_backup_that_is_a_link_is_left_alone()
    {
        string elsewhere = Path.Combine(dir, "elsewhere.json");
        File.WriteAllText(elsewhere, "not mine");
        File.CreateSymbolicLink(PrefsPath + ".bak", elsewhere);
        var p = new Preferences(PrefsPath);
        p.SetString("Data", "one");
        p.Flush();
        // The second save matters: by then a main file exists that could be kept as a backup, and
        // writing it through the link would overwrite the other file.
        p.SetString("Data", "two");
        p.Flush();
        Assert.Equal("two", new Preferences(PrefsPath).GetString("Data"));
        Assert.Equal("not mine", File.ReadAllText(elsewhere));
        Assert.Equal(elsewhere, new FileInfo(PrefsPath + ".bak").LinkTarget);
    }

    [NotAsRootFact]
    public void A_folder_that_cannot_be_read_is_said_once_and_nothing_is_written_over_it()
    {
        string folder = Path.Combine(dir, "data");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, "{\"strings\":{\"Data\":\"level 9\"},\"ints\":{}}");
        if (OperatingSystem.IsWindows()) return; // the attribute skips it there
        // With no permissions on the folder, the file in it can be neither read nor replaced.
        File.SetUnixFileMode(folder, UnixFileMode.None);

        var p = new Preferences(path);
        for (int i = 0; i < 4; i++) { p.SetString("Data", "fresh " + i); p.Flush(); }
        // Restored before the checks, so that the last one can read the file and the folder can be
        // deleted even when a check fails.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.True(p.NotLoaded);
        Assert.False(p.HasKey("First"));
        (LogLevel level, string text) said = Assert.Single(log, l => l.text.Contains(path));
        Assert.Contains("could not be read", said.text);
        Assert.Contains("progress is not loaded", said.text);
        Assert.Equal("level 9", new Preferences(path).GetString("Data"));
    }

    [Fact]
    public void A_save_that_keeps_failing_is_logged_once_per_kind_and_its_end_once()
    {
        var p = new Preferences(PrefsPath);
        // Throws before the new file takes the place of the old one, so a failed save never
        // reaches the main file.
        p.BeforeRename = () => throw new IOException("No space left on device");
        for (int i = 0; i < 5; i++) { p.SetInt("n", i); p.Flush(); }
        Assert.Single(log, l => l.level == LogLevel.Error && l.text.Contains("No space left on device"));

        p.BeforeRename = () => throw new UnauthorizedAccessException("Access denied");
        // Nothing was set since the last failure, yet Flush tries again, because the earlier
        // changes are still unsaved.
        p.Flush();
        p.Flush();
        Assert.Single(log, l => l.level == LogLevel.Error && l.text.Contains("Access denied"));

        p.BeforeRename = null;
        p.Flush();
        Assert.False(p.LastFlushFailed);
        // Five failures of the first kind and two of the second make seven; a change of kind does
        // not restart the count.
        Assert.Single(log, l => l.level == LogLevel.Info && l.text.Contains("saved again after 7 failed save(s)"));
        // 4 is the last value set in the loop. It outlived the failures in memory and went out
        // with the first save that worked.
        Assert.Equal(4, new Preferences(PrefsPath).GetInt("n"));
        p.SetInt("n", 5);
        p.Flush();
        Assert.Single(log, l => l.text.Contains("saved again")); // a save that did not follow failures says nothing

        p.BeforeRename = () => throw new IOException("No space left on device");
        p.SetInt("n", 6);
        p.Flush(); // a new run of failures after a good save is named again
        Assert.Equal(2, log.Count(l => l.level == LogLevel.Error && l.text.Contains("No space left on device")));
    }

    /// <summary>
    /// Missing files are a normal start and not damage, so ReadIntact is true and neither loading
    /// nor the first save logs a line.
    /// </summary>
    [Fact]
    public void A_first_start_without_any_file_reads_intact_and_says_nothing()
    {
        var p = new Preferences(PrefsPath);
        Assert.True(p.ReadIntact);
        Assert.Empty(log);
        p.SetInt("First", 1);
        p.Flush();
        Assert.Empty(log);
        Assert.Equal(1, new Preferences(PrefsPath).GetInt("First"));
    }

    [Fact]
    public void A_key_another_copy_deleted_or_changed_in_kind_is_taken_as_it_left_it()
    {
        File.WriteAllText(PrefsPath, "{\"strings\":{\"Data\":\"d\",\"Name\":\"n\"},\"ints\":{\"First\":1,\"Dashed\":0}}");
        // Both copies load before either saves, so they start from the same base, against which a
        // later save can tell whose change is whose.
        var a = new Preferences(PrefsPath);
        var b = new Preferences(PrefsPath);
        a.DeleteKey("Name");
        a.SetString("Dashed", "now a text");
        a.Flush();
        b.SetInt("First", 2);
        b.Flush();
        Assert.Equal("Data=d First=2 Dashed=now a text", Keys(b));
        // Keys shows a text before a number, so this separate check proves that the old number is
        // gone and not merely hidden.
        Assert.Equal(-1, b.GetInt("Dashed", -1));
        Assert.Equal("Data=d First=2 Dashed=now a text", Keys(new Preferences(PrefsPath)));
    }

    [Fact]
    public void Two_copies_on_one_file_keep_each_others_changes_key_by_key()
    {
        File.WriteAllText(PrefsPath, "{\"strings\":{\"Data\":\"base\",\"Name\":\"n\"},\"ints\":{\"First\":1,\"Dashed\":0}}");
        var a = new Preferences(PrefsPath);
        var b = new Preferences(PrefsPath);
        string? taken = null;
        // The rule would return b's own value, "base". The result is a's record all the same,
        // which shows that a key changed by one side only does not go through the rule.
        b.SetMerge("Data", (_, mine, _) => mine, t => taken = t);
        a.SetInt("Dashed", 1);
        a.SetString("Data", "a's record");
        a.Flush();
        b.SetString("Name", "b's name");
        b.DeleteKey("First");
        b.Flush();

        Assert.Equal("Data=a's record Name=b's name Dashed=1", Keys(new Preferences(PrefsPath)));
        Assert.Equal("Data=a's record Name=b's name Dashed=1", Keys(b)); // the later writer sees the other's keys too
        Assert.Equal("a's record", taken); // and the key's user is told, though this save was of another key
    }

    [Fact]
    public void A_key_both_copies_changed_takes_its_merge_rule_or_else_the_last_writer()
    {
        File.WriteAllText(PrefsPath, "{\"strings\":{\"Data\":\"10\",\"Name\":\"n\"},\"ints\":{}}");
        var a = new Preferences(PrefsPath);
        var b = new Preferences(PrefsPath);
        string? seen = null;
        b.SetMerge("Data", (bas, mine, disk) =>
        {
            // The rule receives the common base, its own value and the one on disk. Here it adds
            // up both gains: 40 + 15 - 10 = 45. Name has no rule, so b, which saves last, wins.
            seen = $"{bas}|{mine}|{disk}";
            return (int.Parse(disk) + int.Parse(mine) - int.Parse(bas!)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        a.SetString("Data", "40");
        a.SetString("Name", "a");
        a.Flush();
        b.SetString("Data", "15");
        b.SetString("Name", "b");
        b.Flush();

        Assert.Equal("10|15|40", seen);
        Assert.Equal("Data=45 Name=b", Keys(new Preferences(PrefsPath)));
    }

    [Fact]
    public async Task A_save_waits_for_the_lock_another_copy_holds_and_then_merges_its_write()
    {
        var a = new Preferences(PrefsPath);
        var b = new Preferences(PrefsPath);
        a.SetInt("A", 1);
        b.SetInt("B", 1);
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Stops a's save after it has read the disk and while it holds the lock. Without the lock
        // b could write now, and a, going by its older reading, would then drop B. The time limit
        // keeps a failed test from hanging.
        a.AfterMergeRead = () => { holding.Set(); release.Wait(TimeSpan.FromSeconds(10)); };
        Task first = Task.Run(a.Flush);
        // Waits until a is known to be inside its save; starting b earlier could let b take the
        // lock first.
        Assert.True(holding.Wait(TimeSpan.FromSeconds(10)));
        Task second = Task.Run(b.Flush);
        Assert.NotSame(second, await Task.WhenAny(second, Task.Delay(300))); // b waits while a holds the lock
        release.Set();
        await Task.WhenAll(first, second);
        var back = new Preferences(PrefsPath);
        Assert.Equal((1, 1), (back.GetInt("A"), back.GetInt("B")));
    }
}
