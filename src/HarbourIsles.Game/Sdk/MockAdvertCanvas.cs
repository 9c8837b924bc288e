using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// A stand-in advert of a desktop run: it waits hidden, shows itself on its client event and closes
/// with the button at "Panel/AD/Close" below it (or on its hiding event), answering through the SDK
/// bridge's listener slots as a real advert would.
/// </summary>
public abstract class MockAdvertCanvas : Component, IClientEventListener
{
    /// <summary>Where the close button sits below the canvas.</summary>
    public const string CLOSE_BUTTON_PATH = "Panel/AD/Close";

    /// <summary>The close button: as set in the scene, else the one at <see cref="CLOSE_BUTTON_PATH"/>, found when the canvas is created.</summary>
    [Config] public Button? BtnClose;

    private bool _registered;

    /// <summary>The event that shows the canvas.</summary>
    protected abstract ClientEventType ShowEvent { get; }

    /// <summary>The event that closes it, if it has one.</summary>
    protected virtual ClientEventType? HideEvent => null;

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        if (type == ShowEvent)
            Show(param);
        else if (type == HideEvent)
            Close();
    }

    /// <summary>Hides the canvas; the interstitial and the rewarded video report their result code first.</summary>
    public virtual void Close() => SceneObject.Deactivate();

    protected virtual void Show(ClientEventArgs param) => SceneObject.Activate();

    protected override void OnCreated()
    {
        var bus = GlobalObject<EventManager>.Instance;
        bus.RegisterClientEventListener(ShowEvent, this);
        if (HideEvent is ClientEventType hide)
            bus.RegisterClientEventListener(hide, this);
        _registered = true;

        BtnClose ??= Transform.Find(CLOSE_BUTTON_PATH)?.SceneObject.Get<Button>();
        if (BtnClose is null)
            Log.Error($"{GetType().Name} on '{Name}' has no close button (none set and none at {CLOSE_BUTTON_PATH}); it cannot be closed by a click.");
        else
            BtnClose.AddClickListener(Close);
        var panel = Get<PanelOpacity>();
        if (panel is not null)
            panel.Alpha = 1f;
        SceneObject.Deactivate();
    }

    protected override void OnDestroyed()
    {
        // The bus outlives the scene and must never call a canvas that is gone.
        if (!_registered)
            return;
        var bus = GlobalObject<EventManager>.Instance;
        bus.UnRegisterClientEventListener(ShowEvent, this);
        if (HideEvent is ClientEventType hide)
            bus.UnRegisterClientEventListener(hide, this);
        _registered = false;
    }
}
