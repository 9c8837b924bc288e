/*
 * Checks the curve that turns stick deflection into a share of the top speed, both in its default
 * shape and with keys of its own.
 */
using HarbourIsles.Game.Control;

namespace HarbourIsles.Game.Tests.Control;

public sealed class SpeedCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.972f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_default_curve_is_three_t_squared_minus_two_t_cubed_and_flat_outside_its_keys(float t, float expected)
    {
        // For t = 0.9 this is 3 × 0.81 − 2 × 0.729 = 0.972. Inputs of −3 and 7 take the value of
        // the nearest end key, and NaN gives 0 instead of NaN.
        Assert.Equal(expected, SpeedCurve.EaseInOut().Evaluate(t), 1e-5f);
    }

    [Fact]
    public void Keys_with_slopes_shape_each_segment_and_a_curve_without_keys_is_zero()
    {
        var curve = new SpeedCurve
        {
            Keys = [new SpeedCurveKey(0f, 0.2f, 0f, 0f), new SpeedCurveKey(0.5f, 0.6f, 0.8f, 0.8f), new SpeedCurveKey(1f, 1f, 0.8f, 0.8f)],
        };

        Assert.Equal(0.2f, curve.Evaluate(0f), 1e-6f);
        Assert.Equal(0.6f, curve.Evaluate(0.5f), 1e-6f);
        // The second segment is the straight line of slope 0.8 that its tangents describe.
        Assert.Equal(0.8f, curve.Evaluate(0.75f), 1e-6f);
        Assert.Equal(0f, new SpeedCurve().Evaluate(0.5f));
    }
}
