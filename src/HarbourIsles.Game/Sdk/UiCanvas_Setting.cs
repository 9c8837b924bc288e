using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The stand-in settings panel of the SDK: <see cref="ClientEventType.OpenSettingPanel"/> shows it and
/// its close button hides it. The sound and orientation switches are there to be seen and do nothing.
/// </summary>
public sealed class UiCanvas_Setting : MockAdvertCanvas
{
    [Config] public Button? BtnToggleSound;

    [Config] public Button? BtnToggleVertial;

    [Config] public SceneObject? ObjSoundSign;

    [Config] public SceneObject? ObjVertialSign;

    protected override ClientEventType ShowEvent => ClientEventType.OpenSettingPanel;

    protected override void OnCreated()
    {
        BtnToggleSound?.AddClickListener(static () => { });
        BtnToggleVertial?.AddClickListener(static () => { });
        base.OnCreated();
    }
}
