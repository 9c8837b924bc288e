/*
 * Builds small pieces of the SDK test panels in code and checks how their buttons, pages and tabs
 * react. Each test creates scene objects, assigns the fields a panel needs, steps a frame so that
 * the panel can set itself up, and then clicks. Panels that talk to the SDK do so through the
 * Android backend of the shared SdkScene, so their requests appear in its recording activity and
 * replies come in through Receive.
 */
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Sdk;
using HarbourIsles.Game.Sdk.TestPanels;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>The SDK test panels: the menu, the pages' buttons and the tabs of the page of other services.</summary>
public sealed class TestPanelTests : IDisposable
{
    private readonly SdkScene _scene = new(SdkBuild.Android, GameSetting.ChannelType.XiaoMi);

    public void Dispose() => _scene.Dispose();

    private ObjectFactory Objects => _scene.Engine.Objects;

    [Fact]
    public void The_menu_hides_its_pages_and_each_button_opens_one_that_closes_itself()
    {
        var ads = Objects.Create("Ads");
        var menuButton = Objects.Create("AdsButton").Add<Button>();
        var back = Objects.CreateChild(ads, "Back").Add<Button>();
        ads.AddConfigured<AdsPanel>(p => p.Btn_Back = back);
        Objects.Create("Menu").AddConfigured<MenuPanel>(m =>
        {
            m.ObjAdsPanel = ads;
            m.Btn_Ads = menuButton;
        });
        // The page starts active and is hidden by the menu's own set-up, so a frame has to pass
        // before the check.
        _scene.Host.StepFrames(1);
        Assert.False(ads.IsActivated);

        menuButton.Click();
        _scene.Host.StepFrames(1);
        Assert.True(ads.IsActiveInTree);
        back.Click();
        // No frame is stepped after the click: the back button hides its page at once.
        Assert.False(ads.IsActivated);
    }

    [Fact]
    public void The_interstitial_button_asks_for_the_banner_only_when_the_interstitial_closes()
    {
        var button = Objects.Create("Inters").Add<Button>();
        Objects.Create("Ads").AddConfigured<AdsPanel>(p => p.Btn_ShowInters = button);
        _scene.Host.StepFrames(1);

        button.Click();
        // Code 1 reaches the interstitial's listener too, because type 7 goes to both advert
        // slots, but only 106 means closed. A banner here would mean that the panel reacts to the
        // wrong code.
        _scene.Receive("""{"type":7,"msg":"1"}""");
        Assert.DoesNotContain(_scene.Activity.Codes, c => c == AndroidMessageCode.ShowBanner);
        _scene.Receive("""{"type":7,"msg":"106"}""");

        // Only the last entry is compared, since showing a banner first sends the two hide codes.
        Assert.Equal((AndroidMessageCode.ShowBanner, "0"), _scene.Activity.Sent[^1]);
    }

    [Fact]
    public void The_blocked_words_answer_is_one_line_with_six_spaces_before_the_second_label()
    {
        var button = Objects.Create("Words").Add<Button>();
        Objects.Create("Other").AddConfigured<OtherPanel>(p => p.Btn_BlockdWords = button);
        _scene.Host.StepFrames(1);

        button.Click();
        _scene.Receive("""{"type":13,"msg":"true_false"}""");

        Assert.Equal((AndroidMessageCode.BlockedWords, "sb"), _scene.Activity.Sent.Single());
        Assert.True(_scene.Log.Contains("查询是否成功：True      是否包括敏感词：False"));
    }

    [Fact]
    public void The_page_of_other_services_opens_on_sub_page_1_and_a_tab_shows_its_page_and_moves_the_marker()
    {
        var other = Objects.Create("Other");
        // The parent stays inactive while pages, tabs and markers are built, so the components
        // first become active with their indices and markers already assigned, and with all three
        // pages present.
        other.Deactivate();
        var pages = new SceneObject[3];
        var markers = new SceneObject[3];
        var tabs = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            // Page and tab numbers start at 1 while the arrays start at 0, so tabs[1] opens page
            // 2, which is pages[1].
            int index = i + 1;
            pages[i] = Objects.CreateChild(other, "Page" + index);
            pages[i].Add<Page>().Index = index;
            var tab = Objects.CreateChild(other, "Tab" + index);
            markers[i] = Objects.CreateChild(tab, "Selected");
            tabs[i] = tab.Add<Button>();
            var tabButton = tab.Add<BtnPage>();
            tabButton.Index = index;
            tabButton.ObjSelected = markers[i];
        }
        other.Add<OtherPanel>();
        other.Activate();
        _scene.Host.StepFrames(1);
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p.IsActivated));
        Assert.Equal(new[] { true, false, false }, markers.Select(m => m.IsActivated));

        // The click changes both pages and markers before it returns; no frame is needed in
        // between.
        tabs[1].Click();

        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.IsActivated));
        Assert.Equal(new[] { false, true, false }, markers.Select(m => m.IsActivated));
    }
}
