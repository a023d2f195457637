using System.Globalization;

namespace Bendgrid.Game;

/// <summary>
/// The mode the player last chose a level in, so the menu can offer its next level in one click and
/// open the keyboard's focus on it. A preference beside the save record, like the dashed lines; a
/// first run has none and offers <c>Normal</c>.
/// </summary>
public static class LastPlayed
{
    public const string ModeKey = "LastMode";

    public static GameMode Mode(Preferences prefs)
    {
        int m = prefs.GetInt(ModeKey, (int)GameMode.Normal);
        return m is >= (int)GameMode.Normal and <= (int)GameMode.Double ? (GameMode)m : GameMode.Normal;
    }

    public static void Remember(World world, GameMode mode)
    {
        if (world.Prefs.GetInt(ModeKey, -1) == (int)mode) return;
        world.Prefs.SetInt(ModeKey, (int)mode);
        world.Prefs.Flush();
    }

    /// <summary>The level a player of this mode plays next: the one reached, or the last one once all are won.</summary>
    public static int NextLevel(GameMode mode)
    {
        DataSaveModule save = GameManager.dataSave;
        int reached = mode switch { GameMode.Copy => save.copyLevelMax, GameMode.Double => save.doubleLevelMax, _ => save.normalLevelMax };
        Dictionary<int, LevelModule>? levels = GameManager.LevelDataDict?.GetValueOrDefault(mode);
        if (levels == null || levels.Count == 0) return 0;
        if (levels.ContainsKey(reached)) return reached;
        int best = 0; // past the last level (or in a gap): the highest level there is up to it
        foreach (int n in levels.Keys) if (n <= reached && n > best) best = n;
        return best > 0 ? best : levels.Keys.Min();
    }

    public static string Caption(GameMode mode) =>
        LanguageManager.GetText(LanguageKey.play_level) + NextLevel(mode).ToString(CultureInfo.InvariantCulture);
}
