using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// The build list of scenes and the active scene. A load replaces the active scene at the end of
/// the frame in which it was requested; objects kept across loads live on in their own scene.
/// </summary>
public sealed class SceneLoader
{
    private readonly GameEngine _engine;
    private readonly string[] _buildList;
    private readonly Action<Scene>?[] _builders;
    private int _requestedIndex = -1;

    internal SceneLoader(GameEngine engine, IReadOnlyList<string> buildList)
    {
        if (buildList.Count == 0)
            throw new ArgumentException("The build list needs at least one scene.", nameof(buildList));
        _engine = engine;
        _buildList = buildList.ToArray();
        _builders = new Action<Scene>?[_buildList.Length];
        KeptScene = new Scene(engine, "KeptAcrossLoads", -1) { IsLoaded = true };
        ActiveScene = new Scene(engine, "Empty", -1) { IsLoaded = true };
    }

    /// <summary>Names of the scenes in build order.</summary>
    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>The number of scenes in the build.</summary>
    public int SceneCount => _buildList.Length;

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>
    /// Moves on whenever the shape of the loaded scenes could differ: an object created, destroyed, moved
    /// in the tree or (de)activated, a component added or removed, another scene loaded. A reader may keep
    /// which objects and components it found while the count stands still; a component switched on or off
    /// and every field value do not move it, so such a reader reads those afresh.
    /// </summary>
    public long ChangeCount { get; private set; }

    internal void NoteChange() => ChangeCount++;

    public int ActiveSceneIndex => ActiveScene.BuildIndex;

    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>The build index whose load waits for the end of the frame, or -1.</summary>
    public int RequestedIndex => _requestedIndex;

    /// <summary>The error of the last scene whose building failed, or null; the host shows it.</summary>
    public string? LastLoadError { get; private set; }

    /// <summary>Raised after a scene has been built and its objects have had their created and enabled callbacks.</summary>
    public event Action<Scene>? SceneLoaded;

    public void RegisterBuilder(int buildIndex, Action<Scene> builder)
    {
        if ((uint)buildIndex >= (uint)_buildList.Length)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build has {_buildList.Length} scenes.");
        _builders[buildIndex] = builder;
    }

    public int IndexOf(string sceneName) => Array.IndexOf(_buildList, sceneName);

    /// <summary>Requests the load of a scene; it happens at the end of the current frame (the last request wins).</summary>
    public void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_buildList.Length)
        {
            Log.Error($"Scene load refused: build index {buildIndex} is outside the build of {_buildList.Length} scenes.");
            return;
        }
        _requestedIndex = buildIndex;
    }

    /// <summary>Lets an object (moved to the top level first) survive every later scene load.</summary>
    public void KeepAcrossLoads(SceneObject sceneObject)
    {
        if (sceneObject.IsTemplate || sceneObject.IsDestroyed)
            return;
        if (sceneObject.Transform.Parent is not null)
            sceneObject.Transform.SetParent(null, true);
        if (ReferenceEquals(sceneObject.Scene, KeptScene))
            return;
        sceneObject.Scene?.RemoveRoot(sceneObject);
        KeptScene.AddRoot(sceneObject);
    }

    /// <summary>The loaded scenes: the active one first, then the one of kept objects.</summary>
    public Scene GetLoadedScene(int index) => index == 0 ? ActiveScene : KeptScene;

    public int LoadedSceneCount => 2;

    internal bool HasPendingLoad => _requestedIndex >= 0;

    internal void ProcessPendingLoad()
    {
        if (_requestedIndex < 0)
            return;
        int index = _requestedIndex;
        _requestedIndex = -1;
        LoadNow(index);
    }

    /// <summary>Unloads the active scene and builds the given one at once.</summary>
    internal void LoadNow(int buildIndex) => LoadNow(_buildList[buildIndex], buildIndex, _builders[buildIndex]);

    /// <summary>
    /// Unloads the active scene and builds one that is not in the build list (a tool's scene, say) at
    /// once, with <paramref name="builder"/>. Its build index is -1, so nothing that saves the level sees it.
    /// </summary>
    public void LoadOutsideBuildNow(string sceneName, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(builder);
        LoadNow(sceneName, -1, builder);
    }

    private void LoadNow(string sceneName, int buildIndex, Action<Scene>? builder)
    {
        _engine.Lifecycle.DestroyRootsOf(ActiveScene);
        _engine.Lifecycle.ProcessDestroys();

        var scene = new Scene(_engine, sceneName, buildIndex);
        ActiveScene = scene;
        NoteChange();
        LastLoadError = null;
        if (builder is not null)
        {
            try
            {
                builder(scene);
            }
            catch (Exception ex)
            {
                LastLoadError = $"Scene \"{scene.Name}\" failed to build: {ex.Message}";
                Log.Error(LastLoadError);
            }
        }
        scene.IsLoaded = true;
        // Callbacks may move roots out (objects kept across loads), so walk a snapshot.
        var built = scene.RootObjects.ToArray();
        for (int i = 0; i < built.Length; i++)
        {
            if (ReferenceEquals(built[i].Scene, scene))
                built[i].RefreshActivity();
        }
        SceneLoaded?.Invoke(scene);
    }
}
