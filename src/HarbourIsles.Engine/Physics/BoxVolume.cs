using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Mathematics;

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

    internal override VolumeShape ComputeShape()
    {
        var transform = Transform;
        var rotation = transform.Rotation;
        var axisX = Vector3.Transform(Vector3.UnitX, rotation);
        var axisY = Vector3.Transform(Axes.Up, rotation);
        var axisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        var half = Vector3.Abs(Size * transform.WorldScale) * 0.5f;
        var center = transform.LocalToWorld(Center);
        var reach = Vector3.Abs(axisX) * half.X + Vector3.Abs(axisY) * half.Y + Vector3.Abs(axisZ) * half.Z;
        return new VolumeShape
        {
            Kind = VolumeShapeKind.Box,
            Center = center,
            AxisX = axisX,
            AxisY = axisY,
            AxisZ = axisZ,
            HalfExtents = half,
            Bounds = new AxisAlignedBox(center - reach, center + reach),
        };
    }
}
