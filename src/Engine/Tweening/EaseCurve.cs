/*
 * Turns a linear progress t into an eased one by a pure calculation with no stored state. Evaluate
 * first pins the ends, then picks one formula by the Ease value, handing OutBounce to Bounce.
 * Results between the ends may leave the 0 to 1 range for the Back and Elastic curves, so callers
 * must accept overshoot.
 */
namespace Palmstorm.Engine.Tweening;

/// <summary>Evaluates an <see cref="Ease"/>: 0 at t = 0 and exactly 1 at t = 1, so a tween ends on its target.</summary>
public static class EaseCurve
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // These guards make the ends exact where a formula only comes close: at t = 0 InExpo would
        // give 2^-10, about 0.001, and at t = 1 OutExpo would give about 0.999.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InOutCubic:
                {
                    // Both halves meet at 0.5: 4 * 0.5^3 = 0.5, and the second half mirrors the
                    // first.
                    if (t < 0.5f)
                        return 4f * t * t * t;
                    var u = 1f - t;
                    return 1f - 4f * u * u * u;
                }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart:
                {
                    var u = 1f - t;
                    return 1f - u * u * u * u;
                }
            case Ease.InOutQuart:
                {
                    if (t < 0.5f)
                        return 8f * t * t * t * t;
                    var u = 1f - t;
                    return 1f - 8f * u * u * u * u;
                }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? 0.5f * MathF.Pow(2f, 20f * t - 10f)
                    : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Negative until t passes about 0.63, with a low near -0.1 at t = 0.42.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
                }
            case Ease.InOutBack:
                {
                    const float s = BackOvershoot * 1.525f;
                    var u = t * 2f;
                    if (u < 1f)
                        return 0.5f * (u * u * ((s + 1f) * u - s));
                    u -= 2f;
                    return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
                }
            case Ease.OutElastic:
                {
                    // The quarter-period shift starts the sine at -1, so the curve leaves from 0;
                    // at t = 0.15 it peaks near 1.35.
                    const float period = 0.3f;
                    return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
                }
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        // Four parabolas share the factor n, and each later one is shifted to its own low point.
        // The first reaches 1 at t = 1/2.75; t = 0.5 falls in the second, becomes about -0.045 and
        // gives about 0.766.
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
