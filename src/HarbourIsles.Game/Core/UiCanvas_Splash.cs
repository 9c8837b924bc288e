using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Core;

/// <summary>
/// The splash panel that covers the screen while the level is frozen: fully opaque from its
/// creation, it hides itself for good when the gold manager announces that the level runs.
/// </summary>
public sealed class UiCanvas_Splash : Component, IClientEventListener
{
    private bool _registered;

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        if (type != ClientEventType.HiddenSplashPanel)
            return;
        SceneObject.Deactivate();
    }

    protected override void OnCreated()
    {
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.HiddenSplashPanel, this);
        _registered = true;
        var panel = Get<PanelOpacity>();
        if (panel is null)
        {
            Log.Error($"UiCanvas_Splash on '{Name}' has no PanelOpacity on its object; it shows as it is.");
            return;
        }
        panel.Alpha = 1f;
    }

    protected override void OnDestroyed()
    {
        // The bus outlives the scene and must never call a panel that is gone.
        if (_registered)
            GlobalObject<EventManager>.Instance.UnRegisterClientEventListener(ClientEventType.HiddenSplashPanel, this);
        _registered = false;
    }
}
