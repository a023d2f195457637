using System.Collections;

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

/// <summary>
/// A family's undo records, oldest first, as the rules keep them with its bends: a view of the rules' history,
/// so the board's records and the rules' bends cannot disagree. A family the rules do not have is always empty.
/// </summary>
public sealed class UndoList(BoardRules rules, int family) : IReadOnlyList<UndoModule>
{
    public int Count => (uint)family < BoardRules.Families ? rules.UndoCount(family) : 0;

    public UndoModule this[int index] => rules.Note(family, index) as UndoModule
        ?? throw new ArgumentOutOfRangeException(nameof(index), $"The family has no undo record at {index}.");

    public IEnumerator<UndoModule> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
