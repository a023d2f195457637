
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

    IEnumerator<Wait?> WinSequence()
    {
        GameManager.canMove = false;
        GameManager.DisablePause();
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
        if (lightEffect != null)
        {
            lightEffect.transform.position = LightParked;
            World.Tweens.MoveX(lightEffect, 12f, 4f).SetEase(Ease.OutQuad).SetOwner(this);
        }
        yield return Wait.Seconds(2f);
        AudioManager.PlaySound(AudioClipType.AC_FINISH);
        GameManager.ChangeState(GameState.Win, StateAsker.WinSequence);
        GameManager.canMove = true;
    }
}
