namespace Bendgrid.Game;

/// <summary>
/// The board controller: the two grids, the lines, the family colours, level lay-out, drag and bend,
/// the win test, undo and hints. Split over several files by concern.
/// </summary>
public sealed partial class GameControl : Component
{
    public static GameControl? instance;

    public Button? bUndo, bReplay, bHint;
    public GameObject? blackLayer;
    public GameObject? midPoint;
    public SpriteRenderer? midPointRender;
    public GameObject? pointCellTemplate;
    public GameObject? pointCellTemplateGoal;
    public GameObject? card;
    public GameObject? goalCard;
    public float pointCellDistance = 1.6f;
    public List<PointCell> listPointCell = new();
    public List<PointCell> listPointCellGoal = new();
    public List<Line> listLine = new();
    public List<Line> listLineGoal = new();
    public GameObject? lineObjectTemplate;
    public bool canClickLine = true;
    public GameObject? crossSprite;
    public GameObject? lightEffect;
    // the records are kept with the rules' bends; these name each family's, and the edited one's
    public UndoList listUndoModuleInitLine1 = null!;
    public UndoList listUndoModuleInitLine2 = null!;
    public UndoList listUndoModuleMirrorLine = null!;
    public UndoList listUndoModuleMain = null!;
    public GameObject? topObj;
    public GameObject? bottomObj;
    public Vector3 startTopObjPos;
    public Vector2 startBottomObjPos;
    public RectTransform? bottomRect;
    public Label? tCoinValue;
    public Label? tLevel;
    public Label? tHintCount;
    public List<Color> listColorTemp = new();
    public LineType _mainLineType = LineType.goal_line;
    public int coinTemp = -1;
    public int hintCountTemp = -1;
    /// <summary>The board's rules on point ids; the lines on the card show its families.</summary>
    public readonly BoardRules rules = new();

    static GameControl() => StaticResets.Register(() => instance = null);

    protected override void OnCreate()
    {
        World.Clock.targetFrameRate = 60;
        instance = this;
        LoadDataControl.LoadAllLevel(GameMode.Normal);
        LoadDataControl.LoadAllLevel(GameMode.Copy);
        LoadDataControl.LoadAllLevel(GameMode.Double);
        if (LanguageManager.languageDict.Count == 0) LoadDataControl.LoadLanguage(); // the start screen may have loaded them
        listUndoModuleInitLine1 = new UndoList(rules, BoardRules.FamilyOf(LineType.init_line_1));
        listUndoModuleInitLine2 = new UndoList(rules, BoardRules.FamilyOf(LineType.init_line_2));
        listUndoModuleMirrorLine = new UndoList(rules, BoardRules.FamilyOf(LineType.mirror_line));
        HookPromotionExits();
        takePress = TakePressDuringEntry;
        World.BeforePointerDelivery += takePress;
    }

    Action? takePress;

    protected override void OnDestroyed()
    {
        if (takePress != null) World.BeforePointerDelivery -= takePress;
    }

    partial void HookPromotionExits();
}
