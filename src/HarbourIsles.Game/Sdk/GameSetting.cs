using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The distribution channel of the build, set in the scene. It decides between the advert-free and
/// the Android backend when the SDK bridge first needs one, and one test channel never shows banner
/// or big native adverts.
/// </summary>
public sealed class GameSetting : SingletonComponent<GameSetting>
{
    /// <summary>The stores and builds the game is published to.</summary>
    public enum ChannelType
    {
        XiaoMi = 0,
        Oppo = 1,
        Vivo = 2,
        TikTaok = 3,
        _233 = 4,
        Ios = 5,
        Huawei = 6,
        HuaweiTest = 7,
        NoAd = 8,
    }

    [Config] public ChannelType appChannelType;

    /// <summary>
    /// A channel the host was told to stand for (the command line's <c>--channel</c>); when set, it
    /// replaces the scene's value as each game setting is created.
    /// </summary>
    public static ChannelType? HostChannel { get; set; }

    public bool IsXiaoMi() => appChannelType == ChannelType.XiaoMi;

    public bool IsOppo() => appChannelType == ChannelType.Oppo;

    public bool IsVivo() => appChannelType == ChannelType.Vivo;

    public bool IsTiTaok() => appChannelType == ChannelType.TikTaok;

    public bool Is_233() => appChannelType == ChannelType._233;

    public bool IsIos() => appChannelType == ChannelType.Ios;

    public bool IsHuawei() => appChannelType == ChannelType.Huawei;

    public bool IsHuaweiTest() => appChannelType == ChannelType.HuaweiTest;

    public bool IsNoAd() => appChannelType == ChannelType.NoAd;

    protected override void OnCreated()
    {
        if (HostChannel is ChannelType channel)
            appChannelType = channel;
        base.OnCreated();
    }
}
