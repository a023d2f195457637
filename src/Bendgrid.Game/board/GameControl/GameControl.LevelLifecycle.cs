namespace Bendgrid.Game;

/// <summary>
/// Grid building and level lay-out: new level, next level, restart, leave. The level's flow (the card
/// sliding in and then the lay-out, the win wait, the buttons coming on) is work owned by this component,
/// so every way out of a level kills it first and no callback lays out a level that is gone.
/// </summary>
public sealed partial class GameControl
{
    /// <summary>The bottom bar waits here, wholly below the view, until a level slides it in.</summary>
    public static readonly Vector2 BottomBarParked = new(0, -1200);
    static readonly Vector3 CardAtRest = new(0, 0.2f, 0);
    static readonly Vector3 LightParked = new(-12, 0, 0);

    /// <summary>
    /// The player may act on the board: a level is in play and no win sequence froze it. The fade back into
    /// play does not wait: the popup fading away takes no press (see <see cref="GameFlow"/>).
    /// </summary>
    public static bool IsBoardLive => GameManager.canMove && GameManager.gameState == GameState.Playing;

    /// <summary>
    /// The gameplay screen is what the popup manager shows: no popup is up or still fading away over the
    /// board. A handler that opens a popup itself waits for it, so no popup is ever left under another.
    /// </summary>
    public static bool BoardUncovered => PopupManager.instance is not { } p || p.showingPopup == PopupName.GamePlay;

    protected override void OnFirstFrame()
    {
        listColorTemp = new List<Color>(GameConfig.instance!.listLineColors);
        mainLineType = LineType.init_line_1;
        if (tCoinValue != null) tCoinValue.text = GameManager.dataSave.coinCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (tHintCount != null) tHintCount.text = GameManager.dataSave.hintCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (topObj != null) startTopObjPos = topObj.transform.position;
        if (bottomRect != null) { startBottomObjPos = bottomRect.anchoredPosition; bottomRect.anchoredPosition = BottomBarParked; }
        GameManager.ChangeState(GameState.Menu, StateAsker.Board);
        listLine = new List<Line>(); listLineGoal = new List<Line>();
        listPointCell = new List<PointCell>(); listPointCellGoal = new List<PointCell>();
        float d = pointCellDistance;
        Vector3 c = card!.transform.position, g = goalCard!.transform.position;
        for (int r = 0; r < 5; r++)
            for (int k = 0; k < 5; k++)
            {
                GameObject cell = World.Instantiate(pointCellTemplate!, new Vector3(c.X - 2 * d + k * d, c.Y + 2 * d - r * d, 0));
                cell.SetParent(card);
                PointCell pc = cell.GetComponent<PointCell>()!;
                listPointCell.Add(pc);
                pc.id = listPointCell.Count - 1;

                GameObject goal = World.Instantiate(pointCellTemplateGoal!, new Vector3(g.X - d + k * d / 2, g.Y + d - r * d / 2, 0));
                PointCell gpc = goal.GetComponent<PointCell>()!;
                listPointCellGoal.Add(gpc);
                goal.SetParent(goalCard);
                goal.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
                gpc.id = listPointCellGoal.Count - 1;
            }
    }

    public LineType mainLineType
    {
        get => _mainLineType;
        set
        {
            if (value == LineType.init_line_2) listUndoModuleMain = listUndoModuleInitLine2;
            else if (value == LineType.init_line_1) listUndoModuleMain = listUndoModuleInitLine1;
            _mainLineType = value;
            foreach (Line l in listLine)
                if (l.lineType != value) { l.pc1.isMainType = false; l.pc2.isMainType = false; l.lineStrip.sortingOrder = 9; }
            foreach (Line l in listLine)
                if (l.lineType == value)
                {
                    l.pc1.SetColor(l.lineSprite.color); l.pc2.SetColor(l.lineSprite.color);
                    l.pc1.isMainType = true; l.pc2.isMainType = true;
                    l.lineStrip.sortingOrder = 11;
                }
        }
    }

    /// <summary>
    /// Resets the board for a lay-out. A new level gets new family colours; the same level laid out again
    /// (restart, replay, a hint run) keeps its own, so it still looks like itself.
    /// </summary>
    public void ClearOldLevel(bool newColours = true)
    {
        watchedBest = false; // laid out again: the next win is the player's
        canClickLine = true;
        selectedLine = null;
        var parked = new Vector3(20, 0, 0);
        if (midPoint != null) midPoint.transform.position = parked;
        if (crossSprite != null) crossSprite.transform.position = parked;
        rules.Clear(); // the undo lists with it
        hints.hintStep = 0;
        foreach (PointCell pc in listPointCell) { pc.isEnablePoint = false; pc.point.sortingOrder = 10; pc.mask.enabled = false; }
        foreach (Line l in listLine) World.Destroy(l.gameObject);
        foreach (Line l in listLineGoal) World.Destroy(l.gameObject);
        GameManager.currenLevelModule = DailyManager.IsPlaying ? DailyManager.instance!.current!.level
            : PlayedCode.IsPlaying ? PlayedCode.module!
            : GameManager.LevelDataDict![GameManager.currentGameMode][GameManager.currentLevel];
        levelOptimum = DailyManager.IsPlaying ? DailyManager.instance!.current!.optimum : TipReplay.Optimum(GameManager.currenLevelModule);
        listLine.Clear(); listLineGoal.Clear();
        if (newColours) PickColours();
        if (midPointRender != null) midPointRender.color = GameConfig.mainColor;
        if (tLevel != null)
            tLevel.text = DailyManager.IsPlaying ? LanguageManager.GetText(LanguageKey.daily) + " " + DailyManager.instance!.current!.Key
                : PlayedCode.IsPlaying ? LanguageManager.GetText(LanguageKey.level) + "?" // a code is too long for the title
                : LanguageManager.GetText(LanguageKey.level) + GameManager.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowPar();
    }

    void PickColours()
    {
        if (LineLook.SafePair() is var (first, second))
        {
            // one family: any of the safe colours; two: dark and light, the light one dashed
            GameConfig.mainColor = GameManager.currentGameMode == GameMode.Double ? first : Palette.SafeLines[World.Random.Next(0, Palette.SafeLines.Length)];
            GameConfig.mainColor2 = second;
            return;
        }
        ShuffleList.Shuffle(listColorTemp);
        GameConfig.mainColor = listColorTemp[0];
        GameConfig.mainColor2 = listColorTemp.Skip(1).FirstOrDefault(c => Palette.FarApart(c, GameConfig.mainColor), listColorTemp[1]);
        if (GameManager.currentGameMode == GameMode.Double && GameManager.currentLevel == 1)
        {
            GameConfig.mainColor = GameConfig.instance!.listLineColors[0];
            GameConfig.mainColor2 = GameConfig.instance.listLineColors[1];
        }
    }

    // thick enough to read at a glance, and over the goal card's grid dots
    const float GoalLineWidth = 0.17f;
    const int GoalLineOrder = 6;

    public void InitGoalLines()
    {
        foreach (List<int> e in GameManager.currenLevelModule!.goal_line)
        {
            Line l = CreateLine(listPointCellGoal[e[0]].transform.position, listPointCellGoal[e[1]].transform.position, GoalLineWidth);
            l.lineStrip.sortingOrder = GoalLineOrder;
            l.isBeizer = false;
            l.gameObject.SetParent(goalCard);
            l.pc1 = listPointCell[e[0]];
            l.pc2 = listPointCell[e[1]];
            listLineGoal.Add(l);
            l.lineType = LineType.goal_line;
        }
        MarkGoalCorners();
    }

    public void InitNewtLevel()
    {
        LevelModule m = GameManager.currenLevelModule!;
        rules.Load(m);
        AddStartingLines(m.init_line, LineType.init_line_1);
        if (m.init_line_2 is { Count: > 0 }) AddStartingLines(m.init_line_2, LineType.init_line_2);
        mainLineType = LineType.init_line_1;
        entry = Entry.Growing;
        Invoke(ActivateButtons, 1.2f);
    }

    /// <summary>
    /// Ends the level's flow without finishing it (slides, lay-outs, the win wait, the buttons' delayed
    /// switch-on) and undoes what an unfinished win left: the freeze, the dim layer and the light.
    /// </summary>
    public void KillLevelFlow()
    {
        World.Kill(this);
        entry = Entry.None;
        afterSlide = null;
        Notices.instance?.board.Hide(); // a word about the board that is going
        hints.hintCrt = null; // killed with the board's other work
        GameManager.canMove = true;
        blackLayer?.SetActive(false);
        if (lightEffect != null) lightEffect.transform.position = LightParked;
    }

    /// <summary>Puts the cards and bars where a laid-out level has them, for a flow cut short.</summary>
    void SettleLayout()
    {
        if (card != null) card.transform.localPosition = CardAtRest;
        if (topObj != null) topObj.transform.position = startTopObjPos;
        if (bottomRect != null) bottomRect.anchoredPosition = startBottomObjPos;
    }

    /// <summary>Leaving the level for a menu: nothing of it may go on behind the menu.</summary>
    public void LeaveLevel()
    {
        StopWatch();
        StopHint();
        GameConfig.instance?.tutorialControl?.EndTutorial();
        KillLevelFlow();
        ReleaseGrab();
        if (bottomRect != null) bottomRect.anchoredPosition = BottomBarParked;
    }

    void AddStartingLines(List<List<int>> entries, LineType type)
    {
        foreach (List<int> e in entries)
        {
            Line line = CreateLine(listPointCell[e[0]], listPointCell[e[1]], 0.2f);
            line.isBeizer = false;
            listLine.Add(line);
            Vector3 end = line.point2;
            line.point2 = listPointCell[e[0]].transform.position;
            World.Tweens.Vector(line.gameObject, () => line.point2, v => line.point2 = v, end, 1f).SetEase(Ease.OutCirc).SetDelay(0.5f);
            line.lineType = type;
        }
    }

    public void ActivateButtons()
    {
        entry = Entry.None;
        if (bReplay != null) bReplay.interactable = true;
        if (bUndo != null) bUndo.interactable = true;
        if (bHint != null) bHint.interactable = true;
    }

    public void StartNewLevel()
    {
        AudioManager.PlayMusic(World.Random.Next(0, 100) < 51 ? AudioClipType.AC_BGM_GAME_2 : AudioClipType.AC_BGM_GAME_1);
        StopWatch();
        StopHint();
        KillLevelFlow();
        usedHint = false;
        ClearOldLevel();
        InitGoalLines();
        if (topObj != null)
        {
            topObj.transform.position = new Vector3(0, 20, 0);
            World.Tweens.MoveY(topObj, startTopObjPos.Y, 0.5f).SetEase(Ease.OutQuad).SetDelay(1f).SetOwner(this);
        }
        if (bottomRect != null)
        {
            bottomRect.anchoredPosition = BottomBarParked;
            World.Tweens.AnchoredPosition(bottomRect, new Vector2(0, startBottomObjPos.Y), 0.5f).SetEase(Ease.OutQuad).SetDelay(1f).SetOwner(this);
        }
        card!.transform.localPosition = new Vector3(20, 0.2f, 0);
        StartEntry(LayOutWithTutorial);
        World.Tweens.MoveLocalX(card, 0f, Motion.Seconds(1f)).SetEase(Ease.OutQuad).SetOwner(this).OnComplete(EndSlide);
    }

    void LayOutWithTutorial()
    {
        InitNewtLevel();
        if (GameManager.currentLevel == 1 && GameManager.currentGameMode == GameMode.Normal) GameConfig.instance!.tutorialControl?.StartTutorial(GameMode.Normal);
        else if (GameManager.currentLevel == 1 && GameManager.currentGameMode == GameMode.Double) GameConfig.instance!.tutorialControl?.StartTutorial(GameMode.Double);
    }

    public void NextLevel()
    {
        usedHint = false;
        ChangeCard(newColours: true);
    }

    /// <summary>The level just won laid out again, in its own colours, with the card change of a next level.</summary>
    public void ReplayLevel() => ChangeCard(newColours: false);

    void ChangeCard(bool newColours)
    {
        StopHint();
        KillLevelFlow();
        ClearOldLevel(newColours);
        InitGoalLines();
        StartEntry(InitNewtLevel);
        World.Tweens.MoveLocalX(card!, -12f, 0.5f).SetEase(Ease.OutQuad).SetOwner(this).OnComplete(() =>
        {
            card!.transform.localPosition = new Vector3(12, 0.2f, 0);
            World.Tweens.MoveLocalX(card, 0f, Motion.Seconds(1f)).SetEase(Ease.OutQuad).SetOwner(this).OnComplete(EndSlide);
        });
    }

    enum Entry { None, Sliding, Growing }

    /// <summary>Where the level's entry is: the card sliding in, its lines growing, or over once the buttons come on.</summary>
    Entry entry;
    Action? afterSlide;

    /// <summary>The level is still coming in: a press now finishes it (<see cref="FinishEntry"/>).</summary>
    public bool IsEntering => entry != Entry.None;

    void StartEntry(Action layOut)
    {
        entry = Entry.Sliding;
        afterSlide = layOut;
    }

    void EndSlide()
    {
        Action? layOut = afterSlide;
        afterSlide = null;
        layOut?.Invoke();
    }

    /// <summary>
    /// A player who presses while the level comes in means to play: the card, the bars and the lines go where
    /// the entry would have left them, and the buttons come on, before the press is delivered.
    /// </summary>
    public void FinishEntry()
    {
        if (entry == Entry.None || !IsBoardLive) return;
        World.Tweens.Kill(this);
        SettleLayout();
        if (entry == Entry.Sliding) EndSlide();
        foreach (Line l in listLine)
        {
            World.Tweens.Kill(l.gameObject);
            l.point1 = l.pc1.transform.position;
            l.point2 = l.pc2.transform.position;
        }
        CancelInvoke(ActivateButtons);
        ActivateButtons();
    }

    // the second press of a double click begun on a button (Next, say) is the button's, not the new level's
    void TakePressDuringEntry()
    {
        PointerInput p = World.Pointer;
        if (entry != Entry.None && p.pressedThisFrame && (p.touchCount == 0 || p.GetTouch(0).tapCount == 1 || drag.FirstTapOnBoard)) FinishEntry();
    }

    public void RestartLevel()
    {
        if (!IsBoardLive) { AudioManager.PlaySound(AudioClipType.AC_BUTTON); return; }
        Log.Info("RestartLevel");
        if (bReplay != null) bReplay.interactable = false;
        if (bUndo != null) bUndo.interactable = false;
        if (bHint != null) bHint.interactable = false;
        if (GameConfig.instance?.tutorialControl is { haveTutorial: true }) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        StopHint();
        KillLevelFlow();
        SettleLayout();
        ClearOldLevel(newColours: false);
        InitGoalLines();
        InitNewtLevel();
    }

    /// <summary>A new line between two positions, without parent or cells.</summary>
    public Line CreateLine(Vector3 poin1, Vector3 point2, float width)
    {
        GameObject go = World.Instantiate(lineObjectTemplate!, Vector3.Zero);
        Line l = go.GetComponent<Line>()!;
        l.point1 = poin1;
        l.point2 = point2;
        l.width = width;
        return l;
    }

    /// <summary>A new play line between two cells, showing both their dots.</summary>
    public Line CreateLine(PointCell p1, PointCell p2, float width)
    {
        p1.isEnablePoint = true;
        p2.isEnablePoint = true;
        Line l = CreateLine(p1.transform.position, p2.transform.position, width);
        l.gameObject.SetParent(card);
        l.pc1 = p1;
        l.pc2 = p2;
        return l;
    }

    public void ClearLine(PointCell pc1, PointCell pc2)
    {
        foreach (Line l in listLine)
            if (l.lineType == mainLineType && isLineAMatchLineB(l.pc1, l.pc2, pc1, pc2)) { ClearLine(l); return; }
    }

    public void ClearLine(Line line)
    {
        if (line.lineType != mainLineType) return;
        listLine.Remove(line);
        World.Destroy(line.gameObject);
    }

    public static void HideBanner() => AdsManager.HideBanner(false);
}
