namespace Bendgrid.Game;

/// <summary>What the board does when play is interrupted: a popup, a lost focus, a minimised window.</summary>
public sealed partial class GameControl
{
    /// <summary>Lets go of a grabbed line without a bend, as a release that snapped nowhere would.</summary>
    public void ReleaseGrab()
    {
        if (selectedLine == null) return;
        Line line = selectedLine;
        selectedLine = null;
        drag.ForgetDrag(); // the next grab of this line is a drag of its own
        if (midPointRender != null) midPointRender.enabled = false;
        if (crossSprite != null) crossSprite.transform.position = Line.NoCross;
        line.OnMouseRelease(false);
    }

    protected override void OnAppPaused() => ReleaseGrab();

    /// <summary>After a rewarded video the hint label shows the new count at once.</summary>
    public void ChangeTextForVideoReward()
    {
        int count = GameManager.dataSave.hintCount;
        if (count == hintCountTemp) return;
        hintCountTemp = count;
        if (tHintCount != null) tHintCount.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
