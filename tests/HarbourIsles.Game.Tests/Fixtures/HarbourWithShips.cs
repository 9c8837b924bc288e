using System.Numerics;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Game.Tests.Fixtures;

/// <summary>
/// A small harbour whose "Level1" has a quota of 5.
/// <para>A sea (water, with both islands carved out) lies around two needy islands. Island 1, at the
/// origin, is open: the captain stands on it (carrying nothing, so it never takes part in
/// deliveries), a shipyard upgrade field lies to its west, a fish pier with its spawner at its
/// southern shore and its market (a demand point for fish) at its eastern shore. Island 2, to the
/// north, is locked; its content holds a second fish market on its southern shore. One AI ship
/// with its hold waits in the water by the pier, hidden until the shipyard reaches its last level.
/// The gold, sound and demand-registry managers are there too.</para>
/// <para>The camera looks north, so the stick's screen directions are world directions.</para>
/// </summary>
internal sealed class HarbourWithShips : HarbourFixture
{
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
        : base(CoinPoolSize, coinReward: 0)
    {
        Fish = Build.Kind("Fish", ShapeKind.Box, 0.35f, poolSize: 24, reward: FishReward);
    }

    public ItemType Fish { get; }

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

    /// <summary>
    /// Walks the captain onto the shipyard and waits there until the field is finished and the
    /// ship shows; false when either did not happen in time (not enough gold, for instance).
    /// </summary>
    public bool BuyShip(int maxFrames = 600) =>
        WalkTo(ShipyardPosition) && Host.StepUntil(() => ShipObject.IsActivated, maxFrames);

    protected override void BuildLevel(Scene scene)
    {
        HarbourBuilder.ViewCamera(scene.CreateObject("Main Camera"), new Vector3(0f, 30f, -25f), new Vector3(0f, 0f, 10f));
        HarbourBuilder.RectangleArea(HarbourBuilder.Place(scene, "Sea", new Vector3(0f, 0f, 10f)), NavigationAreaKind.Water, new Vector2(60f, 70f));

        FirstIsland = Island(scene, 1, Vector3.Zero, IslandRadius, out var firstContent);
        SecondIsland = Island(scene, 2, SecondIslandCentre, SecondIslandRadius, out var secondContent);

        PlaceCaptain(scene, PlayerStart, capacity: 6);

        Home = Build.Producer(HarbourBuilder.Place(firstContent, "FishPier", PierPosition), Fish, SpawnRate, HomeCapacity, radius: 2f);

        FirstMarketVisuals = new SceneObject[FirstMarketMaxAmounts.Length];
        FirstMarket = Market(firstContent, "Market1", FirstMarketPosition, FirstMarketMaxAmounts, FirstMarketVisuals, out var firstTask, out var firstLabel);
        FirstTaskDisplay = firstTask;
        FirstTaskLabel = firstLabel;
        SecondMarket = Market(secondContent, "Market2", SecondMarketPosition, SecondMarketMaxAmounts, new SceneObject[SecondMarketMaxAmounts.Length], out _, out _);

        var ship = HarbourBuilder.Place(scene, "FishingBoat", ShipStart);
        Hold = HarbourBuilder.Stack(ship, InteractionPriority.Carry, HoldCapacity, pile: HarbourBuilder.Pile(Engine.Objects.CreateChild(ship, "Deck")), alongside: _ =>
        {
            var agent = ship.Add<NavigationAgent>();
            agent.AgentKind = NavigationAgentKind.Ship;
            agent.Speed = ShipSpeed;
            agent.Acceleration = 30f;
            agent.Radius = 1f;
            Ship = ship.Add<AIShip>();
            Ship._item = Fish;
            Ship._homeStack = Home;
        });
        // The boat is the shipyard's product: it stays in the scene, hidden, until the yard is finished.
        ship.Deactivate();

        var yard = HarbourBuilder.Place(firstContent, ShipyardName, ShipyardPosition);
        Shipyard = Build.Field(yard, [ShipyardCost], "Slipway", alongside: field => field._showOnMaxLevel.Add(ship));

        AddManagers(scene, Fish);
        Registry = scene.CreateObject("AIManager").Add<AIManager>();
    }

    /// <summary>An island: rock carved out of the sea, and its content (land and buildings) under a needy island that unlocks it.</summary>
    private NeedyIsLand Island(Scene scene, int id, Vector3 centre, float radius, out SceneObject content)
    {
        var island = HarbourBuilder.Place(scene, "Island" + id, centre);
        HarbourBuilder.CircleArea(island, NavigationAreaKind.Water, radius, carve: true);
        var needy = Build.NeedyIsland(island, id, out content);
        HarbourBuilder.CircleArea(content, NavigationAreaKind.Walkable, radius);
        return needy;
    }

    /// <summary>A fish market on a shore: a consuming stack that out-ranks every carrier, its task display and one scenery object per level.</summary>
    private ItemDemandComponent Market(SceneObject content, string name, Vector3 position, int[] maxAmounts, SceneObject[] visuals, out SceneObject task, out TextLabel label)
    {
        var market = HarbourBuilder.Place(content, name, position);
        var stack = Build.Intake(market, 2f, "Stall");
        return Build.DemandPoint(market, stack, [Fish], maxAmounts, visuals, name + "Level", firstShown: true, out task, out label);
    }
}
