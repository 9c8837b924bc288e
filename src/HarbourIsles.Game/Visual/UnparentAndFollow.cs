using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Visual;

/// <summary>
/// Leaves its parent when created and trails it from then on: every physics step it covers the
/// share <see cref="damp"/> of the way to the parent's position plus its old local position, which
/// gives a soft follow without inheriting the parent's turns.
/// </summary>
public sealed class UnparentAndFollow : Component, IPhysicsStep
{
    /// <summary>Share of the remaining distance covered per physics step; 1 or more snaps to the goal.</summary>
    [Config] public float damp = 0.2f;

    /// <summary>The followed transform: the object's parent at creation.</summary>
    public Transform? target { get; private set; }

    /// <summary>The object's local position under its parent at creation, kept as a world-space offset.</summary>
    public Vector3 offset { get; private set; }

    public void OnPhysicsStep()
    {
        if (target is null || target.SceneObject.IsDestroyed)
            return;
        var position = Transform.Position;
        var goal = target.Position + offset;
        // Written so that a NaN damp counts as 0 and leaves the object in place.
        float share = damp >= 0f ? MathF.Min(damp, 1f) : 0f;
        Transform.Position = position + ((goal - position) * share);
    }

    protected override void OnCreated()
    {
        offset = Transform.LocalPosition;
        target = Transform.Parent;
        if (target is null)
        {
            Log.Error($"UnparentAndFollow on '{Name}' has no parent to follow; it stays where it is.");
            return;
        }
        Transform.Detach();
    }
}
