namespace Bendgrid.Game;

/// <summary>The game's colours, kept in one place.</summary>
public static class Palette
{
    public static readonly Color Indigo = Color.Hex("#2A1F6B"), Teal = Color.Hex("#0E4D64"), Plum = Color.Hex("#5A2149");
    public static readonly Color Card = Color.White, CardShadow = new(0, 0, 0, 0.22f), PopupShadow = new(0, 0, 0, 0.25f);
    public static readonly Color GridDot = Color.Hex("#D5D8E0"), Slate = Color.Hex("#2B2D42"), Cross = Color.Hex("#E63946");
    public static readonly Color Button = Color.Hex("#FFFFFF"), ButtonIcon = Color.Hex("#2B2D42"), Badge = Color.Hex("#FF5A5F"), Gold = Color.Hex("#FFB400");

    public static readonly Color[] Lines =
    {
        Color.Hex("#FF5A5F"), Color.Hex("#3D9BE9"), Color.Hex("#FFB400"), Color.Hex("#00A699"),
        Color.Hex("#7B61FF"), Color.Hex("#FF5FA2"), Color.Hex("#34C759"), Color.Hex("#FF8A00"),
    };

    /// <summary>Line colours of the colour-blind-safe palette for one family: told apart from the card and the grid by lightness.</summary>
    public static readonly Color[] SafeLines = { Color.Hex("#0072B2"), Color.Hex("#D55E00"), Color.Hex("#009E73"), Color.Hex("#CC79A7") };

    /// <summary>The safe palette's two families: a dark blue and a light amber, far apart in lightness whatever hues a player sees; the light one dashed.</summary>
    public static readonly Color SafeFirst = Color.Hex("#0B3C73"), SafeSecond = Color.Hex("#F5B83D");

    /// <summary>
    /// Two line colours that tell apart at a glance: hue apart (as a share of half the wheel) plus
    /// luminance apart reaches a half. Orange and amber, sky and violet, coral and pink do not.
    /// </summary>
    public static bool FarApart(Color a, Color b)
    {
        float dh = MathF.Abs(Hue(a) - Hue(b));
        dh = MathF.Min(dh, 360f - dh) / 180f;
        return dh + MathF.Abs(Luminance(a) - Luminance(b)) >= 0.5f;
    }

    public static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    static float Hue(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b)), d = max - min;
        if (d <= 0f) return 0f;
        float h = max == c.r ? (c.g - c.b) / d % 6f : max == c.g ? (c.b - c.r) / d + 2f : (c.r - c.g) / d + 4f;
        return (h * 60f + 360f) % 360f;
    }

    public static Color Background(GameMode mode) => mode switch { GameMode.Copy => Teal, GameMode.Double => Plum, _ => Indigo };
}
