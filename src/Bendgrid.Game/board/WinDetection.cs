
namespace Bendgrid.Game;

/// <summary>
/// The win test and the win sequence. The board wins when the figure its lines draw equals the goal
/// figure: both are compared as sets of unit grid steps, so collinear pieces join up, order and
/// direction do not matter, and a line that reaches beyond the figure does not win.
/// </summary>
public sealed partial class GameControl
{
    readonly HashSet<int> boardSteps = new(), goalSteps = new();

    public void CheckWin2()
    {
        if (!Covers(listLine, boardSteps) || !Covers(listLineGoal, goalSteps)) return;
        if (!boardSteps.SetEquals(goalSteps)) return;
        StartTask(WinSequence());
    }

    /// <summary>Fills <paramref name="steps"/> with the unit steps the lines cover; false for a line that is not a grid segment.</summary>
    bool Covers(List<Line> lines, HashSet<int> steps)
    {
        steps.Clear();
        foreach (Line l in lines)
            if (!AddSteps(l.pc1.id, l.pc2.id, steps)) return false;
        return steps.Count > 0;
    }

    /// <summary>
    /// Adds each step between neighbouring grid points along a–b. Segments here join grid points along
    /// a direction (dr, dc) reduced by its gcd; each step is keyed by its two ends.
    /// </summary>
    public static bool AddSteps(int a, int b, HashSet<int> steps)
    {
        if (a == b) return false;
        int ra = a / 5, ca = a % 5, rb = b / 5, cb = b % 5;
        int dr = rb - ra, dc = cb - ca;
        int g = Gcd(Math.Abs(dr), Math.Abs(dc));
        int sr = dr / g, sc = dc / g;
        for (int i = 0; i < g; i++)
        {
            int p = (ra + sr * i) * 5 + ca + sc * i;
            int q = (ra + sr * (i + 1)) * 5 + ca + sc * (i + 1);
            steps.Add(Math.Min(p, q) * 25 + Math.Max(p, q));
        }
        return true;
    }

    static int Gcd(int x, int y) { while (y != 0) (x, y) = (y, x % y); return x; }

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
        GameManager.gameState = GameState.Win;
        GameManager.canMove = true;
    }
}
