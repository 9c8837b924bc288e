/*
 * Tells which VolumeShape fields count: the radius, or axes with half extents.
 */
namespace HarbourIsles.Engine.Physics;

internal enum VolumeShapeKind
{
    Sphere,
    Box,
}
