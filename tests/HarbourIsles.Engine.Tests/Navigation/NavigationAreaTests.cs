/*
 * Checks which points count as on the navigation surface formed by NavigationArea components. The
 * tests place areas, directly or through NavigationScene, then query Engine.Navigation with
 * IsOnSurface or TryFindNearestPoint. Changes only mark the surface as stale; the next query
 * rebuilds it, and RebuildCount shows how often that happened. After writing an area's fields or
 * moving it, the tests call MarkDirty before they query. xUnit creates a new instance for each
 * test case, so no areas carry over from one host to the next.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Navigation;

namespace HarbourIsles.Engine.Tests.Navigation;

public sealed class NavigationAreaTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    /// <summary>
    /// Names the transform set-ups as plain constants, since attribute arguments cannot hold
    /// vectors or scene objects.
    /// </summary>
    public enum Placement
    {
        Plain,
        TurnedQuarter,
        TurnedEighth,
        StretchedAlongX,
        UnderScaledParent,
    }

    [Theory]
    // A 10 x 4 rectangle: inside, outside on each axis, and on its edge.
    [InlineData(NavigationAreaShape.Rectangle, Placement.Plain, 4.9f, 1.9f, true)]
    [InlineData(NavigationAreaShape.Rectangle, Placement.Plain, 5.1f, 0f, false)]
    [InlineData(NavigationAreaShape.Rectangle, Placement.Plain, 0f, 2.1f, false)]
    [InlineData(NavigationAreaShape.Rectangle, Placement.Plain, 5f, 2f, true)]
    // Turned a quarter about Y, its long side runs along Z.
    [InlineData(NavigationAreaShape.Rectangle, Placement.TurnedQuarter, 0f, 4.9f, true)]
    [InlineData(NavigationAreaShape.Rectangle, Placement.TurnedQuarter, 4.9f, 0f, false)]
    // Turned 45 degrees (+Z toward +X, so +X toward -Z): the long side runs from north-west to south-east.
    [InlineData(NavigationAreaShape.Rectangle, Placement.TurnedEighth, 3.4f, -3.4f, true)]
    [InlineData(NavigationAreaShape.Rectangle, Placement.TurnedEighth, 3.4f, 3.4f, false)]
    // A circle of radius 3; stretched twice along X it becomes an ellipse 6 across.
    [InlineData(NavigationAreaShape.Circle, Placement.Plain, 2.1f, 2.1f, true)]
    [InlineData(NavigationAreaShape.Circle, Placement.Plain, 2.2f, 2.2f, false)]
    [InlineData(NavigationAreaShape.Circle, Placement.StretchedAlongX, 5.9f, 0f, true)]
    [InlineData(NavigationAreaShape.Circle, Placement.StretchedAlongX, 0f, 3.1f, false)]
    [InlineData(NavigationAreaShape.Circle, Placement.StretchedAlongX, 4f, 2.3f, false)]
    // A parent scaled by 2 doubles the child's circle.
    [InlineData(NavigationAreaShape.Circle, Placement.UnderScaledParent, 5.9f, 0f, true)]
    [InlineData(NavigationAreaShape.Circle, Placement.UnderScaledParent, 0f, 6.1f, false)]
    public void Area_outlines_follow_the_objects_placement_rotation_and_scale(NavigationAreaShape shape, Placement placement, float x, float z, bool expected)
    {
        var areaObject = Engine.Objects.Create("area");
        if (placement == Placement.UnderScaledParent)
        {
            var parent = Engine.Objects.Create("parent");
            parent.Transform.LocalScale = new Vector3(2f, 1f, 2f);
            // Keeping the local values instead of the world ones lets the parent's scale reach the
            // child; preserving the world placement would work against the doubling under test.
            areaObject.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        }
        areaObject.Transform.LocalAngles = new Vector3(0f, placement switch
        {
            Placement.TurnedQuarter => 90f,
            Placement.TurnedEighth => 45f,
            _ => 0f,
        }, 0f);
        if (placement == Placement.StretchedAlongX)
            areaObject.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // Both the radius and the size are set whatever the shape, so a case also fails if the
        // outline reads the wrong one.
        var area = areaObject.Add<NavigationArea>();
        area.Shape = shape;
        area.Radius = 3f;
        area.Size = new Vector2(10f, 4f);
        // The fields were written after the component was added, so the surface is marked stale
        // before the query.
        Engine.Navigation.MarkDirty();

        // The height of 7 must not matter, as outlines are tested in the XZ plane. For the
        // ellipse, (4, 2.3) gives (4/6)² + (2.3/3)², about 1.03, which is just outside. For the
        // eighth turn, 3.4 on both axes is 4.81 from the centre: within the half length of 5, but
        // beyond the half width of 2.
        Assert.Equal(expected, Engine.Navigation.IsOnSurface(NavigationAreaKind.Walkable, new Vector3(x, 7f, z)));
    }

    [Fact]
    public void Carving_areas_cut_their_own_kind_only_and_grow_by_the_agents_radius()
    {
        // Water and walkable ground cover the same square, so the hole cut in one can be compared
        // with the other at the same point.
        NavigationScene.AddRectangle(Engine, NavigationAreaKind.Water, 0f, 0f, 40f, 40f);
        NavigationScene.AddRectangle(Engine, NavigationAreaKind.Walkable, 0f, 0f, 40f, 40f);
        NavigationScene.AddCircle(Engine, NavigationAreaKind.Water, 0f, 0f, 5f, carve: true);
        var nav = Engine.Navigation;

        Assert.False(nav.IsOnSurface(NavigationAreaKind.Water, Vector3.Zero));
        Assert.True(nav.IsOnSurface(NavigationAreaKind.Walkable, Vector3.Zero));
        Assert.True(nav.IsOnSurface(NavigationAreaKind.Water, new Vector3(5.5f, 0f, 0f)));
        // The agent's radius widens the hole from 5 to 6, so 5.5 is now inside it and 6.1 is still
        // clear.
        Assert.False(nav.IsOnSurface(NavigationAreaKind.Water, new Vector3(5.5f, 0f, 0f), radius: 1f));
        Assert.True(nav.IsOnSurface(NavigationAreaKind.Water, new Vector3(6.1f, 0f, 0f), radius: 1f));
    }

    [Fact]
    public void Only_enabled_areas_on_active_objects_count_and_each_change_rebuilds_once()
    {
        var area = NavigationScene.AddCircle(Engine, NavigationAreaKind.Walkable, 0f, 0f, 5f);
        var nav = Engine.Navigation;
        var point = new Vector3(1f, 0f, 1f);
        Assert.True(nav.IsOnSurface(NavigationAreaKind.Walkable, point));
        // Read after the first query, so the initial build is not part of the later count.
        int rebuilds = nav.RebuildCount;

        // Frames without a change must not cause a rebuild, or each frame would pay for one.
        _host.StepFrames(30);
        Assert.True(nav.IsOnSurface(NavigationAreaKind.Walkable, point));
        Assert.Equal(rebuilds, nav.RebuildCount);

        area.SceneObject.Deactivate();
        Assert.False(nav.IsOnSurface(NavigationAreaKind.Walkable, point));
        area.SceneObject.Activate();
        // No query runs between activating the object and disabling the area, so these two changes
        // share one rebuild.
        area.Enabled = false;
        Assert.False(nav.IsOnSurface(NavigationAreaKind.Walkable, point));
        area.Enabled = true;
        Assert.True(nav.IsOnSurface(NavigationAreaKind.Walkable, point));
        // The three rebuilds belong to the three queries that followed a change: after
        // deactivating, after activating and disabling, and after enabling.
        Assert.Equal(rebuilds + 3, nav.RebuildCount);

        Engine.Objects.Destroy(area.SceneObject);
        // A frame is stepped after Destroy before the area is expected to be gone from the queries
        // and from AreaCount.
        _host.StepFrames(1);
        Assert.False(nav.IsOnSurface(NavigationAreaKind.Walkable, point));
        Assert.False(nav.HasSurface(NavigationAreaKind.Walkable));
        Assert.Equal(0, nav.AreaCount);
    }

    [Fact]
    public void A_moved_area_is_seen_after_MarkDirty()
    {
        var area = NavigationScene.AddCircle(Engine, NavigationAreaKind.Walkable, 0f, 0f, 2f);
        var nav = Engine.Navigation;
        var point = new Vector3(10f, 0f, 0f);
        // This query builds the surface at the old position, so the later success depends on a
        // rebuild and not on a first build.
        Assert.False(nav.IsOnSurface(NavigationAreaKind.Walkable, point));

        area.Transform.Position = point;
        nav.MarkDirty();
        Assert.True(nav.IsOnSurface(NavigationAreaKind.Walkable, point));
    }

    [Theory]
    [InlineData(0f, 9f, 0f, 5f)]     // from the sea north of the island to its edge
    [InlineData(0.5f, 0.5f, 2f, 2f)] // from inside the rock to its edge grown by the radius, 2.83 out
    public void Nearest_point_lies_on_the_surface_next_to_the_query(float x, float z, float expectedX, float expectedZ)
    {
        // Together the two circles form a ring. The agent's radius pushes out the inner edge, 1 +
        // 1.83 = 2.83, but the first case expects the outer edge to stay at 5.
        NavigationScene.AddCircle(Engine, NavigationAreaKind.Walkable, 0f, 0f, 5f);
        NavigationScene.AddCircle(Engine, NavigationAreaKind.Walkable, 0f, 0f, 1f, carve: true);
        var nav = Engine.Navigation;

        Assert.True(nav.TryFindNearestPoint(NavigationAreaKind.Walkable, new Vector3(x, 3f, z), 1.83f, out var nearest));
        // The point found has to pass the check with the same radius, so rounding must not leave
        // it just inside the grown hole.
        Assert.True(nav.IsOnSurface(NavigationAreaKind.Walkable, nearest, 1.83f));
        // The search moves the point in the XZ plane only and keeps the height of the query.
        Assert.Equal(3f, nearest.Y);
        // On the diagonal, 2.83 / √2 is about 2 on each axis; the tolerance covers that rounding
        // and any small inward nudge.
        Assert.True(Vector2.Distance(new Vector2(expectedX, expectedZ), NavigationScene.Flat(nearest)) < 0.02f, $"nearest {nearest}");
    }
}
