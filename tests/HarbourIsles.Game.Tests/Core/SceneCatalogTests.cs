using HarbourIsles.Engine.Visuals;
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
        Assert.Same(shell, _host.Engine.Find.ObjectNamed(SceneCatalog.AppObjectName)!.Get<App>());
    }

    [Fact]
    public void Every_level_builds_a_harbour_with_a_camera_looking_down_on_it_and_a_gold_manager()
    {
        SceneCatalog.RegisterAll(_host.Engine);
        var shapes = new List<ShapeAppearance>();
        for (int index = 1; index < _host.Engine.Scenes.SceneCount; index++)
        {
            _host.Engine.LoadSceneNow(index);

            Assert.Null(_host.Engine.Scenes.LastLoadError);
            Assert.Equal("Level" + index, _host.Engine.Scenes.ActiveSceneName);
            var camera = _host.Engine.Find.ViewCamera!;
            Assert.True(camera.IsMain);
            Assert.InRange(camera.Transform.Forward.Y, -0.9f, -0.4f);
            Assert.True(GameManager.Instance != null);
            Assert.NotNull(_host.Engine.Find.ObjectNamed("Captain"));
            shapes.Clear();
            _host.Engine.Find.All(shapes);
            Assert.Contains(shapes, shape => shape.Shape == ShapeKind.Plane);
            Assert.True(shapes.Count > 10);
        }
    }
}
