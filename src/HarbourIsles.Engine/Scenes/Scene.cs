namespace HarbourIsles.Engine.Scenes;

/// <summary>A loaded set of root scene objects, addressed by its build index and name.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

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

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Creates an active, empty object at the top level of this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var sceneObject = new SceneObject(Engine, name, isTemplate: false);
        sceneObject.SetSceneRecursive(this);
        _roots.Add(sceneObject);
        sceneObject.RefreshActivity();
        return sceneObject;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";

    internal void AddRoot(SceneObject sceneObject)
    {
        if (!ReferenceEquals(sceneObject.Scene, this))
            sceneObject.SetSceneRecursive(this);
        _roots.Add(sceneObject);
    }

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    internal int IndexOfRoot(SceneObject sceneObject) => _roots.IndexOf(sceneObject);

    internal void MoveRoot(SceneObject sceneObject, int index)
    {
        if (!_roots.Remove(sceneObject))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), sceneObject);
    }
}
