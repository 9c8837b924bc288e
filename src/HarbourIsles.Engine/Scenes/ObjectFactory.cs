using System.Numerics;
using HarbourIsles.Engine.Time;

namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// Makes, copies and destroys scene objects of one engine. Destroying is deferred to the end of
/// the frame; a timed destroy waits on game time.
/// </summary>
public sealed class ObjectFactory
{
    private readonly GameEngine _engine;
    private readonly SceneLoader _scenes;
    private readonly ComponentLifecycle _lifecycle;
    private readonly GameTime _time;
    private readonly List<(EngineObject Target, double Due)> _timedDestroys = new();

    internal ObjectFactory(GameEngine engine, SceneLoader scenes, ComponentLifecycle lifecycle, GameTime time)
    {
        _engine = engine;
        _scenes = scenes;
        _lifecycle = lifecycle;
        _time = time;
    }

    /// <summary>Creates an active, empty object at the top level of the active scene.</summary>
    public SceneObject Create(string name) => _scenes.ActiveScene.CreateObject(name);

    /// <summary>Creates a template: an object kept outside every scene that only serves as the original of copies.</summary>
    public SceneObject CreateTemplate(string name) => new(_engine, name, isTemplate: true);

    /// <summary>Creates an empty child of <paramref name="parent"/> (a template child when the parent is a template).</summary>
    public SceneObject CreateChild(SceneObject parent, string name)
    {
        var child = new SceneObject(_engine, name, parent.IsTemplate);
        child.Transform.AttachWithoutCallbacks(parent.Transform);
        child.SetSceneRecursive(parent.Scene);
        child.RefreshActivity();
        return child;
    }

    /// <summary>
    /// Copies a template (or a live object) into the scene: under <paramref name="parent"/> with the
    /// original's local placement, or at the top level of the active scene. The copy's components
    /// get their created and enabled callbacks once the whole copy is in place.
    /// </summary>
    public SceneObject CopyTemplate(SceneObject original, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original);
        Place(copy, parent);
        return copy;
    }

    /// <summary>Copies an object into the scene at a world position and rotation.</summary>
    public SceneObject CopyTemplate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original);
        if (parent is null)
        {
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
        }
        else
        {
            copy.Transform.LocalPosition = parent.WorldToLocal(position);
            copy.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
        }
        Place(copy, parent);
        return copy;
    }

    /// <summary>Destroys an object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject? sceneObject)
    {
        if (EngineObject.Exists(sceneObject))
            _lifecycle.RequestDestroy(sceneObject);
    }

    /// <summary>Destroys only the component, at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (EngineObject.Exists(component))
            _lifecycle.RequestDestroy(component);
    }

    /// <summary>Destroys an object after <paramref name="seconds"/> of game time (at the end of this frame for none).</summary>
    public void DestroyAfter(SceneObject? sceneObject, float seconds)
    {
        if (!EngineObject.Exists(sceneObject))
            return;
        if (seconds <= 0f)
            _lifecycle.RequestDestroy(sceneObject);
        else
            _timedDestroys.Add((sceneObject, _time.TimeExact + seconds));
    }

    /// <summary>Hands the timed destroys that are due to the end-of-frame destroy.</summary>
    internal void RunTimedDestroys()
    {
        if (_timedDestroys.Count == 0)
            return;
        double now = _time.TimeExact + 1e-6;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _timedDestroys[i];
            if (target.IsDestroyed)
            {
                _timedDestroys.RemoveAt(i);
            }
            else if (now >= due)
            {
                _timedDestroys.RemoveAt(i);
                _lifecycle.RequestDestroy(target);
            }
        }
    }

    private void Place(SceneObject copy, Transform? parent)
    {
        if (parent is not null)
        {
            copy.Transform.AttachWithoutCallbacks(parent);
            copy.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            _scenes.ActiveScene.AddRoot(copy);
        }
        copy.RefreshActivity();
    }
}
