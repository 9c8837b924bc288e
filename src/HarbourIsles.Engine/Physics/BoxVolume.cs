using System.Numerics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A box-shaped trigger volume that turns and scales with its object: in the world it is an
/// oriented box whose axes are the object's rotated axes and whose edges are scaled by its scale.
/// </summary>
public sealed class BoxVolume : TriggerVolume
{
    /// <summary>Offset of the box's centre from the object, in the object's own space.</summary>
    [Config] public Vector3 Center;

    /// <summary>Edge lengths before scaling, along the object's own axes.</summary>
    [Config] public Vector3 Size = Vector3.One;

    internal override void WriteShape(Transform transform, out VolumeShape shape)
    {
        // The rotated unit axes are the columns of the rotation's matrix, written out once here
        // instead of rotating three vectors (this runs for every moving box on every physics step).
        var q = transform.Rotation;
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        var axisX = new Vector3(1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy));
        var axisY = new Vector3(2f * (xy - wz), 1f - 2f * (xx + zz), 2f * (yz + wx));
        var axisZ = new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (xx + yy));
        var half = Vector3.Abs(Size * transform.WorldScale) * 0.5f;
        var center = transform.LocalToWorld(Center);
        var reach = Vector3.Abs(axisX) * half.X + Vector3.Abs(axisY) * half.Y + Vector3.Abs(axisZ) * half.Z;
        shape.Kind = VolumeShapeKind.Box;
        shape.Center = center;
        shape.Radius = 0f;
        shape.AxisX = axisX;
        shape.AxisY = axisY;
        shape.AxisZ = axisZ;
        shape.HalfExtents = half;
        shape.Bounds = new AxisAlignedBox(center - reach, center + reach);
    }
}
