/*
 * Writes real preference and statistics files into a temporary folder, starts the whole game on
 * them and judges the result by what the running game holds in memory. The table test builds its
 * files from small text builders, then compares a one-line summary of the game's state with the
 * expected one. The damage test corrupts good files with seeded random edits and checks the
 * backups byte for byte, and the last test looks at the keys left in the preferences. The game's
 * state is read through statics such as GameManager, DailyManager and World.Current, so a start
 * has to come before a look or a flush.
 */
using System.Text.Json;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>
/// Whole starts of the game on the saved files an unlucky player may have: every file goes through the one
/// store, so each keeps what reads, takes the rest from its backup, and a start never crashes, hangs or
/// saves a fresh record over one it could not read. Each start is followed by the exit's save and a second
/// start, which must find the same.
/// </summary>
public sealed class SaveStoreProbeTests : IDisposable
{
    /// <summary>
    /// A fixed today, two days after the 22nd and one after the 23rd, keeps the dailies in the rows
    /// in the past whatever the real date is.
    /// </summary>
    static readonly DateOnly Thursday = new(2026, 12, 24);
    /// <summary>
    /// xUnit makes a new instance for each test case, so rows do not see one another's files.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("bendgrid-probe-").FullName;

    /// <summary>
    /// Links are passed over because setting a mode follows the link and would change its target,
    /// such as /dev/zero. File.Exists leaves out folders, which would lose their search permission
    /// with a plain read and write mode.
    /// </summary>
    public void Dispose()
    {
        // a file's mode or a link may have been left odd by a row
        foreach (string f in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories))
            if (!OperatingSystem.IsWindows() && new FileInfo(f).LinkTarget == null && File.Exists(f)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(dir, recursive: true);
    }

    const string Record7 = "{\"normalLevelMax\":7,\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":5,\"coinCount\":40,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}";
    const string Record39 = "{\"normalLevelMax\":39,\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":5,\"coinCount\":40,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}";
    const string Stats = "{\"hintsUsed\":2,\"bendsMade\":50,\"threeStarSolves\":3,\"secondsPlayed\":120.5}";

    /// <summary>
    /// The day goes in unpadded, so it must have two digits to form a valid date key. Stars are not
    /// checked here, which lets a row pass 9 to get an entry the game refuses.
    /// </summary>
    static string Day(int day, int stars) => $"\"2026-12-{day}\":{{\"stars\":{stars},\"bends\":5,\"best\":5,\"on\":\"2026-12-{day}\"}}";

    /// <summary>A preferences file's text: the record, and the stars and the dailies when given.</summary>
    static string Prefs(string record, string? stars = null, string? dailies = null)
    {
        // The record is serialized as a JSON string inside the outer JSON, so its quotes are
        // escaped and the value is parsed a second time by whoever reads it. That is how a row can
        // break one value while the file round it still reads.
        var keys = new List<string> { "\"Data\":" + JsonSerializer.Serialize(record) };
        if (stars != null) keys.Add("\"Stars\":" + JsonSerializer.Serialize(stars));
        if (dailies != null) keys.Add("\"DailySolved\":" + JsonSerializer.Serialize(dailies));
        return "{\"strings\":{" + string.Join(",", keys) + "},\"ints\":{\"First\":1}}";
    }

    /// <summary>
    /// Stars are written as Normal/Copy with one digit for level 1 and one for level 2, and
    /// statistics as hints/bends/three-star solves/seconds. In the unreadable stars row, Normal "9"
    /// is refused and the backup's "32" is taken, while Copy "3" stays and reads 30, not the
    /// backup's 10.
    /// </summary>
    public static TheoryData<string, string[], string> Cases => new()
    {
        // the case, the files of the data folder ("name=text" or "name->link target", DIR the folder), what the game holds
        { "a key given twice in the statistics: the last wins",
            ["preferences.json=" + Prefs(Record7), "statistics.json={\"hintsUsed\":1,\"hintsUsed\":2,\"bendsMade\":5,\"threeStarSolves\":1,\"secondsPlayed\":3.5}"],
            "normal 7, coins 40, stars -/-, dailies 22:- 23:-, statistics 2/5/1/3.5" },
        { "a date given twice in the solved dailies: the last wins",
            ["preferences.json=" + Prefs(Record7, dailies: "{" + Day(22, 1) + "," + Day(22, 3) + "}")],
            "normal 7, coins 40, stars -/-, dailies 22:3 23:-, statistics 0/0/0/0" },
        { "the statistics linked to /dev/zero",
            ["preferences.json=" + Prefs(Record7), "statistics.json->/dev/zero", "statistics.json.bak=" + Stats],
            "normal 7, coins 40, stars -/-, dailies 22:- 23:-, statistics 2/50/3/120.5" },
        { "the statistics linked to /dev/urandom",
            ["preferences.json=" + Prefs(Record7), "statistics.json->/dev/urandom"],
            "normal 7, coins 40, stars -/-, dailies 22:- 23:-, statistics 0/0/0/0" },
        { "the statistics linked to /dev/full",
            ["preferences.json=" + Prefs(Record7), "statistics.json->/dev/full"],
            "normal 7, coins 40, stars -/-, dailies 22:- 23:-, statistics 0/0/0/0" },
        { "one unreadable stars mode costs only itself, the backup holds it",
            ["preferences.json=" + Prefs(Record7, stars: "{\"Normal\":\"9\",\"Copy\":\"3\"}"), "preferences.json.bak=" + Prefs(Record7, stars: "{\"Normal\":\"32\",\"Copy\":\"1\"}")],
            "normal 7, coins 40, stars 32/30, dailies 22:- 23:-, statistics 0/0/0/0" },
        { "one unreadable daily costs only itself, the backup holds it",
            ["preferences.json=" + Prefs(Record7, dailies: "{" + Day(22, 3) + "," + Day(23, 9) + "}"), "preferences.json.bak=" + Prefs(Record7, dailies: "{" + Day(23, 2) + "}")],
            "normal 7, coins 40, stars -/-, dailies 22:3 23:2, statistics 0/0/0/0" },
        { "solved dailies that do not read come from the backup",
            ["preferences.json=" + Prefs(Record7, dailies: "{\"2026-12-22\": [unfinished"), "preferences.json.bak=" + Prefs(Record7, dailies: "{" + Day(22, 3) + "," + Day(23, 2) + "}")],
            "normal 7, coins 40, stars -/-, dailies 22:3 23:2, statistics 0/0/0/0" },
        { "the preferences a link to a folder not mounted, the backup beside the link",
            ["preferences.json->DIR/unmounted/preferences.json", "preferences.json.bak=" + Prefs(Record39)],
            "normal 39, coins 40, stars -/-, dailies 22:- 23:-, statistics 0/0/0/0" },
        { "the preferences linked to /dev/null, the backup beside the link",
            ["preferences.json->/dev/null", "preferences.json.bak=" + Prefs(Record39)],
            "normal 39, coins 40, stars -/-, dailies 22:- 23:-, statistics 0/0/0/0" },
        { "a negative level with the real one in the backup",
            ["preferences.json=" + Prefs(Record7.Replace("\"normalLevelMax\":7", "\"normalLevelMax\":-3", StringComparison.Ordinal)), "preferences.json.bak=" + Prefs(Record39)],
            "normal 39, coins 40, stars -/-, dailies 22:- 23:-, statistics 0/0/0/0" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_saved_file_an_unlucky_player_may_have_keeps_what_can_be_kept_across_two_starts(string @case, string[] files, string held)
    {
        if (OperatingSystem.IsWindows()) return; // links into /dev
        foreach (string f in files)
        {
            // Whichever separator comes first decides the kind, since a file's text may itself
            // hold either one. In "statistics.json->/dev/zero" the arrow is at 15 and there is no
            // equals sign, so the link's target starts at 17.
            int link = f.IndexOf("->", StringComparison.Ordinal), eq = f.IndexOf('=', StringComparison.Ordinal);
            if (link > 0 && (eq < 0 || link < eq)) File.CreateSymbolicLink(Path.Combine(dir, f[..link]), f[(link + 2)..].Replace("DIR", dir, StringComparison.Ordinal));
            else File.WriteAllText(Path.Combine(dir, f[..eq]), f[(eq + 1)..]);
        }
        string first = StartAndLook();
        World.Current.Saves.Flush(); // what the exit saves
        string second = StartAndLook();
        // This second save runs before the check on the unmounted folder, so that check covers
        // both saves.
        World.Current.Saves.Flush();

        // Assert.True is used for its message, which names the case and shows the state the game
        // really held.
        Assert.True(held == first, $"{@case}: {first}");
        Assert.True(held == second, $"{@case}, the second start: {second}");
        Assert.False(Directory.Exists(Path.Combine(dir, "unmounted")), "nothing is saved through a link to nothing");
    }

    string StartAndLook()
    {
        // A new Preferences on the same path makes the second start depend on what reached the
        // disk, not on objects left from the first.
        GameFixture.Start(prefs: new Preferences(Path.Combine(dir, "preferences.json")), calendar: new FixedCalendar(Thursday));
        Assert.Equal(GameState.Menu, GameManager.gameState);
        DataSaveModule d = GameManager.dataSave;
        DailyManager daily = DailyManager.instance!;
        PlayerStatistics s = daily.statistics;
        // A dash means that both levels have no stars. If only one has, both digits are written,
        // so 3 and 0 give "30".
        string Stars(GameMode mode) => Enumerable.Range(1, 2).All(l => GameManager.bestStars.Get(mode, l) == 0) ? "-"
            : string.Concat(Enumerable.Range(1, 2).Select(l => GameManager.bestStars.Get(mode, l)));
        string Daily(int day) => daily.record.Get(new DateOnly(2026, 12, day)) is { } e ? e.stars.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        // The invariant culture keeps 120.5 from becoming 120,5 on a machine with another locale.
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"normal {d.normalLevelMax}, coins {d.coinCount}, stars {Stars(GameMode.Normal)}/{Stars(GameMode.Copy)}, dailies 22:{Daily(22)} 23:{Daily(23)}, statistics {s.hintsUsed}/{s.bendsMade}/{s.threeStarSolves}/{s.secondsPlayed}");
    }

    /// <summary>
    /// Characters that carry meaning in JSON, plus a digit and a minus, so an insertion tends to
    /// break structure or alter a number. They are all ASCII, so the cast to a byte loses nothing.
    /// </summary>
    const string Stray = "9-\\\"{},:";

    /// <summary>A good file damaged the ways a disk or a hand damages one: cut, a byte changed, a stretch given twice.</summary>
    static byte[] Damage(byte[] good, Random rng)
    {
        // Works on a copy, because the caller reuses the good bytes in later runs and compares the
        // backup with them.
        var b = new List<byte>(good);
        // One to three edits, as the upper bound is exclusive. A cut at 0 empties the list, and
        // the count check then stops the loop before a position is drawn from nothing.
        for (int n = rng.Next(1, 4); n > 0 && b.Count > 2; n--)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(4))
            {
                case 0: b.RemoveRange(at, b.Count - at); break;
                case 1: b[at] = (byte)rng.Next(256); break;
                // The length is capped by what is left: at 95 of 100 bytes, at most 5 are
                // repeated.
                case 2: b.InsertRange(at, b.GetRange(at, Math.Min(rng.Next(1, 40), b.Count - at))); break;
                default: b.Insert(at, (byte)Stray[rng.Next(Stray.Length)]); break;
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void No_damage_to_the_saved_files_ever_ends_a_start_and_the_backup_is_never_replaced_by_damage()
    {
        byte[] prefs = System.Text.Encoding.UTF8.GetBytes(Prefs(Record7, stars: "{\"Normal\":\"32\",\"Copy\":\"1\"}", dailies: "{" + Day(22, 3) + "," + Day(23, 2) + "}"));
        byte[] stats = System.Text.Encoding.UTF8.GetBytes(Stats);
        // The fixed seed repeats the same damage, so a failing run number can be replayed. Both
        // files draw from this one generator, so adding or reordering draws changes the damage
        // that follows.
        var rng = new Random(27);
        string path = Path.Combine(dir, "preferences.json"), statsPath = Path.Combine(dir, "statistics.json");
        for (int run = 0; run < 25; run++)
        {
            // All four files are rewritten in each run, so nothing saved by the run before carries
            // over.
            File.WriteAllBytes(path, Damage(prefs, rng));
            File.WriteAllBytes(path + ".bak", prefs);
            File.WriteAllBytes(statsPath, Damage(stats, rng));
            File.WriteAllBytes(statsPath + ".bak", stats);
            GameFixture.Start(prefs: new Preferences(path), calendar: new FixedCalendar(Thursday));
            Assert.Equal(GameState.Menu, GameManager.gameState);
            World.Current.Saves.Flush();
            // the good backup is kept unless the file read whole and so became it
            Assert.True(File.ReadAllBytes(path + ".bak").SequenceEqual(prefs) || new Preferences(path + ".bak").ReadIntact, $"run {run}: the preferences backup");
            Assert.True(File.ReadAllBytes(statsPath + ".bak").SequenceEqual(stats) || SavedFile.Flat(statsPath + ".bak", "Statistics", 1 << 16).ReadIntact, $"run {run}: the statistics backup");
            // Only ranges are checked, because a changed byte can turn level 7 into 9 and still
            // read as a good record.
            Assert.True(GameManager.dataSave.normalLevelMax >= 1 && GameManager.dataSave.coinCount >= 0, $"run {run}: the record");
        }
    }

    [Fact]
    public void A_second_unreadable_text_never_takes_the_place_of_the_first_one_kept_aside()
    {
        string path = Path.Combine(dir, "preferences.json");
        foreach (string bad in new[] { "{\"first bad", "{\"second bad" })
        {
            // The second round opens the file the first one saved, so the text already kept aside
            // is present when the new bad values are set.
            var prefs = new Preferences(path);
            prefs.SetString(DailyRecord.PrefsKey, bad);
            prefs.SetString(BestStars.StarsKey, bad);
            prefs.Flush();
            GameFixture.Start(prefs: new Preferences(path), calendar: new FixedCalendar(Thursday));
            // Writes the kept-aside text to disk, where the next round and the final check read
            // it.
            World.Current.Saves.Flush();
        }
        // Sorting the values makes the check independent of the key suffixes. Exactly two must be
        // found under each prefix, so a lost or repeated copy fails too.
        var kept = new Preferences(path);
        foreach (string key in new[] { DailyRecord.PrefsKey, BestStars.StarsKey })
            Assert.Equal(new[] { "{\"first bad", "{\"second bad" }, kept.StringKeys.Where(k => k.StartsWith(key + ".unreadable", StringComparison.Ordinal)).Select(k => kept.GetString(k)).Order(StringComparer.Ordinal));
    }
}
