using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>Every outgoing message of the Android backend, and its queries when the phone's side fails.</summary>
public sealed class AndroidBackendTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly RecordingActivity _activity = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, int, string> Messages => new()
    {
        { "Login", 1, "" },
        { "Logout", 23, "" },
        { "ShowBanner", 4, "0" },
        { "HideBanner", 14, "" },
        { "ShowSplash", 11, "" },
        { "ShowInters", 3, "" },
        { "ShowReward", 5, "" },
        { "Exit", 8, "" },
        { "queryGameData", 12, "1.0.1" },
        { "Openforum", 13, "" },
        { "showBigNative", 19, "" },
        { "hideBigNative", 16, "" },
        { "checkBigNative", 17, "" },
        { "OpenMoreGame", 18, "" },
        { "UmCustomEvent", 20, "level_start" },
        { "showNativeInters", 27, "" },
        { "switchAccount", 22, "" },
        { "setVibrator", 28, "-40" },
        { "UmRegisterEvent", 24, "signup" },
        { "UmCustomEvents", 21, "coin 100" },
        { "setGameArchive", 25, "1_a_b" },
        { "getGameArchive", 26, "1" },
        { "ClearGameArchive", 31, "1" },
        { "ShowHiddenVideo", 32, "" },
        { "ShowFloatIcon", 34, "{\"PosX\":0.5,\"PosY\":2}" },
        { "HideFloatIcon", 35, "" },
        { "CentermutualPush", 37, "2" },
        { "getBlockedWords", 30, "sb" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_request_goes_out_as_its_code_and_text(string operation, int code, string text)
    {
        var backend = new SDKInterfaceAndroid(_activity);

        Call(backend, operation);

        Assert.Equal((code, text), Assert.Single(_activity.Sent));
    }

    [Fact]
    public void Queries_ask_by_method_name_and_a_failing_side_reads_false_or_zero_with_an_error_line()
    {
        var backend = new SDKInterfaceAndroid(_activity);
        _activity.Flags["getIntersFlag"] = false;
        Assert.True(backend.getVideoFlag());
        Assert.False(backend.getIntersFlag());
        Assert.Equal(7, backend.requestChannelValue());

        _activity.FailsEverything = true;
        Assert.False(backend.getVideoFlag());
        Assert.Equal(0, backend.requestChannelValue());
        backend.ShowReward();

        var noActivity = new SDKInterfaceAndroid(null);
        Assert.False(noActivity.getBigNativeFlag());
        noActivity.Login();

        Assert.Equal(5, _host.Log.Lines.Count(l => l.Level == HarbourIsles.Engine.Logging.LogLevel.Error));
        Assert.Contains(_host.Log.Texts, t => t.Contains("getVideoFlag") && t.Contains("no method"));
    }

    [Fact]
    public void The_float_icon_position_is_written_as_doubles_widened_from_the_floats()
    {
        Assert.Equal("{\"PosX\":0.699999988079071,\"PosY\":0.30000001192092896}", SDKInterfaceAndroid.FloatIconText(0.7f, 0.3f));
    }

    private static void Call(SDKInterfaceAndroid backend, string operation)
    {
        switch (operation)
        {
            case "Login": backend.Login(); break;
            case "Logout": backend.Logout(); break;
            case "ShowBanner": backend.ShowBanner("0"); break;
            case "HideBanner": backend.HideBanner(); break;
            case "ShowSplash": backend.ShowSplash(); break;
            case "ShowInters": backend.ShowInters(); break;
            case "ShowReward": backend.ShowReward(); break;
            case "Exit": backend.Exit(); break;
            case "queryGameData": backend.queryGameData("1.0.1"); break;
            case "Openforum": backend.Openforum(); break;
            case "showBigNative": backend.showBigNative(); break;
            case "hideBigNative": backend.hideBigNative(); break;
            case "checkBigNative": backend.checkBigNative(); break;
            case "OpenMoreGame": backend.OpenMoreGame(); break;
            case "UmCustomEvent": backend.UmCustomEvent("level_start"); break;
            case "showNativeInters": backend.showNativeInters(); break;
            case "switchAccount": backend.switchAccount(); break;
            case "setVibrator": backend.setVibrator(-40); break;
            case "UmRegisterEvent": backend.UmRegisterEvent("signup"); break;
            case "UmCustomEvents": backend.UmCustomEvents("coin", "100"); break;
            case "setGameArchive": backend.setGameArchive("1", "a_b"); break;
            case "getGameArchive": backend.getGameArchive("1"); break;
            case "ClearGameArchive": backend.ClearGameArchive("1"); break;
            case "ShowHiddenVideo": backend.ShowHiddenVideo(); break;
            case "ShowFloatIcon": backend.ShowFloatIcon(0.5f, 2f); break;
            case "HideFloatIcon": backend.HideFloatIcon(); break;
            case "CentermutualPush": backend.CentermutualPush(2); break;
            case "getBlockedWords": backend.getBlockedWords("sb"); break;
            default: throw new ArgumentException("unknown operation " + operation);
        }
    }
}
