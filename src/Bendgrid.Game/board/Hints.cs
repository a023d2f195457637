namespace Bendgrid.Game;

/// <summary>Hint runs; until they are built the board only needs to stop one.</summary>
public sealed partial class GameControl
{
    public void StopHint()
    {
        isHinting = false;
        hintTargetPointCell = null;
        StopTask(hintCrt);
        hintCrt = null;
        hintLine?.Hide();
    }
}

/// <summary>The hint arrow on the board.</summary>
public sealed class HintLine : Component
{
    public void Hide() => gameObject.SetActive(false);
}
