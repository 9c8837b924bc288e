using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// The level-end marker: hides the way out of the level when it first runs and shows it, for the
/// rest of the scene, once a demand point announces the building this marker waits for.
/// </summary>
public sealed class LevelEnd : Component, IClientEventListener
{
    /// <summary>The building number whose announcement ends the level.</summary>
    [Config] public int BuildingId;

    /// <summary>The way out of the level, hidden until then.</summary>
    [Config] public SceneObject? ObjTarget;

    private bool _registered;

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        if (type != ClientEventType.NextBuilding || param.Count == 0 || param[0].Kind != ClientEventArgKind.Integer)
            return;
        if (param[0].AsInt() != BuildingId)
            return;
        if (ObjTarget != null)
            ObjTarget.Activate();
    }

    protected override void OnFirstRun()
    {
        if (ObjTarget != null)
            ObjTarget.Deactivate();
        else
            Log.Error($"LevelEnd on '{Name}' has no target; building {BuildingId} reveals no way out of the level.");
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.NextBuilding, this);
        _registered = true;
    }

    protected override void OnDestroyed()
    {
        if (_registered)
            GlobalObject<EventManager>.Instance.UnRegisterClientEventListener(ClientEventType.NextBuilding, this);
        _registered = false;
    }
}
