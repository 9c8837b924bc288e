using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Visual;

/// <summary>
/// The height field of a terrain island: octaves of Perlin noise, each of twice the frequency and half
/// the weight of the one before, minus an island fall-off that is 0 in the middle of the noise square
/// and climbs steeply towards its edges. Shared by every terrain that names it; terrains seed copies.
/// </summary>
public sealed class Noise : Asset
{
    /// <summary>The offset of the noise pattern; set from the seed.</summary>
    public Vector2 origin;

    /// <summary>Number of octaves; 0 or less leaves only the fall-off.</summary>
    [Config, ConfigRange(-1_000_000, 32)] public int _octaves = 3;

    /// <summary>Size of the first octave's features relative to <see cref="_size"/>.</summary>
    [Config] public float _scale = 0.5f;

    /// <summary>Side of the noise square in grid units.</summary>
    [Config, ConfigRange(1, 2048)] public int _size = 40;

    /// <summary>The island size: divides the fall-off, so larger values give a flatter, wider island.</summary>
    [Config, ConfigRange(0.001, 1_000_000)] public float _radius = 4f;

    public int Size => _size;

    /// <summary>Moves the pattern to (√seed, √seed); the seed must not be negative.</summary>
    public int Seed
    {
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            float root = MathF.Sqrt(value);
            origin = new Vector2(root, root);
        }
    }

    /// <summary>The height at grid point (x, y).</summary>
    public float Generate(int x, int y)
    {
        float total = 0f;
        float s = _scale;
        float w = 1f;
        for (int octave = 0; octave < _octaves; octave++)
        {
            float cell = s * _size;
            // Past 2^128 the weight is infinite and every further octave adds exactly 0, so stopping changes nothing and
            // keeps a huge octave count from stalling the game; a cell that has shrunk to 0 would only add NaN.
            if (float.IsInfinity(w) || cell == 0f)
                break;
            total += PerlinNoise.Sample((x / cell) + origin.X, (y / cell) - origin.Y) / w;
            s /= 2f;
            w *= 2f;
        }
        return total - FallOff(x, y, _size, _radius);
    }

    /// <summary>
    /// The island fall-off at (x, y) of a square of side <paramref name="size"/>: 0 at the centre, rising
    /// towards the edges, 50 on them (where the fraction below is 0) and −1 outside, always within [−1, 50].
    /// </summary>
    public static float FallOff(float x, float y, float size, float islandSize)
    {
        float f = (x * y / (size * size)) * (1f - (x / size)) * (1f - (y / size));
        // Tested first because 1 / −0 would be −∞ and clamp to −1 on an edge that must read 50.
        if (f == 0f)
            return 50f;
        return Math.Clamp(((1f / f) - 16f) / islandSize, -1f, 50f);
    }

    /// <summary>A separate record with the same settings and origin, for one terrain to seed.</summary>
    public Noise Copy() => (Noise)MemberwiseClone();

    /// <summary>What makes these settings give no usable heights, or null when they are fine.</summary>
    public string? FindConfigurationProblem()
    {
        if (_size <= 0)
            return $"noise '{this}' has size {_size.ToString(CultureInfo.InvariantCulture)}; it must be at least 1";
        if (!(_radius > 0f) || float.IsInfinity(_radius))
            return $"noise '{this}' has radius {_radius.ToString(CultureInfo.InvariantCulture)}; it must be above 0";
        if (_octaves > 0 && (_scale == 0f || !float.IsFinite(_scale)))
            return $"noise '{this}' has scale {_scale.ToString(CultureInfo.InvariantCulture)}; octaves need a finite scale other than 0";
        return null;
    }
}
