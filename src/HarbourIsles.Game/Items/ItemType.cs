using HarbourIsles.Engine;
using HarbourIsles.Engine.Memory;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Items;

/// <summary>
/// An item kind: a shared record with its gold value and icon that also owns a pool of ready-made
/// scene objects of its look, so goods and coins can appear and vanish many times a second without
/// creating objects. Kinds are compared by reference. The pool's objects are copies of the
/// template in the template's engine and belong to its active scene, so <see cref="Init"/> rebuilds
/// the pool at every level start.
/// </summary>
public sealed class ItemType : Asset
{
    // About a pooled object with its transform, lists and look, which are made together and lie together.
    private const int PrefetchBytes = 1024;

    // How many objects ahead of the one handed out the pool's next ones are fetched from memory: a
    // stack that fills up takes several in a row, too quickly for the very next one to arrive.
    private const int PrefetchAhead = 3;

    /// <summary>Number of copies made when the pool is filled.</summary>
    [Config, ConfigRange(0, 10_000)] public int _startPoolSize = 50;

    /// <summary>The template that instances of this kind are copied from.</summary>
    [Config, ConfigRequired] public SceneObject? template;

    /// <summary>Gold value of one item, read by demand points.</summary>
    [Config, ConfigRange(0, 100_000)] public int reward = 1;

    /// <summary>Picture of the kind, shown by the demand display.</summary>
    [Config] public Sprite? icon;

    public ItemType()
    {
        ReturnToPool = Return;
    }

    /// <summary>Inactive objects of this kind, oldest first.</summary>
    public ItemPool Pool { get; } = new();

    /// <summary>
    /// <see cref="Return"/> as one delegate made with the kind, for arrival callbacks: handing the
    /// method itself to a flight would make a new delegate on every item.
    /// </summary>
    public Action<SceneObject> ReturnToPool { get; }

    /// <summary>Empties the pool and fills it with fresh copies of the template in the current scene.</summary>
    public void Init()
    {
        Pool.Clear();
        for (int i = 0; i < _startPoolSize; i++)
            Return(CreateCopy());
    }

    /// <summary>
    /// Takes the oldest pooled object, or a new copy at the scene's top level when the pool is empty,
    /// and activates it. The object keeps its parent, position and rotation.
    /// </summary>
    public SceneObject Get()
    {
        SceneObject? item = null;
        while (Pool.Count > 0)
        {
            var candidate = Pool.Dequeue();
            // Objects of a scene that has been left are gone; a kind never hands one out.
            if (EngineObject.Exists(candidate))
            {
                item = candidate;
                break;
            }
        }
        // The oldest objects have long left the caches; start fetching one that comes out a few
        // hand-outs from now while this one is set up.
        MemoryHints.Prefetch(Pool.PeekAt(PrefetchAhead - 1), PrefetchBytes);
        item ??= CreateCopy();
        item.Activate();
        return item;
    }

    /// <summary>
    /// Puts an object (pooled or not) back: it is queued, deactivated and moved to the scene's top
    /// level. Its tweens are cancelled, so a flight still under way cannot move it once it is reused.
    /// </summary>
    public void Return(SceneObject item)
    {
        if (item == null)
            return;
        item.Engine.Tweens.CancelAll(item.Transform);
        Pool.Enqueue(item);
        item.Deactivate();
        item.Transform.SetParent(null, true);
    }

    // Copies go to the engine the template belongs to, so a kind's pool never mixes engines.
    private SceneObject CreateCopy()
    {
        if (template is null)
            throw new InvalidOperationException($"Item kind '{Name}' has no template.");
        return template.Engine.Objects.CopyTemplate(template);
    }
}
