using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Cameras;

/// <summary>
/// The camera paths of one engine that are playing now, so that whatever else moves a camera (a
/// follow camera, say) can hold still while a path has it. The list is short, so asking walks it.
/// </summary>
public sealed class CameraPathRegistry
{
    private readonly List<CameraPath> _playing = new();

    /// <summary>Paths playing now.</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>Whether a playing path moves <paramref name="sceneObject"/>.</summary>
    public bool IsMoving(SceneObject sceneObject)
    {
        for (int i = 0; i < _playing.Count; i++)
        {
            if (ReferenceEquals(_playing[i].MovingObject, sceneObject))
                return true;
        }
        return false;
    }

    internal void Add(CameraPath path)
    {
        if (!_playing.Contains(path))
            _playing.Add(path);
    }

    internal void Remove(CameraPath path) => _playing.Remove(path);
}
