namespace HarbourIsles.Engine.Visuals;

/// <summary>Unit primitives: a 1 × 1 × 1 box, a sphere and a cylinder of diameter 1 (the cylinder 1 high), a 1 × 1 plane facing up.</summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Plane,
}
