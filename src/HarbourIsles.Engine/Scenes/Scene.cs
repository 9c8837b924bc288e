namespace HarbourIsles.Engine.Scenes;

/// <summary>A loaded set of root scene objects, addressed by its build index and name.</summary>
public sealed class Scene
{
    // Removal leaves a hole (a pooled item leaving the top level must not shift thousands of roots);
    // holes are closed the next time the roots are read.
    private readonly List<SceneObject> _roots = new();
    private int _holes;

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameEngine Engine { get; }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the scene that holds objects kept across loads.</summary>
    public int BuildIndex { get; }

    /// <summary>False while the scene is being assembled: its objects are inactive and get no callbacks yet.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The top-level objects in order; do not keep the list across structural changes.</summary>
    public IReadOnlyList<SceneObject> RootObjects
    {
        get
        {
            Compact();
            return _roots;
        }
    }

    /// <summary>Creates an active, empty object at the top level of this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var sceneObject = new SceneObject(Engine, name, isTemplate: false);
        sceneObject.SetSceneRecursive(this);
        Append(sceneObject);
        sceneObject.RefreshActivity();
        return sceneObject;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";

    /// <summary>Places in the list of top-level objects, holes included; at most twice the live ones plus one.</summary>
    internal int RootSlotCount => _roots.Count;

    internal void AddRoot(SceneObject sceneObject)
    {
        if (!ReferenceEquals(sceneObject.Scene, this))
            sceneObject.SetSceneRecursive(this);
        Append(sceneObject);
    }

    internal void RemoveRoot(SceneObject sceneObject)
    {
        int slot = sceneObject.RootSlot;
        if (slot < 0 || slot >= _roots.Count || !ReferenceEquals(_roots[slot], sceneObject))
            return;
        _roots[slot] = null!;
        sceneObject.RootSlot = -1;
        _holes++;
        Engine.Scenes.NoteChange();
    }

    internal int IndexOfRoot(SceneObject sceneObject)
    {
        Compact();
        return sceneObject.RootSlot;
    }

    internal void MoveRoot(SceneObject sceneObject, int index)
    {
        Compact();
        if (!_roots.Remove(sceneObject))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), sceneObject);
        Renumber(0);
        Engine.Scenes.NoteChange();
    }

    private void Append(SceneObject sceneObject)
    {
        // Holes are closed once they are half of the list, so it stays within twice the live roots
        // (plus one) even after most roots have left for good, instead of growing with every pooled
        // object that leaves the top level and comes back; each close is paid for by the removals
        // that made its holes.
        if (_holes > 0 && _holes * 2 >= _roots.Count)
            Compact();
        sceneObject.RootSlot = _roots.Count;
        _roots.Add(sceneObject);
        Engine.Scenes.NoteChange();
    }

    private void Compact()
    {
        if (_holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < _roots.Count; read++)
        {
            var root = _roots[read];
            if (root is null)
                continue;
            _roots[write] = root;
            root.RootSlot = write;
            write++;
        }
        _roots.RemoveRange(write, _roots.Count - write);
        _holes = 0;
    }

    private void Renumber(int from)
    {
        for (int i = from; i < _roots.Count; i++)
            _roots[i].RootSlot = i;
    }
}
