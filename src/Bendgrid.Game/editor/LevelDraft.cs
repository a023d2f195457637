namespace Bendgrid.Game;

/// <summary>What the editor's strokes draw: the goal figure, or the starting lines of a family.</summary>
public enum DraftLayer { Goal = 0, First = 1, Second = 2 }

/// <summary>What an edit of the draft did; a refused one names why, so the screen can answer it.</summary>
public enum DraftEdit { Added, Removed, SamePoint, Crosses, NoSecondFamily, Nothing }

/// <summary>
/// A level being drawn in the editor: the goal figure's strokes and each family's starting lines, with undo
/// and redo of every stroke added or removed. Pure data on point ids; the rules, the solver and the share
/// code see it through <see cref="ToLevel"/>, the same level format shipped content uses.
/// </summary>
public sealed class LevelDraft
{
    // a stroke added or removed at Index of its layer; Index -1 is a change of mode from A to B
    readonly record struct Step(DraftLayer Layer, int A, int B, int Index, bool Added);

    readonly List<(int a, int b)>[] layers = { new(), new(), new() };
    readonly List<Step> undo = new(), redo = new();

    public GameMode Mode { get; private set; } = GameMode.Normal;

    /// <summary>Goes up with every change, so a rating knows which drawing it belongs to.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<(int a, int b)> Strokes(DraftLayer layer) => layers[(int)layer];
    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>
    /// A stroke from a to b on a layer; a stroke that is already there is taken away instead, so one
    /// gesture both draws and erases. Starting lines of one family may not cross or lie on each other
    /// (the board could never hold them); the goal's strokes may overlap, as they are only a figure.
    /// </summary>
    public DraftEdit Stroke(DraftLayer layer, int a, int b)
    {
        if (!Grid.IsPoint(a) || !Grid.IsPoint(b) || a == b) return DraftEdit.SamePoint;
        if (layer == DraftLayer.Second && Mode != GameMode.Double) return DraftEdit.NoSecondFamily;
        List<(int a, int b)> l = layers[(int)layer];
        int at = IndexOf(l, a, b);
        if (at >= 0) return Do(new Step(layer, l[at].a, l[at].b, at, Added: false));
        if (layer != DraftLayer.Goal)
            foreach ((int p, int q) in l)
                if (Grid.Crosses(a, b, p, q)) return DraftEdit.Crosses;
        return Do(new Step(layer, a, b, l.Count, Added: true));
    }

    /// <summary>Takes away a layer's stroke by its place in <see cref="Strokes"/>.</summary>
    public DraftEdit Remove(DraftLayer layer, int index)
    {
        List<(int a, int b)> l = layers[(int)layer];
        if ((uint)index >= (uint)l.Count) return DraftEdit.Nothing;
        return Do(new Step(layer, l[index].a, l[index].b, index, Added: false));
    }

    /// <summary>
    /// The mode the draft is for, as an undoable edit. Outside Double the second family's lines are kept but
    /// left out of the level, so switching back brings them again.
    /// </summary>
    public bool SetMode(GameMode mode)
    {
        if (mode == Mode || !Enum.IsDefined(mode)) return false;
        Do(new Step(DraftLayer.Goal, (int)Mode, (int)mode, -1, Added: true));
        return true;
    }

    public bool Undo()
    {
        if (undo.Count == 0) return false;
        Step s = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        Apply(s with { Added = !s.Added });
        redo.Add(s);
        return true;
    }

    public bool Redo()
    {
        if (redo.Count == 0) return false;
        Step s = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        Apply(s);
        undo.Add(s);
        return true;
    }

    /// <summary>Starts anew from a level (one of My levels, reopened): nothing to undo.</summary>
    public void Load(GameMode mode, LevelModule level)
    {
        foreach (List<(int a, int b)> l in layers) l.Clear();
        undo.Clear();
        redo.Clear();
        Mode = mode;
        Fill(DraftLayer.Goal, level.goal_line);
        Fill(DraftLayer.First, level.init_line);
        if (mode == GameMode.Double && level.init_line_2 != null) Fill(DraftLayer.Second, level.init_line_2);
        Version++;
    }

    void Fill(DraftLayer layer, List<List<int>> pairs)
    {
        foreach (List<int> p in pairs)
            if (p.Count == 2 && Grid.IsPoint(p[0]) && Grid.IsPoint(p[1]) && p[0] != p[1]) layers[(int)layer].Add((p[0], p[1]));
    }

    /// <summary>The draft as a level file holds it, without tips (a rating gives them).</summary>
    public LevelModule ToLevel()
    {
        var level = new LevelModule { goal_line = Pairs(DraftLayer.Goal), init_line = Pairs(DraftLayer.First) };
        if (Mode == GameMode.Double)
        {
            level.init_line_2 = Pairs(DraftLayer.Second);
            level.tips_2 = new List<List<int>>();
        }
        return level;
    }

    /// <summary>Why the draft is not yet a level (in words for the player), or null.</summary>
    public string? Problem() => ShareCode.Problem(Mode, ToLevel());

    /// <summary>The language table's words for what the draft lacks; null for a fault a drawing cannot make (lines that cross are refused as they are drawn).</summary>
    public LanguageKey? ProblemKey() =>
        layers[(int)DraftLayer.Goal].Count == 0 ? LanguageKey.draft_no_goal
        : layers[(int)DraftLayer.First].Count == 0 ? LanguageKey.draft_no_lines
        : Mode == GameMode.Double && layers[(int)DraftLayer.Second].Count == 0 ? LanguageKey.draft_no_lines_2
        : null;

    List<List<int>> Pairs(DraftLayer layer) => layers[(int)layer].Select(s => new List<int> { s.a, s.b }).ToList();

    DraftEdit Do(Step s)
    {
        Apply(s);
        undo.Add(s);
        redo.Clear();
        return s.Added ? DraftEdit.Added : DraftEdit.Removed;
    }

    void Apply(Step s)
    {
        if (s.Index < 0)
        {
            Mode = (GameMode)(s.Added ? s.B : s.A);
            Version++;
            return;
        }
        List<(int a, int b)> l = layers[(int)s.Layer];
        if (s.Added) l.Insert(Math.Min(s.Index, l.Count), (s.A, s.B));
        else l.RemoveAt(s.Index);
        Version++;
    }

    static int IndexOf(List<(int a, int b)> l, int a, int b)
    {
        for (int i = 0; i < l.Count; i++)
            if (Grid.Same(l[i].a, l[i].b, a, b)) return i;
        return -1;
    }
}
