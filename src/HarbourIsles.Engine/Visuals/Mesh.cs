using System.Numerics;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Visuals;

/// <summary>
/// Triangles built at run time, in the local space of the object that shows them.
/// <para>Winding: the engine's space is left-handed (+X right, +Y up, +Z forward), and a triangle's front
/// is the side from which its three corners run clockwise. The triangle (0, 0, 0), (0, 0, 1), (1, 0, 0)
/// therefore faces up, and <see cref="ComputeNormals"/> points every normal out of the front:
/// for corners a, b, c it follows (b − a) × (c − a).</para>
/// <para>Every change bumps <see cref="Version"/>; the host uploads the mesh again when it sees a new one.
/// The setters copy what they are given, so the mesh cannot change behind that counter.</para>
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private int[] _triangles = [];

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public int VertexCount => _vertices.Length;

    /// <summary>One per vertex, or empty until set or recalculated.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Texture coordinates, one per vertex, or empty; (0, 0) is the first pixel of a texture's first row.</summary>
    public ReadOnlySpan<Vector2> UVs => _uvs;

    /// <summary>Vertex indices, three per triangle, each triangle clockwise seen from its front.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The smallest box around the vertices, in local space; a zero box at the origin for a mesh without vertices.</summary>
    public AxisAlignedBox Bounds { get; private set; }

    /// <summary>Counts the changes; compare it with the value seen last to know whether anything changed.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the vertices. A different number of vertices also drops the triangles, normals and
    /// texture coordinates, which described the old ones; the same number keeps them.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != _vertices.Length)
        {
            _vertices = new Vector3[vertices.Length];
            _triangles = [];
            _normals = [];
            _uvs = [];
        }
        vertices.CopyTo(_vertices);
        Bounds = MeasureBounds(_vertices);
        Version++;
    }

    /// <summary>Replaces the normals: one per vertex, or none.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        RequirePerVertex(normals.Length, nameof(normals));
        _normals = normals.ToArray();
        Version++;
    }

    /// <summary>Replaces the texture coordinates: one per vertex, or none.</summary>
    public void SetUVs(ReadOnlySpan<Vector2> uvs)
    {
        RequirePerVertex(uvs.Length, nameof(uvs));
        _uvs = uvs.ToArray();
        Version++;
    }

    /// <summary>Replaces the triangles; every index must name one of the current vertices. Nothing changes when one does not.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Triangles take three indices each; {triangles.Length} indices were given.", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)_vertices.Length)
                throw new ArgumentException($"Triangle index {triangles[i]} at position {i} names no vertex; the mesh has {_vertices.Length}.", nameof(triangles));
        }
        _triangles = triangles.ToArray();
        Version++;
    }

    /// <summary>
    /// Sets each vertex normal to the normalised sum of the front normals of the triangles around it,
    /// weighted by their areas. A vertex on no triangle (or only on flat slivers) gets +Y.
    /// </summary>
    public void ComputeNormals()
    {
        var normals = new Vector3[_vertices.Length];
        var vertices = _vertices;
        var triangles = _triangles;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i];
            int b = triangles[i + 1];
            int c = triangles[i + 2];
            // Unnormalised, the cross product is twice the area, which is the weight wanted.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 0f && float.IsFinite(length) ? normals[i] / length : Axes.Up;
        }
        _normals = normals;
        Version++;
    }

    /// <summary>Removes everything: no vertices, triangles, normals or texture coordinates.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uvs = [];
        _triangles = [];
        Bounds = default;
        Version++;
    }

    private void RequirePerVertex(int length, string parameter)
    {
        if (length != 0 && length != _vertices.Length)
            throw new ArgumentException($"Expected one value per vertex ({_vertices.Length}) or none; {length} were given.", parameter);
    }

    private static AxisAlignedBox MeasureBounds(Vector3[] vertices)
    {
        if (vertices.Length == 0)
            return default;
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        return new AxisAlignedBox(min, max);
    }
}
