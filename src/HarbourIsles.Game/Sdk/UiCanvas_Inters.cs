using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>The stand-in interstitial: closing it reports "106" (closed) to the interstitial slot, then hides it.</summary>
public sealed class UiCanvas_Inters : MockAdvertCanvas
{
    protected override ClientEventType ShowEvent => ClientEventType.OpenInters;

    public override void Close()
    {
        SdkBridge.NoteAnswer("stand-in interstitial closed: 106");
        SdkBridge.intersClosedListener?.Invoke("106");
        base.Close();
    }
}
