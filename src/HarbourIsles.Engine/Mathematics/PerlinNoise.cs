namespace HarbourIsles.Engine.Mathematics;

/// <summary>Two-dimensional gradient noise: smooth, deterministic, and the same on every run.</summary>
public static class PerlinNoise
{
    private const int TableSize = 256;

    // Doubled so a lattice hash can index permutation[i + 1] without wrapping.
    private static readonly byte[] Permutation = BuildPermutation();

    /// <summary>
    /// The noise at (x, y), remapped to [0, 1]: exactly 0.5 at every integer lattice point and varying
    /// smoothly between them. Repeats every 256 units along each axis.
    /// </summary>
    public static float Sample(float x, float y)
    {
        float floorX = MathF.Floor(x);
        float floorY = MathF.Floor(y);
        int cellX = (int)floorX & (TableSize - 1);
        int cellY = (int)floorY & (TableSize - 1);
        float fx = x - floorX;
        float fy = y - floorY;

        var p = Permutation;
        int row0 = p[cellX] + cellY;
        int row1 = p[cellX + 1] + cellY;
        float n00 = Gradient(p[row0], fx, fy);
        float n10 = Gradient(p[row1], fx - 1f, fy);
        float n01 = Gradient(p[row0 + 1], fx, fy - 1f);
        float n11 = Gradient(p[row1 + 1], fx - 1f, fy - 1f);

        float u = Fade(fx);
        float v = Fade(fy);
        float bottom = n00 + (u * (n10 - n00));
        float top = n01 + (u * (n11 - n01));
        float noise = bottom + (v * (top - bottom));

        // Raw noise lies within [-1, 1] for these gradients; the clamp only absorbs rounding.
        return Math.Clamp(0.5f + (0.5f * noise), 0f, 1f);
    }

    /// <summary>The quintic 6t⁵ − 15t⁴ + 10t³, whose first and second derivatives vanish at the lattice so cells join smoothly.</summary>
    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    /// <summary>Dot product of the offset with one of eight gradients: the four axes and the four diagonals.</summary>
    private static float Gradient(int hash, float dx, float dy) => (hash & 7) switch
    {
        0 => dx + dy,
        1 => -dx + dy,
        2 => dx - dy,
        3 => -dx - dy,
        4 => dx,
        5 => -dx,
        6 => dy,
        _ => -dy,
    };

    private static byte[] BuildPermutation()
    {
        var table = new byte[(TableSize * 2) + 1];
        for (int i = 0; i < TableSize; i++)
        {
            table[i] = (byte)i;
        }

        // A fixed seed makes the shuffle, and so the whole noise field, identical on every run.
        var random = new RandomGenerator(0x5EA5);
        for (int i = TableSize - 1; i > 0; i--)
        {
            int j = random.Between(0, i + 1);
            (table[i], table[j]) = (table[j], table[i]);
        }

        for (int i = TableSize; i < table.Length; i++)
        {
            table[i] = table[i - TableSize];
        }

        return table;
    }
}
