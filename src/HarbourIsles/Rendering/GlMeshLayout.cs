using System.Numerics;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Rendering;

/// <summary>
/// Lays an engine mesh out for the window library: positions and normals with Z flipped (see
/// <see cref="GlSpace"/>), texture coordinates as they are, and every triangle's last two corners swapped.
/// The flip keeps the picture but the library takes counter-clockwise corners as the front, where the
/// engine takes clockwise ones; the swap turns each triangle back to face the way it did in the engine.
/// Meshes beyond the reach of 16-bit indices are written as separate corners, three per triangle.
/// </summary>
internal static class GlMeshLayout
{
    /// <summary>The window library's indices are 16-bit, so they reach this many vertices.</summary>
    public const int MaxIndexedVertices = ushort.MaxValue + 1;

    public static bool UsesIndices(Mesh mesh) => mesh.VertexCount <= MaxIndexedVertices;

    /// <summary>The number of vertices the library receives: the mesh's own, or three per triangle when not indexed.</summary>
    public static int VertexCount(Mesh mesh) => UsesIndices(mesh) ? mesh.VertexCount : mesh.Triangles.Length;

    /// <summary>
    /// Fills the library's arrays, each sized for <see cref="VertexCount"/>; <paramref name="indices"/> takes three per
    /// triangle when <see cref="UsesIndices"/> and is ignored otherwise. A mesh without normals is lit as facing up.
    /// </summary>
    public static void Write(Mesh mesh, Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> texCoords, Span<ushort> indices)
    {
        var vertices = mesh.Vertices;
        var meshNormals = mesh.Normals;
        var uvs = mesh.UVs;
        var triangles = mesh.Triangles;
        if (UsesIndices(mesh))
        {
            for (int v = 0; v < vertices.Length; v++)
                WriteCorner(v, v, vertices, meshNormals, uvs, positions, normals, texCoords);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                indices[t] = (ushort)triangles[t];
                indices[t + 1] = (ushort)triangles[t + 2];
                indices[t + 2] = (ushort)triangles[t + 1];
            }
            return;
        }
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            WriteCorner(triangles[t], t, vertices, meshNormals, uvs, positions, normals, texCoords);
            WriteCorner(triangles[t + 2], t + 1, vertices, meshNormals, uvs, positions, normals, texCoords);
            WriteCorner(triangles[t + 1], t + 2, vertices, meshNormals, uvs, positions, normals, texCoords);
        }
    }

    private static void WriteCorner(
        int source, int target, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> meshNormals, ReadOnlySpan<Vector2> uvs,
        Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> texCoords)
    {
        positions[target] = GlSpace.Point(vertices[source]);
        normals[target] = meshNormals.Length > 0 ? GlSpace.Direction(meshNormals[source]) : Axes.Up;
        texCoords[target] = uvs.Length > 0 ? uvs[source] : Vector2.Zero;
    }
}
