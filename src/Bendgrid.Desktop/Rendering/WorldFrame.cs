using System.Numerics;
using Bendgrid.Engine;
using Transform = Bendgrid.Engine.Transform;

namespace Bendgrid.Desktop;

/// <summary>A shown mask and the pixels it may cover.</summary>
internal readonly record struct MaskArea(SpriteMask Mask, PixelBox Box, PixelBounds Bounds);

/// <summary>One frame's mapping from world units to render pixels, and the masks shown in it.</summary>
internal sealed class WorldFrame
{
    Vector3 camera;

    public ViewLayout View { get; private set; }
    /// <summary>Render pixels per world unit.</summary>
    public float Ppu { get; private set; }
    /// <summary>Masks that reach into the view this frame; filled by the world pass before anything is painted.</summary>
    public readonly List<MaskArea> Masks = new();

    public void Set(ViewLayout view, Camera? main)
    {
        View = view;
        Ppu = view.Height / (main?.ViewHeight ?? 16f);
        camera = main?.transform.position ?? Vector3.Zero;
    }

    public PixelBounds ViewBounds => new(View.X, View.Y, View.X + View.Width, View.Y + View.Height);

    public Vector2 Px(Vector3 p) => new(View.X + View.Width / 2f + (p.X - camera.X) * Ppu, View.Y + View.Height / 2f - (p.Y - camera.Y) * Ppu);

    /// <summary>The box of something <paramref name="size"/> world units big at scale 1, centred on its transform.</summary>
    public PixelBox BoxOf(Transform t, Vector2 size)
    {
        Vector3 scale = t.lossyScale;
        return new PixelBox(Px(t.position), MathF.Abs(size.X * scale.X) * Ppu / 2f, MathF.Abs(size.Y * scale.Y) * Ppu / 2f, t.rotationZ);
    }
}
