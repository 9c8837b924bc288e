using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.UI;

/// <summary>A picture for user-interface images, known by name; until pictures are loaded from files a sprite may stand for a plain colour.</summary>
public sealed class Sprite : Asset
{
    /// <summary>The tint the host multiplies into every image that shows this sprite; none keeps the image's own colour.</summary>
    public Color? Color { get; set; }
}
