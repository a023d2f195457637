namespace Bendgrid.Game.Tests;

public class RulesAssemblyTests
{
    // the daily's worker runs the rules off the frame thread: a reference back would let it reach the game's statics
    [Fact]
    public void The_rules_reference_neither_the_engine_nor_the_game()
    {
        string[] names = typeof(BoardRules).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToArray();
        Assert.DoesNotContain("Bendgrid.Engine", names);
        Assert.DoesNotContain("Bendgrid.Game", names);
        Assert.Equal("Bendgrid.Rules", typeof(DailyPuzzle).Assembly.GetName().Name);
    }
}
