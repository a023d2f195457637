namespace Bendgrid.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A picture filling its rectangle: a procedural shape or a texture, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    public Shape shape = Shape.RoundedRectangle;
    public Texture? texture;
    /// <summary>Corner radius of rounded rectangles, in canvas units.</summary>
    public float cornerRadius = 24f;
    /// <summary>Outline width of outline shapes (ring, icons) as a fraction of the smaller side.</summary>
    public float thickness = 0.12f;
    public FillMethod fillMethod;
    public float fillAmount = 1f;
    /// <summary>Size of the picture itself, for sizing the image from its native aspect ratio.</summary>
    public System.Numerics.Vector2 nativeSize = new(100, 100);

    public void SetNativeSize() => rectTransform.sizeDelta = nativeSize;
}
