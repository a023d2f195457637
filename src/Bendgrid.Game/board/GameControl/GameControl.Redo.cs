namespace Bendgrid.Game;

/// <summary>
/// Gives back what Undo took, newest first, per family, until that family bends anew. The rules keep
/// what can be redone (<see cref="BoardRules.Redo"/>); a redo is shown as the bend itself, so it is
/// recorded, sounded and judged for the win alike.
/// </summary>
public sealed partial class GameControl
{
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
        if (isHinting) StopHint(); // the board leaves the path the hint was showing
        PointCell corner = listPointCell[bend.Target];
        nearestPointCell = corner;
        line.haveMidPoint = true;
        line.isBeizer = false; // cut the undo's spring-back short: the legs lie on the new lines until it goes
        line.midPoint = corner.transform.position;
        line.BendThrough(corner);
    }
}
