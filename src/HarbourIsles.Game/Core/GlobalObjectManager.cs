using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Core;

/// <summary>
/// Keeps process-wide services and scene objects alive, in the order they were retained. Both
/// lists are made on first use; <see cref="Release"/> lets everything go at once.
/// </summary>
public static class GlobalObjectManager
{
    private static List<IGlobalObject>? _globalObjects;
    private static List<SceneObject>? _retainedSceneObjects;

    /// <summary>The retained services, oldest first (empty before the first retain).</summary>
    public static IReadOnlyList<IGlobalObject> GlobalObjects => (IReadOnlyList<IGlobalObject>?)_globalObjects ?? Array.Empty<IGlobalObject>();

    /// <summary>The retained scene objects, oldest first (empty before the first retain).</summary>
    public static IReadOnlyList<SceneObject> RetainedSceneObjects => (IReadOnlyList<SceneObject>?)_retainedSceneObjects ?? Array.Empty<SceneObject>();

    public static void Retain(IGlobalObject globalObject)
    {
        ArgumentNullException.ThrowIfNull(globalObject);
        _globalObjects ??= new List<IGlobalObject>();
        _globalObjects.Add(globalObject);
    }

    /// <summary>Retains a scene object and lets it survive every later scene load.</summary>
    public static void Retain(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.Engine.Scenes.KeepAcrossLoads(sceneObject);
        _retainedSceneObjects ??= new List<SceneObject>();
        _retainedSceneObjects.Add(sceneObject);
    }

    /// <summary>Releases every retained service, destroys every retained scene object, forgets both and unloads unused assets.</summary>
    public static void Release()
    {
        if (_globalObjects is not null)
        {
            for (int i = 0; i < _globalObjects.Count; i++)
                _globalObjects[i].Release();
            _globalObjects.Clear();
        }
        if (_retainedSceneObjects is not null)
        {
            for (int i = 0; i < _retainedSceneObjects.Count; i++)
            {
                var sceneObject = _retainedSceneObjects[i];
                sceneObject.Engine.Objects.Destroy(sceneObject);
            }
            _retainedSceneObjects.Clear();
        }
        ResourcesCleanUp();
    }

    /// <summary>Lets the engine the game runs on release the assets nothing refers to.</summary>
    public static void ResourcesCleanUp() => GameProcess.Engine?.ReleaseUnusedAssets();

    /// <summary>Back to the program-start state: no lists at all, nothing released.</summary>
    internal static void ForgetAll()
    {
        _globalObjects = null;
        _retainedSceneObjects = null;
    }
}
