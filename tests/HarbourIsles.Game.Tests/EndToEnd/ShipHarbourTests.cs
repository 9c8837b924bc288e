using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.EndToEnd;

public sealed class ShipHarbourTests
{
    /// <summary>Game time for the quota of five demands and the second island's first one, with room to spare.</summary>
    private const int RunFrames = 6000;

    [Fact]
    public void The_bought_ship_loads_at_home_delivers_to_the_market_and_the_quota_opens_island_2_whose_market_it_serves_next()
    {
        using var harbour = new HarbourWithShips();
        harbour.Host.Preferences.SetInt(GameManager.PREFS_GOLD_KEY, HarbourWithShips.ShipyardCost);
        harbour.Start();
        var host = harbour.Host;
        var first = harbour.FirstMarket;
        var second = harbour.SecondMarket;

        Assert.True(harbour.BuyShip());
        Assert.Equal(1, harbour.Shipyard.Level);
        Assert.Equal(0, harbour.Manager.Gold);
        Assert.Equal(HarbourWithShips.ShipyardCost, App.Instance!.upgradeLevels[HarbourWithShips.ShipyardName]);

        // Who moved each fish: the home stack must be touching the hold when it gives, and each
        // market when it receives.
        int homeGaveToShip = 0, homeGaveElsewhere = 0;
        harbour.Home.OnRemove += () =>
        {
            if (Touches(harbour.Home, harbour.Hold))
                homeGaveToShip++;
            else
                homeGaveElsewhere++;
        };
        var firstKinds = new List<ItemType>();
        var firstArrivals = new List<bool>();
        var secondArrivals = new List<bool>();
        var completions = new List<(int Reward, int Fish, int Level, string Label)>();
        int fishThisDemand = 0;
        first.OnDemandSatisfied += kind =>
        {
            firstKinds.Add(kind);
            firstArrivals.Add(Touches(first.stack!, harbour.Hold));
            fishThisDemand++;
            if (first.numTask > completions.Count)
            {
                completions.Add((first.reward, fishThisDemand, first.Level, harbour.FirstTaskLabel.Text));
                fishThisDemand = 0;
            }
        };
        second.OnDemandSatisfied += _ => secondArrivals.Add(Touches(second.stack!, harbour.Hold));

        // The first demand: the ship loads at the pier, sails to the market and empties into it; it pays and rises a level.
        Assert.True(host.StepUntil(() => first.numTask == 1, RunFrames));
        Assert.True(homeGaveToShip > 0);
        var (reward, fish, level, label) = completions[0];
        Assert.Equal(fish * HarbourWithShips.FishReward, reward);
        Assert.Equal(1, level);
        Assert.Equal("1/5", label);
        Assert.True(harbour.FirstMarketVisuals[1].IsActivated);
        Assert.False(harbour.FirstMarketVisuals[2].IsActivated);
        // Paid with two coins of 5 on top, once they land.
        Assert.True(host.StepUntil(() => harbour.Manager.Gold == reward + 10 && harbour.CoinsAtPlayer == 0, maxFrames: 100));
        Assert.False(first.HasDemand);
        Assert.True(host.StepUntil(() => first.HasDemand, maxFrames: 300));

        // The fifth completion meets the quota: the task display goes and island 2 opens.
        Assert.True(host.StepUntil(() => harbour.SecondIsland.IsUnlock, RunFrames));
        Assert.Equal(HarbourWithShips.Quota, first.numTask);
        Assert.False(harbour.FirstTaskDisplay.IsActivated);
        Assert.Equal("4/5", harbour.FirstTaskLabel.Text);
        Assert.Equal(["1/5", "2/5", "3/5", "4/5"], completions.GetRange(0, 4).ConvertAll(static c => c.Label));
        Assert.Equal([1, 2, 2, 2, 2], completions.ConvertAll(static c => c.Level));
        Assert.All(harbour.FirstMarketVisuals, static visual => Assert.True(visual.IsActivated));
        Assert.True(harbour.SecondIsland.ObjUnLock!.IsActivated);

        // Island 2's market starts on its next frame, registers and asks; the ship learns of it through the registry.
        host.StepFrames(1);
        Assert.Equal([first, second], harbour.Registry.demand);
        Assert.Equal(2, second.BuildngId);
        Assert.True(second.Demands(harbour.Fish));
        Assert.True(host.StepUntil(() => second.numTask == 1, RunFrames));

        Assert.NotEmpty(secondArrivals);
        Assert.All(firstKinds, kind => Assert.Same(harbour.Fish, kind));
        Assert.All(firstArrivals, Assert.True);
        Assert.All(secondArrivals, Assert.True);
        Assert.Equal(0, homeGaveElsewhere);
        Assert.Equal(0, harbour.Player.stack!.CurrentCapacity);
        Assert.DoesNotContain(host.Log.Lines, static line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void Gold_is_conserved_at_every_frame_through_grants_field_payments_coin_landings_and_demand_rewards()
    {
        using var harbour = new HarbourWithShips();
        harbour.Start();
        var host = harbour.Host;
        var ledger = new GoldLedger(harbour);
        var pier = harbour.Home.Transform;

        // Not enough for the yard: the captain pays what there is, steps off, is given more, and finishes it.
        ledger.Grant(pier, 12);
        Assert.True(host.StepUntil(() => ledger.Settled, maxFrames: 100));
        Assert.False(harbour.BuyShip(maxFrames: 100));
        Assert.Equal(HarbourWithShips.ShipyardCost - 22, harbour.Shipyard.RemainingCost);
        Assert.True(harbour.WalkTo(HarbourWithShips.PlayerStart));
        ledger.Grant(pier, 9);
        Assert.True(harbour.BuyShip());

        // The ship earns through the quota, island 2 and its first demand; then every flow settles.
        Assert.True(host.StepUntil(() => harbour.SecondMarket.numTask == 1 || ledger.Faults.Count > 0, RunFrames));
        Assert.True(host.StepUntil(() => ledger.Settled || ledger.Faults.Count > 0, maxFrames: 100));

        Assert.Empty(ledger.Faults);
        Assert.True(ledger.FramesChecked > 1000);
        int demands = harbour.FirstMarket.numTask + harbour.SecondMarket.numTask;
        Assert.Equal(2 + demands, ledger.PaymentCount);
        Assert.Equal(2 * ledger.PaymentCount, ledger.CoinsLanded);
        Assert.Equal(HarbourWithShips.ShipyardCost, ledger.UnitsPaid);
        Assert.Equal(ledger.InitialGold + ledger.PaidGold + (5 * ledger.CoinsLanded) - ledger.UnitsPaid, harbour.Manager.Gold);
        Assert.Equal(HarbourWithShips.ShipyardCost, App.Instance!.upgradeLevels[HarbourWithShips.ShipyardName]);
    }

    private static bool Touches(ItemStack stack, ItemStack other)
    {
        var contacts = stack.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            if (ReferenceEquals(contacts[i], other))
                return true;
        }
        return false;
    }
}
