/*
 * Tests PerlinNoise.Sample through its visible properties instead of stored outputs: value at
 * lattice points, range, period, smoothness and allocation. Random sample points come from
 * RandomGenerator with fixed seeds, so a failure repeats on the next run.
 */
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Tests.Mathematics;

public sealed class PerlinNoiseTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(-250f, 1000f)]
    [InlineData(255f, 256f)]
    public void Integer_lattice_points_sample_to_one_half(float x, float y)
    {
        Assert.Equal(0.5f, PerlinNoise.Sample(x, y));
    }

    [Fact]
    public void Samples_stay_in_zero_to_one_and_use_the_range()
    {
        float low = 1f, high = 0f;
        double sum = 0;
        int count = 0;
        // The fractional start and steps make the grid fall at many different offsets inside the
        // cells; whole steps would meet the same offset again and again.
        for (float x = -300.13f; x < 300f; x += 0.731f)
        {
            for (float y = -300.29f; y < 300f; y += 0.917f)
            {
                float n = PerlinNoise.Sample(x, y);
                Assert.InRange(n, 0f, 1f);
                low = MathF.Min(low, n);
                high = MathF.Max(high, n);
                sum += n;
                count++;
            }
        }

        // Staying within 0 to 1 is not enough, as a constant 0.5 would pass that; the noise also
        // has to reach near both ends.
        Assert.True(low < 0.2f && high > 0.8f, $"noise spanned only [{low}, {high}]");
        Assert.InRange(sum / count, 0.47, 0.53);
    }

    [Fact]
    public void Noise_is_deterministic_and_repeats_every_256_units()
    {
        var random = new RandomGenerator(21);
        for (int i = 0; i < 200; i++)
        {
            float x = random.Between(-100f, 100f);
            float y = random.Between(-100f, 100f);
            float n = PerlinNoise.Sample(x, y);

            Assert.Equal(n, PerlinNoise.Sample(x, y));
            // Adding 256 to a float drops some low bits of the fraction, so the shifted sample is
            // compared with a tolerance, unlike the exact repeat above.
            Assert.Equal(n, PerlinNoise.Sample(x + 256f, y - 256f), 1e-3f);
        }
    }

    [Fact]
    public void Nearby_points_give_nearby_values_even_across_cell_edges()
    {
        const float step = 1e-3f;
        var random = new RandomGenerator(8);
        for (int i = 0; i < 500; i++)
        {
            // Every fifth point sits on a cell edge, where a wrong fade or gradient would jump.
            float x = i % 5 == 0 ? random.Between(-50, 50) : random.Between(-50f, 50f);
            float y = random.Between(-50f, 50f);
            float centre = PerlinNoise.Sample(x, y);

            // The bound scales with the step: a slope of at most 2.5 per unit allows a change of
            // 0.0025 here, while a jump at an edge would exceed it.
            Assert.InRange(MathF.Abs(PerlinNoise.Sample(x + step, y) - centre), 0f, 2.5f * step);
            Assert.InRange(MathF.Abs(PerlinNoise.Sample(x - step, y) - centre), 0f, 2.5f * step);
            Assert.InRange(MathF.Abs(PerlinNoise.Sample(x, y + step) - centre), 0f, 2.5f * step);
        }
    }

    [Theory]
    [InlineData(3f, 0.37f)]
    [InlineData(-12f, 5.81f)]
    [InlineData(40f, -0.5f)]
    public void The_slope_does_not_jump_at_a_cell_edge(float edgeX, float y)
    {
        const float step = 1e-2f;
        float centre = PerlinNoise.Sample(edgeX, y);
        // One-sided slopes are taken on each side of the edge. Values can join up there and still
        // form a kink, which the continuity test above would miss.
        float slopeBefore = (centre - PerlinNoise.Sample(edgeX - step, y)) / step;
        float slopeAfter = (PerlinNoise.Sample(edgeX + step, y) - centre) / step;

        Assert.InRange(MathF.Abs(slopeAfter - slopeBefore), 0f, 0.05f);
    }

    [Fact]
    public void Sampling_does_not_allocate()
    {
        // Sampled once before measuring, so that one-time set-up on first use is not counted as an
        // allocation of the loop.
        float sum = PerlinNoise.Sample(0.3f, 0.7f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sum += PerlinNoise.Sample(i * 0.37f, i * -0.11f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sum));
    }
}
