using System.Numerics;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Game.Tests.Logistics.Ships;

/// <summary>
/// The state table, one row per case: a stationary ship is put into a state at 0.02 s with scripted
/// fills of its hold (capacity 3) and the home stack (capacity 10) and a scripted target, then
/// stepped frame by frame. The ship must stay in its state for all frames but the last and show the
/// expected state, target, destination and log lines at the end.
/// </summary>
public sealed class AIShipStateTableTests
{
    /// <summary>The demand point the scene holds: none, one that wants fish, one that wants nothing, one destroyed.</summary>
    public enum Pick
    {
        None,
        Wanting,
        Sated,
        Destroyed,
    }

    private static readonly Vector3 IdleSpot = new(0f, 0f, 40f);

    [Theory]
    // Idle: the wait ends at exactly 1.5 s (75 frames); cargo and a target go first, then loading.
    [InlineData(AIStateType.Idle, 1, 0, Pick.Wanting, 75, AIStateType.Deliver, Pick.Wanting, 0)]
    [InlineData(AIStateType.Idle, 1, 10, Pick.None, 75, AIStateType.Load, Pick.None, 0)]
    [InlineData(AIStateType.Idle, 0, 1, Pick.None, 75, AIStateType.Load, Pick.None, 0)]
    [InlineData(AIStateType.Idle, 0, 1, Pick.Wanting, 75, AIStateType.Load, Pick.Wanting, 0)]
    [InlineData(AIStateType.Idle, 3, 10, Pick.None, 100, AIStateType.Idle, Pick.None, 26)]
    [InlineData(AIStateType.Idle, 1, 5, Pick.Sated, 100, AIStateType.Idle, Pick.None, 26)]
    // Load: at most 5 s; after 3 s a full hold or an empty home ends it, towards the target if there is one.
    [InlineData(AIStateType.Load, 1, 5, Pick.None, 251, AIStateType.Idle, Pick.None, 250)]
    [InlineData(AIStateType.Load, 1, 5, Pick.Wanting, 251, AIStateType.Idle, Pick.Wanting, 250)]
    [InlineData(AIStateType.Load, 3, 5, Pick.Wanting, 151, AIStateType.Deliver, Pick.Wanting, 150)]
    [InlineData(AIStateType.Load, 1, 0, Pick.Wanting, 151, AIStateType.Deliver, Pick.Wanting, 150)]
    [InlineData(AIStateType.Load, 3, 5, Pick.None, 151, AIStateType.Idle, Pick.None, 150)]
    [InlineData(AIStateType.Load, 1, 5, Pick.Wanting, 150, AIStateType.Load, Pick.Wanting, 150)]
    // Deliver: at most 30 s (the target is kept); after 3 s an empty hold goes loading; a target that stops wanting is dropped.
    [InlineData(AIStateType.Deliver, 1, 5, Pick.Wanting, 1501, AIStateType.Idle, Pick.Wanting, 0)]
    [InlineData(AIStateType.Deliver, 0, 5, Pick.Wanting, 151, AIStateType.Load, Pick.Wanting, 0)]
    [InlineData(AIStateType.Deliver, 1, 5, Pick.None, 1, AIStateType.Idle, Pick.None, 0)]
    [InlineData(AIStateType.Deliver, 1, 5, Pick.Destroyed, 1, AIStateType.Idle, Pick.None, 0)]
    [InlineData(AIStateType.Deliver, 1, 5, Pick.Wanting, 1000, AIStateType.Deliver, Pick.Wanting, 0)]
    [InlineData(AIStateType.Deliver, 1, 5, Pick.Sated, 1, AIStateType.Idle, Pick.None, 0)]
    [InlineData(AIStateType.Deliver, 0, 5, Pick.Sated, 1, AIStateType.Idle, Pick.None, 0)]
    public void A_state_hands_over_as_the_table_says(
        AIStateType from, int hold, int home, Pick pick, int frames, AIStateType to, Pick targetAfter, int logLines)
    {
        using var scene = new ShipScene();
        var ship = scene.Ship("Ship", IdleSpot);
        var point = pick == Pick.None ? null : scene.Point(maxAmount: pick == Pick.Sated ? 0 : 2);
        scene.SetCount(ShipScene.HoldOf(ship), hold);
        scene.SetCount(scene.Home, home);
        if (pick == Pick.Destroyed)
            scene.Engine.Objects.Destroy(point!.SceneObject);
        scene.Step(1);
        Assert.Equal(pick == Pick.Wanting, point != null && point.Demands(scene.Fish));

        // Idle picks its own target on entering; the other states take the one they are given.
        if (from != AIStateType.Idle)
            ship.target = point;
        ship.ChangeState(from);
        scene.Host.Log.Clear();

        var states = scene.Record(ship, frames);

        var expected = Enumerable.Repeat(from, frames - 1).Append(to);
        Assert.Equal(expected, states);
        if (targetAfter == Pick.None)
            Assert.True(ship.target == null);
        else
            Assert.Same(point, ship.target);
        var destination = to switch
        {
            AIStateType.Load => ShipScene.HomePosition,
            AIStateType.Deliver => point!.stack!.Transform.Position,
            _ => IdleSpot,
        };
        Assert.Equal(destination, ShipScene.AgentOf(ship)!.Destination);
        Assert.Equal(logLines, scene.LogCount(ShipScene.IdleLine) + scene.LogCount(ShipScene.LoadLine));
    }
}
