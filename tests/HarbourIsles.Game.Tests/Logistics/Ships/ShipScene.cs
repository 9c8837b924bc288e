using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Tests.Fixtures;
using HarbourIsles.Game.Tests.Items;

namespace HarbourIsles.Game.Tests.Logistics.Ships;

/// <summary>
/// A harbour for AI ships, stepped at one physics step (0.02 s) per frame: a demand registry, a fish
/// kind, a home stack of capacity 10 far from everything, and helpers for ships (hold of capacity 3)
/// and demand points asking for fish. Ships sail at speed 0 unless asked otherwise, so stack fills
/// change only when a test scripts them.
/// </summary>
internal sealed class ShipScene : IDisposable
{
    public const int HoldCapacity = 3;
    public const int HomeCapacity = 10;
    public const string IdleLine = "idle状态：Idle";
    public const string LoadLine = "切换状态类型：Load";

    public static readonly Vector3 HomePosition = new(0f, 0f, -100f);

    private int _points;

    public ShipScene()
    {
        Stacks = new StackScene();
        Registry = Engine.Objects.Create("AIManager").Add<AIManager>();
        Fish = Stacks.Kind("fish");
        Home = Stacks.Stack("Home", HomePosition, InteractionPriority.Give, HomeCapacity);
    }

    public StackScene Stacks { get; }

    public GameTestHost Host => Stacks.Host;

    public GameEngine Engine => Stacks.Engine;

    public AIManager Registry { get; }

    public ItemType Fish { get; }

    public ItemStack Home { get; }

    public void Dispose() => Stacks.Dispose();

    /// <summary>A ship object with a volume, a grid, a hold, a ship agent and the AI, configured before it first becomes active.</summary>
    public AIShip Ship(string name, Vector3 position, float speed = 0f, SceneObject? parent = null, bool withHome = true, bool withItem = true, bool withAgent = true)
    {
        var ship = parent is null ? Engine.Objects.Create(name) : Engine.Objects.CreateChild(parent, name);
        ship.Transform.Position = position;
        HarbourBuilder.Stack(ship, InteractionPriority.Carry, HoldCapacity, alongside: _ =>
        {
            if (withAgent)
            {
                var agent = ship.Add<NavigationAgent>();
                agent.AgentKind = NavigationAgentKind.Ship;
                agent.Speed = speed;
                agent.Acceleration = 0f;
            }
            var ai = ship.Add<AIShip>();
            ai._item = withItem ? Fish : null;
            ai._homeStack = withHome ? Home : null;
        });
        return ship.Get<AIShip>()!;
    }

    /// <summary>
    /// A demand point for fish whose demand starts at its first frame: 1 fish for a <paramref name="maxAmount"/>
    /// of 2, nothing for 0. Each later <see cref="ItemDemandComponent.CreateRandomDemand"/> adds as much again.
    /// </summary>
    public ItemDemandComponent Point(int maxAmount = 2, Vector3? position = null)
    {
        var point = Engine.Objects.Create("Point" + _points);
        point.Transform.Position = position ?? new Vector3(100f + (50f * _points), 0f, 0f);
        _points++;
        HarbourBuilder.Stack(point, InteractionPriority.Take, consume: true, alongside: stack =>
        {
            var demand = point.Add<ItemDemandComponent>();
            demand._levels = new[] { new DemandLevel { maxAmount = maxAmount } };
            demand._potentialItems = new[] { Fish };
            demand.stack = stack;
        });
        return point.Get<ItemDemandComponent>()!;
    }

    /// <summary>Sets the number of fish a stack holds, without flights.</summary>
    public void SetCount(ItemStack stack, int count)
    {
        while (stack.CurrentCapacity > count)
            stack._container!.OnRemove();
        if (stack.CurrentCapacity < count)
            Stacks.Fill(stack, Fish, count - stack.CurrentCapacity);
    }

    public static ItemStack HoldOf(AIShip ship) => ship.Get<ItemStack>()!;

    public static NavigationAgent? AgentOf(AIShip ship) => ship.Get<NavigationAgent>();

    public void Step(int frames) => Stacks.Step(frames);

    /// <summary>Steps <paramref name="frames"/> frames and returns the ship's state after each.</summary>
    public List<AIStateType> Record(AIShip ship, int frames)
    {
        var states = new List<AIStateType>(frames);
        for (int i = 0; i < frames; i++)
        {
            Step(1);
            states.Add(ship._debugState);
        }
        return states;
    }

    public int LogCount(string text)
    {
        int count = 0;
        var texts = Host.Log.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            if (texts[i] == text)
                count++;
        }
        return count;
    }
}
