/*
 * Verifies what SDKInterfaceAndroid sends to the phone's activity and how it copes when that side
 * fails. A recording activity stands in for the phone and keeps each message as a code and a text.
 * One theory runs the whole table through BackendCalls, and separate tests cover the yes/no and
 * number queries, error logging and number formatting.
 */
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>Every outgoing message of the Android backend, and its queries when the phone's side fails.</summary>
public sealed class AndroidBackendTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly RecordingActivity _activity = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Texts follow from the fixed arguments in BackendCalls, so the two must change together.
    /// UmCustomEvents joins "coin" and "100" with a space, while setGameArchive joins "1" and "a_b"
    /// with an underscore and leaves the one in the value unescaped.
    /// </summary>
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
        { "UmCustomEvent", 20, "eventname" },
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
        { "CentermutualPush", 37, "1" },
        { "getBlockedWords", 30, "sb" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_request_goes_out_as_its_code_and_text(string operation, int code, string text)
    {
        var backend = new SDKInterfaceAndroid(_activity);

        BackendCalls.Call(backend, operation);

        // Assert.Single also fails when an operation sends nothing or sends twice.
        Assert.Equal((code, text), Assert.Single(_activity.Sent));
    }

    [Fact]
    public void Queries_ask_by_method_name_and_a_failing_side_reads_false_or_zero_with_an_error_line()
    {
        var backend = new SDKInterfaceAndroid(_activity);
        _activity.Flags["getIntersFlag"] = false;
        // No flag was set for this name, so the recording activity answers true.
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

        // Three errors come from the failing activity (two queries and ShowReward) and two from
        // the missing one (getBigNativeFlag and Login).
        Assert.Equal(5, _host.Log.Lines.Count(l => l.Level == HarbourIsles.Engine.Logging.LogLevel.Error));
        Assert.Contains(_host.Log.Texts, t => t.Contains("getVideoFlag") && t.Contains("no method"));
    }

    [Fact]
    public void The_float_icon_position_is_written_as_doubles_widened_from_the_floats()
    {
        // 0.7f has no exact binary form, so widening it exposes 0.699999988079071; formatting the
        // float directly would print 0.7. The table's 0.5 and 2 are exact and cannot show this.
        Assert.Equal("{\"PosX\":0.699999988079071,\"PosY\":0.30000001192092896}", SDKInterfaceAndroid.FloatIconText(0.7f, 0.3f));
    }
}
