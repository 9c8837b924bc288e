using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Items;

/// <summary>
/// A game test host whose frames are exactly one physics step long (0.02 s, so a siphon pass is
/// five frames), with helpers that make stacks carrying a real trigger volume and a grid, and item
/// kinds with a template. Contacts come from moving objects and stepping the engine.
/// </summary>
internal sealed class StackScene : IDisposable
{
    public const float Frame = HarbourBuilder.Frame;

    /// <summary>Frames between two siphon passes.</summary>
    public const int PassFrames = 5;

    public StackScene()
    {
        Host = HarbourBuilder.SteppedHost();
        _build = new HarbourBuilder(Host);
    }

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public void Dispose() => Host.Dispose();

    /// <summary>An item kind with an empty pool whose copies are named after it.</summary>
    public ItemType Kind(string name) => _build.Kind(name);

    /// <summary>
    /// A stack tagged "Container" with a sphere volume and a one-column grid, configured before its
    /// object first becomes active, as a scene does.
    /// </summary>
    public ItemStack Stack(
        string name,
        Vector3 position,
        InteractionPriority priority,
        int capacity = -1,
        bool acceptAll = true,
        bool consume = false,
        float radius = 1f)
    {
        var sceneObject = Engine.Objects.Create(name);
        sceneObject.Transform.Position = position;
        return HarbourBuilder.Stack(sceneObject, priority, capacity, radius, consume, acceptAll);
    }

    /// <summary>Adds <paramref name="count"/> items of a kind without flight, named kind + running number.</summary>
    public void Fill(ItemStack stack, ItemType kind, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var item = kind.Get();
            item.Name = kind.Name + _serial++;
            stack.Add(kind, item, false);
        }
    }

    /// <summary>Moves <paramref name="mover"/> onto <paramref name="target"/> and runs the frame whose physics step makes the contact.</summary>
    public void Touch(Component mover, Component target)
    {
        mover.Transform.Position = target.Transform.Position;
        Step(1);
    }

    /// <summary>Moves an object far from everything and runs the frame whose physics step ends its contacts.</summary>
    public void MoveAway(Component mover)
    {
        mover.Transform.Position = new Vector3(1000f + _serial++ * 100f, 0f, 0f);
        Step(1);
    }

    public void Step(int frames) => Host.StepFrames(frames);

    /// <summary>Names of the objects laid out in a stack's grid, in child order.</summary>
    public static string[] ChildNames(ItemStack stack)
    {
        var children = stack.Transform.Children;
        var names = new string[children.Count];
        for (int i = 0; i < names.Length; i++)
            names[i] = children[i].SceneObject.Name;
        return names;
    }

    private readonly HarbourBuilder _build;
    private int _serial;
}
