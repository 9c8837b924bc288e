using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Game.Logistics;

/// <summary>Loading at the home stack: at least 3 s, until the hold is full or home is empty, and at most 5 s.</summary>
public sealed class LoadState : AIState
{
    private const float ShortestSeconds = 3f;
    private const float LongestSeconds = 5f;

    private const string LoadingLine = "切换状态类型：" + nameof(AIStateType.Load);

    /// <summary>Game time when the state was last entered; 0 until then.</summary>
    public float timestamp;

    public LoadState(AIShip ship)
        : base(ship, AIStateType.Load)
    {
    }

    public override void Enter()
    {
        timestamp = _ship.Time.Time;
        _ship.SetDestination(_ship._homeStack!.Transform.Position);
    }

    public override AIStateType Update()
    {
        float elapsed = Elapsed(timestamp);
        if (elapsed > LongestSeconds)
            return AIStateType.Idle;
        if (elapsed > ShortestSeconds && (_ship._shipStack!.IsFull || _ship._homeStack!.CurrentCapacity == 0))
            return _ship.target != null ? AIStateType.Deliver : AIStateType.Idle;
        Log.Info(LoadingLine);
        return AIStateType.Load;
    }
}
