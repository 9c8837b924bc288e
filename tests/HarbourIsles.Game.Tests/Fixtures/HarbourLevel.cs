using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Control;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Fixtures;

/// <summary>
/// A whole small level, built through the engine's scene builders so every component hears its
/// callbacks as in a real load: the start scene holds the shell, which opens "Level1". The level
/// has one walkable island with the captain (stick, walker, stack on its back), a crate spawner to
/// the east, a receiving market to the north that pays through <see cref="GoldReceiver"/>, and a
/// cargo upgrade field to the west, with the gold and sound managers. The camera looks north, so
/// the stick's screen directions are world directions: right is +x, up is +z.
/// Frames are one physics step (0.02 s) long.
/// </summary>
internal sealed class HarbourLevel : IDisposable
{
    public const float Frame = 0.02f;
    public const int PlayerCapacity = 6;
    public const int SpawnerCapacity = 10;
    public const float SpawnRate = 5f;
    public const int CoinPoolSize = 4;
    public const string FieldName = "CargoField";
    public static readonly int[] FieldCosts = [20, 40];
    public static readonly int[] CargoIncreasePerLevel = [5, 5];

    public static readonly Vector3 PlayerStart = Vector3.Zero;
    public static readonly Vector3 SpawnerPosition = new(8f, 0f, 0f);
    public static readonly Vector3 ReceiverPosition = new(0f, 0f, 8f);
    public static readonly Vector3 FieldPosition = new(-8f, 0f, 0f);

    public HarbourLevel()
    {
        Host = new GameTestHost(new HeadlessHostOptions { FrameDelta = Frame });
        Crate = new ItemType { Name = "Crate", template = Template("Crate", ShapeKind.Box, 0.35f), _startPoolSize = 12 };
        Coin = new ItemType { Name = "Coin", template = Template("Coin", ShapeKind.Cylinder, 0.3f), _startPoolSize = CoinPoolSize };
        Engine.Scenes.RegisterBuilder(0, BuildStartScene);
        Engine.Scenes.RegisterBuilder(1, BuildLevel);
    }

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public ItemType Crate { get; }

    public ItemType Coin { get; }

    public PlayerStack Player { get; private set; } = null!;

    public ItemStack PlayerCargo => Player.stack!;

    public ItemStack SpawnerStack { get; private set; } = null!;

    public ItemStack ReceiverStack { get; private set; } = null!;

    public GoldReceiver Receiver { get; private set; } = null!;

    public UpgradeField Field { get; private set; } = null!;

    public GameManager Manager { get; private set; } = null!;

    public Vector3 PlayerPosition => Player.Transform.Position;

    /// <summary>Coins flying to or from the captain now (a flying coin belongs to its destination until it lands).</summary>
    public int CoinsAtPlayer
    {
        get
        {
            int count = 0;
            var children = Player.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].SceneObject.Name == Coin.Name)
                    count++;
            }
            return count;
        }
    }

    /// <summary>Starts like the game: the start scene, whose shell opens the level at the end of the first frame; then the level runs.</summary>
    public HarbourLevel Start()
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
        camera.Transform.Position = new Vector3(0f, 15f, -15f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.Add<Camera>().IsMain = true;

        var island = scene.CreateObject("Island").Add<NavigationArea>();
        island.Kind = NavigationAreaKind.Walkable;
        island.Shape = NavigationAreaShape.Rectangle;
        island.Size = new Vector2(30f, 30f);

        var player = scene.CreateObject("Player");
        player.Tag = ItemStack.TAG;
        player.Transform.Position = PlayerStart;
        player.Add<SphereVolume>().Radius = 0.5f;
        player.Add<NavigationAgent>().Radius = 0.4f;
        player.Add<JoystickController>();
        // The pile sits on the captain's back, apart from the coins that fly to the captain itself.
        var back = engine.Objects.CreateChild(player, "Cargo");
        back.Transform.LocalPosition = new Vector3(0f, 1.2f, -0.6f);
        var cargo = player.Add<ItemStack>();
        cargo.priority = InteractionPriority.Carry;
        cargo._totalCapacity = PlayerCapacity;
        cargo._container = Grid(back);
        Player = player.Add<PlayerStack>();
        Player._carriableItems.Add(Crate);

        var spawner = scene.CreateObject("Spawner");
        spawner.Tag = ItemStack.TAG;
        spawner.Transform.Position = SpawnerPosition;
        spawner.Add<SphereVolume>().Radius = 1.5f;
        SpawnerStack = spawner.Add<ItemStack>();
        SpawnerStack.priority = InteractionPriority.Give;
        SpawnerStack._totalCapacity = SpawnerCapacity;
        SpawnerStack._container = Grid(engine.Objects.CreateChild(spawner, "Pile"));
        var producer = spawner.Add<ItemSpawner>();
        producer.item = Crate;
        producer.spawnRate = SpawnRate;

        var market = scene.CreateObject("Market");
        market.Tag = ItemStack.TAG;
        market.Transform.Position = ReceiverPosition;
        market.Add<SphereVolume>().Radius = 1.5f;
        ReceiverStack = market.Add<ItemStack>();
        ReceiverStack.priority = InteractionPriority.Take;
        ReceiverStack._totalCapacity = -1;
        ReceiverStack.consume = true;
        ReceiverStack.lookingFor.Add(Crate);
        ReceiverStack._container = Grid(engine.Objects.CreateChild(market, "Intake"));
        Receiver = market.Add<GoldReceiver>();
        Receiver.Stack = ReceiverStack;

        var fieldObject = scene.CreateObject(FieldName);
        fieldObject.Tag = UpgradeField.TAG;
        fieldObject.Transform.Position = FieldPosition;
        fieldObject.Add<BoxVolume>().Size = new Vector3(3f, 2f, 3f);
        Field = fieldObject.Add<UpgradeField>();
        Field._levels = FieldCosts;
        Field.building = engine.Objects.CreateChild(fieldObject, "Workshop").Transform;
        var upgrade = fieldObject.Add<CargoUpgrade>();
        upgrade._upgradeField = Field;
        upgrade._cargoIncreasePerLevel = CargoIncreasePerLevel;

        var gold = scene.CreateObject("GameManager");
        Manager = gold.Add<GameManager>();
        Manager._player = player;
        Manager._coinItem = Coin;
        Manager._items = [Crate, Coin];

        var sounds = scene.CreateObject("SFXManager");
        var sfx = sounds.Add<SFXManager>();
        sfx._sfxSource = sounds.Add<AudioOutput>();
        foreach (string name in SoundTable.Names)
            sfx._audioClips.Add(new Clip(name, engine.Audio.Clips.Find(name)));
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
