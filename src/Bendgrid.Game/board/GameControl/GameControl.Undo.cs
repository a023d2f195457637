namespace Bendgrid.Game;

/// <summary>Takes back the newest bend of the edited family.</summary>
public sealed partial class GameControl
{
    public void Undo()
    {
        if (GameConfig.instance?.tutorialControl is { haveTutorial: true }) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        if (!IsBoardLive) return;
        if (listUndoModuleMain.Count == 0) return;
        UndoModule r = listUndoModuleMain[^1];
        if (!rules.Undo(BoardRules.FamilyOf(mainLineType), out _)) return; // the record goes with its bend
        ClearLine(r.pc1!, r.pcNew!);
        ClearLine(r.pc2!, r.pcNew!);
        r.pcNew!.isMainType = r.pcNewIsMainType;
        r.pcNew.SetColor(r.pcNewColor);
        ShowDotOfLineEnds(r.pcNew);
        Line p = CreateLine(r.pc1!, r.pc2!, 0.2f);
        listLine.Add(p);
        Vector3 corner = r.pcNew.transform.position;
        if (midPoint != null) midPoint.transform.position = corner;
        p.haveMidPoint = true;
        p.midPoint = corner;
        p.lineType = r.lineType;
        p.InitLine();
        p.OnMouseRelease(false);
        if (isHinting) StopHint();
    }

    /// <summary>
    /// After an undo, the corner keeps its dot while any line of either family still ends there (the record
    /// only knows the edited family: the other may have bent through the same point since), in the colour
    /// of the family that owns it.
    /// </summary>
    void ShowDotOfLineEnds(PointCell corner)
    {
        int edited = BoardRules.FamilyOf(mainLineType);
        if (edited < 0 || rules.EndsAt(edited, corner.id)) return;
        int other = 1 - edited;
        if (!rules.EndsAt(other, corner.id)) { corner.isEnablePoint = false; return; }
        corner.SetColor(other == 1 ? GameConfig.mainColor2 : GameConfig.mainColor);
        corner.isMainType = false;
    }

    Line? FindLine(Bend bend)
    {
        foreach (Line l in listLine)
            if (l.lineType == mainLineType && Grid.Same(l.pc1.id, l.pc2.id, bend.A, bend.B)) return l;
        return null;
    }

    /// <summary>A world position in grid steps from point 0 (column right, row down).</summary>
    public void WorldToGrid(Vector3 world, out double col, out double row)
    {
        Vector3 origin = listPointCell[0].transform.position;
        col = (world.X - (double)origin.X) / pointCellDistance;
        // World Y grows upwards but rows grow downwards, hence the reversed subtraction.
        row = ((double)origin.Y - world.Y) / pointCellDistance;
    }

    public Vector3 GridToWorld(double col, double row)
    {
        Vector3 origin = listPointCell[0].transform.position;
        return new Vector3((float)(origin.X + col * pointCellDistance), (float)(origin.Y - row * pointCellDistance), 0);
    }
}
