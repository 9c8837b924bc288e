/*
 * Checks the height noise that the terrain is built from: its fall-off, its seeding, the sum of
 * its octaves, its copies and its report of unusable settings. Records come from
 * TerrainRecords.Noise, which starts without octaves, so a test adds octaves where it needs them.
 * Expected heights are rebuilt from PerlinNoise.Sample and Noise.FallOff rather than stored as
 * numbers. Seeding comes before Generate, because the seed sets the origin that shifts the
 * sampling.
 */
using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual.Terrain;

public sealed class NoiseTests
{
    /// <summary>
    /// The row at (2, 5) agrees with 1 / (0.2 · 0.8 · 0.5 · 0.5) = 25, less the 16 found in the
    /// middle, over island size 3: 9 / 3 = 3. The last row lies inside the square yet reads 50, so
    /// 50 also caps steep values near a corner.
    /// </summary>
    public static TheoryData<float, float, float, float, float> FallOffs => new()
    {
        // x, y, size, island size, fall-off
        { 5f, 5f, 10f, 1f, 0f },
        { 2f, 5f, 10f, 3f, 3f },
        { 0f, 4f, 10f, 1f, 50f },
        { 7f, 0f, 10f, 1f, 50f },
        { 10f, 3f, 10f, 1f, 50f },
        { 3f, 10f, 10f, 1f, 50f },
        // On the edge the product is −0, whose reciprocal is −∞; the edge still reads 50.
        { 0f, -5f, 10f, 1f, 50f },
        { -1f, 5f, 10f, 1f, -1f },
        { 1f, 1f, 10f, 0.5f, 50f },
    };

    [Theory]
    [MemberData(nameof(FallOffs))]
    public void Fall_off_is_zero_in_the_middle_fifty_on_the_edges_and_minus_one_outside(float x, float y, float size, float islandSize, float expected)
    {
        Assert.Equal(expected, Noise.FallOff(x, y, size, islandSize), 5);
    }

    [Theory]
    [InlineData(16, 4f)]
    [InlineData(0, 0f)]
    [InlineData(2, 1.4142135f)]
    public void The_seed_puts_the_origin_at_its_square_root_on_both_axes(int seed, float root)
    {
        var noise = TerrainRecords.Noise();

        noise.Seed = seed;

        Assert.Equal(new Vector2(root, root), noise.origin);
    }

    [Fact]
    public void A_negative_seed_is_refused()
    {
        var noise = TerrainRecords.Noise();

        Assert.Throws<ArgumentOutOfRangeException>(() => noise.Seed = -1);
        // The refusal has to come before the origin is touched, so a failed assignment leaves the
        // noise as it was.
        Assert.Equal(Vector2.Zero, noise.origin);
    }

    [Fact]
    public void Octaves_halve_in_size_and_weight_with_the_origin_added_on_x_and_subtracted_on_y()
    {
        // Scale 0.4 times size 20 gives the first octave a cell of 8 points; the second has 4 and
        // half the weight.
        var noise = TerrainRecords.Noise(octaves: 2, scale: 0.4f, size: 20, radius: 2f);
        noise.Seed = 3;
        float o = MathF.Sqrt(3f);

        for (int x = 1; x < 20; x += 3)
        {
            for (int y = 1; y < 20; y += 4)
            {
                float first = PerlinNoise.Sample((x / 8f) + o, (y / 8f) - o);
                float second = PerlinNoise.Sample((x / 4f) + o, (y / 4f) - o) / 2f;
                Assert.Equal(first + second - Noise.FallOff(x, y, 20f, 2f), noise.Generate(x, y), 5);
            }
        }
    }

    [Fact]
    public void Without_octaves_the_height_is_the_negative_fall_off()
    {
        var noise = TerrainRecords.Noise(octaves: 0, size: 10, radius: 2f);
        noise.Seed = 9;

        Assert.Equal(0f, noise.Generate(5, 5));
        Assert.Equal(-50f, noise.Generate(0, 3));
        // An exact comparison works here because no octave adds rounding to the sum.
        Assert.Equal(-Noise.FallOff(2f, 7f, 10f, 2f), noise.Generate(2, 7));
    }

    [Fact]
    public void A_huge_octave_count_ends_where_further_octaves_add_nothing()
    {
        var endless = TerrainRecords.Noise(octaves: int.MaxValue, size: 10, radius: 2f);
        var plenty = TerrainRecords.Noise(octaves: 200, size: 10, radius: 2f);

        // Running through int.MaxValue octaves would stall the test, so finishing at all shows
        // that the loop stops early.
        float height = endless.Generate(3, 4);

        Assert.True(float.IsFinite(height));
        Assert.Equal(plenty.Generate(3, 4), height);
    }

    [Fact]
    public void A_copy_is_seeded_on_its_own()
    {
        var shared = TerrainRecords.Noise(octaves: 3);

        var copy = shared.Copy();
        copy.Seed = 25;

        Assert.Equal(Vector2.Zero, shared.origin);
        Assert.Equal(new Vector2(5f, 5f), copy.origin);
        Assert.Equal(shared._octaves, copy._octaves);
    }

    [Theory]
    [InlineData(0, 1f, 0.5f, 3, "size 0")]
    [InlineData(10, 0f, 0.5f, 3, "radius 0")]
    [InlineData(10, float.NaN, 0.5f, 3, "radius NaN")]
    [InlineData(10, 1f, 0f, 3, "scale 0")]
    [InlineData(10, 1f, float.PositiveInfinity, 1, "scale Infinity")]
    public void Settings_that_give_no_usable_heights_are_named(int size, float radius, float scale, int octaves, string expected)
    {
        var noise = TerrainRecords.Noise(octaves: octaves, scale: scale, size: size, radius: radius);

        Assert.Contains(expected, noise.FindConfigurationProblem());
        // A scale of 0 is accepted when there are no octaves, since nothing is then sampled with
        // it.
        Assert.Null(TerrainRecords.Noise(octaves: 0, scale: 0f).FindConfigurationProblem());
    }
}
