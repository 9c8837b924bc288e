using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Sdk;
using HarbourIsles.Game.Sdk.TestPanels;
using HarbourIsles.Game.Tests.Content;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>The SDK test scene from its file: every button of its four pages, pressed as a person would.</summary>
public sealed class SdkTestSceneTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_button_of_the_four_pages_answers_without_an_error_and_the_log_view_shows_the_answers()
    {
        SdkBridge.Build = SdkBuild.Desktop;
        var engine = _host.Engine;
        var library = GameContent.Register(engine);
        engine.Scenes.LoadOutsideBuildNow(GameBuild.SdkTestSceneName, library.BuildScene);
        _host.StepFrames(2);
        var menu = engine.Find.First<MenuPanel>()!;

        var silent = new List<string>();
        foreach (var (open, page) in new[] { (menu.Btn_Login!, menu.ObjLoginPanel!), (menu.Btn_Ads!, menu.ObjAdsPanel!), (menu.Btn_Ios!, menu.ObjIosPanel!), (menu.Btn_Others!, menu.ObjOthersPanel!) })
        {
            Assert.True(open.Click());
            _host.StepFrames(2);
            Assert.True(page.IsActiveInTree, page.Name + " did not open.");
            var panel = page.Get<TestPage>()!;
            // GetFields returns the public fields, so a Button field added to a page is tested
            // without a change here. Fields that are unassigned are skipped, and Btn_Back is kept
            // for the end because it closes the page.
            foreach (var field in panel.GetType().GetFields())
            {
                if (field.FieldType != typeof(Button) || field.Name == nameof(TestPage.Btn_Back) || field.GetValue(panel) is not Button button)
                    continue;
                // The other services' buttons sit on two tabs; the tab of a hidden one is chosen first.
                if (!button.SceneObject.IsActiveInTree)
                    GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.ShowPagePanel, ClientEventArgs.Of(button.SceneObject.Transform.Parent!.SceneObject.Get<Page>()!.Index));
                // Counted after any tab switch, so lines logged by the switch are not taken for
                // the button's own answer.
                int before = _host.Log.Lines.Count;
                Assert.True(button.Click(), $"{page.Name}: {field.Name} took no click.");
                _host.StepFrames(2);
                // Closing comes before the comparison, so a line logged only when an advert closes
                // still counts as an answer.
                CloseStandIns();
                if (_host.Log.Lines.Count == before)
                    silent.Add(field.Name);
            }
            Assert.True(panel.Btn_Back!.Click());
            Assert.False(page.IsActivated);
        }

        // Only the iOS services (empty native calls without an iOS side) and the channel value (its answer is dropped) are silent.
        Assert.All(silent, name => Assert.Contains(name, new[] { "Btn_GetChannelvalue", "Btn_CloudUpload", "Btn_Cloudload", "Btn_Rate", "Btn_CustomEvent", "Btn_GameCenter", "Btn_ShowAchievementUI", "Btn_SetAchievementProgress" }));
        Assert.DoesNotContain(_host.Log.Lines, line => line.Level == LogLevel.Error);
        Assert.True(_host.Log.Contains("激励视频播放成功"));
        var view = engine.Find.First<SdkLogView>()!;
        _host.StepFrames(1);
        // One of the three texts is enough, since the view is read only after the last page has
        // been worked through.
        Assert.Contains(view.ShownLines, line => line.Contains("获取游戏存档") || line.Contains("ClearGameArchive") || line.Contains("CentermutualPush"));
    }

    private void CloseStandIns()
    {
        // The canvases are gathered in a list first, so closing one cannot disturb the search.
        var canvases = new List<MockAdvertCanvas>();
        _host.Engine.Find.All(canvases);
        foreach (var canvas in canvases)
            canvas.Close();
    }
}
