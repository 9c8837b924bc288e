/*
 * Checks how a gradient turns a position into a colour: linear blends between stops, held colours
 * beyond the outer ones, hard edges, and white when there are no stops. Each test builds a
 * gradient and compares Evaluate with a known colour, mostly through AssertClose.
 */
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Tests.Visuals;

public sealed class GradientTests
{
    private static readonly Color Sea = new(0f, 0f, 1f);
    private static readonly Color Sand = new(1f, 1f, 0f);
    private static readonly Color Grass = new(0f, 1f, 0f);

    /// <summary>
    /// Halfway from Sea (0, 0, 1) to Sand (1, 1, 0) is 0.5 in each channel. Positions outside 0 to
    /// 1 take the nearest end, and NaN takes the first stop's colour.
    /// </summary>
    public static TheoryData<float, Color> SeaSandGrass => new()
    {
        { 0f, Sea },
        { 0.25f, new Color(0.5f, 0.5f, 0.5f) },
        { 0.5f, Sand },
        { 0.75f, new Color(0.5f, 1f, 0f) },
        { 1f, Grass },
        { -3f, Sea },
        { 7f, Grass },
        { float.NaN, Sea },
    };

    [Theory]
    [MemberData(nameof(SeaSandGrass))]
    public void Blends_linearly_between_neighbouring_stops_and_clamps(float t, Color expected)
    {
        // Listed out of order on purpose: the gradient does not rely on the order of its stops.
        var gradient = new Gradient(new GradientStop(1f, Grass), new GradientStop(0f, Sea), new GradientStop(0.5f, Sand));

        AssertClose(expected, gradient.Evaluate(t));
    }

    [Fact]
    public void Stops_inside_the_range_hold_their_colour_towards_the_ends()
    {
        // The blend is measured between the stops, not over 0 to 1: at 0.5 it is (0.5 - 0.2) /
        // 0.6, one half.
        var gradient = new Gradient(new GradientStop(0.2f, Sea), new GradientStop(0.8f, Grass));

        AssertClose(Sea, gradient.Evaluate(0.1f));
        AssertClose(Grass, gradient.Evaluate(0.9f));
        AssertClose(Color.Lerp(Sea, Grass, 0.5f), gradient.Evaluate(0.5f));
    }

    [Fact]
    public void Two_stops_at_one_place_make_a_hard_edge()
    {
        var gradient = new Gradient(
            new GradientStop(0f, Sea), new GradientStop(0.5f, Sea), new GradientStop(0.5f, Grass), new GradientStop(1f, Grass));

        // Sampled on both sides of the edge; the colour at exactly 0.5 is left open.
        AssertClose(Sea, gradient.Evaluate(0.49f));
        AssertClose(Grass, gradient.Evaluate(0.51f));
    }

    [Fact]
    public void A_gradient_without_stops_is_white()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }

    /// <summary>
    /// Each channel must differ by less than 1e-5. A NaN channel fails, because its comparison is
    /// false.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        Assert.True(
            MathF.Abs(expected.R - actual.R) < 1e-5f && MathF.Abs(expected.G - actual.G) < 1e-5f
            && MathF.Abs(expected.B - actual.B) < 1e-5f && MathF.Abs(expected.A - actual.A) < 1e-5f,
            $"Expected {expected}, got {actual}.");
    }
}
