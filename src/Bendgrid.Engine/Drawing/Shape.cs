namespace Bendgrid.Engine;

/// <summary>Procedural pictures the host can draw at any size. <see cref="Texture"/> draws the sprite's texture.</summary>
public enum Shape
{
    None,
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    /// <summary>A bar one unit long along x with round ends; for sprites stretched along a segment.</summary>
    Capsule,
    Arrow,
    Hand,
    Star,
    Lock,
    Coin,
    Cross,
    Bulb,
    Undo,
    Restart,
    Pause,
    Play,
    Speaker,
    Note,
    Check,
    Chevron,
    Texture,
    /// <summary>The outline of a rounded rectangle: its corner radius, the line as thick as its thickness says.</summary>
    RoundedFrame,
}
