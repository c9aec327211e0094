/*
 * Maps linear progress to eased progress for the curves a tween can name. Evaluate settles both
 * ends first and then picks a formula by enum value, using helpers for the power, elastic and
 * bounce families. Those helpers describe one direction, and the other variants are made by
 * mirroring: in is 1 - out(1 - t), and in-out squeezes each direction into half the range.
 * Everything is a pure function without state. Back and elastic curves leave [0, 1] on the way, so
 * callers must accept such values.
 */
namespace Ardent.Engine.Tween;

/// <summary>Easing curves: the shape of a tween's progress over its duration.</summary>
public enum Ease
{
    /// <summary>Use the default (<see cref="Easing.Default"/>).</summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

public static class Easing
{
    /// <summary>The curve of a tween that never had an ease set.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// Sets how far back curves swing past their ends: with this value OutBack peaks near 1.1 at
    /// about t = 0.58.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;

    /// <summary>Eased progress for linear progress <paramref name="t"/> in [0, 1]; 0 gives 0 and 1 gives 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Exact ends matter because some formulas miss them: InExpo would give 2^-10, about 0.001,
        // at t = 0.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return MathF.Pow(t, 4);
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return MathF.Pow(t, 5);
            case Ease.OutQuint: return 1f - MathF.Pow(1f - t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InElastic: return 1f - ElasticOut(1f - t);
            case Ease.OutElastic: return ElasticOut(t);
            // The first half runs the mirrored curve at double speed and half height, the second
            // the plain one, and they meet at 0.5.
            case Ease.InOutElastic: return t < 0.5f ? (1f - ElasticOut(1f - 2f * t)) / 2f : (1f + ElasticOut(2f * t - 1f)) / 2f;
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                // Each half is scaled to half height, so the overshoot is enlarged to keep the
                // swing near 0.1 of the full range.
                const float c = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2) * ((c + 1f) * 2f * t - c) / 2f
                    : (MathF.Pow(2f * t - 2f, 2) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
            }
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            // Unset and undefined values land here. The recursion ends after one step because
            // Default has its own case.
            default: return Evaluate(Default, t);
        }
    }

    // In for the first half, mirrored out for the second.
    private static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - MathF.Pow(-2f * t + 2f, power) / 2f;

    private static float ElasticOut(float t)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        // A quarter period of shift starts the sine at -1, so the curve leaves from 0. At t = 0.15
        // the sine is 1 and the value about 1.354; at t = 1 the formula would still be slightly
        // above 1, hence the early return.
        const float s = ElasticPeriod / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / ElasticPeriod) + 1f;
    }

    private static float BounceOut(float t)
    {
        // Since n equals d * d, the first parabola reaches exactly 1 at t = 1 / d. Each later
        // branch recentres t on its own bounce and adds the height of its lowest point, so it is
        // also 1 where it ends: at t = 2 / d, 0.25 + 0.75.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
