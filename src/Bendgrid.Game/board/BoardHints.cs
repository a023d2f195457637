namespace Bendgrid.Game;

/// <summary>
/// Hint runs: the level's tips shown one bend at a time, from the starting lines. A run follows the
/// player through the release gate; any bend that is not the shown tip ends it. The board owns this
/// object and the run's task; the hint state is this object's own.
/// </summary>
public sealed class BoardHints(GameControl board)
{
    /// <summary>Opens the shop when a hint is asked for with none left; the shop screen sets it.</summary>
    public static Action? OpenShop;

    /// <summary>The arrow that shows the tip.</summary>
    public HintLine? hintLine;
    /// <summary>Tips of the shown family followed so far.</summary>
    public int hintStep;
    public bool isHinting;
    public PointCell? hintTargetPointCell;
    /// <summary>The run, a timed task of the board's, so whatever kills the board's work ends it too.</summary>
    public TimedTask? hintCrt;

    /// <summary>The shown tip's line and family; the gate advances only on a bend of exactly that line.</summary>
    public PointCell? hintLineA, hintLineB;
    public LineType hintLineType;

    static readonly List<List<int>> NoTips = new();

    static BoardHints() => StaticResets.Register(() => OpenShop = null);

    public void Hint()
    {
        if (!GameControl.IsBoardLive) return;
        if (GameConfig.instance?.tutorialControl is { haveTutorial: true }) return;
        // with none left it opens the shop, which must not come up over a popup still fading away: a shake says "not yet"
        if (GameManager.dataSave.hintCount < 1 && !GameControl.BoardUncovered && !isHinting)
        {
            AudioManager.PlaySound(AudioClipType.AC_REFUSE);
            board.bHint?.GetComponent<Shaker>()?.Play();
            return;
        }
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        if (isHinting) return; // one run at a time: a second press would pay again and fight over hintStep
        if (GameManager.dataSave.hintCount < 1) { OpenShopForHints(); return; }
        LevelModule level = GameManager.currenLevelModule!;
        if (level.tips is not { Count: > 0 } && level.tips_2 is not { Count: > 0 })
        {
            Log.Info("There is no hint 1");
            return;
        }
        GameManager.dataSave.hintCount--;
        GameManager.SaveData();
        board.usedHint = true;
        DailyManager.CountHint();
        board.StopTask(hintCrt);
        hintTargetPointCell = null;
        hintCrt = board.StartTask(HintRun(level));
    }

    static void OpenShopForHints()
    {
        if (OpenShop == null)
        {
            Log.Info("No hints left; there is no shop to open yet.");
            return;
        }
        GameManager.ChangeState(GameState.Shopping, StateAsker.HintButton);
        OpenShop();
    }

    IEnumerator<Wait?> HintRun(LevelModule level)
    {
        isHinting = true;
        if (board.listUndoModuleInitLine1.Count > 0 || board.listUndoModuleInitLine2.Count > 0)
        {
            board.ClearOldLevel(newColours: false);
            board.InitGoalLines();
            board.InitNewtLevel();
            yield return Wait.Seconds(1f);
        }
        if (level.tips is not { Count: > 0 }) Log.Info("There is no hint 1");
        yield return Wait.For(ShowTips(level.tips ?? NoTips, LineType.init_line_1));
        if (isHinting) yield return Wait.For(ShowTips(level.tips_2 ?? NoTips, LineType.init_line_2));
        hintLine?.ClearHintLine();
        isHinting = false;
    }

    /// <summary>Shows each tip of one family's list as soon as the one before it was followed.</summary>
    IEnumerator<Wait?> ShowTips(List<List<int>> tips, LineType family)
    {
        hintStep = 0;
        int shown = 0;
        while (hintStep < tips.Count)
        {
            if (hintStep == shown)
            {
                List<int> tip = tips[hintStep];
                if (!IsValidTip(tip))
                {
                    Log.Warning($"Tip {hintStep} of {family} in {GameManager.currentGameMode} level {GameManager.currentLevel} is not three point ids; the hint ends.");
                    isHinting = false;
                    yield break;
                }
                // a tip the rules refuse here cannot be followed: the content is at fault, so say which
                BendVerdict verdict = board.rules.Check(BoardRules.FamilyOf(family), tip[0], tip[1], tip[2]);
                if (verdict != BendVerdict.Legal)
                    Log.Warning($"Tip {hintStep} of {family} in {GameManager.currentGameMode} level {GameManager.currentLevel} ({tip[0]}-{tip[1]} through {tip[2]}) cannot be made on this board: {TipReplay.Describe(verdict)}.");
                ShowTip(board.listPointCell[tip[0]], board.listPointCell[tip[1]], board.listPointCell[tip[2]], family);
                shown++;
                continue;
            }
            yield return null;
        }
    }

    // a target on the line's own end can never be bent to, so the run would wait forever
    internal static bool IsValidTip(List<int>? tip) =>
        tip is { Count: >= 3 } && (uint)tip[0] < 25 && (uint)tip[1] < 25 && (uint)tip[2] < 25
        && tip[0] != tip[1] && tip[2] != tip[0] && tip[2] != tip[1];

    internal void ShowTip(PointCell a, PointCell b, PointCell target, LineType family)
    {
        hintLineA = a;
        hintLineB = b;
        hintLineType = family;
        hintTargetPointCell = target;
        hintLine?.CreateHintLine(HintStart(a, b, target, family), target, family == LineType.init_line_2 ? GameConfig.mainColor2 : GameConfig.mainColor);
    }

    /// <summary>
    /// Where the arrow starts: a point of the line no other line of its family lies on, so a press there
    /// takes this line and no other, and half a step or more from the target, so the drag leaves where it
    /// began (a split's target can be the middle); the middle when it is free, and when there is no such point.
    /// </summary>
    Vector3 HintStart(PointCell a, PointCell b, PointCell target, LineType family)
    {
        int f = BoardRules.FamilyOf(family), s = Segments.Of(a.id, b.id);
        if (f < 0 || s < 0 || !Coverage.FreePoint(board.rules.Lines(f), s, out double col, out double row, target.id)) return HintLine.Middle(a, b);
        return board.GridToWorld(col, row);
    }

    /// <summary>After a release that bent <paramref name="bent"/>: the shown tip followed goes on, anything else ends the hint.</summary>
    public void Gate(Line bent)
    {
        if (!isHinting) return;
        bool followed = hintTargetPointCell != null && hintLineA != null && hintLineB != null && board.nearestPointCell == hintTargetPointCell
            && bent.lineType == hintLineType && Grid.Same(hintLineA.id, hintLineB.id, bent.pc1.id, bent.pc2.id);
        if (followed) hintStep++;
        else Stop();
    }

    public void Stop()
    {
        board.StopTask(hintCrt);
        hintLine?.ClearHintLine();
        hintStep = 0;
        isHinting = false;
        hintTargetPointCell = null;
    }
}
