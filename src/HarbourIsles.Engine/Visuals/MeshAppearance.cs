using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Visuals;

/// <summary>Draws the mesh of its object's <see cref="MeshHolder"/> with a shared material, tinted per object.</summary>
public sealed class MeshAppearance : Component
{
    /// <summary>Shared with every object that names the same material; none draws plain <see cref="Tint"/>.</summary>
    [Config] public Material? Material;

    /// <summary>Multiplied into the material's colour for this object only.</summary>
    [Config] public Color Tint = Color.White;
}
