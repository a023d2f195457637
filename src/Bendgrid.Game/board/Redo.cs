namespace Bendgrid.Game;

/// <summary>
/// Gives back what Undo took, newest first, per family, until that family bends anew. A redo is the
/// bend itself, made again through the same release as a drag, so it is recorded, sounded and judged
/// for the win alike.
/// </summary>
public sealed partial class GameControl
{
    public List<UndoModule> listRedoModuleInitLine1 = new(), listRedoModuleInitLine2 = new();

    public List<UndoModule> RedoListOf(LineType family) => family == LineType.init_line_2 ? listRedoModuleInitLine2 : listRedoModuleInitLine1;

    public void Redo()
    {
        if (GameConfig.instance?.tutorialControl is { haveTutorial: true }) return;
        if (!IsBoardLive) return;
        List<UndoModule> redo = RedoListOf(mainLineType);
        if (redo.Count == 0) return;
        UndoModule r = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        Line? line = null;
        foreach (Line l in listLine)
            if (l.lineType == mainLineType && isLineAMatchLineB(l.pc1, l.pc2, r.pc1, r.pc2)) { line = l; break; }
        if (line == null) { redo.Clear(); return; } // the board is not where the undo left it
        ReleaseGrab();
        nearestPointCell = r.pcNew;
        line.haveMidPoint = true;
        line.isBeizer = false; // cut the undo's spring-back short
        line.midPoint = r.pcNew!.transform.position;
        line.OnMouseRelease(true);
    }

    /// <summary>A bend the player made: what was undone in its family can no longer come back.</summary>
    void ForgetRedo(LineType family) => RedoListOf(family).Clear();
}
