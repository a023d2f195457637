/*
 * Checks what a start of the game makes of the save record under "Data" and the flag under
 * "First", and how the language texts are loaded. Most tests fill a Preferences without a file, or
 * a set of resources, run GameFixture.Start and then read GameManager.dataSave, the preferences or
 * the log. GameManager and LanguageManager are static and hold the state of the latest start, so
 * they must be read after the start under test and before the next one.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class SaveAndLanguageTests
{
    /// <summary>
    /// Compared as exact text, so the order of the keys and the missing spaces count too; a field
    /// added to the record must be added here.
    /// </summary>
    const string Fresh = "{\"normalLevelMax\":1,\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":3,\"coinCount\":0,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}";

    [Fact]
    public void First_run_writes_exactly_the_fresh_record_and_the_flag()
    {
        var prefs = new Preferences();
        var (host, log) = GameFixture.Start(prefs: prefs);
        Assert.Equal(Fresh, prefs.GetString("Data"));
        Assert.Equal(1, prefs.GetInt("First"));
        Assert.DoesNotContain(log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
        Assert.Equal(GameState.Menu, GameManager.gameState);
        _ = host;
    }

    /// <summary>
    /// The first two rows differ only in the flag and expect the same values. The level is 5 in
    /// each row, which is why the test has that number written in.
    /// </summary>
    public static TheoryData<int, string, int, int, bool> Starts => new()
    {
        // First flag, stored Data, expected hints, coins, music on
        { 1, "{\"normalLevelMax\":5,\"hintCount\":7,\"coinCount\":40,\"isMusicOn\":false}", 7, 40, false },
        { 0, "{\"normalLevelMax\":5,\"hintCount\":7,\"coinCount\":40,\"isMusicOn\":false}", 7, 40, false }, // flag lost: a record was found, so no grant
        { 1, "{\"normalLevelMax\":5,\"hintCount\":7}", 7, 0, true }, // missing keys keep defaults
    };

    [Theory, MemberData(nameof(Starts))]
    public void Later_starts_keep_progress(int first, string data, int hints, int coins, bool music)
    {
        var prefs = new Preferences();
        prefs.SetInt("First", first);
        prefs.SetString("Data", data);
        GameFixture.Start(prefs: prefs);
        DataSaveModule d = GameManager.dataSave;
        Assert.Equal((5, hints, coins, music), (d.normalLevelMax, d.hintCount, d.coinCount, d.isMusicOn));
        // In the row that starts with the flag at 0, the start itself must have set it back to 1.
        Assert.Equal(1, prefs.GetInt("First"));
    }

    [Fact]
    public void The_first_run_grant_comes_only_when_no_record_was_found_at_all()
    {
        var prefs = new Preferences();
        // Zero hints and both switches off are just the values a first-run grant would turn into
        // 3, true and true, so a grant given by mistake would show.
        prefs.SetString("Data", "{\"normalLevelMax\":5,\"hintCount\":0,\"coinCount\":40,\"isSoundOn\":false,\"isMusicOn\":false}");
        var (_, log) = GameFixture.Start(prefs: prefs); // no "First" beside it
        DataSaveModule d = GameManager.dataSave;
        Assert.Equal((0, false, false), (d.hintCount, d.isSoundOn, d.isMusicOn));
        Assert.Contains(log, l => l.StartsWith("Warning: The first-run flag \"First\" is missing beside a save record; it is set again without the first-run grant."));

        var fresh = new Preferences();
        fresh.SetInt("First", 1); // the flag without any record: the record was lost, so it starts as a first run
        GameFixture.Start(prefs: fresh);
        Assert.Equal((3, true, true), (GameManager.dataSave.hintCount, GameManager.dataSave.isSoundOn, GameManager.dataSave.isMusicOn));
    }

    /// <summary>
    /// A first win pays 10 coins: 2147483636 becomes 2147483646, 2147483637 lands exactly on the
    /// largest int, and 2147483645 would pass it and is held there.
    /// </summary>
    [Theory]
    [InlineData(2147483645, 2147483647)]
    [InlineData(2147483637, 2147483647)]
    [InlineData(2147483636, 2147483646)]
    public void A_first_win_pays_coins_without_passing_the_largest_count(int coins, int after)
    {
        // Level 2 is the highest one reached in the saved record, so solving it counts as a first
        // win and pays.
        Flow f = Flow.Start(Flow.Content(normal: 3, copy: 1, dbl: 1), Flow.Saved(normal: 2, coins: coins));
        f.Tap("Normal"); f.Wait(1f);
        f.Tap("2"); f.Wait(4.5f);
        f.Solve();
        Assert.Equal(after, GameManager.dataSave.coinCount);
    }

    [Theory]
    [InlineData(2147483647, 2147483647)]
    [InlineData(2147483646, 2147483647)]
    public void A_hint_bought_or_earned_never_wraps_the_count(int hints, int after)
    {
        Assert.Equal(after, SaveRecord.AddSaturated(hints, 1));
        // The lower end is held as well: int.MinValue + 1 - 5 would wrap round to a large positive
        // number.
        Assert.Equal(int.MinValue, SaveRecord.AddSaturated(int.MinValue + 1, -5));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"hintCount\":\"lots\"}")]
    public void Unreadable_record_is_kept_aside_before_a_fresh_one(string stored)
    {
        var prefs = new Preferences();
        prefs.SetInt("First", 1);
        prefs.SetString("Data", stored);
        var (_, log) = GameFixture.Start(prefs: prefs);
        string warning = Assert.Single(log, l => l.StartsWith("Warning") && l.Contains("Save record"));
        // Splitting at the quotes puts the first quoted text at index 1 and the second, the key of
        // the kept copy, at index 3. Another quoted word earlier in the message would break this.
        string key = warning.Split('"')[3];
        Assert.Equal(stored, prefs.GetString(key));
        Assert.Equal(1, GameManager.dataSave.normalLevelMax);
    }

    [Theory]
    [InlineData(GameMode.Normal, 4, 1, 1)]
    [InlineData(GameMode.Copy, 1, 4, 1)]
    [InlineData(GameMode.Double, 1, 1, 4)]
    public void Level_max_reads_and_writes_the_current_mode(GameMode mode, int n, int c, int d)
    {
        GameFixture.Start();
        GameManager.currentGameMode = mode;
        // lvMax stands for the field of the current mode, so the mode must be set first; the other
        // two fields have to stay at 1.
        GameManager.lvMax = 4;
        Assert.Equal(4, GameManager.lvMax);
        Assert.Equal((n, c, d), (GameManager.dataSave.normalLevelMax, GameManager.dataSave.copyLevelMax, GameManager.dataSave.doubleLevelMax));
    }

    [Fact]
    public void Both_language_files_have_every_key_and_english_is_always_used()
    {
        var prefs = new Preferences();
        prefs.SetInt("First", 1);
        // The record asks for language 1, yet the texts must come out in English and the next save
        // must write 0.
        prefs.SetString("Data", "{\"language\":1}");
        GameFixture.Start(prefs: prefs);
        foreach (Language lang in Enum.GetValues<Language>())
        {
            LanguageDataModule t = LanguageManager.languageDict[lang];
            // Comparing the sorted lists rules out missing, unknown and doubled keys in one step.
            Assert.Equal(Enum.GetNames<LanguageKey>().Order(), t.key.Order());
            Assert.All(t.text, s => Assert.False(string.IsNullOrWhiteSpace(s)));
        }
        Assert.Equal("Level ", LanguageManager.GetText(LanguageKey.level));
        GameManager.SaveData();
        Assert.Contains("\"language\":0", prefs.GetString("Data"));
    }

    [Fact]
    public void Duplicate_keys_take_the_first_and_missing_keys_take_the_english_text()
    {
        var res = new MemoryResources()
            .Add("Language/English", "{\"key\":[\"Continue\",\"Continue\"],\"text\":[\"first\",\"second\"]}")
            .Add("Language/Klingon", "{\"key\":[],\"text\":[]}")
            .Add("Language/Srpski", "{broken");
        var (_, log) = GameFixture.Start(resources: res);
        Assert.Equal("first", LanguageManager.GetText(LanguageKey.Continue));
        // The English file given here has no quit key, so this text cannot come from it and must
        // be a fallback.
        Assert.Equal("Menu", LanguageManager.GetText(LanguageKey.quit));
        Assert.Contains(log, l => l.Contains("\"Language/Klingon\"") && l.Contains("skipped"));
        Assert.Contains(log, l => l.Contains("\"Language/Srpski\"") && l.Contains("skipped"));
    }
}
