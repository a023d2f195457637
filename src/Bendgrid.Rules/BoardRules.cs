namespace Bendgrid.Rules;

/// <summary>One bend: the line a–b bent through the target point t into a–t and b–t.</summary>
public readonly record struct Bend(int A, int B, int Target)
{
    /// <summary>A target strictly inside its own line: it splits the line and changes no figure.</summary>
    public bool IsSplit => Grid.IsStrictlyBetween(A, B, Target);
}

/// <summary>Why a bend is refused, or that it is legal.</summary>
public enum BendVerdict { Legal, NoSuchFamily, NoSuchLine, OffGrid, OwnEnd, Crossing }

/// <summary>
/// The rules of one board, on grid point ids and nothing else: each family a set of segments, the
/// legality of a bend, the win test, and undo and redo per family, each bend with what its caller keeps
/// with it (the board's undo record). No scene objects; nothing is allocated once a level is loaded.
/// </summary>
public sealed class BoardRules
{
    public const int Families = 2;
    // each bend adds a segment and there are 300, so no family can hold more bends than that
    const int Capacity = Segments.Count + 1;

    readonly SegmentSet[] lines = new SegmentSet[Families];
    readonly Bend[][] undo = { new Bend[Capacity], new Bend[Capacity] };
    readonly Bend[][] redo = { new Bend[Capacity], new Bend[Capacity] };
    // what the caller keeps with each bend of the history (the board's undo record), moved with the bend
    readonly object?[][] undoNote = { new object?[Capacity], new object?[Capacity] };
    readonly object?[][] redoNote = { new object?[Capacity], new object?[Capacity] };
    readonly int[] undoCount = new int[Families], redoCount = new int[Families];
    SegmentSet goalSteps;
    bool goalValid;

    /// <summary>The family index of a line type: the first family 0, the second 1, anything else -1.</summary>
    public static int FamilyOf(LineType type) => type switch { LineType.init_line_1 => 0, LineType.init_line_2 => 1, _ => -1 };

    public ref readonly SegmentSet Lines(int family) => ref lines[family];
    public ref readonly SegmentSet GoalSteps => ref goalSteps;
    public int UndoCount(int family) => undoCount[family];
    public int RedoCount(int family) => redoCount[family];
    /// <summary>What the caller keeps with the family's bend at <paramref name="index"/> of its history (0 the oldest); null when it kept nothing.</summary>
    public object? Note(int family, int index) => (uint)index < (uint)undoCount[family] ? undoNote[family][index] : null;

    /// <summary>Keeps <paramref name="note"/> with the family's newest bend, so undo hands it back; nothing when the family has none.</summary>
    public void Annotate(int family, object? note)
    {
        if ((uint)family < Families && undoCount[family] > 0) undoNote[family][undoCount[family] - 1] = note;
    }

    /// <summary>Bends on the board now, both families: those made less those taken back.</summary>
    public int BendsOnBoard => undoCount[0] + undoCount[1];

    /// <summary>Lays a level out: its starting lines per family and its goal. Pairs that are not two distinct points are left out.</summary>
    public void Load(LevelModule level) => Load(level.goal_line, level.init_line, level.init_line_2);

    public void Load(IReadOnlyList<IReadOnlyList<int>> goal, IReadOnlyList<IReadOnlyList<int>> first, IReadOnlyList<IReadOnlyList<int>>? second)
    {
        Clear();
        Fill(ref lines[0], first);
        if (second != null) Fill(ref lines[1], second);
        goalValid = goal.Count > 0;
        foreach (IReadOnlyList<int> e in goal)
        {
            int s = e.Count >= 2 ? Segments.Of(e[0], e[1]) : -1;
            if (s < 0) { goalValid = false; continue; } // a goal that names no segment is never drawn
            goalSteps.UnionWith(Segments.Steps(s));
        }
    }

    /// <summary>Sets the board to given segment sets (the solver's states), with no history.</summary>
    public void Load(in SegmentSet goal, in SegmentSet first, in SegmentSet second)
    {
        Clear();
        lines[0] = first;
        lines[1] = second;
        for (int s = goal.Next(0); s >= 0; s = goal.Next(s + 1)) goalSteps.UnionWith(Segments.Steps(s));
        goalValid = !goal.IsEmpty;
    }

    static void Fill(ref SegmentSet set, IReadOnlyList<IReadOnlyList<int>> pairs)
    {
        foreach (IReadOnlyList<int> e in pairs)
        {
            int s = e.Count >= 2 ? Segments.Of(e[0], e[1]) : -1;
            if (s >= 0) set.Add(s);
        }
    }

    public void Clear()
    {
        for (int f = 0; f < Families; f++)
        {
            lines[f] = default;
            undoCount[f] = redoCount[f] = 0;
            Array.Clear(undoNote[f]);
            Array.Clear(redoNote[f]);
        }
        goalSteps = default;
        goalValid = false;
    }

    public bool HasLine(int family, int a, int b)
    {
        int s = Segments.Of(a, b);
        return (uint)family < Families && s >= 0 && lines[family].Contains(s);
    }

    /// <summary>Some line of the family has the point as an end: its dot shows.</summary>
    public bool EndsAt(int family, int point)
    {
        if ((uint)family >= Families || !Grid.IsPoint(point)) return false;
        ref readonly SegmentSet set = ref lines[family];
        for (int s = set.Next(0); s >= 0; s = set.Next(s + 1))
            if ((Segments.EndBits(s) & (1 << point)) != 0) return true;
        return false;
    }

    /// <summary>Whether line a–b of a family may bend through t: the line exists, t is another grid point,
    /// and neither leg crosses another line of the family.</summary>
    public BendVerdict Check(int family, int a, int b, int t) => Check(lines, family, a, b, t);

    /// <summary>The same test on a state given as segment sets per family.</summary>
    public static BendVerdict Check(ReadOnlySpan<SegmentSet> state, int family, int a, int b, int t)
    {
        if ((uint)family >= (uint)state.Length) return BendVerdict.NoSuchFamily;
        int s = Segments.Of(a, b);
        if (s < 0 || !state[family].Contains(s)) return BendVerdict.NoSuchLine;
        if (!Grid.IsPoint(t)) return BendVerdict.OffGrid;
        if (t == a || t == b) return BendVerdict.OwnEnd;
        SegmentSet others = state[family];
        others.Remove(s);
        if (!LegsClear(others, a, b, t)) return BendVerdict.Crossing;
        return BendVerdict.Legal;
    }

    /// <summary>Neither leg of the line a–b bent through t crosses one of <paramref name="others"/> (the family's other lines).</summary>
    public static bool LegsClear(in SegmentSet others, int a, int b, int t) =>
        !Segments.Crossing(Segments.Of(a, t)).Intersects(others) && !Segments.Crossing(Segments.Of(b, t)).Intersects(others);

    /// <summary>Applies a legal bend, records it for undo and clears the family's redo; a refused one changes nothing.</summary>
    public BendVerdict Apply(int family, int a, int b, int t)
    {
        BendVerdict v = Check(family, a, b, t);
        if (v != BendVerdict.Legal) return v;
        Replace(ref lines[family], a, b, t);
        undoNote[family][undoCount[family]] = null;
        undo[family][undoCount[family]++] = new Bend(a, b, t);
        Array.Clear(redoNote[family], 0, redoCount[family]);
        redoCount[family] = 0;
        return v;
    }

    /// <summary>Takes back the family's newest bend; false when it has none.</summary>
    public bool Undo(int family, out Bend bend)
    {
        bend = default;
        if ((uint)family >= Families || undoCount[family] == 0) return false;
        bend = undo[family][--undoCount[family]];
        ref SegmentSet set = ref lines[family];
        set.Remove(Segments.Of(bend.A, bend.Target));
        set.Remove(Segments.Of(bend.B, bend.Target));
        set.Add(Segments.Of(bend.A, bend.B));
        redoNote[family][redoCount[family]] = undoNote[family][undoCount[family]];
        undoNote[family][undoCount[family]] = null;
        redo[family][redoCount[family]++] = bend;
        return true;
    }

    /// <summary>Makes again the bend the family's last undo took back; false when there is none.</summary>
    public bool Redo(int family, out Bend bend)
    {
        bend = default;
        if ((uint)family >= Families || redoCount[family] == 0) return false;
        bend = redo[family][--redoCount[family]];
        Replace(ref lines[family], bend.A, bend.B, bend.Target);
        undoNote[family][undoCount[family]] = redoNote[family][redoCount[family]];
        redoNote[family][redoCount[family]] = null;
        undo[family][undoCount[family]++] = bend;
        return true;
    }

    /// <summary>The bend <see cref="Redo"/> would make; only when <see cref="RedoCount"/> is above 0.</summary>
    public Bend PeekRedo(int family) => redo[family][redoCount[family] - 1];

    static void Replace(ref SegmentSet set, int a, int b, int t)
    {
        set.Remove(Segments.Of(a, b));
        set.Add(Segments.Of(a, t));
        set.Add(Segments.Of(b, t));
    }

    /// <summary>The lines of both families draw exactly the goal figure, compared as sets of unit steps.</summary>
    public bool IsWon => goalValid && IsWonState(lines, goalSteps);

    public static bool IsWonState(ReadOnlySpan<SegmentSet> state, in SegmentSet goalSteps)
    {
        SegmentSet drawn = Covered(state);
        return !drawn.IsEmpty && drawn == goalSteps;
    }

    /// <summary>The unit steps the lines of every family cover together.</summary>
    public static SegmentSet Covered(ReadOnlySpan<SegmentSet> state)
    {
        SegmentSet drawn = default;
        foreach (SegmentSet family in state)
            for (int s = family.Next(0); s >= 0; s = family.Next(s + 1)) drawn.UnionWith(Segments.Steps(s));
        return drawn;
    }
}
