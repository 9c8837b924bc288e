namespace HarbourIsles.Game.Logistics;

/// <summary>The states of an AI ship.</summary>
public enum AIStateType
{
    Load = 0,
    Deliver = 1,
    Idle = 2,
}
