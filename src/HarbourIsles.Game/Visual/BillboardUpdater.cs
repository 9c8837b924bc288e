using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Visual;

/// <summary>Turns its object every frame to the main camera's rotation, so it always faces the view.</summary>
public sealed class BillboardUpdater : Component, IFrameUpdate
{
    private Transform? _camera;

    public void OnFrame()
    {
        if (_camera is not null && !_camera.SceneObject.IsDestroyed)
            Transform.Rotation = _camera.Rotation;
    }

    protected override void OnFirstRun()
    {
        _camera = Engine.Find.ViewCamera?.Transform;
        if (_camera is null)
            Log.Error($"BillboardUpdater on '{Name}' found no main camera; it does not turn.");
    }
}
