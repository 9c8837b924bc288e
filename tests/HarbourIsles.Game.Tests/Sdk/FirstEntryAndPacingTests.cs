/*
 * Drives the first-entry component and the App shell on an Android scene and judges them by the
 * message codes that reach the recording activity. Two tests cover the splash request and the
 * login state kept in SdkBridge.loggedIn. The third dispatches demand events while stepping the
 * host's clock, and counts the interstitials requested so far.
 */
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>The first-entry component and the shell's 40-second gap between interstitials of satisfied demands.</summary>
public sealed class FirstEntryAndPacingTests : IDisposable
{
    private readonly SdkScene _scene = new(SdkBuild.Android, GameSetting.ChannelType.XiaoMi);

    public void Dispose() => _scene.Dispose();

    private int InterstitialsRequested => _scene.Activity.Codes.Count(c => c == AndroidMessageCode.ShowInters);

    [Fact]
    public void A_second_first_entry_removes_its_object_and_the_splash_is_asked_for_once()
    {
        var first = _scene.Engine.Objects.Create("FirstIn").Add<FirstIn>();
        var second = _scene.Engine.Objects.Create("FirstIn").Add<FirstIn>();
        _scene.Host.StepFrames(1);

        Assert.Same(first, FirstIn.Instance);
        Assert.True(second.SceneObject == null);
        Assert.Equal(new[] { AndroidMessageCode.ShowSplash }, _scene.Activity.Codes);

        // Type 3 is answered with the failure line and type 2 with the success line. The failed
        // answer comes first, which shows that a later success still sets loggedIn.
        _scene.Receive("""{"type":3,"msg":""}""");
        _scene.Receive("""{"type":2,"msg":""}""");
        Assert.True(_scene.Log.Contains("登录失败！"));
        Assert.True(_scene.Log.Contains("登录成功,进入游戏..."));
        Assert.True(SdkBridge.loggedIn);
    }

    [Fact]
    public void After_a_login_a_later_first_entry_asks_for_no_splash()
    {
        // The flag is static and must be set before the component is added, since the test steps
        // no frame afterwards.
        SdkBridge.loggedIn = true;
        _scene.Engine.Objects.Create("FirstIn").Add<FirstIn>();

        Assert.Empty(_scene.Activity.Sent);
    }

    [Fact]
    public void Satisfied_demands_get_an_interstitial_at_most_every_40_seconds_of_running_time()
    {
        StartShell();
        var bus = GlobalObject<EventManager>.Instance;

        // The first demand is served at once; the second, 10 seconds later, falls inside the gap.
        bus.DispatchClientEvent(ClientEventType.ShowRewardInters);
        _scene.Host.StepSeconds(10f);
        bus.DispatchClientEvent(ClientEventType.ShowRewardInters);
        Assert.Equal(1, InterstitialsRequested);

        // ShowInters2 is served in spite of the gap and restarts it. At 39.5 seconds after it a
        // demand is still refused, although 49.5 seconds have passed since the first interstitial.
        bus.DispatchClientEvent(ClientEventType.ShowInters2);
        Assert.Equal(2, InterstitialsRequested);
        _scene.Host.StepSeconds(39.5f);
        bus.DispatchClientEvent(ClientEventType.ShowRewardInters);
        Assert.Equal(2, InterstitialsRequested);

        // With the time scale at 0 the 30 seconds do not count. One more running second makes 39.5
        // + 1 = 40.5, and the demand is served.
        _scene.Engine.Time.TimeScale = 0f;
        _scene.Host.StepSeconds(30f);
        bus.DispatchClientEvent(ClientEventType.ShowRewardInters);
        Assert.Equal(2, InterstitialsRequested);

        _scene.Engine.Time.TimeScale = 1f;
        _scene.Host.StepSeconds(1f);
        bus.DispatchClientEvent(ClientEventType.ShowRewardInters);
        Assert.Equal(3, InterstitialsRequested);
    }

    private void StartShell()
    {
        // The settings are applied through AddConfigured, and two frames are stepped before a test
        // dispatches its first demand.
        _scene.Engine.Objects.Create("App").AddConfigured<App>(app =>
        {
            app.IsTest = true;
            app.scene = 0;
        });
        _scene.Host.StepFrames(2);
    }
}
