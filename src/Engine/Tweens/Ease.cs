/*
 * Maps tween progress to eased progress with pure arithmetic: nothing is stored between calls, so
 * equal arguments give equal results. A caller picks a curve by enum value and Evaluate switches
 * to its formula, handing the three bounce cases to one private helper. In curves build from 0,
 * Out curves settle into 1, and InOut curves join two half-size pieces at 0.5. The loop mode is
 * only declared here; the easing math does not read it.
 */
namespace Lintora.Engine;

/// <summary>Easing curves, as the common tweening libraries name them.</summary>
public enum Ease
{
    /// <summary>
    /// Linear is 0, so an unset Ease field means no easing.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
}

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Every round runs from the start again.</summary>
    Restart,
    /// <summary>Rounds go forth and back.</summary>
    Yoyo,
}

/// <summary>The easing curves: progress 0..1 in, eased progress out (Back and Elastic overshoot).</summary>
public static class Easing
{
    /// <summary>The overshoot of the Back curves.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The eased value of t (0..1).</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // t is not clamped: the Circ curves return NaN once their square root goes negative, for
        // example InCirc above 1. Only the Back cases read overshoot.
        const float pi = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * pi / 2f);
            case Ease.OutSine: return MathF.Sin(t * pi / 2f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(pi * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -0.5f * ((2f * t - 1f) * (2f * t - 3f) - 1f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            // Doubling t gives each half its own 0..1 run, and subtracting 2 makes the second run
            // from -1 to 0. For t = 0.75, u goes from 1.5 to -0.5, giving 0.5 * (-0.125 + 2) =
            // 0.9375.
            case Ease.InOutCubic: { float u = 2f * t; if (u < 1f) return 0.5f * u * u * u; u -= 2f; return 0.5f * (u * u * u + 2f); }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return -(u * u * u * u - 1f); }
            case Ease.InOutQuart: { float u = 2f * t; if (u < 1f) return 0.5f * u * u * u * u; u -= 2f; return -0.5f * (u * u * u * u - 2f); }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint: { float u = 2f * t; if (u < 1f) return 0.5f * u * u * u * u * u; u -= 2f; return 0.5f * (u * u * u * u * u + 2f); }
            // The power never reaches zero (2^-10 at t = 0), so the exact end is returned by hand.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f)));
            case Ease.InCirc: return -(MathF.Sqrt(1f - t * t) - 1f);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc: { float u = 2f * t; if (u < 1f) return -0.5f * (MathF.Sqrt(1f - u * u) - 1f); u -= 2f; return 0.5f * (MathF.Sqrt(1f - u * u) + 1f); }
            // Negative while t < overshoot / (overshoot + 1), about 0.63 by default; t = 0.5 gives
            // about -0.088.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
                {
                    // The larger s deepens the swing within each half; the halves still meet at
                    // 0.5 whatever its value.
                    float s = overshoot * 1.525f, u = 2f * t;
                    if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                    u -= 2f;
                    return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // Mirrored bounce squeezed into 0..0.5, then the plain one into 0.5..1.
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : OutBounce(2f * t - 1f) * 0.5f + 0.5f;
            case Ease.InElastic:
                if (t == 0f || t == 1f) return t;
                // 0.075 is a quarter of the 0.3 period, so the sine is -1 at t = 1 and the curve
                // arrives at 1.
                return -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1.075f) * (2f * pi) / 0.3f);
            case Ease.OutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * (2f * pi) / 0.3f) + 1f;
            case Ease.InOutElastic:
                {
                    if (t == 0f || t == 1f) return t;
                    float u = 2f * t - 1f;
                    // A quarter-period shift makes both branches equal 0.5 at u = 0.
                    const float period = 0.45f, shift = period / 4f;
                    return u < 0f
                        ? -0.5f * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * (2f * pi) / period)
                        : MathF.Pow(2f, -10f * u) * MathF.Sin((u - shift) * (2f * pi) / period) * 0.5f + 1f;
                }
            // An undefined enum value runs as linear instead of throwing.
            default: return t;
        }
    }

    static float OutBounce(float t)
    {
        // n equals d squared, so each parabola reaches 1 where it meets the next: at t = 2 / d the
        // second gives 0.25 + 0.75. Changing one constant alone makes the curve jump.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
