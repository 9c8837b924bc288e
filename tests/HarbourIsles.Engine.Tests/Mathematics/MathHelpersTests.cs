/*
 * Checks MathHelpers against hand-worked values for wrapping, signed angle differences, clamped
 * interpolation and stepping toward a target.
 */
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Tests.Mathematics;

public sealed class MathHelpersTests
{
    /// <summary>
    /// The tiny negative case guards the excluded upper end: -1e-7 + 360 rounds to 360 in float,
    /// yet the result has to be 0.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(-1e-7f, 360f, 0f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    public void Repeat_wraps_into_zero_to_length(float value, float length, float expected)
    {
        Assert.Equal(expected, MathHelpers.Wrap(value, length), 1e-4f);
    }

    /// <summary>
    /// A half turn is a tie, and both 180 and -180 settle it as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 0f, 0f)]
    public void Delta_angle_takes_the_short_way_round(float current, float target, float expected)
    {
        Assert.Equal(expected, MathHelpers.AngleDifference(current, target), 1e-4f);
    }

    [Fact]
    public void Interpolation_helpers_clamp_and_never_overshoot()
    {
        Assert.Equal(10f, MathHelpers.Lerp(0f, 10f, 2f));
        Assert.Equal(7.5f, MathHelpers.Lerp(10f, 5f, 0.5f));
        Assert.Equal(0.25f, MathHelpers.InverseLerp(2f, 6f, 3f));
        // A descending range works too: (0 - 6) / (2 - 6) is 1.5, clamped to 1.
        Assert.Equal(1f, MathHelpers.InverseLerp(6f, 2f, 0f));
        // An empty range gives 0 where plain division would give NaN.
        Assert.Equal(0f, MathHelpers.InverseLerp(3f, 3f, 3f));
        Assert.Equal(2f, MathHelpers.StepToward(0f, 2f, 5f));
        Assert.Equal(-1f, MathHelpers.StepToward(0f, -2f, 1f));
    }
}
