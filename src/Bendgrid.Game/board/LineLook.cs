namespace Bendgrid.Game;

/// <summary>
/// A second way to tell the two line families apart besides their colours: the second family dashed,
/// for players who cannot tell the colours apart. It is a preference beside the save record, not in it,
/// so it belongs to the player's machine and survives a fresh record.
/// </summary>
public static class LineLook
{
    public const string DashedKey = "DashedSecondFamily";
    // in line widths: long enough that a dash reads as a stroke, a gap wide enough to see at the card's size
    const float DashWidths = 2.6f, GapWidths = 1.7f;

    public static bool IsDashed(Preferences prefs) => prefs.GetInt(DashedKey, 0) == 1;

    /// <summary>Keeps the choice and redraws the lines on the board with it.</summary>
    public static void SetDashed(World world, bool on)
    {
        world.Prefs.SetInt(DashedKey, on ? 1 : 0);
        world.Prefs.Flush();
        if (GameControl.instance is { } gc)
            foreach (Line l in gc.listLine) l.ApplyDashes();
    }

    /// <summary>The dash pattern of a strip of this family and width; all zero draws it solid.</summary>
    internal static (float dash, float gap) Pattern(Preferences prefs, LineType family, float width) =>
        family == LineType.init_line_2 && (IsDashed(prefs) || GameSettings.Palette == LinePalette.ColourBlind) ? (width * DashWidths, width * GapWidths) : (0f, 0f);

    /// <summary>The two families' colours of the safe palette, or null for the default one (which picks its own).</summary>
    public static (Color first, Color second)? SafePair() =>
        GameSettings.Palette == LinePalette.ColourBlind ? (Palette.SafeFirst, Palette.SafeSecond) : null;
}
