using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>The stand-in rewarded video: closing it reports "1" (watched) to the rewarded-video slot, then hides it.</summary>
public sealed class UiCanvas_RewardVideo : MockAdvertCanvas
{
    protected override ClientEventType ShowEvent => ClientEventType.OpenRewardVideo;

    public override void Close()
    {
        SdkBridge.NoteAnswer("stand-in video closed: 1");
        SdkBridge.rewardVideoListener?.Invoke("1");
        base.Close();
    }
}
