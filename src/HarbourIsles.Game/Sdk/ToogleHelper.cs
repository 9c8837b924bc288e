using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// A check box that chooses the video option: selected, it shows the claim button and its tick and
/// hides the close button; unselected, the other way round. Each toggle raises
/// <see cref="ClientEventType.SelectVideo"/> or <see cref="ClientEventType.SelectNoVideo"/>.
/// </summary>
public sealed class ToogleHelper : Component
{
    [Config] public SceneObject? BtnClaim;

    [Config] public SceneObject? BtnClose;

    [Config] public SceneObject? ObjSign;

    [Config] public Button? BtnToggle;

    [Config] public bool IsSelected;

    public bool GetIsSelected() => IsSelected;

    /// <summary>Flips the choice, shows it and tells the bus.</summary>
    public void Toggle()
    {
        IsSelected = !IsSelected;
        ShowChoice();
        GlobalObject<EventManager>.Instance.DispatchClientEvent(IsSelected ? ClientEventType.SelectVideo : ClientEventType.SelectNoVideo);
    }

    protected override void OnEnabled() => ShowChoice();

    protected override void OnFirstRun() => BtnToggle?.AddClickListener(Toggle);

    private void ShowChoice()
    {
        if (BtnClaim is not null)
            BtnClaim.IsActivated = IsSelected;
        if (BtnClose is not null)
            BtnClose.IsActivated = !IsSelected;
        if (ObjSign is not null)
            ObjSign.IsActivated = IsSelected;
    }
}
