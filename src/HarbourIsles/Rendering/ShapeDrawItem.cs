using System.Numerics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>One shape to draw this frame: its primitive, its world matrix in right-handed space (row-vector) and its colour.</summary>
internal readonly record struct ShapeDrawItem(ShapeKind Shape, Matrix4x4 World, Color Color)
{
    /// <summary>A mirroring scale turns the triangles' winding, so such a shape is drawn without back-face culling.</summary>
    public bool IsMirrored => World.GetDeterminant() < 0f;
}
