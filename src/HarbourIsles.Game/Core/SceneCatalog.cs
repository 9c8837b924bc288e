using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Game.Core;

/// <summary>
/// Builds the scenes of the build list: the start scene with the application shell, and a small
/// harbour for every level scene until the levels get their own content.
/// </summary>
public static class SceneCatalog
{
    public const string AppObjectName = "App";

    private static readonly Color Sky = Color.FromHex("#9FD6F2");
    private static readonly Color Sea = Color.FromHex("#2F8FCB");
    private static readonly Color Sand = Color.FromHex("#EBD39B");
    private static readonly Color Grass = Color.FromHex("#72BF4E");
    private static readonly Color Wood = Color.FromHex("#8B5A32");
    private static readonly Color Wall = Color.FromHex("#F4EFE6");
    private static readonly Color Sail = Color.FromHex("#FFFFFF");
    private static readonly Color Coat = Color.FromHex("#E2533A");
    private static readonly Color Trousers = Color.FromHex("#2D4A7A");
    private static readonly Color Skin = Color.FromHex("#F2C9A0");
    private static readonly Color Hat = Color.FromHex("#1F2E4D");

    // Roofs change colour from level to level so that each harbour is told apart at a glance.
    private static readonly Color[] Roofs =
    {
        Color.FromHex("#C0392B"), Color.FromHex("#2E86C1"), Color.FromHex("#D68910"), Color.FromHex("#7D3C98"),
        Color.FromHex("#17A589"),
    };

    /// <summary>Registers a builder for every build index of the engine's build list.</summary>
    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.RegisterBuilder(0, BuildStartScene);
        for (int index = 1; index < engine.Scenes.SceneCount; index++)
            engine.Scenes.RegisterBuilder(index, BuildPlaceholderLevel);
    }

    private static void BuildStartScene(Scene scene)
    {
        scene.CreateObject(AppObjectName).Add<App>();
    }

    private static void BuildPlaceholderLevel(Scene scene)
    {
        var engine = scene.Engine;

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 15f, -15f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1.5f));
        var lens = camera.Add<Camera>();
        lens.FieldOfView = 50f;
        lens.IsMain = true;
        lens.Background = Sky;

        AddShape(scene.CreateObject("Sea"), ShapeKind.Plane, Vector3.Zero, new Vector3(90f, 1f, 90f), Sea);

        // The islands sit on a ring that turns a little from level to level.
        float turn = scene.BuildIndex * 0.65f;
        var home = Island(scene, "Island1", Around(new Vector2(-5.5f, 1.5f), turn), 7f);
        var market = Island(scene, "Island2", Around(new Vector2(5.5f, 4.5f), turn), 6f);
        var far = Island(scene, "Island3", Around(new Vector2(1.5f, -5.5f), turn), 4.5f);

        var roof = Roofs[(scene.BuildIndex - 1 + Roofs.Length) % Roofs.Length];
        House(engine, market, new Vector3(-0.8f, 0f, 0.8f), roof);
        House(engine, far, Vector3.Zero, roof);
        Crates(engine, home, new Vector3(1.6f, 0f, 1.2f));
        Captain(engine, home, new Vector3(-0.5f, 0f, -0.5f));
        Boat(scene, (home.Transform.Position + market.Transform.Position) * 0.5f + new Vector3(0f, 0f, -3f));

        scene.CreateObject("GameManager").Add<GameManager>();
    }

    private static Vector3 Around(Vector2 point, float angle)
    {
        float cos = MathF.Cos(angle);
        float sin = MathF.Sin(angle);
        return new Vector3(point.X * cos - point.Y * sin, 0f, point.X * sin + point.Y * cos);
    }

    /// <summary>A sand disc with a grass top; the returned root stands at the island's walkable surface.</summary>
    private static SceneObject Island(Scene scene, string name, Vector3 centre, float diameter)
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = centre + new Vector3(0f, 0.55f, 0f);
        var engine = scene.Engine;
        AddShape(engine.Objects.CreateChild(root, "Beach"), ShapeKind.Cylinder, new Vector3(0f, -0.45f, 0f), new Vector3(diameter, 0.6f, diameter), Sand);
        AddShape(engine.Objects.CreateChild(root, "Meadow"), ShapeKind.Cylinder, new Vector3(0f, -0.1f, 0f), new Vector3(diameter * 0.75f, 0.2f, diameter * 0.75f), Grass);
        return root;
    }

    private static void House(GameEngine engine, SceneObject island, Vector3 at, Color roof)
    {
        var house = engine.Objects.CreateChild(island, "House");
        house.Transform.LocalPosition = at;
        AddShape(engine.Objects.CreateChild(house, "Walls"), ShapeKind.Box, new Vector3(0f, 0.6f, 0f), new Vector3(1.6f, 1.2f, 1.6f), Wall);
        var top = AddShape(engine.Objects.CreateChild(house, "Roof"), ShapeKind.Box, new Vector3(0f, 1.35f, 0f), new Vector3(1.25f, 1.25f, 1.8f), roof);
        top.Transform.LocalAngles = new Vector3(0f, 0f, 45f);
    }

    private static void Crates(GameEngine engine, SceneObject island, Vector3 at)
    {
        var pile = engine.Objects.CreateChild(island, "Crates");
        pile.Transform.LocalPosition = at;
        AddShape(engine.Objects.CreateChild(pile, "Crate"), ShapeKind.Box, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Wood);
        AddShape(engine.Objects.CreateChild(pile, "Crate"), ShapeKind.Box, new Vector3(0.55f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Wood);
        AddShape(engine.Objects.CreateChild(pile, "Crate"), ShapeKind.Box, new Vector3(0.27f, 0.75f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Wood);
    }

    /// <summary>A capsule-like figure of stacked shapes, standing on its root's position.</summary>
    private static void Captain(GameEngine engine, SceneObject island, Vector3 at)
    {
        var captain = engine.Objects.CreateChild(island, "Captain");
        captain.Transform.LocalPosition = at;
        AddShape(engine.Objects.CreateChild(captain, "Legs"), ShapeKind.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.45f, 0.5f, 0.45f), Trousers);
        AddShape(engine.Objects.CreateChild(captain, "Body"), ShapeKind.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.6f, 0.65f, 0.6f), Coat);
        AddShape(engine.Objects.CreateChild(captain, "Shoulders"), ShapeKind.Sphere, new Vector3(0f, 1.1f, 0f), new Vector3(0.6f, 0.35f, 0.6f), Coat);
        AddShape(engine.Objects.CreateChild(captain, "Head"), ShapeKind.Sphere, new Vector3(0f, 1.45f, 0f), new Vector3(0.42f, 0.42f, 0.42f), Skin);
        AddShape(engine.Objects.CreateChild(captain, "Hat"), ShapeKind.Cylinder, new Vector3(0f, 1.7f, 0f), new Vector3(0.5f, 0.14f, 0.5f), Hat);
    }

    private static void Boat(Scene scene, Vector3 at)
    {
        var engine = scene.Engine;
        var boat = scene.CreateObject("Boat");
        boat.Transform.Position = at;
        boat.Transform.LocalAngles = new Vector3(0f, 70f, 0f);
        AddShape(engine.Objects.CreateChild(boat, "Hull"), ShapeKind.Box, new Vector3(0f, 0.15f, 0f), new Vector3(1.1f, 0.45f, 2.6f), Wood);
        AddShape(engine.Objects.CreateChild(boat, "Mast"), ShapeKind.Cylinder, new Vector3(0f, 1.1f, 0.1f), new Vector3(0.08f, 1.6f, 0.08f), Wood);
        AddShape(engine.Objects.CreateChild(boat, "Sail"), ShapeKind.Box, new Vector3(0f, 1.2f, -0.15f), new Vector3(0.05f, 1.1f, 0.9f), Sail);
    }

    private static SceneObject AddShape(SceneObject target, ShapeKind shape, Vector3 localPosition, Vector3 scale, Color color)
    {
        target.Transform.LocalPosition = localPosition;
        target.Transform.LocalScale = scale;
        var renderer = target.Add<ShapeAppearance>();
        renderer.Shape = shape;
        renderer.Color = color;
        return target;
    }
}
