/*
 * Holds the shared colours as static values and picks the background colour for a game mode.
 */
namespace Bendgrid.Game;

/// <summary>The game's colours, kept in one place.</summary>
public static class Palette
{
    public static readonly Color Indigo = Color.Hex("#2A1F6B"), Teal = Color.Hex("#0E4D64"), Plum = Color.Hex("#5A2149");
    public static readonly Color Card = Color.White, CardShadow = new(0, 0, 0, 0.22f);
    public static readonly Color GridDot = Color.Hex("#D5D8E0"), Slate = Color.Hex("#2B2D42"), Cross = Color.Hex("#E63946");
    public static readonly Color Button = Color.Hex("#FFFFFF"), ButtonIcon = Color.Hex("#2B2D42"), Badge = Color.Hex("#FF5A5F"), Gold = Color.Hex("#FFB400");

    /// <summary>
    /// Only the array reference is readonly: writing to an element would change that line colour
    /// for every user.
    /// </summary>
    public static readonly Color[] Lines =
    {
        Color.Hex("#FF5A5F"), Color.Hex("#3D9BE9"), Color.Hex("#FFB400"), Color.Hex("#00A699"),
        Color.Hex("#7B61FF"), Color.Hex("#FF5FA2"), Color.Hex("#34C759"), Color.Hex("#FF8A00"),
    };

    /// <summary>
    /// A mode other than Copy or Double, including one added later, falls back to Indigo.
    /// </summary>
    public static Color Background(GameMode mode) => mode switch { GameMode.Copy => Teal, GameMode.Double => Plum, _ => Indigo };
}
