using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Logistics;

/// <summary>
/// A needy island: its content stays hidden until a demand point announces this island's building
/// id, except island 1, which is open from the start. Demand points inside hidden content do not
/// start until it is shown.
/// </summary>
public sealed class NeedyIsLand : Component, IClientEventListener
{
    /// <summary>The island's building id; island 1 is the first island, already open.</summary>
    [Config] public int BuildingId;

    /// <summary>The island content that is shown when the island is unlocked.</summary>
    [Config] public SceneObject? ObjUnLock;

    private bool _registered;

    /// <summary>Set once the island has been unlocked; later announcements of its id change nothing.</summary>
    public bool IsUnlock { get; private set; }

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        if (type != ClientEventType.NextBuilding || param.Count == 0 || param[0].Kind != ClientEventArgKind.Integer)
            return;
        if (param[0].AsInt() != BuildingId || IsUnlock)
            return;
        IsUnlock = true;
        if (ObjUnLock != null)
            ObjUnLock.Activate();
    }

    protected override void OnFirstRun()
    {
        if (BuildingId != 1 && ObjUnLock != null)
            ObjUnLock.Deactivate();
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.NextBuilding, this);
        _registered = true;
    }

    protected override void OnDestroyed()
    {
        // The bus outlives the scene and must never call an island that is gone.
        if (_registered)
            GlobalObject<EventManager>.Instance.UnRegisterClientEventListener(ClientEventType.NextBuilding, this);
        _registered = false;
    }
}
