using System.Text;
using HarbourIsles.Engine.Native;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Sdk.TestPanels;

/// <summary>
/// One strip of what the SDK stands at: the backend, the channel, whether the player is logged in,
/// the network, each advert's availability and the last message each way. Refreshed a few times a
/// second, since asking the flags asks the SDK's side.
/// </summary>
public sealed class SdkStatusStrip : Component, IFrameUpdate
{
    /// <summary>Real seconds between refreshes.</summary>
    public const float RefreshSeconds = 0.5f;

    [Config] public TextLabel? StatusText;

    [Config] public TextLabel? MessagesText;

    private readonly StringBuilder _text = new();
    private float _nextRefresh;

    public void OnFrame()
    {
        float now = Time.UnscaledTime;
        if (now < _nextRefresh)
            return;
        _nextRefresh = now + RefreshSeconds;
        Refresh();
    }

    /// <summary>Reads the SDK's state now and shows it.</summary>
    public void Refresh()
    {
        var sdk = SDKManager.Instance;
        _text.Clear();
        _text.Append("Backend ").Append(SdkBridge.Backend.GetType().Name)
            .Append(" | channel ").Append(GameSetting.Instance.appChannelType)
            .Append(" | logged in ").Append(SdkBridge.loggedIn ? "yes" : "no")
            .Append(" | network ").Append(Describe(Engine.Native.Network))
            .Append(" | video ").Append(Flag(sdk.IsVideoFlag()))
            .Append(" inters ").Append(Flag(sdk.IsInterFlag()))
            .Append(" big native ").Append(Flag(sdk.IsBigNativeFlag()))
            .Append(" native inters ").Append(Flag(sdk.IsNativeIntersFlag()));
        if (StatusText is not null)
            StatusText.Text = _text.ToString();
        if (MessagesText is not null)
            MessagesText.Text = "Out: " + Shorten(SdkBridge.LastRequest) + "    In: " + Shorten(SdkBridge.LastAnswer);
    }

    private static string Flag(bool available) => available ? "yes" : "no";

    private static string Describe(NetworkReach reach) => reach switch
    {
        NetworkReach.LocalNetwork => "local",
        NetworkReach.MobileData => "mobile",
        _ => "off",
    };

    private static string Shorten(string text) => text.Length == 0 ? "-" : text.Length <= 60 ? text : string.Concat(text.AsSpan(0, 59), "…");
}
