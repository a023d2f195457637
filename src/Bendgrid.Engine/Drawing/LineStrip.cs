using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>A polyline in world space with widths and colours that run from its start to its end.</summary>
public sealed class LineStrip : Component, IWorldDrawable
{
    Vector3[] points = new Vector3[4];
    int count;

    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.White, endColor = Color.White;
    public int sortingOrder;
    public bool enabled = true;
    public bool roundCaps = true;
    /// <summary>Length of each dash in world units, with <see cref="dashGap"/> between dashes; 0 draws the strip solid.</summary>
    public float dashLength, dashGap;

    public int positionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            count = value;
        }
    }

    public Vector3 GetPosition(int i) => (uint)i < (uint)count ? points[i] : throw new ArgumentOutOfRangeException(nameof(i));
    public void SetPosition(int i, Vector3 p) { if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i)); points[i] = p; }

    /// <summary>Copies the first <see cref="positionCount"/> points of a list (the count is kept).</summary>
    public void SetPositions(List<Vector3> list)
    {
        int n = Math.Min(count, list.Count);
        for (int i = 0; i < n; i++) points[i] = list[i];
    }

    public ReadOnlySpan<Vector3> Points => points.AsSpan(0, count);

    DrawableKind IWorldDrawable.Kind => DrawableKind.LineStrip;
    DrawSortKey IWorldDrawable.SortKey => new(sortingOrder, CreationOrder);
    bool IWorldDrawable.HasContent => enabled && count >= 2;

    protected override void OnCopied() => points = (Vector3[])points.Clone();
}
