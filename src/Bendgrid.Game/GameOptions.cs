namespace Bendgrid.Game;

/// <summary>
/// What the host chose for this run (its command line), handed to the world in <see cref="WorldOptions.Game"/>.
/// Each setting wins over the content's own where that is read.
/// </summary>
public sealed record GameOptions
{
    /// <summary>The house ad network's preset (fill, fail, slow, none); none: the ad settings' own.</summary>
    public string? Ads { get; init; }
    /// <summary>The promotion server's base address; none: the one in the promotion's server settings.</summary>
    public string? PromotionServer { get; init; }
    /// <summary>The page that tells whether the internet is reachable; none: the server settings' own.</summary>
    public string? PromotionCheck { get; init; }

    /// <summary>The language of this run's texts; none: the player's pick, else English.</summary>
    public Language? Language { get; init; }

    public static readonly GameOptions Default = new();

    /// <summary>The options the world was given, or the defaults.</summary>
    public static GameOptions Of(World world) => world.GameOptions as GameOptions ?? Default;
}
