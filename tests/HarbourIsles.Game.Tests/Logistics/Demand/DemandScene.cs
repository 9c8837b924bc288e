using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Tests.Core;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Logistics.Demand;

/// <summary>
/// A level with a gold manager (running at once), the "Coins" sound, an AI registry and two needy
/// islands. Island 1 is open and holds <see cref="Point"/> (with its stack, task display, one hidden
/// scenery object per level and, on request, a demand display); island 2 is locked and holds
/// <see cref="SecondPoint"/>. The bus's ShowRewardInters and NextBuilding land in <see cref="Journal"/>.
/// Configure the public settings, then <see cref="Open"/>.
/// </summary>
internal sealed class DemandScene : IDisposable
{
    public const float ElementSpacing = 90f;

    private readonly HarbourBuilder _build;

    public DemandScene()
    {
        Host = new GameTestHost();
        _build = new HarbourBuilder(Host);
        A = Kind("A", reward: 3);
        B = Kind("B", reward: 5);
        C = Kind("C", reward: 7);
        Coin = Kind("Coin", reward: 0);
        PotentialItems = [A, B];
        Bus = new RecordingListener("bus", Journal);
        var events = GlobalObject<EventManager>.Instance;
        events.RegisterClientEventListener(ClientEventType.ShowRewardInters, Bus);
        events.RegisterClientEventListener(ClientEventType.NextBuilding, Bus);
    }

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public ItemType A { get; }

    public ItemType B { get; }

    /// <summary>A kind that no demand point of the scene asks for.</summary>
    public ItemType C { get; }

    public ItemType Coin { get; }

    public List<string> Journal { get; } = new();

    public RecordingListener Bus { get; }

    /// <summary>Every demand <see cref="Point"/> made, as "A3 B2" (kinds with a count above zero, in order; "" for an empty demand).</summary>
    public List<string> Demands { get; } = new();

    // Settings read when the scene is built.
    public int[] MaxAmounts { get; set; } = [10];

    public ItemType[] PotentialItems { get; set; }

    public bool WithDisplay { get; set; }

    // The built scene.
    public GameManager Manager { get; private set; } = null!;

    public AIManager Registry { get; private set; } = null!;

    public NeedyIsLand FirstIsland { get; private set; } = null!;

    public NeedyIsLand SecondIsland { get; private set; } = null!;

    public ItemDemandComponent Point { get; private set; } = null!;

    public ItemDemandComponent SecondPoint { get; private set; } = null!;

    public SceneObject TaskDisplay { get; private set; } = null!;

    public TextLabel TaskLabel { get; private set; } = null!;

    public SceneObject[] LevelVisuals { get; private set; } = [];

    public ItemDemandUI Display { get; private set; } = null!;

    public void Dispose() => Host.Dispose();

    /// <summary>Builds the scene at <paramref name="buildIndex"/> (its name selects the quota) and runs its first frame, with the shared generator seeded just before it.</summary>
    public DemandScene Open(int buildIndex = 1, int? seed = null)
    {
        Engine.Scenes.RegisterBuilder(buildIndex, Build);
        Engine.LoadSceneNow(buildIndex);
        if (seed is int value)
            Engine.Random.Reseed(value);
        Host.StepFrames(1);
        return this;
    }

    /// <summary>
    /// A seed whose draws split a demand of <paramref name="maxAmount"/> into <paramref name="amounts"/>
    /// (one per potential item): the total from [max / 2, max), then each but the last item from [0, rest).
    /// </summary>
    public static int SeedGiving(int maxAmount, params int[] amounts)
    {
        for (int seed = 1; seed < 100_000; seed++)
        {
            var random = new RandomGenerator(seed);
            int remaining = random.Between(maxAmount / 2, maxAmount);
            bool matches = true;
            for (int j = 0; j < amounts.Length && matches; j++)
            {
                int amount = j < amounts.Length - 1 ? random.Between(0, remaining) : remaining;
                matches = amount == amounts[j];
                remaining -= amount;
            }
            if (matches)
                return seed;
        }
        throw new InvalidOperationException("No seed gives that demand.");
    }

    /// <summary>Adds one item of <paramref name="kind"/> to the point's stack without flight, as a spawner does.</summary>
    public void Deliver(ItemType kind, ItemDemandComponent? point = null) =>
        (point ?? Point).stack!.Add(kind, kind.Get(), false);

    /// <summary>Delivers what the point still asks for, kind by kind in its order.</summary>
    public void DeliverWholeDemand(ItemDemandComponent? point = null)
    {
        point ??= Point;
        for (int i = 0; i < point.demand.Count; i++)
        {
            var (kind, count) = point.demand.GetAt(i);
            for (int n = 0; n < count; n++)
                Deliver(kind, point);
        }
    }

    /// <summary>Runs frames until the point has made its next demand.</summary>
    public void WaitForNextDemand(ItemDemandComponent? point = null)
    {
        point ??= Point;
        Assert.True(Host.StepUntil(() => point.HasDemand, maxFrames: 600), "no new demand within 10 s");
    }

    public int Outstanding(ItemDemandComponent point)
    {
        int total = 0;
        for (int i = 0; i < point.demand.Count; i++)
            total += point.demand.GetAt(i).Value;
        return total;
    }

    /// <summary>Whether the "Coins" sound of a payment has been played.</summary>
    public bool CoinsPlayed() => Engine.PlayedSounds().Contains(GameManager.COIN_GAIN_SOUND);

    /// <summary>The point's outstanding kinds as "A3 B2".</summary>
    public static string Describe(ItemDemandComponent point)
    {
        var parts = new List<string>();
        for (int i = 0; i < point.demand.Count; i++)
        {
            var (kind, count) = point.demand.GetAt(i);
            if (count > 0)
                parts.Add(kind.Name + count);
        }
        return string.Join(" ", parts);
    }

    /// <summary>A carrying stack far from everything, holding <paramref name="count"/> items of each kind in turn.</summary>
    public ItemStack Giver(int count, params ItemType[] kinds)
    {
        var owner = Engine.Objects.Create("Giver");
        owner.Transform.Position = new Vector3(0f, 0f, 500f);
        var stack = HarbourBuilder.Stack(owner, InteractionPriority.Carry, acceptAll: true);
        foreach (var kind in kinds)
        {
            for (int i = 0; i < count; i++)
                stack.Add(kind, kind.Get(), false);
        }
        return stack;
    }

    /// <summary>Moves <paramref name="giver"/> onto the demand point (or far away) and runs frames until the contact has changed.</summary>
    public void Dock(ItemStack giver, bool docked)
    {
        giver.Transform.Position = docked ? Point.Transform.Position : new Vector3(0f, 0f, 500f);
        Host.StepFrames(3);
    }

    private ItemType Kind(string name, int reward)
    {
        var kind = _build.Kind(name, reward: reward);
        kind.icon = new Sprite { Name = name + " icon" };
        return kind;
    }

    private void Build(Scene scene)
    {
        var player = scene.CreateObject("Player");
        player.Transform.Position = new Vector3(0f, 0f, -50f);

        scene.CreateObject("SFXManager").AddSoundManager([ManagerSetup.SilentClip(GameManager.COIN_GAIN_SOUND)]);
        Manager = scene.CreateObject("GameManager").AddGoldManager(player, Coin, debug: true);

        Registry = scene.CreateObject("AIManager").Add<AIManager>();

        FirstIsland = Island(scene, 1, Vector3.Zero, out var firstContent);
        LevelVisuals = new SceneObject[MaxAmounts.Length];
        Point = DemandPoint(firstContent, "Point1", PotentialItems, MaxAmounts, LevelVisuals);
        if (WithDisplay)
            Display = DemandDisplay(firstContent, Point);

        SecondIsland = Island(scene, 2, new Vector3(100f, 0f, 0f), out var secondContent);
        SecondPoint = DemandPoint(secondContent, "Point2", [A], [4], new SceneObject[1]);
    }

    private NeedyIsLand Island(Scene scene, int id, Vector3 position, out SceneObject content) =>
        _build.NeedyIsland(HarbourBuilder.Place(scene, "Island" + id, position), id, out content);

    private ItemDemandComponent DemandPoint(SceneObject parent, string name, ItemType[] potential, int[] maxAmounts, SceneObject[] visuals)
    {
        var owner = Engine.Objects.CreateChild(parent, name);
        var stack = HarbourBuilder.Stack(owner, InteractionPriority.Take, consume: true);
        var point = _build.DemandPoint(owner, stack, potential, maxAmounts, visuals, "Visual", firstShown: false, out var task, out var label);
        if (name == "Point1")
        {
            point.OnDemand += made => Demands.Add(Describe(made));
            TaskDisplay = task;
            TaskLabel = label;
        }
        return point;
    }

    private ItemDemandUI DemandDisplay(SceneObject parent, ItemDemandComponent point)
    {
        var template = Engine.Objects.CreateTemplate("Element");
        template.Add<UiRect>().AnchoredPosition = new Vector2(0f, 30f);
        var element = template.Add<ItemDemandUIElement>();
        element._text = Engine.Objects.CreateChild(template, "Count").Add<TextLabel>();
        element._image = Engine.Objects.CreateChild(template, "Icon").Add<Image>();

        var owner = Engine.Objects.CreateChild(parent, "Display");
        owner.Add<UiRect>();
        var display = owner.Add<ItemDemandUI>();
        display.template = template;
        display.demand = point;
        display.spacing = ElementSpacing;
        return display;
    }
}
