using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// Keeps its object floating above the player's head (the tutorial arrow rides there), trailing
/// the player softly every physics step without taking over the player's turns.
/// </summary>
public sealed class HoverOverPlayer : Component, IPhysicsStep
{
    /// <summary>Height above the player's position.</summary>
    [Config] internal float _height = 3f;

    /// <summary>Share of the remaining way covered per physics step; 1 or more sticks to the player.</summary>
    [Config] internal float _damp = 0.3f;

    void IPhysicsStep.OnPhysicsStep()
    {
        var player = PlayerStack.player;
        if (player == null)
            return;
        var goal = player.Transform.Position + new Vector3(0f, _height, 0f);
        // Written so that a NaN share counts as 0 and leaves the object in place.
        float share = _damp >= 0f ? MathF.Min(_damp, 1f) : 0f;
        var position = Transform.Position;
        Transform.Position = position + ((goal - position) * share);
    }

    protected override void OnFirstRun()
    {
        // The first step starts over the player rather than flying in from wherever the level put the object.
        var player = PlayerStack.player;
        if (player != null)
            Transform.Position = player.Transform.Position + new Vector3(0f, _height, 0f);
    }
}
