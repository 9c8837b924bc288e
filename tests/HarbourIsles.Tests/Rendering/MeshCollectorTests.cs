/*
 * Checks which scene objects MeshCollector turns into draw items, in what colour and place, and
 * that repeated collecting costs no memory. The Add helper gives an object the shared triangle and
 * an appearance, and the tests then alter single objects to make them drawable or not. A frame is
 * stepped before collecting.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Rendering;

namespace HarbourIsles.Tests.Rendering;

public class MeshCollectorTests
{
    /// <summary>
    /// Shared by the objects of both tests; the cases that need another mesh replace the holder's
    /// reference and leave this one unchanged.
    /// </summary>
    private static readonly Mesh Triangle = MakeTriangle();

    [Fact]
    public void Collects_meshes_with_an_appearance_coloured_by_material_and_tint()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var texture = new Texture(2, 2);
        var ground = new Material { Color = new Color(0.5f, 1f, 1f), MainTexture = texture };

        var island = Add(engine.Objects.Create("Island"), ground, new Color(1f, 0.5f, 1f));
        island.Transform.Position = new Vector3(2f, 0f, 10f);
        // Without a material the item has no texture and takes the tint alone as its colour.
        Add(engine.Objects.CreateChild(island, "Plain"), material: null, Color.Red);

        // From here on each object fails in one way: inactive, appearance disabled, fully
        // transparent, an empty mesh, no mesh, and no appearance at all.
        Add(engine.Objects.Create("Hidden"), ground, Color.White).Deactivate();
        Add(engine.Objects.Create("Switched Off"), ground, Color.White).Get<MeshAppearance>()!.Enabled = false;
        Add(engine.Objects.Create("Invisible"), ground, Color.Clear);
        Add(engine.Objects.Create("Empty"), ground, Color.White).Get<MeshHolder>()!.Mesh = new Mesh();
        Add(engine.Objects.Create("Unheld"), ground, Color.White).Get<MeshHolder>()!.Mesh = null;
        engine.Objects.Create("Bare").Add<MeshHolder>().Mesh = Triangle;
        host.StepFrames(1);

        var items = new List<MeshDrawItem>();
        MeshCollector.Collect(engine, items);

        Assert.Equal(2, items.Count);
        Assert.Same(Triangle, items[0].Mesh);
        Assert.Same(texture, items[0].Texture);
        // Material and tint multiply by channel: (0.5, 1, 1) × (1, 0.5, 1) = (0.5, 0.5, 1).
        Assert.Equal(new Color(0.5f, 0.5f, 1f), items[0].Color);
        // The world matrix is already in the library's space, so Z = 10 comes out as -10.
        Assert.Equal(new Vector3(2f, 0f, -10f), items[0].World.Translation);
        Assert.Null(items[1].Texture);
        Assert.Equal(Color.Red, items[1].Color);
    }

    [Fact]
    public void Collecting_a_steady_scene_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var ground = new Material { MainTexture = new Texture(1, 1) };
        var parent = Add(host.Engine.Objects.Create("Isles"), ground, Color.White);
        for (int i = 0; i < 20; i++)
            Add(host.Engine.Objects.CreateChild(parent, "Isle"), ground, Color.White);
        host.StepFrames(1);
        // Room for 64 items, and one collection before measuring, keep list growth and first-call
        // costs out of the count.
        var items = new List<MeshDrawItem>(64);
        MeshCollector.Collect(host.Engine, items);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            MeshCollector.Collect(host.Engine, items);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One parent and 20 children. The count is still 21 after 101 collections into the same
        // list, so Collect empties it first.
        Assert.Equal(21, items.Count);
    }

    private static SceneObject Add(SceneObject sceneObject, Material? material, Color tint)
    {
        sceneObject.Add<MeshHolder>().Mesh = Triangle;
        var appearance = sceneObject.Add<MeshAppearance>();
        appearance.Material = material;
        appearance.Tint = tint;
        return sceneObject;
    }

    private static Mesh MakeTriangle()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitZ, Vector3.UnitX]);
        mesh.SetTriangles([0, 1, 2]);
        return mesh;
    }
}
