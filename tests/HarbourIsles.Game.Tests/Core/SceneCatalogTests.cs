/*
 * Follows the registered scenes through a real engine: the start scene hands over to the first
 * level with its shell intact, and a level that lacks its scene file reports a readable error.
 */
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Game.Tests.Core;

public sealed class SceneCatalogTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_start_scene_holds_the_shell_that_carries_on_into_the_first_level()
    {
        _host.StartGame();
        Assert.Equal("Start", _host.Engine.Scenes.ActiveSceneName);
        var shell = _host.Engine.Find.ObjectNamed(SceneCatalog.AppObjectName)!.Get<App>();
        Assert.Same(App.Instance, shell);

        _host.StepFrames(1);

        Assert.Equal("Level1", _host.Engine.Scenes.ActiveSceneName);
        // The same reference is expected after the scene change, so the shell was carried over and
        // not built anew.
        Assert.Same(shell, _host.Engine.Find.ObjectNamed(SceneCatalog.AppObjectName)!.Get<App>());
    }

    [Fact]
    public void A_level_without_its_scene_file_is_reported_when_it_opens()
    {
        SceneCatalog.RegisterAll(_host.Engine);

        // Index 7 stands for Level7. The failed build does not throw here; its message is kept in
        // LastLoadError and also logged as an error.
        _host.Engine.LoadSceneNow(7);

        Assert.Equal("Scene \"Level7\" failed to build: the level has no scene file (scenes/Level7.scene.json).", _host.Engine.Scenes.LastLoadError);
        Assert.Contains(_host.Log.Lines, line => line.Level == LogLevel.Error && line.Text == _host.Engine.Scenes.LastLoadError);
    }
}
