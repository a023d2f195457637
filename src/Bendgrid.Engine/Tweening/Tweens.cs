using System.Numerics;

namespace Bendgrid.Engine;

/// <summary>
/// The tween runner. Rules: start values are read when a tween first runs (after its delay, which is
/// waited once, not per loop); a tween's first run shows progress 0, so a 0-second tween completes at
/// the next update and never inside the call that made it; a loop carries the time left over into the
/// next cycle. Every tween has an owner (its target unless <see cref="TweenHandle.SetOwner(Component)"/>
/// names another): when the owner or the target is destroyed, or the owner is killed, the tween ends
/// without its completion callback. Deactivation does not stop a tween. Updates allocate nothing.
/// </summary>
public sealed class Tweens
{
    readonly World world;
    readonly List<Tween> active = new();
    readonly Stack<Tween> pool = new();
    bool updating;

    internal Tweens(World world) => this.world = world;

    public int Count
    {
        get { int n = 0; foreach (Tween t in active) if (t.alive) n++; return n; }
    }

    public TweenHandle Value(GameObject? owner, float from, float to, float duration, Action<float> onUpdate)
    {
        Tween t = Make(TweenKind.Value, null, duration);
        t.owner = owner;
        t.from = new Vector3(from, 0, 0); t.to = new Vector3(to, 0, 0); t.fromGiven = true;
        t.onUpdate = onUpdate;
        return new TweenHandle(t);
    }

    /// <summary>Tweens any vector the caller can read and write (a line's point, say).</summary>
    public TweenHandle Vector(GameObject owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    {
        Tween t = Make(TweenKind.Vector, null, duration);
        t.owner = owner;
        t.getVector = get; t.setVector = set; t.to = to;
        return new TweenHandle(t);
    }

    public TweenHandle Move(GameObject target, Vector3 to, float duration) => Axis(TweenKind.Position, target, to, -1, duration);
    public TweenHandle MoveX(GameObject target, float x, float duration) => Axis(TweenKind.Position, target, new Vector3(x, 0, 0), 0, duration);
    public TweenHandle MoveY(GameObject target, float y, float duration) => Axis(TweenKind.Position, target, new Vector3(0, y, 0), 1, duration);
    public TweenHandle MoveLocal(GameObject target, Vector3 to, float duration) => Axis(TweenKind.LocalPosition, target, to, -1, duration);
    public TweenHandle MoveLocalX(GameObject target, float x, float duration) => Axis(TweenKind.LocalPosition, target, new Vector3(x, 0, 0), 0, duration);
    public TweenHandle MoveLocalY(GameObject target, float y, float duration) => Axis(TweenKind.LocalPosition, target, new Vector3(0, y, 0), 1, duration);
    public TweenHandle Scale(GameObject target, Vector3 to, float duration) => Axis(TweenKind.LocalScale, target, to, -1, duration);

    /// <summary>Tweens the alpha of a sprite, image or label, keeping its colour.</summary>
    public TweenHandle Alpha(IHasColor target, float to, float duration)
    {
        Tween t = Make(TweenKind.Alpha, (target as Component)?.gameObject, duration);
        t.colored = target; t.to = new Vector3(to, 0, 0);
        return new TweenHandle(t);
    }

    public TweenHandle AnchoredPosition(RectTransform rect, Vector2 to, float duration)
    {
        Tween t = Make(TweenKind.AnchoredPosition, rect.gameObject, duration);
        t.rect = rect; t.to = new Vector3(to, 0);
        return new TweenHandle(t);
    }

    /// <summary>Ends every tween with this id without completing it; safe inside tween callbacks.</summary>
    public void Kill(string id)
    {
        foreach (Tween t in active)
            if (t.alive && t.id == id) t.alive = false;
        if (!updating) Compact();
    }

    /// <summary>Ends every tween this component owns without completing it.</summary>
    public void Kill(Component owner) => KillOwned(owner);

    /// <summary>Ends every tween this object owns or moves without completing it.</summary>
    public void Kill(GameObject owner) => KillOwned(owner);

    void KillOwned(object owner)
    {
        foreach (Tween t in active)
            if (t.alive && (ReferenceEquals(t.owner, owner) || ReferenceEquals(t.target, owner))) t.alive = false;
        if (!updating) Compact();
    }

    public bool IsRunning(string id)
    {
        foreach (Tween t in active)
            if (t.alive && t.id == id) return true;
        return false;
    }

    TweenHandle Axis(TweenKind kind, GameObject target, Vector3 to, int axis, float duration)
    {
        Tween t = Make(kind, target, duration);
        t.to = to; t.axis = axis;
        return new TweenHandle(t);
    }

    Tween Make(TweenKind kind, GameObject? owner, float duration)
    {
        Tween t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.Reset();
        t.alive = true;
        t.kind = kind;
        t.target = owner;
        t.owner = owner;
        t.duration = MathF.Max(0f, duration);
        t.createdFrame = world.Clock.frameCount;
        active.Add(t);
        return t;
    }

    internal void Update(float dt, float unscaledDt)
    {
        updating = true;
        int frame = world.Clock.frameCount;
        int n = active.Count; // tweens made by callbacks wait for the next update
        for (int i = 0; i < n; i++)
        {
            Tween t = active[i];
            if (!t.alive) continue;
            if (Gone(t.target) || Gone(t.owner)) { t.alive = false; continue; }
            float step = t.unscaled ? unscaledDt : dt;

            if (!t.started)
            {
                if (t.delayLeft > 0f && t.createdFrame != frame) t.delayLeft -= step;
                if (t.delayLeft > 1e-6f) continue;
                t.started = true;
                t.elapsed = 0f;
                if (!t.fromGiven) t.from = Read(t);
            }
            else t.elapsed += step;

            float p = t.duration <= 0f ? 1f : MathF.Min(t.elapsed / t.duration, 1f);
            if (p >= 1f && t.loopsLeft != 0 && t.duration > 0f)
            {
                // the time past the end belongs to the next cycle
                if (t.loopsLeft > 0) t.loopsLeft--;
                t.elapsed -= t.duration;
                if (t.elapsed >= t.duration) t.elapsed %= t.duration;
                p = t.elapsed / t.duration;
                Write(t, Easing.Evaluate(t.ease, p));
                continue;
            }
            Write(t, Easing.Evaluate(t.ease, p));
            if (p < 1f) continue;
            if (t.loopsLeft != 0)
            {
                if (t.loopsLeft > 0) t.loopsLeft--;
                t.elapsed = 0f;
                continue;
            }
            t.alive = false;
            t.onComplete?.Invoke();
        }
        updating = false;
        Compact();
    }

    static bool Gone(object? o) => o switch
    {
        null => false,
        GameObject g => g.destroyed || g.destroyPending,
        Component c => c.destroyed || c.gameObject.destroyed || c.gameObject.destroyPending,
        _ => false,
    };

    void Compact()
    {
        int j = 0;
        for (int i = 0; i < active.Count; i++)
        {
            Tween t = active[i];
            if (t.alive) active[j++] = t;
            else { t.generation++; t.Reset(); pool.Push(t); }
        }
        active.RemoveRange(j, active.Count - j);
    }

    static Vector3 Read(Tween t) => t.kind switch
    {
        TweenKind.Vector => t.getVector!(),
        TweenKind.Position => t.target!.transform.position,
        TweenKind.LocalPosition => t.target!.transform.localPosition,
        TweenKind.LocalScale => t.target!.transform.localScale,
        TweenKind.Alpha => new Vector3(t.colored!.color.a, 0, 0),
        TweenKind.AnchoredPosition => new Vector3(t.rect!.anchoredPosition, 0),
        _ => t.from,
    };

    static void Write(Tween t, float e)
    {
        Vector3 v = t.from + (t.to - t.from) * e;
        switch (t.kind)
        {
            case TweenKind.Value: t.onUpdate?.Invoke(v.X); return;
            case TweenKind.Vector: t.setVector!(v); break;
            case TweenKind.Position: t.target!.transform.position = Merge(t.target.transform.position, v, t.axis); break;
            case TweenKind.LocalPosition: t.target!.transform.localPosition = Merge(t.target.transform.localPosition, v, t.axis); break;
            case TweenKind.LocalScale: t.target!.transform.localScale = v; break;
            case TweenKind.Alpha: t.colored!.color = t.colored.color.WithAlpha(v.X); break;
            case TweenKind.AnchoredPosition: t.rect!.anchoredPosition = new Vector2(v.X, v.Y); break;
        }
        t.onUpdate?.Invoke(e);
    }

    static Vector3 Merge(Vector3 current, Vector3 v, int axis) => axis switch
    {
        0 => current with { X = v.X },
        1 => current with { Y = v.Y },
        2 => current with { Z = v.Z },
        _ => v,
    };
}
