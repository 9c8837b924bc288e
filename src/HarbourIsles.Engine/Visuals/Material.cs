using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Visuals;

/// <summary>
/// How a mesh's surface looks: a colour and an optional main texture sampled at the mesh's texture
/// coordinates. One record is shared by every object that uses it, so a change shows on all of them.
/// </summary>
public sealed class Material : Asset
{
    [Config] public Color Color = Color.White;

    /// <summary>Multiplied with <see cref="Color"/>; none draws the plain colour.</summary>
    [Config] public Texture? MainTexture;
}
