/*
 * Checks how a mesh is laid out into the arrays handed to the graphics library. Both tests build a
 * mesh, pass it through Lay, which sizes the arrays from GlMeshLayout and has Write fill them, and
 * compare the result with hand-worked values. One mesh is small enough to keep its indices; the
 * other has one vertex too many and is written out per corner.
 */
using System.Numerics;
using HarbourIsles.Game.Visual;
using HarbourIsles.Rendering;
using EngineMesh = HarbourIsles.Engine.Visuals.Mesh;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Tests.Rendering;

public class GlMeshLayoutTests
{
    [Fact]
    public void A_terrain_reaches_the_library_flipped_with_every_triangle_facing_up_counter_clockwise()
    {
        var noise = new Noise { _octaves = 2, _scale = 0.5f, _size = 4, _radius = 6f };
        // Two cells by one give 3 × 2 = 6 vertices, numbered 0 to 2 and 3 to 5, and four
        // triangles.
        var mesh = new ProceduralMesh { _width = 2, _height = 1, _noiseFactor = 0.3f, _noise = noise }.Mesh;
        var (positions, normals, texCoords, indices) = Lay(mesh);

        Assert.Equal([0, 1, 3, 1, 4, 3, 1, 2, 4, 2, 5, 4], Array.ConvertAll(indices, i => (int)i));
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            Assert.Equal(GlSpace.Point(mesh.Vertices[v]), positions[v]);
            Assert.Equal(GlSpace.Direction(mesh.Normals[v]), normals[v]);
            Assert.Equal(mesh.UVs[v], texCoords[v]);
        }
        // In the library's right-handed space the front is where the corners run counter-clockwise: (b − a) × (c − a).
        for (int t = 0; t < indices.Length; t += 3)
        {
            var front = Vector3.Cross(positions[indices[t + 1]] - positions[indices[t]], positions[indices[t + 2]] - positions[indices[t]]);
            Assert.True(front.Y > 0f, $"Triangle {t / 3} faces {front}.");
        }
    }

    [Fact]
    public void A_mesh_past_sixteen_bit_indices_is_written_corner_by_corner()
    {
        var vertices = new Vector3[GlMeshLayout.MaxIndexedVertices + 1];
        vertices[^1] = new Vector3(0f, 0f, 1f);
        vertices[^2] = new Vector3(1f, 0f, 0f);
        var mesh = new EngineMesh();
        mesh.SetVertices(vertices);
        // The last two vertices are named in descending order: (0, 0, 1), then (1, 0, 0). The
        // expected positions have them swapped and Z negated, which keeps the triangle facing up
        // after the flip.
        mesh.SetTriangles([0, vertices.Length - 1, vertices.Length - 2]);

        Assert.False(GlMeshLayout.UsesIndices(mesh));
        Assert.Equal(3, GlMeshLayout.VertexCount(mesh));
        var (positions, normals, texCoords, _) = Lay(mesh);

        Assert.Equal([Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, -1f)], positions);
        // Without normals or texture coordinates the mesh is lit as facing up and samples the first pixel.
        Assert.All(normals, normal => Assert.Equal(Axes.Up, normal));
        Assert.All(texCoords, uv => Assert.Equal(Vector2.Zero, uv));
    }

    private static (Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices) Lay(EngineMesh mesh)
    {
        int count = GlMeshLayout.VertexCount(mesh);
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var texCoords = new Vector2[count];
        // A mesh without indices gets an empty array, and VertexCount then counts triangle
        // corners, not vertices.
        var indices = GlMeshLayout.UsesIndices(mesh) ? new ushort[mesh.Triangles.Length] : [];
        GlMeshLayout.Write(mesh, positions, normals, texCoords, indices);
        return (positions, normals, texCoords, indices);
    }
}
