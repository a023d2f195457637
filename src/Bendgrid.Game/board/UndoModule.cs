namespace Bendgrid.Game;

/// <summary>One bend, enough to take it back: the bent line's ends, the corner and the corner's state before.</summary>
public sealed class UndoModule
{
    public PointCell? pc1;
    public PointCell? pc2;
    public PointCell? pcNew;
    public bool clearDot = true;
    public LineType lineType = LineType.goal_line;
    public bool pcNewIsMainType;
    public Color pcNewColor = new(0, 0, 0, 0);
}
