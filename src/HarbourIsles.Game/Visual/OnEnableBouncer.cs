using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Visual;

/// <summary>Gives its object the standard bounce every time it is enabled.</summary>
public sealed class OnEnableBouncer : Component
{
    protected override void OnEnabled() => TweenEffects.Bounce(Transform);
}
