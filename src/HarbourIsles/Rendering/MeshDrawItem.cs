using System.Numerics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>One generated mesh to draw this frame: the mesh, the texture on it (none for plain colour), its world matrix in right-handed space (row-vector) and its colour.</summary>
internal readonly record struct MeshDrawItem(Mesh Mesh, Texture? Texture, Matrix4x4 World, Color Color)
{
    /// <summary>A mirroring scale turns the triangles' winding, so such a mesh is drawn without back-face culling.</summary>
    public bool IsMirrored => World.GetDeterminant() < 0f;
}
