namespace Bendgrid.Engine;

/// <summary>Anything drawn with a colour whose alpha can be faded.</summary>
public interface IHasColor
{
    Color color { get; set; }
}
