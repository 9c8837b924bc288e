/*
 * Pins down the easing curves: exact ends for each ease type, known values in between, and the
 * overall shape of selected curves. The checks call Easing.Evaluate directly, so no engine or
 * clock is involved.
 */
using HarbourIsles.Engine.Tweens;

namespace HarbourIsles.Engine.Tests.Tweens;

public sealed class EasingTests
{
    public static TheoryData<EaseType> AllEases()
    {
        // Taken from the enum, so a new ease type is tested at its ends without an edit here.
        var data = new TheoryData<EaseType>();
        foreach (var ease in Enum.GetValues<EaseType>())
            data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_zero_ends_at_exactly_one_and_clamps_outside(EaseType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN is treated as the start of the curve, so it cannot spread into animated values.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));

        // Next to the ends the curve is continuous with them (no formula with a wrong constant).
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.InOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(EaseType.InSine, 0.5f, 0.2928932f)]
    [InlineData(EaseType.OutSine, 0.5f, 0.7071068f)]
    [InlineData(EaseType.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(EaseType.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.InOutQuart, 0.5f, 0.5f)]
    [InlineData(EaseType.OutBounce, 0.5f, 0.765625f)]
    public void Known_values_in_between(EaseType ease, float t, float expected)
    {
        // The expected values follow from the formulas: InOutCubic at 0.25 is 4 * 0.25^3 = 0.0625,
        // and at 0.75 it mirrors to 1 - 0.0625 = 0.9375.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Back_and_elastic_overshoot_while_the_plain_curves_rise_steadily()
    {
        Assert.True(Easing.Evaluate(EaseType.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(EaseType.OutBack, 0.8f) > 1f);
        Assert.True(Easing.Evaluate(EaseType.OutElastic, 0.1f) > 1f);

        // Curves from several families that should not turn back; back, elastic and bounce types
        // are left out because they do.
        EaseType[] steady = [EaseType.Linear, EaseType.InOutSine, EaseType.InCubic, EaseType.OutQuad, EaseType.InOutQuint, EaseType.InOutExpo, EaseType.InOutCirc];
        foreach (var ease in steady)
        {
            float previous = 0f;
            // Starts at 1 because previous already holds the value at 0. Equal neighbours are
            // allowed, since steep curves are nearly flat at their ends.
            for (int i = 1; i <= 100; i++)
            {
                float value = Easing.Evaluate(ease, i / 100f);
                Assert.True(value >= previous, $"{ease} falls at {i / 100f}");
                previous = value;
            }
        }
    }
}
