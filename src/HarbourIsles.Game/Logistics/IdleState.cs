using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Game.Logistics;

/// <summary>
/// Waiting at the idle spot. While idle the ship listens to every demand point: each point that
/// wants the ship's item, when the state is entered, when it makes a new demand or when it
/// registers, becomes the target, the later one winning.
/// <para>A point is subscribed to the first time the state is entered with it in the registry and
/// stays subscribed, the listener doing nothing outside Idle: adding and removing a listener on
/// every visit would make a new delegate list each time the ship went idle.</para>
/// </summary>
public sealed class IdleState : AIState
{
    /// <summary>The shortest stay in the state.</summary>
    private const float WaitSeconds = 1.5f;

    private const string NothingToDoLine = "idle状态：" + nameof(AIStateType.Idle);

    /// <summary>Game time when the state was last entered; 0 until then.</summary>
    public float timestamp;

    private readonly Action<ItemDemandComponent> _onDemand;

    // The registry listened to, kept so the listener leaves the same one even if a newer registry has appeared since.
    private AIManager? _registry;

    // The registry's points subscribed to so far, in registration order: a prefix of its list.
    private int _subscribedPoints;

    private bool _listening;

    public IdleState(AIShip ship)
        : base(ship, AIStateType.Idle)
    {
        _onDemand = WhileIdle_OnDemand;
    }

    public override void Enter()
    {
        timestamp = _ship.Time.Time;
        _ship.SetDestination(_ship._idleSpot);
        var registry = AIManager.Instance;
        if (registry == null)
            return;
        if (!ReferenceEquals(registry, _registry))
        {
            StopListening();
            _registry = registry;
            registry.OnDemandRegister += _onDemand;
        }
        var points = registry.demand;
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (i >= _subscribedPoints)
            {
                point.OnDemand += _onDemand;
                _subscribedPoints = i + 1;
            }
            Demand_OnDemand(point);
        }
        _listening = true;
    }

    public override void Exit()
    {
        _listening = false;
    }

    /// <summary>Takes the listener off every point and the registry, for good; the ship is going away.</summary>
    internal void StopListening()
    {
        _listening = false;
        var registry = _registry;
        if (registry is null)
            return;
        _registry = null;
        var points = registry.demand;
        for (int i = 0; i < _subscribedPoints && i < points.Count; i++)
            points[i].OnDemand -= _onDemand;
        _subscribedPoints = 0;
        registry.OnDemandRegister -= _onDemand;
    }

    public override AIStateType Update()
    {
        if (Elapsed(timestamp) < WaitSeconds)
            return AIStateType.Idle;
        var hold = _ship._shipStack!;
        var home = _ship._homeStack!;
        if (hold.CurrentCapacity != 0 && _ship.target != null)
            return AIStateType.Deliver;
        if ((!hold.IsFull && home.IsFull) || (hold.CurrentCapacity == 0 && home.CurrentCapacity > 0))
            return AIStateType.Load;
        Log.Info(NothingToDoLine);
        return AIStateType.Idle;
    }

    /// <summary>Takes <paramref name="point"/> as the target when it wants the ship's item; otherwise the target stays.</summary>
    public void Demand_OnDemand(ItemDemandComponent point)
    {
        // A point destroyed after it registered can take no deliveries.
        if (point != null && point.Demands(_ship._item))
            _ship.target = point;
    }

    private void WhileIdle_OnDemand(ItemDemandComponent point)
    {
        if (_listening)
            Demand_OnDemand(point);
    }
}
