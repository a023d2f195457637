namespace Bendgrid.Game;

/// <summary>
/// Hint runs: the level's tips shown one bend at a time, from the starting lines. A run follows the
/// player through the release gate; any bend that is not the shown tip ends it.
/// </summary>
public sealed partial class GameControl
{
    /// <summary>Opens the shop when a hint is asked for with none left; the shop screen sets it.</summary>
    public static Action? OpenShop;

    /// <summary>The shown tip's line and family; the gate advances only on a bend of exactly that line.</summary>
    public PointCell? hintLineA, hintLineB;
    public LineType hintLineType;

    static readonly List<List<int>> NoTips = new();

    static void ResetHintStatics() => OpenShop = null;

    public void Hint()
    {
        if (!IsBoardLive) return;
        if (GameConfig.instance?.tutorialControl is { haveTutorial: true }) return;
        // with none left it opens the shop, which must not come up over a popup still fading away: a shake says "not yet"
        if (GameManager.dataSave.hintCount < 1 && !BoardUncovered && !isHinting)
        {
            AudioManager.PlaySound(AudioClipType.AC_REFUSE);
            bHint?.GetComponent<Shaker>()?.Play();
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
        usedHint = true;
        DailyManager.CountHint();
        StopTask(hintCrt);
        hintTargetPointCell = null;
        hintCrt = StartTask(HintRun(level));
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
        if (listUndoModuleInitLine1.Count > 0 || listUndoModuleInitLine2.Count > 0)
        {
            ClearOldLevel(newColours: false);
            InitGoalLines();
            InitNewtLevel();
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
                BendVerdict verdict = rules.Check(BoardRules.FamilyOf(family), tip[0], tip[1], tip[2]);
                if (verdict != BendVerdict.Legal)
                    Log.Warning($"Tip {hintStep} of {family} in {GameManager.currentGameMode} level {GameManager.currentLevel} ({tip[0]}-{tip[1]} through {tip[2]}) cannot be made on this board: {TipReplay.Describe(verdict)}.");
                ShowTip(listPointCell[tip[0]], listPointCell[tip[1]], listPointCell[tip[2]], family);
                shown++;
                continue;
            }
            yield return null;
        }
    }

    // a target on the line's own end can never be bent to, so the run would wait forever
    static bool IsValidTip(List<int>? tip) =>
        tip is { Count: >= 3 } && (uint)tip[0] < 25 && (uint)tip[1] < 25 && (uint)tip[2] < 25
        && tip[0] != tip[1] && tip[2] != tip[0] && tip[2] != tip[1];

    void ShowTip(PointCell a, PointCell b, PointCell target, LineType family)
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
        if (f < 0 || s < 0 || !Coverage.FreePoint(rules.Lines(f), s, out double col, out double row, target.id)) return HintLine.Middle(a, b);
        return GridToWorld(col, row);
    }

    /// <summary>After a release that bent <paramref name="bent"/>: the shown tip followed goes on, anything else ends the hint.</summary>
    void HintGate(Line bent)
    {
        if (!isHinting) return;
        bool followed = hintTargetPointCell != null && hintLineA != null && hintLineB != null && nearestPointCell == hintTargetPointCell
            && bent.lineType == hintLineType && Grid.Same(hintLineA.id, hintLineB.id, bent.pc1.id, bent.pc2.id);
        if (followed) hintStep++;
        else StopHint();
    }

    public void StopHint()
    {
        StopTask(hintCrt);
        hintLine?.ClearHintLine();
        hintStep = 0;
        isHinting = false;
        hintTargetPointCell = null;
    }
}

/// <summary>The hint arrow: a shaft that grows from the middle of a line to its target, then the head.</summary>
public sealed class HintLine : Component
{
    /// <summary>Shaft from point 0 to point 1.</summary>
    public LineStrip line = null!;
    /// <summary>The head picture; its parent is turned and placed, and draws it pointing up when unturned.</summary>
    public SpriteRenderer arrow = null!;
    /// <summary>A wider strip under the shaft that follows its points, so the shaft reads on a line of its own colour.</summary>
    public LineStrip? outline;
    public SpriteRenderer? arrowOutline;
    TimedTask? growth;

    public bool IsShowing => line.enabled;

    /// <summary>The arrow from a point of the line to bend to its target.</summary>
    public void CreateHintLine(Vector3 start, PointCell pcTarget, Color color)
    {
        StopTask(growth); // an earlier step's growth would show its head over this one
        growth = StartTask(Grow(start, pcTarget.transform.position, color));
    }

    public static Vector3 Middle(PointCell pc1, PointCell pc2)
    {
        Vector3 a = pc1.transform.position, b = pc2.transform.position;
        return new Vector3((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, 0);
    }

    public void ClearHintLine()
    {
        StopTask(growth);
        growth = null;
        line.enabled = false;
        if (outline != null) outline.enabled = false;
        arrow.enabled = false;
        if (arrowOutline != null) arrowOutline.enabled = false;
    }

    IEnumerator<Wait?> Grow(Vector3 start, Vector3 end, Color color)
    {
        arrow.enabled = false;
        if (arrowOutline != null) arrowOutline.enabled = false;
        line.positionCount = 2;
        line.SetPosition(0, start);
        line.SetPosition(1, start);
        line.startColor = line.endColor = color;
        arrow.color = color;
        line.enabled = true;
        if (outline != null) { outline.positionCount = 2; outline.enabled = true; }
        float t = 0f;
        while (true)
        {
            t += 2f * World.Clock.deltaTime;
            line.SetPosition(1, Vector3.Lerp(start, end, MathF.Min(t, 1f)));
            FollowShaft();
            yield return null;
            if (t >= 1f) break;
        }
        Transform head = arrow.transform.parent ?? arrow.transform;
        head.rotationZ = MathF.Atan2(end.Y - start.Y, end.X - start.X) * 57.29578f - 90f;
        head.position = end;
        arrow.enabled = true;
        if (arrowOutline != null) arrowOutline.enabled = true;
    }

    void FollowShaft()
    {
        if (outline == null) return;
        outline.SetPosition(0, line.GetPosition(0));
        outline.SetPosition(1, line.GetPosition(1));
    }
}
