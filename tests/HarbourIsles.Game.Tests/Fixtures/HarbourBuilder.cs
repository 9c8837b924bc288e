using System.Numerics;
using HarbourIsles.Engine;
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
/// Makes the pieces that the test harbours share, set up as the game's levels set them: item kinds,
/// the captain, tagged stacks and the producers and intakes made of them, upgrade fields, navigation
/// areas, needy islands and demand points. Each piece is configured before its object becomes
/// active, so it serves a scene builder (where nothing is created before the scene loads) and a
/// running scene alike.
/// </summary>
internal sealed class HarbourBuilder
{
    /// <summary>One physics step; at this frame length every frame runs exactly one.</summary>
    public const float Frame = 0.02f;

    public HarbourBuilder(GameTestHost host)
    {
        Host = host;
    }

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>A game test host whose frames are one physics step long.</summary>
    public static GameTestHost SteppedHost() => new(new HeadlessHostOptions { FrameDelta = Frame });

    /// <summary>A test shell in the running scene: it opens scene 1 whatever level was saved, at the end of the next frame.</summary>
    public App TestShell() => Engine.Objects.Create("App").AddConfigured<App>(static shell => shell.IsTest = true);

    /// <summary>An item kind whose copies come from an empty template named after it.</summary>
    public ItemType Kind(string name, int poolSize = 0, int reward = 1) => new()
    {
        Name = name,
        template = Engine.Objects.CreateTemplate(name),
        _startPoolSize = poolSize,
        reward = reward,
    };

    /// <summary>An item kind that looks like a <paramref name="shape"/> of <paramref name="size"/>.</summary>
    public ItemType Kind(string name, ShapeKind shape, float size, int poolSize, int reward = 1)
    {
        var kind = Kind(name, poolSize, reward);
        kind.template!.Transform.LocalScale = new Vector3(size);
        kind.template.Add<ShapeAppearance>().Shape = shape;
        return kind;
    }

    /// <summary>A top-level object of <paramref name="scene"/> at <paramref name="position"/>.</summary>
    public static SceneObject Place(Scene scene, string name, Vector3 position)
    {
        var placed = scene.CreateObject(name);
        placed.Transform.Position = position;
        return placed;
    }

    /// <summary>A child of <paramref name="parent"/> at the world <paramref name="position"/>.</summary>
    public static SceneObject Place(SceneObject parent, string name, Vector3 position)
    {
        var placed = parent.Engine.Objects.CreateChild(parent, name);
        placed.Transform.Position = position;
        return placed;
    }

    /// <summary>Makes <paramref name="owner"/> the main camera, at <paramref name="position"/> and looking at <paramref name="target"/>.</summary>
    public static Camera ViewCamera(SceneObject owner, Vector3 position, Vector3 target)
    {
        owner.Transform.Position = position;
        owner.Transform.LookAt(target);
        return owner.AddConfigured<Camera>(static camera => camera.IsMain = true);
    }

    public static NavigationArea RectangleArea(SceneObject owner, NavigationAreaKind kind, Vector2 size) =>
        owner.AddConfigured<NavigationArea>(area =>
        {
            area.Kind = kind;
            area.Shape = NavigationAreaShape.Rectangle;
            area.Size = size;
        });

    /// <summary>A circle of <paramref name="radius"/>; a carving one cuts its circle out of the other areas of its kind.</summary>
    public static NavigationArea CircleArea(SceneObject owner, NavigationAreaKind kind, float radius, bool carve = false) =>
        owner.AddConfigured<NavigationArea>(area =>
        {
            area.Kind = kind;
            area.Shape = NavigationAreaShape.Circle;
            area.Radius = radius;
            area.Carve = carve;
        });

    /// <summary>The grid a level's piles are laid out on: two by two, 0.4 apart.</summary>
    public static GridLayout3D Pile(SceneObject holder) =>
        holder.AddConfigured<GridLayout3D>(static grid =>
        {
            grid._columns = 2;
            grid._rows = 2;
            grid._size = 0.4f;
        });

    /// <summary>
    /// A stack tagged for the stacks' contacts, with a sphere volume of <paramref name="radius"/>,
    /// laid out on <paramref name="pile"/> (a plain grid on the owner itself when none is given).
    /// <paramref name="alongside"/> adds the owner's other components, so that they too are
    /// created only once the whole object is set up.
    /// </summary>
    public static ItemStack Stack(
        SceneObject owner,
        InteractionPriority priority,
        int capacity = -1,
        float radius = 1f,
        bool consume = false,
        bool acceptAll = false,
        GridLayout3D? pile = null,
        Action<ItemStack>? alongside = null)
    {
        owner.Tag = ItemStack.TAG;
        return owner.AddConfigured<ItemStack>(stack =>
        {
            owner.Add<SphereVolume>().Radius = radius;
            stack._container = pile ?? owner.Add<GridLayout3D>();
            stack.priority = priority;
            stack._totalCapacity = capacity;
            stack.consume = consume;
            stack._lookingForAll = acceptAll;
            alongside?.Invoke(stack);
        });
    }

    /// <summary>
    /// The captain on <paramref name="player"/>: walked by the stick through its agent, carrying up
    /// to <paramref name="capacity"/> of <paramref name="carriable"/> on a pile on its back.
    /// </summary>
    public PlayerStack Captain(SceneObject player, int capacity, params ItemType[] carriable)
    {
        // The pile sits on the captain's back, apart from the coins that fly to the captain itself.
        var back = Engine.Objects.CreateChild(player, "Cargo");
        back.Transform.LocalPosition = new Vector3(0f, 1.2f, -0.6f);
        // Components step in the order they were added: the stick comes first, so the captain has moved before its stack steps.
        player.AddConfigured<JoystickController>(_ =>
        {
            player.Add<NavigationAgent>().Radius = 0.4f;
            Stack(player, InteractionPriority.Carry, capacity, radius: 0.5f, pile: Pile(back));
            player.Add<PlayerStack>()._carriableItems.AddRange(carriable);
        });
        return player.Get<PlayerStack>()!;
    }

    /// <summary>A giving stack of <paramref name="capacity"/> on a pile of its own, filled with <paramref name="item"/> by a spawner at <paramref name="rate"/>.</summary>
    public ItemStack Producer(SceneObject owner, ItemType item, float rate, int capacity, float radius)
    {
        var pile = Pile(Engine.Objects.CreateChild(owner, "Pile"));
        return Stack(owner, InteractionPriority.Give, capacity, radius, pile: pile, alongside: _ =>
        {
            var spawner = owner.Add<ItemSpawner>();
            spawner.item = item;
            spawner.spawnRate = rate;
        });
    }

    /// <summary>A taking stack without a limit that consumes what it takes, on a pile of its own named <paramref name="pileName"/>.</summary>
    public ItemStack Intake(SceneObject owner, float radius, string pileName, Action<ItemStack>? alongside = null)
    {
        var pile = Pile(Engine.Objects.CreateChild(owner, pileName));
        return Stack(owner, InteractionPriority.Take, radius: radius, consume: true, pile: pile, alongside: alongside);
    }

    /// <summary>
    /// An upgrade field of <paramref name="levels"/> under a box the captain steps onto, with the
    /// building its paid coins fly to; <paramref name="alongside"/> adds what the field upgrades.
    /// </summary>
    public UpgradeField Field(SceneObject owner, int[] levels, string buildingName, Action<UpgradeField>? alongside = null)
    {
        owner.Tag = UpgradeField.TAG;
        var building = Engine.Objects.CreateChild(owner, buildingName).Transform;
        return owner.AddConfigured<UpgradeField>(field =>
        {
            owner.Add<BoxVolume>().Size = new Vector3(3f, 2f, 3f);
            field._levels = levels;
            field.building = building;
            alongside?.Invoke(field);
        });
    }

    /// <summary>A needy island of <paramref name="id"/> on <paramref name="island"/>; its <paramref name="content"/> is a child that stays hidden until the island is unlocked.</summary>
    public NeedyIsLand NeedyIsland(SceneObject island, int id, out SceneObject content)
    {
        var unlocks = Engine.Objects.CreateChild(island, "Island" + id + "Content");
        content = unlocks;
        return island.AddConfigured<NeedyIsLand>(needy =>
        {
            needy.BuildingId = id;
            needy.ObjUnLock = unlocks;
        });
    }

    /// <summary>
    /// A demand point on <paramref name="owner"/> that asks for <paramref name="potentialItems"/>
    /// through <paramref name="stack"/>, with its task display (an object holding a label) and one
    /// scenery object per level, named <paramref name="visualPrefix"/> and the level; only the first
    /// may be shown from the start, the later ones appear with their levels.
    /// </summary>
    public ItemDemandComponent DemandPoint(
        SceneObject owner,
        ItemStack stack,
        ItemType[] potentialItems,
        int[] maxAmounts,
        SceneObject[] visuals,
        string visualPrefix,
        bool firstShown,
        out SceneObject task,
        out TextLabel label)
    {
        var display = Engine.Objects.CreateChild(owner, "Task");
        var text = Engine.Objects.CreateChild(display, "TaskLabel").Add<TextLabel>();
        var levels = new DemandLevel[maxAmounts.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            visuals[i] = Engine.Objects.CreateChild(owner, visualPrefix + i);
            visuals[i].IsActivated = firstShown && i == 0;
            levels[i] = new DemandLevel { visual = visuals[i], maxAmount = maxAmounts[i] };
        }
        task = display;
        label = text;
        return owner.AddConfigured<ItemDemandComponent>(point =>
        {
            point._levels = levels;
            point._potentialItems = potentialItems;
            point.stack = stack;
            point.TxtTask = text;
            point.ObjTask = display;
        });
    }
}
