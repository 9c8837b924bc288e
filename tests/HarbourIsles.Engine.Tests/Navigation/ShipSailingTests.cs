/*
 * Drives ship agents across a water surface in a headless engine and checks where they go, how
 * fast, and how often they plan a path. The constructor lays the water and the island, a test adds
 * its ship and destination, and frames are stepped by hand, so distances and speeds follow from
 * frame counts. Tests that sail to the end share one loop that also checks the ship stays on the
 * water. The plan and rebuild counters show that a good route was not bought with constant
 * replanning. One test builds its own host because it needs a much larger sea.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Navigation;

namespace HarbourIsles.Engine.Tests.Navigation;

/// <summary>
/// A sea of 80 x 40 (x -40..40, z -20..20) with a round island of radius 8 at the origin; one
/// physics step per frame.
/// </summary>
public sealed class ShipSailingTests : IDisposable
{
    /// <summary>
    /// Used both to carve the island and to compute the clearance a ship must keep, so the two stay
    /// in step.
    /// </summary>
    private const float IslandRadius = 8f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so areas, agents and counters
    /// do not carry over from one to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public ShipSailingTests()
    {
        // At 0.02 s a frame, 50 frames are one second; the frame counts and expected speeds below
        // rely on this.
        _host.FrameDelta = 0.02f;
        NavigationScene.AddRectangle(Engine, NavigationAreaKind.Water, 0f, 0f, 80f, 40f);
        // The carved circle takes water away from the rectangle, leaving a hole that paths must go
        // round.
        NavigationScene.AddCircle(Engine, NavigationAreaKind.Water, 0f, 0f, IslandRadius, carve: true);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Projects the point onto the line through a and b and clamps the result to the segment, so a
    /// point beyond an end is measured to that end. For a segment of almost no length the division
    /// would be by nearly zero, so t is 0 and the distance is taken to a.
    /// </summary>
    private static float DistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(point, a + (ab * t));
    }

    private GameEngine Engine => _host.Engine;

    /// <summary>
    /// With speed 6 and acceleration 12 a ship needs 0.5 s, or 25 frames, to reach full speed. Its
    /// radius of 1 is what the clearance checks add to the radius of an island.
    /// </summary>
    private NavigationAgent AddShip(float x, float z, float arrivalRadius = 0f)
    {
        var ship = NavigationScene.AddAgent(Engine, NavigationAgentKind.Ship, x, z, radius: 1f);
        ship.Speed = 6f;
        ship.Acceleration = 12f;
        ship.AngularSpeed = 180f;
        ship.ArrivalRadius = arrivalRadius;
        return ship;
    }

    /// <summary>Steps until the ship has finished its path; returns how close it came to the island's centre.</summary>
    private float SailToRest(NavigationAgent ship, int maxFrames = 3000)
    {
        // Starts at the largest float so the first frame replaces it. If the ship has no path on
        // entry, the loop is skipped and this value is returned, so a caller must make sure a path
        // exists first.
        float closest = float.MaxValue;
        for (int frame = 0; frame < maxFrames && ship.HasPath; frame++)
        {
            _host.StepFrames(1);
            closest = MathF.Min(closest, NavigationScene.Flat(ship.Transform.Position).Length());
            Assert.True(Engine.Navigation.IsOnSurface(NavigationAreaKind.Water, ship.Transform.Position), $"left the water at {ship.Transform.Position}");
        }
        // Tells a finished path from a loop that merely ran out of frames.
        Assert.False(ship.HasPath, "the ship never finished its path");
        return closest;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_ship_sails_around_the_island_and_stops_within_its_stopping_distance(float arrivalRadius)
    {
        var ship = AddShip(-25f, 0f, arrivalRadius);
        var destination = new Vector3(25f, 0f, 0f);
        Assert.True(ship.SetDestination(destination));
        Assert.Equal(NavigationPathStatus.Complete, ship.PathStatus);
        Assert.True(ship.PathCornerCount >= 2, "a path around the island needs corners");
        // The straight line is exactly 50 long and runs through the island, so a real detour has
        // to be longer.
        Assert.True(ship.DistanceLeft > 50f);

        float closest = SailToRest(ship);

        // Island radius 8 plus ship radius 1, less 0.05 of slack: the hull may touch the shore,
        // but the centre stays at least 8.95 from the origin.
        Assert.True(closest >= IslandRadius + 1f - 0.05f, $"came within {closest} of the island's centre");
        float left = Vector2.Distance(NavigationScene.Flat(destination), NavigationScene.Flat(ship.Transform.Position));
        // With an arrival radius of 3 the ship must rest between 2.95 and 3.01 from the
        // destination, so stopping too early fails as well as sailing on to the point itself.
        Assert.InRange(left, arrivalRadius - 0.05f, arrivalRadius + 0.01f);
        Assert.Equal(arrivalRadius, ship.DistanceLeft, 1);

        _host.StepFrames(2);
        Assert.Equal(Vector3.Zero, ship.Velocity);
        // A unit forward vector with X above 0.5 points within 60 degrees of east, which is enough
        // to show the ship turned back after rounding the island.
        Assert.True(ship.Transform.Forward.X > 0.5f, $"not facing its last leg: {ship.Transform.Forward}");
        Assert.Equal(1, ship.PlanCount);
    }

    [Fact]
    public void Speed_changes_apply_from_the_next_step_and_zero_stops_the_ship_at_once()
    {
        var ship = AddShip(-35f, -15f);
        ship.SetDestination(new Vector3(35f, 0f, -15f));
        // 60 frames are 1.2 s, well past the 0.5 s needed to reach full speed.
        _host.StepFrames(60);
        Assert.Equal(6f, ship.Velocity.Length(), 3);
        Assert.True(ship.Velocity.X > 5.99f, "sails straight east in open water");

        // Slowing down is not limited by the acceleration: that would allow a change of 0.24 in
        // one step, yet the speed must fall from 6 to 2 at once.
        ship.Speed = 2f;
        _host.StepFrames(1);
        Assert.Equal(2f, ship.Velocity.Length(), 3);

        ship.Speed = 0f;
        // Taken before the next step, so even a single step of coasting would show up as a changed
        // position.
        var held = ship.Transform.Position;
        _host.StepFrames(1);
        Assert.Equal(Vector3.Zero, ship.Velocity);
        _host.StepFrames(30);
        Assert.Equal(held, ship.Transform.Position);
        Assert.True(ship.HasPath);

        // Back up to speed at the ship's acceleration: 12 per second, so 15 is reached after 1.25 s.
        ship.Speed = 15f;
        // Each step adds 12 * 0.02 = 0.24, so ten steps from rest give 2.4. After 60 more the sum
        // would be 16.8, which the speed setting caps at 15.
        _host.StepFrames(10);
        Assert.Equal(2.4f, ship.Velocity.Length(), 2);
        _host.StepFrames(60);
        Assert.Equal(15f, ship.Velocity.Length(), 2);
    }

    /// <summary>
    /// The upper bound of 37 is the first plan plus 36 more, one for each half unit of the 18 units
    /// of drift. A target that stands still or only wobbles by 0.2 must be served by a single plan.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1, 1)]
    [InlineData(0.2f, 0f, 1, 1)]
    // Drifting 18 units in all: at most one plan per half cell of drift, far from one per frame.
    [InlineData(0f, 1.5f, 1, 37)]
    public void Setting_the_destination_every_frame_does_not_replan_every_frame(float wobble, float drift, int minPlans, int maxPlans)
    {
        var ship = AddShip(-25f, 0f);
        var setter = ship.SceneObject.Add<DestinationSetter>();
        setter.Target = new Vector3(25f, 0f, -5f);
        setter.Wobble = wobble;
        setter.Drift = drift;

        _host.StepFrames(600);

        Assert.InRange(ship.PlanCount, minPlans, maxPlans);
        Assert.True(Vector2.Distance(NavigationScene.Flat(setter.Target), NavigationScene.Flat(ship.Transform.Position)) < 0.6f,
            $"ship at {ship.Transform.Position}, target at {setter.Target}");
    }

    /// <summary>
    /// The first row expects x = -9 because the island reaches to -8 and the ship's radius adds 1.
    /// In the second the pool spans x 55 to 65, while the sea ends at 40.
    /// </summary>
    [Theory]
    // On the island's west side: the closest the ship gets is its own radius off that shore.
    [InlineData(-3f, 0f, -9f, 0f)]
    // A pool of water that no channel joins to the sea: the closest point is the sea's east edge.
    [InlineData(60f, 2f, 40f, 2f)]
    // Beyond the water altogether.
    [InlineData(-25f, 60f, -25f, 20f)]
    public void An_unreachable_destination_ends_at_the_closest_reachable_point_and_the_ship_stays_there(float x, float z, float expectedX, float expectedZ)
    {
        NavigationScene.AddRectangle(Engine, NavigationAreaKind.Water, 60f, 0f, 10f, 10f);
        var ship = AddShip(-25f, 0f);
        var setter = ship.SceneObject.Add<DestinationSetter>();
        setter.Target = new Vector3(x, 0f, z);
        // The setter needs a frame to hand over its target; without a path the sailing loop below
        // would end before it began.
        _host.StepFrames(1);
        Assert.Equal(NavigationPathStatus.Partial, ship.PathStatus);

        SailToRest(ship);
        var end = NavigationScene.Flat(ship.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(expectedX, expectedZ), end) < 1f, $"ended at {end}");

        // The setter stays attached during the next 300 frames, so an equal count shows that a
        // resting ship does not plan again for a target it cannot reach.
        int plans = ship.PlanCount;
        _host.StepFrames(300);
        Assert.Equal(end, NavigationScene.Flat(ship.Transform.Position));
        Assert.Equal(Vector3.Zero, ship.Velocity);
        Assert.Equal(plans, ship.PlanCount);
    }

    [Fact]
    public void An_island_that_appears_in_the_way_makes_the_ship_replan_around_it()
    {
        var ship = AddShip(-35f, -14f);
        ship.SetDestination(new Vector3(35f, 0f, -14f));
        _host.StepFrames(50);
        // Read after the surface has been built and used, so the comparison covers steady sailing
        // alone: 50 frames without a change in the areas must not cause a rebuild.
        int rebuilds = Engine.Navigation.RebuildCount;
        _host.StepFrames(50);
        Assert.Equal(rebuilds, Engine.Navigation.RebuildCount);
        Assert.Equal(1, ship.PlanCount);

        // Lies right on the ship's line at z = -14, with the ship still far to the west at about x
        // = -24.5, so the current path is cut ahead of it.
        NavigationScene.AddCircle(Engine, NavigationAreaKind.Water, 5f, -14f, 3f, carve: true);
        float closest = float.MaxValue;
        for (int frame = 0; frame < 3000 && ship.HasPath; frame++)
        {
            _host.StepFrames(1);
            closest = MathF.Min(closest, Vector2.Distance(new Vector2(5f, -14f), NavigationScene.Flat(ship.Transform.Position)));
        }

        Assert.Equal(2, ship.PlanCount);
        // New island radius 3 plus ship radius 1, less the same 0.05 of slack.
        Assert.True(closest >= 4f - 0.05f, $"came within {closest} of the new island's centre");
        Assert.Equal(new Vector2(35f, -14f), NavigationScene.Flat(ship.Transform.Position), new Vector2Tolerance(0.01f));
    }

    [Fact]
    public void A_sea_too_large_for_the_cell_budget_gets_coarser_cells_and_still_routes_around_islands()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        // An area of 1000 x 1000 shared among 10,000 cells leaves about 100 square units for each,
        // so cells have to be roughly 10 units wide.
        engine.Navigation.MaximumGridCells = 10_000;
        NavigationScene.AddRectangle(engine, NavigationAreaKind.Water, 0f, 0f, 1000f, 1000f);
        NavigationScene.AddCircle(engine, NavigationAreaKind.Water, 0f, 0f, 100f, carve: true);
        var ship = NavigationScene.AddAgent(engine, NavigationAgentKind.Ship, -300f, 0f);

        Assert.True(ship.SetDestination(new Vector3(300f, 0f, 0f)));

        Assert.Contains(host.Log.Texts, static text => text.StartsWith("Navigation: the Water surface spans 1000 x 1000", StringComparison.Ordinal));
        Assert.Equal(NavigationPathStatus.Complete, ship.PathStatus);
        // Starts from the ship itself so the first leg is checked too. Checking corners alone
        // would not do, since two corners clear of the island can be joined by a leg that crosses
        // it.
        var previous = NavigationScene.Flat(ship.Transform.Position);
        for (int i = 0; i < ship.PathCornerCount; i++)
        {
            var corner = NavigationScene.Flat(ship.GetPathCorner(i));
            Assert.True(DistanceToSegment(Vector2.Zero, previous, corner) >= 100.5f - 1e-3f, $"leg {previous} -> {corner} cuts the island");
            previous = corner;
        }
    }

    [Fact]
    public void A_stopped_ship_keeps_its_path_and_resumes()
    {
        var ship = AddShip(-35f, -15f);
        ship.SetDestination(new Vector3(35f, 0f, -15f));
        _host.StepFrames(30);
        ship.IsStopped = true;
        var held = ship.Transform.Position;
        _host.StepFrames(30);
        Assert.Equal(held, ship.Transform.Position);
        Assert.Equal(Vector3.Zero, ship.Velocity);

        ship.IsStopped = false;
        // Had stopping dropped the path, this call would return at once with the ship still near x
        // = -33, and the last check would fail.
        SailToRest(ship);
        Assert.Equal(35f, ship.Transform.Position.X, 2);
    }

    /// <summary>
    /// A refused destination is reported through the return value and one log line rather than an
    /// exception, and it leaves the agent without a path.
    /// </summary>
    [Fact]
    public void A_destination_that_is_not_a_finite_point_is_refused_with_an_error_line()
    {
        var ship = AddShip(-25f, 0f);
        Assert.False(ship.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        Assert.False(ship.HasPath);
        Assert.Equal(NavigationPathStatus.None, ship.PathStatus);
        Assert.Single(_host.Log.Lines, static line => line.Text.Contains("not a finite point", StringComparison.Ordinal));
    }

    [Fact]
    public void A_destination_set_while_disabled_is_planned_once_the_agent_is_enabled()
    {
        var ship = AddShip(-25f, 0f);
        ship.Enabled = false;
        // The request is kept but no planning is done for a disabled agent; the first frame after
        // enabling does it.
        ship.SetDestination(new Vector3(25f, 0f, 0f));
        Assert.Equal(0, ship.PlanCount);
        ship.Enabled = true;
        _host.StepFrames(1);
        Assert.Equal(1, ship.PlanCount);
        Assert.True(ship.HasPath);
    }
}
