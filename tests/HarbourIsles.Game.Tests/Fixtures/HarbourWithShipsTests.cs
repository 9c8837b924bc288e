using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Game.Tests.Fixtures;

public sealed class HarbourWithShipsTests
{
    [Fact]
    public void The_harbour_opens_with_island_1_asking_island_2_locked_and_the_ship_hidden_behind_its_yard()
    {
        using var harbour = new HarbourWithShips();
        harbour.Start();
        harbour.Host.StepFrames(1);

        Assert.Equal("Level1", harbour.Engine.Scenes.ActiveSceneName);
        Assert.Same(harbour.Registry, AIManager.Instance);
        Assert.Equal([harbour.FirstMarket], harbour.Registry.demand);
        Assert.True(harbour.FirstMarket.Demands(harbour.Fish));
        Assert.Equal(HarbourWithShips.Quota, harbour.FirstMarket.MaxTask);
        Assert.Equal(1, harbour.FirstMarket.BuildngId);
        Assert.Equal("0/5", harbour.FirstTaskLabel.Text);

        // Island 2's content is hidden by its island, so its market has not started.
        Assert.False(harbour.SecondIsland.ObjUnLock!.IsActivated);
        Assert.Empty(harbour.SecondMarket.demand);
        Assert.False(harbour.ShipObject.IsActivated);
        Assert.Equal(0, App.Instance!.upgradeLevels[HarbourWithShips.ShipyardName]);

        // The islands are rock to a ship, and every stack a ship serves has water within touching distance.
        var navigation = harbour.Engine.Navigation;
        Assert.True(navigation.IsOnSurface(NavigationAreaKind.Water, HarbourWithShips.ShipStart, 1f));
        Assert.False(navigation.IsOnSurface(NavigationAreaKind.Water, Vector3.Zero, 1f));
        Assert.False(navigation.IsOnSurface(NavigationAreaKind.Water, HarbourWithShips.SecondIslandCentre, 1f));
        foreach (var stack in new[] { harbour.Home, harbour.FirstMarket.stack!, harbour.SecondMarket.stack! })
        {
            var shore = stack.Transform.Position;
            Assert.True(navigation.TryFindNearestPoint(NavigationAreaKind.Water, shore, 1f, out var mooring));
            Assert.InRange(Vector3.Distance(shore, mooring), 0f, 2f);
        }

        // Standing on the yard without gold pays nothing and leaves the ship hidden.
        Assert.False(harbour.BuyShip(maxFrames: 100));
        Assert.Equal(HarbourWithShips.ShipyardCost, harbour.Shipyard.RemainingCost);
        Assert.DoesNotContain(harbour.Host.Log.Lines, static line => line.Level == LogLevel.Error);
    }
}
