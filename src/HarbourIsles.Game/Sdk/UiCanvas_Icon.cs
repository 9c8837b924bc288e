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
public sealed class UiCanvas_Icon : MockAdvertCanvas
{
    [Config] public UiRect? IconRectTransform;

    /// <summary>Its anchored position is the full scale of the icon's position.</summary>
    [Config] public UiRect? EndRectTransform;

    protected override ClientEventType ShowEvent => ClientEventType.OpenIcon;

    protected override ClientEventType? HideEvent => ClientEventType.HiddenIcon;

    protected override void Show(ClientEventArgs param)
    {
        if (param.Count < 2 || param[0].Kind != ClientEventArgKind.Float || param[1].Kind != ClientEventArgKind.Float)
        {
            Log.Error($"UiCanvas_Icon on '{Name}': OpenIcon carries {param}, not two floats; the icon stays where it is.");
        }
        else if (IconRectTransform is not null && EndRectTransform is not null)
        {
            var end = EndRectTransform.AnchoredPosition;
            IconRectTransform.AnchoredPosition = new Vector2(param[0].AsFloat() * end.X, param[1].AsFloat() * end.Y);
        }
        base.Show(param);
    }
}
