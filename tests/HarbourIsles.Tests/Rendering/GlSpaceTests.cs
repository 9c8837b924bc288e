/*
 * Checks the conversion from the engine's space to the library's, which negates Z, for points,
 * matrices and colours. The matrix test compares two routes to the same place: transform and then
 * convert, or convert and then transform by the converted matrix. The other tests pin the memory
 * order of a matrix handed to the library and the rounding of colour channels.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Rendering;
using EngineColor = HarbourIsles.Engine.Visuals.Color;

namespace HarbourIsles.Tests.Rendering;

public class GlSpaceTests
{
    /// <summary>
    /// Position, Euler angles and scale: an identity, two ordinary placements, and one whose
    /// negative X scale mirrors the shape.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new(3, -2, 5), new(0, 35, 0), new(1.2f, 0.6f, 3f) },
        { new(-7, 1, 1.5f), new(20, -110, 45), new(2, 2, 2) },
        { new(0, 4, -9), new(-80, 10, 170), new(-1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_converted_matrix_places_flipped_points_where_the_engine_places_them(Vector3 position, Vector3 euler, Vector3 scale)
    {
        // System.Numerics multiplies row vectors from the left, so the scale applies first, then
        // the rotation, then the translation.
        var engineWorld = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(euler)) * Matrix4x4.CreateTranslation(position);
        var glWorld = GlSpace.WorldMatrix(engineWorld);

        foreach (var local in new Vector3[] { new(0.5f, 0.5f, 0.5f), new(-0.5f, 0f, 0.5f), new(0f, -0.5f, -0.5f) })
        {
            var expected = GlSpace.Point(Vector3.Transform(local, engineWorld));
            var actual = Vector3.Transform(GlSpace.Point(local), glWorld);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local} went to {actual}, expected {expected}.");
        }

        // The flips cancel in the determinant: only a mirroring scale turns the winding.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        Assert.Equal(mirrored, glWorld.GetDeterminant() < 0f);
        Assert.Equal(mirrored, GlSpace.IsMirroring(glWorld));

        // The generated cylinder stands on its base, so the renderer moves it half a unit down its own axis first.
        var cylinder = SceneRenderer.ShapeWorld(new ShapeDrawItem(ShapeKind.Cylinder, glWorld, EngineColor.White));
        // The shift stands on the left so that it applies in the cylinder's local space, before
        // scale and rotation.
        var expectedCylinder = Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * glWorld;
        foreach (var local in new Vector3[] { Vector3.Zero, new(0.5f, 1f, -0.5f) })
            Assert.True(Vector3.Distance(Vector3.Transform(local, expectedCylinder), Vector3.Transform(local, cylinder)) < 1e-4f);
    }

    [Fact]
    public void Matrices_reach_the_window_library_column_major_with_the_translation_in_the_last_column()
    {
        var handed = GlSpace.ForRaylib(GlSpace.WorldMatrix(Matrix4x4.CreateTranslation(3, 4, 5)));

        // The library reads m0 m4 m8 m12 / m1 ... in memory order; m12, m13, m14 hold the translation.
        var floats = MemoryMarshal.Cast<Matrix4x4, float>(new[] { handed });
        // Matrix4x4 lies in memory row by row, with its translation in elements 12 to 14. Finding
        // it at 3, 7 and 11 shows the matrix was transposed, and -5 shows that Z was flipped.
        Assert.Equal(3f, floats[3]);
        Assert.Equal(4f, floats[7]);
        Assert.Equal(-5f, floats[11]);
        Assert.Equal(1f, floats[15]);
    }

    [Fact]
    public void Colours_are_clamped_and_rounded_into_bytes()
    {
        // One channel for each case: above one gives 255, below zero gives 0, NaN gives 0, and 0.5
        // × 255 = 127.5 rounds up to 128.
        var color = GlSpace.Color(new EngineColor(1.2f, -0.1f, float.NaN, 0.5f));

        Assert.Equal((byte)255, color.R);
        Assert.Equal((byte)0, color.G);
        Assert.Equal((byte)0, color.B);
        Assert.Equal((byte)128, color.A);
    }
}
