namespace Bendgrid.Game;

/// <summary>The per-frame step: the drag (<see cref="BoardDrag"/>), then the counters; the family switch.</summary>
public sealed partial class GameControl
{
    public const float SnapRadius = BoardDrag.SnapRadius;

    public readonly BoardDrag drag;

    // the drag's state, by the names the rest of the game uses
    public Line? selectedLine { get => drag.selectedLine; set => drag.selectedLine = value; }
    public PointCell? nearestPointCell { get => drag.nearestPointCell; set => drag.nearestPointCell = value; }
    public float minDistance { get => drag.minDistance; set => drag.minDistance = value; }
    public Vector3 fingerDistance { get => drag.fingerDistance; set => drag.fingerDistance = value; }

    protected override void OnFrame()
    {
        UpdateGoalZoom(World.Pointer);
        StopWatchOnInput();
        drag.Step();
        UpdateCounters();
        UpdateBendCounter();
    }

    public static bool IsFamilySwitchPress(PointerInput input) => BoardDrag.IsFamilySwitchPress(input);

    public Line LineForPress(Line hit) => drag.LineForPress(hit);

    public void GetNearestPointCell(Vector3 pos) => drag.GetNearestPointCell(pos);

    /// <summary>Names the family now edited, for a moment, in its colour.</summary>
    void ShowEditedFamily() =>
        Notices.OverBoard(mainLineType == LineType.init_line_2 ? LanguageKey.family_second : LanguageKey.family_first, FamilyNoticeColor(mainLineType));

    // the family's colour darkened, so white text reads on the light ones too
    static Color FamilyNoticeColor(LineType family) =>
        (family == LineType.init_line_2 ? GameConfig.mainColor2 : GameConfig.mainColor).Shade(0.72f);

    /// <summary>The other family becomes the edited one: a double tap's work, and a key's or a pad's in its place.</summary>
    public void SwitchFamily()
    {
        mainLineType = mainLineType == LineType.init_line_2 ? LineType.init_line_1 : LineType.init_line_2;
        AudioManager.PlaySound(AudioClipType.AC_CHANGE_LINE);
        ShowEditedFamily();
        TutorialControl? tut = GameConfig.instance?.tutorialControl;
        if (tut != null && tut.haveTutorial && tut.tutorialStep == 1) tut.tutorialStep++;
    }

    void UpdateCounters()
    {
        DataSaveModule save = GameManager.dataSave;
        int coins = save.coinCount - CoinFlight.Pending; // coins still flying in are not counted yet
        if (coins != coinTemp)
        {
            coinTemp = coins;
            if (tCoinValue != null) tCoinValue.text = coinTemp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (save.hintCount != hintCountTemp)
        {
            hintCountTemp = save.hintCount;
            if (tHintCount != null) tHintCount.text = hintCountTemp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
