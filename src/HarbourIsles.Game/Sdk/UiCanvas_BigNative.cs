using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>The stand-in big native advert: shown on <see cref="ClientEventType.OpenBigNative"/>, hidden on <see cref="ClientEventType.HidenBigNative"/> or its close button.</summary>
public sealed class UiCanvas_BigNative : MockAdvertCanvas
{
    protected override ClientEventType ShowEvent => ClientEventType.OpenBigNative;

    protected override ClientEventType? HideEvent => ClientEventType.HidenBigNative;
}
