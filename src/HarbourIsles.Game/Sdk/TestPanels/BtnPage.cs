/*
 * Links tab buttons and sub-pages through the ShowPagePanel event instead of direct references. A
 * click only dispatches the event with this tab's Index; the marker changes when the event comes
 * back to OnClientEventHandler, so a dispatch from elsewhere, such as OtherPanel's, updates the
 * tabs in the same way.
 */
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk.TestPanels;

/// <summary>A tab button: its click shows sub-page <see cref="Index"/>, and its "selected" marker is on exactly while that page is shown.</summary>
public sealed class BtnPage : Component, IClientEventListener
{
    [Config] public int Index;

    [Config] public SceneObject? ObjSelected;

    public Button? Btn;

    private bool _registered;

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        // Other event types, and arguments without a readable index, leave the marker as it was.
        if (type != ClientEventType.ShowPagePanel || !TestPageIndex.TryRead(param, out int index))
            return;
        // With Index 2, an event carrying 1 switches the marker off and one carrying 2 switches it
        // on.
        if (ObjSelected is not null)
            ObjSelected.IsActivated = index == Index;
    }

    protected override void OnCreated()
    {
        // Registered before the button lookup, so a tab without a button still keeps its marker in
        // step.
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.ShowPagePanel, this);
        _registered = true;
        Btn = Get<Button>();
        if (Btn is null)
            Log.Error($"BtnPage on '{Name}' has no button on its object; its tab cannot be chosen.");
        else
            Btn.AddClickListener(ShowMyPage);
    }

    protected override void OnDestroyed()
    {
        if (_registered)
            GlobalObject<EventManager>.Instance.UnRegisterClientEventListener(ClientEventType.ShowPagePanel, this);
        _registered = false;
    }

    private void ShowMyPage() =>
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.ShowPagePanel, ClientEventArgs.Of(Index));
}
