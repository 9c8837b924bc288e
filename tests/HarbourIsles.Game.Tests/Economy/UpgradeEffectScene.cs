using HarbourIsles.Engine;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Control;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Economy;

/// <summary>
/// A running shell and an empty level at one physics step per frame, with makers for upgrade
/// fields (optionally restored from recorded payments), a player, a ship, a spawner and effect
/// components, each configured before its object becomes active, as a scene does.
/// </summary>
internal sealed class UpgradeEffectScene : IDisposable
{
    public const float Frame = HarbourBuilder.Frame;

    private readonly HarbourBuilder _build;

    public UpgradeEffectScene()
    {
        Host = HarbourBuilder.SteppedHost();
        _build = new HarbourBuilder(Host);
        _build.TestShell();
        // The shell opens the (empty) first level at the end of this frame.
        Host.StepFrames(1);
    }

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// A field whose id has <paramref name="paidUnits"/> recorded payments, so it comes back at the
    /// level they buy when it is created.
    /// </summary>
    public UpgradeField Field(string name, int[] levels, int paidUnits = 0, bool active = true)
    {
        if (paidUnits > 0)
            App.Instance!.upgradeLevels[name] = paidUnits;
        var sceneObject = Engine.Objects.Create(name);
        sceneObject.Tag = UpgradeField.TAG;
        // An object made inactive here keeps the field waiting, uncreated, until a test activates it.
        sceneObject.IsActivated = active;
        return sceneObject.AddConfigured<UpgradeField>(field =>
        {
            field._levels = levels;
            field.building = Engine.Objects.CreateChild(sceneObject, name + " building").Transform;
        });
    }

    /// <summary>A player with a stack of <paramref name="capacity"/> and, when asked, the stick controller (which resets the maximum speed).</summary>
    public PlayerStack Player(int capacity, bool withController = false)
    {
        var body = Engine.Objects.Create("Player");
        var (_, player) = body.AddConfigured<ItemStack, PlayerStack>((stack, _) =>
        {
            stack._container = Engine.Objects.CreateChild(body, "Cargo").Add<GridLayout3D>();
            stack._totalCapacity = capacity;
            if (withController)
            {
                body.Add<NavigationAgent>();
                body.Add<JoystickController>()._maxSpeed = 10f;
            }
        });
        return player;
    }

    /// <summary>An inactive object with a configured <typeparamref name="T"/>; activate it (or let <paramref name="active"/> do so) to create it.</summary>
    public T Effect<T>(string name, Action<T> configure, bool active = true)
        where T : Component, new()
    {
        var sceneObject = Engine.Objects.Create(name);
        sceneObject.IsActivated = active;
        return sceneObject.AddConfigured(configure);
    }

    /// <summary>A ship: a navigation agent of <paramref name="speed"/> and a stack of <paramref name="capacity"/> on one object.</summary>
    public (NavigationAgent Agent, ItemStack Stack) Ship(float speed, int capacity)
    {
        var hull = Engine.Objects.Create("Ship");
        return hull.AddConfigured<NavigationAgent, ItemStack>((agent, stack) =>
        {
            agent.AgentKind = NavigationAgentKind.Ship;
            agent.Speed = speed;
            stack._container = Engine.Objects.CreateChild(hull, "Hold").Add<GridLayout3D>();
            stack._totalCapacity = capacity;
        });
    }

    /// <summary>A spawner of a fresh kind at <paramref name="rate"/> filling a stack of <paramref name="capacity"/>.</summary>
    public (ItemSpawner Spawner, ItemStack Stack) Spawner(float rate, int capacity)
    {
        var kind = _build.Kind("fish");
        var body = Engine.Objects.Create("Fishery");
        var (stack, spawner) = body.AddConfigured<ItemStack, ItemSpawner>((stack, spawner) =>
        {
            stack._container = Engine.Objects.CreateChild(body, "Pile").Add<GridLayout3D>();
            stack._totalCapacity = capacity;
            spawner.spawnRate = rate;
            spawner.item = kind;
        });
        return (spawner, stack);
    }

    /// <summary>Looks that a ship level swaps between: look 0 shown, the others hidden, as the scene starts them.</summary>
    public SceneObject[] Looks(int count)
    {
        var looks = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            looks[i] = Engine.Objects.Create("Look" + i);
            looks[i].IsActivated = i == 0;
        }
        return looks;
    }

    /// <summary>Indices of the looks that are shown.</summary>
    public static int[] ShownLooks(SceneObject[] looks)
    {
        var shown = new List<int>();
        for (int i = 0; i < looks.Length; i++)
        {
            if (looks[i].IsActivated)
                shown.Add(i);
        }
        return shown.ToArray();
    }

    public void Step(int frames) => Host.StepFrames(frames);
}
