using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Game.Visual;

/// <summary>Turns its object once, when created, to face a world point with the world's up as up.</summary>
public sealed class LookAtCenter : Component
{
    /// <summary>The world point to face.</summary>
    [Config] internal Vector3 _center;

    protected override void OnCreated() => Transform.LookAt(_center, Axes.Up);
}
