/*
 * Covers the grid mesh made from noise, first through the static generators and then through a
 * terrain record that holds its mesh. The record builds the mesh when it is first asked for, hands
 * out that same object afterwards and rewrites it in place on UpdateMesh. Grid sizes count cells,
 * so a row has width + 1 vertices and the vertex at column j of row i has index i · (width + 1) +
 * j.
 */
using System.Numerics;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual.Terrain;

public sealed class ProceduralMeshTests
{
    [Fact]
    public void A_two_by_one_grid_has_six_vertices_and_its_triangles_in_cell_order()
    {
        var vertices = ProceduralMesh.GenerateVertices(2, 1, TerrainRecords.Noise(), 1f, out var uvs);

        Assert.Equal(6, vertices.Length);
        // A row holds three vertices, so the first cell has corners 0, 1, 3 and 4 and splits into
        // (0, 3, 1) and (1, 3, 4). The order within a triangle decides which side faces up.
        Assert.Equal([0, 3, 1, 1, 3, 4, 1, 4, 2, 2, 4, 5], ProceduralMesh.GenerateTris(2, 1));
        // Half of 2 is 1 and half of 1 rounds down to 0.
        Assert.Equal([-1f, 0f, 1f, -1f, 0f, 1f], Array.ConvertAll(vertices, v => v.X));
        Assert.Equal([0f, 0f, 0f, 1f, 1f, 1f], Array.ConvertAll(vertices, v => v.Z));
        Assert.Equal([new(0f, 0f), new(0.5f, 0f), new(1f, 0f), new(0f, 1f), new(0.5f, 1f), new(1f, 1f)], uvs);
    }

    [Fact]
    public void Without_octaves_heights_follow_the_fall_off_with_the_centre_at_zero_and_the_border_pulled_down()
    {
        const float factor = 0.1f;
        var noise = TerrainRecords.Noise(octaves: 0, size: 10, radius: 4f);

        var vertices = ProceduralMesh.GenerateVertices(10, 10, noise, factor, out _);

        Assert.Equal(121, vertices.Length);
        // Index 60 is row 5, column 5, the middle of the grid, where the fall-off is 0.
        Assert.Equal(Vector3.Zero, vertices[(5 * 11) + 5]);
        for (int i = 0; i <= 10; i++)
        {
            for (int j = 0; j <= 10; j++)
            {
                var vertex = vertices[(i * 11) + j];
                Assert.Equal(new Vector2(j - 5, i - 5), new Vector2(vertex.X, vertex.Z));
                Assert.Equal(-Noise.FallOff(j, i, 10f, 4f) * factor, vertex.Y, 5);
                // The border reads 50 and the factor is 0.1, so these vertices sit at −5.
                if (i == 0 || j == 0)
                    Assert.Equal(-50f * factor, vertex.Y, 5);
            }
        }
    }

    [Fact]
    public void The_mesh_is_made_on_first_request_faces_up_and_is_regenerated_in_place()
    {
        var noise = TerrainRecords.Noise(octaves: 3, size: 12, radius: 3f);
        var terrain = TerrainRecords.Mesh(noise, width: 12, height: 8, factor: 2f);
        Assert.Null(terrain._mesh);

        var mesh = terrain.Mesh;

        Assert.Same(mesh, terrain.Mesh);
        Assert.Equal(13 * 9, mesh.VertexCount);
        Assert.Equal(12 * 8 * 2, mesh.TriangleCount);
        Assert.Equal(mesh.VertexCount, mesh.UVs.Length);
        // However rough, a height field built with this winding faces up everywhere.
        foreach (var normal in mesh.Normals)
            Assert.True(normal.Y > 0f, $"{normal} does not face up.");

        // With 13 vertices to a row, index 40 is row 3, column 1, a point inside the border.
        float before = mesh.Vertices[40].Y;
        int version = mesh.Version;
        noise.Seed = 50;
        // A new seed alone does not reach the mesh; UpdateMesh samples the noise again. The
        // changed version on the same object shows that holders of the mesh see the new heights.
        terrain.UpdateMesh();
        Assert.Same(mesh, terrain.Mesh);
        Assert.NotEqual(version, mesh.Version);
        Assert.NotEqual(before, mesh.Vertices[40].Y);
    }

    [Fact]
    public void A_copy_shares_the_settings_but_not_the_mesh()
    {
        var terrain = TerrainRecords.Mesh(TerrainRecords.Noise(), width: 3, height: 2, factor: 1.5f);
        // The mesh is requested before copying, so that the null check below would catch a copy
        // that carried it along.
        _ = terrain.Mesh;

        var copy = terrain.Copy();

        Assert.Null(copy._mesh);
        Assert.Same(terrain.Noise, copy.Noise);
        Assert.Equal((3, 2, 1.5f), (copy.Width, copy.Height, copy.NoiseFactor));
        Assert.NotSame(terrain.Mesh, copy.Mesh);
    }

    [Fact]
    public void Without_noise_no_mesh_is_made_or_kept()
    {
        var terrain = TerrainRecords.Mesh(TerrainRecords.Noise());
        terrain.Noise = null;

        Assert.Throws<InvalidOperationException>(() => terrain.Mesh);
        // The failed request must leave the field empty, or a later request could return a mesh
        // that was never finished.
        Assert.Null(terrain._mesh);
        Assert.Contains("no noise", terrain.FindConfigurationProblem());
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void A_grid_needs_at_least_one_cell_each_way(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ProceduralMesh.GenerateTris(width, height));
        Assert.Throws<ArgumentOutOfRangeException>(() => ProceduralMesh.GenerateVertices(width, height, TerrainRecords.Noise(), 1f, out _));
        Assert.Contains("cells", TerrainRecords.Mesh(TerrainRecords.Noise(), width, height).FindConfigurationProblem());
    }
}
