namespace Bendgrid.Game;

/// <summary>
/// One straight segment between two play cells. It draws itself every frame while playing: straight,
/// as two legs through the dragged middle (checking them for crossings), or as the spring-back curve.
/// </summary>
public sealed class Line : Component, IPointerPressHandler
{
    public static readonly Vector3 NoCross = new(9999, 0, 0);

    public PointCell pc1 = null!, pc2 = null!;
    public Vector3 point1, point2;
    public Vector3 midPoint;
    public LineStrip lineStrip = null!;
    public LineStrip shadowStrip = null!;
    public int vertextCount = 2;
    public bool isBeizer;
    public bool haveMidPoint;
    public EdgeCollider2D col = null!;
    public float _width;
    public SpriteRenderer lineSprite = null!;
    public SpriteMask mask = null!;
    public bool canChooseThisLine = true;
    public bool _isGoalLine;
    public LineType _lineType = LineType.goal_line;
    public List<Vector3> pointList = null!;
    public List<Vector2> pointList2D = null!;
    public List<Vector3> shadowPointList = null!;
    public bool haveCrossWithOtherLine;
    public Vector3 crossPoint;
    /// <summary>A bend replaced this line: it lingers a moment on the card, but no press may land on it.</summary>
    bool replaced;

    // down and a little to the right, so the strip shows beside vertical lines too
    static readonly Vector3 ShadowOffset = new(0.045f, -0.085f, 0);
    const float IdleFamilyWidth = 0.6f;
    const float RefusedShake = 0.14f; // world units across the line
    // with reduced motion: a short straight return, and a refused bend lights the line red for a moment
    const float SpringBackReduced = 0.2f, RefusedFlashSeconds = 0.5f, ShadowWidth = 0.2f;
    static readonly Color RefusedRed = Palette.Cross;

    /// <summary>Added to the drawn points only, while a refused line shakes.</summary>
    public Vector3 shakeOffset;
    Action<float>? shakeStep;

    public float width
    {
        get => _width;
        set
        {
            _width = value;
            col.edgeRadius = value + 0.3f;
            lineStrip.startWidth = value;
            lineStrip.endWidth = value;
            ApplyDashes();
        }
    }

    /// <summary>Dashes the second family when the player asked for it (<see cref="LineLook"/>); every other line is solid.</summary>
    public void ApplyDashes()
    {
        (float dash, float gap) = LineLook.Pattern(World.Prefs, _lineType, _width);
        lineStrip.dashLength = shadowStrip.dashLength = dash;
        lineStrip.dashGap = shadowStrip.dashGap = gap;
    }

    public LineType lineType
    {
        get => _lineType;
        set { _lineType = value; InitLine(); }
    }

    public bool isGoalLine
    {
        get => _isGoalLine;
        set
        {
            _isGoalLine = value;
            if (value) { mask.enabled = false; lineSprite.enabled = false; shadowStrip.enabled = false; }
            else shadowStrip.enabled = true;
        }
    }

    protected override void OnCreate()
    {
        mask.enabled = false;
        lineStrip = gameObject.GetComponent<LineStrip>()!;
        col = gameObject.GetComponent<EdgeCollider2D>()!;
        col.exactDistance = HitDistanceOnGrid;
        lineStrip.startColor = lineStrip.endColor = GameConfig.mainColor;
        pointList = new List<Vector3>(24);
        pointList2D = new List<Vector2>(2);
        shadowPointList = new List<Vector3>(24);
    }

    protected override void OnActivated() => InitLine();

    protected override void OnCopied() { shakeStep = null; shakeOffset = Vector3.Zero; replaced = false; glowStep = null; glowDone = null; refusedGlow = 0f; }

    public void InitLine()
    {
        Color c;
        switch (_lineType)
        {
            case LineType.goal_line:
                isGoalLine = true;
                c = GameConfig.mainColor;
                break;
            case LineType.init_line_1:
                shadowStrip.enabled = true;
                c = GameConfig.mainColor;
                pc1?.SetColor(c); pc2?.SetColor(c);
                break;
            case LineType.init_line_2:
                shadowStrip.enabled = true;
                c = GameConfig.mainColor2;
                pc1?.SetColor(c); pc2?.SetColor(c);
                break;
            default:
                shadowStrip.enabled = false;
                c = GameConfig.mainColor2;
                pc1?.SetColor(c); pc2?.SetColor(c);
                break;
        }
        lineSprite.color = c;
        lineStrip.startColor = lineStrip.endColor = c;
        shadowStrip.startColor = shadowStrip.endColor = c.Shade(0.62f);
        brightColor = c;
        mutedColor = Color.Lerp(c, MutedGrey, 0.6f);
        ApplyDashes();
    }

    // the family not being edited fades toward the card's grey, so the edited one is unmistakable
    static readonly Color MutedGrey = new(0.74f, 0.75f, 0.8f, 1f);
    Color brightColor, mutedColor;

    void Look(bool edited)
    {
        Color c = edited ? brightColor : mutedColor;
        if (lineStrip.startColor == c) return;
        lineStrip.startColor = lineStrip.endColor = c;
        shadowStrip.startColor = shadowStrip.endColor = edited ? c.Shade(0.62f) : c.Shade(0.9f);
    }

    protected override void OnFrame()
    {
        if (GameManager.gameState != GameState.Playing) return;
        GameControl gc = GameControl.instance!;
        pointList.Clear();
        pointList2D.Clear();
        shadowPointList.Clear();

        if (!haveMidPoint)
        {
            pointList.Add(point1);
            pointList.Add(point2);
            pointList2D.Add(new Vector2(point1.X, point1.Y));
            pointList2D.Add(new Vector2(point2.X, point2.Y));
            col.SetPoints(pointList2D);
            Transform s = lineSprite.transform;
            s.position = new Vector3((point1.X + point2.X) * 0.5f, (point1.Y + point2.Y) * 0.5f, 0);
            s.localScale = new Vector3(Vector3.Distance(point1, point2), 1, 1);
            s.rotationZ = MathF.Atan2(point2.Y - point1.Y, point2.X - point1.X) * 57.29578f;
        }
        else if (isBeizer)
        {
            float step = 1f / vertextCount;
            for (float t = 0; t <= 1f; t += step)
                pointList.Add(Vector3.Lerp(Vector3.Lerp(point1, midPoint, t), Vector3.Lerp(midPoint, point2, t), t));
        }
        else
        {
            pointList.Add(point1);
            pointList.Add(midPoint);
            pointList.Add(point2);
            CheckCrossing(gc);
        }

        if (shakeOffset != Vector3.Zero)
            for (int i = 0; i < pointList.Count; i++) pointList[i] += shakeOffset;
        // a refused bend with reduced motion: the shadow becomes a red rim right around the line for a moment
        Vector3 shadowAt = refusedGlow > 0f ? Vector3.Zero : ShadowOffset;
        for (int i = 0; i < pointList.Count; i++) shadowPointList.Add(pointList[i] + shadowAt);
        if (refusedGlow > 0f)
        {
            shadowStrip.startWidth = shadowStrip.endWidth = _width * 2.2f;
            shadowStrip.startColor = shadowStrip.endColor = RefusedRed.WithAlpha(refusedGlow);
        }
        lineStrip.positionCount = pointList.Count;
        shadowStrip.positionCount = pointList.Count;
        shadowStrip.SetPositions(shadowPointList);
        if (_lineType == LineType.goal_line || _lineType == gc.mainLineType)
        {
            lineStrip.SetPositions(pointList);
            lineStrip.startWidth = lineStrip.endWidth = _width;
            col.enabled = !replaced;
            if (_lineType != LineType.goal_line) Look(edited: true);
        }
        else
        {
            col.enabled = false;
            Look(edited: false);
            lineStrip.SetPositions(shadowPointList); // lies down on its shadow, thinner, so the edited family stands out
            lineStrip.startWidth = lineStrip.endWidth = _width * IdleFamilyWidth;
        }
    }

    /// <summary>
    /// Whether the legs cross a line of the family, and where the marker goes, by the rules' test: on point ids
    /// with the middle on a grid point, from its position while it is between points (no bend is made there).
    /// </summary>
    void CheckCrossing(GameControl gc)
    {
        haveCrossWithOtherLine = false;
        PointCell? near = gc.nearestPointCell;
        PointCell? onCell = near != null && near.transform.position == midPoint ? near : null;
        List<Line> lines = gc.listLine;
        for (int i = 0; i < lines.Count; i++)
        {
            Line l = lines[i];
            if (l == this || l._lineType != _lineType) continue;
            // the local is set before the tests, so a mutation tool compiles every variant of them
            Vector3 hit = NoCross;
            bool crosses = gc.TryCross(pc1, midPoint, onCell, l.pc1, l.pc2, out hit) || gc.TryCross(pc2, midPoint, onCell, l.pc1, l.pc2, out hit);
            if (!crosses) continue;
            crossPoint = hit;
            haveCrossWithOtherLine = true;
            break;
        }
        if (gc.crossSprite != null)
            gc.crossSprite.transform.position = haveCrossWithOtherLine && gc.selectedLine != null ? crossPoint : NoCross;
    }

    public void OnPointerPressed() => GameControl.instance!.LineForPress(this).Grab();

    /// <summary>The grab: this line follows the pointer from the next frame, unless the board or the tutorial refuses it.</summary>
    void Grab()
    {
        GameControl gc = GameControl.instance!;
        if (GameManager.gameState != GameState.Playing || _lineType != gc.mainLineType) return;
        // a line just bent lingers a moment before it goes; a quick second press must not bend it again
        if (!gc.listLine.Contains(this)) return;
        if (GameControl.IsFamilySwitchPress(gc.World.Pointer)) return; // the family changes under it this frame
        TutorialControl? tut = GameConfig.instance?.tutorialControl;
        if (tut != null && tut.haveTutorial && !GameControl.isLineAMatchLineB(pc1, pc2, tut.pc1, tut.pc2)) return;
        if (gc.midPointRender != null) gc.midPointRender.color = lineSprite.color;
        if (gc.selectedLine != null || !gc.canClickLine || !canChooseThisLine) return;
        pc1.SetColor(lineSprite.color);
        pc2.SetColor(lineSprite.color);
        pc1.ScaleRingIn();
        pc2.ScaleRingIn();
        point1 = pc1.transform.position;
        point2 = pc2.transform.position;
        isBeizer = false;
        haveMidPoint = true;
        gc.canClickLine = false;
        gc.selectedLine = this;
    }

    /// <summary>The release: bends through the nearest cell when asked and nothing crosses, else springs back.</summary>
    public void OnMouseRelease(bool createNewLine)
    {
        GameControl gc = GameControl.instance!;
        point1 = pc1.transform.position;
        point2 = pc2.transform.position;
        // judge the legs where they are now: a flick moves and releases in one frame, before this line redraws
        if (createNewLine && haveMidPoint && !isBeizer) CheckCrossing(gc);
        if (gc.crossSprite != null) gc.crossSprite.transform.position = NoCross;

        int family = BoardRules.FamilyOf(_lineType);
        PointCell? n = gc.nearestPointCell;
        if (createNewLine && (n == null || gc.rules.Apply(family, pc1.id, pc2.id, n.id) != BendVerdict.Legal)) createNewLine = false;
        if (!createNewLine)
        {
            pc1.ScaleRingZero();
            pc2.ScaleRingZero();
            var end = new Vector3((point1.X + point2.X) * 0.5f, (point1.Y + point2.Y) * 0.5f, 0);
            isBeizer = true;
            World.Tweens.Vector(gameObject, () => midPoint, v => midPoint = v, end, GameSettings.ReducedMotion ? SpringBackReduced : 1f).SetEase(Motion.Of(Ease.OutElastic)).OnComplete(OnEndMouseUp);
            canChooseThisLine = false;
            gc.canClickLine = true;
            return;
        }

        BendThrough(n!);
    }

    /// <summary>Shows a bend the rules have made: this line gives way to two lines through n, then the win test.</summary>
    internal void BendThrough(PointCell n)
    {
        GameControl gc = GameControl.instance!;
        point1 = pc1.transform.position;
        point2 = pc2.transform.position;
        AudioManager.PlaySound(AudioClipType.AC_TOUCHEND_CORRECT);
        pc1.ScaleRingOut();
        pc2.ScaleRingOut();
        DailyManager.CountBend();
        // the rules hold the bend (made or redone) as their newest; its record goes with it
        gc.rules.Annotate(BoardRules.FamilyOf(_lineType), new UndoModule
        {
            pc1 = pc1, pc2 = pc2, pcNew = n, clearDot = !n.point.enabled,
            pcNewIsMainType = n.isMainType, lineType = _lineType, pcNewColor = n.color,
        });
        Line a = gc.CreateLine(point1, n.transform.position, 0.2f);
        a.gameObject.SetParent(gc.card);
        a.pc1 = pc1; a.pc2 = n;
        a.lineType = _lineType;
        Line b = gc.CreateLine(point2, n.transform.position, 0.2f);
        b.gameObject.SetParent(gc.card);
        b.pc1 = pc2; b.pc2 = n;
        b.lineType = _lineType;
        gc.canClickLine = true;
        n.isEnablePoint = true;
        gc.listLine.Add(a);
        gc.listLine.Add(b);
        gc.listLine.Remove(this);
        replaced = true;
        col.enabled = false; // a press in the moment it lingers belongs to the lines that took its place
        World.Destroy(gameObject, 0.04f);
        gc.CheckWin2();
    }

    /// <summary>A short shake across the line, the look of a bend the board refused; it ends with the line.</summary>
    public void ShakeRefused()
    {
        if (GameSettings.ReducedMotion) { FlashRefused(); return; }
        shakeStep ??= p =>
        {
            Vector3 along = pc2.transform.position - pc1.transform.position;
            Vector3 across = along == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(new Vector3(-along.Y, along.X, 0));
            shakeOffset = across * (Shake.At(p) * RefusedShake);
        };
        World.Tweens.Kill(this);
        World.Tweens.Value(gameObject, 0f, 1f, Shake.Seconds, shakeStep).SetEase(Ease.Linear).SetOwner(this);
    }

    float refusedGlow;
    Action<float>? glowStep;
    Action? glowDone;

    /// <summary>A refused bend's answer without movement: a red rim around the line that fades in half a second.</summary>
    void FlashRefused()
    {
        glowStep ??= v => refusedGlow = v;
        glowDone ??= () =>
        {
            refusedGlow = 0f;
            shadowStrip.startWidth = shadowStrip.endWidth = ShadowWidth;
            shadowStrip.startColor = shadowStrip.endColor = brightColor.Shade(0.62f);
        };
        World.Tweens.Kill(this);
        World.Tweens.Value(gameObject, 1f, 0f, RefusedFlashSeconds, glowStep).SetEase(Ease.Linear).SetOwner(this).OnComplete(glowDone);
    }

    /// <summary>
    /// The touch area's distance, measured on the grid once the line lies between its cells: exact for
    /// the pointer's choice, so a fold's short leg and the long line over it tie where equally near.
    /// </summary>
    float HitDistanceOnGrid(Vector3 worldPoint)
    {
        GameControl? gc = GameControl.instance;
        if (gc == null || _lineType == LineType.goal_line || pc1 == null || pc2 == null || haveMidPoint
            || point1 != pc1.transform.position || point2 != pc2.transform.position)
            return col.PolylineDistance(worldPoint);
        gc.WorldToGrid(worldPoint, out double c, out double r);
        float d = (float)(Math.Sqrt(Grid.DistanceSquared(pc1.id, pc2.id, c, r)) * gc.pointCellDistance);
        return d <= col.edgeRadius ? d : float.PositiveInfinity;
    }

    public void OnEndMouseUp()
    {
        canChooseThisLine = true;
        isBeizer = false;
        haveMidPoint = false;
    }
}
