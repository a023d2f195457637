namespace Bendgrid.Game;

/// <summary>The board's segment tests: a line named by two cells, and a leg's crossing by the rules' own test.</summary>
public sealed partial class GameControl
{
    public static bool isLineAMatchLineB(PointCell? pcA1, PointCell? pcA2, PointCell? pcB1, PointCell? pcB2) =>
        (pcA1 == pcB1 && pcA2 == pcB2) || (pcA1 == pcB2 && pcA2 == pcB1);

    /// <summary>
    /// Whether the leg from <paramref name="from"/> to a line's middle crosses line q1–q2, and where on the card,
    /// by the rules' test: on the point <paramref name="middleCell"/> when the middle lies on one, else from the
    /// middle's position between points.
    /// </summary>
    public bool TryCross(PointCell from, Vector3 middle, PointCell? middleCell, PointCell q1, PointCell q2, out Vector3 at)
    {
        double col, row;
        bool hit;
        if (middleCell != null) hit = Grid.CrossesAt(from.id, middleCell.id, q1.id, q2.id, out col, out row);
        else
        {
            WorldToGrid(middle, out double c, out double r);
            hit = Grid.CrossesAt(from.id, c, r, q1.id, q2.id, out col, out row);
        }
        at = hit ? GridToWorld(col, row) : default;
        return hit;
    }
}
