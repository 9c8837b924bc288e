using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Logistics;

/// <summary>
/// An AI cargo ship: carries its one item kind from its home stack to the demand points that want
/// it, as a state machine of <see cref="AIStateType.Idle"/>, <see cref="AIStateType.Load"/> and
/// <see cref="AIStateType.Deliver"/> evaluated once per frame. It only steers its navigation agent;
/// the goods move by the stacks' siphon while the ship touches them.
/// <para>The ship is set up once, when first enabled, and leaves its parent (keeping its place in
/// the world) before its first frame. It starts in Idle without entering it, so it has no target
/// and stays put until its first transition.</para>
/// </summary>
public sealed class AIShip : Component, IFrameUpdate
{
    /// <summary>The only kind this ship carries.</summary>
    [Config] internal ItemType? _item;

    /// <summary>The stack the ship loads from.</summary>
    [Config] internal ItemStack? _homeStack;

    internal NavigationAgent? _agent;

    /// <summary>The demand point the ship delivers to; a destroyed point counts as none.</summary>
    public ItemDemandComponent? target;

    internal Vector3 _idleSpot;

    /// <summary>The ship's hold: the item stack on the ship object.</summary>
    internal ItemStack? _shipStack;

    private readonly Dictionary<AIStateType, AIState> _states = new();

    private AIState? _current;

    /// <summary>The current state, for inspection only.</summary>
    internal AIStateType _debugState = AIStateType.Idle;

    private bool _setUp;

    void IFrameUpdate.OnFrame()
    {
        var current = _current;
        if (current is null)
            return;
        var next = current.Update();
        if (next != current.stateType)
            ChangeState(next);
    }

    /// <summary>Leaves the current state and enters <paramref name="next"/>.</summary>
    internal void ChangeState(AIStateType next)
    {
        _current?.Exit();
        var state = _states[next];
        _current = state;
        state.Enter();
        _debugState = next;
    }

    internal void SetDestination(Vector3 destination)
    {
        if (_agent != null)
            _agent.SetDestination(destination);
    }

    protected override void OnEnabled()
    {
        // Enabling again after a pause picks up the state machine where it stood.
        if (_setUp)
            return;
        _setUp = true;

        _agent = Get<NavigationAgent>();
        _shipStack = Get<ItemStack>();
        _idleSpot = Transform.Position;
        if (!IsConfigured())
            return;
        _shipStack!.lookingFor.Add(_item!);

        _states.Add(AIStateType.Idle, new IdleState(this));
        _states.Add(AIStateType.Deliver, new DeliverState(this));
        _states.Add(AIStateType.Load, new LoadState(this));
        // Made current without entering it: no timestamp, no destination, no demand point observed yet.
        _current = _states[AIStateType.Idle];
        _debugState = AIStateType.Idle;
    }

    protected override void OnFirstRun()
    {
        // Leaving the parent here rather than while the parent's tree is being activated keeps the
        // engine's activation walk from skipping the ship's next sibling; no step has run before this.
        Transform.Detach();
    }

    protected override void OnDestroyed()
    {
        _current?.Exit();
        if (_states.TryGetValue(AIStateType.Idle, out var idle))
            ((IdleState)idle).StopListening();
    }

    private bool IsConfigured()
    {
        string? missing = _item is null ? "no item kind"
            : _homeStack == null ? "no home stack"
            : _shipStack == null ? "no item stack on its object"
            : _agent == null ? "no navigation agent on its object"
            : null;
        if (missing is null)
            return true;
        Log.Error($"AIShip on '{Name}' has {missing}; it stays where it is.");
        return false;
    }
}
