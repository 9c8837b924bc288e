/*
 * Checks how an AI ship moves between idle, load and deliver, and which demand point it takes as
 * its target. The tests build ships and points through ShipScene, advance it frame by frame and
 * read the ship's state and target after the steps. A point has no demand before its first frame,
 * so tests step once before relying on it. A frame lasts 0.02 s, which turns expected frame counts
 * into times: 75 frames are 1.5 s. Only the last two tests give ships a speed; elsewhere cargo
 * appears through SetCount.
 */
using System.Numerics;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Game.Tests.Logistics.Ships;

public sealed class AIShipTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no ship, point or log line
    /// carries over between cases.
    /// </summary>
    private readonly ShipScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Steps until the ship is in <paramref name="state"/> and returns the frames it took.</summary>
    private int FramesUntil(AIShip ship, AIStateType state, int maxFrames = 5000)
    {
        // The state is read after the step, so a ship already in the wanted state still costs one
        // frame and gives 1.
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            _scene.Step(1);
            if (ship._debugState == state)
                return frame;
        }
        throw new Xunit.Sdk.XunitException($"'{ship.Name}' did not reach {state} in {maxFrames} frames.");
    }

    [Fact]
    public void A_fresh_ship_leaves_its_parent_in_place_and_loads_at_1_5_s_of_game_time_without_a_target()
    {
        var fleet = _scene.Engine.Objects.Create("Fleet");
        fleet.Transform.Position = new Vector3(5f, 0f, 5f);
        // The fleet stays inactive while both ships are set up under it, so their idle timers
        // start together once it is activated.
        fleet.Deactivate();
        var first = _scene.Ship("First", new Vector3(10f, 0f, 10f), parent: fleet);
        var second = _scene.Ship("Second", new Vector3(20f, 0f, 10f), parent: fleet);
        fleet.Activate();
        _scene.Point();
        _scene.SetCount(_scene.Home, 4);

        var states = _scene.Record(first, 75);

        foreach (var ship in new[] { first, second })
        {
            Assert.Null(ship.Transform.Parent);
            Assert.True(ShipScene.HoldOf(ship).lookingFor.SetEquals(new[] { _scene.Fish }));
            Assert.True(ship.target == null);
        }
        // The fleet stands at (5, 0, 5), so a ship that left its parent without keeping its world
        // position would show up here as shifted.
        Assert.Equal(new Vector3(10f, 0f, 10f), first.Transform.Position);
        Assert.Equal(new Vector3(20f, 0f, 10f), second.Transform.Position);
        // Frame 74 is at 1.48 s and still idle; frame 75 reaches 1.5 s and is the first in Load.
        Assert.Equal(Enumerable.Repeat(AIStateType.Idle, 74).Append(AIStateType.Load), states);
        Assert.Equal(AIStateType.Load, second._debugState);
        Assert.Equal(ShipScene.HomePosition, ShipScene.AgentOf(first)!.Destination);
    }

    [Fact]
    public void Loading_without_a_target_ends_in_idle_which_picks_the_last_registered_point_that_wants_the_item()
    {
        var ship = _scene.Ship("Ship", new Vector3(0f, 0f, 40f));
        _scene.Point();
        var wanted = _scene.Point();
        // Registered last but wanting nothing, this point shows that the choice looks at demand as
        // well as at registration order.
        _scene.Point(maxAmount: 0);
        _scene.SetCount(_scene.Home, 4);

        Assert.Equal(75, FramesUntil(ship, AIStateType.Load));
        // At speed 0 the ship never covers the 140 units to its home stack, so the hold is filled
        // by hand. Even with a full hold, loading lasts until frame 151, at 3.02 s.
        _scene.SetCount(ShipScene.HoldOf(ship), ShipScene.HoldCapacity);
        Assert.Equal(151, FramesUntil(ship, AIStateType.Idle));
        Assert.Same(wanted, ship.target);

        Assert.Equal(75, FramesUntil(ship, AIStateType.Deliver));
        Assert.Equal(wanted.stack!.Transform.Position, ShipScene.AgentOf(ship)!.Destination);
    }

    [Fact]
    public void While_idle_a_point_making_a_new_demand_or_registering_wanting_the_item_takes_over_and_after_idle_none_does()
    {
        var ship = _scene.Ship("Ship", new Vector3(0f, 0f, 40f));
        var first = _scene.Point();
        var empty = _scene.Point(maxAmount: 0);
        var second = _scene.Point();
        _scene.Step(1);
        // Entering idle again picks a target at once and restarts the 1.5 s wait, from which the
        // log count further down is reckoned.
        ship.ChangeState(AIStateType.Idle);
        Assert.Same(second, ship.target);

        first.CreateRandomDemand();
        Assert.Same(first, ship.target);

        // A maximum of 0 yields no demand, so this call gives the ship nothing to switch to.
        empty.CreateRandomDemand();
        Assert.Same(first, ship.target);

        var late = _scene.Point();
        // The new point draws its demand in its first frame, and only then can it win the ship
        // over.
        _scene.Step(1);
        Assert.Same(late, ship.target);

        // Nothing to carry and nothing to load: the ship stays idle and says so every frame.
        _scene.Host.Log.Clear();
        _scene.Step(100);
        Assert.Equal(AIStateType.Idle, ship._debugState);
        // One idle frame had passed before the log was cleared, so these 100 steps are idle frames
        // 2 to 101. The line appears from frame 75 on: frames 2 to 74 are 73 silent ones, which
        // leaves 27.
        Assert.Equal(100 - 73, _scene.LogCount(ShipScene.IdleLine));

        // The wait is already over, so a single fish on board is enough to start a delivery in the
        // next frame.
        _scene.SetCount(ShipScene.HoldOf(ship), 1);
        _scene.Step(1);
        Assert.Equal(AIStateType.Deliver, ship._debugState);
        second.CreateRandomDemand();
        _scene.Point();
        _scene.Step(1);
        Assert.Same(late, ship.target);
    }

    [Fact]
    public void Back_in_idle_a_ship_hears_the_points_old_and_new_and_away_from_it_none_of_them()
    {
        var ship = _scene.Ship("Ship", new Vector3(0f, 0f, 40f));
        var first = _scene.Point();
        _scene.Step(1);
        ship.ChangeState(AIStateType.Idle);
        ship.ChangeState(AIStateType.Load);

        // Registered while the ship is away: neither heard now nor forgotten later.
        var late = _scene.Point();
        _scene.Step(1);
        Assert.Same(first, ship.target);

        // Entering idle chooses afresh among the registered points, so the late one wins although
        // its registration went unheard.
        ship.ChangeState(AIStateType.Idle);
        Assert.Same(late, ship.target);
        first.CreateRandomDemand();
        Assert.Same(first, ship.target);
        late.CreateRandomDemand();
        Assert.Same(late, ship.target);

        ship.ChangeState(AIStateType.Load);
        first.CreateRandomDemand();
        _scene.Point();
        _scene.Step(1);
        Assert.Same(late, ship.target);
    }

    /// <summary>
    /// A target is not reserved: the second ship takes the same point while the first is already
    /// bound for it.
    /// </summary>
    [Fact]
    public void Two_ships_entering_idle_pick_the_same_point_and_both_deliver_until_it_stops_wanting_the_item()
    {
        var ships = new[] { _scene.Ship("Ship A", new Vector3(0f, 0f, 40f)), _scene.Ship("Ship B", new Vector3(10f, 0f, 40f)) };
        var other = _scene.Point();
        var shared = _scene.Point();
        _scene.Step(1);
        foreach (var ship in ships)
        {
            _scene.SetCount(ShipScene.HoldOf(ship), 2);
            ship.ChangeState(AIStateType.Idle);
        }

        _scene.Step(75);
        foreach (var ship in ships)
        {
            Assert.Equal(AIStateType.Deliver, ship._debugState);
            Assert.Same(shared, ship.target);
        }

        // 200 frames are 4 s, far below the 30 s limit on a delivery, so only the loss of demand
        // can end this one.
        _scene.Step(200);
        Assert.All(ships, ship => Assert.Equal(AIStateType.Deliver, ship._debugState));

        shared.demand[_scene.Fish] = 0;
        _scene.Step(1);
        foreach (var ship in ships)
        {
            Assert.Equal(AIStateType.Idle, ship._debugState);
            Assert.Same(other, ship.target);
        }
    }

    [Fact]
    public void A_delivery_that_takes_over_30_s_returns_to_idle_keeping_its_target_and_tries_again_1_5_s_later()
    {
        var ship = _scene.Ship("Ship", new Vector3(0f, 0f, 40f));
        var point = _scene.Point();
        _scene.Step(1);
        _scene.SetCount(ShipScene.HoldOf(ship), 1);
        // Entering Deliver directly skips the choice made in idle, so the target has to be set
        // first.
        ship.target = point;
        ship.ChangeState(AIStateType.Deliver);

        // Frame 1500 is at exactly 30 s, which is not yet over the limit; frame 1501, at 30.02 s,
        // is.
        Assert.Equal(1501, FramesUntil(ship, AIStateType.Idle));
        Assert.Same(point, ship.target);
        Assert.Equal(75, FramesUntil(ship, AIStateType.Deliver));
    }

    [Fact]
    public void A_destroyed_ship_stops_listening_to_the_demand_points()
    {
        var ship = _scene.Ship("Ship", new Vector3(0f, 0f, 40f));
        var point = _scene.Point(maxAmount: 0);
        _scene.Step(1);
        ship.ChangeState(AIStateType.Idle);

        _scene.Engine.Objects.Destroy(ship.SceneObject);
        _scene.Step(1);
        // The point wanted nothing while the ship lived, which kept the target null. Raising the
        // maximum makes the next call create a real demand that a listening ship would take.
        point._levels[0].maxAmount = 2;
        point.CreateRandomDemand();
        _scene.Point();
        _scene.Step(1);

        // Without this check the null target could simply mean that there was nothing to pick.
        Assert.True(point.Demands(_scene.Fish));
        Assert.Null((object?)ship.target);
    }

    [Theory]
    [InlineData(false, true, true, "AIShip on 'Ship' has no item kind; it stays where it is.")]
    [InlineData(true, false, true, "AIShip on 'Ship' has no home stack; it stays where it is.")]
    [InlineData(true, true, false, "AIShip on 'Ship' has no navigation agent on its object; it stays where it is.")]
    public void A_ship_missing_its_setup_says_what_is_missing_and_stays_put(bool withItem, bool withHome, bool withAgent, string line)
    {
        // Speed, stock and a waiting point are all provided, so the missing part alone keeps the
        // ship idle during the 300 frames (6 s).
        var ship = _scene.Ship("Ship", new Vector3(0f, 0f, 40f), speed: 5f, withHome: withHome, withItem: withItem, withAgent: withAgent);
        _scene.Point();
        _scene.SetCount(_scene.Home, 4);

        _scene.Step(300);

        Assert.True(_scene.Host.Log.Contains(line));
        Assert.Equal(AIStateType.Idle, ship._debugState);
        Assert.Equal(new Vector3(0f, 0f, 40f), ship.Transform.Position);
    }

    [Fact]
    public void A_sailing_ship_loads_at_home_and_delivers_through_the_stacks_until_the_point_is_satisfied()
    {
        var ship = _scene.Ship("Ship", new Vector3(0f, 0f, -60f), speed: 40f);
        var point = _scene.Point(maxAmount: 4, position: new Vector3(60f, 0f, -60f));
        _scene.SetCount(_scene.Home, 5);
        _scene.Step(1);
        int demanded = point.demand[_scene.Fish];
        Assert.InRange(demanded, 2, 3);

        // Holds only changes of state, sampled once per frame, so a state entered and left within
        // one frame would not appear.
        var seen = new List<AIStateType> { ship._debugState };
        for (int frame = 0; frame < 1500 && point.HasDemand; frame++)
        {
            _scene.Step(1);
            if (ship._debugState != seen[^1])
                seen.Add(ship._debugState);
        }
        // The loop stops as soon as the demand is met; the ship needs one more frame to notice and
        // return to idle.
        _scene.Step(1);
        if (ship._debugState != seen[^1])
            seen.Add(ship._debugState);

        Assert.False(point.HasDemand);
        Assert.Equal(5 - ShipScene.HoldCapacity, _scene.Home.CurrentCapacity);
        // The ship loads a full hold of 3, leaving 2 of the 5 at home. A demand of 2 then leaves 1
        // fish on board, a demand of 3 leaves none.
        Assert.Equal(ShipScene.HoldCapacity - demanded, ShipScene.HoldOf(ship).CurrentCapacity);
        Assert.Equal(new[] { AIStateType.Idle, AIStateType.Load, AIStateType.Idle, AIStateType.Deliver, AIStateType.Idle }, seen);
        Assert.True(ship.target == null);
    }
}
