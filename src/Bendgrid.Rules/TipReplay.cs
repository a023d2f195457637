namespace Bendgrid.Rules;

/// <summary>Plays a level's tips on the rules alone: what a hint run would walk the player through.</summary>
public static class TipReplay
{
    /// <summary>The bends the tips take, both families: the level's optimum, since shipped and daily tips are optimal.</summary>
    public static int Optimum(LevelModule level) => level.tips.Count + (level.tips_2?.Count ?? 0);

    /// <summary>Null when the tips, each family's in turn, are legal bends that end in a win; else what went wrong.</summary>
    public static string? Check(LevelModule level)
    {
        var rules = new BoardRules();
        rules.Load(level);
        if (Play(rules, 0, level.tips, "tips") is { } p1) return p1;
        if (level.tips_2 != null && Play(rules, 1, level.tips_2, "tips_2") is { } p2) return p2;
        return rules.IsWon ? null : "the tips do not end in a win";
    }

    static string? Play(BoardRules rules, int family, List<List<int>> tips, string key)
    {
        for (int i = 0; i < tips.Count; i++)
        {
            List<int> t = tips[i];
            if (t.Count < 3) return $"{key} entry {i} is not three point ids";
            BendVerdict v = rules.Apply(family, t[0], t[1], t[2]);
            if (v != BendVerdict.Legal) return $"{key} entry {i} ({t[0]}-{t[1]} through {t[2]}): {Describe(v)}";
        }
        return null;
    }

    public static string Describe(BendVerdict v) => v switch
    {
        BendVerdict.NoSuchLine => "no such line of the family",
        BendVerdict.OwnEnd => "the target is an end of the line",
        BendVerdict.OffGrid => "the target is not a grid point",
        BendVerdict.Crossing => "a leg crosses a line of its family",
        BendVerdict.NoSuchFamily => "no such family",
        _ => "legal",
    };
}
