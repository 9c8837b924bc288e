using System.Diagnostics;

namespace HarbourIsles.Engine.Mathematics;

/// <summary>
/// A seedable xorshift128 generator: the same seed always gives the same sequence, on every machine.
/// Draws never allocate. Not thread-safe. The game's one shared generator is <c>GameEngine.Random</c>.
/// </summary>
public sealed class RandomGenerator
{
    private static long _clockSeedCounter;

    private uint _x;
    private uint _y;
    private uint _z;
    private uint _w;

    /// <summary>Seeds from the clock, so two runs differ.</summary>
    public RandomGenerator()
    {
        // The counter keeps generators made in the same clock tick apart.
        long mixed = Stopwatch.GetTimestamp() ^ DateTime.UtcNow.Ticks ^ (Interlocked.Increment(ref _clockSeedCounter) * 0x5851F42D4C957F2DL);
        Reseed((int)(mixed ^ (mixed >> 32)));
    }

    public RandomGenerator(int seed)
    {
        Reseed(seed);
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Fraction => UnitFromBits(NextUInt());

    /// <summary>Restarts the sequence; any int, zero and negatives included, is a valid seed.</summary>
    public void Reseed(int seed)
    {
        // Spreading the seed through splitmix64 means nearby seeds give unrelated sequences
        // and the state can never be all zeros, the one state xorshift cannot leave.
        ulong s = (ulong)(uint)seed;
        ulong a = SplitMix(ref s);
        ulong b = SplitMix(ref s);
        _x = (uint)a;
        _y = (uint)(a >> 32);
        _z = (uint)b;
        _w = (uint)(b >> 32);
        if ((_x | _y | _z | _w) == 0)
        {
            _w = 0x9E3779B9u;
        }
    }

    /// <summary>A uniform integer with <paramref name="min"/> ≤ r &lt; <paramref name="max"/>; <paramref name="min"/> when <paramref name="max"/> ≤ <paramref name="min"/>.</summary>
    public int Between(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        uint span = (uint)((long)max - min);

        // Multiply-and-shift with rejection of the few low products that would bias small results.
        ulong product = (ulong)NextUInt() * span;
        if ((uint)product < span)
        {
            uint threshold = (0u - span) % span;
            while ((uint)product < threshold)
            {
                product = (ulong)NextUInt() * span;
            }
        }

        return (int)(min + (long)(product >> 32));
    }

    /// <summary>
    /// A uniform float between the two bounds, both included. Bounds in the wrong order are taken as the
    /// swapped interval (the result always lies between them); equal bounds give that value.
    /// </summary>
    public float Between(float min, float max) => MapToRange(min, max, NextUInt());

    /// <summary>The next raw 32 bits.</summary>
    internal uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>Maps raw bits to [0, 1] in 2^24 even steps, so 0 and all ones land exactly on the ends.</summary>
    internal static float UnitFromBits(uint bits) => (bits >> 8) / 16777215f;

    /// <summary>Maps raw bits to the interval so that 0 gives <paramref name="min"/> and all ones give <paramref name="max"/> exactly.</summary>
    internal static float MapToRange(float min, float max, uint bits)
    {
        double t = bits / (double)uint.MaxValue;

        // Double precision keeps wide intervals such as ±float.MaxValue from overflowing.
        double value = min + (t * ((double)max - min));
        float result = (float)value;
        float low = MathF.Min(min, max);
        float high = MathF.Max(min, max);
        return Math.Clamp(result, low, high);
    }

    private static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
