namespace Bendgrid.Game;

/// <summary>
/// Gives back what Undo took, newest first, per family, until that family bends anew. The rules keep
/// what can be redone (<see cref="BoardRules.Redo"/>); a redo is shown as the bend itself, so it is
/// recorded, sounded and judged for the win alike. The lists here hold what each undo took back, in step
/// with the rules.
/// </summary>
public sealed partial class GameControl
{
    public List<UndoModule> listRedoModuleInitLine1 = new(), listRedoModuleInitLine2 = new();

    public List<UndoModule> RedoListOf(LineType family) => family == LineType.init_line_2 ? listRedoModuleInitLine2 : listRedoModuleInitLine1;

    /// <summary>Whether <see cref="Redo"/> has a bend to make again in the edited family.</summary>
    public bool CanRedo => BoardRules.FamilyOf(mainLineType) is var f and >= 0 && rules.RedoCount(f) > 0;

    public void Redo()
    {
        if (GameConfig.instance?.tutorialControl is { haveTutorial: true }) return;
        if (!IsBoardLive) return;
        int family = BoardRules.FamilyOf(mainLineType);
        if (family < 0 || rules.RedoCount(family) == 0) return;
        Line? line = FindLine(rules.PeekRedo(family));
        if (line == null) return; // cannot happen while the rules and the card agree
        ReleaseGrab();
        rules.Redo(family, out Bend bend);
        List<UndoModule> redo = RedoListOf(mainLineType);
        if (redo.Count > 0) redo.RemoveAt(redo.Count - 1);
        if (isHinting) StopHint(); // the board leaves the path the hint was showing
        PointCell corner = listPointCell[bend.Target];
        nearestPointCell = corner;
        line.haveMidPoint = true;
        line.isBeizer = false; // cut the undo's spring-back short: the legs lie on the new lines until it goes
        line.midPoint = corner.transform.position;
        line.BendThrough(corner);
    }

    /// <summary>A bend the player made: what was undone in its family can no longer come back.</summary>
    void ForgetRedo(LineType family) => RedoListOf(family).Clear();
}
