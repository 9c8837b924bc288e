namespace HarbourIsles.Game.Logistics;

/// <summary>One state of one AI ship; the ship asks its current state once per frame where to be next.</summary>
public abstract class AIState
{
    protected readonly AIShip _ship;

    public readonly AIStateType stateType;

    protected AIState(AIShip ship, AIStateType stateType)
    {
        ArgumentNullException.ThrowIfNull(ship);
        _ship = ship;
        this.stateType = stateType;
    }

    /// <summary>Called when the ship switches to this state.</summary>
    public abstract void Enter();

    /// <summary>Called when the ship leaves this state, and when the ship is destroyed while in it.</summary>
    public virtual void Exit()
    {
    }

    /// <summary>The state the ship is to be in after this frame; <see cref="stateType"/> to stay.</summary>
    public abstract AIStateType Update();

    /// <summary>Game seconds since <paramref name="timestamp"/>.</summary>
    protected float Elapsed(float timestamp) => _ship.Time.Time - timestamp;
}
