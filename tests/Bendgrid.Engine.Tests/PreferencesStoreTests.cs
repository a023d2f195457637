/*
 * Puts damaged, unreadable, blocked, linked or shared files in a store's way and checks what
 * Preferences keeps, logs and writes. A test places files at PrefsPath in the folder that the
 * StoreFolder base supplies, opens a store there, then looks at its keys, at the files left in the
 * folder and at the entries in log. Saved results are read through a new Preferences, so they
 * prove what reached the disk and not what the first store remembers. Kind strings from
 * UnreadableKinds and SaveFailures double as switch labels, so a row and its label must change
 * together.
 */
using System.Runtime.InteropServices;
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

/// <summary>Preferences files found to crash the game or lose progress: each case keeps what can be kept.</summary>
public sealed class PreferencesStoreTests : StoreFolder
{
    public PreferencesStoreTests() : base("bendgrid-prefs-") { }

    /// <summary>
    /// Permission bits do not stop root, so a case that relies on them would read or write without
    /// trouble; the row builders leave such rows out when this is true.
    /// </summary>
    static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Lists the names that are present in the order of the arguments, not of the file, so expected
    /// strings must follow that order. Text that is not empty is shown as it is, otherwise the
    /// number is: a text "x" under Data and a 1 under First give "Data=x First=1".
    /// </summary>
    static string Keys(Preferences p, params string[] names) =>
        string.Join(" ", names.Where(p.HasKey).Select(k => k + "=" + (p.GetString(k, "") is { Length: > 0 } s ? s : p.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture))));

    /// <summary>
    /// Matches on the fixed start of the name because the rest differs from copy to copy; folders
    /// below dir are not searched.
    /// </summary>
    string[] Asides() => Directory.GetFiles(dir, "prefs.json.unreadable-*");

    /// <summary>
    /// Survivors are written in the order Data, First, Name, Other, with no space inside a value,
    /// because the test compares them with Keys and counts them by splitting on spaces. The 70
    /// nested arrays go past the default depth of 64 in System.Text.Json, and 99999999999 is above
    /// int.MaxValue, 2147483647; in both rows only the faulty part may be lost.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        // file text, the keys that must survive, the fault the warning names
        { "{\"strings\":null,\"ints\":{\"First\":1}}", "First=1", "the section \"strings\" is null, not an object" },
        { "{\"strings\":[1,2],\"ints\":{\"First\":1}}", "First=1", "the section \"strings\" is an array, not an object" },
        { "{\"strings\":{\"Data\":\"x\"},\"ints\":[1,2]}", "Data=x", "the section \"ints\" is an array, not an object" },
        { "{\"strings\":{\"Data\":\"x\"},\"Ints\":{\"First\":1}}", "Data=x", "unknown section \"Ints\"" },
        { "{\"strings\":{\"Data\":\"x\"},\"ints\":{\"First\":\"1\",\"Other\":2}}", "Data=x Other=2", "\"ints\".\"First\" is \"1\", not a 32-bit integer" },
        { "{\"strings\":{\"Data\":\"x\"},\"ints\":{\"First\":1.5,\"Other\":2}}", "Data=x Other=2", "\"ints\".\"First\" is 1.5, not a 32-bit integer" },
        { "{\"strings\":{\"Data\":\"x\"},\"ints\":{\"First\":99999999999,\"Other\":2}}", "Data=x Other=2", "\"ints\".\"First\" is 99999999999, not a 32-bit integer" },
        { "{\"strings\":{\"Data\":5,\"Name\":\"n\"},\"ints\":{\"First\":1}}", "First=1 Name=n", "\"strings\".\"Data\" is 5, not a string" },
        { "{\"strings\":{\"Data\":\"x\",\"Data\":\"y\"},\"ints\":{\"First\":1}}", "Data=y First=1", "the key \"strings\".\"Data\" is given twice; the last value is kept" },
        { "[1,2]", "", "it holds an array, not an object" },
        { "null", "", "it holds null, not an object" },
        { "{\"strings\":{\"Data\":\"x\",\"Name\":\"n\"},\"ints\":{\"First\":1,\"Oth", "Data=x First=1 Name=n", "it is cut or not JSON" },
        { "{\"strings\":{\"Data\":\"x\"},\"deep\":" + new string('[', 70) + new string(']', 70) + ",\"ints\":{\"First\":1}}", "Data=x First=1", "unknown section \"deep\"" },
        { "{\"strings\":{\"Data\":\"x\"},\"ints\":{\"Other\":" + new string('[', 1001) + new string(']', 1001) + ",\"First\":1}}", "Data=x First=1", "\"ints\".\"Other\" is an array, not a 32-bit integer" },
        { "{\"strings\":{\"Data\":\"x\"} garbage \u0001\u0002 {{{", "Data=x", "it is cut or not JSON" },
        { "{\"strings\":{\"Data\":\"x\"},\"deep\":" + string.Concat(Enumerable.Repeat("{\"a\":", 20_000)) + "1" + new string('}', 20_000) + ",\"ints\":{\"First\":1}}", "Data=x First=1", "unknown section \"deep\"" },
    };

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_every_key_that_reads_and_a_copy_of_the_original(string text, string survivors, string fault)
    {
        File.WriteAllText(PrefsPath, text);
        var p = new Preferences(PrefsPath);

        Assert.Equal(survivors, Keys(p, "Data", "First", "Name", "Other"));
        Assert.False(p.ReadIntact);
        string aside = Assert.Single(Asides());
        Assert.Equal(text, File.ReadAllText(aside));
        // One entry must hold the path, the fault and the name of the copy together, so that the
        // copy can be found from that warning alone.
        Assert.Contains(log, l => l.level == LogLevel.Warning && l.text.Contains(PrefsPath) && l.text.Contains(fault) && l.text.Contains(aside));
        // the warning names what was kept, never claiming that every key read
        int kept = survivors.Length == 0 ? 0 : survivors.Split(' ').Length;
        // "Data=x First=1" splits into 2 pieces, so the log must speak of 2 kept keys. An empty
        // string would still split into one piece, which is why zero is worked out separately and
        // has its own wording.
        Assert.Contains(log, l => l.text.Contains(kept == 0 ? "No key of it could be read" : $"Kept {kept} key(s) that read from it ("));
        Assert.DoesNotContain(log, l => l.text.Contains("Kept every key that reads"));

        p.Flush(); // the next save must not destroy the only copy
        Assert.Equal(text, File.ReadAllText(Assert.Single(Asides())));
        // Loading the rewritten file must give the same survivors, so what was salvaged is saved
        // and not just held in memory.
        Assert.Equal(survivors, Keys(new Preferences(PrefsPath), "Data", "First", "Name", "Other"));
    }

    /// <summary>
    /// Both loads can fall within one second, so a copy named by the time in seconds alone would
    /// replace the one before it. The texts are sorted before the comparison because GetFiles
    /// promises no order.
    /// </summary>
    [Fact]
    public void Two_failures_in_the_same_second_keep_two_copies()
    {
        File.WriteAllText(PrefsPath, "{\"strings\":null,\"ints\":{}}");
        _ = new Preferences(PrefsPath);
        File.WriteAllText(PrefsPath, "{\"strings\":{},\"ints\":null}");
        _ = new Preferences(PrefsPath);
        Assert.Equal(new[] { "{\"strings\":null,\"ints\":{}}", "{\"strings\":{},\"ints\":null}" }, Asides().Select(File.ReadAllText).Order());
    }

    /// <summary>
    /// Makes a named pipe and returns 0 on success. It needs a Unix libc, so the "fifo" row that
    /// leads here is not offered on Windows.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts something unreadable where the file belongs; "no permission" only bites when not root.</summary>
    void MakeUnreadable(string kind)
    {
        switch (kind)
        {
            case "not json": File.WriteAllText(PrefsPath, "{\"strings\": {\"Data\": \"cut off"); break;
            case "empty": File.WriteAllText(PrefsPath, ""); break;
            case "directory": Directory.CreateDirectory(PrefsPath); break;
            // Each link points at the other, so following them never reaches a file and the system
            // gives up with an error.
            case "link loop":
                File.CreateSymbolicLink(PrefsPath, PrefsPath + ".other");
                File.CreateSymbolicLink(PrefsPath + ".other", PrefsPath);
                break;
            // Opening a pipe to read normally blocks until someone opens it to write, and nobody
            // does here. The mode is octal 644, hence the conversion from base 8.
            case "fifo": Assert.Equal(0, mkfifo(PrefsPath, Convert.ToUInt32("644", 8))); break;
            case "no permission" when !OperatingSystem.IsWindows():
                File.WriteAllText(PrefsPath, "{\"strings\":{\"Data\":\"lost\"},\"ints\":{}}");
                File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
                break;
        }
    }

    /// <summary>
    /// Built at run time because the platform and the account decide which obstacles work: three
    /// rows on Windows, five for root elsewhere, six for other users.
    /// </summary>
    public static TheoryData<string> UnreadableKinds()
    {
        var rows = new TheoryData<string> { "not json", "empty", "directory" };
        if (OperatingSystem.IsWindows()) return rows;
        rows.Add("link loop");
        rows.Add("fifo");
        if (!IsRoot) rows.Add("no permission");
        return rows;
    }

    [Theory, MemberData(nameof(UnreadableKinds))]
    public async Task An_unreadable_file_loads_the_backup_beside_it(string kind)
    {
        File.WriteAllText(PrefsPath + ".bak", "{\"strings\":{\"Data\":\"level 7\"},\"ints\":{\"First\":1}}");
        MakeUnreadable(kind);

        // The load runs on another thread and races a ten-second delay, so a store that blocks on
        // the pipe fails the test instead of hanging the whole run.
        var open = Task.Run(() => new Preferences(PrefsPath));
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))));
        // The task has already finished here; awaiting it rethrows whatever the constructor threw.
        Preferences p = await open;

        Assert.Equal("Data=level 7 First=1", Keys(p, "Data", "First"));
        Assert.False(p.ReadIntact);
        Assert.Contains(log, l => l.level == LogLevel.Warning && l.text.Contains(PrefsPath) && l.text.Contains(PrefsPath + ".bak"));
    }

    [Theory, MemberData(nameof(UnreadableKinds))]
    public void An_unreadable_file_without_backup_starts_empty_and_says_so(string kind)
    {
        MakeUnreadable(kind);
        if (kind == "fifo") return; // covered with a time limit above; a second open adds nothing
        var p = new Preferences(PrefsPath);
        // In the "not json" case the text of Data is never closed, so the half value "cut off"
        // must not be taken for a record.
        Assert.False(p.HasKey("Data"));
        Assert.False(p.ReadIntact);
        Assert.Contains(log, l => l.level == LogLevel.Warning && l.text.Contains(PrefsPath));
    }

    [Fact]
    public void A_damaged_file_never_replaces_the_good_backup()
    {
        const string good = "{\"strings\":{\"Data\":\"level 7\"},\"ints\":{\"First\":1}}";
        File.WriteAllText(PrefsPath + ".bak", good);
        File.WriteAllText(PrefsPath, "{\"strings\":null,\"ints\":{}}");
        var p = new Preferences(PrefsPath);
        p.SetInt("Other", 3);
        p.Flush();
        Assert.Equal(good, File.ReadAllText(PrefsPath + ".bak"));

        p.SetInt("Other", 4);
        p.Flush(); // now the file is one we wrote, so it becomes the backup
        // Data and First are not in the damaged file, so they can only have come from the old
        // backup. Other is 3 and not 4 because the backup trails the file by one save.
        Assert.Equal("Data=level 7 First=1 Other=3", Keys(new Preferences(PrefsPath + ".bak"), "Data", "First", "Other"));
        Assert.Equal("Data=level 7 First=1 Other=4", Keys(new Preferences(PrefsPath), "Data", "First", "Other"));
    }

    public static TheoryData<string> SaveFailures()
    {
        var rows = new TheoryData<string> { "data directory is a file", "directory in the file's place", "rename fails" };
        if (!OperatingSystem.IsWindows() && !IsRoot) rows.Add("read-only data directory");
        return rows;
    }

    [Theory, MemberData(nameof(SaveFailures))]
    public void A_save_that_fails_is_logged_keeps_the_last_good_file_and_the_next_save_tries_again(string kind)
    {
        string folder = Path.Combine(dir, "data");
        string path = Path.Combine(folder, "prefs.json");
        Directory.CreateDirectory(folder);
        // These two kinds need the folder empty: Directory.Delete without recursion refuses a
        // folder with content, and no directory can be made where a file of that name stands.
        if (kind != "directory in the file's place" && kind != "data directory is a file")
            File.WriteAllText(path, "{\"strings\":{\"Data\":\"old\"},\"ints\":{}}");
        // The store is opened before the obstacle is put up, so the load is clean and only the
        // save can fail.
        var p = new Preferences(path);
        Action fix = () => { };
        switch (kind)
        {
            case "data directory is a file":
                Directory.Delete(folder);
                File.WriteAllText(folder, "in the way");
                fix = () => { File.Delete(folder); };
                break;
            case "directory in the file's place":
                Directory.CreateDirectory(path);
                fix = () => Directory.Delete(path);
                break;
            case "rename fails":
                // The exception is thrown from the hook just ahead of the rename, when the new
                // content must not yet have replaced the old file.
                p.BeforeRename = () => throw new IOException("simulated disk fault");
                fix = () => p.BeforeRename = null;
                break;
            case "read-only data directory" when !OperatingSystem.IsWindows():
                // Without write permission no entry can be made or renamed in the folder, while
                // the file in it can still be read for the checks below.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                fix = () => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); };
                break;
        }

        p.SetString("Data", "new");
        p.Flush();

        Assert.True(p.LastFlushFailed);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains(path));
        // File.Exists is false for a directory and for a path below a plain file, so this check
        // covers just the kinds that began with an old file.
        if (File.Exists(path)) Assert.Equal("old", new Preferences(path).GetString("Data"));
        Assert.Empty(Directory.Exists(folder) ? Directory.GetFiles(folder, "*.tmp-*") : []);

        fix();
        // Nothing is set again in between, so the store must remember that "new" is still unsaved.
        // When the folder was replaced by a file, the fix only removes that file, so this save has
        // to make the folder too.
        p.Flush();
        Assert.False(p.LastFlushFailed);
        Assert.Equal("new", new Preferences(path).GetString("Data"));
    }

    [Fact]
    public async Task Two_copies_of_the_game_saving_at_once_never_collide()
    {
        var a = new Preferences(PrefsPath);
        var b = new Preferences(PrefsPath);
        a.SetString("Data", "from a");
        b.SetString("Data", "from b");
        // Holds both threads until each has arrived, so their saves overlap from the first one.
        using var start = new Barrier(2);
        Task Run(Preferences p) => Task.Run(() => { start.SignalAndWait(); for (int i = 0; i < 100; i++) p.Flush(); });
        await Task.WhenAll(Run(a), Run(b));

        Assert.DoesNotContain(log, l => l.level == LogLevel.Error);
        // Either copy may be the last to save; what matters is that the file holds one whole value
        // and not a mixture.
        Assert.Contains(new Preferences(PrefsPath).GetString("Data"), new[] { "from a", "from b" });
        Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));
    }

    [Fact]
    public void Stale_temporary_files_of_ours_are_removed_at_start_and_fresh_or_foreign_ones_kept()
    {
        string[] stale = { "prefs.json.tmp", "prefs.json.tmp-41-0a1b", "prefs.json.bak.tmp-0c2d" };
        string[] kept = { "prefs.json.tmp-42-fresh", "prefs.json.tmpl", "notes.txt" };
        foreach (string f in stale.Concat(kept)) File.WriteAllText(Path.Combine(dir, f), "x");
        // Skipping the first name leaves "prefs.json.tmp-42-fresh" with its recent time. The other
        // two kept files are made as old as the stale ones, so their names alone must protect
        // them.
        foreach (string f in stale.Concat(kept.Skip(1)))
            File.SetLastWriteTimeUtc(Path.Combine(dir, f), DateTime.UtcNow.AddHours(-2));

        _ = new Preferences(PrefsPath);

        // Comparing the whole folder also shows that opening a store writes no preferences file.
        Assert.Equal(kept.Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_previous_file_is_kept_as_the_backup()
    {
        var p = new Preferences(PrefsPath);
        p.SetString("Data", "first");
        p.Flush();
        p.SetString("Data", "second");
        p.Flush();
        Assert.Equal(PrefsPath + ".bak", p.BackupPath);
        Assert.Equal("first", new Preferences(PrefsPath + ".bak").GetString("Data"));
        Assert.Equal("second", new Preferences(PrefsPath).GetString("Data"));
    }

    [Fact]
    public void A_store_that_matches_its_file_is_not_written_again()
    {
        var p = new Preferences(PrefsPath);
        p.SetString("Data", "first");
        p.SetInt("First", 1);
        p.Flush();
        // A time long past serves as a marker: any write to the file would move it to the present.
        var early = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(PrefsPath, early);

        var again = new Preferences(PrefsPath);
        again.SetString("Data", "first"); // the same values: nothing changes
        again.SetInt("First", 1);
        again.DeleteKey("absent");
        again.Flush();
        Assert.Equal(early, File.GetLastWriteTimeUtc(PrefsPath));
        // The first save had no earlier file to keep, so a backup here would mean that the flush
        // without changes had replaced the file after all.
        Assert.False(File.Exists(PrefsPath + ".bak"));

        again.SetInt("First", 2);
        again.Flush();
        Assert.NotEqual(early, File.GetLastWriteTimeUtc(PrefsPath));
        Assert.Equal(2, new Preferences(PrefsPath).GetInt("First"));

        again.DeleteKey("First");
        again.Flush();
        Assert.False(new Preferences(PrefsPath).HasKey("First"));
    }

    [Fact]
    public void Every_change_since_the_last_write_is_written_and_a_second_flush_writes_nothing()
    {
        var p = new Preferences(PrefsPath);
        p.SetInt("A", 1);
        p.SetInt("B", 1);
        p.SetInt("C", 1);
        p.Flush();
        var early = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(PrefsPath, early);
        p.Flush();
        Assert.Equal(early, File.GetLastWriteTimeUtc(PrefsPath));

        p.SetInt("A", 2);
        p.SetString("C", "text"); // a key that changes kind is kept in one kind only
        p.DeleteKey("B");         // changes, then a deletion last: all must reach the file
        p.Flush();
        var back = new Preferences(PrefsPath);
        Assert.Equal("A=2 C=text", Keys(back, "A", "B", "C"));
        // The fallback of -1 comes back only if no number is stored under the key, so the old 1 is
        // gone from the file.
        Assert.Equal(-1, back.GetInt("C", -1));
        Assert.DoesNotContain("\"C\": 1", File.ReadAllText(PrefsPath));

        // The opposite change, from text to number, is checked in memory without a save.
        back.SetInt("C", 3);
        Assert.Equal("", back.GetString("C"));
    }

    /// <summary>
    /// The text set equals the text already held, so a store that compared the text alone would see
    /// no change, skip the write and leave the number 4 in the file.
    /// </summary>
    [Fact]
    public void Setting_a_key_found_in_both_kinds_keeps_only_the_kind_set()
    {
        File.WriteAllText(PrefsPath, "{\"strings\":{\"K\":\"v\"},\"ints\":{\"K\":4}}");
        var p = new Preferences(PrefsPath);
        p.SetString("K", "v"); // the same text, but the stale number must go
        p.Flush();
        var back = new Preferences(PrefsPath);
        Assert.Equal(-1, back.GetInt("K", -1));
        Assert.Equal("v", back.GetString("K"));
    }

    /// <summary>
    /// With no file on disk there is nothing for the store to match, so the flush must write
    /// although no key was set.
    /// </summary>
    [Fact]
    public void A_fresh_store_writes_its_file_even_when_empty()
    {
        new Preferences(PrefsPath).Flush();
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_linked_file_keeps_its_link_and_the_target_gets_the_save()
    {
        // The target lies in a folder of its own, so a backup beside the link can be told from one
        // beside the target.
        string real = Path.Combine(dir, "elsewhere", "real.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"strings\":{\"Data\":\"old\"},\"ints\":{}}");
        File.CreateSymbolicLink(PrefsPath, real);

        var p = new Preferences(PrefsPath);
        Assert.Equal("old", p.GetString("Data"));
        p.SetString("Data", "new");
        p.Flush();

        // Renaming a new file onto the link's own path would replace the link with a plain file,
        // and LinkTarget would then be null.
        Assert.Equal(real, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal("new", new Preferences(real).GetString("Data"));
        // the backup lies beside the path the game was given, where it is looked for
        Assert.Equal("old", new Preferences(PrefsPath + ".bak").GetString("Data"));
        Assert.False(File.Exists(real + ".bak"));
    }

    [Fact]
    public void The_stored_record_stays_readable_by_a_person()
    {
        var p = new Preferences(PrefsPath);
        p.SetString("Data", "{\"hintCount\":3,\"name\":\"<ü&>\"}");
        p.Flush();
        string text = File.ReadAllText(PrefsPath);
        Assert.Contains("\"Data\": \"{\\\"hintCount\\\":3,\\\"name\\\":\\\"<ü&>\\\"}\"", text);
        Assert.DoesNotContain("\\u", text);
        Assert.Equal("{\"hintCount\":3,\"name\":\"<ü&>\"}", new Preferences(PrefsPath).GetString("Data"));
    }
}
