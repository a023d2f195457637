/*
 * Boots the game with faulty ad settings or a faulty English language file, and checks the warning
 * logged and the value used instead. The ad cases go through Ads.Boot and are then played as far
 * as the shop's video button. The language cases use WithEnglish, which swaps only the English
 * file and keeps the shipped levels, and read the results through the static LanguageManager. That
 * state belongs to the game started last, so each test starts its own before reading.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>Content files with nulls and oversized texts: each is a bad value, logged, and the game plays on.</summary>
public class ContentNullTests
{
    /// <summary>
    /// Each row pairs the JSON added to the settings with the field name the warning must mention.
    /// </summary>
    public static TheoryData<string, string> AdNulls => new()
    {
        // a later key wins over the fixture's own, so each row overrides one field with null
        { "\"presets\": null, \"mode\": \"fill\"", "presets" },
        { "\"network\": null", "network" },
        { "\"placements\": null", "placements" },
        { "\"placements\": [ null, \"rewardedVideo\" ]", "an entry of placements" },
        { "\"units\": null", "units" },
        { "\"units\": { \"video-1\": null }", "units.video-1" },
        { "\"presets\": { \"fill\": null }, \"mode\": \"fill\"", "presets.fill" },
        { "\"videoAdMobId\": null", "videoAdMobId" },
        { "\"tamberAdsGameId\": null", "tamberAdsGameId" },
        { "\"storeLink\": null", "storeLink" },
    };

    [Theory]
    [MemberData(nameof(AdNulls))]
    public void A_null_in_the_ads_settings_is_logged_and_the_game_starts_with_its_default(string extra, string field)
    {
        var a = Ads.Boot(Ads.Settings(extra: extra));
        a.Wait(5f);
        // An ad may be up by now, depending on the row's settings. It is closed if so, because the
        // menu checked below has to be reached in either case.
        if (a.Shown("AdClose")) { a.Wait(1.2f); a.Tap("AdClose"); }
        a.Wait(3f);
        Assert.Equal(MainScene.Name, a.World.ActiveScene);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        // Both conditions must hold for the same log entry, so a null warning about some other
        // field does not satisfy the row.
        Assert.Contains(a.log, l => l.StartsWith("Warning: Ads/settings has null for ", StringComparison.Ordinal) && l.Contains(field, StringComparison.Ordinal));
        // the shop's video asks both networks for their units
        GameManager.gameState = GameState.SelectLevel;
        a.Wait(1f);
        GameManager.currentLevel = 3;
        GameManager.gameState = GameState.Playing;
        a.Wait(2f);
        GameManager.gameState = GameState.Shopping;
        a.Wait(1f);
        a.Tap("WatchVideo");
        // Nothing is asserted after the tap: the test passes if these three seconds run without an
        // exception.
        a.Wait(3f);
    }

    static MemoryResources WithEnglish(string english)
    {
        var res = new MemoryResources().Add("Language/English", english);
        // MemoryResources holds only what is added to it, so the shipped levels of the three modes
        // are copied in beside the replaced text file.
        foreach (string mode in new[] { "NormalMode", "CopyMode", "DoubleMode" })
            foreach (TextResource r in GameFixture.Shipped.LoadAll($"LevelData/{mode}/"))
                res.Add($"LevelData/{mode}/{r.name}", r.text);
        return res;
    }

    /// <summary>
    /// Taken from the enum, so the expected counts follow when a key is added or removed.
    /// </summary>
    static readonly int KeyCount = Enum.GetNames<LanguageKey>().Length;

    /// <summary>
    /// A null text counts as lacking just like an absent key, so naming two keys with null texts
    /// still lacks all of them. One usable text lowers the count by one, and a text under a null
    /// key helps nobody.
    /// </summary>
    public static TheoryData<string, int, string> LanguageFaults => new()
    {
        // the English file, how many texts it lacks, the text the menu's Normal button then reads
        { "{}", KeyCount, "Normal" },
        { "{\"key\":[\"normal_mode\"],\"text\":[\"Plain\"]}", KeyCount - 1, "Plain" },
        { "{\"key\":[\"normal_mode\",\"level\"],\"text\":[null,null]}", KeyCount, "Normal" },
        { "{\"key\":null,\"text\":null}", KeyCount, "Normal" },
        { "{\"key\":[null],\"text\":[\"x\"]}", KeyCount, "Normal" },
    };

    [Theory]
    [MemberData(nameof(LanguageFaults))]
    public void Texts_a_language_file_lacks_or_holds_as_null_come_from_english_with_a_count(string english, int missing, string normalButton)
    {
        var (host, log) = GameFixture.Start(resources: WithEnglish(english));
        host.StepSeconds(1.5f);
        // The whole log entry must match, including both counts and the file name.
        Assert.Contains($"Warning: Language file \"Language/English\" lacks {missing} of its {KeyCount} texts; the English ones stand in.", log);
        Assert.Equal(normalButton, LanguageManager.GetText(LanguageKey.normal_mode));
        Assert.All(Enum.GetValues<LanguageKey>(), k => Assert.NotNull(LanguageManager.GetText(k)));
        // No row supplies a usable text for this key, so the built-in English one is expected each
        // time, with its trailing space.
        Assert.Equal("Level ", LanguageManager.GetText(LanguageKey.level));
    }

    /// <summary>
    /// 4097 is one character over the limit; two million shows that the size of the excess makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(2_000_000)]
    [InlineData(4097)]
    public void A_language_text_longer_than_4_KB_is_cut_at_load_with_a_warning(int length)
    {
        string huge = new('W', length);
        var (host, log) = GameFixture.Start(resources: WithEnglish($"{{\"key\":[\"normal_mode\"],\"text\":[\"{huge}\"]}}"));
        host.StepSeconds(1.5f);
        // The warning gives the length before the cut, while the stored text checked next has
        // exactly 4096 characters.
        Assert.Contains($"Warning: Language file \"Language/English\": the text of \"normal_mode\" is {length} characters long; only its first 4096 are shown.", log);
        Assert.Equal(4096, LanguageManager.GetText(LanguageKey.normal_mode).Length);
    }

    [Fact]
    public void A_text_of_exactly_4_KB_is_kept_whole_without_a_warning()
    {
        string text = new('W', 4096);
        var (_, log) = GameFixture.Start(resources: WithEnglish($"{{\"key\":[\"normal_mode\"],\"text\":[\"{text}\"]}}"));
        Assert.Equal(text, LanguageManager.GetText(LanguageKey.normal_mode));
        // Looks for the length warning alone, since the file still lacks its other texts and is
        // logged for that.
        Assert.DoesNotContain(log, l => l.Contains("characters long", StringComparison.Ordinal));
    }
}
