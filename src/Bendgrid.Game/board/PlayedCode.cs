namespace Bendgrid.Game;

/// <summary>
/// The level of a share code being played (from <c>--play</c>). It is played as the level numbered -1 of
/// its mode, so no level of the store is ever taken for it, and its win records no progress and pays nothing.
/// </summary>
public static class PlayedCode
{
    public const int Level = -1;

    public static LevelModule? module;

    /// <summary>The screen a made level's play goes back to (the editor, My levels); null for a code's, which goes to the menu.</summary>
    public static GameState? backTo;

    static PlayedCode() => StaticResets.Register(() => { module = null; backTo = null; });

    /// <summary>Where Continue, Menu and the pause popup's Menu lead from the level now played, when not to the menu.</summary>
    public static GameState? Back => IsPlaying ? backTo : null;

    /// <summary>True while the board holds a code's level (or its win popup is up).</summary>
    public static bool IsPlaying => module != null && GameManager.currentLevel == Level;
}
