/*
 * Shapes the motion of tweens: Tween.Advance passes its linear progress to Evaluate on each step
 * and applies the result. Evaluate holds the closed formulas and hands the bounce and spring
 * curves to private helpers. Nothing is kept between calls, so a result depends only on the curve
 * and t. Back, elastic and spring curves leave the 0 to 1 range on the way, so the applied value
 * must tolerate that.
 */
namespace BusDash.Engine.Tweens;

/// <summary>Maps linear progress t in [0, 1] to eased progress; every curve starts at 0 and ends at 1.</summary>
public static class Easing
{
    /// <summary>
    /// Sets the depth of the overshoot: InBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float back = 1.70158f;
    /// <summary>
    /// InOutBack halves each side's height, so the larger factor keeps its overshoot near 0.1 as
    /// well.
    /// </summary>
    private const float backInOut = back * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        // Beyond 1 the circular curves would take the square root of a negative number and give
        // NaN.
        t = Math.Clamp(t, 0f, 1f);
        // The exponential formulas only come near their ends (2^-10 is about 0.001), so those ends
        // are returned exactly.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            Ease.InQuart => MathF.Pow(t, 4),
            Ease.OutQuart => 1 - MathF.Pow(1 - t, 4),
            Ease.InOutQuart => t < 0.5f ? 8 * MathF.Pow(t, 4) : 1 - MathF.Pow(-2 * t + 2, 4) / 2,
            Ease.InQuint => MathF.Pow(t, 5),
            Ease.OutQuint => 1 - MathF.Pow(1 - t, 5),
            Ease.InOutQuint => t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - MathF.Pow(-2 * t + 2, 5) / 2,
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InExpo => t == 0 ? 0 : MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t is 0 or 1 ? t : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
            Ease.OutCirc => MathF.Sqrt(1 - MathF.Pow(t - 1, 2)),
            Ease.InOutCirc => t < 0.5f ? (1 - MathF.Sqrt(1 - MathF.Pow(2 * t, 2))) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2,
            Ease.InBack => (back + 1) * t * t * t - back * t * t,
            Ease.OutBack => 1 + (back + 1) * MathF.Pow(t - 1, 3) + back * MathF.Pow(t - 1, 2),
            Ease.InOutBack => t < 0.5f
                ? MathF.Pow(2 * t, 2) * ((backInOut + 1) * 2 * t - backInOut) / 2
                : (MathF.Pow(2 * t - 2, 2) * ((backInOut + 1) * (t * 2 - 2) + backInOut) + 2) / 2,
            Ease.InElastic => t is 0 or 1 ? t : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3)),
            Ease.OutElastic => t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1,
            Ease.InOutElastic => t is 0 or 1 ? t : t < 0.5f
                ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * (2 * MathF.PI / 4.5f))) / 2
                : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * (2 * MathF.PI / 4.5f)) / 2 + 1,
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            Ease.Spring => Spring(t),
            _ => t,
        };
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        // Since d * d equals n, this first parabola reaches exactly 1 at t = 1 / d, where the next
        // arc takes over.
        if (t < 1 / d)
            return n * t * t;
        // The assignment shifts t to the arc's centre before the second factor reads it: 0.5
        // becomes about -0.045, giving 0.7656.
        if (t < 2 / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    private static float Spring(float t)
    {
        if (t >= 1)
            return 1;
        // A sine that speeds up with t fades out through (1 - t)^2.2, and the last factor falls
        // from 2.2 to 1; t = 0.5 already gives about 1.05.
        float s = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
        return s;
    }
}
