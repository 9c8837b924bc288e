using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Control;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Game.Tests.Fixtures;

/// <summary>
/// A small harbour, built through the engine's scene builders so every component hears its
/// callbacks as in a real load: the start scene holds the shell, which opens "Level1" (quota 5).
/// <para>A sea (water, with both islands carved out) lies around two needy islands. Island 1, at the
/// origin, is open: the captain stands on it (carrying nothing, so it never takes part in
/// deliveries), a shipyard upgrade field lies to its west, a fish pier with its spawner at its
/// southern shore and its market (a demand point for fish) at its eastern shore. Island 2, to the
/// north, is locked; its content holds a second fish market on its southern shore. One AI ship
/// with its hold waits in the water by the pier, hidden until the shipyard reaches its last level.
/// The gold, sound and demand-registry managers are there too.</para>
/// <para>The camera looks north, so the stick's screen directions are world directions. Frames are
/// one physics step (0.02 s) long.</para>
/// </summary>
internal sealed class HarbourWithShips : IDisposable
{
    public const float Frame = 0.02f;
    public const int Quota = 5;
    public const int HoldCapacity = 3;
    public const int HomeCapacity = 6;
    public const float SpawnRate = 2f;
    public const float ShipSpeed = 12f;
    public const int ShipyardCost = 30;
    public const string ShipyardName = "Shipyard";

    /// <summary>Gold of one fish; a multiple of 3, so no demand payment ever equals a landing coin's 5.</summary>
    public const int FishReward = 3;

    public const int CoinPoolSize = 10;
    public const float IslandRadius = 9f;
    public const float SecondIslandRadius = 6f;

    /// <summary>The market levels of island 1: each caps the size of the demands made at it.</summary>
    public static readonly int[] FirstMarketMaxAmounts = [3, 4, 5];

    public static readonly int[] SecondMarketMaxAmounts = [4, 5];

    public static readonly Vector3 PlayerStart = Vector3.Zero;
    public static readonly Vector3 ShipyardPosition = new(-5f, 0f, 0f);
    public static readonly Vector3 PierPosition = new(0f, 0f, -IslandRadius - 1f);
    public static readonly Vector3 FirstMarketPosition = new(IslandRadius, 0f, 0f);
    public static readonly Vector3 SecondIslandCentre = new(0f, 0f, 30f);
    public static readonly Vector3 SecondMarketPosition = SecondIslandCentre - new Vector3(0f, 0f, SecondIslandRadius);
    public static readonly Vector3 ShipStart = new(8f, 0f, -15f);

    public HarbourWithShips()
    {
        Host = new GameTestHost(new HeadlessHostOptions { FrameDelta = Frame });
        Fish = new ItemType { Name = "Fish", template = Template("Fish", ShapeKind.Box, 0.35f), _startPoolSize = 24, reward = FishReward };
        Coin = new ItemType { Name = "Coin", template = Template("Coin", ShapeKind.Cylinder, 0.3f), _startPoolSize = CoinPoolSize, reward = 0 };
        Engine.Scenes.RegisterBuilder(0, BuildStartScene);
        Engine.Scenes.RegisterBuilder(1, BuildLevel);
    }

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public ItemType Fish { get; }

    public ItemType Coin { get; }

    public PlayerStack Player { get; private set; } = null!;

    public GameManager Manager { get; private set; } = null!;

    public AIManager Registry { get; private set; } = null!;

    public UpgradeField Shipyard { get; private set; } = null!;

    public ItemStack Home { get; private set; } = null!;

    public AIShip Ship { get; private set; } = null!;

    public ItemStack Hold { get; private set; } = null!;

    public NeedyIsLand FirstIsland { get; private set; } = null!;

    public NeedyIsLand SecondIsland { get; private set; } = null!;

    public ItemDemandComponent FirstMarket { get; private set; } = null!;

    public ItemDemandComponent SecondMarket { get; private set; } = null!;

    /// <summary>The scenery of each level of the first market; level 0 is shown from the start.</summary>
    public SceneObject[] FirstMarketVisuals { get; private set; } = [];

    public SceneObject FirstTaskDisplay { get; private set; } = null!;

    public TextLabel FirstTaskLabel { get; private set; } = null!;

    public SceneObject ShipObject => Ship.SceneObject;

    /// <summary>Coins flying to the captain now (a flying coin belongs to its destination until it lands).</summary>
    public int CoinsAtPlayer => CoinsUnder(Player.Transform, null);

    /// <summary>Starts like the game: the start scene, whose shell opens the level at the end of the first frame; then the level runs.</summary>
    public HarbourWithShips Start()
    {
        Engine.LoadSceneNow(0);
        if (!Host.StepUntil(() => Engine.Scenes.ActiveSceneIndex == 1, maxFrames: 3))
            throw new InvalidOperationException("The shell did not open the level.");
        GameManager.Instance!.Running = true;
        return this;
    }

    /// <summary>Walks the captain to <paramref name="target"/>; false when it did not get there within <paramref name="maxFrames"/>.</summary>
    public bool WalkTo(Vector3 target, float within = 0.3f, int maxFrames = 1500) =>
        CaptainSteering.WalkTo(Host, Player.Transform, target, within, maxFrames);

    /// <summary>
    /// Walks the captain onto the shipyard and waits there until the field is finished and the
    /// ship shows; false when either did not happen in time (not enough gold, for instance).
    /// </summary>
    public bool BuyShip(int maxFrames = 600) =>
        WalkTo(ShipyardPosition) && Host.StepUntil(() => ShipObject.IsActivated, maxFrames);

    /// <summary>The coins among the children of <paramref name="parent"/>, added to <paramref name="found"/> when given.</summary>
    public int CoinsUnder(Transform parent, List<SceneObject>? found)
    {
        int count = 0;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.Name != Coin.Name)
                continue;
            count++;
            found?.Add(child);
        }
        return count;
    }

    public void Dispose() => Host.Dispose();

    private SceneObject Template(string name, ShapeKind shape, float size)
    {
        var template = Engine.Objects.CreateTemplate(name);
        template.Transform.LocalScale = new Vector3(size);
        template.Add<ShapeAppearance>().Shape = shape;
        return template;
    }

    private static void BuildStartScene(Scene scene) => scene.CreateObject(SceneCatalog.AppObjectName).Add<App>();

    private void BuildLevel(Scene scene)
    {
        var engine = scene.Engine;

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 30f, -25f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 10f));
        camera.Add<Camera>().IsMain = true;

        var sea = scene.CreateObject("Sea").Add<NavigationArea>();
        sea.Transform.Position = new Vector3(0f, 0f, 10f);
        sea.Kind = NavigationAreaKind.Water;
        sea.Shape = NavigationAreaShape.Rectangle;
        sea.Size = new Vector2(60f, 70f);

        FirstIsland = Island(scene, 1, Vector3.Zero, IslandRadius, out var firstContent);
        SecondIsland = Island(scene, 2, SecondIslandCentre, SecondIslandRadius, out var secondContent);

        var player = scene.CreateObject("Player");
        player.Tag = ItemStack.TAG;
        player.Transform.Position = PlayerStart;
        player.Add<SphereVolume>().Radius = 0.5f;
        player.Add<NavigationAgent>().Radius = 0.4f;
        player.Add<JoystickController>();
        var back = engine.Objects.CreateChild(player, "Cargo");
        back.Transform.LocalPosition = new Vector3(0f, 1.2f, -0.6f);
        var cargo = player.Add<ItemStack>();
        cargo.priority = InteractionPriority.Carry;
        cargo._totalCapacity = 6;
        cargo._container = Grid(back);
        Player = player.Add<PlayerStack>();

        var pier = engine.Objects.CreateChild(firstContent, "FishPier");
        pier.Tag = ItemStack.TAG;
        pier.Transform.Position = PierPosition;
        pier.Add<SphereVolume>().Radius = 2f;
        Home = pier.Add<ItemStack>();
        Home.priority = InteractionPriority.Give;
        Home._totalCapacity = HomeCapacity;
        Home._container = Grid(engine.Objects.CreateChild(pier, "Pile"));
        var spawner = pier.Add<ItemSpawner>();
        spawner.item = Fish;
        spawner.spawnRate = SpawnRate;

        FirstMarketVisuals = new SceneObject[FirstMarketMaxAmounts.Length];
        FirstMarket = Market(firstContent, "Market1", FirstMarketPosition, FirstMarketMaxAmounts, FirstMarketVisuals, out var firstTask, out var firstLabel);
        FirstTaskDisplay = firstTask;
        FirstTaskLabel = firstLabel;
        SecondMarket = Market(secondContent, "Market2", SecondMarketPosition, SecondMarketMaxAmounts, new SceneObject[SecondMarketMaxAmounts.Length], out _, out _);

        var ship = scene.CreateObject("FishingBoat");
        ship.Tag = ItemStack.TAG;
        ship.Transform.Position = ShipStart;
        ship.Add<SphereVolume>().Radius = 1f;
        Hold = ship.Add<ItemStack>();
        Hold.priority = InteractionPriority.Carry;
        Hold._totalCapacity = HoldCapacity;
        Hold._container = Grid(engine.Objects.CreateChild(ship, "Deck"));
        var agent = ship.Add<NavigationAgent>();
        agent.AgentKind = NavigationAgentKind.Ship;
        agent.Speed = ShipSpeed;
        agent.Acceleration = 30f;
        agent.Radius = 1f;
        Ship = ship.Add<AIShip>();
        Ship._item = Fish;
        Ship._homeStack = Home;
        // The boat is the shipyard's product: it stays in the scene, hidden, until the yard is finished.
        ship.Deactivate();

        var yard = engine.Objects.CreateChild(firstContent, ShipyardName);
        yard.Tag = UpgradeField.TAG;
        yard.Transform.Position = ShipyardPosition;
        yard.Add<BoxVolume>().Size = new Vector3(3f, 2f, 3f);
        Shipyard = yard.Add<UpgradeField>();
        Shipyard._levels = [ShipyardCost];
        Shipyard.building = engine.Objects.CreateChild(yard, "Slipway").Transform;
        Shipyard._showOnMaxLevel.Add(ship);

        var gold = scene.CreateObject("GameManager");
        Manager = gold.Add<GameManager>();
        Manager._player = player;
        Manager._coinItem = Coin;
        Manager._items = [Fish, Coin];

        Registry = scene.CreateObject("AIManager").Add<AIManager>();

        var sounds = scene.CreateObject("SFXManager");
        var sfx = sounds.Add<SFXManager>();
        sfx._sfxSource = sounds.Add<AudioOutput>();
        foreach (string name in SoundTable.Names)
            sfx._audioClips.Add(new Clip(name, engine.Audio.Clips.Find(name)));
    }

    /// <summary>An island: rock carved out of the sea, and its content (land and buildings) under a needy island that unlocks it.</summary>
    private static NeedyIsLand Island(Scene scene, int id, Vector3 centre, float radius, out SceneObject content)
    {
        var engine = scene.Engine;
        var island = scene.CreateObject("Island" + id);
        island.Transform.Position = centre;
        var rock = island.Add<NavigationArea>();
        rock.Kind = NavigationAreaKind.Water;
        rock.Shape = NavigationAreaShape.Circle;
        rock.Radius = radius;
        rock.Carve = true;

        content = engine.Objects.CreateChild(island, "Island" + id + "Content");
        var land = content.Add<NavigationArea>();
        land.Kind = NavigationAreaKind.Walkable;
        land.Shape = NavigationAreaShape.Circle;
        land.Radius = radius;

        var needy = island.Add<NeedyIsLand>();
        needy.BuildingId = id;
        needy.ObjUnLock = content;
        return needy;
    }

    /// <summary>A fish market on a shore: a consuming stack that out-ranks every carrier, its task display and one scenery object per level.</summary>
    private ItemDemandComponent Market(SceneObject content, string name, Vector3 position, int[] maxAmounts, SceneObject[] visuals, out SceneObject task, out TextLabel label)
    {
        var engine = content.Engine;
        var market = engine.Objects.CreateChild(content, name);
        market.Tag = ItemStack.TAG;
        market.Transform.Position = position;
        market.Add<SphereVolume>().Radius = 2f;
        var stack = market.Add<ItemStack>();
        stack.priority = InteractionPriority.Take;
        stack._totalCapacity = -1;
        stack.consume = true;
        stack._container = Grid(engine.Objects.CreateChild(market, "Stall"));

        task = engine.Objects.CreateChild(market, "Task");
        label = engine.Objects.CreateChild(task, "TaskLabel").Add<TextLabel>();
        var levels = new DemandLevel[maxAmounts.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            visuals[i] = engine.Objects.CreateChild(market, name + "Level" + i);
            // The first level's scenery belongs to the scene as it is; the later ones appear with their levels.
            visuals[i].IsActivated = i == 0;
            levels[i] = new DemandLevel { visual = visuals[i], maxAmount = maxAmounts[i] };
        }

        var point = market.Add<ItemDemandComponent>();
        point._levels = levels;
        point._potentialItems = [Fish];
        point.stack = stack;
        point.TxtTask = label;
        point.ObjTask = task;
        return point;
    }

    private static GridLayout3D Grid(SceneObject holder)
    {
        var grid = holder.Add<GridLayout3D>();
        grid._columns = 2;
        grid._rows = 2;
        grid._size = 0.4f;
        return grid;
    }
}
