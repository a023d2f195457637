/*
 * Runs the level checks over small in-memory levels with known faults, then over the shipped
 * content. LevelReplay.CheckAll is given levels whose tips win, miss the goal or name an absent
 * line. SolveCommand works in two steps: SolveAll turns resources into findings and a list of
 * unreadable levels, and RuleProblems turns those findings into messages, which the tests match by
 * their wording.
 */
using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

public class LevelToolTests
{
    [Fact]
    public void Check_names_each_level_whose_tips_do_not_win()
    {
        // Point ids are row × 5 + column. Level 2's tip bends 10-14 through 2 and gives exactly
        // the goal; level 3's goes through 22, so its legs miss the goal; the Copy tip names
        // 10-13, but the board holds only 10-14.
        var res = new MemoryResources()
            .Add("LevelData/NormalMode/Level_02", "{\"goal_line\": [[10, 2], [2, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 2]]}")
            .Add("LevelData/NormalMode/Level_03", "{\"goal_line\": [[10, 2], [2, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 22]]}")
            .Add("LevelData/CopyMode/Level_01", "{\"goal_line\": [[10, 2], [2, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 13, 2]]}");
        List<string> problems = LevelReplay.CheckAll(res);
        // The exact count also proves that Normal level 2, whose tip wins, is not reported.
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.StartsWith("Normal level 3") && p.Contains("do not end in a win"));
        Assert.Contains(problems, p => p.StartsWith("Copy level 1") && p.Contains("no such line"));
    }

    [Fact]
    public void Solve_names_long_tips_splits_repeats_and_trivial_levels()
    {
        var res = new MemoryResources()
            // the roof, then the same roof upside down: one level under the 8 symmetries
            .Add("LevelData/NormalMode/Level_01", "{\"goal_line\": [[10, 2], [2, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 2]]}")
            .Add("LevelData/NormalMode/Level_02", "{\"goal_line\": [[10, 22], [22, 14]], \"init_line\": [[14, 10]], \"tips\": [[10, 14, 22]]}")
            // a split first: two tips where one bend does
            .Add("LevelData/NormalMode/Level_03", "{\"goal_line\": [[10, 7], [7, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 12], [10, 12, 7]]}")
            // trivial, and past the fifth level of its mode
            .Add("LevelData/CopyMode/Level_06", "{\"goal_line\": [[10, 6], [6, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 6]]}")
            // both families start on the middle row: the second lies under the first
            .Add("LevelData/DoubleMode/Level_01", "{\"goal_line\": [[10, 2], [2, 14], [10, 22], [22, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 2]], \"init_line_2\": [[10, 14]], \"tips_2\": [[10, 14, 22]]}");
        List<LevelFinding> found = SolveCommand.SolveAll(res, out List<string> unreadable);
        Assert.Empty(unreadable);
        // Findings are expected in the order Normal 1 to 3, Copy 6, Double 1. The last needs 2
        // because each family must make its own bend.
        Assert.Equal(new[] { 1, 1, 1, 1, 2 }, found.Select(f => f.Solution.Optimum));
        List<string> problems = SolveCommand.RuleProblems(found);
        Assert.Contains("Normal: levels 1 = 2 are the same under the 8 symmetries", problems);
        Assert.Contains("Normal 3: 2 tips, optimum 1", problems);
        Assert.Contains("Normal 3: 1 tips are splits", problems);
        Assert.Contains("Copy 6: trivial (every sensible bend wins)", problems);
        Assert.Contains("Double 1: the two families start on one line, so one hides the other", problems);
        // The symmetry message starts with "Normal: levels", so this prefix matches only
        // complaints about level 1 by itself.
        Assert.DoesNotContain(problems, p => p.StartsWith("Normal 1:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_levels_hold_every_content_rule()
    {
        List<LevelFinding> found = SolveCommand.SolveAll(new FileResources(ContentLocation.Directory), out List<string> unreadable);
        Assert.Empty(unreadable);
        // Without these counts, missing levels could go unnoticed, since an empty list of findings
        // would give the rules little to object to.
        Assert.Equal((300, 200, 120), (found.Count(f => f.Mode == GameMode.Normal), found.Count(f => f.Mode == GameMode.Copy), found.Count(f => f.Mode == GameMode.Double)));
        Assert.Empty(SolveCommand.RuleProblems(found));
    }
}
