using System.Numerics;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Navigation;

/// <summary>Moves its agent by a fixed offset every physics step, the way the joystick drives the player.</summary>
internal sealed class OffsetMover : Component, IPhysicsStep
{
    public Vector3 Offset;

    public void OnPhysicsStep() => Get<NavigationAgent>()!.Move(Offset);
}
