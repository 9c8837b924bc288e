using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>The stand-in banner: shown on <see cref="ClientEventType.OpenBanner"/>, hidden on <see cref="ClientEventType.HiddenBanner"/> or its close button.</summary>
public sealed class UiCanvas_Banner : MockAdvertCanvas
{
    protected override ClientEventType ShowEvent => ClientEventType.OpenBanner;

    protected override ClientEventType? HideEvent => ClientEventType.HiddenBanner;
}
