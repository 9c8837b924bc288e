/*
 * Exercises Mesh through its public calls, using a small nine-vertex grid whose height function
 * decides its shape. Grid builds that mesh afresh for a test, and GridTriangles serves both as its
 * triangle list and as the expected value when a refused change must leave the mesh as it was. The
 * tests cover the version counter, the direction of computed normals, refused index lists, what a
 * new vertex count discards, and the copy and bounds taken from the vertices.
 */
using System.Numerics;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Tests.Visuals;

public sealed class MeshTests
{
    // A 2 × 2 cell grid in the x-z plane, each cell split as (v, v + 3, v + 1) and (v + 1, v + 3, v + 4).
    private static readonly int[] GridTriangles = [0, 3, 1, 1, 3, 4, 1, 4, 2, 2, 4, 5, 3, 6, 4, 4, 6, 7, 4, 7, 5, 5, 7, 8];

    /// <summary>
    /// One name per case of the switch in the test below; a name without a case would change
    /// nothing and fail the final comparison.
    /// </summary>
    public static TheoryData<string> Changes => new() { "vertices", "normals", "uvs", "triangles", "recalculate", "clear" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_bumps_the_version(string change)
    {
        var mesh = Grid(y: (_, _) => 0f);
        int before = mesh.Version;

        switch (change)
        {
            // The same positions go back in, so the version has to change on the call itself, not
            // on a difference in the data.
            case "vertices": mesh.SetVertices(mesh.Vertices.ToArray()); break;
            case "normals": mesh.SetNormals(new Vector3[9]); break;
            case "uvs": mesh.SetUVs(new Vector2[9]); break;
            case "triangles": mesh.SetTriangles(GridTriangles); break;
            case "recalculate": mesh.ComputeNormals(); break;
            case "clear": mesh.Clear(); break;
        }

        Assert.NotEqual(before, mesh.Version);
    }

    [Fact]
    public void Normals_of_a_flat_grid_point_up_and_a_slope_leans_away_from_its_rise()
    {
        var flat = Grid(y: (_, _) => 0f);
        flat.ComputeNormals();
        foreach (var normal in flat.Normals)
            Assert.Equal(Axes.Up, normal);

        // Rising towards +x by one unit per cell: the surface faces up and towards −x, at 45°.
        var slope = Grid(y: (x, _) => x);
        slope.ComputeNormals();
        var expected = Vector3.Normalize(new Vector3(-1f, 1f, 0f));
        foreach (var normal in slope.Normals)
            Assert.True(Vector3.Distance(expected, normal) < 1e-5f, $"{normal}");
    }

    [Fact]
    public void A_triangle_faces_the_side_from_which_it_runs_clockwise()
    {
        var mesh = new Mesh();
        mesh.SetVertices([new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 0f), new(5f, 5f, 5f)]);

        // Seen from above, (0,0,0) to (0,0,1) to (1,0,0) runs clockwise, and the cross product of
        // its two edges is (0, 1, 0). Swapping the last two indices further down turns it over.
        mesh.SetTriangles([0, 1, 2]);
        mesh.ComputeNormals();
        Assert.Equal(Axes.Up, mesh.Normals[0]);
        // The fourth vertex is on no triangle; it still gets a usable normal.
        Assert.Equal(Axes.Up, mesh.Normals[3]);

        mesh.SetTriangles([0, 2, 1]);
        mesh.ComputeNormals();
        Assert.Equal(-Axes.Up, mesh.Normals[0]);
    }

    /// <summary>
    /// Three ways to be invalid on a mesh with vertices 0 to 8: a count that is no multiple of
    /// three, an index past the end, and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 9 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Triangles_that_name_no_vertex_are_refused_and_change_nothing(int[] triangles)
    {
        var mesh = Grid(y: (_, _) => 0f);
        int version = mesh.Version;

        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles));

        Assert.Equal(version, mesh.Version);
        Assert.Equal(GridTriangles, mesh.Triangles.ToArray());
    }

    /// <summary>
    /// Going from 9 to 9 vertices keeps the 24 indices (8 triangles of 3), the UVs and the normals.
    /// Going from 9 to 2 empties all three, since old indices could point past the new end, and
    /// nine UVs no longer fit.
    /// </summary>
    [Fact]
    public void A_new_vertex_count_drops_what_belonged_to_the_old_vertices_and_the_same_count_keeps_it()
    {
        var mesh = Grid(y: (_, _) => 0f);
        mesh.SetUVs(new Vector2[9]);
        mesh.ComputeNormals();

        mesh.SetVertices(mesh.Vertices.ToArray());
        Assert.Equal(24, mesh.Triangles.Length);
        Assert.Equal(9, mesh.UVs.Length);
        Assert.Equal(9, mesh.Normals.Length);

        mesh.SetVertices([Vector3.Zero, Vector3.UnitX]);
        Assert.Equal(0, mesh.Triangles.Length);
        Assert.Equal(0, mesh.UVs.Length);
        Assert.Equal(0, mesh.Normals.Length);
        Assert.Throws<ArgumentException>(() => mesh.SetUVs(new Vector2[9]));
    }

    [Fact]
    public void The_mesh_keeps_its_own_copy_and_measures_its_bounds()
    {
        var vertices = new Vector3[] { new(-2f, 1f, 3f), new(4f, -1f, 0f), new(0f, 2f, -5f) };
        var mesh = new Mesh();
        // The array is altered after this call, so a mesh that held on to the caller's array would
        // show 100 at vertex 0. The bounds are taken axis by axis: x from -2 to 4, y from -1 to 2,
        // z from -5 to 3.
        mesh.SetVertices(vertices);
        vertices[0] = new Vector3(100f, 100f, 100f);

        Assert.Equal(new Vector3(-2f, 1f, 3f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(-2f, -1f, -5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(4f, 2f, 3f), mesh.Bounds.Max);
    }

    /// <summary>
    /// Vertex (column, row) sits at index row * 3 + column, so column 2 of row 1 is vertex 5;
    /// GridTriangles relies on this order. The vertices go in before the triangles because indices
    /// are checked against the vertex count.
    /// </summary>
    private static Mesh Grid(Func<int, int, float> y)
    {
        var vertices = new Vector3[9];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
                vertices[(row * 3) + column] = new Vector3(column, y(column, row), row);
        }
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(GridTriangles);
        return mesh;
    }
}
