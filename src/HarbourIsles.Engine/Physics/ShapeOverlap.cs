using System.Numerics;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// Exact overlap tests between world shapes. Shapes that only touch count as overlapping, so a
/// volume resting against another is in contact.
/// </summary>
internal static class ShapeOverlap
{
    // Added to the absolute rotation terms so that nearly parallel edges, whose cross product is
    // almost zero, cannot produce a false separating axis from rounding.
    private const float ParallelSlack = 1e-6f;

    public static bool Overlaps(in VolumeShape a, in VolumeShape b)
    {
        if (a.Kind == VolumeShapeKind.Sphere)
            return b.Kind == VolumeShapeKind.Sphere ? SphereSphere(a, b) : SphereBox(a, b);
        return b.Kind == VolumeShapeKind.Sphere ? SphereBox(b, a) : BoxBox(a, b);
    }

    private static bool SphereSphere(in VolumeShape a, in VolumeShape b)
    {
        float reach = a.Radius + b.Radius;
        return Vector3.DistanceSquared(a.Center, b.Center) <= reach * reach;
    }

    /// <summary>Distance from the sphere's centre to the closest point of the box, measured in the box's frame.</summary>
    private static bool SphereBox(in VolumeShape sphere, in VolumeShape box)
    {
        var offset = sphere.Center - box.Center;
        float outX = MathF.Max(MathF.Abs(Vector3.Dot(offset, box.AxisX)) - box.HalfExtents.X, 0f);
        float outY = MathF.Max(MathF.Abs(Vector3.Dot(offset, box.AxisY)) - box.HalfExtents.Y, 0f);
        float outZ = MathF.Max(MathF.Abs(Vector3.Dot(offset, box.AxisZ)) - box.HalfExtents.Z, 0f);
        return outX * outX + outY * outY + outZ * outZ <= sphere.Radius * sphere.Radius;
    }

    /// <summary>
    /// Separating axis test over the 15 candidate axes of two oriented boxes: the three face axes of
    /// each box and the nine cross products of an edge of one with an edge of the other.
    /// </summary>
    private static bool BoxBox(in VolumeShape a, in VolumeShape b)
    {
        float ax = a.HalfExtents.X, ay = a.HalfExtents.Y, az = a.HalfExtents.Z;
        float bx = b.HalfExtents.X, by = b.HalfExtents.Y, bz = b.HalfExtents.Z;

        // b's axes expressed in a's frame: r{i}{j} = a.axis i · b.axis j.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);

        float q00 = MathF.Abs(r00) + ParallelSlack, q01 = MathF.Abs(r01) + ParallelSlack, q02 = MathF.Abs(r02) + ParallelSlack;
        float q10 = MathF.Abs(r10) + ParallelSlack, q11 = MathF.Abs(r11) + ParallelSlack, q12 = MathF.Abs(r12) + ParallelSlack;
        float q20 = MathF.Abs(r20) + ParallelSlack, q21 = MathF.Abs(r21) + ParallelSlack, q22 = MathF.Abs(r22) + ParallelSlack;

        var between = b.Center - a.Center;
        float t0 = Vector3.Dot(between, a.AxisX);
        float t1 = Vector3.Dot(between, a.AxisY);
        float t2 = Vector3.Dot(between, a.AxisZ);

        // a's face axes.
        if (MathF.Abs(t0) > ax + bx * q00 + by * q01 + bz * q02)
            return false;
        if (MathF.Abs(t1) > ay + bx * q10 + by * q11 + bz * q12)
            return false;
        if (MathF.Abs(t2) > az + bx * q20 + by * q21 + bz * q22)
            return false;

        // b's face axes.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ax * q00 + ay * q10 + az * q20 + bx)
            return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ax * q01 + ay * q11 + az * q21 + by)
            return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ax * q02 + ay * q12 + az * q22 + bz)
            return false;

        // a.X × b's axes.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ay * q20 + az * q10 + by * q02 + bz * q01)
            return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ay * q21 + az * q11 + bx * q02 + bz * q00)
            return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ay * q22 + az * q12 + bx * q01 + by * q00)
            return false;

        // a.Y × b's axes.
        if (MathF.Abs(t0 * r20 - t2 * r00) > ax * q20 + az * q00 + by * q12 + bz * q11)
            return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ax * q21 + az * q01 + bx * q12 + bz * q10)
            return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ax * q22 + az * q02 + bx * q11 + by * q10)
            return false;

        // a.Z × b's axes.
        if (MathF.Abs(t1 * r00 - t0 * r10) > ax * q10 + ay * q00 + by * q22 + bz * q21)
            return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ax * q11 + ay * q01 + bx * q22 + bz * q20)
            return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ax * q12 + ay * q02 + bx * q21 + by * q20)
            return false;

        return true;
    }
}
