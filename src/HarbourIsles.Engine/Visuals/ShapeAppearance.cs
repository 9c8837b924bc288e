using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Visuals;

/// <summary>Makes its object visible as a coloured unit primitive, sized by the object's scale; the host draws every active one.</summary>
public sealed class ShapeAppearance : Component
{
    [Config] public ShapeKind Shape = ShapeKind.Box;
    [Config] public Color Color = Color.White;
}
