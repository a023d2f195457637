
namespace Bendgrid.Game;

/// <summary>
/// The win test and the win sequence. The board wins when the figure its lines draw equals the goal
/// figure (<see cref="BoardRules.IsWon"/>: both compared as sets of unit grid steps, so collinear pieces
/// join up, order and direction do not matter, and a line that reaches beyond the figure does not win).
/// </summary>
public sealed partial class GameControl
{
    public void CheckWin2()
    {
        if (!rules.IsWon) return;
        StartTask(WinSequence());
    }

    /// <summary>How long the light sweeps before the win popup comes, when the player does not press.</summary>
    public const float WinSweepSeconds = 2f;

    IEnumerator<Wait?> WinSequence()
    {
        GameManager.canMove = false;
        GameManager.DisablePause();
        // the bar's buttons refuse from now on, so they look it under the sweep and the popup
        if (bReplay != null) bReplay.interactable = false;
        if (bUndo != null) bUndo.interactable = false;
        if (bHint != null) bHint.interactable = false;
        foreach (Line l in listLine)
        {
            l.lineStrip.enabled = false;
            l.shadowStrip.enabled = false;
            l.lineSprite.enabled = true;
            l.pc1.point.sortingOrder = 14;
            l.pc2.point.sortingOrder = 14;
            l.pc1.mask.enabled = true;
            l.pc2.mask.enabled = true;
            l.mask.enabled = true;
        }
        blackLayer?.SetActive(true);
        if (lightEffect != null && !GameSettings.ReducedMotion) // the sweep is motion; the dimmed board and the popup still say it
        {
            lightEffect.transform.position = LightParked;
            World.Tweens.MoveX(lightEffect, 12f, 4f).SetEase(Ease.OutQuad).SetOwner(this);
        }
        // a press or a key means the player has seen it: the popup comes at once
        for (float waited = 0f; waited < WinSweepSeconds; waited += World.Clock.deltaTime)
        {
            yield return null;
            if (World.Pointer.pressedThisFrame || World.Keys.AnyPressed) break;
        }
        AudioManager.PlaySound(AudioClipType.AC_FINISH);
        GameManager.ChangeState(GameState.Win, StateAsker.WinSequence);
        GameManager.canMove = true;
    }
}
