namespace Bendgrid.Game;

/// <summary>
/// The board from the keyboard: a cursor on the play grid, a chosen line, and a drag made of the
/// pointer's own press, moves and release, so the tutorial, hint and crossing rules judge it as a
/// mouse drag. Shown only while keys lead.
/// </summary>
public sealed class BoardCursor : Component
{
    public const int CentreCell = 12;
    public static readonly Vector3 DoubleTapSpot = new(0, -7.5f, 0);

    enum Phase { Idle, Pressing, Dragging, Releasing }

    public SpriteRenderer? cursorRing, cursorRim;
    public LineStrip? highlight;

    /// <summary>The grid point under the cursor, an index into the board's cells.</summary>
    public int cell = CentreCell;
    /// <summary>The line Tab chose; null lets Enter take the line at the cursor.</summary>
    public Line? chosen;
    /// <summary>Where Tab put the cursor when the chosen line's middle is no grid point; null while it is on <see cref="cell"/>.</summary>
    public Vector3? between;
    Phase phase;
    Line? grabbed;
    /// <summary>Where the held line was pressed, while the cursor has not moved off the line since: letting
    /// go there is a click, as a mouse pressed and released in place, never a bend.</summary>
    Vector3? heldAt;

    public bool IsDragging => phase is Phase.Pressing or Phase.Dragging;

    static GameControl? Board => GameControl.instance;

    static bool Live(GameControl gc) => GameControl.IsBoardLive && gc.listPointCell.Count > 0;

    public void Move(int dx, int dy)
    {
        GameControl? gc = Board;
        if (gc == null || gc.listPointCell.Count == 0) return;
        cell = Math.Clamp(cell, 0, gc.listPointCell.Count - 1);
        Vector3 from = Position(gc), step = new Vector3(dx, dy, 0);
        Vector3 want = from + step * gc.pointCellDistance;
        int best = -1;
        // from a point, the next point that way; from between two points, the nearest point that way
        float bestDistance = between == null ? gc.pointCellDistance / 2 : gc.pointCellDistance;
        for (int i = 0; i < gc.listPointCell.Count; i++)
        {
            Vector3 p = gc.listPointCell[i].transform.position;
            if (Vector3.Dot(p - from, step) <= 0.01f) continue;
            float d = Vector3.Distance(p, want);
            if (d < bestDistance - 1e-4f) { bestDistance = d; best = i; }
        }
        if (best < 0) return;
        cell = best;
        between = null;
        if (IsDragging) heldAt = null;
    }

    /// <summary>Where the cursor is: a grid point, or the middle of the line Tab chose.</summary>
    public Vector3 Position(GameControl gc) => between ?? CellPosition(gc);

    /// <summary>Puts the cursor on the line's middle, on the grid point there if there is one.</summary>
    void MoveTo(GameControl gc, Line l)
    {
        Vector3 middle = (l.pc1.transform.position + l.pc2.transform.position) / 2;
        between = middle;
        for (int i = 0; i < gc.listPointCell.Count; i++)
            if (Vector3.Distance(gc.listPointCell[i].transform.position, middle) < 0.05f) { cell = i; between = null; return; }
    }

    /// <summary>The next line of the edited family after the chosen one.</summary>
    public void CycleLine()
    {
        GameControl? gc = Board;
        if (gc == null || IsDragging) return;
        int start = chosen == null ? -1 : gc.listLine.IndexOf(chosen);
        for (int k = 1; k <= gc.listLine.Count; k++)
        {
            Line l = gc.listLine[(start + k + gc.listLine.Count) % gc.listLine.Count];
            if (Editable(gc, l)) { chosen = l; MoveTo(gc, l); return; }
        }
        chosen = null;
    }

    /// <summary>Picks up the chosen line (or the one at the cursor), or lets the held one go at the cursor's point.</summary>
    public void Enter()
    {
        GameControl? gc = Board;
        if (gc == null || !Live(gc) || World.MainCamera is not { } cam) return;
        if (phase == Phase.Dragging)
        {
            World.Pointer.QueueRelease(cam.WorldToScreenPoint(heldAt ?? Position(gc)));
            heldAt = null;
            phase = Phase.Releasing;
            chosen = null;
            return;
        }
        if (phase != Phase.Idle || World.Pointer.isHeld || gc.selectedLine != null) return;
        Line? line = Target(gc);
        if (line == null) return;
        grabbed = line;
        Vector3 at = GrabPoint(gc, line);
        heldAt = DistanceToSegment(Position(gc), line.pc1.transform.position, line.pc2.transform.position) < 0.05f ? at : null;
        World.Pointer.QueuePress(cam.WorldToScreenPoint(at));
        phase = Phase.Pressing;
    }

    /// <summary>Lets a keyboard drag go without a bend; the line stays chosen for another try.</summary>
    public void LetGo()
    {
        if (!IsDragging) return;
        chosen = grabbed;
        heldAt = null;
        Board?.ReleaseGrab();
        if (World.Pointer.isHeld) World.Pointer.QueueRelease(World.Pointer.position);
        phase = World.Pointer.isHeld ? Phase.Releasing : Phase.Idle;
    }

    /// <summary>
    /// Switches the family in <c>Double</c> as a double tap does, but straight away: a tap made for it could land on
    /// whatever lies at its spot, and two switches in a row would make one quadruple tap.
    /// </summary>
    public void SwitchFamily()
    {
        GameControl? gc = Board;
        if (gc == null || !Live(gc) || phase != Phase.Idle || World.Pointer.isHeld) return;
        if (GameManager.currentGameMode != GameMode.Double || gc.selectedLine != null) return;
        gc.SwitchFamily();
        chosen = null;
    }

    protected override void OnFrame()
    {
        GameControl? gc = Board;
        if (gc == null) return;
        PointerInput pointer = World.Pointer;
        bool playing = GameManager.gameState == GameState.Playing;
        switch (phase)
        {
            case Phase.Pressing when pointer.isHeld:
                if (gc.selectedLine == grabbed && grabbed != null && playing) phase = Phase.Dragging;
                else { pointer.QueueRelease(pointer.position); phase = Phase.Releasing; } // the board refused it
                break;
            case Phase.Dragging:
                if (!playing || !World.Keys.Leading || gc.selectedLine != grabbed) LetGo();
                else if (World.MainCamera is { } cam && pointer.isHeld)
                {
                    Vector2 to = cam.WorldToScreenPoint(heldAt ?? Position(gc));
                    if (to != pointer.position) pointer.QueueMove(to);
                }
                break;
            case Phase.Releasing when !pointer.isHeld:
                phase = Phase.Idle;
                grabbed = null;
                heldAt = null;
                break;
        }
        if (chosen != null && !Editable(gc, chosen)) chosen = null;
        if (between != null && chosen == null && !IsDragging) between = null; // the line it marked is gone
        Draw(gc, playing && World.Keys.Leading && gc.listPointCell.Count > 0);
    }

    void Draw(GameControl gc, bool show)
    {
        Vector3 at = show ? Position(gc) : TutorialControl.Parked;
        if (cursorRing != null) { cursorRing.enabled = show; cursorRing.transform.position = at; }
        if (cursorRim != null) { cursorRim.enabled = show; cursorRim.transform.position = at; }
        if (highlight == null) return;
        Line? line = show && !IsDragging && phase != Phase.Releasing ? Target(gc) : null;
        highlight.enabled = line != null;
        if (line == null) return;
        highlight.SetPosition(0, line.pc1.transform.position);
        highlight.SetPosition(1, line.pc2.transform.position);
    }

    Vector3 CellPosition(GameControl gc) => gc.listPointCell[Math.Clamp(cell, 0, gc.listPointCell.Count - 1)].transform.position;

    Line? Target(GameControl gc)
    {
        if (chosen != null) return chosen;
        Vector3 p = Position(gc);
        Line? best = null;
        float bestDistance = 0.3f;
        for (int i = 0; i < gc.listLine.Count; i++)
        {
            Line l = gc.listLine[i];
            if (!Editable(gc, l)) continue;
            float d = DistanceToSegment(p, l.pc1.transform.position, l.pc2.transform.position);
            if (d < bestDistance) { bestDistance = d; best = l; }
        }
        return best;
    }

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    static bool Editable(GameControl gc, Line l) =>
        !l.IsDestroyed && l.lineType == gc.mainLineType && gc.listLine.Contains(l) && l.col.enabled;

    /// <summary>
    /// A point of the line no other line of its family lies on, so the press takes this line: the middle when
    /// free. A line the others cover wholly (a fold's short leg) is pressed at its middle, where the board's
    /// tie rule gives it the press.
    /// </summary>
    static Vector3 GrabPoint(GameControl gc, Line line)
    {
        int family = BoardRules.FamilyOf(line.lineType), s = Segments.Of(line.pc1.id, line.pc2.id);
        if (family >= 0 && s >= 0 && Coverage.FreePoint(gc.rules.Lines(family), s, out double col, out double row)) return gc.GridToWorld(col, row);
        return Vector3.Lerp(line.pc1.transform.position, line.pc2.transform.position, 0.5f);
    }
}
