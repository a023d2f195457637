/*
 * Checks that ShareCode.Encode and TryDecode carry a level to a short code and back as the same
 * board, and that bad codes and impossible levels are refused with an exact message.
 * CodeLevel.TryMake is tested on top of that: it decodes, then solves the level so that it has
 * tips before play. Boards are written in the tests as text such as "2-10 2-14", where each pair
 * names the two points a line joins; Pairs reads that notation and Text writes it. Message texts
 * are compared whole, so rewording one in the game means changing it here.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class ShareCodeTests
{
    /// <summary>
    /// A null list gives the empty string, so a level without a second family compares equal to the
    /// "" in the pinned rows.
    /// </summary>
    static string Text(List<List<int>>? pairs) => pairs == null ? "" : string.Join(" ", pairs.Select(p => $"{p[0]}-{p[1]}"));

    /// <summary>
    /// Turns "2-10 2-14" into [[2,10],[2,14]]. An empty text gives an empty list and not null, so
    /// callers that mean "no second family" must pass null themselves.
    /// </summary>
    static List<List<int>> Pairs(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('-').Select(int.Parse).ToList()).ToList();

    [Fact]
    public void Every_shipped_level_comes_back_from_its_code_as_the_same_board()
    {
        var codes = new HashSet<string>();
        // Failures are collected rather than asserted one at a time, so a single run names all the
        // levels that a change has broken.
        var wrong = new List<string>();
        int levels = 0;
        foreach (GameMode mode in Enum.GetValues<GameMode>())
            foreach (TextResource f in GameFixture.Shipped.LoadAll(LoadDataControl.FolderOf(mode)))
            {
                // Asserted at once, unlike the checks below, because nothing further can be tested
                // without a parsed level.
                Assert.True(LoadDataControl.TryParse(f.text, out LevelModule? level, out _));
                string code = ShareCode.Encode(mode, level!);
                codes.Add(code);
                levels++;
                if (!code.StartsWith("BG1-", StringComparison.Ordinal) || code.Length > 36) wrong.Add($"{mode} {f.name}: {code} is no short code");
                // as a person might type it back
                string typed = string.Join(" ", code.ToLowerInvariant().Chunk(4).Select(c => new string(c)));
                // The typed form of BG1-J6YMHAQ6T is "bg1- j6ym haq6 t". A code that fails to
                // decode is noted and skipped, since there is no level to compare.
                if (!ShareCode.TryDecode(typed, out GameMode back, out LevelModule? decoded, out string? problem)) { wrong.Add($"{mode} {f.name}: {problem}"); continue; }
                // Both levels go through BoardRules because the decoded one may list its lines
                // differently, with short goal lines joined into longer ones, and still be the
                // same board.
                var before = new BoardRules();
                before.Load(level!);
                var after = new BoardRules();
                after.Load(decoded!);
                if (back != mode || before.GoalSteps != after.GoalSteps || before.Lines(0) != after.Lines(0) || before.Lines(1) != after.Lines(1))
                    wrong.Add($"{mode} {f.name}: {code} decodes to {back} {Text(decoded!.goal_line)} | {Text(decoded.init_line)} | {Text(decoded.init_line_2)}");
                // Encoding the decoded level again must give the same code, so a board does not
                // gain a second code by being passed on.
                if (ShareCode.Encode(back, decoded!) != code) wrong.Add($"{mode} {f.name}: the decoded level has another code");
            }
        Assert.Empty(wrong);
        // Guards against a missing or half-loaded set of levels, with which the loop would pass
        // after checking little or nothing.
        Assert.True(levels >= 620);
        Assert.Equal(levels, codes.Count); // the shipped levels are all different, so are their codes
    }

    // Codes as this version writes them: any later version must read them as the same levels (they were
    // the codes of shipped levels when pinned: Normal 1 and 300, Copy 5, Double 1 and 119).
    public static TheoryData<GameMode, string, string, string, string> Pinned => new()
    {
        { GameMode.Normal, "BG1-3DWR2Q2T3M5QT7BDQ", "2-10 2-14 10-22 14-22", "6-8 6-16 8-18 16-18", "" },
        { GameMode.Normal, "BG1-CUCBK2WB7UXVD76GFJ6Y5YWVEPBD3", "0-5 0-6 4-6 4-9 5-16 8-9 8-14 8-19 8-24 11-17 11-18 14-19 15-16 15-20 17-22 18-24 20-22", "0-4 0-20 4-24 20-24", "" },
        { GameMode.Copy, "BG1-HT8YGVTBEGM", "8-12 8-15 12-19", "15-19", "" },
        // the goal's four lines meeting at 12 come back as the two straight lines through it
        { GameMode.Double, "BG1-CCZBBBX9LCRX3", "6-18 8-16", "6-8", "16-18" },
        { GameMode.Double, "BG1-44MAJL7PL9QZ9SE38KU374NC8UK", "0-6 0-10 2-6 2-8 6-7 6-11 7-11 7-13 7-21 8-13 10-11 11-17 17-22 18-21 18-22", "2-22", "2-22" },
    };

    [Theory, MemberData(nameof(Pinned))]
    public void Pinned_codes_name_the_same_levels(GameMode mode, string code, string goal, string first, string second)
    {
        // An empty second family is turned into null, which is also what the decoder returns for a
        // level without one.
        var drawn = new LevelModule { goal_line = Pairs(goal), init_line = Pairs(first), init_line_2 = second.Length == 0 ? null : Pairs(second) };
        Assert.Equal(code, ShareCode.Encode(mode, drawn));
        // The decoder's own reason is passed as the assertion's message, so a failing row tells
        // why the code was refused.
        Assert.True(ShareCode.TryDecode(code, out GameMode back, out LevelModule? level, out string? problem), problem);
        Assert.Equal(mode, back);
        // Compared as text, so the order of the lines and of their ends counts too: "2-14 2-10"
        // would fail although it draws the same figure.
        Assert.Equal(goal, Text(level!.goal_line));
        Assert.Equal(first, Text(level.init_line));
        Assert.Equal(second, Text(level.init_line_2));
        // A code carries the lines but no solution; tips come from the solver when CodeLevel makes
        // the level playable.
        Assert.Empty(level.tips);
    }

    /// <summary>
    /// All five spellings come down to BG1J6YMHAQ6T once case, dashes and white space are ignored,
    /// the line break and the dash after BG1 included.
    /// </summary>
    [Theory]
    [InlineData("BG1-J6YMHAQ6T")]
    [InlineData("bg1-j6ymhaq6t")]
    [InlineData("  BG1 J6YM HAQ6T\n")]
    [InlineData("BG1-J6YM-HAQ6T")]
    [InlineData("Bg1J6y-mHaQ6t")]
    public void A_code_is_read_in_any_case_with_spaces_and_dashes(string typed)
    {
        // 10–14 to be bent into the roof 10–2–14
        Assert.True(ShareCode.TryDecode(typed, out GameMode mode, out LevelModule? level, out string? problem), problem);
        Assert.Equal(GameMode.Normal, mode);
        Assert.Equal("2-10 2-14", Text(level!.goal_line));
        Assert.Equal("10-14", Text(level.init_line));
        Assert.Null(level.init_line_2);
    }

    /// <summary>
    /// The rows move from rough faults to fine ones: prefix, version, alphabet, length, check
    /// letters, and finally the level itself. For example, BG1-Q6T has three letters after the
    /// prefix, as many as the check letters alone take up, so nothing is left to name a level.
    /// </summary>
    [Theory]
    [InlineData("", "the code is empty")]
    [InlineData(" - -", "the code is empty")]
    [InlineData("hello", "a level's code starts with BG1-")]
    [InlineData("BG-J6YMHAQ6T", "a level's code starts with BG1-")]
    [InlineData("BG2-J6YMHAQ6T", "the code is for another version of the game (BG2); this one reads BG1 codes")]
    [InlineData("BG1-J6YMHAQ6O", "'O' is not in level codes (they have no 0, 1, I or O)")]
    [InlineData("BG1-J6YMHA06T", "'0' is not in level codes (they have no 0, 1, I or O)")]
    [InlineData("BG1-J6YMHA!6T", "'!' is not a letter of level codes")]
    [InlineData("BG1-Q6T", "the code is too short")]
    [InlineData("BG1", "the code is too short")]
    // one letter changed, two neighbours swapped, one left out
    [InlineData("BG1-J6YMHAQ6U", Mistake)]
    [InlineData("BG1-J6YMAHQ6T", Mistake)]
    [InlineData("BG1-J6YMHQ6T", Mistake)]
    [InlineData("BG1-6JYMHAQ6T", Mistake)]
    // made with the right check letters but not by the encoder: a zero in front, a goal not given as its longest lines
    [InlineData("BG1-2J6YMHAZKN", "the code does not name a level")]
    [InlineData("BG1-6NHK2S4B6", "the code does not name a level")]
    [InlineData("BG1-5S85W9JPJ", "the code names a level that cannot be played: the starting lines 0-24 and 4-20 of the first family cross or lie on each other")]
    [InlineData("BG1-8H9NRKA2PSCXXS", "the code names a level that cannot be played: the starting lines 0-24 and 4-20 of the second family cross or lie on each other")]
    public void A_bad_code_says_what_is_wrong(string typed, string message)
    {
        Assert.False(ShareCode.TryDecode(typed, out _, out LevelModule? level, out string? problem));
        // After a refusal the level is null, so a caller cannot go on with a half-read one.
        Assert.Null(level);
        Assert.Equal(message, problem);
    }

    /// <summary>
    /// It has to be a const because attribute arguments such as those of InlineData accept nothing
    /// but constants.
    /// </summary>
    const string Mistake = "the code has a mistake: its last three letters do not match the rest (a letter mistyped, missing or swapped?)";

    /// <summary>
    /// The second family is null where none is given, which is not the same as an empty list. The
    /// pair 10-14 and 14-10 is one line written from both ends, so it counts as two lines lying on
    /// each other. Goal lines are counted from 1 in the messages.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, "", "10-14", null, "the goal figure has no lines")]
    [InlineData(GameMode.Normal, "3-3", "10-14", null, "goal line 1 joins point 3 to itself")]
    [InlineData(GameMode.Normal, "2-10 2-14", "", null, "the first family has no starting line")]
    [InlineData(GameMode.Normal, "0-4", "0-24 4-20", null, "the starting lines 0-24 and 4-20 of the first family cross or lie on each other")]
    [InlineData(GameMode.Copy, "0-4", "10-14 14-10", null, "the starting lines 10-14 and 14-10 of the first family cross or lie on each other")]
    [InlineData(GameMode.Double, "2-10 2-14", "10-14", null, "a Double level needs starting lines of the second family")]
    [InlineData(GameMode.Copy, "2-10 2-14", "10-14", "0-4", "a Copy level has no second family of lines")]
    public void A_level_no_code_can_name_is_refused_with_its_reason(GameMode mode, string goal, string first, string? second, string message)
    {
        var level = new LevelModule { goal_line = Pairs(goal), init_line = Pairs(first), init_line_2 = second == null ? null : Pairs(second) };
        Assert.Equal(message, ShareCode.Problem(mode, level));
        // Encode must throw with the very reason Problem returns; .NET appends the parameter name
        // to the message of an ArgumentException.
        Assert.Equal(message + " (Parameter 'level')", Assert.Throws<ArgumentException>(() => ShareCode.Encode(mode, level)).Message);
    }

    [Fact]
    public void A_codes_level_is_solved_before_play_and_its_tips_win_in_the_optimum()
    {
        Assert.True(CodeLevel.TryMake("BG1-44MAJL7PL9QZ9SE38KU374NC8UK", out GameMode mode, out LevelModule? level, out string? problem), problem);
        Assert.Equal(GameMode.Double, mode);
        // A null result means that replaying the tips found nothing to complain of.
        Assert.Null(TipReplay.Check(level!));
        // The tips of both families are added, since the optimum counts the bends of the whole
        // level.
        Assert.Equal(13, level!.tips.Count + level.tips_2!.Count); // the optimum of Double 119 as once shipped
    }

    /// <summary>
    /// "unsolvable" and "drawn" are not codes but markers, swapped in the body for codes made by
    /// Encode, which cannot be called inside an attribute. Both levels are valid for ShareCode, so
    /// the refusal has to come from the solving step. The first row shows that a decoding error is
    /// passed on with its wording unchanged.
    /// </summary>
    [Theory]
    [InlineData("BG1-J6YMHAQ6U", Mistake)]
    [InlineData("unsolvable", "its level has no solution in 24 bends or fewer")]
    [InlineData("drawn", "its level is drawn before the first bend")]
    public void A_code_whose_level_the_solver_refuses_is_not_played(string code, string message)
    {
        // the ends 10 and 14 never leave the board, and they are off the goal 0-1; a goal drawn from the start
        if (code == "unsolvable") code = ShareCode.Encode(GameMode.Normal, new LevelModule { goal_line = Pairs("0-1"), init_line = Pairs("10-14") });
        if (code == "drawn") code = ShareCode.Encode(GameMode.Normal, new LevelModule { goal_line = Pairs("10-14"), init_line = Pairs("10-14") });
        Assert.False(CodeLevel.TryMake(code, out _, out LevelModule? level, out string? problem));
        Assert.Null(level);
        Assert.Equal(message, problem);
    }
}
