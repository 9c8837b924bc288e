using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null with
/// <c>==</c>, so a field that still holds a destroyed object reads as "none"; pattern matching
/// (<c>is null</c>) and <c>?.</c> see only the plain reference and must not be used for that test.
/// </summary>
public abstract class EngineObject
{
    private protected EngineObject()
    {
    }

    private protected EngineObject(int instanceId)
    {
        InstanceId = instanceId;
    }

    /// <summary>
    /// A number unique among the objects of one engine that stays the same for the object's life;
    /// a component gets it from its object's engine when it is added (0 before that).
    /// </summary>
    public int InstanceId { get; private protected set; }

    /// <summary>True once the engine has destroyed the object; it is never called again after that.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Waiting in the engine's list of requested destroys, so a second request can tell without a search.</summary>
    internal bool IsDestroyRequested { get; set; }

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? value) => value is not null && !value.IsDestroyed;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        bool leftGone = left is null || left.IsDestroyed;
        bool rightGone = right is null || right.IsDestroyed;
        if (leftGone || rightGone)
            return leftGone && rightGone;
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
