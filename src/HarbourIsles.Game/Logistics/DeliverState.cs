namespace HarbourIsles.Game.Logistics;

/// <summary>Sailing to the target and unloading there, until the hold is empty, the target stops wanting the item, or 30 s pass.</summary>
public sealed class DeliverState : AIState
{
    /// <summary>A hold found empty before this is still on its way, not unloaded.</summary>
    private const float ShortestSeconds = 3f;

    /// <summary>A delivery that takes longer (a point out of reach) is given up for a fresh try from idle.</summary>
    private const float LongestSeconds = 30f;

    /// <summary>Game time when the state was last entered; 0 until then.</summary>
    public float timestamp;

    public DeliverState(AIShip ship)
        : base(ship, AIStateType.Deliver)
    {
    }

    public override void Enter()
    {
        timestamp = _ship.Time.Time;
        var target = _ship.target;
        if (target != null && target.stack != null)
            _ship.SetDestination(target.stack.Transform.Position);
    }

    public override AIStateType Update()
    {
        float elapsed = Elapsed(timestamp);
        if (elapsed > LongestSeconds)
            return AIStateType.Idle;
        if (elapsed > ShortestSeconds && _ship._shipStack!.CurrentCapacity == 0)
            return AIStateType.Load;
        var target = _ship.target;
        if (target == null)
            return AIStateType.Idle;
        if (target.Demands(_ship._item))
            return AIStateType.Deliver;
        _ship.target = null;
        return AIStateType.Idle;
    }
}
