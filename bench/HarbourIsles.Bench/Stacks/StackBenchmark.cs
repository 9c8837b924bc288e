using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Bench.Stacks;

/// <summary>
/// Frame cost of the siphon at scale: 100 spawner stacks (kept full) on a square field and 100
/// consuming sinks among them, each sink touching the dozen or so spawners around it and no other
/// sink (a touching stack of equal priority would switch its siphon off). Every sink takes one item
/// from each spawner it touches every 0.1 s, so about 5,000 items are in flight at any moment and
/// each lands back in its kind's pool. Prints the time and the bytes allocated per steady-state
/// frame (target 0: items come from the pools, flights from the tween pool).
/// </summary>
public static class StackBenchmark
{
    private const int Side = 10;
    private const float Spacing = 1.5f;
    private const float GiverRadius = 3f;
    private const float SinkRadius = 0.05f;
    private const int GiverCapacity = 20;
    private const int PoolPerKind = 6_000;
    private const float FrameDelta = 1f / 60f;
    private const int WarmUpFrames = 900;
    private const int MeasuredFrames = 600;
    private const int Rounds = 5;

    /// <summary>Builds the rings, runs to a steady state, measures; 0 when a steady frame allocates nothing, else 1.</summary>
    public static int Run(TextWriter? output = null)
    {
        output ??= Console.Out;
        var engine = new GameEngine(new GameEngineOptions { RandomSeed = 1 });
        var kinds = new[] { Kind(engine, "crate", Color.FromHex("#B5803C")), Kind(engine, "barrel", Color.FromHex("#5C8AA8")) };
        BuildField(engine, kinds);

        for (int i = 0; i < WarmUpFrames; i++)
            engine.Step(FrameDelta);

        double best = double.MaxValue;
        double total = 0;
        long bytes = 0;
        long inFlight = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < MeasuredFrames; i++)
                engine.Step(FrameDelta);
            double elapsed = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            best = Math.Min(best, elapsed / MeasuredFrames);
            total += elapsed;
            inFlight += engine.Tweens.ActiveCount;
        }

        double bytesPerFrame = bytes / (double)(Rounds * MeasuredFrames);
        double meanNs = total / (Rounds * MeasuredFrames);
        bool allocationMet = bytes == 0;
        Write(output, $"stacks: {2 * Side * Side} stacks, about {inFlight / Rounds:N0} items in flight, {engine.Physics.ContactCount:N0} contacts");
        Write(output, $"stacks: {best / 1000:F1} us/frame best round, {meanNs / 1000:F1} us/frame mean");
        Write(output, $"stacks: steady state {bytesPerFrame:F1} bytes/frame (target 0): {(allocationMet ? "met" : "MISSED")}");
        return allocationMet ? 0 : 1;
    }

    private static ItemType Kind(GameEngine engine, string name, Color color)
    {
        var template = engine.Objects.CreateTemplate(name);
        var look = template.Add<ShapeAppearance>();
        look.Color = color;
        template.Transform.LocalScale = new Vector3(0.8f);
        var kind = new ItemType { Name = name, template = template, _startPoolSize = PoolPerKind };
        kind.Init();
        return kind;
    }

    /// <summary>Spawners on a square grid; each sink sits in the middle of a cell of that grid.</summary>
    private static void BuildField(GameEngine engine, ItemType[] kinds)
    {
        for (int x = 0; x < Side; x++)
        {
            for (int z = 0; z < Side; z++)
                Giver(engine, new Vector3(x * Spacing, 0f, z * Spacing), kinds[(x + z) % kinds.Length]);
        }
        for (int x = 0; x < Side; x++)
        {
            for (int z = 0; z < Side; z++)
                Sink(engine, new Vector3((x + 0.5f) * Spacing, 0f, (z + 0.5f) * Spacing), kinds);
        }
    }

    private static void Giver(GameEngine engine, Vector3 position, ItemType kind)
    {
        var sceneObject = StackObject(engine, "spawner", position, GiverRadius);
        var stack = AddStack(sceneObject, InteractionPriority.Give, GiverCapacity, consume: false);
        var spawner = sceneObject.Add<ItemSpawner>();
        spawner.item = kind;
        spawner.spawnRate = 60f;
        sceneObject.Add<StackFeeder>().Spawner = spawner;
        stack.lookingFor.Add(kind);
        sceneObject.Activate();
    }

    private static void Sink(GameEngine engine, Vector3 position, ItemType[] kinds)
    {
        var sceneObject = StackObject(engine, "sink", position, SinkRadius);
        var stack = AddStack(sceneObject, InteractionPriority.Take, -1, consume: true);
        for (int k = 0; k < kinds.Length; k++)
            stack.lookingFor.Add(kinds[k]);
        sceneObject.Activate();
    }

    /// <summary>An inactive stack object with its volume, so the stack is configured before it is created.</summary>
    private static SceneObject StackObject(GameEngine engine, string name, Vector3 position, float radius)
    {
        var sceneObject = engine.Objects.Create(name);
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

    private static void Write(TextWriter output, FormattableString line) => output.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
