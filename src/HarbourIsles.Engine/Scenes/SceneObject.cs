using System.Buffers;
using System.Collections;
using HarbourIsles.Engine.Memory;

namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// A named, tagged node of a scene with a transform and components. An inactive object and all
/// its descendants receive no callbacks; components of an object that has never been active are
/// not created until it first becomes active.
/// </summary>
public sealed class SceneObject : EngineObject, IReadOnlyList<Component>
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string DefaultTag = "";

    // Most objects hold a single component, kept in a field; a list is made only for a second one
    // and then holds them all. A level holds tens of thousands of objects, and unloading it reads
    // every one: a list per object would be two more heap objects to allocate and to read.
    private Component? _soleComponent;
    private List<Component>? _componentList;
    private bool _activeSelf = true;

    // Re-deriving activity visits every child, and when a level unloads their memory is cold. Each
    // child's object is asked for this many children ahead, with the parts made right after it (its
    // transform, then its components), so the misses overlap instead of coming one after another.
    private const int ChildPrefetchDistance = 16;
    private const int ChildPrefetchBytes = 448;
    private const int TransformPrefetchBytes = 64;

    // Position in the scene's list of top-level objects; -1 while the object has a parent.
    internal int RootSlot = -1;

    internal SceneObject(GameEngine engine, string name, bool isTemplate)
        : base(engine.NextInstanceId())
    {
        Engine = engine;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; none for templates.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Templates are kept outside every scene and only serve as originals for copies.</summary>
    public bool IsTemplate { get; }

    /// <summary>Whether the object itself is switched on, whatever its ancestors are.</summary>
    public bool IsActivated
    {
        get => _activeSelf;
        set
        {
            if (_activeSelf == value)
                return;
            _activeSelf = value;
            RefreshActivity();
        }
    }

    /// <summary>Active itself and through every ancestor, and part of a scene.</summary>
    public bool IsActiveInTree { get; private set; }

    /// <summary>
    /// The components in the order they were added, destroyed ones included until they are removed;
    /// a live view (the object itself), so it costs nothing to read.
    /// </summary>
    public IReadOnlyList<Component> Components => this;

    int IReadOnlyCollection<Component>.Count => ComponentCount;

    Component IReadOnlyList<Component>.this[int index] => ComponentAt(index);

    internal int ComponentCount => _componentList?.Count ?? (_soleComponent is null ? 0 : 1);

    public bool HasTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    public T Add<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>
    /// Adds a component and sets it up before it is created: the object is switched off while
    /// <paramref name="configure"/> runs (so no callback sees the defaults), then switched back on if
    /// it was on, and the component is created and enabled as any added component is.
    /// </summary>
    public T AddConfigured<T>(Action<T> configure) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(configure);
        bool wasActivated = _activeSelf;
        IsActivated = false;
        var component = Add<T>();
        try
        {
            configure(component);
        }
        finally
        {
            IsActivated = wasActivated;
        }
        return component;
    }

    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}."));
        Attach(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        int count = ComponentCount;
        for (int i = 0; i < count; i++)
        {
            var c = ComponentAt(i);
            if (!c.IsDestroyed && c is T match)
                return match;
        }
        return null;
    }

    public Component? Get(Type type)
    {
        int count = ComponentCount;
        for (int i = 0; i < count; i++)
        {
            var c = ComponentAt(i);
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
                return c;
        }
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public void GetAll<T>(List<T> results) where T : class
    {
        int count = ComponentCount;
        for (int i = 0; i < count; i++)
        {
            var c = ComponentAt(i);
            if (!c.IsDestroyed && c is T match)
                results.Add(match);
        }
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? FindBelow<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInTree && !IsTemplate)
            return null;
        var own = Get<T>();
        if (own is not null)
            return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.FindBelow<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its nearest ancestor that has one.</summary>
    public T? FindAbove<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.Get<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Makes the object active itself; it is active in its tree when every ancestor is too.</summary>
    public void Activate() => IsActivated = true;

    /// <summary>Makes the object inactive; it and its descendants stop receiving callbacks.</summary>
    public void Deactivate() => IsActivated = false;

    internal void Attach(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Bind(this);
        if (_componentList is not null)
        {
            _componentList.Add(component);
        }
        else if (_soleComponent is null)
        {
            _soleComponent = component;
        }
        else
        {
            _componentList = new List<Component>(4) { _soleComponent, component };
            _soleComponent = null;
        }
        Engine.Scenes.NoteChange();
        Engine.Lifecycle.OnComponentAdded(component);
    }

    /// <summary>The component at <paramref name="index"/> (0 to <see cref="ComponentCount"/> − 1), without an interface call.</summary>
    internal Component ComponentAt(int index)
    {
        if (_componentList is not null)
            return _componentList[index];
        if (index != 0 || _soleComponent is null)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _soleComponent;
    }

    internal void RemoveComponentEntry(Component component)
    {
        if (_componentList is not null)
            _componentList.Remove(component);
        else if (ReferenceEquals(_soleComponent, component))
            _soleComponent = null;
        Engine.Scenes.NoteChange();
    }

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator()
    {
        for (int i = 0; i < ComponentCount; i++)
            yield return ComponentAt(i);
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<Component>)this).GetEnumerator();

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        Engine.Scenes.NoteChange();
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Re-derives the hierarchy activity of this subtree and runs the enable / disable callbacks it implies.</summary>
    internal void RefreshActivity()
    {
        bool parentActive = Transform.Parent?.SceneObject.IsActiveInTree ?? Scene is { IsLoaded: true };
        bool now = _activeSelf && parentActive && !IsTemplate && !IsDestroyed;
        if (now == IsActiveInTree)
            return;
        IsActiveInTree = now;
        Engine.Scenes.NoteChange();
        if (now)
            Engine.Lifecycle.OnObjectActivated(this);
        else
            Engine.Lifecycle.OnObjectDeactivated(this);
        var transform = Transform;
        int count = transform.ChildCount;
        if (count == 0)
            return;
        // Callbacks may move children out (a component that detaches itself when created), so walk a
        // snapshot. It holds the children's objects rather than their transforms: gathering them in
        // one tight loop fetches both for all children at once, instead of one child at a time while
        // its callbacks run, which is what unloading a large level spends its time on.
        var snapshot = ArrayPool<SceneObject>.Shared.Rent(count);
        for (int i = 0; i < count; i++)
        {
            if (i + ChildPrefetchDistance < count)
                MemoryHints.Prefetch(transform.GetChild(i + ChildPrefetchDistance), TransformPrefetchBytes);
            snapshot[i] = transform.GetChild(i).SceneObject;
        }
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (i + ChildPrefetchDistance < count)
                    MemoryHints.Prefetch(snapshot[i + ChildPrefetchDistance], ChildPrefetchBytes);
                snapshot[i].RefreshActivity();
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<SceneObject>.Shared.Return(snapshot);
        }
    }

    internal void SetActivatedSilently(bool value) => _activeSelf = value;

    internal void MarkGone()
    {
        IsActiveInTree = false;
        IsDestroyed = true;
        Engine.Scenes.NoteChange();
        Transform.OwnerGone = true;
    }
}
