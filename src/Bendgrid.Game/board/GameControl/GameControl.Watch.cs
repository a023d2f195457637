namespace Bendgrid.Game;

/// <summary>
/// Watch best: the level's optimal solution (its tips) played on the board from the start, one bend at a time,
/// each shown first by its hint arrow. Any press or key stops it and leaves the board to the player; a win
/// reached while or after watching records nothing, as the board made the bends.
/// </summary>
public sealed partial class GameControl
{
    public const float WatchArrowSeconds = 0.9f, WatchBendSeconds = 0.7f;

    // the tips being played, the next one's place, and what the next step waits for; driven by the frame,
    // as the board's own object may be switched off and on while the fade into play runs
    LevelModule? watching;
    int watchFamily, watchTip;
    bool watchArrowShown;
    float watchWait;

    /// <summary>The level was played by Watch best since it was last laid out: its win counts for nothing.</summary>
    public bool watchedBest;

    public bool IsWatching => watching != null;

    /// <summary>Lays the level out again and plays its tips; the state must be Playing by now.</summary>
    public void WatchBest()
    {
        StopWatch();
        ReplayLevel();
        watchedBest = true;
        watching = GameManager.currenLevelModule;
        watchFamily = watchTip = 0;
        watchArrowShown = false;
        watchWait = 0.4f; // a moment on the laid-out board before the first arrow
    }

    public void StopWatch()
    {
        if (watching == null) return;
        watching = null;
        hintLine?.ClearHintLine();
        hints.hintTargetPointCell = null;
    }

    /// <summary>One frame of Watch best: the arrow, a wait, the bend, a wait, the next tip.</summary>
    void StepWatch()
    {
        if (watching == null || !IsBoardLive || IsEntering) return; // the card slides in, the lines grow
        watchWait -= World.Clock.deltaTime;
        if (watchWait > 0) return;
        List<List<int>>? tips = watchFamily == 0 ? watching.tips : watching.tips_2;
        if (tips == null || watchTip >= tips.Count)
        {
            if (watchFamily == 0) { watchFamily = 1; watchTip = 0; return; }
            StopWatch();
            return;
        }
        List<int> tip = tips[watchTip];
        LineType family = watchFamily == 0 ? LineType.init_line_1 : LineType.init_line_2;
        if (!BoardHints.IsValidTip(tip)) { StopWatch(); return; }
        if (rules.Check(watchFamily, tip[0], tip[1], tip[2]) != BendVerdict.Legal)
        {
            // before the first bend the starting lines may still be growing in; after it, the board left the path
            if (watchFamily != 0 || watchTip != 0) StopWatch();
            return;
        }
        if (!watchArrowShown)
        {
            if (mainLineType != family) SwitchFamily();
            hints.ShowTip(listPointCell[tip[0]], listPointCell[tip[1]], listPointCell[tip[2]], family);
            watchArrowShown = true;
            watchWait = WatchArrowSeconds;
            return;
        }
        hintLine?.ClearHintLine();
        WatchBend(family, tip[0], tip[1], tip[2]);
        watchArrowShown = false;
        watchTip++;
        watchWait = WatchBendSeconds;
    }

    // a bend made for the player, shown as Redo shows one
    void WatchBend(LineType family, int a, int b, int t)
    {
        Line? line = FindLine(new Bend(a, b, t));
        if (line == null || rules.Apply(BoardRules.FamilyOf(family), a, b, t) != BendVerdict.Legal) return;
        PointCell corner = listPointCell[t];
        nearestPointCell = corner;
        line.haveMidPoint = true;
        line.isBeizer = false;
        line.midPoint = corner.transform.position;
        line.BendThrough(corner);
    }

    /// <summary>Any press or key while watching gives the board back to the player.</summary>
    void StopWatchOnInput()
    {
        if (watching != null && (World.Pointer.pressedThisFrame || World.Keys.AnyPressed)) StopWatch();
        StepWatch();
    }
}
