/*
 * Turns a tween's normalised time into progress through one stateless entry point, which settles
 * both ends first and then picks a formula by ease. Simple curves are computed in place; powers,
 * Back, Elastic and Bounce go through the private helpers. An In ease and its Out partner are
 * mirror images, f(t) = 1 - g(1 - t), so Elastic and Bounce are written only in their Out form.
 * InOut eases run a half-size In up to t = 0.5 and a half-size Out after it, meeting at 0.5.
 */
namespace FeverBoard.Platform.Tweening;

/// <summary>
/// The easing functions as pure helpers: progress at normalised time <c>t</c> in 0..1, with
/// <c>f(0) = 0</c> and <c>f(1) = 1</c> for every ease, so a tween at time t can be asserted exactly.
/// </summary>
public static class Easing
{
    /// <summary>The overshoot of the Back eases (about 10 % past the end).</summary>
    internal const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// Progress of <paramref name="ease"/> at <paramref name="t"/>; <paramref name="overshoot"/> is the Back
    /// overshoot or the Elastic amplitude, <paramref name="period"/> the Elastic period (0: the usual 0.3).
    /// <see cref="Ease.Unset"/> is out-quad here; the engine substitutes its own default before calling.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f)
    {
        // The ends are answered before any formula because some miss them: InExpo at 0 would give
        // 2^-10, about 0.001, and OutExpo at 1 about 0.999. An undefined ease therefore throws
        // only for t strictly between 0 and 1.
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        // InOutBack halves its curve, so it enlarges the overshoot by 1.525 to keep the dip near
        // 10 %: 1.70158 becomes about 2.595, whose dip of 0.2 halves to 0.1.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
            Ease.InQuad => t * t,
            Ease.Unset or Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t)),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Pow(1f - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (4f * Pow(1f - t, 3)),
            Ease.InQuart => Pow(t, 4),
            Ease.OutQuart => 1f - Pow(1f - t, 4),
            Ease.InOutQuart => t < 0.5f ? 8f * Pow(t, 4) : 1f - (8f * Pow(1f - t, 4)),
            Ease.InQuint => Pow(t, 5),
            Ease.OutQuint => 1f - Pow(1f - t, 5),
            Ease.InOutQuint => t < 0.5f ? 16f * Pow(t, 5) : 1f - (16f * Pow(1f - t, 5)),
            Ease.InExpo => MathF.Pow(2f, 10f * (t - 1f)),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f
                ? 0.5f * MathF.Pow(2f, (20f * t) - 10f)
                : 1f - (0.5f * MathF.Pow(2f, (-20f * t) + 10f)),
            Ease.InCirc => 1f - MathF.Sqrt(1f - (t * t)),
            Ease.OutCirc => MathF.Sqrt(1f - ((t - 1f) * (t - 1f))),
            Ease.InOutCirc => t < 0.5f
                ? 0.5f * (1f - MathF.Sqrt(1f - (4f * t * t)))
                : 0.5f * (MathF.Sqrt(1f - (((2f * t) - 2f) * ((2f * t) - 2f))) + 1f),
            Ease.InElastic => 1f - OutElastic(1f - t, overshoot, period),
            Ease.OutElastic => OutElastic(t, overshoot, period),
            Ease.InOutElastic => t < 0.5f
                ? 0.5f * (1f - OutElastic(1f - (2f * t), overshoot, period))
                : 0.5f + (0.5f * OutElastic((2f * t) - 1f, overshoot, period)),
            Ease.InBack => t * t * (((overshoot + 1f) * t) - overshoot),
            Ease.OutBack => 1f - InBack(1f - t, overshoot),
            Ease.InOutBack => t < 0.5f
                ? 0.5f * InBack(2f * t, overshoot * 1.525f)
                : 1f - (0.5f * InBack(2f - (2f * t), overshoot * 1.525f)),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? 0.5f * (1f - OutBounce(1f - (2f * t))) : 0.5f + (0.5f * OutBounce((2f * t) - 1f)),
            Ease.SmoothStep => t * t * (3f - (2f * t)),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1; anything lower returns x itself.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++)
        {
            r *= x;
        }
        return r;
    }

    /// <summary>
    /// Negative while t &lt; s / (s + 1), about 0.63 for the default overshoot, which is the pull
    /// back before the start.
    /// </summary>
    private static float InBack(float t, float s) => t * t * (((s + 1f) * t) - s);

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        float p = period > 0f ? period : 0.3f;
        float a = amplitude;
        float s;
        // An amplitude below 1 would put Asin outside its domain and yield NaN. At exactly 1 both
        // branches give p / 4.
        if (a < 1f)
        {
            a = 1f;
            s = p / 4f;
        }
        else
        {
            s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        }
        // The shift s makes the sine equal -1/a at t = 0, so the curve starts at 0 whatever the
        // amplitude.
        return (a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p)) + 1f;
    }

    /// <summary>
    /// Four parabolas of equal curvature, each reaching 1 where it meets the next, since n = d * d.
    /// For t = 0.5 the second applies: 7.5625 * 0.04545² + 0.75 = 0.765625.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
