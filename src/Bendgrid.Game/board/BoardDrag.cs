namespace Bendgrid.Game;

/// <summary>
/// The drag on the board: follow the finger, snap, release into a bend or a spring-back, the click that never
/// bends, the double tap's first press, and which line a press takes. Its state is its own; the board runs it
/// each frame and owns the scene objects it moves.
/// </summary>
public sealed class BoardDrag(GameControl board)
{
    public const float SnapRadius = 0.5f;

    public Line? selectedLine;
    public PointCell? nearestPointCell;
    public float minDistance;
    public Vector3 fingerDistance = new(0, 1, 0);

    bool firstTapOnBoard;

    /// <summary>The line whose drag the click test follows, and the point the drag began on while the pointer has not left its snap area.</summary>
    Line? dragLine;
    PointCell? pressCell;

    /// <summary>The last press that began a tap sequence landed on the board of a level in play.</summary>
    public bool FirstTapOnBoard => firstTapOnBoard;

    /// <summary>The line in the hand was let go outside the step: its next grab is a drag of its own.</summary>
    public void ForgetDrag() => dragLine = null;

    /// <summary>The step of one frame; it acts while the board takes input.</summary>
    public void Step()
    {
        NoteFirstTap(board.World.Pointer);
        if (GameManager.canMove && GameManager.gameState == GameState.Playing)
        {
            PointerInput input = board.World.Pointer;
            bool snap = false;
            if (selectedLine != null)
            {
                Vector3 w = board.World.MainCamera!.ScreenToWorldPoint(input.position);
                Vector3 pos = new Vector3(w.X, w.Y, 0);
                if (input.isTouch) pos += fingerDistance; // a finger would hide the point; a mouse does not
                GetNearestPointCell(pos);
                bool inSnap = minDistance <= SnapRadius;
                if (selectedLine != dragLine) { dragLine = selectedLine; pressCell = inSnap ? nearestPointCell : null; }
                else if (pressCell != null && (!inSnap || nearestPointCell != pressCell)) pressCell = null; // it left the point
                if (inSnap)
                {
                    snap = nearestPointCell != selectedLine.pc1 && nearestPointCell != selectedLine.pc2;
                    board.midPoint!.transform.position = nearestPointCell!.transform.position;
                }
                else board.midPoint!.transform.position = pos;
                selectedLine.midPoint = board.midPoint.transform.position;
                if (!board.midPointRender!.enabled) board.midPointRender.enabled = true;
            }
            else
            {
                dragLine = null;
                if (board.midPointRender != null && board.midPointRender.enabled) board.midPointRender.enabled = false;
            }

            if (input.releasedThisFrame)
            {
                if (board.midPointRender != null) board.midPointRender.enabled = false;
                if (board.crossSprite != null) board.crossSprite.transform.position = Line.NoCross;
                if (selectedLine != null)
                {
                    // a click: let go on the point it was pressed at, never having left it
                    if (pressCell != null && nearestPointCell == pressCell) snap = false;
                    dragLine = null;
                    TutorialControl? tut = GameConfig.instance?.tutorialControl;
                    bool aimed = snap; // let go on a point the line could bend through
                    if (tut != null && tut.haveTutorial && !tut.AllowsBend(selectedLine, nearestPointCell)) snap = false;
                    Line released = selectedLine;
                    released.OnMouseRelease(snap);
                    selectedLine = null;
                    if (aimed && board.listLine.Contains(released)) Refuse(released);
                    // a snapped release can still spring back (crossing legs): only a bend carried out counts
                    if (snap && !board.listLine.Contains(released))
                    {
                        if (tut != null && tut.haveTutorial) tut.tutorialStep++;
                        board.hints.Gate(released);
                    }
                }
            }

            if (IsFamilySwitchPress(input)) board.SwitchFamily();
            else if (input.pressedThisFrame && !input.pressOverUI && selectedLine == null && GameManager.currentGameMode == GameMode.Double && PressedOtherFamily(input))
                Notices.OverBoard(LanguageKey.family_switch, Notices.Neutral);
        }
    }

    // A double click on the win popup's Next: its first press is the button's, and the second, with the popup
    // gone, lands on the new level's board. Only a double tap begun on the board is a family switch.
    void NoteFirstTap(PointerInput input)
    {
        if (input.touchCount > 0 && input.GetTouch(0).phase == TouchPhase.Began && input.GetTouch(0).tapCount == 1)
            firstTapOnBoard = !input.pressOverUI && GameManager.gameState == GameState.Playing;
    }

    /// <summary>A press on a line of the family not being edited (their touch areas are off, so nothing else answers it).</summary>
    bool PressedOtherFamily(PointerInput input)
    {
        Vector3 w = board.World.MainCamera!.ScreenToWorldPoint(input.position);
        var p = new Vector3(w.X, w.Y, 0);
        bool other = false;
        for (int i = 0; i < board.listLine.Count; i++)
        {
            Line l = board.listLine[i];
            if (l.lineType == board.mainLineType && l.col.enabled && l.col.HitDistance(p) < float.PositiveInfinity) return false;
            if (l.lineType != board.mainLineType && l.lineType != LineType.goal_line && NearSegment(p, l)) other = true;
        }
        return other;
    }

    static bool NearSegment(Vector3 p, Line l)
    {
        Vector3 a = l.pc1.transform.position, ab = l.pc2.transform.position - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t) <= l.col.edgeRadius;
    }

    /// <summary>A bend aimed at a point that the board.rules or the tutorial turned down: a shake and a soft sound beside the spring-back.</summary>
    static void Refuse(Line line)
    {
        AudioManager.PlaySound(AudioClipType.AC_REFUSE);
        line.ShakeRefused();
    }

    /// <summary>The second press of a double tap on the board of a <c>Double</c> level switches the edited family.</summary>
    public static bool IsFamilySwitchPress(PointerInput input) =>
        input.touchCount > 0 && input.GetTouch(0).phase == TouchPhase.Began && input.GetTouch(0).tapCount == 2
        && !input.pressOverUI && GameManager.currentGameMode == GameMode.Double && GameControl.instance is { drag.firstTapOnBoard: true };

    /// <summary>
    /// The line a press on <paramref name="hit"/> takes. The hit test gives a tie between equally near
    /// lines to the newest; the board.rules say which line the player means instead: the hinted one, or one
    /// that can be pressed alone nowhere else (a fold's short leg inside the long line).
    /// </summary>
    public Line LineForPress(Line hit)
    {
        int family = BoardRules.FamilyOf(hit.lineType);
        if (family < 0 || hit.lineType != board.mainLineType || !hit.col.enabled || board.World.MainCamera is not { } cam) return hit;
        Vector3 w = cam.ScreenToWorldPoint(board.World.Pointer.position);
        var p = new Vector3(w.X, w.Y, 0);
        float d = hit.col.HitDistance(p);
        Span<int> tied = stackalloc int[Math.Min(board.listLine.Count, 64)];
        Span<int> index = stackalloc int[tied.Length];
        int count = 0;
        for (int i = 0; i < board.listLine.Count && count < tied.Length; i++)
        {
            Line l = board.listLine[i];
            if (l.lineType != board.mainLineType || !l.col.enabled || l.col.HitDistance(p) != d) continue;
            int s = Segments.Of(l.pc1.id, l.pc2.id);
            if (s < 0) continue;
            tied[count] = s;
            index[count++] = i;
        }
        if (count < 2) return hit;
        int hinted = board.isHinting && board.hintLine is { IsShowing: true } && board.hintLineA != null && board.hintLineB != null && board.hintLineType == board.mainLineType
            ? Segments.Of(board.hintLineA.id, board.hintLineB.id) : -1;
        int winner = Coverage.TieWinner(board.rules.Lines(family), tied[..count], hinted);
        return winner < 0 ? hit : board.listLine[index[winner]];
    }

    public void GetNearestPointCell(Vector3 pos)
    {
        float best = 100f;
        for (int i = 0; i < board.listPointCell.Count; i++)
        {
            float d = Vector3.Distance(board.listPointCell[i].transform.position, pos);
            if (d < best) { minDistance = d; nearestPointCell = board.listPointCell[i]; best = d; }
        }
    }
}
