using System.Numerics;

namespace HarbourIsles.Engine.Mathematics;

/// <summary>
/// Rotation helpers in degrees. Axes: +X right, +Y up, +Z forward. A positive angle about Y turns +Z
/// toward +X, about X turns +Z toward −Y, about Z turns +X toward +Y.
/// </summary>
public static class Rotations
{
    private const float DegreesToRadians = MathF.PI / 180f;
    private const double RadiansToDegrees = 180.0 / Math.PI;

    /// <summary>Rotation about Z first, then X, then Y, by the given degrees (q = qY · qX · qZ).</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        var x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegreesToRadians);
        var y = Quaternion.CreateFromAxisAngle(Axes.Up, degrees.Y * DegreesToRadians);
        var z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegreesToRadians);
        return y * x * z;
    }

    /// <summary>
    /// The angles that <see cref="FromEuler"/> turns back into <paramref name="q"/>, each in [0, 360).
    /// The X angle comes out within [0, 90] or [270, 360); at exactly ±90 the Z angle is taken as 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double length = Math.Sqrt((q.X * q.X) + (q.Y * q.Y) + (q.Z * q.Z) + (q.W * q.W));
        if (length < 1e-12)
        {
            return Vector3.Zero;
        }

        double x = q.X / length, y = q.Y / length, z = q.Z / length, w = q.W / length;

        // Entries of the rotation matrix R = Ry · Rx · Rz (column vectors) that the angles are read from.
        double m02 = 2 * ((x * z) + (w * y));
        double m22 = 1 - (2 * ((x * x) + (y * y)));
        double m12 = 2 * ((y * z) - (w * x));
        double m10 = 2 * ((x * y) + (w * z));
        double m11 = 1 - (2 * ((x * x) + (z * z)));

        double cosPitch = Math.Sqrt((m02 * m02) + (m22 * m22));
        double pitch = Math.Atan2(-m12, cosPitch);
        double yaw;
        double roll;
        if (cosPitch > 1e-6)
        {
            yaw = Math.Atan2(m02, m22);
            roll = Math.Atan2(m10, m11);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so all of it goes to yaw.
            double m00 = 1 - (2 * ((y * y) + (z * z)));
            double m20 = 2 * ((x * z) - (w * y));
            yaw = Math.Atan2(-m20, m00);
            roll = 0;
        }

        return new Vector3(ToPositiveDegrees(pitch), ToPositiveDegrees(yaw), ToPositiveDegrees(roll));
    }

    /// <summary>Rotation by <paramref name="degrees"/> about <paramref name="axis"/> (any length); identity for a zero axis.</summary>
    public static Quaternion AroundAxis(float degrees, Vector3 axis)
    {
        float lengthSquared = axis.LengthSquared();
        if (lengthSquared < 1e-12f || !float.IsFinite(lengthSquared))
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(lengthSquared), degrees * DegreesToRadians);
    }

    /// <summary>
    /// The rotation that turns +Z to <paramref name="forward"/> and +Y as close to <paramref name="up"/> as
    /// possible. Identity for a zero forward; when up is zero or parallel to forward, the shortest turn
    /// from +Z to forward.
    /// </summary>
    public static Quaternion Facing(Vector3 forward, Vector3 up)
    {
        float forwardLength = forward.Length();
        if (forwardLength < 1e-6f || !float.IsFinite(forwardLength))
        {
            return Quaternion.Identity;
        }

        var f = forward / forwardLength;
        var right = Vector3.Cross(up, f);
        float rightLength = right.Length();
        if (rightLength < 1e-6f || !float.IsFinite(rightLength))
        {
            return RotationBetween(Vector3.UnitZ, f);
        }

        right /= rightLength;
        var u = Vector3.Cross(f, right);

        // Rows are the images of +X, +Y and +Z, the layout Vector3.Transform(v, Matrix4x4) expects.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>Looks along <paramref name="forward"/> with +Y as up.</summary>
    public static Quaternion Facing(Vector3 forward) => Facing(forward, Axes.Up);

    /// <summary>The shortest rotation turning direction <paramref name="from"/> to direction <paramref name="to"/>; identity when either is zero.</summary>
    public static Quaternion RotationBetween(Vector3 from, Vector3 to)
    {
        float fromLength = from.Length();
        float toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f)
        {
            return Quaternion.Identity;
        }

        var a = from / fromLength;
        var b = to / toLength;
        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: any perpendicular axis works; prefer one that keeps +Y where it is.
            var axis = Vector3.Cross(Axes.Up, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitX, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        // Half-way quaternion: the axis is from × to and the half-angle comes out of normalising.
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>The unsigned angle between two vectors in degrees, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        if (from == Vector2.Zero || to == Vector2.Zero)
        {
            return 0f;
        }

        // atan2 of cross and dot stays accurate for nearly parallel vectors, where acos does not.
        double cross = ((double)from.X * to.Y) - ((double)from.Y * to.X);
        double dot = ((double)from.X * to.X) + ((double)from.Y * to.Y);
        return (float)(Math.Atan2(Math.Abs(cross), dot) * RadiansToDegrees);
    }

    /// <summary>The unsigned angle between two vectors in degrees, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from == Vector3.Zero || to == Vector3.Zero)
        {
            return 0f;
        }

        float cross = Vector3.Cross(from, to).Length();
        float dot = Vector3.Dot(from, to);
        return (float)(Math.Atan2(cross, dot) * RadiansToDegrees);
    }

    /// <summary>Where <paramref name="rotation"/> takes +Z.</summary>
    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>Where <paramref name="rotation"/> takes +Y.</summary>
    public static Vector3 Up(Quaternion rotation) => Vector3.Transform(Axes.Up, rotation);

    /// <summary>Where <paramref name="rotation"/> takes +X.</summary>
    public static Vector3 Right(Quaternion rotation) => Vector3.Transform(Vector3.UnitX, rotation);

    private static float ToPositiveDegrees(double radians)
    {
        double degrees = radians * RadiansToDegrees;
        degrees -= Math.Floor(degrees / 360.0) * 360.0;
        float result = (float)degrees;

        // Rounding to float can land a value just under 360 on 360 itself.
        return result >= 360f ? 0f : result;
    }
}
