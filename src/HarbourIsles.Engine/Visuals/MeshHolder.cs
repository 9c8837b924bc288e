using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Visuals;

/// <summary>
/// The mesh of its object. The mesh is set at run time, not configured, so a copy of the object starts
/// without one. The host draws an active object that has this and a <see cref="MeshAppearance"/>.
/// </summary>
public sealed class MeshHolder : Component
{
    public Mesh? Mesh { get; set; }
}
