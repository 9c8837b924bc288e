using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Bench.Components;

/// <summary>A component with no per-frame callback, like most configuration and marker components of a level.</summary>
public sealed class IdleComponent : Component
{
}
