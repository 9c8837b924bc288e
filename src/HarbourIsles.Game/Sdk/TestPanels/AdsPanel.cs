/*
 * Wires the advert page's buttons in WireButtons, where a click goes straight to one call on the
 * Sdk facade. The page keeps no state of its own, and the static lambdas capture nothing, so a
 * click depends only on the constants written here.
 */
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Sdk.TestPanels;

/// <summary>Every advert format through the facade, with fixed test values.</summary>
public sealed class AdsPanel : TestPage
{
    [Config] public Button? Btn_ShowSplash;
    [Config] public Button? Btn_ShowInters;
    [Config] public Button? Btn_ShowBanner;
    [Config] public Button? Btn_HiddenBanner;
    [Config] public Button? Btn_ShowBigNative;
    [Config] public Button? Btn_HiddenBigNative;
    [Config] public Button? Btn_ShowRewardVideo;
    [Config] public Button? Btn_ShowHiddenRewardVideo;
    [Config] public Button? Btn_ShowIcon;
    [Config] public Button? Btn_HiddenIcon;

    protected override void WireButtons()
    {
        On(Btn_ShowSplash, static () => Sdk.ShowSplash());
        // The first callback chains a second advert call: when the facade invokes it, banner "0"
        // is requested, so this button can also exercise the banner path.
        On(Btn_ShowInters, static () => Sdk.ShowInters(static () => Sdk.ShowBanner("0"), null));
        On(Btn_ShowBanner, static () => Sdk.ShowBanner("0"));
        On(Btn_HiddenBanner, static () => Sdk.HidenBanner());
        On(Btn_ShowBigNative, static () => Sdk.ShowBigNative());
        On(Btn_HiddenBigNative, static () => Sdk.HidenBigNative());
        On(Btn_ShowRewardVideo, static () => Sdk.ShowReward(RewardWatched, null));
        On(Btn_ShowHiddenRewardVideo, static () => Sdk.ShowHidenVideo(RewardWatched, null));
        On(Btn_ShowIcon, static () => Sdk.ShowFloatIcon(0.7f, 0.3f));
        On(Btn_HiddenIcon, static () => Sdk.HidenFloatIcon());
    }

    /// <summary>
    /// Shared by the normal and the hidden rewarded video, so the log line alone does not tell
    /// which of the two was watched.
    /// </summary>
    private static void RewardWatched() => Log.Info("激励视频播放成功");
}
