using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The stand-in settings panel of the SDK: <see cref="ClientEventType.OpenSettingPanel"/> shows it and
/// its close button hides it. The sound and orientation switches are there to be seen and do nothing.
/// </summary>
public sealed class UiCanvas_Setting : Component, IClientEventListener
{
    [Config] public Button? BtnClose;

    [Config] public Button? BtnToggleSound;

    [Config] public Button? BtnToggleVertial;

    [Config] public SceneObject? ObjSoundSign;

    [Config] public SceneObject? ObjVertialSign;

    private bool _registered;

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        if (type == ClientEventType.OpenSettingPanel)
            SceneObject.Activate();
    }

    public void Hide() => SceneObject.Deactivate();

    protected override void OnCreated()
    {
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.OpenSettingPanel, this);
        _registered = true;
        BtnClose?.AddClickListener(Hide);
        BtnToggleSound?.AddClickListener(static () => { });
        BtnToggleVertial?.AddClickListener(static () => { });
        var panel = Get<PanelOpacity>();
        if (panel is not null)
            panel.Alpha = 1f;
        SceneObject.Deactivate();
    }

    protected override void OnDestroyed()
    {
        if (_registered)
            GlobalObject<EventManager>.Instance.UnRegisterClientEventListener(ClientEventType.OpenSettingPanel, this);
        _registered = false;
    }
}
