using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

public class LevelToolTests
{
    [Fact]
    public void Check_names_each_level_whose_tips_do_not_win()
    {
        var res = new MemoryResources()
            .Add("LevelData/NormalMode/Level_02", "{\"goal_line\": [[10, 2], [2, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 2]]}")
            .Add("LevelData/NormalMode/Level_03", "{\"goal_line\": [[10, 2], [2, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 14, 22]]}")
            .Add("LevelData/CopyMode/Level_01", "{\"goal_line\": [[10, 2], [2, 14]], \"init_line\": [[10, 14]], \"tips\": [[10, 13, 2]]}");
        List<string> problems = LevelReplay.CheckAll(res);
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.StartsWith("Normal level 3") && p.Contains("do not end in a win"));
        Assert.Contains(problems, p => p.StartsWith("Copy level 1") && p.Contains("no such line"));
    }
}
