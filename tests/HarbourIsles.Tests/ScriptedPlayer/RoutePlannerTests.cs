/*
 * Checks RoutePlanner on ground laid out by the constructor, with the straight line between the
 * islands crossing open space. LevelSurvey.Take must read the scene before a plan is made, so each
 * test first finishes its own changes to the scene, then takes the survey, then plans into the
 * shared _route. The two assertion helpers walk that route leg by leg from the starting point,
 * which the route itself does not hold.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;
using HarbourIsles.ScriptedPlayer;

namespace HarbourIsles.Tests.ScriptedPlayer;

/// <summary>
/// Ways over walkable ground built in code: two islands joined by a bridge that turns a corner, a
/// bridge that is not there yet, and a spawner standing in the straight way.
/// </summary>
public sealed class RoutePlannerTests : IDisposable
{
    /// <summary>The captain's radius the planner assumes without a captain.</summary>
    private const float CaptainRadius = 0.4f;

    private static readonly Vector3 Home = new(0f, 0f, -2f);
    private static readonly Vector3 FarIsland = new(16f, 0f, 17f);

    private readonly HeadlessHost _host = new();
    private readonly LevelSurvey _level = new();
    private readonly RoutePlanner _planner;
    private readonly WalkRoute _route = new();
    private SceneObject _secondSpan = null!;

    public RoutePlannerTests()
    {
        var scene = _host.Engine.ActiveScene;
        // The pieces overlap so that the ground is continuous. Home reaches x = 5 and SpanEast
        // runs from x = 3.5 to 16.5; SpanNorth covers x 14.9 to 17.1 and z 0.5 to 13.5, crossing
        // SpanEast at the corner; FarIsland begins at z = 13.
        Ground(scene, "Home", NavigationAreaShape.Circle, Vector3.Zero, radius: 5f);
        Ground(scene, "SpanEast", NavigationAreaShape.Rectangle, new Vector3(10f, 0f, 0f), size: new Vector2(13f, 2.2f));
        _secondSpan = Ground(scene, "SpanNorth", NavigationAreaShape.Rectangle, new Vector3(16f, 0f, 7f), size: new Vector2(2.2f, 13f));
        Ground(scene, "FarIsland", NavigationAreaShape.Circle, FarIsland, radius: 4f);
        _planner = new RoutePlanner(_host.Engine, _level);
        _planner.TakeCaptain(null);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_way_across_a_bridge_that_turns_keeps_to_the_ground_and_ends_at_the_target()
    {
        _level.Take(_host.Engine, _host.Engine.ActiveScene);

        Assert.True(_planner.Plan(Home, FarIsland, null, WayEnd.Centre, _route));

        // One waypoint would be a straight line off the ground, so a way round the corner needs at
        // least 2; the upper bound catches a route left in needless small pieces.
        Assert.InRange(_route.Count, 2, 6);
        Assert.Equal(FarIsland, _route.Last);
        AssertWalkable(Home);
    }

    [Fact]
    public void A_bridge_that_is_not_there_yet_leaves_no_way_until_it_appears()
    {
        // Taken away before the survey, so the planner first sees the level with a gap between the
        // corner and the far island.
        _secondSpan.Deactivate();
        _level.Take(_host.Engine, _host.Engine.ActiveScene);

        Assert.False(_planner.CanReach(Home, FarIsland));
        Assert.False(_planner.Plan(Home, FarIsland, null, WayEnd.Centre, _route));

        _secondSpan.Activate();
        Assert.True(_planner.Refresh());
        Assert.True(_planner.CanReach(Home, FarIsland));
        // Refresh reports a change once: true after the span appears, then false while the ground
        // stays the same.
        Assert.False(_planner.Refresh());
    }

    [Fact]
    public void The_way_goes_round_a_spawner_it_is_not_going_to_and_straight_into_one_it_is()
    {
        var scene = _host.Engine.ActiveScene;
        var yard = scene.CreateObject("Yard");
        // Home, the yard and the target all lie on x = 0, so the direct way would run through the
        // middle of the spawner.
        yard.Transform.Position = new Vector3(0f, 0f, 0.5f);
        yard.Add<SphereVolume>().Radius = 1f;
        yard.Add<ItemStack>();
        var spawner = yard.Add<ItemSpawner>();
        _level.Take(_host.Engine, scene);
        var across = new Vector3(0f, 0f, 3.5f);

        Assert.True(_planner.Plan(Home, across, null, WayEnd.Centre, _route));
        AssertWalkable(Home);
        // The spawner's radius of 1 plus 0.5 leaves the captain, 0.4 wide from the centre, a gap
        // of at least 0.1.
        AssertKeepsAway(Home, yard.Transform.Position, 1f + 0.5f);

        _route.Clear();
        Assert.True(_planner.Plan(Home, yard.Transform.Position, spawner, WayEnd.Centre, _route));
        // A single waypoint means a straight walk: as the errand's own target, the spawner is no
        // longer an obstacle.
        Assert.Equal(1, _route.Count);
    }

    /// <summary>Every leg of the route, sampled finely, lies on the ground with room for the captain.</summary>
    private void AssertWalkable(Vector3 from)
    {
        var navigation = _host.Engine.Navigation;
        for (int i = 0; i < _route.Count; i++)
        {
            var to = _route[i];
            for (int step = 0; step <= 40; step++)
            {
                var point = Vector3.Lerp(from, to, step / 40f);
                // Asks for 0.35 of room instead of the full 0.4, so that a waypoint set exactly
                // one radius from an edge does not fail on rounding.
                Assert.True(navigation.IsOnSurface(NavigationAreaKind.Walkable, point, CaptainRadius - 0.05f), $"Leg {i} leaves the ground at {point}.");
            }
            // The next leg starts where this one ended.
            from = to;
        }
    }

    private void AssertKeepsAway(Vector3 from, Vector3 place, float distance)
    {
        for (int i = 0; i < _route.Count; i++)
        {
            var to = _route[i];
            for (int step = 0; step <= 40; step++)
            {
                var point = Vector3.Lerp(from, to, step / 40f);
                // Measured on the ground plane; a difference in height must not count as distance.
                float away = Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(place.X, place.Z));
                Assert.True(away >= distance, $"Leg {i} passes {away:0.00} from the spawner at {point}.");
            }
            from = to;
        }
    }

    private static SceneObject Ground(Scene scene, string name, NavigationAreaShape shape, Vector3 at, float radius = 5f, Vector2 size = default)
    {
        var ground = scene.CreateObject(name);
        ground.Transform.Position = at;
        var area = ground.Add<NavigationArea>();
        area.Shape = shape;
        area.Radius = radius;
        area.Size = size;
        // Tells navigation that its areas have changed, since the shape and sizes are set after
        // the component was added.
        scene.Engine.Navigation.MarkDirty();
        return ground;
    }
}
