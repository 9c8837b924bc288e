using System.Numerics;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Economy;

/// <summary>The world reward coin: it spins about its own Z axis, 3° every frame, and opens the double-reward panel.</summary>
public sealed class RewardCoin : RewardPickup
{
    public RewardCoin()
        : base(new Vector3(0f, 0f, 3f), ClientEventType.OpenRewardDouble)
    {
    }
}
