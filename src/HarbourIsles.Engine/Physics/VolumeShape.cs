using System.Numerics;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A volume's shape in world space, worked out once per contact pass so that every pair test
/// reads plain numbers instead of walking transforms.
/// </summary>
internal struct VolumeShape
{
    public VolumeShapeKind Kind;
    public Vector3 Center;

    /// <summary>Sphere radius; unused for boxes.</summary>
    public float Radius;

    /// <summary>The box's unit axes in world space; unused for spheres.</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Half the box's edge lengths along its own axes; unused for spheres.</summary>
    public Vector3 HalfExtents;

    public AxisAlignedBox Bounds;
}
