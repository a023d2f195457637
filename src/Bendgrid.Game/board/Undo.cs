/*
 * Takes the last record off listUndoModuleMain, swaps the bend's two legs for the straight line
 * they came from, restores the corner's look, and hands the record to its family's redo list.
 */
namespace Bendgrid.Game;

/// <summary>Takes back the newest bend of the edited family.</summary>
public sealed partial class GameControl
{
    public void Undo()
    {
        if (GameConfig.instance?.tutorialControl is { haveTutorial: true }) return;
        // Played before the checks below, so a press with nothing to undo still sounds.
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        if (!IsBoardLive) return;
        if (listUndoModuleMain.Count == 0) return;
        UndoModule r = listUndoModuleMain[^1];
        ClearLine(r.pc1!, r.pcNew!);
        ClearLine(r.pc2!, r.pcNew!);
        r.pcNew!.isMainType = r.pcNewIsMainType;
        r.pcNew.SetColor(r.pcNewColor);
        if (r.clearDot) r.pcNew.isEnablePoint = false;
        Line p = CreateLine(r.pc1!, r.pc2!, 0.2f);
        listLine.Add(p);
        // The rebuilt line starts bent at the old corner, so its release springs it back straight.
        Vector3 corner = r.pcNew.transform.position;
        if (midPoint != null) midPoint.transform.position = corner;
        p.haveMidPoint = true;
        p.midPoint = corner;
        p.lineType = r.lineType;
        p.InitLine();
        p.OnMouseRelease(false);
        if (isHinting) StopHint();
        listUndoModuleMain.Remove(r);
        // Added at the end, where Redo removes from, so the newest undo comes back first.
        RedoListOf(r.lineType).Add(r);
    }
}
