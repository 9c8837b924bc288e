using System.Reflection;

namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// The created components whose type has its own suspended, resumed or quitting callback. Only
/// they can notice those broadcasts (the others would run the empty base method), so a broadcast
/// calls them alone and need not walk every object of a large level to find them.
/// <para>A broadcast reaches its listeners in hierarchy order: scene by scene, roots in order,
/// each object's components before its children's, depth first. For a few listeners that order
/// is worked out from each one's place in the tree; for many, one walk of the tree is cheaper.</para>
/// </summary>
internal sealed class ApplicationListeners
{
    // Above this many listeners, sorting them by their places in the tree costs more than the walk.
    private const int SortedCollectLimit = 64;

    private const BindingFlags DeclaredInstanceMethods =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Marks a component's index in a place key, below every child index: an object's components come before its children.
    private const int ComponentMark = int.MinValue / 2;

    private readonly Dictionary<Type, ApplicationCallbacks> _callbacksByType = new();
    private Type? _lastType;
    private ApplicationCallbacks _lastCallbacks;

    private Component?[] _items = new Component?[16];
    private ApplicationCallbacks[] _callbacks = new ApplicationCallbacks[16];
    private int _count;
    private int _holes;

    private readonly List<Component> _found = new();
    private readonly List<int> _keys = new();
    private readonly List<int> _keyStarts = new();
    private int[] _order = new int[16];

    /// <summary>Registered components, destroyed ones excluded.</summary>
    public int Count => _count - _holes;

    /// <summary>Registers a component that has just been created, if its type has one of the callbacks.</summary>
    public void OnCreated(Component component)
    {
        var callbacks = CallbacksOf(component.GetType());
        if (callbacks == ApplicationCallbacks.None || component.Slots.ApplicationListener >= 0)
            return;
        if (_holes > 0 && _holes * 2 >= _count)
            Compact();
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _callbacks, _callbacks.Length * 2);
        }
        component.Slots.ApplicationListener = _count;
        _items[_count] = component;
        _callbacks[_count] = callbacks;
        _count++;
    }

    public void OnDestroyed(Component component)
    {
        int slot = component.Slots.ApplicationListener;
        if (slot < 0)
            return;
        _items[slot] = null;
        component.Slots.ApplicationListener = -1;
        _holes++;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the listeners for <paramref name="which"/> on active
    /// objects of the loaded scenes, in hierarchy order.
    /// </summary>
    public void Collect(ApplicationCallbacks which, SceneLoader scenes, List<Component> results)
    {
        results.Clear();
        _found.Clear();
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c is not null && (_callbacks[i] & which) != 0 && c.IsCreated && !c.IsDestroyed && c.SceneObject.IsActiveInTree)
                _found.Add(c);
        }
        if (_found.Count == 0)
            return;
        if (_found.Count > SortedCollectLimit)
        {
            _found.Clear();
            CollectByWalk(which, scenes, results);
            return;
        }
        CollectSorted(scenes, results);
        _found.Clear();
    }

    private void CollectSorted(SceneLoader scenes, List<Component> results)
    {
        _keys.Clear();
        _keyStarts.Clear();
        int placed = 0;
        if (_order.Length < _found.Count)
            _order = new int[Math.Max(_found.Count, _order.Length * 2)];
        for (int i = 0; i < _found.Count; i++)
        {
            int start = _keys.Count;
            _keyStarts.Add(start);
            if (AppendPlaceKey(_found[i], scenes))
                _order[placed++] = i;
            else
                _keys.RemoveRange(start, _keys.Count - start);
        }
        _keyStarts.Add(_keys.Count);

        // Few entries, so an insertion sort.
        for (int i = 1; i < placed; i++)
        {
            int current = _order[i];
            int j = i - 1;
            while (j >= 0 && CompareKeys(_order[j], current) > 0)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = current;
        }
        for (int i = 0; i < placed; i++)
            results.Add(_found[_order[i]]);
    }

    /// <summary>
    /// Appends the component's place in the tree: scene, root, child index at each level down to its
    /// object, then its index among the object's components. False when the walk would not reach it.
    /// </summary>
    private bool AppendPlaceKey(Component component, SceneLoader scenes)
    {
        var sceneObject = component.SceneObject;
        int sceneIndex = -1;
        for (int s = 0; s < scenes.LoadedSceneCount; s++)
        {
            if (ReferenceEquals(scenes.GetLoadedScene(s), sceneObject.Scene))
            {
                sceneIndex = s;
                break;
            }
        }
        if (sceneIndex < 0)
            return false;
        int componentIndex = IndexOf(sceneObject.Components, component);
        if (componentIndex < 0)
            return false;

        int start = _keys.Count;
        _keys.Add(ComponentMark + componentIndex);
        for (var t = sceneObject.Transform; ; t = t.Parent)
        {
            int index = t.ChildIndex;
            if (index < 0)
                return false;
            _keys.Add(index);
            if (t.Parent is null)
                break;
        }
        _keys.Add(sceneIndex);
        _keys.Reverse(start, _keys.Count - start);
        return true;
    }

    private int CompareKeys(int left, int right)
    {
        int leftStart = _keyStarts[left];
        int leftLength = NextKeyStart(left) - leftStart;
        int rightStart = _keyStarts[right];
        int rightLength = NextKeyStart(right) - rightStart;
        int shared = Math.Min(leftLength, rightLength);
        for (int i = 0; i < shared; i++)
        {
            int difference = _keys[leftStart + i].CompareTo(_keys[rightStart + i]);
            if (difference != 0)
                return difference;
        }
        return leftLength.CompareTo(rightLength);
    }

    // Keys that were dropped leave their start equal to the next one, so the next start is the end.
    private int NextKeyStart(int index) => _keyStarts[index + 1];

    private void CollectByWalk(ApplicationCallbacks which, SceneLoader scenes, List<Component> results)
    {
        for (int s = 0; s < scenes.LoadedSceneCount; s++)
        {
            var roots = scenes.GetLoadedScene(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
                CollectBelow(roots[i], which, results);
        }
    }

    private void CollectBelow(SceneObject sceneObject, ApplicationCallbacks which, List<Component> results)
    {
        if (!sceneObject.IsActiveInTree)
            return;
        for (int i = 0; i < sceneObject.ComponentCount; i++)
        {
            var c = sceneObject.ComponentAt(i);
            int slot = c.Slots.ApplicationListener;
            if (slot >= 0 && (_callbacks[slot] & which) != 0 && c.IsCreated && !c.IsDestroyed)
                results.Add(c);
        }
        var transform = sceneObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            CollectBelow(transform.GetChild(i).SceneObject, which, results);
    }

    private ApplicationCallbacks CallbacksOf(Type type)
    {
        // Components of one type tend to be created together, so the last answer is usually the one wanted.
        if (ReferenceEquals(type, _lastType))
            return _lastCallbacks;
        if (!_callbacksByType.TryGetValue(type, out var callbacks))
        {
            callbacks = FindOwnCallbacks(type);
            _callbacksByType.Add(type, callbacks);
        }
        _lastType = type;
        _lastCallbacks = callbacks;
        return callbacks;
    }

    private static ApplicationCallbacks FindOwnCallbacks(Type type)
    {
        var callbacks = ApplicationCallbacks.None;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (t.GetMethod(nameof(Component.OnSuspended), DeclaredInstanceMethods, Type.EmptyTypes) is not null)
                callbacks |= ApplicationCallbacks.Suspended;
            if (t.GetMethod(nameof(Component.OnResumed), DeclaredInstanceMethods, Type.EmptyTypes) is not null)
                callbacks |= ApplicationCallbacks.Resumed;
            if (t.GetMethod(nameof(Component.OnQuitting), DeclaredInstanceMethods, Type.EmptyTypes) is not null)
                callbacks |= ApplicationCallbacks.Quitting;
        }
        return callbacks;
    }

    private static int IndexOf(IReadOnlyList<Component> components, Component component)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], component))
                return i;
        }
        return -1;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var c = _items[read];
            if (c is null)
                continue;
            _items[write] = c;
            _callbacks[write] = _callbacks[read];
            c.Slots.ApplicationListener = write;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
