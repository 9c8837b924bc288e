using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests.Content;

/// <summary>Every scene file of the game builds through the content loader, in the build list or as a tool's scene, without one error line.</summary>
public sealed class SceneFileTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> SceneFiles
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in GameContent.SceneNames)
                data.Add(name);
            return data;
        }
    }

    [Fact]
    public void The_start_scene_and_the_first_level_have_files()
    {
        Assert.Contains("Start", GameContent.SceneNames);
        Assert.Contains("Level1", GameContent.SceneNames);
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void A_scene_file_builds_its_scene_through_the_shell_without_an_error(string sceneName)
    {
        var engine = _host.Engine;
        var library = GameContent.Register(engine);
        if (sceneName == GameBuild.SdkTestSceneName)
        {
            // A tool's scene, opened from the command line outside the build list.
            engine.Scenes.LoadOutsideBuildNow(sceneName, library.BuildScene);
            _host.StepFrames(2);
            Assert.Null(engine.Scenes.LastLoadError);
            Assert.Equal(sceneName, engine.Scenes.ActiveSceneName);
            Assert.DoesNotContain(_host.Log.Lines, line => line.Level == LogLevel.Error);
            return;
        }
        int index = engine.Scenes.IndexOf(sceneName);
        Assert.True(index >= 0, $"\"{sceneName}\" has a file but is not in the build list.");
        Assert.Empty(library.LoadErrors);

        // Levels open as in the game: the start scene's shell reads the saved level and loads it.
        if (index > 0)
            _host.Preferences.SetInt(App.PREFS_SCENE_KEY, index);
        engine.LoadSceneNow(0);
        Assert.True(App.Instance != null, "The start scene has no application shell.");
        _host.StepFrames(2);

        Assert.Null(engine.Scenes.LastLoadError);
        Assert.Equal(index == 0 ? 1 : index, engine.Scenes.ActiveSceneIndex);
        Assert.DoesNotContain(_host.Log.Lines, line => line.Level == LogLevel.Error);
    }
}
