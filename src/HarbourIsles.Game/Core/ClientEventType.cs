namespace HarbourIsles.Game.Core;

/// <summary>
/// The client events that unrelated components exchange through <see cref="EventManager"/>.
/// The member names are printed by the bus, so they stay exactly as they are (typos included).
/// </summary>
public enum ClientEventType
{
    HiddenIcon = 0,
    OpenIcon = 1,
    OpenSettingPanel = 2,
    OpenRewardVideo = 3,
    OpenInters = 4,
    OpenBigNative = 5,
    OpenBanner = 6,
    HiddenBanner = 7,
    SelectNoVideo = 8,
    SelectVideo = 9,
    HidenBigNative = 10,
    ShowPagePanel = 11,
    NextBuilding = 12,
    OpenChestPanel = 13,
    GiveOutReward = 14,
    OpenRewardDouble = 15,
    MaxUpgrade = 16,
    OpenMaxUpgrade = 17,
    ShowRewardInters = 18,
    HiddenSplashPanel = 19,
    OpenRewardCoinPanel = 20,
    ShowInters2 = 21,
}
