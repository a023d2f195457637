using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// Position, scale and z rotation relative to the parent. World values are composed on demand:
/// hierarchies here are a few levels deep, so caching would cost more than it saves.
/// </summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    internal Transform? parentTransform;
    internal readonly List<Transform> children = new();

    public Vector3 localPosition;
    public Vector3 localScale = Vector3.One;
    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float localRotationZ;

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent => parentTransform;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];

    public Vector3 position
    {
        get => parentTransform == null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    public float rotationZ
    {
        get => parentTransform == null ? localRotationZ : parentTransform.rotationZ + localRotationZ;
        set => localRotationZ = parentTransform == null ? value : value - parentTransform.rotationZ;
    }

    /// <summary>Scale in world space, ignoring the skew that a rotated parent could add.</summary>
    public Vector3 lossyScale => parentTransform == null ? localScale : parentTransform.lossyScale * localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = local * localScale;
        if (localRotationZ != 0f) p = RotateZ(p, localRotationZ);
        p += localPosition;
        return parentTransform == null ? p : parentTransform.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = parentTransform == null ? world : parentTransform.InverseTransformPoint(world);
        p -= localPosition;
        if (localRotationZ != 0f) p = RotateZ(p, -localRotationZ);
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world position, rotation and scale stay as they are.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parentTransform) return;
        for (Transform? t = newParent; t != null; t = t.parentTransform)
            if (t == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become its own descendant.");

        Vector3 worldPos = position, worldScale = lossyScale;
        float worldRot = rotationZ;
        bool wasActive = gameObject.activeInHierarchy;

        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        gameObject.scene = newParent?.gameObject.scene ?? gameObject.scene;

        if (keepWorld)
        {
            position = worldPos;
            rotationZ = worldRot;
            Vector3 ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        gameObject.World.ActivationChanged(gameObject, wasActive);
    }

    /// <summary>A direct or deeper child by name, active or not; "a/b" walks a path.</summary>
    public Transform? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
            return Find(name[..slash])?.Find(name[(slash + 1)..]);
        foreach (Transform c in children)
            if (c.gameObject.name == name) return c;
        foreach (Transform c in children)
            if (c.Find(name) is { } deeper) return deeper;
        return null;
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    static Vector3 RotateZ(Vector3 p, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
    }
}
