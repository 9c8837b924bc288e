/*
 * Turns elapsed tween time into eased progress without keeping any state. Evaluate is the sole
 * entry point: it settles both ends itself, then picks a formula by ease type, so the private
 * helpers it calls only see values strictly between 0 and 1. TweenEvaluator.Play passes in the
 * share of the current play, reversed on the way back of a ping-pong, and blends start and end
 * values by the result.
 */
namespace HarbourIsles.Engine.Tweens;

/// <summary>
/// Pure easing functions: map the share of a tween's duration that has passed (0..1) to the share
/// of the way it has moved. Every function gives exactly 0 at 0 and exactly 1 at 1, so a tween
/// lands on its end value; Back and Elastic leave [0, 1] in between.
/// </summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Each half of the in-out curve is halved in height, so the larger constant keeps its dip near
    /// 0.1, about the same as InBack's.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplies 10t inside a sine, so one swing takes 3 / 10 = 0.3 of the duration; the in-out
    /// version, on 20t, takes 4.5 / 20 = 0.225.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// The eased value of <paramref name="t"/>, which is clamped to [0, 1] first (NaN counts as 0).
    /// A value outside the enum eases linearly.
    /// </summary>
    public static float Evaluate(EaseType ease, float t)
    {
        // Negated so that NaN, which fails every comparison, is caught here as well. The ends
        // cannot be left to the formulas: InExpo at 0 would give 2^-10, about 0.001.
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        // Linear has no arm of its own and takes the last one, so a new EaseType member without an
        // arm also moves linearly, with no error.
        return ease switch
        {
            EaseType.InSine => 1f - MathF.Cos(t * HalfPi),
            EaseType.OutSine => MathF.Sin(t * HalfPi),
            EaseType.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            EaseType.InQuad => t * t,
            EaseType.OutQuad => 1f - ((1f - t) * (1f - t)),
            EaseType.InOutQuad => InOut(t, 2),
            EaseType.InCubic => t * t * t,
            EaseType.OutCubic => 1f - Cube(1f - t),
            EaseType.InOutCubic => InOut(t, 3),
            EaseType.InQuart => t * t * t * t,
            EaseType.OutQuart => 1f - Power(1f - t, 4),
            EaseType.InOutQuart => InOut(t, 4),
            EaseType.InQuint => Power(t, 5),
            EaseType.OutQuint => 1f - Power(1f - t, 5),
            EaseType.InOutQuint => InOut(t, 5),
            EaseType.InExpo => MathF.Pow(2f, (10f * t) - 10f),
            EaseType.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            EaseType.InOutExpo => t < 0.5f
                ? MathF.Pow(2f, (20f * t) - 10f) / 2f
                : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            EaseType.InCirc => 1f - MathF.Sqrt(1f - (t * t)),
            EaseType.OutCirc => MathF.Sqrt(1f - ((t - 1f) * (t - 1f))),
            EaseType.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f
                : (MathF.Sqrt(1f - (((-2f * t) + 2f) * ((-2f * t) + 2f))) + 1f) / 2f,
            EaseType.InBack => ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t),
            EaseType.OutBack => 1f + ((BackOvershoot + 1f) * Cube(t - 1f)) + (BackOvershoot * (t - 1f) * (t - 1f)),
            EaseType.InOutBack => InOutBack(t),
            EaseType.InElastic => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((10f * t) - 10.75f) * ElasticPeriod),
            EaseType.OutElastic => (MathF.Pow(2f, -10f * t) * MathF.Sin(((10f * t) - 0.75f) * ElasticPeriod)) + 1f,
            EaseType.InOutElastic => InOutElastic(t),
            EaseType.InBounce => 1f - OutBounce(1f - t),
            EaseType.OutBounce => OutBounce(t),
            EaseType.InOutBounce => t < 0.5f
                ? (1f - OutBounce(1f - (2f * t))) / 2f
                : (1f + OutBounce((2f * t) - 1f)) / 2f,
            _ => t,
        };
    }

    private static float Cube(float value) => value * value * value;

    /// <summary>
    /// Needs an exponent of at least 1, because the product starts from the value itself.
    /// </summary>
    private static float Power(float value, int exponent)
    {
        float result = value;
        for (int i = 1; i < exponent; i++)
            result *= value;
        return result;
    }

    /// <summary>The polynomial in-out curve: t^n scaled into the first half, mirrored into the second.</summary>
    private static float InOut(float t, int exponent)
    {
        // With exponent 3, t = 0.25 gives 4 × 0.015625 = 0.0625 and t = 0.75 gives 1 - 0.125 / 2 =
        // 0.9375; the halves meet at 0.5.
        if (t < 0.5f)
            return Power(2f, exponent - 1) * Power(t, exponent);
        return 1f - (Power((-2f * t) + 2f, exponent) / 2f);
    }

    private static float InOutBack(float t)
    {
        if (t < 0.5f)
        {
            float u = 2f * t;
            return u * u * (((BackOvershootInOut + 1f) * u) - BackOvershootInOut) / 2f;
        }
        // Runs from -1 to 0 over the second half; at -1 the result is 0.5, where the first half
        // ends.
        float v = (2f * t) - 2f;
        return ((v * v * (((BackOvershootInOut + 1f) * v) + BackOvershootInOut)) + 2f) / 2f;
    }

    private static float InOutElastic(float t)
    {
        // The 11.125 offset makes the sine -1 at t = 0.5, so both branches give 0.5 there.
        float wave = MathF.Sin(((20f * t) - 11.125f) * ElasticPeriodInOut);
        return t < 0.5f
            ? -(MathF.Pow(2f, (20f * t) - 10f) * wave) / 2f
            : (MathF.Pow(2f, (-20f * t) + 10f) * wave / 2f) + 1f;
    }

    private static float OutBounce(float t)
    {
        // Strength is span squared, so the first parabola reaches 1 at t = 1 / span. Each later
        // arc is centred on its subtracted offset and raised to touch 1 at its edges: the second
        // bottoms out at 0.75 and regains 0.25 half a unit of span away. The tests must stay in
        // ascending order.
        const float strength = 7.5625f;
        const float span = 2.75f;
        if (t < 1f / span)
            return strength * t * t;
        if (t < 2f / span)
        {
            t -= 1.5f / span;
            return (strength * t * t) + 0.75f;
        }
        if (t < 2.5f / span)
        {
            t -= 2.25f / span;
            return (strength * t * t) + 0.9375f;
        }
        t -= 2.625f / span;
        return (strength * t * t) + 0.984375f;
    }
}
