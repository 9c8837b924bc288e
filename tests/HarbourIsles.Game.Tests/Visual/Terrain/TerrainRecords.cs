using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual.Terrain;

/// <summary>Small terrain records for the tests, with the settings each test cares about spelled out.</summary>
internal static class TerrainRecords
{
    public static Noise Noise(int octaves = 0, float scale = 0.5f, int size = 10, float radius = 1f) => new()
    {
        Name = "Test Noise",
        _octaves = octaves,
        _scale = scale,
        _size = size,
        _radius = radius,
    };

    public static ProceduralMesh Mesh(Noise noise, int width = 10, int height = 10, float factor = 1f) => new()
    {
        Name = "Test Terrain",
        _width = width,
        _height = height,
        _noiseFactor = factor,
        _noise = noise,
    };
}
