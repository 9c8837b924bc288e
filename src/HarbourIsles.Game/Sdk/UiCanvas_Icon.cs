using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The stand-in floating icon: <see cref="ClientEventType.OpenIcon"/> with (x, y) places it at that
/// share of the end rectangle's anchored position and shows it; <see cref="ClientEventType.HiddenIcon"/>
/// or its close button hides it.
/// </summary>
public sealed class UiCanvas_Icon : Component, IClientEventListener
{
    [Config] public Button? BtnClose;

    [Config] public UiRect? IconRectTransform;

    /// <summary>Its anchored position is the full scale of the icon's position.</summary>
    [Config] public UiRect? EndRectTransform;

    private bool _registered;

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        switch (type)
        {
            case ClientEventType.OpenIcon:
                Open(param);
                break;
            case ClientEventType.HiddenIcon:
                Hide();
                break;
        }
    }

    public void Hide() => SceneObject.Deactivate();

    protected override void OnCreated()
    {
        var bus = GlobalObject<EventManager>.Instance;
        bus.RegisterClientEventListener(ClientEventType.OpenIcon, this);
        bus.RegisterClientEventListener(ClientEventType.HiddenIcon, this);
        _registered = true;
        BtnClose?.AddClickListener(Hide);
        var panel = Get<PanelOpacity>();
        if (panel is not null)
            panel.Alpha = 1f;
        SceneObject.Deactivate();
    }

    protected override void OnDestroyed()
    {
        if (!_registered)
            return;
        var bus = GlobalObject<EventManager>.Instance;
        bus.UnRegisterClientEventListener(ClientEventType.OpenIcon, this);
        bus.UnRegisterClientEventListener(ClientEventType.HiddenIcon, this);
        _registered = false;
    }

    private void Open(ClientEventArgs param)
    {
        if (param.Count < 2 || param[0].Kind != ClientEventArgKind.Float || param[1].Kind != ClientEventArgKind.Float)
        {
            Log.Error($"UiCanvas_Icon on '{Name}': OpenIcon carries ({param}), not two floats; the icon stays where it is.");
        }
        else if (IconRectTransform is not null && EndRectTransform is not null)
        {
            var end = EndRectTransform.AnchoredPosition;
            IconRectTransform.AnchoredPosition = new Vector2(param[0].AsFloat() * end.X, param[1].AsFloat() * end.Y);
        }
        SceneObject.Activate();
    }
}
