/*
 * Feeds JSON messages to the SDK receiver and checks which listener each type reaches, what is
 * logged and how bad input is refused. The constructor fills the static slots of SdkBridge with
 * listeners that write to _heard, and single tests replace a slot when they need another
 * behaviour. Most messages travel through SdkScene.Receive and a frame step, while the fuzz test
 * calls the receiver directly. A refused message must cost one error line, call no listener and
 * leave the receiver working.
 */
using HarbourIsles.Bench.Sdk;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>The receiver's table of message types, its refusals, and a fuzzer over what the phone might send.</summary>
public sealed class SdkMessageReceiverTests : IDisposable
{
    private readonly SdkScene _scene = new(SdkBuild.Android, GameSetting.ChannelType.XiaoMi);
    private readonly List<string> _heard = new();

    public SdkMessageReceiverTests()
    {
        // The reward and interstitial slots write different prefixes because type 7 goes to both;
        // the prefix and position in _heard show who was called and in what order.
        SdkBridge.rewardVideoListener = code => _heard.Add("reward " + code);
        SdkBridge.intersClosedListener = code => _heard.Add("inters " + code);
        SdkBridge.initSucceededListener = () => _heard.Add("init ok");
        SdkBridge.initFailedListener = () => _heard.Add("init failed");
        SdkBridge.loginSucceededListener = () => _heard.Add("login ok");
        SdkBridge.loginFailedListener = () => _heard.Add("login failed");
        SdkBridge.loggedOutListener = () => _heard.Add("logged out");
        SdkBridge.accountSwitchedListener = () => _heard.Add("switched");
        SdkBridge.resourceListener = reply => _heard.Add("resource " + reply);
        SdkBridge.archiveListener = reply => _heard.Add("archive " + reply);
        SdkBridge.blockedWordsListener = (a, b) => _heard.Add($"words {a} {b}");
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The type may be a number or a numeric string, as the login row shows. Types 4, 11, 14 and -1
    /// are well formed but have no listener here, so they are ignored without an error.
    /// </summary>
    [Theory]
    [InlineData("""{"type":0,"msg":""}""", "init ok", "Stage InitSDKSuccessful ================================= TIDEKIT =============================== 调用成功")]
    [InlineData("""{"type":1,"msg":""}""", "init failed", "Stage InitSDKFail ================================= TIDEKIT =============================== 调用失败")]
    [InlineData("""{"type":"2","msg":""}""", "login ok", "Stage LoginSuccess=================================TIDEKIT===============================调用成功")]
    [InlineData("""{"type":3,"msg":""}""", "login failed", "Stage LoginFail====================================TIDEKIT===============================调用失败")]
    [InlineData("""{"type":7,"msg":"1"}""", "reward 1|inters 1", "插屏关闭的回调：1")]
    [InlineData("""{"type":8,"msg":"url"}""", "resource url", null)]
    [InlineData("""{"type":9,"msg":""}""", "logged out", null)]
    [InlineData("""{"type":10,"msg":""}""", "switched", null)]
    [InlineData("""{"type":12,"msg":"{}"}""", "archive {}", "msg::::::::::存档{}")]
    [InlineData("""{"type":13,"msg":"True_False"}""", "words True False", null)]
    [InlineData("""{"type":4,"msg":"x"}""", "", null)]
    [InlineData("""{"type":11,"msg":"x"}""", "", null)]
    [InlineData("""{"type":14,"msg":"x"}""", "", null)]
    [InlineData("""{"type":-1,"msg":"x"}""", "", null)]
    public void Each_type_calls_its_listener_after_its_log_line(string json, string heard, string? line)
    {
        _scene.Receive(json);

        // Calls are joined with a bar, so type 7 reads \"reward 1|inters 1\" and an empty string
        // means that no listener was called.
        Assert.Equal(heard, string.Join("|", _heard));
        if (line is not null)
            Assert.True(_scene.Log.Contains(line));
        Assert.Equal(0, _scene.ErrorCount);
    }

    [Fact]
    public void A_login_success_sets_the_logged_in_flag_only_when_a_listener_heard_it()
    {
        // With the slot empty the message is still accepted, but the flag stays false; the same
        // message sets it once a listener is present.
        SdkBridge.loginSucceededListener = null;
        _scene.Receive("""{"type":2,"msg":""}""");
        Assert.False(SdkBridge.loggedIn);

        SdkBridge.loginSucceededListener = () => _heard.Add("login ok");
        _scene.Receive("""{"type":2,"msg":""}""");
        Assert.True(SdkBridge.loggedIn);
    }

    /// <summary>
    /// The rows cover text that is not JSON, a root that is not an object, a missing type or msg,
    /// and a type that is a word, a fraction or beyond the int range. The last two have a valid
    /// envelope but a blocked words reply that lacks its second part or is not a boolean.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[7, \"1\"]")]
    [InlineData("""{"msg":"1"}""")]
    [InlineData("""{"type":7}""")]
    [InlineData("""{"type":"seven","msg":"1"}""")]
    [InlineData("""{"type":7.5,"msg":"1"}""")]
    [InlineData("""{"type":99999999999,"msg":"1"}""")]
    [InlineData("""{"type":13,"msg":"true"}""")]
    [InlineData("""{"type":13,"msg":"yes_no"}""")]
    public void A_message_that_cannot_be_read_gets_one_error_line_and_the_receiver_stays_ready(string json)
    {
        _scene.Receive(json);
        Assert.Empty(_heard);
        Assert.Equal(1, _scene.ErrorCount);

        // A valid message after the bad one shows that the refusal left nothing behind that blocks
        // later deliveries.
        _scene.Receive("""{"type":9,"msg":""}""");
        Assert.Equal(new[] { "logged out" }, _heard);
    }

    [Fact]
    public void A_listener_that_throws_ends_only_its_own_delivery()
    {
        // The exception text holds a real line break. It must appear in the log as a visible
        // backslash and n, so that one failure stays one line.
        SdkBridge.resourceListener = _ => throw new InvalidOperationException("broken\nforged line");
        _scene.Receive("""{"type":8,"msg":"x"}""");
        _scene.Receive("""{"type":10,"msg":""}""");

        Assert.Equal(new[] { "switched" }, _heard);
        var error = Assert.Single(_scene.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("broken\\nforged line", error.Text);
    }

    [Fact]
    public void Text_from_the_phone_cannot_forge_a_log_line()
    {
        // The JSON escapes become a real line feed, carriage return and line separator when
        // parsed. The log must show them as visible escapes again, or the text after the first
        // break would look like an entry of its own.
        _scene.Receive("{\"type\":12,\"msg\":\"a\\nERROR fake\\r\\u2028b\"}");

        Assert.True(_scene.Log.Contains("msg::::::::::存档a\\nERROR fake\\r\\u2028b"));
        Assert.DoesNotContain(_scene.Log.Texts, t => t.Contains('\n') || t.Contains('\r'));
    }

    [Fact]
    public void Fuzzed_messages_never_escape_the_receiver_and_each_bad_one_gets_one_error_line()
    {
        // The fixed seed repeats the same sequence of messages on every run, so a failure can be
        // reproduced.
        var random = new RandomGenerator(20261225);
        var receiver = SdkBridge.EnsureMessageReceiver();
        for (int i = 0; i < 3000; i++)
        {
            string message = SdkMessageFuzzer.Next(random);
            int errorsBefore = _scene.ErrorCount;
            int heardBefore = _heard.Count;

            // Called directly, not through the message queue, so an exception that escaped the
            // receiver would end the test at this message.
            receiver.recieveMessageFromAndroid(message);

            int newErrors = _scene.ErrorCount - errorsBefore;
            Assert.True(newErrors <= 1, $"{newErrors} error lines for {message}");
            // A message that logged an error must not have reached a listener as well. The reverse
            // is not required: a valid message of an unused type gives neither an error nor a
            // call.
            if (newErrors == 1)
                Assert.Equal(heardBefore, _heard.Count);
        }
        Assert.DoesNotContain(_scene.Log.Texts, t => t.Contains('\n'));

        _heard.Clear();
        receiver.recieveMessageFromAndroid("""{"type":10,"msg":""}""");
        Assert.Equal(new[] { "switched" }, _heard);
    }
}
