namespace Bendgrid.Desktop.Tests;

public class ScriptTests
{
    [Fact]
    public void Commands_expand_to_frames_in_written_order()
    {
        var cmds = InputScript.Parse("# c\n5 click 10 20\n5 shot a b.png\n2 pause\n7 double-click 1 1\n", out var errors);
        Assert.Empty(errors);
        Assert.Equal(new[]
        {
            (2, ScriptAction.Pause), (5, ScriptAction.Press), (5, ScriptAction.Shot), (6, ScriptAction.Release),
            (7, ScriptAction.Press), (8, ScriptAction.Release), (9, ScriptAction.Press), (10, ScriptAction.Release),
        }, cmds.Select(c => (c.frame, c.action)));
        Assert.Equal("a b.png", cmds[2].argument);
    }

    [Theory]
    [InlineData("x click 1 2", "line 1")]
    [InlineData("3 click 1", "needs X Y")]
    [InlineData("3 jump", "unknown command 'jump'")]
    public void Bad_lines_are_named(string line, string message)
    {
        InputScript.Parse(line, out var errors);
        Assert.Contains(errors, e => e.Contains(message));
    }
}
