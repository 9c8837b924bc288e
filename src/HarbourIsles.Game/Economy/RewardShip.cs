using System.Numerics;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Economy;

/// <summary>The world reward ship: it turns about its own Y axis, 3° every frame, and opens the boat reward panel.</summary>
public sealed class RewardShip : RewardPickup
{
    public RewardShip()
        : base(new Vector3(0f, 3f, 0f), ClientEventType.OpenMaxUpgrade)
    {
    }
}
