using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The nearest point to a release: of two at the same distance, the first in reading order.</summary>
public class SnapEdgeTests
{
    static GameControl Gc => GameControl.instance!;

    [Fact]
    public void A_point_between_two_cells_at_the_same_distance_goes_to_the_first_of_them()
    {
        BoardPlayTests.Level(GameMode.Normal, 2);
        Vector3 a = GameFixture.Cell(11), b = GameFixture.Cell(12);
        var between = new Vector3((a.X + b.X) / 2, a.Y, 0);
        Assert.Equal(Vector3.Distance(a, between), Vector3.Distance(b, between));
        Gc.GetNearestPointCell(between);
        Assert.Equal(11, Gc.nearestPointCell!.id);
        Gc.GetNearestPointCell(between + new Vector3(0.01f, 0, 0));
        Assert.Equal(12, Gc.nearestPointCell!.id);
    }
}
