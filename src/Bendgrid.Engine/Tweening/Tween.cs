using System.Numerics;

namespace Bendgrid.Engine;

internal enum TweenKind { Value, Vector, Position, LocalPosition, LocalScale, Alpha, AnchoredPosition }

/// <summary>One pooled tween. Reached from game code only through a <see cref="TweenHandle"/>.</summary>
internal sealed class Tween
{
    public int generation;
    public bool alive;
    public TweenKind kind;
    /// <summary>The object moved, scaled or faded; null for value and vector tweens.</summary>
    public GameObject? target;
    /// <summary>A <see cref="Component"/> or <see cref="GameObject"/> whose work this is; the target by default.</summary>
    public object? owner;
    public bool unscaled;
    public IHasColor? colored;
    public RectTransform? rect;
    public Func<Vector3>? getVector;
    public Action<Vector3>? setVector;
    public Action<float>? onUpdate;
    public Action? onComplete;
    public Vector3 from, to;
    public bool fromGiven, started;
    /// <summary>-1 all axes, else 0, 1 or 2.</summary>
    public int axis;
    public float duration, delayLeft, elapsed;
    public int loopsLeft;
    public int createdFrame;
    public Ease ease;
    public string? id;

    public void Reset()
    {
        alive = false; target = null; owner = null; unscaled = false; colored = null; rect = null;
        getVector = null; setVector = null; onUpdate = null; onComplete = null;
        from = to = default; fromGiven = started = false; axis = -1;
        duration = delayLeft = elapsed = 0f; loopsLeft = 0; createdFrame = 0;
        ease = Ease.OutQuad; id = null;
    }
}

/// <summary>
/// A handle to a running tween. It carries the tween's generation, so a handle kept after its tween
/// ended cannot touch the pooled tween that now serves someone else.
/// </summary>
public readonly struct TweenHandle
{
    readonly Tween? tween;
    readonly int generation;

    internal TweenHandle(Tween t) { tween = t; generation = t.generation; }

    Tween? Live => tween != null && tween.alive && tween.generation == generation ? tween : null;

    public bool IsActive => Live != null;

    public TweenHandle SetEase(Ease ease) { if (Live is { } t) t.ease = ease; return this; }
    public TweenHandle SetDelay(float seconds) { if (Live is { } t) t.delayLeft = seconds; return this; }
    public TweenHandle SetId(string id) { if (Live is { } t) t.id = id; return this; }
    /// <summary>Makes the tween part of this component's work: it ends with it and by <see cref="Tweens.Kill(Component)"/>.</summary>
    public TweenHandle SetOwner(Component owner) { if (Live is { } t) t.owner = owner; return this; }
    public TweenHandle SetOwner(GameObject owner) { if (Live is { } t) t.owner = owner; return this; }
    /// <summary>Runs on real time, so it goes on while the time scale is 0 (a pause screen).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true) { if (Live is { } t) t.unscaled = unscaled; return this; }
    /// <summary>Plays the tween this many more times after the first, each from the start value; -1 forever.</summary>
    public TweenHandle SetLoops(int extraPlays) { if (Live is { } t) t.loopsLeft = extraPlays; return this; }
    public TweenHandle OnComplete(Action action) { if (Live is { } t) t.onComplete = action; return this; }
    /// <summary>Called after each update: a value tween passes its value, the other kinds their eased progress 0..1.</summary>
    public TweenHandle OnUpdate(Action<float> action) { if (Live is { } t) t.onUpdate = action; return this; }
    /// <summary>Fixes the start value instead of reading it when the tween first runs.</summary>
    public TweenHandle From(Vector3 start) { if (Live is { } t) { t.from = start; t.fromGiven = true; } return this; }
}
