using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk.TestPanels;

/// <summary>A sub-page of a tabbed page: shown exactly while its <see cref="Index"/> is the chosen one; it stays registered while hidden.</summary>
public sealed class Page : Component, IClientEventListener
{
    [Config] public int Index;

    private bool _registered;

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        if (type == ClientEventType.ShowPagePanel && TestPageIndex.TryRead(param, out int index))
            SceneObject.IsActivated = index == Index;
    }

    protected override void OnCreated()
    {
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.ShowPagePanel, this);
        _registered = true;
        SceneObject.Deactivate();
    }

    protected override void OnDestroyed()
    {
        if (_registered)
            GlobalObject<EventManager>.Instance.UnRegisterClientEventListener(ClientEventType.ShowPagePanel, this);
        _registered = false;
    }
}
