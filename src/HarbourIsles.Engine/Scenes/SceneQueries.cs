using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// Lookups over the loaded scenes (the active one first, then the objects kept across loads),
/// depth first in child order. They walk the trees, so callers on per-frame paths keep the answer.
/// </summary>
public sealed class SceneQueries
{
    private readonly SceneLoader _scenes;
    private readonly List<Camera> _cameras = new();
    private Camera? _viewCamera;

    internal SceneQueries(SceneLoader scenes)
    {
        _scenes = scenes;
    }

    /// <summary>The camera the view is drawn from: the first active camera marked <see cref="Camera.IsMain"/>, else the first active camera.</summary>
    public Camera? ViewCamera
    {
        get
        {
            if (EngineObject.Exists(_viewCamera) && _viewCamera.IsLive && _viewCamera.IsMain)
                return _viewCamera;
            _viewCamera = null;
            Camera? firstAny = null;
            All(_cameras);
            foreach (var camera in _cameras)
            {
                if (!camera.IsLive)
                    continue;
                firstAny ??= camera;
                if (camera.IsMain)
                {
                    _viewCamera = camera;
                    break;
                }
            }
            _cameras.Clear();
            return _viewCamera ?? firstAny;
        }
    }

    /// <summary>The first active object of that name.</summary>
    public SceneObject? ObjectNamed(string name)
    {
        for (int s = 0; s < _scenes.LoadedSceneCount; s++)
        {
            var roots = _scenes.GetLoadedScene(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = ObjectNamedBelow(roots[i], name);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on an active object (or any object with <paramref name="includeInactive"/>).</summary>
    public T? First<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s < _scenes.LoadedSceneCount; s++)
        {
            var roots = _scenes.GetLoadedScene(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = roots[i].FindBelow<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Adds every component of type T on active objects (or all objects) to <paramref name="results"/>, in scene order.</summary>
    public void All<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int s = 0; s < _scenes.LoadedSceneCount; s++)
        {
            var roots = _scenes.GetLoadedScene(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
                AllBelow(roots[i], results, includeInactive);
        }
    }

    private static SceneObject? ObjectNamedBelow(SceneObject sceneObject, string name)
    {
        if (!sceneObject.IsActiveInTree)
            return null;
        if (sceneObject.Name == name)
            return sceneObject;
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = ObjectNamedBelow(children[i].SceneObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void AllBelow<T>(SceneObject sceneObject, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !sceneObject.IsActiveInTree)
            return;
        sceneObject.GetAll(results);
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            AllBelow(children[i].SceneObject, results, includeInactive);
    }
}
