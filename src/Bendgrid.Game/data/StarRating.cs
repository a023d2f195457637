namespace Bendgrid.Game;

/// <summary>Stars for a solve: three at the optimum, two within two bends of it, one otherwise; a hint caps them at two.</summary>
public static class StarRating
{
    public const int Max = 3;
    /// <summary>How many bends past the optimum still earn two stars.</summary>
    public const int TwoStarSlack = 2;

    public static int For(int bends, int optimum, bool usedHint)
    {
        int stars = bends <= optimum ? 3 : bends <= optimum + TwoStarSlack ? 2 : 1;
        return usedHint ? Math.Min(stars, 2) : stars;
    }
}
