/*
 * Checks the generated sphere, cylinder and ring. Make builds a shape and pairs it with a point
 * taken as its inside, and the tests judge "outwards" as away from that point. Winding is checked
 * for all three shapes; size and normals only for the two solid ones, as a flat ring cannot fill a
 * unit cube.
 */
using System.Numerics;
using HarbourIsles.Rendering;

namespace HarbourIsles.Tests.Rendering;

public class PrimitiveGeometryTests
{
    public static TheoryData<string> Shapes => new() { "sphere", "cylinder" };

    // The flat ring faces up: its "inside" is taken to be below it.
    public static TheoryData<string> WoundShapes => new() { "sphere", "cylinder", "ring" };

    /// <summary>
    /// The cylinder stands on its base, so its middle is at Y = 0.5. The ring's point lies one unit
    /// below it, which makes facing up count as facing out.
    /// </summary>
    private static (PrimitiveGeometry Geometry, Vector3 Centre) Make(string shape) => shape switch
    {
        "sphere" => (PrimitiveGeometry.Sphere(10, 16), Vector3.Zero),
        "ring" => (PrimitiveGeometry.Ring(48, 0.47f), new Vector3(0f, -1f, 0f)),
        _ => (PrimitiveGeometry.Cylinder(24), new Vector3(0f, 0.5f, 0f)),
    };

    [Theory]
    [MemberData(nameof(WoundShapes))]
    public void Every_triangle_turns_counter_clockwise_to_the_outside_and_none_is_degenerate(string shape)
    {
        var (geometry, centre) = Make(shape);
        var p = geometry.Positions;
        var indices = geometry.Indices;

        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector3 a = p[indices[t]], b = p[indices[t + 1]], c = p[indices[t + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the triangle's area, so one vector serves both checks.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"Triangle {t / 3} of the {shape} has no area.");
            Assert.True(Vector3.Dot(face, ((a + b + c) / 3f) - centre) > 0f, $"Triangle {t / 3} of the {shape} faces inwards.");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_shape_fills_the_unit_size_the_engine_draws_with_unit_normals_pointing_out(string shape)
    {
        var (geometry, centre) = Make(shape);
        // The bounds start inverted, so the first vertex replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int v = 0; v < geometry.Positions.Length; v++)
        {
            var position = geometry.Positions[v];
            min = Vector3.Min(min, position);
            max = Vector3.Max(max, position);
            Assert.Equal(1f, geometry.Normals[v].Length(), 4);
            Assert.True(Vector3.Dot(geometry.Normals[v], position - centre) > 0f, $"Normal {v} of the {shape} points inwards.");
        }

        // The bounds must be half a unit either side of the centre: -0.5 to 0.5 on each axis for
        // the sphere, but 0 to 1 in Y for the cylinder.
        Assert.Equal(centre - new Vector3(0.5f), min, new Vector3Comparer(1e-4f));
        Assert.Equal(centre + new Vector3(0.5f), max, new Vector3Comparer(1e-4f));
        Assert.True(geometry.Positions.Length < 400, $"The {shape} has {geometry.Positions.Length} vertices; shared corners keep it to a few hundred.");
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so the
        /// hash is constant.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
