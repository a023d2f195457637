/*
 * Checks when SaveStore writes, how two copies of the game merge into one file, and what becomes
 * of files that cannot be read. Flush on a file that belongs to a SaveStore only asks for a write;
 * EndFrame sets it going and the store's own Flush finishes everything, while a file opened on its
 * own is written by its own Flush. Two copies are played by opening one path twice, so the order
 * of opening, setting and flushing is what each merge test is about. Background tests hold a write
 * halfway with AfterMergeRead and a pair of events.
 */
using System.Globalization;
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

/// <summary>
/// The one store of saved files: when it writes (once a frame, in order, everything at exit), what a file
/// that cannot be read costs (nothing is saved over it; its backup beside the given path plays), and the
/// copies it sets aside (the last few are kept).
/// </summary>
public sealed class SaveStoreTests : StoreFolder
{
    public SaveStoreTests() : base("bendgrid-store-") { }

    /// <summary>
    /// The invariant culture keeps the digits and sign the same on every machine, which the
    /// comparisons with file text need.
    /// </summary>
    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Merges a running total from the value both copies started with, this copy's value and the
    /// one on disk, so that neither side's gain is lost: base 10, mine 110 and disk 25 give 25 +
    /// 110 - 10 = 125. A null base counts as zero.
    /// </summary>
    static string Sum(string? b, string m, string d) => Text(int.Parse(d, CultureInfo.InvariantCulture) + int.Parse(m, CultureInfo.InvariantCulture) - (b == null ? 0 : int.Parse(b, CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Many_asks_in_a_frame_make_one_write_at_its_end_and_the_exit_writes_the_rest(bool background)
    {
        var store = new SaveStore(background);
        Preferences p = store.Add(new Preferences(PrefsPath));
        SavedFile counts = store.Flat(Path.Combine(dir, "counts.json"), "Counts", 1024);
        int writes = 0;
        // The hook may run on the background thread, so the count is raised atomically. It belongs
        // to p alone; writes of counts are not included.
        p.BeforeRename = () => Interlocked.Increment(ref writes);
        // Asks five times within one frame, which must cost a single write holding the last value.
        for (int i = 1; i <= 5; i++) { p.SetInt("n", i); p.Flush(); }
        counts.SetString("bends", "7");
        counts.Flush();
        Assert.False(File.Exists(PrefsPath)); // asked, not yet written: the frame is still running

        store.EndFrame();
        p.SetInt("n", 6);
        p.Flush();
        counts.SetString("bends", "8"); // changed, never asked: the exit saves it too
        store.Flush();

        Assert.Equal(2, writes); // the frame's one write and the exit's
        Assert.Equal(6, new Preferences(PrefsPath).GetInt("n"));
        // A flat file holds each value as raw JSON text, so the string "8" is written as the
        // number 8 without quotes.
        Assert.Equal("{\"bends\":8}", File.ReadAllText(Path.Combine(dir, "counts.json")));
    }

    [Fact]
    public void A_change_made_while_a_write_is_on_its_way_keeps_it_and_what_another_copy_saved()
    {
        File.WriteAllText(PrefsPath, "{\"strings\":{\"coins\":\"10\"},\"ints\":{}}");
        var store = new SaveStore(background: true);
        Preferences mine = store.Add(new Preferences(PrefsPath));
        string? live = null;
        mine.SetMerge("coins", Sum, t => live = t);
        // Opened now, while the file still says 10, so 10 is the base for this copy's later
        // change. It belongs to no SaveStore.
        var other = new Preferences(PrefsPath);
        other.SetMerge("coins", Sum);

        using var writing = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        // Stops the write after it has read the file: writing tells the test that this point is
        // reached, and goOn lets the write continue. The time limit keeps a failing test from
        // blocking the writer for good.
        mine.AfterMergeRead = () => { writing.Set(); goOn.Wait(TimeSpan.FromSeconds(10)); };
        mine.SetString("coins", "15"); // +5 here
        mine.Flush();
        store.EndFrame();
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        // Cleared while the held write is still inside the hook, so later writes run through
        // without stopping.
        mine.AfterMergeRead = null;
        mine.SetString("coins", "25"); // +10 more while the write waits
        goOn.Set();
        store.Flush();
        // The held write set out with 15, so 25 reaches the file only if the change made in the
        // meantime is still counted as unsaved.
        Assert.Equal("25", new Preferences(PrefsPath).GetString("coins"));
        other.SetString("coins", "110"); // the other copy: +100 on what it read
        other.Flush();
        mine.SetString("coins", "26"); // and +1 here
        mine.Flush();
        store.EndFrame();
        store.Flush();

        // The other copy merged 25 + 110 - 10 = 125 into the file; this one then adds its step
        // from 25 to 26, giving 126. The store and the callback must learn the merged total too,
        // or the next save would count from a wrong base.
        Assert.Equal("126", new Preferences(PrefsPath).GetString("coins"));
        Assert.Equal("126", mine.GetString("coins"));
        Assert.Equal("126", live);
    }

    [Fact]
    public void A_file_linked_to_nothing_plays_from_the_backup_beside_the_link_saves_nothing_through_it_and_saves_once_it_is_back()
    {
        string mount = Path.Combine(dir, "sync");
        string target = Path.Combine(mount, "prefs.json");
        File.CreateSymbolicLink(PrefsPath, target);
        File.WriteAllText(PrefsPath + ".bak", "{\"strings\":{\"Data\":\"level 39\"},\"ints\":{\"First\":1}}");

        var p = new Preferences(PrefsPath);
        Assert.Equal("level 39", p.GetString("Data"));
        // This state is what holds back the save below: the link's folder is absent, and writing
        // would have to invent it.
        Assert.True(p.NotLoaded);
        p.SetString("Name", "won level 39");
        p.Flush();
        Assert.False(Directory.Exists(mount));
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("in a folder that does not exist") && l.text.Contains("plays from its backup " + PrefsPath + ".bak"));

        Directory.CreateDirectory(mount); // the folder is mounted again, with what another machine saved
        File.WriteAllText(target, "{\"strings\":{\"Data\":\"level 41\"},\"ints\":{\"First\":1}}");
        p.Flush();
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        var back = new Preferences(PrefsPath);
        // Each key goes its own way in the merge: Data was not changed in this run, so the file's
        // "level 41" stands, while Name was set here and is added.
        Assert.Equal(("level 41", "won level 39"), (back.GetString("Data"), back.GetString("Name")));
    }

    [Fact]
    public void A_file_linked_to_nothing_without_a_backup_is_moved_aside_as_a_link_and_the_run_saves_beside_it()
    {
        string target = Path.Combine(dir, "sync", "prefs.json");
        File.CreateSymbolicLink(PrefsPath, target);

        var p = new Preferences(PrefsPath);
        // With no backup there is no older progress to protect, so this run counts as loaded and
        // may save, unlike the case with a backup.
        Assert.False(p.NotLoaded);
        p.SetString("Data", "won level 1");
        p.Flush();

        string aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        Assert.Equal(target, new FileInfo(aside).LinkTarget); // the link itself, pointing where it did
        // A null target means that a plain file now stands where the link was.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal("won level 1", new Preferences(PrefsPath).GetString("Data"));
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains(PrefsPath + " could not be read")
            && l.text.Contains("there is no backup to play from: it is moved aside whole as " + aside + ", and the game starts afresh and saves as usual."));
    }

    [Theory]
    [InlineData("{\"strings\":{\"Data\":\"level 4\"},\"ints\":")]
    [InlineData("{\"strings\":{\"Data\":\"level 4\"},\"ints\":{}}\u0000\u00ff\r\n")]
    [InlineData("{\"strings\":{\"Data\":7},\"ints\":{}}")]
    public void A_damaged_file_is_copied_aside_byte_for_byte_before_anything_is_saved_over_it(string text)
    {
        byte[] original = [.. System.Text.Encoding.Latin1.GetBytes(text), 0xC3, 0x28]; // a broken UTF-8 pair at the end too
        File.WriteAllBytes(PrefsPath, original);
        var p = new Preferences(PrefsPath);
        p.SetString("Data", "level 5");
        p.Flush();

        string aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal("level 5", new Preferences(PrefsPath).GetString("Data"));
    }

    /// <summary>
    /// The folder's presence decides the case: the link leads to a place where a file can be made,
    /// so this is an ordinary first run with nothing in the log, not a lost file.
    /// </summary>
    [Fact]
    public void A_link_to_a_file_not_made_yet_in_a_folder_that_is_there_is_a_first_run_saved_through_the_link()
    {
        string target = Path.Combine(dir, "sync", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.CreateSymbolicLink(PrefsPath, target);
        var p = new Preferences(PrefsPath);
        Assert.False(p.NotLoaded);
        p.SetString("Data", "level 2");
        p.Flush();
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal("level 2", new Preferences(target).GetString("Data"));
        Assert.Empty(log);
    }

    [Fact]
    public void A_file_linked_to_a_device_takes_the_backup_beside_the_link_not_beside_the_device()
    {
        if (OperatingSystem.IsWindows()) return;
        // Reading the device succeeds but yields no bytes, so the store meets an empty file and
        // not an error.
        File.CreateSymbolicLink(PrefsPath, "/dev/null");
        File.WriteAllText(PrefsPath + ".bak", "{\"strings\":{\"Data\":\"level 39\"},\"ints\":{}}");
        var p = new Preferences(PrefsPath);
        Assert.Equal("level 39", p.GetString("Data"));
        Assert.Equal(PrefsPath + ".bak", p.BackupPath);
        p.SetString("Data", "level 40");
        p.Flush();
        // A save that replaced the link with a plain file would leave LinkTarget null.
        Assert.Equal("/dev/null", new FileInfo(PrefsPath).LinkTarget);
        Assert.False(File.Exists("/dev/null.bak"));
    }

    [NotAsRootFact]
    public void A_file_that_cannot_be_read_plays_from_its_backup_and_is_never_written_over()
    {
        File.WriteAllText(PrefsPath, "{\"strings\":{\"Data\":\"level 9\"},\"ints\":{}}");
        File.WriteAllText(PrefsPath + ".bak", "{\"strings\":{\"Data\":\"level 8\"},\"ints\":{}}");
        if (OperatingSystem.IsWindows()) return; // the attribute skips it there
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        var p = new Preferences(PrefsPath);
        Assert.Equal("level 8", p.GetString("Data"));
        p.SetString("Data", "level 10");
        // Replacing a file by rename needs permission on the folder and not on the file, so the
        // mode would not prevent this save; the store itself must hold back.
        p.Flush();
        // The mode is restored only so that the test can read the file.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Contains("level 9", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Only_the_last_few_copies_set_aside_are_kept_and_no_second_one_overwrites_the_first()
    {
        var p = new Preferences(PrefsPath);
        var keys = new List<string>();
        for (int i = 0; i < SavedFile.AsidesKept + 3; i++) keys.Add(p.SetAside("DailySolved", "bad " + Text(i)));
        // Indexes 0 to 2 must have been dropped and the rest kept. Ordinal sorting agrees with
        // number order only while the highest index, AsidesKept + 2, has one digit, so AsidesKept
        // may be at most 7 here.
        Assert.Equal(Enumerable.Range(3, SavedFile.AsidesKept).Select(i => "bad " + Text(i)),
            p.StringKeys.Where(k => k.StartsWith("DailySolved.unreadable.", StringComparison.Ordinal)).Select(k => p.GetString(k)).Order(StringComparer.Ordinal));
        // Names of dropped copies count as well: none may be handed out a second time.
        Assert.Equal(keys.Count, keys.Distinct().Count());

        for (int i = 0; i < SavedFile.AsidesKept + 2; i++)
        {
            File.WriteAllText(PrefsPath, "{\"strings\":{\"n\":\"" + Text(i) + "\"},\"ints\":"); // cut
            _ = new Preferences(PrefsPath);
        }
        string[] copies = Directory.GetFiles(dir, "prefs.json.unreadable-*");
        Assert.Equal(SavedFile.AsidesKept, copies.Length);
        // The last file written has index AsidesKept + 1, so its copy must be among those kept;
        // the trimming takes the older ones.
        Assert.Contains(copies, c => File.ReadAllText(c).Contains("\"n\":\"" + Text(SavedFile.AsidesKept + 1) + "\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_kind_of_saved_data_gets_the_merge_of_two_copies_by_declaring_its_rule()
    {
        string path = Path.Combine(dir, "best.json");
        // Takes the higher of this copy's value and the disk's; the base plays no part, since a
        // best score is not a sum.
        static string Best(string? b, string m, string d) => Text(Math.Max(int.Parse(m, CultureInfo.InvariantCulture), int.Parse(d, CultureInfo.InvariantCulture)));
        // One SaveStore for each copy, as two running games would have, so neither knows of the
        // other except through the file.
        var stores = new[] { new SaveStore(), new SaveStore() };
        SavedFile[] copies = stores.Select(s => s.Flat(path, "Best", 1024)).ToArray();
        string? told = null;
        copies[0].SetMerge("score", Best, t => told = t);
        copies[1].SetMerge("score", Best);
        copies[0].SetString("score", "40");
        copies[1].SetString("score", "70");
        copies[1].SetString("level", "3");
        copies[1].Flush();
        stores[1].EndFrame();
        copies[0].Flush();
        stores[0].EndFrame();

        // The second copy writes 70 and level 3 first. The first then merges its 40 as max(40, 70)
        // = 70 and takes over level, which it never set.
        Assert.Equal("{\"score\":70,\"level\":3}", File.ReadAllText(path));
        Assert.Equal(("70", "3", "70"), (copies[0].GetString("score"), copies[0].GetString("level"), told));
    }

    /// <summary>
    /// Steps are split on "; ": the first letter picks the copy and the text from the third
    /// character on is the action, so new rows must keep this shape. In "B wins level 11; A resets"
    /// the disk holds 11 when A saves 1; the plain merge would give max(1, 11) = 11, but the newer
    /// stamp must win and leave 1.
    /// </summary>
    public static TheoryData<string, string> Resets => new()
    {
        // what two copies on one file do, in order (A: this test's first copy, B: the second; both read the file first),
        // and the levels and stamp the file holds at the end
        { "A resets; B wins level 11", "level=1 reset=20270102090000000" },
        { "B wins level 11; A resets", "level=1 reset=20270102090000000" },
        { "A resets; B resets later", "level=1 reset=20270102090000500" },
        { "B resets later; A resets", "level=1 reset=20270102090000500" },
        { "A resets; A wins level 2; B wins level 11", "level=2 reset=20270102090000000" },
        { "A wins level 11; B wins level 12", "level=12 reset=none" }, // no reset: the better of the two, as before
    };

    [Theory, MemberData(nameof(Resets))]
    public void A_reset_wins_over_values_another_copy_kept_from_before_it(string steps, string expected)
    {
        string path = Path.Combine(dir, "progress.json");
        File.WriteAllText(path, "{\"level\":10,\"coins\":100}");
        static string Best(string? b, string m, string d) => Text(Math.Max(int.Parse(m, CultureInfo.InvariantCulture), int.Parse(d, CultureInfo.InvariantCulture)));
        var copies = new Dictionary<string, SavedFile>();
        foreach (string name in new[] { "A", "B" })
        {
            SavedFile f = new SaveStore().Flat(path, name, 1024);
            f.SetMerge("level", Best);
            // Names the key that holds the stamp and the keys a reset governs; values kept from
            // before a newer stamp must not return under them.
            f.SetReset("reset", ["level", "coins"]);
            copies[name] = f;
        }
        foreach (string step in steps.Split("; "))
        {
            SavedFile f = copies[step[..1]];
            string what = step[2..];
            if (what.StartsWith("wins level ", StringComparison.Ordinal)) f.SetString("level", what["wins level ".Length..]);
            else
            {
                f.SetString("level", "1");
                f.DeleteKey("coins");
                // Values are raw JSON, so the quotes are part of the text. The stamp ending in 500
                // is the later of the two.
                f.SetString("reset", what == "resets later" ? "\"20270102090000500\"" : "\"20270102090000000\"");
            }
            f.Flush();
            // Each step is written before the next begins, so the file changes in the order of the
            // row while the other copy still holds its older values.
            f.Store!.EndFrame();
        }

        var disk = SavedFile.Flat(path, "Check", 1024);
        Assert.Equal(expected, $"level={disk.GetString("level")} reset={disk.GetString("reset", "none").Trim('"')}");
        // Only the row without a reset ends in "none", and only there may coins still be present.
        Assert.Equal(expected.EndsWith("none", StringComparison.Ordinal), disk.HasKey("coins")); // a key the reset cleared never comes back
    }

    [Fact]
    public void A_level_won_while_a_write_brings_in_another_copys_reset_does_not_undo_the_reset()
    {
        string path = Path.Combine(dir, "progress.json");
        File.WriteAllText(path, "{\"level\":10}");
        static string Best(string? b, string m, string d) => Text(Math.Max(int.Parse(m, CultureInfo.InvariantCulture), int.Parse(d, CultureInfo.InvariantCulture)));
        var store = new SaveStore(background: true);
        // Both read level 10 before either changes it. The second has no SaveStore, so its Flush
        // puts the reset on disk at once.
        SavedFile mine = store.Flat(path, "Mine", 1024), other = SavedFile.Flat(path, "Other", 1024);
        foreach (SavedFile f in new[] { mine, other })
        {
            f.SetMerge("level", Best);
            f.SetReset("reset", ["level"]);
        }
        other.SetString("level", "1");
        other.SetString("reset", "\"20270102090000000\"");
        other.Flush();

        using var writing = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        mine.AfterMergeRead = () => { writing.Set(); goOn.Wait(TimeSpan.FromSeconds(10)); };
        mine.SetString("level", "11");
        mine.Flush();
        store.EndFrame();
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        mine.AfterMergeRead = null;
        mine.SetString("level", "12"); // won on the old progress while the write, which read the reset, is on its way
        goOn.Set();
        store.Flush();

        // Neither the 11 on its way nor the 12 set meanwhile may survive, although Best alone
        // would give max(12, 1) = 12: both were won on progress that the reset had ended.
        Assert.Equal("1", mine.GetString("level"));
        Assert.Equal("{\"level\":1,\"reset\":\"20270102090000000\"}", File.ReadAllText(path));
    }

    /// <summary>
    /// The number 1e999999999 is far beyond the range of a double, yet it must be kept as its raw
    /// text and cause no warning.
    /// </summary>
    public static TheoryData<string, string, string> FlatFiles => new()
    {
        // a flat file's text, the keys read (key=raw), what the warning names
        { "{\"bends\":3,\"bends\":5}", "bends=5", "is given twice; the last value is kept" },
        { "{\"bends\":3,\"time\":[1]}", "bends=3", "\"time\" is an array, not a number, true or false" },
        { "{\"bends\":3,\"full\":tru", "bends=3", "it is cut or not JSON" },
        { "{\"bends\":1e999999999}", "bends=1e999999999", "" },
    };

    [Theory, MemberData(nameof(FlatFiles))]
    public void A_flat_file_keeps_each_value_that_reads(string text, string read, string said)
    {
        string path = Path.Combine(dir, "flat.json");
        File.WriteAllText(path, text);
        SavedFile f = SavedFile.Flat(path, "Counts", 1024);
        Assert.Equal(read, string.Join(" ", f.StringKeys.Select(k => k + "=" + f.GetString(k))));
        // The name given to Flat opens the warning, so the log tells which kind of file is at
        // fault.
        if (said.Length > 0) Assert.Contains(log, l => l.level == LogLevel.Warning && l.text.StartsWith("Counts file " + path, StringComparison.Ordinal) && l.text.Contains(said));
        else Assert.Empty(log);
    }

    [Fact]
    public void A_flat_file_bigger_than_its_bound_is_not_read_and_not_written_over_by_a_fresh_one()
    {
        string path = Path.Combine(dir, "flat.json");
        string big = "{\"bends\":3,\"pad\":\"" + new string('x', 2000) + "\"}";
        File.WriteAllText(path, big);
        // The text is over 2000 bytes against a bound of 1024, so even bends, which stands at the
        // very start, must not be read.
        SavedFile f = SavedFile.Flat(path, "Counts", 1024);
        Assert.False(f.HasKey("bends"));
        // The predicate compares the full text, so the copy must be whole and not cut at the
        // bound.
        Assert.Single(Directory.GetFiles(dir, "flat.json.unreadable-*"), c => File.ReadAllText(c) == big);
    }
}
