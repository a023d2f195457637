/*
 * Turns a tween's linear progress into eased progress, which Tweens.Write uses to blend start and
 * end values; the back and elastic curves can leave 0..1, so the blend may overshoot.
 */
namespace Bendgrid.Engine;

public enum Ease { Linear, OutQuad, InBack, OutBack, OutElastic, OutCirc }

/// <summary>The standard easing equations as pure functions of progress t in 0..1.</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float ElasticAmplitude = 1.70158f;
    const float ElasticPeriod = 0.3f;
    /// <summary>
    /// Phase that makes the elastic curve start at 0: at t = 0 the sine equals -1 /
    /// ElasticAmplitude. Asin needs an amplitude of at least 1.
    /// </summary>
    static readonly float ElasticShift = ElasticPeriod / (2f * MathF.PI) * MathF.Asin(1f / ElasticAmplitude);

    public static float Evaluate(Ease ease, float t)
    {
        // Pins both ends exactly; OutElastic's formula would give about 1.0017 at t = 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
                float u = t - 1f;
                return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
            case Ease.OutElastic:
                return 1f + ElasticAmplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticShift) * (2f * MathF.PI) / ElasticPeriod);
            case Ease.OutCirc:
                float v = t - 1f;
                return MathF.Sqrt(1f - v * v);
            default: return t;
        }
    }
}
