using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>The default backend with the stand-in canvases of a desktop run.</summary>
public sealed class MockCanvasTests : IDisposable
{
    private readonly SdkScene _scene = new(SdkBuild.Desktop);
    private readonly UiCanvas_Banner _banner;
    private readonly UiCanvas_BigNative _bigNative;
    private readonly UiCanvas_Inters _inters;
    private readonly UiCanvas_RewardVideo _video;
    private readonly List<string> _heard = new();

    public MockCanvasTests()
    {
        _banner = Canvas<UiCanvas_Banner>("Banner");
        _bigNative = Canvas<UiCanvas_BigNative>("BigNative");
        _inters = Canvas<UiCanvas_Inters>("Inters");
        _video = Canvas<UiCanvas_RewardVideo>("RewardVideo");
    }

    public void Dispose() => _scene.Dispose();

    private SDKManager Sdk => _scene.Sdk;

    [Fact]
    public void Canvases_wait_hidden_with_their_close_button_found_and_their_panel_opaque()
    {
        // The helper activated each root, so being inactive here means the canvas hid itself. Its
        // alpha was set to 0.2 beforehand, so a value of 1 must come from the canvas as well.
        foreach (var canvas in new MockAdvertCanvas[] { _banner, _bigNative, _inters, _video })
        {
            Assert.False(canvas.SceneObject.IsActivated);
            Assert.NotNull(canvas.BtnClose);
            Assert.Equal(1f, canvas.Get<PanelOpacity>()!.Alpha);
        }
    }

    [Fact]
    public void A_rewarded_video_shows_its_canvas_and_closing_it_runs_the_success_action()
    {
        Sdk.ShowReward(() => _heard.Add("rewarded"), () => _heard.Add("failed"));
        Assert.True(_scene.Log.Contains("显示激励视频"));
        Assert.True(_video.SceneObject.IsActiveInTree);
        // Showing the video pays nothing yet; the success action waits for the close button.
        Assert.Empty(_heard);

        Assert.True(_video.BtnClose!.Click());

        Assert.Equal(new[] { "rewarded" }, _heard);
        Assert.False(_video.SceneObject.IsActivated);
    }

    [Fact]
    public void Closing_the_interstitial_reports_closed()
    {
        // The failure action may be null here, as the request succeeds.
        Sdk.ShowInters(() => _heard.Add("closed"), null);
        Assert.True(_inters.SceneObject.IsActiveInTree);

        _inters.BtnClose!.Click();

        Assert.Equal(new[] { "closed" }, _heard);
    }

    [Fact]
    public void A_banner_first_closes_the_banner_and_the_big_native_then_shows_itself()
    {
        Sdk.ShowBigNative();
        Assert.True(_bigNative.SceneObject.IsActiveInTree);

        // The banner request hides the big native that is showing, so the two are not visible
        // together.
        Sdk.ShowBanner("0");

        Assert.False(_bigNative.SceneObject.IsActivated);
        Assert.True(_banner.SceneObject.IsActiveInTree);
        Assert.True(_scene.Log.Contains("显示Banner:0"));
        Sdk.HidenBanner();
        Assert.False(_banner.SceneObject.IsActivated);
    }

    [Fact]
    public void The_icon_goes_to_its_share_of_the_end_position_and_hides_on_its_event()
    {
        var root = _scene.Engine.Objects.Create("Icon");
        // Deactivated while it is assembled, so that both rectangles are assigned before the
        // canvas first becomes active. On activation it hides itself until an icon is requested.
        root.Deactivate();
        var icon = _scene.Engine.Objects.CreateChild(root, "Picture").Add<UiRect>();
        var end = _scene.Engine.Objects.CreateChild(root, "End").Add<UiRect>();
        end.AnchoredPosition = new Vector2(200f, 100f);
        var canvas = root.Add<UiCanvas_Icon>();
        canvas.IconRectTransform = icon;
        canvas.EndRectTransform = end;
        root.Activate();
        Assert.False(root.IsActivated);

        // The shares scale the end position per axis: 0.5 of 200 gives 100 and 0.5 of 100 gives
        // 50.
        Sdk.ShowFloatIcon(0.5f, 0.5f);
        Assert.Equal(new Vector2(100f, 50f), icon.AnchoredPosition);
        Assert.True(root.IsActiveInTree);

        Sdk.HidenFloatIcon();
        Assert.False(root.IsActivated);
        Assert.Equal("隐藏悬浮窗", _scene.Log.Texts[^1]);
    }

    [Fact]
    public void Two_toggles_raise_both_choices_and_end_with_the_starting_look()
    {
        var heard = new EventRecorder(ClientEventType.SelectVideo, ClientEventType.SelectNoVideo);
        var root = _scene.Engine.Objects.Create("VideoOption");
        var claim = _scene.Engine.Objects.CreateChild(root, "Claim");
        var close = _scene.Engine.Objects.CreateChild(root, "Close");
        var sign = _scene.Engine.Objects.CreateChild(root, "Sign");
        var box = _scene.Engine.Objects.CreateChild(root, "Box").Add<Button>();
        // The references and the starting choice are set inside AddConfigured, then one frame runs
        // before the look is checked: selected shows Claim and hides Close.
        var toggle = root.AddConfigured<ToogleHelper>(t =>
        {
            t.BtnClaim = claim;
            t.BtnClose = close;
            t.ObjSign = sign;
            t.BtnToggle = box;
            t.IsSelected = true;
        });
        _scene.Host.StepFrames(1);
        Assert.True(claim.IsActivated);
        Assert.False(close.IsActivated);

        // The first click turns the selection off and raises SelectNoVideo; the second turns it on
        // again and raises SelectVideo. Nothing is heard for the starting state, as the exact list
        // below proves.
        box.Click();
        Assert.False(toggle.GetIsSelected());
        Assert.True(close.IsActivated);
        box.Click();

        Assert.Equal(new[] { ClientEventType.SelectNoVideo, ClientEventType.SelectVideo }, heard.Heard);
        Assert.True(claim.IsActivated && sign.IsActivated && !close.IsActivated);
        heard.Dispose();
    }

    /// <summary>
    /// Assembles root, Panel, AD and Close as a chain while the root is inactive, then adds the
    /// canvas and activates it. The order matters: the close button has to exist when the canvas
    /// looks for it.
    /// </summary>
    private T Canvas<T>(string name) where T : MockAdvertCanvas, new()
    {
        var engine = _scene.Engine;
        var root = engine.Objects.Create(name);
        root.Deactivate();
        // A value other than 1, so the opacity test can tell that the canvas changed it.
        root.Add<PanelOpacity>().Alpha = 0.2f;
        var panel = engine.Objects.CreateChild(root, "Panel");
        var ad = engine.Objects.CreateChild(panel, "AD");
        engine.Objects.CreateChild(ad, "Close").Add<Button>();
        var canvas = root.Add<T>();
        root.Activate();
        return canvas;
    }
}
