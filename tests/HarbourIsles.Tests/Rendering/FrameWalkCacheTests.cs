/*
 * Runs a FrameWalkCache over a small scene and compares the lists it fills with those
 * SceneDrawCollector gathers from nothing. For the theory, Apply makes one named change between
 * collects on the same cache and lists, so whatever was held from before is put to the test. The
 * fact instead counts walks and allocated bytes while only values change and the tree stays still.
 * Fixture builds the scene, and Shape and Widget make the parts for both Fixture and Apply.
 */
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Items;
using HarbourIsles.Rendering;
using Image = HarbourIsles.Engine.UI.Image;

namespace HarbourIsles.Tests.Rendering;

/// <summary>
/// The renderer's kept walk against a fresh walk of the same moment, after every kind of change a
/// scene goes through: a kept frame must never draw what a fresh walk would not.
/// </summary>
public class FrameWalkCacheTests
{
    /// <summary>
    /// Both are built from the same vertices, so the "mesh changed" case swaps one object for
    /// another of the same form.
    /// </summary>
    private static readonly Mesh Triangle = MakeTriangle();
    private static readonly Mesh OtherTriangle = MakeTriangle();

    /// <summary>A small scene with each kind of thing the walk finds, the captain's figure included.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// The tree is Isle over Palm and Hut, Captain over Body and Cargo with its Crate, and Card
        /// over a plain holder with Face, then Title. Apply relies on this shape and on the order
        /// of creation, so changes here can quietly alter what a case tests.
        /// </summary>
        public Fixture(GameEngine engine)
        {
            Isle = Shape(engine.Objects.Create("Isle"), ShapeKind.Cylinder, Color.Yellow);
            Palm = Shape(engine.Objects.CreateChild(Isle, "Palm"), ShapeKind.Sphere, Color.Green);
            Hut = engine.Objects.CreateChild(Isle, "Hut");
            Hut.Add<MeshHolder>().Mesh = Triangle;
            Hut.Add<MeshAppearance>().Tint = Color.White;
            Captain = engine.Objects.Create("Captain");
            // Body has to stay the Captain's first child, since "re-parented out of the figure"
            // takes child 0.
            Shape(engine.Objects.CreateChild(Captain, "Body"), ShapeKind.Cylinder, Color.Red);
            Cargo = engine.Objects.CreateChild(Captain, "Cargo");
            Cargo.Add<GridLayout3D>();
            Shape(engine.Objects.CreateChild(Cargo, "Crate"), ShapeKind.Box, Color.Blue);
            Card = Widget(engine, null, "Card", new Vector2(100f, 100f));
            // Starting at half leaves the later cases, 0.25, 0, switched off and removed, each a
            // real change.
            Card.Add<PanelOpacity>().Alpha = 0.5f;
            Card.Add<Image>().Color = Color.Black;
            // The holder gets no UiRect, so Face hangs below an object that is not itself a
            // widget.
            var face = Widget(engine, engine.Objects.CreateChild(Card, "Plain Holder"), "Face", new Vector2(10f, 10f));
            Face = face.Add<Image>();
            Title = Widget(engine, Card, "Title", new Vector2(20f, 20f)).Add<TextLabel>();
            Title.Text = "Market";
        }

        public SceneObject Isle { get; }
        public SceneObject Palm { get; }
        public SceneObject Hut { get; }
        public SceneObject Captain { get; }
        public SceneObject Cargo { get; }
        public SceneObject Card { get; }
        public Image Face { get; }
        public TextLabel Title { get; }
    }

    /// <summary>
    /// Each name needs a matching case in Apply, and a case added there runs only once its name is
    /// listed here.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing", "moved", "created", "destroyed", "re-parented into the figure", "re-parented out of the figure",
        "reordered", "deactivated", "reactivated", "shape switched off", "shape colour", "shape made clear",
        "shape kind", "mesh changed", "mesh switched off", "mesh tint", "carrier grid removed",
        "widget faded", "widget faded out", "widget switched off", "label emptied", "panel removed", "kept across loads",
        "scene loaded",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_walk_gives_what_a_fresh_walk_gives_after_each_change(string change)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var engine = host.Engine;
        var scene = new Fixture(engine);
        host.StepFrames(1);
        var cache = new FrameWalkCache();
        var kept = new FrameDrawLists();
        // The first collect fills the cache, and the check after it shows that the lists were
        // right before the change.
        cache.Collect(engine, kept, scene.Captain);
        AssertSame(engine, scene.Captain, kept);
        // Two empty lists would compare as equal, so these make sure the scene gives the
        // comparison something to find.
        Assert.NotEmpty(kept.FigureShapes);
        Assert.NotEmpty(kept.Meshes);
        Assert.NotEmpty(kept.Widgets);

        Apply(engine, scene, change);
        // Once straight after the change, once after a frame has run its callbacks.
        cache.Collect(engine, kept, scene.Captain);
        AssertSame(engine, scene.Captain, kept);
        host.StepFrames(1);
        cache.Collect(engine, kept, scene.Captain);
        AssertSame(engine, scene.Captain, kept);
    }

    [Fact]
    public void A_still_scene_is_walked_once_and_its_kept_frames_allocate_nothing()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var engine = host.Engine;
        var scene = new Fixture(engine);
        host.StepFrames(1);
        var cache = new FrameWalkCache();
        var kept = new FrameDrawLists();
        cache.Collect(engine, kept, scene.Captain);

        // Measured after the first collect, which has to build what is kept. The counter is for
        // this thread alone, so tests running beside this one add nothing to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // What moves or fades without changing the tree is read afresh, not walked for.
            scene.Palm.Transform.Position = new Vector3(i, 0f, 0f);
            scene.Palm.Get<ShapeAppearance>()!.Color = new Color(0f, i / 100f, 0f);
            // On the first pass the alpha drops from 0.5 to 0, then climbs to 0.99, so even a
            // panel faded out completely must not cause a new walk.
            scene.Card.Get<PanelOpacity>()!.Alpha = i / 100f;
            cache.Collect(engine, kept, scene.Captain);
        }
        // The component lookups and the setters in the loop are counted as well, so they too must
        // allocate nothing.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The one walk is the collect before the loop; the hundred inside it added none.
        Assert.Equal(1, cache.Walks);

        // Another figure is a different split of the same tree.
        cache.Collect(engine, kept, null);
        Assert.Equal(2, cache.Walks);
        AssertSame(engine, null, kept);
    }

    /// <summary>
    /// Makes the change and leaves the collecting to the caller. Several cases touch both a shape
    /// and a widget, so one name covers both trees.
    /// </summary>
    private static void Apply(GameEngine engine, Fixture scene, string change)
    {
        var palmShape = scene.Palm.Get<ShapeAppearance>()!;
        switch (change)
        {
            case "nothing":
                break;
            case "moved":
                scene.Isle.Transform.Position = new Vector3(5f, 1f, 2f);
                scene.Card.Get<UiRect>()!.AnchoredPosition = new Vector2(300f, 40f);
                break;
            case "created":
                Shape(engine.Objects.CreateChild(scene.Palm, "Coconut"), ShapeKind.Sphere, Color.Black);
                Widget(engine, scene.Card, "Badge", new Vector2(5f, 5f)).Add<Image>();
                break;
            case "destroyed":
                engine.Objects.Destroy(scene.Palm);
                engine.Objects.Destroy(scene.Face.SceneObject);
                break;
            case "re-parented into the figure":
                // Palm goes below the object passed as the figure, which is what divides Shapes
                // from FigureShapes.
                scene.Palm.Transform.SetParent(scene.Captain.Transform);
                break;
            case "re-parented out of the figure":
                scene.Captain.Transform.GetChild(0).SetParent(scene.Isle.Transform);
                break;
            case "reordered":
                // Palm goes behind Hut, Isle behind the other roots, and Face's holder behind
                // Title, so the order changes among children, roots and widgets alike.
                scene.Palm.Transform.MoveToLastChild();
                scene.Isle.Transform.MoveToLastChild();
                scene.Face.SceneObject.Transform.Parent!.SceneObject.Transform.MoveToLastChild();
                break;
            case "deactivated":
                // Isle is switched off with a branch below it, Face as a single leaf.
                scene.Isle.Deactivate();
                scene.Face.SceneObject.Deactivate();
                break;
            case "reactivated":
                scene.Isle.Deactivate();
                // The step lets a frame pass while Isle is off. The cache is not asked in between,
                // so it meets a tree that looks as it did at the start.
                engine.Step(1f / 60f);
                scene.Isle.Activate();
                break;
            case "shape switched off":
                palmShape.Enabled = false;
                break;
            case "shape colour":
                palmShape.Color = Color.FromHex("#123456");
                break;
            case "shape made clear":
                palmShape.Color = Color.Clear;
                break;
            case "shape kind":
                palmShape.Shape = ShapeKind.Box;
                break;
            case "mesh changed":
                scene.Hut.Get<MeshHolder>()!.Mesh = OtherTriangle;
                break;
            case "mesh switched off":
                scene.Hut.Get<MeshHolder>()!.Enabled = false;
                break;
            case "mesh tint":
                scene.Hut.Get<MeshAppearance>()!.Tint = Color.Clear;
                break;
            case "carrier grid removed":
                // Only the grid component is destroyed; Cargo and its Crate stay in the tree.
                engine.Objects.Destroy(scene.Cargo.Get<GridLayout3D>()!);
                break;
            case "widget faded":
                scene.Card.Get<PanelOpacity>()!.Alpha = 0.25f;
                scene.Face.Color = Color.Red;
                scene.Face.FillAmount = 0.5f;
                break;
            case "widget faded out":
                scene.Card.Get<PanelOpacity>()!.Alpha = 0f;
                break;
            case "widget switched off":
                scene.Face.Enabled = false;
                // The component is switched off but stays on the object, unlike in "panel
                // removed", where it is destroyed.
                scene.Card.Get<PanelOpacity>()!.Enabled = false;
                break;
            case "label emptied":
                scene.Title.Text = "";
                break;
            case "panel removed":
                engine.Objects.Destroy(scene.Card.Get<PanelOpacity>()!);
                break;
            case "kept across loads":
                // No load follows here, so the marking alone is tested.
                engine.Scenes.KeepAcrossLoads(scene.Isle);
                engine.Scenes.KeepAcrossLoads(scene.Card);
                break;
            case "scene loaded":
                // Card alone is marked, so the load meets both marked and unmarked objects. The
                // caller goes on passing the old scene's Captain as the figure afterwards.
                engine.Scenes.KeepAcrossLoads(scene.Card);
                engine.Scenes.LoadOutsideBuildNow("Other", other => Shape(other.CreateObject("Rock"), ShapeKind.Sphere, Color.White));
                break;
            default:
                // A misspelt name fails here instead of passing as a test of nothing.
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>
    /// Walks the scene into new lists on each call, so nothing kept can reach the expected side.
    /// The lists are compared item by item, so the drawing order counts as well as the content. The
    /// captain must be the one given to the cache, or the two would split the tree differently.
    /// </summary>
    private static void AssertSame(GameEngine engine, SceneObject? captain, FrameDrawLists kept)
    {
        var fresh = new FrameDrawLists();
        SceneDrawCollector.Collect(engine, fresh, captain);
        Assert.Equal(fresh.Shapes, kept.Shapes);
        Assert.Equal(fresh.FigureShapes, kept.FigureShapes);
        Assert.Equal(fresh.Meshes, kept.Meshes);
        Assert.Equal(fresh.Markers, kept.Markers);
        Assert.Equal(fresh.Widgets, kept.Widgets);
        Assert.Equal(fresh.WidgetGroups, kept.WidgetGroups);
    }

    /// <summary>
    /// Gives back the object it was handed, so creating, dressing and storing it fit in one
    /// expression.
    /// </summary>
    private static SceneObject Shape(SceneObject sceneObject, ShapeKind shape, Color color)
    {
        var appearance = sceneObject.Add<ShapeAppearance>();
        appearance.Shape = shape;
        appearance.Color = color;
        return sceneObject;
    }

    /// <summary>
    /// A null parent makes a root object. Anchor and pivot are both zero for each widget, so the
    /// positions given are all measured the same way.
    /// </summary>
    private static SceneObject Widget(GameEngine engine, SceneObject? parent, string name, Vector2 position)
    {
        var sceneObject = parent is null ? engine.Objects.Create(name) : engine.Objects.CreateChild(parent, name);
        var rect = sceneObject.Add<UiRect>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.Size = new Vector2(50f, 20f);
        return sceneObject;
    }

    private static Mesh MakeTriangle()
    {
        var mesh = new Mesh();
        mesh.SetVertices([new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f)]);
        mesh.SetTriangles([0, 1, 2]);
        return mesh;
    }
}
