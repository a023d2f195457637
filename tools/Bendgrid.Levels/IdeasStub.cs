/*
 * Reports every idea flag for any level, since 63 is 1+2+4+8+16+32, and computes only the
 * coin-flip test and narrowest angle from its arguments.
 */
#pragma warning disable IDE0060
namespace Bendgrid.Rules;

// TEMPORARY until the level analysis lands
[Flags]
public enum Idea { None = 0, PlainBend = 1, Rebend = 2, Fold = 4, CrossingOrder = 8, ObviousIsWrong = 16, BothFamilies = 32 }

public static class LevelIdeas
{
    public static Idea Needs(LevelModule level, Solution s) => (Idea)63;
    public static Idea Uses(LevelModule level) => (Idea)63;
    /// <summary>
    /// The 1e-12 margins absorb rounding: 0.5 and 0.75 pass, 1 fails as a certain win.
    /// </summary>
    public static bool IsCoinFlip(Solution s) => s.Optimum > 0 && s.WinChance < 1 - 1e-12 && s.WinChance >= 0.5 - 1e-12;
}

public static class GoalShape
{
    public static double NarrowestAngle(LevelModule level) => Bendgrid.Levels.Figures.NarrowestAngle(level.goal_line);
}
