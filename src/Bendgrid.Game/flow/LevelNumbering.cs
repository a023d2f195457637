using System.Globalization;

namespace Bendgrid.Game;

/// <summary>
/// Checks that each mode's levels run 1, 2, 3 … without a gap. The win popup goes back to the menu when
/// the next number is missing, so a gap ends the mode early: the levels after it can never be reached.
/// </summary>
public static class LevelNumbering
{
    public static void WarnGaps()
    {
        if (GameManager.LevelDataDict == null) return;
        foreach (var (mode, levels) in GameManager.LevelDataDict)
        {
            if (levels.Count == 0) continue;
            var numbers = levels.Keys.Order().ToList();
            int expected = 1;
            foreach (int n in numbers)
            {
                if (n > expected)
                {
                    string missing = n - 1 == expected ? expected.ToString(CultureInfo.InvariantCulture) : $"{expected} to {n - 1}";
                    Log.Warning(expected == 1
                        ? $"{mode} has no level {missing}: the mode opens on a level that does not exist, so level {n} and after cannot be reached."
                        : $"{mode} has no level {missing}: winning level {expected - 1} ends the mode, so level {n} and after cannot be reached.");
                }
                expected = n + 1;
            }
        }
    }
}
