namespace Bendgrid.Game;

/// <summary>The board's hints, kept by <see cref="BoardHints"/>; these are the names the rest of the game uses.</summary>
public sealed partial class GameControl
{
    public readonly BoardHints hints;

    public GameControl()
    {
        hints = new BoardHints(this);
        drag = new BoardDrag(this);
    }

    /// <summary>Opens the shop when a hint is asked for with none left; the shop screen sets it.</summary>
    public static Action? OpenShop { get => BoardHints.OpenShop; set => BoardHints.OpenShop = value; }
    public HintLine? hintLine { get => hints.hintLine; set => hints.hintLine = value; }
    public int hintStep => hints.hintStep;
    public bool isHinting => hints.isHinting;
    public PointCell? hintTargetPointCell => hints.hintTargetPointCell;
    public TimedTask? hintCrt => hints.hintCrt;
    public LineType hintLineType => hints.hintLineType;
    public PointCell? hintLineA => hints.hintLineA;
    public PointCell? hintLineB => hints.hintLineB;

    public void Hint() => hints.Hint();

    public void StopHint() => hints.Stop();
}
