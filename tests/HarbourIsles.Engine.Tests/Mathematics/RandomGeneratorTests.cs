/*
 * Tests RandomGenerator for repeatable seeding, correct range ends, even spread and
 * allocation-free draws. The integer range excludes its maximum, while the float range and
 * Fraction include both ends. Statistical checks use fixed seeds, so their outcome does not vary
 * between runs. The exact ends of the float ranges are tested through the static mapping
 * functions, because random draws would seldom land on them.
 */
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Tests.Mathematics;

public sealed class RandomGeneratorTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void The_same_seed_replays_the_same_varied_sequence(int seed)
    {
        var generator = new RandomGenerator(seed);
        int[] first = Draw(generator);
        // One extra draw moves the generator on, so the replay matches only if Reseed discards the
        // state left by earlier draws.
        generator.Between(0, 10);
        generator.Reseed(seed);

        Assert.Equal(first, Draw(generator));
        Assert.Equal(first, Draw(new RandomGenerator(seed)));
        Assert.True(first.Distinct().Count() > 50, "a seed must not leave the generator stuck");
    }

    [Fact]
    public void Neighbouring_seeds_give_different_sequences()
    {
        Assert.NotEqual(Draw(new RandomGenerator(0)), Draw(new RandomGenerator(1)));
        Assert.NotEqual(Draw(new RandomGenerator(-1)), Draw(new RandomGenerator(1)));
        Assert.NotEqual(Draw(new RandomGenerator(0)), Draw(new RandomGenerator(int.MinValue)));
        // These seeds differ in one high bit only, so a generator that ignored the upper part of
        // the seed would fail.
        Assert.NotEqual(Draw(new RandomGenerator(1)), Draw(new RandomGenerator(1 + (1 << 20))));
        // Generators made without a seed must differ from each other even when created back to
        // back.
        Assert.NotEqual(Draw(new RandomGenerator()), Draw(new RandomGenerator()));
    }

    /// <summary>
    /// An empty or reversed range is not an error: Between(5, 3) returns 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(int.MinValue, int.MinValue)]
    public void Integer_range_returns_min_when_max_is_not_above_it(int min, int max)
    {
        var generator = new RandomGenerator(7);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(min, generator.Between(min, max));
        }
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 0)]
    [InlineData(10, 17)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void Integer_range_hits_every_value_from_min_and_never_max(int min, int max)
    {
        var generator = new RandomGenerator(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int r = generator.Between(min, max);
            Assert.InRange(r, min, max - 1);
            seen.Add(r);
        }

        // The maximum is excluded, so -3 to 0 holds the three values -3, -2 and -1. With at most
        // seven values and 2000 draws, a missing one means it cannot be reached.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Integer_range_is_uniform_and_handles_the_full_int_span()
    {
        var generator = new RandomGenerator(3);
        var counts = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            counts[generator.Between(0, 10)]++;
        }

        // Each bucket expects 10,000 hits with a standard deviation of about 95, so the band of
        // 500 either way is wide for chance but catches a real bias.
        Assert.All(counts, count => Assert.InRange(count, 9_500, 10_500));

        int negatives = 0;
        for (int i = 0; i < 10_000; i++)
        {
            // The width of this range, 2^32 - 1, does not fit in an int; computed in int
            // arithmetic it would wrap to -1.
            int r = generator.Between(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, r);
            negatives += r < 0 ? 1 : 0;
        }

        Assert.InRange(negatives, 4_700, 5_300);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-5f, 5f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    [InlineData(5f, 1f)]
    [InlineData(3f, 3f)]
    public void Float_range_reaches_both_ends_exactly_and_stays_between_them(float min, float max)
    {
        // Raw bits of 0 and uint.MaxValue must give the ends without rounding error. For the
        // widest case max - min overflows to infinity, so a plain min + t * (max - min) would
        // fail.
        Assert.Equal(min, RandomGenerator.MapToRange(min, max, 0));
        Assert.Equal(max, RandomGenerator.MapToRange(min, max, uint.MaxValue));

        var generator = new RandomGenerator(5);
        for (int i = 0; i < 10_000; i++)
        {
            // Float ranges may be given in reverse, as in 5 to 1, so the bounds are sorted before
            // the check.
            Assert.InRange(generator.Between(min, max), MathF.Min(min, max), MathF.Max(min, max));
        }
    }

    [Fact]
    public void Value_covers_zero_to_one_inclusive()
    {
        Assert.Equal(0f, RandomGenerator.UnitFromBits(0));
        Assert.Equal(1f, RandomGenerator.UnitFromBits(uint.MaxValue));

        var generator = new RandomGenerator(9);
        float low = 1f, high = 0f;
        for (int i = 0; i < 100_000; i++)
        {
            float v = generator.Fraction;
            Assert.InRange(v, 0f, 1f);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }

        Assert.True(low < 0.001f && high > 0.999f, $"values spanned only [{low}, {high}]");
    }

    [Fact]
    public void Draws_do_not_allocate()
    {
        var generator = new RandomGenerator(1);
        float sink = Round(generator);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sink += Round(generator);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sink));

        // Being static, the local function cannot capture variables, so it adds no closure to the
        // measured bytes.
        static float Round(RandomGenerator g) => g.Between(0, 100) + g.Between(-1f, 1f) + g.Fraction;
    }

    /// <summary>
    /// Advances the generator by 64 draws over nearly the full int range, which makes two different
    /// sequences very unlikely to match by chance.
    /// </summary>
    private static int[] Draw(RandomGenerator generator)
    {
        var values = new int[64];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = generator.Between(int.MinValue, int.MaxValue);
        }

        return values;
    }
}
