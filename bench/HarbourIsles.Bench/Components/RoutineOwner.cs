using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Bench.Components;

/// <summary>Owns the routines of a routine case; it has no callbacks of its own, so only the routines cost time.</summary>
public sealed class RoutineOwner : Component
{
}
