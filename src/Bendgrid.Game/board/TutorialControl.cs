namespace Bendgrid.Game;

/// <summary>The guided first levels. Until the tutorials are built no tutorial ever runs.</summary>
public sealed class TutorialControl : Component
{
    public bool haveTutorial;
    public PointCell? pc1, pc2, pcTarget;
    public int tutorialStep;

    public void StartTutorial(GameMode mode) { }
}
