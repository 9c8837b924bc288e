using System.Numerics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A ball-shaped trigger volume. Its world radius is <see cref="Radius"/> times the largest axis
/// of the object's scale, so a stretched object still gets a round volume that encloses its middle.
/// </summary>
public sealed class SphereVolume : TriggerVolume
{
    /// <summary>Offset of the ball's centre from the object, in the object's own space.</summary>
    [Config] public Vector3 Center;

    /// <summary>Radius before scaling; a negative value counts as 0.</summary>
    [Config] public float Radius = 0.5f;

    internal override void WriteShape(Transform transform, out VolumeShape shape)
    {
        var center = transform.LocalToWorld(Center);
        var scale = Vector3.Abs(transform.WorldScale);
        float radius = MathF.Max(Radius, 0f) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var reach = new Vector3(radius);
        shape = default;
        shape.Kind = VolumeShapeKind.Sphere;
        shape.Center = center;
        shape.Radius = radius;
        shape.Bounds = new AxisAlignedBox(center - reach, center + reach);
    }
}
