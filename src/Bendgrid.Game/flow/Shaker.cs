namespace Bendgrid.Game;

/// <summary>The answer to a press that cannot be carried out: a short side-to-side shake that dies down.</summary>
public static class Shake
{
    public const float Seconds = 0.36f;
    const float Cycles = 3f;

    /// <summary>The sideways offset at progress 0..1, as a fraction of the amplitude; 0 at both ends.</summary>
    public static float At(float progress)
    {
        float p = Math.Clamp(progress, 0f, 1f);
        return MathF.Sin(p * Cycles * 2f * MathF.PI) * (1f - p);
    }

    /// <summary>A single swell at progress 0..1: 0, up to 1 half way, back to 0.</summary>
    public static float Bump(float progress) => MathF.Sin(Math.Clamp(progress, 0f, 1f) * MathF.PI);
}

/// <summary>
/// Shakes its object about where it rests (local x, in its parent's units). The shake is this component's
/// work: a new shake starts over from the resting place, and switching the object off or <see cref="Stop"/>
/// puts it back there at once.
/// </summary>
public sealed class Shaker : Component
{
    public float amplitude = 14f;
    Vector3 rest;
    Action<float>? step;
    Action? done;

    public bool IsShaking { get; private set; }

    public void Play()
    {
        if (GameSettings.ReducedMotion) { Rim(); return; }
        // made on first use: a shaker added this frame has not had its creation hook yet
        step ??= p => transform.localPosition = rest + new Vector3(Shake.At(p) * amplitude, 0, 0);
        done ??= Stop;
        if (!IsShaking) rest = transform.localPosition;
        World.Tweens.Kill(this);
        IsShaking = true;
        World.Tweens.Value(gameObject, 0f, 1f, Shake.Seconds, step).SetEase(Ease.Linear).SetOwner(this).OnComplete(done);
    }

    public void Stop()
    {
        World.Tweens.Kill(this);
        if (IsShaking) transform.localPosition = rest;
        IsShaking = false;
        if (rim != null) rim.gameObject.SetActive(false);
        if (rimSprite != null) rimSprite.enabled = false;
    }

    public const float RimSeconds = 0.5f;
    Image? rim;
    SpriteRenderer? rimSprite;
    Action<float>? fade;

    /// <summary>With reduced motion, the refusal without movement: a red rim around the object that fades away.</summary>
    void Rim()
    {
        World.Tweens.Kill(this);
        if (rim == null && rimSprite == null) MakeRim();
        fade ??= a =>
        {
            if (rim != null) rim.color = Palette.Cross.WithAlpha(a);
            if (rimSprite != null) rimSprite.color = Palette.Cross.WithAlpha(a);
        };
        done ??= Stop;
        rim?.gameObject.SetActive(true);
        if (rimSprite != null) rimSprite.enabled = true;
        World.Tweens.Value(gameObject, 1f, 0f, RimSeconds, fade).SetEase(Ease.Linear).SetOwner(this).OnComplete(done);
    }

    void MakeRim()
    {
        if (GetComponent<RectTransform>() is { } rt)
        {
            GameObject go = World.CreateObject("RefusedRim", gameObject);
            var r = go.AddComponent<RectTransform>();
            r.sizeDelta = rt.sizeDelta + new Vector2(16, 16);
            rim = go.AddComponent<Image>();
            Image? own = GetComponent<Image>();
            // a square button is drawn round (a level, an arrow): its rim is a ring
            rim.shape = own?.shape == Shape.Circle || rt.sizeDelta.X == rt.sizeDelta.Y ? Shape.Ring : Shape.RoundedFrame;
            rim.cornerRadius = (own?.cornerRadius ?? 24f) + 8f;
            rim.thickness = 0.06f;
            rim.raycastTarget = false;
        }
        else if (GetComponent<SpriteRenderer>() is { } face)
        {
            rimSprite = World.CreateObject("RefusedRim", gameObject).AddComponent<SpriteRenderer>();
            rimSprite.shape = Shape.Ring; rimSprite.size = face.size * 1.12f; rimSprite.thickness = 0.08f;
            rimSprite.sortingOrder = face.sortingOrder + 2;
        }
    }

    protected override void OnDeactivated() => Stop();

    protected override void OnCopied() { step = null; done = null; fade = null; IsShaking = false; }

    /// <summary>Shakes the object's shaker, adding one the first time.</summary>
    public static void PlayOn(GameObject go, float amplitude = 14f)
    {
        Shaker s = go.GetComponent<Shaker>() ?? go.AddComponent<Shaker>();
        s.amplitude = amplitude;
        s.Play();
    }
}
