/*
 * Checks that ShapeCollector lists the visible shapes of a scene, and clears the caller's list
 * before filling it. Objects are built through AddShape in a HeadlessHost, then Collect is called
 * with the engine and a reusable list. Results are compared by position, so creation order and the
 * place of kept objects count.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Rendering;

namespace HarbourIsles.Tests.Rendering;

public class ShapeCollectorTests
{
    [Fact]
    public void Collects_enabled_shapes_of_active_objects_in_the_active_and_kept_scenes()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var island = AddShape(engine.Objects.Create("Island"), ShapeKind.Cylinder, Color.Yellow);
        island.Transform.Position = new Vector3(0f, 0f, 10f);
        var palm = AddShape(engine.Objects.CreateChild(island, "Palm"), ShapeKind.Box, Color.Green);
        palm.Transform.LocalPosition = new Vector3(1f, 2f, 3f);

        // None of the objects from here to the clear box may be listed; their red or clear colours
        // would show up in the comparison of colours.
        AddShape(engine.Objects.Create("Hidden"), ShapeKind.Sphere, Color.Red).Deactivate();
        var hiddenParent = engine.Objects.Create("Hidden Parent");
        AddShape(engine.Objects.CreateChild(hiddenParent, "Under Hidden"), ShapeKind.Sphere, Color.Red);
        hiddenParent.Deactivate();
        // Only the component is disabled here, while its object stays active.
        AddShape(engine.Objects.Create("Switched Off"), ShapeKind.Box, Color.Red).Get<ShapeAppearance>()!.Enabled = false;
        AddShape(engine.Objects.Create("Invisible"), ShapeKind.Box, Color.Clear);

        // Being kept across loads must not cost the object its place in the list.
        var kept = AddShape(engine.Objects.Create("Kept"), ShapeKind.Plane, Color.Blue);
        engine.Scenes.KeepAcrossLoads(kept);
        host.StepFrames(1);

        var items = new List<ShapeDrawItem>();
        ShapeCollector.Collect(engine, items);

        Assert.Equal([ShapeKind.Cylinder, ShapeKind.Box, ShapeKind.Plane], items.ConvertAll(item => item.Shape));
        Assert.Equal([Color.Yellow, Color.Green, Color.Blue], items.ConvertAll(item => item.Color));

        // The child's matrix carries its parent's placement, handed over with Z flipped.
        Assert.Equal(new Vector3(1f, 2f, -13f), items[1].World.Translation);
        Assert.False(items[1].IsMirrored);
    }

    [Fact]
    public void The_list_is_refilled_each_frame()
    {
        using var host = new HeadlessHost();
        var ship = AddShape(host.Engine.Objects.Create("Ship"), ShapeKind.Box, Color.White);
        var items = new List<ShapeDrawItem>();

        ShapeCollector.Collect(host.Engine, items);
        host.Engine.Objects.Destroy(ship);
        host.StepFrames(1);
        // The ship collected earlier is still in the list at this point, and its object is gone
        // once the frame has been stepped.
        ShapeCollector.Collect(host.Engine, items);

        Assert.Empty(items);
    }

    /// <summary>
    /// Hands the object back so that its transform or active state can be set in the same
    /// statement.
    /// </summary>
    private static SceneObject AddShape(SceneObject sceneObject, ShapeKind shape, Color color)
    {
        var renderer = sceneObject.Add<ShapeAppearance>();
        renderer.Shape = shape;
        renderer.Color = color;
        return sceneObject;
    }
}
