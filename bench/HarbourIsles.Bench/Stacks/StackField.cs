using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Bench.Stacks;

/// <summary>
/// One engine holding square tiles of 50 stacks, laid out in a square: in each tile 25 spawner stacks
/// (kept full) on a 5 × 5 grid and 25 consuming sinks in the middle of its cells, each sink touching
/// the spawners around it and no other sink (a touching stack of equal priority would switch its
/// siphon off). Tiles are far enough apart that nothing touches across them, so every size does the
/// same work per stack and a growth in time per stack is the engine's own.
/// </summary>
internal sealed class StackField
{
    private const int TileSide = 5;
    private const float Spacing = 1.5f;

    // Spawners of neighbouring tiles stay more than two giver radii apart.
    private const float TilePitch = 9 * Spacing;
    private const float GiverRadius = 3f;
    private const float SinkRadius = 0.05f;
    private const int GiverCapacity = 20;

    // Pooled items per stack and kind: enough for every flight at once, so no copy is made in play.
    private const int PoolPerStack = 60;

    private readonly List<ItemStack> _sinks = new();

    public StackField(int tilesPerSide)
    {
        TilesPerSide = tilesPerSide;
        Engine = new GameEngine(new GameEngineOptions { RandomSeed = 1 });
        int pool = PoolPerStack * StackCount / 2;
        var kinds = new[] { Kind("crate", Color.FromHex("#B5803C"), pool), Kind("barrel", Color.FromHex("#5C8AA8"), pool) };
        for (int tileX = 0; tileX < tilesPerSide; tileX++)
        {
            for (int tileZ = 0; tileZ < tilesPerSide; tileZ++)
                Tile(new Vector3(tileX * TilePitch, 0f, tileZ * TilePitch), kinds);
        }
    }

    public GameEngine Engine { get; }

    public int TilesPerSide { get; }

    public int StackCount => 2 * TileSide * TileSide * TilesPerSide * TilesPerSide;

    /// <summary>Items the sinks have taken so far (a sink counts what it consumes).</summary>
    public long ItemsTaken
    {
        get
        {
            long taken = 0;
            for (int i = 0; i < _sinks.Count; i++)
                taken += _sinks[i].CurrentCapacity;
            return taken;
        }
    }

    private void Tile(Vector3 corner, ItemType[] kinds)
    {
        for (int x = 0; x < TileSide; x++)
        {
            for (int z = 0; z < TileSide; z++)
                Giver(corner + new Vector3(x * Spacing, 0f, z * Spacing), kinds[(x + z) % kinds.Length]);
        }
        for (int x = 0; x < TileSide; x++)
        {
            for (int z = 0; z < TileSide; z++)
                Sink(corner + new Vector3((x + 0.5f) * Spacing, 0f, (z + 0.5f) * Spacing), kinds);
        }
    }

    private ItemType Kind(string name, Color color, int poolSize)
    {
        var template = Engine.Objects.CreateTemplate(name);
        var look = template.Add<ShapeAppearance>();
        look.Color = color;
        template.Transform.LocalScale = new Vector3(0.8f);
        var kind = new ItemType { Name = name, template = template, _startPoolSize = poolSize };
        kind.Init();
        return kind;
    }

    private void Giver(Vector3 position, ItemType kind)
    {
        var sceneObject = StackObject("spawner", position, GiverRadius);
        var stack = AddStack(sceneObject, InteractionPriority.Give, GiverCapacity, consume: false);
        var spawner = sceneObject.Add<ItemSpawner>();
        spawner.item = kind;
        spawner.spawnRate = 60f;
        sceneObject.Add<StackFeeder>().Spawner = spawner;
        stack.lookingFor.Add(kind);
        sceneObject.Activate();
    }

    private void Sink(Vector3 position, ItemType[] kinds)
    {
        var sceneObject = StackObject("sink", position, SinkRadius);
        var stack = AddStack(sceneObject, InteractionPriority.Take, -1, consume: true);
        for (int k = 0; k < kinds.Length; k++)
            stack.lookingFor.Add(kinds[k]);
        sceneObject.Activate();
        _sinks.Add(stack);
    }

    /// <summary>An inactive stack object with its volume, so the stack is configured before it is created.</summary>
    private SceneObject StackObject(string name, Vector3 position, float radius)
    {
        var sceneObject = Engine.Objects.Create(name);
        sceneObject.Deactivate();
        sceneObject.Tag = ItemStack.TAG;
        sceneObject.Transform.Position = position;
        var volume = sceneObject.Add<SphereVolume>();
        volume.Radius = radius;
        volume.IsStatic = true;
        return sceneObject;
    }

    private static ItemStack AddStack(SceneObject sceneObject, InteractionPriority priority, int capacity, bool consume)
    {
        var grid = sceneObject.Add<GridLayout3D>();
        ConfigFields.Set(grid, "_columns", 2);
        ConfigFields.Set(grid, "_rows", 2);
        ConfigFields.Set(grid, "_size", 0.9f);
        var stack = sceneObject.Add<ItemStack>();
        ConfigFields.Set(stack, "_container", grid);
        ConfigFields.Set(stack, "_totalCapacity", capacity);
        stack.priority = priority;
        stack.consume = consume;
        return stack;
    }
}
