/*
 * Moves walker agents over a walkable surface made of overlapping shapes and checks that they stay
 * on it, slide along its edges and report their real velocity. Most tests call the agent's move
 * method directly and inspect the position after each call, without stepping frames. Those that
 * depend on the engine's own updates, such as path following, velocity and the return to shore,
 * step the host instead.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Navigation;

namespace HarbourIsles.Engine.Tests.Navigation;

/// <summary>
/// A round island (radius 5 at the origin) joined by a bridge (x 4..16, z -1..1) to a square island
/// (x 16..24, z -4..4), with the sea all around.
/// </summary>
public sealed class WalkerMoveTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public WalkerMoveTests()
    {
        NavigationScene.AddCircle(Engine, NavigationAreaKind.Walkable, 0f, 0f, 5f);
        // Spans x 4 to 16, so it overlaps the round island, which ends at x = 5, and meets the
        // square one at x = 16. Without that contact the surface would fall apart into separate
        // pieces.
        NavigationScene.AddRectangle(Engine, NavigationAreaKind.Walkable, 10f, 0f, 12f, 2f);
        NavigationScene.AddRectangle(Engine, NavigationAreaKind.Walkable, 20f, 0f, 8f, 8f);
        // Sea everywhere, so the walkable surface is not the only kind in the scene.
        NavigationScene.AddRectangle(Engine, NavigationAreaKind.Water, 0f, 0f, 100f, 100f);
    }

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    /// <summary>
    /// Asks with the agent's own radius, so the answer fits the size of the walker being tested.
    /// </summary>
    private bool OnGround(NavigationAgent agent) =>
        Engine.Navigation.IsOnSurface(NavigationAreaKind.Walkable, agent.Transform.Position, agent.Radius);

    [Fact]
    public void A_walker_crosses_the_bridge_and_stops_at_the_far_shore()
    {
        var walker = NavigationScene.AddAgent(Engine, NavigationAgentKind.Walker, 0f, 0f);
        walker.Transform.Position = new Vector3(0f, 1.5f, 0f);

        for (int i = 0; i < 100; i++)
        {
            // The upward 0.3 must have no effect: after 100 moves the walker is at x = 20 and
            // still at the height of 1.5 it was given.
            walker.Move(new Vector3(0.2f, 0.3f, 0f));
            Assert.True(OnGround(walker), $"off the ground at {walker.Transform.Position}");
        }
        Assert.Equal(new Vector3(20f, 1.5f, 0f), walker.Transform.Position, new Vector3Tolerance(1e-3f));

        // Forty moves of 0.2 would carry it to x = 28, but the shore is at 24.
        for (int i = 0; i < 40; i++)
            walker.Move(new Vector3(0.2f, 0f, 0f));
        var position = walker.Transform.Position;
        Assert.InRange(position.X, 23.9f, 24f);
        Assert.Equal(0f, position.Z, 3);
    }

    /// <summary>
    /// In the first row 40 steps of 0.1 give x = 14 while z is held at 1. In the last, z reaches -4
    /// after 20 steps with x at 18, 20 more steps slide west to 16, and the remaining 20 change
    /// nothing.
    /// </summary>
    [Theory]
    // On the bridge, heading north-east: slides east along its north rail.
    [InlineData(10f, 0f, 0.1f, 0.1f, 40, 14f, 1f)]
    // From the round island's centre, straight north into the sea: stops at the shore.
    [InlineData(0f, 0f, 0f, 0.2f, 50, 0f, 5f)]
    // On the square island heading south-west into the bridge's corner: slides west along the south shore, then stops in the corner.
    [InlineData(20f, -2f, -0.1f, -0.1f, 60, 16f, -4f)]
    public void Walking_into_the_sea_slides_along_the_shore(float x, float z, float stepX, float stepZ, int steps, float expectedX, float expectedZ)
    {
        var walker = NavigationScene.AddAgent(Engine, NavigationAgentKind.Walker, x, z);
        for (int i = 0; i < steps; i++)
        {
            walker.Move(new Vector3(stepX, 0f, stepZ));
            Assert.True(OnGround(walker), $"off the ground at {walker.Transform.Position}");
        }
        Assert.Equal(new Vector2(expectedX, expectedZ), NavigationScene.Flat(walker.Transform.Position), new Vector2Tolerance(0.02f));
    }

    /// <summary>
    /// The offsets add up to 6 units east, which would leave the circle. The lower bound of 4.95 on
    /// the distance from the centre shows that the walker follows the rim instead of cutting inside
    /// it.
    /// </summary>
    [Fact]
    public void A_walker_pressing_against_a_round_shore_slides_around_it()
    {
        var walker = NavigationScene.AddAgent(Engine, NavigationAgentKind.Walker, 0f, 4.9f);
        for (int i = 0; i < 40; i++)
        {
            walker.Move(new Vector3(0.15f, 0f, 0.05f));
            Assert.True(OnGround(walker));
        }
        var position = NavigationScene.Flat(walker.Transform.Position);
        Assert.InRange(position.Length(), 4.95f, 5f);
        Assert.True(position.X > 3f, $"did not slide far enough: {position}");
    }

    [Fact]
    public void A_rock_carved_out_of_the_island_is_walked_around_with_the_walkers_radius()
    {
        NavigationScene.AddCircle(Engine, NavigationAreaKind.Walkable, 20f, 0f, 1f, carve: true);
        // Starting 0.3 off the rock's centre line means contact comes at about x = 18.53, where
        // the push east has a part that runs along the round edge and can carry the walker past.
        var walker = NavigationScene.AddAgent(Engine, NavigationAgentKind.Walker, 17f, 0.3f, radius: 0.5f);
        float closest = float.MaxValue;
        for (int i = 0; i < 80; i++)
        {
            walker.Move(new Vector3(0.1f, 0f, 0f));
            closest = MathF.Min(closest, Vector2.Distance(new Vector2(20f, 0f), NavigationScene.Flat(walker.Transform.Position)));
        }
        // Rock radius 1 plus walker radius 0.5.
        Assert.True(closest >= 1.5f - 1e-3f, $"came within {closest} of the rock's centre");
        Assert.True(walker.Transform.Position.X > 22.5f, $"stuck at {walker.Transform.Position}");
    }

    /// <summary>
    /// The nearest walkable point to (0, 9) is (0, 5). Being put there does not count as movement,
    /// so the velocity stays zero.
    /// </summary>
    [Fact]
    public void A_walker_that_starts_in_the_sea_is_put_on_the_nearest_shore()
    {
        var walker = NavigationScene.AddAgent(Engine, NavigationAgentKind.Walker, 0f, 9f);
        _host.StepFrames(3);
        Assert.Equal(new Vector2(0f, 5f), NavigationScene.Flat(walker.Transform.Position), new Vector2Tolerance(1e-3f));
        Assert.Equal(Vector3.Zero, walker.Velocity);
    }

    [Fact]
    public void Velocity_is_the_distance_actually_moved_over_the_physics_step()
    {
        var walker = NavigationScene.AddAgent(Engine, NavigationAgentKind.Walker, 0f, 0f);
        walker.SceneObject.Add<OffsetMover>().Offset = new Vector3(0f, 0f, 0.1f);
        // Gives one physics step per frame, so an offset of 0.1 per step is 0.1 / 0.02 = 5 units
        // per second.
        _host.FrameDelta = 0.02f;

        _host.StepFrames(10);
        Assert.Equal(new Vector3(0f, 0f, 5f), walker.Velocity, new Vector3Tolerance(1e-3f));

        // Pressed against the shore it goes nowhere, and says so.
        _host.StepFrames(50);
        Assert.Equal(5f, walker.Transform.Position.Z, 3);
        Assert.Equal(Vector3.Zero, walker.Velocity, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void A_walker_sent_to_the_far_island_finds_the_bridge()
    {
        var walker = NavigationScene.AddAgent(Engine, NavigationAgentKind.Walker, 0f, 3f);
        // The walker must still arrive, so an acceleration of zero does not mean that it never
        // gains speed.
        walker.Acceleration = 0f;
        // At z = 3 the round island ends at x = 4 and the square one begins at 16, with sea
        // between them. The bridge reaches only to z = 1, so the straight line is not walkable.
        Assert.True(walker.SetDestination(new Vector3(20f, 0f, 3f)));
        Assert.Equal(NavigationPathStatus.Complete, walker.PathStatus);

        Assert.True(_host.StepUntil(() => !walker.HasPath, maxFrames: 600));
        Assert.Equal(new Vector2(20f, 3f), NavigationScene.Flat(walker.Transform.Position), new Vector2Tolerance(1e-3f));
    }

    /// <summary>
    /// Uses a host of its own because the shared one already has walkable areas. With none, the
    /// move is not held to any surface, but its vertical part is still dropped: y stays 0 despite
    /// the offset of 2.
    /// </summary>
    [Fact]
    public void Without_any_walkable_area_a_walker_moves_freely()
    {
        using var host = new HeadlessHost();
        var walker = NavigationScene.AddAgent(host.Engine, NavigationAgentKind.Walker, 50f, 50f);
        walker.Move(new Vector3(1f, 2f, -1f));
        Assert.Equal(new Vector3(51f, 0f, 49f), walker.Transform.Position);
    }
}
