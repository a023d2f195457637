/*
 * Tests what a solve is worth and how that is kept: the star rule, the bend counter with undo and
 * redo, the win popup and the stored best stars. The play tests put a small level in memory as
 * level 2, start a headless host on it, and drive it with bends, keys and clicks while game time
 * is stepped by hand. They read results from labels, GameControl and GameManager, which are
 * static, so a host must be started before those are used. The storage tests mostly work on
 * Preferences and BestStars directly, where a mode's stars are a text with one digit per level.
 */
using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

public class StarRatingTests
{
    /// <summary>
    /// No bends beyond the optimum give three stars, one or two extra give two, and three or more
    /// give one. A hint lowers the result to at most two: 4 of 4 drops from 3 to 2, while 7 of 4
    /// stays at 1.
    /// </summary>
    [Theory]
    [InlineData(4, 4, false, 3)] // optimal
    [InlineData(5, 4, false, 2)] // +1
    [InlineData(6, 4, false, 2)] // +2
    [InlineData(7, 4, false, 1)] // +3
    [InlineData(12, 4, false, 1)]
    [InlineData(3, 4, false, 3)] // fewer than the tips: still the best there is
    [InlineData(1, 1, false, 3)]
    [InlineData(4, 4, true, 2)]  // a hint caps an optimal solve at two
    [InlineData(6, 4, true, 2)]
    [InlineData(7, 4, true, 1)]
    public void Stars_for_a_solve(int bends, int optimum, bool usedHint, int stars) =>
        Assert.Equal(stars, StarRating.For(bends, optimum, usedHint));
}

/// <summary>The bend counter, redo and the stars of a win, on levels laid out from fixtures.</summary>
public class BendCountTests
{
    // Normal level 1's square-to-diamond, without its tutorial: four bends at the least
    const string Square = "{\"goal_line\": [[6, 2], [2, 8], [8, 14], [14, 18], [18, 22], [22, 16], [16, 10], [10, 6]], \"init_line\": [[6, 8], [8, 18], [18, 16], [16, 6]], \"tips\": [TIPS]}";
    /// <summary>
    /// Four tips, so the optimum the game claims for the square is 4. They are put in for TIPS in
    /// the level text; fewer tips make the same square claim a smaller optimum.
    /// </summary>
    const string SquareTips = "[6, 8, 2], [18, 8, 14], [16, 18, 22], [6, 16, 10]";
    // two short lines, one per family, bent anywhere off the goal for the counting
    const string TwoFamilies = "{\"goal_line\": [[6, 12], [12, 8], [16, 12], [12, 18]], \"init_line\": [[6, 8]], \"tips\": [[6, 8, 12]], \"init_line_2\": [[16, 18]], \"tips_2\": [[16, 18, 12]]}";

    /// <summary>
    /// Serves the shipped language files, which the caption and bend texts need, and the given
    /// level under the name Level_02 in the mode's folder.
    /// </summary>
    internal static MemoryResources WithLanguages(GameMode mode, string level)
    {
        var m = new MemoryResources();
        foreach (TextResource f in GameFixture.Shipped.LoadAll("Language/")) m.Add("Language/" + f.name, f.text);
        m.Add(LoadDataControl.FolderOf(mode) + "Level_02", level);
        return m;
    }

    /// <summary>
    /// A saved record with Normal and Double at level 2, the level the play tests start. It holds
    /// no stars, so what is found later was earned in the test.
    /// </summary>
    static Preferences Record(int hints = 3)
    {
        var p = new Preferences();
        p.SetString(GameManager.DataKey, $"{{\"normalLevelMax\":2,\"copyLevelMax\":1,\"doubleLevelMax\":2,\"hintCount\":{hints},\"coinCount\":0}}");
        p.SetInt(GameManager.FirstKey, 1);
        return p;
    }

    /// <summary>
    /// Starts level 2 of the mode, with a fresh record unless the caller passes preferences it
    /// wants to inspect afterwards, and lets 3.2 seconds of game time pass before the first input.
    /// </summary>
    static HeadlessHost Level(GameMode mode, string level, Preferences? prefs = null)
    {
        var (host, _) = GameFixture.Start(WithLanguages(mode, level), prefs ?? Record(), mode, 2);
        host.StepSeconds(3.2f);
        return host;
    }

    static GameControl Gc => GameControl.instance!;

    static void Bend(HeadlessHost host, int a, int b, int target)
    {
        // A null answer means the bend was carried out; anything else fails the test at the bend
        // itself instead of at a later count.
        Assert.Null(LevelReplay.Bend(host, a, b, target));
        host.StepSeconds(0.2f);
    }


    static string Counter(HeadlessHost host)
    {
        // The label is read after one more frame, so that it shows the latest change. Reading the
        // counter therefore moves the game on by a frame.
        host.Step();
        return host.World.Objects.First(o => o.name == "BendsValue").GetComponent<Label>()!.text;
    }

    [Fact]
    public void The_counter_follows_bends_undo_redo_and_restart()
    {
        HeadlessHost host = Level(GameMode.Normal, Square.Replace("TIPS", SquareTips));
        Assert.Equal("0", Counter(host));
        Assert.Equal("Bends", host.World.Objects.First(o => o.name == "BendsCaption").GetComponent<Label>()!.text);
        Bend(host, 6, 8, 2);
        Bend(host, 8, 18, 14);
        Assert.Equal("2", Counter(host));
        host.PressKey(Engine.Key.Undo);
        host.PressKey(Engine.Key.Undo);
        Assert.Equal("0", Counter(host));
        // Lines are compared with the lower point first and in sorted order, so the level's [18,
        // 16] appears here as (16, 18).
        Assert.Equal(new[] { (6, 8), (6, 16), (8, 18), (16, 18) }, BoardPlayTests.Lines());
        host.PressKey(Engine.Key.Redo);
        Assert.Equal("1", Counter(host));
        host.PressKey(Engine.Key.Redo);
        Assert.Equal("2", Counter(host));
        // Each bend turns one line into two: four lines and two bends make six.
        Assert.Equal(new[] { (2, 6), (2, 8), (6, 16), (8, 14), (14, 18), (16, 18) }, BoardPlayTests.Lines());
        host.PressKey(Engine.Key.Redo); // nothing left to give back
        Assert.Equal("2", Counter(host));
        host.StepSeconds(1.2f);
        Gc.RestartLevel();
        Assert.Equal("0", Counter(host));
        host.StepSeconds(1.3f);
        host.PressKey(Engine.Key.Redo); // a lay-out forgets what was undone
        Assert.Equal("0", Counter(host));
    }

    [Fact]
    public void A_new_bend_ends_what_redo_could_give_back()
    {
        HeadlessHost host = Level(GameMode.Normal, Square.Replace("TIPS", SquareTips));
        Bend(host, 6, 8, 2);
        host.PressKey(Engine.Key.Undo);
        host.StepSeconds(1.2f);
        Bend(host, 16, 18, 22);
        host.PressKey(Engine.Key.Redo);
        Assert.Equal("1", Counter(host));
        Assert.Contains((6, 8), BoardPlayTests.Lines());
    }

    [Fact]
    public void Redo_waits_for_the_undo_button_and_keeps_out_of_a_drag()
    {
        HeadlessHost host = Level(GameMode.Normal, Square.Replace("TIPS", SquareTips));
        Bend(host, 6, 8, 2);
        host.PressKey(Engine.Key.Undo);
        Gc.bUndo!.interactable = false; // as right after a restart or a win's Continue
        host.PressKey(Engine.Key.Redo);
        // A switched-off undo button blocks redo too, even though a bend is waiting to be given
        // back.
        Assert.Equal("0", Counter(host));
        Gc.bUndo.interactable = true;
        host.StepSeconds(1.2f);
        host.PressWorld((GameFixture.Cell(16) + GameFixture.Cell(18)) / 2);
        host.Step();
        Assert.NotNull(Gc.selectedLine);
        host.PressKey(Engine.Key.Redo); // the held line is let go first, as Undo does
        Assert.Null(Gc.selectedLine);
        Assert.Equal("1", Counter(host));
        // 6–8 is bent again onto 2, and the line that was held is whole: letting it go made no
        // bend.
        Assert.Equal(new[] { (2, 6), (2, 8), (6, 16), (8, 18), (16, 18) }, BoardPlayTests.Lines());
    }

    [Fact]
    public void In_double_both_families_count_and_each_redoes_its_own()
    {
        HeadlessHost host = Level(GameMode.Double, TwoFamilies);
        Bend(host, 6, 8, 2);
        // A double click on this spot switches which family is being played; undo and redo then
        // act on that family.
        host.DoubleClickWorld(LevelReplay.DoubleTapSpot);
        Assert.Equal(LineType.init_line_2, Gc.mainLineType);
        Bend(host, 16, 18, 22);
        // The counter adds up both families, here one bend each.
        Assert.Equal("2", Counter(host));
        // This undoes the second family's bend, the one in play, and leaves the first family's
        // alone.
        host.PressKey(Engine.Key.Undo);
        Assert.Equal("1", Counter(host));
        host.DoubleClickWorld(LevelReplay.DoubleTapSpot);
        host.StepSeconds(0.5f);
        host.PressKey(Engine.Key.Redo); // the first family has nothing undone
        Assert.Equal("1", Counter(host));
        host.PressKey(Engine.Key.Undo);
        Assert.Equal("0", Counter(host));
        host.PressKey(Engine.Key.Redo);
        Assert.Equal("1", Counter(host));
        host.DoubleClickWorld(LevelReplay.DoubleTapSpot);
        host.StepSeconds(0.5f);
        // The second family's undone bend is still available, although the first family has been
        // undone and redone in between.
        host.PressKey(Engine.Key.Redo);
        Assert.Equal("2", Counter(host));
        Assert.Equal(new[] { (2, 6), (2, 8), (16, 22), (18, 22) }, BoardPlayTests.Lines());
    }

    [Fact]
    public void Redo_does_nothing_during_a_tutorial_not_even_the_sound()
    {
        var (host, _) = GameFixture.Start(mode: GameMode.Normal, level: 1);
        host.StepSeconds(3.2f);
        // The shipped level 1 must really have its tutorial running, or the checks below would
        // prove nothing about it.
        Assert.True(GameConfig.instance!.tutorialControl!.haveTutorial);
        Bend(host, 6, 8, 2);
        var lines = BoardPlayTests.Lines();
        var audio = (SilentAudio)host.World.Audio;
        // Counted after the bend, so that its own sound is not mistaken for one made by redo.
        int before = audio.History.Count;
        // Redo is tried both ways, through the key and by a direct call, since the refusal has to
        // hold for either.
        host.PressKey(Engine.Key.Redo);
        Gc.Redo();
        host.Step();
        Assert.Equal(before, audio.History.Count);
        Assert.Equal(lines, BoardPlayTests.Lines());
        Assert.Equal("1", Counter(host));
    }

    /// <summary>The square solved by its four bends, against the optimum its tips claim.</summary>
    public static TheoryData<string, int, string> Solves => new()
    {
        { "", 3, "4 bends" }, // no tips: no better solve is known
        { SquareTips, 3, "4 bends — best 4" },
        { "[6, 8, 2], [18, 8, 14], [16, 18, 22]", 2, "4 bends — best 3" },
        { "[6, 8, 2], [18, 8, 14]", 2, "4 bends — best 2" },
        { "[6, 8, 2]", 1, "4 bends — best 1" },
    };

    /// <summary>
    /// The same four bends are played in each row and just the tips differ. Four tips make that the
    /// optimum; three or two make it one or two bends too many, for two stars; one tip makes it
    /// three too many, for one star.
    /// </summary>
    [Theory, MemberData(nameof(Solves))]
    public void The_win_popup_shows_the_bends_against_the_optimum_and_keeps_the_best_stars(string tips, int stars, string text)
    {
        Preferences prefs = Record();
        HeadlessHost host = Level(GameMode.Normal, Square.Replace("TIPS", tips), prefs);
        foreach (var (a, b, t) in new[] { (6, 8, 2), (18, 8, 14), (16, 18, 22), (6, 16, 10) }) Bend(host, a, b, t);
        host.StepSeconds(3f);
        Assert.Equal(GameState.Win, GameManager.gameState);
        WinPopupControl win = host.World.Objects.Select(o => o.GetComponent<WinPopupControl>()).First(c => c != null)!;
        Assert.Equal(text, win.tBends!.text);
        // Stars fill from the left: with stars = 2 the expected row is true, true, false. An
        // earned star is known by its colour.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), win.iStars.Select(s => s.color == win.starEarned));
        Assert.Equal(stars, GameManager.bestStars.Get(GameMode.Normal, 2));
        // The digit for level 2 stands second, after a 0 for level 1, which has no stars: two
        // stars are stored as "02".
        Assert.Equal($"{{\"Normal\":\"0{stars}\",\"Copy\":\"\",\"Double\":\"\"}}", prefs.GetString(BestStars.StarsKey));
    }

    [Fact]
    public void A_solve_that_used_a_hint_earns_two_stars_even_after_a_restart_and_a_worse_solve_keeps_the_best()
    {
        Preferences prefs = Record();
        prefs.SetString(BestStars.StarsKey, "{\"Normal\":\"03\"}");
        HeadlessHost host = Level(GameMode.Normal, Square.Replace("TIPS", SquareTips), prefs);
        // Uses a hint before the restart. The solve after it takes four bends, which is optimal,
        // so the hint alone can explain the missing third star.
        Gc.Hint();
        host.StepSeconds(1f);
        Assert.True(Gc.isHinting);
        Gc.RestartLevel();
        host.StepSeconds(1.7f); // the lines have grown back
        foreach (var (a, b, t) in new[] { (6, 8, 2), (18, 8, 14), (16, 18, 22), (6, 16, 10) }) Bend(host, a, b, t);
        host.StepSeconds(3f);
        Assert.Equal(GameState.Win, GameManager.gameState);
        WinPopupControl win = host.World.Objects.Select(o => o.GetComponent<WinPopupControl>()).First(c => c != null)!;
        Assert.Equal(new[] { true, true, false }, win.iStars.Select(s => s.color == win.starEarned));
        Assert.Equal(3, GameManager.bestStars.Get(GameMode.Normal, 2));
        // A write would list all three modes, as in the test above; the text still holding just
        // Normal shows that the stored stars were left untouched.
        Assert.Equal("{\"Normal\":\"03\"}", prefs.GetString(BestStars.StarsKey)); // not written: nothing better
    }

    [Theory]
    [InlineData(1, 1, "1 bend — best 1")]
    [InlineData(7, 1, "7 bends — best 1")]
    [InlineData(1, 0, "1 bend")] // a level without tips knows no best
    [InlineData(5, 0, "5 bends")]
    public void The_bends_text_comes_from_the_language_table(int bends, int best, string text)
    {
        // The level itself doesn't matter here; starting the game loads the language table that
        // BendsText reads.
        Level(GameMode.Normal, Square.Replace("TIPS", SquareTips));
        // The singular is used for exactly one bend, whatever the best is, and a best of 0 leaves
        // out the second half.
        Assert.Equal(text, WinPopupControl.BendsText(bends, best));
    }

    [Fact]
    public void The_state_file_names_the_goal_the_optimum_and_the_bends_made()
    {
        HeadlessHost host = Level(GameMode.Double, TwoFamilies);
        Bend(host, 6, 8, 2);
        var state = System.Text.Json.Nodes.JsonNode.Parse(GameSnapshot.ToJson(host.World))!;
        // The goal keeps the order and direction of the level text, so [12,8] is not turned into
        // [8,12].
        Assert.Equal("[[6,12],[12,8],[16,12],[12,18]]", state["goal"]!.ToJsonString());
        // One tip in each family makes an optimum of 2, taken over both families as the bend count
        // is.
        Assert.Equal(2, (int)state["optimum"]!);
        Assert.Equal(1, (int)state["bends"]!);
    }
}

public class BestStarsStorageTests
{
    [Fact]
    public void Stars_round_trip_beside_the_record_and_only_improve()
    {
        var prefs = new Preferences();
        var stars = new BestStars();
        // Record answers whether the stars were better than those kept; a worse result, such as 1
        // after 3 below, gives false and changes nothing.
        Assert.True(stars.Record(prefs, GameMode.Normal, 2, 3));
        Assert.True(stars.Record(prefs, GameMode.Normal, 4, 2));
        Assert.True(stars.Record(prefs, GameMode.Double, 1, 1));
        Assert.False(stars.Record(prefs, GameMode.Normal, 2, 1));
        Assert.True(stars.Record(prefs, GameMode.Double, 1, 2));
        // The digit's place is the level: "0302" gives level 2 three stars and level 4 two, with 0
        // filling the levels without any. Double's 1 has been replaced by 2.
        Assert.Equal("{\"Normal\":\"0302\",\"Copy\":\"\",\"Double\":\"2\"}", prefs.GetString(BestStars.StarsKey));
        // Stars live under their own key, so recording them must not create or touch the progress
        // record.
        Assert.False(prefs.HasKey(GameManager.DataKey));

        BestStars back = BestStars.Load(prefs);
        // Level 5 lies past the end of the four digits and reads as 0, the same as a level stored
        // with 0.
        Assert.Equal(new[] { 0, 3, 0, 2, 0 }, Enumerable.Range(1, 5).Select(l => back.Get(GameMode.Normal, l)));
        Assert.Equal(2, back.Get(GameMode.Double, 1));
        Assert.Equal(0, back.Get(GameMode.Copy, 1));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 4)]
    [InlineData(1, -1)]
    [InlineData(0, 3)]
    [InlineData(-2, 3)]
    [InlineData(10_001, 3)] // past any level count: the text would grow without bound
    public void Stars_outside_one_to_three_or_for_no_level_are_not_kept(int level, int stars)
    {
        var prefs = new Preferences();
        Assert.False(new BestStars().Record(prefs, GameMode.Normal, level, stars));
        // A refused result leaves no key at all, not even a text of empty modes.
        Assert.False(prefs.HasKey(BestStars.StarsKey));
    }

    [Theory]
    [InlineData("{\"Daily\":\"3\",\"Normal\":\"21\"}")] // a mode of a later build
    [InlineData("{\"normal\":\"xx\",\"Normal\":\"21\"}")] // names are matched exactly
    [InlineData("{\"7\":\"3\",\"Normal\":\"21\"}")]     // a number is no mode's name
    public void Keys_that_name_no_mode_are_passed_over_quietly(string text)
    {
        var prefs = new Preferences();
        prefs.SetString(BestStars.StarsKey, text);
        var log = new List<string>();
        // Kept in a variable so that the same delegate can be removed again; the log is shared,
        // and a listener left behind would hear other tests.
        Action<LogLevel, string> listen = (_, m) => log.Add(m);
        Log.AddListener(listen);
        try
        {
            BestStars stars = BestStars.Load(prefs);
            // The known mode still reads, although an unknown key stands before it: "21" is two
            // stars for level 1 and one for level 2.
            Assert.Equal(new[] { 2, 1 }, new[] { 1, 2 }.Select(l => stars.Get(GameMode.Normal, l)));
        }
        finally { Log.RemoveListener(listen); }
        Assert.DoesNotContain(log, l => l.Contains("Best stars", StringComparison.Ordinal));
        // One key means that no copy was put aside under an ".unreadable." key, as happens with
        // damaged text.
        Assert.Single(prefs.StringKeys);
    }

    /// <summary>
    /// In the first row "31" and "132" give 3 for level 1 (3 against 1), 3 for level 2 (1 against
    /// 3) and 2 for level 3, which one side alone has: "332".
    /// </summary>
    [Theory]
    [InlineData("{\"Normal\":\"31\"}", "{\"Normal\":\"132\",\"Double\":\"1\"}", "{\"Normal\":\"332\",\"Copy\":\"\",\"Double\":\"1\"}")]
    [InlineData("{\"Normal\":\"3\",\"Copy\":\"02\"}", "{\"Normal\":\"x\"}", "{\"Normal\":\"3\",\"Copy\":\"02\",\"Double\":\"\"}")] // what does not read on disk gives nothing
    [InlineData("{\"Copy\":\"1\"}", "not json", "{\"Normal\":\"\",\"Copy\":\"1\",\"Double\":\"\"}")]
    public void Two_copies_stars_merge_level_by_level_to_the_better(string mine, string disk, string merged) =>
        Assert.Equal(merged, BestStars.Merge(null, mine, disk));

    [Fact]
    public void Two_running_copies_both_keep_their_stars_and_the_second_sees_the_first_ones()
    {
        // A fresh folder name for each run keeps parallel or earlier runs from sharing the file.
        string dir = Path.Combine(Path.GetTempPath(), "bendgrid-stars-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "preferences.json");
            var first = new Preferences(file);
            var second = new Preferences(file);
            // Both copies load before either records, so b starts without the stars that a is
            // about to write.
            BestStars a = BestStars.Load(first), b = BestStars.Load(second);
            a.Record(first, GameMode.Normal, 1, 3);
            b.Record(second, GameMode.Normal, 2, 2);
            // Recording made b take in what was on disk. Had it written just its own view, the
            // file would read "02" and the first copy's three stars would be lost.
            Assert.Equal(3, b.Get(GameMode.Normal, 1));
            Assert.Equal("{\"Normal\":\"32\",\"Copy\":\"\",\"Double\":\"\"}", new Preferences(file).GetString(BestStars.StarsKey));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_mode_of_ten_thousand_levels_reads_and_one_more_does_not()
    {
        var prefs = new Preferences();
        // Normal is exactly at the limit of 10,000 digits and Copy one over. The modes are judged
        // separately, so the long one reads as no stars while the other keeps its own.
        prefs.SetString(BestStars.StarsKey, "{\"Normal\":\"" + new string('3', 10_000) + "\",\"Copy\":\"" + new string('2', 10_001) + "\"}");
        BestStars stars = BestStars.Load(prefs);
        Assert.Equal(3, stars.Get(GameMode.Normal, 10_000));
        Assert.Equal(0, stars.Get(GameMode.Copy, 1));
    }

    [Fact]
    public void Each_damaged_text_is_kept_on_disk_under_a_key_of_its_own()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bendgrid-stars-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "preferences.json");
            var prefs = new Preferences(file);
            prefs.SetString(BestStars.StarsKey, "first");
            // Loading is what puts the damaged text aside. It has to happen before the next
            // SetString, which overwrites the text under the main key.
            BestStars.Load(prefs);
            prefs.SetString(BestStars.StarsKey, "second");
            BestStars.Load(prefs);
            var again = new Preferences(file); // what reached the disk
            // The two kept texts are sorted before comparing, because the order of the keys is not
            // what is tested. A shared key would have left just "second".
            Assert.Equal(new[] { "first", "second" }, again.StringKeys.Where(k => k.StartsWith(BestStars.StarsKey + ".unreadable.", StringComparison.Ordinal)).Select(k => again.GetString(k)).Order());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// A row gives the stored text, the stars then expected for Normal levels 1 and 2, and words
    /// the warning must contain. In "34" the 4 is out of range and costs the mode its valid 3 as
    /// well; a null for Copy leaves Normal's stars alone.
    /// </summary>
    public static TheoryData<string, int[], string> Damaged => new()
    {
        { "{\"Normal\":\"33", new[] { 0, 0 }, "it is cut or not JSON" },
        { "[3,3]", new[] { 0, 0 }, "it holds an array, not an object" },
        { "{\"Normal\":\"3x\",\"Copy\":\"1\"}", new[] { 0, 0 }, "Normal holds \"3x\"" },
        { "{\"Normal\":\"34\"}", new[] { 0, 0 }, "Normal holds \"34\"" },
        { "{\"Normal\":33,\"Copy\":\"1\"}", new[] { 0, 0 }, "Normal holds 33" },
        { "{\"Normal\":\"21\",\"Copy\":null}", new[] { 2, 1 }, "Copy holds null" },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_stars_text_is_logged_kept_aside_and_leaves_progress_alone(string text, int[] normal, string fault)
    {
        var prefs = new Preferences();
        // Values unlike those of a new player, so that a reset of the progress record would be
        // noticed.
        const string record = "{\"normalLevelMax\":7,\"copyLevelMax\":3,\"doubleLevelMax\":2,\"hintCount\":5,\"coinCount\":40,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}";
        prefs.SetString(GameManager.DataKey, record);
        prefs.SetInt(GameManager.FirstKey, 1);
        prefs.SetString(BestStars.StarsKey, text);
        var (_, log) = GameFixture.Start(prefs: prefs);

        // Exactly one warning about the stars is wanted for one damaged text, even if several
        // parts of the game read them during the start.
        string warning = Assert.Single(log, l => l.Contains("Best stars", StringComparison.Ordinal));
        Assert.StartsWith("Warning: ", warning);
        Assert.Contains(fault, warning);
        Assert.Equal(normal, new[] { 1, 2 }.Select(l => GameManager.bestStars.Get(GameMode.Normal, l)));
        Assert.Equal((7, 3, 2, 5, 40), (GameManager.dataSave.normalLevelMax, GameManager.dataSave.copyLevelMax, GameManager.dataSave.doubleLevelMax, GameManager.dataSave.hintCount, GameManager.dataSave.coinCount));
        // The progress text must be the same character for character, not merely hold the same
        // numbers.
        Assert.Equal(record, prefs.GetString(GameManager.DataKey));
        string aside = Assert.Single(prefs.StringKeys, k => k.StartsWith(BestStars.StarsKey + ".unreadable.", StringComparison.Ordinal));
        // The text is kept as it was, including the parts that could not be read, so nothing is
        // lost if the main key is written later.
        Assert.Equal(text, prefs.GetString(aside));
        Assert.DoesNotContain(prefs.StringKeys, k => k.StartsWith(GameManager.DataKey + ".unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_select_shows_each_finished_level_its_best_stars()
    {
        // Progress stands at level 4, so levels 1 to 3 count as finished.
        Preferences prefs = Flow.Saved(normal: 4);
        prefs.SetString(BestStars.StarsKey, "{\"Normal\":\"31033\"}"); // stars for levels not finished are not shown
        Flow f = Flow.Start(prefs: prefs);
        f.Tap("Normal");
        f.Wait(1f);
        // Sorted by level because the world's objects need not come in that order; the checks
        // below rely on index 0 being level 1.
        List<LevelButton> buttons = f.host.World.Objects.Select(o => o.GetComponent<LevelButton>()).OfType<LevelButton>().OrderBy(b => b.level).Take(5).ToList();
        // levels 1 and 2 have stars; 3 was won before stars were kept: the plain finished star; 4 is current, 5 locked
        Assert.Equal(new[] { true, true, false, false, false }, buttons.Select(b => b.StarRow!.activeSelf));
        Assert.Equal(new[] { false, false, true, false, false }, buttons.Select(b => b.StarIcon.activeSelf));
        Assert.Equal(new[] { true, true, true }, buttons[0].iStars.Select(s => s.color == buttons[0].starEarned));
        // Level 2 has the digit 1, so just the first of its three stars has the earned colour.
        Assert.Equal(new[] { true, false, false }, buttons[1].iStars.Select(s => s.color == buttons[1].starEarned));
    }
}
