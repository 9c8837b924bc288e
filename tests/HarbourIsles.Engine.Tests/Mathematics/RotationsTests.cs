/*
 * Fixes the rotation conventions of Rotations: the sense of positive angles, the Euler order, the
 * look direction and the angle between vectors. Expected values come from System.Numerics or from
 * turning basis vectors step by step, so the helpers are not only compared with themselves. Round
 * trips through ToEuler compare rotations instead of angles wherever several angle triples
 * describe the same turn. The private assertions at the end hold the shared tolerances.
 */
using System.Numerics;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Tests.Mathematics;

public sealed class RotationsTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Each row holds an axis, degrees, an input vector and the expected result. The last axis has
    /// length 5, so AroundAxis has to cope with an axis that is not normalised.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3> AxisConventions => new()
    {
        { Axes.Up, 90f, Vector3.UnitZ, Vector3.UnitX },
        { Vector3.UnitX, 90f, Vector3.UnitZ, -Axes.Up },
        { Vector3.UnitZ, 90f, Vector3.UnitX, Axes.Up },
        { new Vector3(0f, 5f, 0f), -90f, Vector3.UnitZ, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(AxisConventions))]
    public void Positive_angles_turn_the_way_the_axes_are_defined(Vector3 axis, float degrees, Vector3 input, Vector3 expected)
    {
        var reference = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        // Scaling the unit axis by the angle gives valid Euler angles only because each row uses a
        // coordinate axis: (0, 5, 0) at -90 becomes (0, -90, 0).
        var euler = axis / axis.Length() * degrees;

        AssertClose(expected, Vector3.Transform(input, reference));
        AssertClose(expected, Vector3.Transform(input, Rotations.AroundAxis(degrees, axis)));
        AssertClose(expected, Vector3.Transform(input, Rotations.FromEuler(euler)));
    }

    [Theory]
    [InlineData(90f, 90f, 0f)]
    [InlineData(90f, 0f, 90f)]
    [InlineData(30f, -120f, 45f)]
    [InlineData(-400f, 725f, 190f)]
    public void Euler_angles_apply_about_z_then_x_then_y(float x, float y, float z)
    {
        var rotation = Rotations.FromEuler(new Vector3(x, y, z));
        // The innermost call runs first, so the vector turns about Z, then X, then Y, each time
        // about the fixed world axis.
        var sequence = (Vector3 v) =>
            Vector3.Transform(
                Vector3.Transform(
                    Vector3.Transform(v, Rotations.AroundAxis(z, Vector3.UnitZ)),
                    Rotations.AroundAxis(x, Vector3.UnitX)),
                Rotations.AroundAxis(y, Axes.Up));

        // Comparing the three basis vectors settles the whole rotation; a single vector would
        // leave the roll around it unchecked.
        AssertClose(sequence(Vector3.UnitX), Rotations.Right(rotation));
        AssertClose(sequence(Axes.Up), Rotations.Up(rotation));
        AssertClose(sequence(Vector3.UnitZ), Rotations.Forward(rotation));
    }

    [Fact]
    public void The_order_is_visible_in_two_quarter_turns()
    {
        // X first sends forward down, and the later Y turn leaves down alone.
        AssertClose(-Axes.Up, Rotations.Forward(Rotations.FromEuler(new Vector3(90f, 90f, 0f))));

        // Z first sends right up, and the later X turn sends up forward.
        AssertClose(Vector3.UnitZ, Rotations.Right(Rotations.FromEuler(new Vector3(90f, 0f, 90f))));
    }

    /// <summary>
    /// X stays within 90 degrees of level, from 0 up to 90 or from 270 up to 360. Outside that,
    /// another triple describes the same rotation and the input could not be expected back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(45f, 0f, 300f)]
    [InlineData(89f, 10f, 10f)]
    [InlineData(271f, 359f, 1f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(0f, 0f, 359.5f)]
    public void Euler_angles_in_the_usual_range_come_back_unchanged(float x, float y, float z)
    {
        var angles = Rotations.ToEuler(Rotations.FromEuler(new Vector3(x, y, z)));

        // Measured as an angle difference, so that 359.999 returned for 0 counts as close.
        Assert.InRange(MathF.Abs(MathHelpers.AngleDifference(x, angles.X)), 0f, 0.01f);
        Assert.InRange(MathF.Abs(MathHelpers.AngleDifference(y, angles.Y)), 0f, 0.01f);
        Assert.InRange(MathF.Abs(MathHelpers.AngleDifference(z, angles.Z)), 0f, 0.01f);
    }

    /// <summary>
    /// At X = 90 or 270 the Y and Z turns share one axis, so only their combination can be
    /// recovered. Past a quarter turn the triple has a twin: (120, 40, 50) is the same rotation as
    /// (60, 220, 230). Hence the rotation is compared, not the angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(270f, 10f, 200f)]
    [InlineData(120f, 40f, 50f)]
    [InlineData(-30f, -45f, -60f)]
    [InlineData(720.5f, -1e-6f, 1080f)]
    public void Any_rotation_survives_to_euler_and_back(float x, float y, float z)
    {
        var rotation = Rotations.FromEuler(new Vector3(x, y, z));

        var angles = Rotations.ToEuler(rotation);

        AssertAnglesCanonical(angles);
        AssertSameRotation(rotation, Rotations.FromEuler(angles));
    }

    [Fact]
    public void Random_rotations_survive_to_euler_and_back()
    {
        var random = new RandomGenerator(42);
        for (int i = 0; i < 500; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(
                random.Between(-1f, 1f), random.Between(-1f, 1f), random.Between(-1f, 1f), random.Between(-1f, 1f)));

            var angles = Rotations.ToEuler(q);

            AssertAnglesCanonical(angles);
            AssertSameRotation(q, Rotations.FromEuler(angles));
        }
    }

    /// <summary>
    /// The pairs include forwards that are not unit length and ups that are not perpendicular to
    /// them, so Facing has to normalise and straighten its input.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Axes.Up },
        { Vector3.UnitX, Axes.Up },
        { -Vector3.UnitZ, Axes.Up },
        { new Vector3(1f, 1f, 1f), Axes.Up },
        { new Vector3(0f, 0f, 5f), new Vector3(1f, 1f, 0f) },
        { new Vector3(0.2f, -3f, 0.1f), Axes.Up },
        { new Vector3(-2f, 0.5f, -7f), new Vector3(0f, -1f, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void Look_rotation_points_forward_and_keeps_up_as_close_as_it_can(Vector3 forward, Vector3 up)
    {
        var rotation = Rotations.Facing(forward, up);
        var f = Vector3.Normalize(forward);

        AssertClose(f, Rotations.Forward(rotation));
        // The best possible up is the wanted one minus its part along forward. For forward (0, 0,
        // 5) and up (1, 1, 0) nothing is removed, and the result leans halfway between right and
        // up.
        AssertClose(Vector3.Normalize(up - (Vector3.Dot(up, f) * f)), Rotations.Up(rotation));
        // The operand order matters: up cross forward gives right, as Y cross Z is X, and swapping
        // them would give left.
        AssertClose(Vector3.Normalize(Vector3.Cross(up, f)), Rotations.Right(rotation));
    }

    [Fact]
    public void Look_rotation_edge_cases()
    {
        // A zero forward has no direction to normalise, so the result must be exactly the
        // identity, not NaN.
        Assert.Equal(Quaternion.Identity, Rotations.Facing(Vector3.Zero, Axes.Up));
        AssertSameRotation(Quaternion.Identity, Rotations.Facing(Vector3.UnitZ));
        AssertSameRotation(Rotations.FromEuler(new Vector3(0f, 90f, 0f)), Rotations.Facing(new Vector3(3f, 0f, 0f)));

        // With up along forward or missing there is no roll to honour; forward must still be met.
        AssertClose(Axes.Up, Rotations.Forward(Rotations.Facing(Axes.Up, Axes.Up)));
        AssertClose(-Axes.Up, Rotations.Forward(Rotations.Facing(-Axes.Up, Axes.Up)));
        // Straight back is a half turn from the default forward, where the turning axis is
        // ambiguous without an up vector.
        AssertClose(-Vector3.UnitZ, Rotations.Forward(Rotations.Facing(-Vector3.UnitZ, Vector3.Zero)));
        AssertClose(Vector3.Normalize(new Vector3(1f, 2f, 3f)), Rotations.Forward(Rotations.Facing(new Vector3(1f, 2f, 3f), Vector3.Zero)));
    }

    /// <summary>
    /// Length does not matter, and a zero vector gives 0. The last row is about 1e-4 radians: its
    /// cosine rounds to 1 in float, so an angle taken from the arccosine of the dot product would
    /// come out as 0 and fail.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 0f, 2f, 0f, 0f)]
    [InlineData(1f, 1f, -1f, 0f, 135f)]
    [InlineData(0f, -1f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 1e-4f, 0.0057296f)]
    public void Angle_between_vectors_is_unsigned_degrees(float ax, float ay, float bx, float by, float expected)
    {
        Assert.Equal(expected, Rotations.Angle(new Vector2(ax, ay), new Vector2(bx, by)), 1e-4f);
        // The same pair is laid in the XZ plane and then in the YZ plane, to check that the 3D
        // overload does not depend on the plane.
        Assert.Equal(expected, Rotations.Angle(new Vector3(ax, 0f, ay), new Vector3(bx, 0f, by)), 1e-4f);
        Assert.Equal(expected, Rotations.Angle(new Vector3(0f, ay, ax), new Vector3(0f, by, bx)), 1e-4f);
    }

    private static void AssertAnglesCanonical(Vector3 angles)
    {
        Assert.InRange(angles.X, 0f, 359.99999f);
        Assert.InRange(angles.Y, 0f, 359.99999f);
        Assert.InRange(angles.Z, 0f, 359.99999f);
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // q and −q are the same rotation.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        // The dot product is the cosine of half the angle between the rotations, so this limit
        // allows a difference of about half a degree.
        Assert.True(dot > 1f - 1e-5f, $"expected {expected}, got {actual}");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
