using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Game.Visual;

/// <summary>
/// A terrain grid: width × height cells of one unit, centred on the object, with heights from a
/// <see cref="Visual.Noise"/> times a factor. The mesh is generated when first asked for; a copy starts without one.
/// </summary>
public sealed class ProceduralMesh : Asset
{
    /// <summary>Number of grid cells along x.</summary>
    [Config, ConfigRange(1, 1000)] public int _width = 40;

    /// <summary>Number of grid cells along z.</summary>
    [Config, ConfigRange(1, 1000)] public int _height = 40;

    /// <summary>Height of the terrain per unit of noise.</summary>
    [Config] public float _noiseFactor = 1f;

    [Config] public Noise? _noise;

    internal Mesh? _mesh;

    public int Width => _width;

    public int Height => _height;

    public float NoiseFactor => _noiseFactor;

    public Noise? Noise
    {
        get => _noise;
        set => _noise = value;
    }

    /// <summary>The terrain mesh, generated on the first request.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_mesh is null)
                UpdateMesh();
            return _mesh!;
        }
    }

    /// <summary>Generates the mesh again from the current settings; a failure leaves the mesh as it was.</summary>
    public void UpdateMesh()
    {
        var noise = _noise ?? throw new InvalidOperationException($"Terrain mesh '{this}' has no noise to take its heights from.");
        var vertices = GenerateVertices(_width, _height, noise, _noiseFactor, out var uvs);
        var triangles = GenerateTris(_width, _height);
        _mesh ??= new Mesh { Name = Name };
        _mesh.SetVertices(vertices);
        _mesh.SetTriangles(triangles);
        _mesh.SetUVs(uvs);
        _mesh.ComputeNormals();
    }

    /// <summary>
    /// (width + 1) × (height + 1) vertices in rows of width + 1 along x, rows rising along z: vertex
    /// i × (width + 1) + j stands at (j − width / 2, height of grid point (j, i) × factor, i − height / 2),
    /// with texture coordinate (j / width, i / height).
    /// </summary>
    public static Vector3[] GenerateVertices(int width, int height, Noise noise, float factor, out Vector2[] uvs)
    {
        RequireCells(width, height);
        ArgumentNullException.ThrowIfNull(noise);
        int rowLength = checked(width + 1);
        var vertices = new Vector3[checked(rowLength * (height + 1))];
        uvs = new Vector2[vertices.Length];
        int halfWidth = width / 2;
        int halfHeight = height / 2;
        for (int i = 0; i <= height; i++)
        {
            for (int j = 0; j <= width; j++)
            {
                int v = (i * rowLength) + j;
                vertices[v] = new Vector3(j - halfWidth, noise.Generate(j, i) * factor, i - halfHeight);
                uvs[v] = new Vector2((float)j / width, (float)i / height);
            }
        }
        return vertices;
    }

    /// <summary>
    /// Two triangles per cell, rows outside and columns inside: for the cell whose lower-left vertex is v,
    /// (v, v + width + 1, v + 1) and (v + 1, v + width + 1, v + width + 2). Both run clockwise seen from above, so they face up.
    /// </summary>
    public static int[] GenerateTris(int width, int height)
    {
        RequireCells(width, height);
        var triangles = new int[checked(width * height * 6)];
        int rowLength = width + 1;
        int next = 0;
        for (int i = 0; i < height; i++)
        {
            for (int j = 0; j < width; j++)
            {
                int v = (i * rowLength) + j;
                triangles[next++] = v;
                triangles[next++] = v + rowLength;
                triangles[next++] = v + 1;
                triangles[next++] = v + 1;
                triangles[next++] = v + rowLength;
                triangles[next++] = v + rowLength + 1;
            }
        }
        return triangles;
    }

    /// <summary>A separate record with the same settings and the same noise record, without a generated mesh.</summary>
    public ProceduralMesh Copy()
    {
        var copy = (ProceduralMesh)MemberwiseClone();
        copy._mesh = null;
        return copy;
    }

    /// <summary>What keeps this record from generating a terrain, or null when it can.</summary>
    public string? FindConfigurationProblem()
    {
        if (_width < 1 || _height < 1)
            return $"terrain mesh '{this}' has {_width.ToString(CultureInfo.InvariantCulture)} × {_height.ToString(CultureInfo.InvariantCulture)} cells; it needs at least 1 × 1";
        if (!float.IsFinite(_noiseFactor))
            return $"terrain mesh '{this}' has noise factor {_noiseFactor.ToString(CultureInfo.InvariantCulture)}; it must be a finite number";
        if (_noise is null)
            return $"terrain mesh '{this}' has no noise";
        return _noise.FindConfigurationProblem();
    }

    private static void RequireCells(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
    }
}
