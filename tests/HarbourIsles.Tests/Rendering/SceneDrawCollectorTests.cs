/*
 * Checks how SceneDrawCollector turns the engine's object tree into flat draw lists of shapes, of
 * meshes, or of both in one walk into a FrameDrawLists. A test builds objects in its own
 * HeadlessHost, calls Collect and compares the list by position, so the order in which objects are
 * created matters. AddShape and AddMesh attach the components the collector looks for and hand the
 * object back, so calls can be nested or chained. The static Triangle is shared by these meshes: a
 * test that wants other geometry swaps the holder's reference and leaves Triangle unchanged.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Rendering;

namespace HarbourIsles.Tests.Rendering;

public class SceneDrawCollectorTests
{
    private static readonly Mesh Triangle = MakeTriangle();

    [Fact]
    public void Collects_enabled_shapes_of_active_objects_in_the_active_and_kept_scenes()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var island = AddShape(engine.Objects.Create("Island"), ShapeKind.Cylinder, Color.Yellow);
        island.Transform.Position = new Vector3(0f, 0f, 10f);
        var palm = AddShape(engine.Objects.CreateChild(island, "Palm"), ShapeKind.Box, Color.Green);
        palm.Transform.LocalPosition = new Vector3(1f, 2f, 3f);

        // The red and clear objects from here on must stay out of the list, each for a different
        // reason: own object inactive, parent inactive, component disabled, or colour fully
        // transparent.
        AddShape(engine.Objects.Create("Hidden"), ShapeKind.Sphere, Color.Red).Deactivate();
        var hiddenParent = engine.Objects.Create("Hidden Parent");
        AddShape(engine.Objects.CreateChild(hiddenParent, "Under Hidden"), ShapeKind.Sphere, Color.Red);
        hiddenParent.Deactivate();
        AddShape(engine.Objects.Create("Switched Off"), ShapeKind.Box, Color.Red).Get<ShapeAppearance>()!.Enabled = false;
        AddShape(engine.Objects.Create("Invisible"), ShapeKind.Box, Color.Clear);

        // Kept is also the last object created, so this order fits a walk of the active scene
        // followed by the kept objects.
        var kept = AddShape(engine.Objects.Create("Kept"), ShapeKind.Plane, Color.Blue);
        engine.Scenes.KeepAcrossLoads(kept);
        host.StepFrames(1);

        var items = new List<ShapeDrawItem>();
        SceneDrawCollector.Collect(engine, items);

        Assert.Equal([ShapeKind.Cylinder, ShapeKind.Box, ShapeKind.Plane], items.ConvertAll(item => item.Shape));
        Assert.Equal([Color.Yellow, Color.Green, Color.Blue], items.ConvertAll(item => item.Color));

        // The child's matrix carries its parent's placement, handed over with Z flipped.
        Assert.Equal(new Vector3(1f, 2f, -13f), items[1].World.Translation);
        Assert.False(items[1].IsMirrored);
    }

    [Fact]
    public void Collects_meshes_with_an_appearance_coloured_by_material_and_tint()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var texture = new Texture(2, 2);
        // Colours multiply channel by channel: material (0.5, 1, 1) times the island's tint (1,
        // 0.5, 1) gives the (0.5, 0.5, 1) expected below.
        var ground = new Material { Color = new Color(0.5f, 1f, 1f), MainTexture = texture };

        var island = AddMesh(engine.Objects.Create("Island"), ground, new Color(1f, 0.5f, 1f));
        island.Transform.Position = new Vector3(2f, 0f, 10f);
        // With no material there is no texture and the tint alone is the colour, so the object is
        // still drawn.
        AddMesh(engine.Objects.CreateChild(island, "Plain"), material: null, Color.Red);

        AddMesh(engine.Objects.Create("Hidden"), ground, Color.White).Deactivate();
        AddMesh(engine.Objects.Create("Switched Off"), ground, Color.White).Get<MeshAppearance>()!.Enabled = false;
        AddMesh(engine.Objects.Create("Invisible"), ground, Color.Clear);
        // A mesh without vertices and a holder without a mesh both drop out, although their
        // appearance is enabled and visible.
        AddMesh(engine.Objects.Create("Empty"), ground, Color.White).Get<MeshHolder>()!.Mesh = new Mesh();
        AddMesh(engine.Objects.Create("Unheld"), ground, Color.White).Get<MeshHolder>()!.Mesh = null;
        // A holder alone is not enough: without a MeshAppearance the triangle is not collected.
        engine.Objects.Create("Bare").Add<MeshHolder>().Mesh = Triangle;
        host.StepFrames(1);

        var items = new List<MeshDrawItem>();
        SceneDrawCollector.Collect(engine, items);

        Assert.Equal(2, items.Count);
        Assert.Same(Triangle, items[0].Mesh);
        Assert.Same(texture, items[0].Texture);
        Assert.Equal(new Color(0.5f, 0.5f, 1f), items[0].Color);
        // The island stands at Z = 10 in the engine and is handed over at Z = -10, the same flip
        // that shapes get.
        Assert.Equal(new Vector3(2f, 0f, -10f), items[0].World.Translation);
        Assert.Null(items[1].Texture);
        Assert.Equal(Color.Red, items[1].Color);
    }

    [Fact]
    public void The_list_is_refilled_each_frame()
    {
        using var host = new HeadlessHost();
        var ship = AddShape(host.Engine.Objects.Create("Ship"), ShapeKind.Box, Color.White);
        var items = new List<ShapeDrawItem>();

        SceneDrawCollector.Collect(host.Engine, items);
        // The frame stepped after Destroy lets the removal take effect before the second
        // collection. The list still holds the ship from the first one, so it ends up empty only
        // if Collect clears it.
        host.Engine.Objects.Destroy(ship);
        host.StepFrames(1);
        SceneDrawCollector.Collect(host.Engine, items);

        Assert.Empty(items);
    }

    [Fact]
    public void Collecting_a_steady_scene_allocates_nothing_for_either_kind()
    {
        using var host = new HeadlessHost();
        var ground = new Material { MainTexture = new Texture(1, 1) };
        // The parent has a mesh but no shape, while its 20 children have both. That gives the 21
        // meshes and 20 shapes counted at the end.
        var parent = AddMesh(host.Engine.Objects.Create("Isles"), ground, Color.White);
        for (int i = 0; i < 20; i++)
            AddShape(AddMesh(host.Engine.Objects.CreateChild(parent, "Isle"), ground, Color.White), ShapeKind.Sphere, Color.Green);
        host.StepFrames(1);
        // Room for 64 items exceeds the 21 needed, so growth of the lists cannot show up as an
        // allocation.
        var meshes = new List<MeshDrawItem>(64);
        var shapes = new List<ShapeDrawItem>(64);
        // One unmeasured call of each overload comes first, so that one-time costs of a first call
        // fall outside the measurement.
        SceneDrawCollector.Collect(host.Engine, meshes);
        SceneDrawCollector.Collect(host.Engine, shapes);

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it. Nothing but the collecting may allocate between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            SceneDrawCollector.Collect(host.Engine, meshes);
            SceneDrawCollector.Collect(host.Engine, shapes);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((21, 20), (meshes.Count, shapes.Count));
    }

    [Fact]
    public void The_captains_figure_is_collected_apart_but_what_he_carries_stays_with_the_scene()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        AddShape(engine.Objects.Create("Tree"), ShapeKind.Sphere, Color.Green);
        var captain = engine.Objects.Create("Captain");
        AddShape(engine.Objects.CreateChild(captain, "Body"), ShapeKind.Cylinder, Color.Red);
        var cargo = engine.Objects.CreateChild(captain, "Cargo");
        // The grid layout component is what sets this subtree apart: the crate below it goes to
        // the scenery, though it is a descendant of the captain.
        cargo.Add<HarbourIsles.Game.Items.GridLayout3D>();
        AddShape(engine.Objects.CreateChild(cargo, "Crate"), ShapeKind.Box, Color.Yellow);
        // Created after the cargo on purpose: the switch to scenery must end with the cargo's
        // subtree, so the hat belongs to the figure again.
        AddShape(engine.Objects.CreateChild(captain, "Hat"), ShapeKind.Cylinder, Color.Blue);
        host.StepFrames(1);

        var scenery = new List<ShapeDrawItem>();
        var figure = new List<ShapeDrawItem>();
        SceneDrawCollector.Collect(engine, scenery, captain, figure);
        Assert.Equal([Color.Green, Color.Yellow], scenery.ConvertAll(item => item.Color));
        Assert.Equal([Color.Red, Color.Blue], figure.ConvertAll(item => item.Color));

        // Without a captain everything is scenery.
        SceneDrawCollector.Collect(engine, scenery, null, figure);
        Assert.Equal(4, scenery.Count);
        // The figure list held two items from the call before, so it must be cleared even when
        // there is no captain to fill it.
        Assert.Empty(figure);

        // The renderer's one walk for every kind splits the shapes the same way and keeps meshes with the scene.
        AddMesh(engine.Objects.CreateChild(captain, "Cloak"), null, Color.Black);
        host.StepFrames(1);
        var frame = new FrameDrawLists();
        SceneDrawCollector.Collect(engine, frame, captain);
        Assert.Equal([Color.Green, Color.Yellow], frame.Shapes.ConvertAll(item => item.Color));
        Assert.Equal([Color.Red, Color.Blue], frame.FigureShapes.ConvertAll(item => item.Color));
        // The cloak hangs under the captain, yet its mesh lands in the common list, since only
        // shapes are split. Its black is the bare tint, as it has no material.
        Assert.Equal([Color.Black], frame.Meshes.ConvertAll(item => item.Color));
        Assert.Empty(frame.Markers);
    }

    /// <summary>
    /// Returns the object rather than the component, so that a caller can place it, deactivate it
    /// or add a mesh to it as well.
    /// </summary>
    private static SceneObject AddShape(SceneObject sceneObject, ShapeKind shape, Color color)
    {
        var appearance = sceneObject.Add<ShapeAppearance>();
        appearance.Shape = shape;
        appearance.Color = color;
        return sceneObject;
    }

    /// <summary>
    /// A null material is allowed and leaves the tint as the only source of colour.
    /// </summary>
    private static SceneObject AddMesh(SceneObject sceneObject, Material? material, Color tint)
    {
        sceneObject.Add<MeshHolder>().Mesh = Triangle;
        var appearance = sceneObject.Add<MeshAppearance>();
        appearance.Material = material;
        appearance.Tint = tint;
        return sceneObject;
    }

    /// <summary>
    /// Three corners and one index triple are enough for the collector to treat the mesh as
    /// drawable, in contrast to the empty Mesh used above.
    /// </summary>
    private static Mesh MakeTriangle()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitZ, Vector3.UnitX]);
        mesh.SetTriangles([0, 1, 2]);
        return mesh;
    }
}
