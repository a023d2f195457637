namespace Bendgrid.Engine;

/// <summary>A texture stretched over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
}
