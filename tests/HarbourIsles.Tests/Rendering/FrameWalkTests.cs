using HarbourIsles.Benchmarks;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Core;
using HarbourIsles.Rendering;
using HarbourIsles.Session;

namespace HarbourIsles.Tests.Rendering;

/// <summary>
/// The renderer's one walk over a played level against the walks of each kind on their own: the
/// same shapes, meshes, markers, widgets and world-pinned groups, in the same order, at moments
/// when labels are pinned to the world, fields and yards show their markers and the captain carries goods;
/// and the renderer's walk kept between frames gives the same again.
/// </summary>
public sealed class FrameWalkTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("harbour-isles-frame-walk-").FullName;

    public FrameWalkTests()
    {
        GameProcess.ResetProcessWideState();
        Log.ResetToConsole();
    }

    public void Dispose()
    {
        GameProcess.ResetProcessWideState();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Fact]
    public void One_walk_finds_what_each_kind_of_walk_finds_on_its_own()
    {
        using var session = GameSession.Start(new CommandLineOptions { Headless = true, BenchFrames = 1, DataDirectory = _dataDirectory }, _dataDirectory);
        var engine = session.Engine;
        engine.ExceptionPolicy = ComponentExceptionPolicy.Rethrow;
        engine.Random.Reseed(7);
        engine.ScreenWidth = 1280;
        engine.ScreenHeight = 720;
        Assert.True(BusiestMoment.PlayTo(session.Autoplayer!), "The first ship never sailed.");
        // A faded card hides its widgets, not the 3D shapes under it.
        var card = engine.Objects.Create("Faded Card");
        card.Add<UiRect>();
        card.Add<PanelOpacity>().Alpha = 0f;
        engine.Objects.CreateChild(card, "Face").Add<UiRect>().SceneObject.Add<Image>();
        var post = engine.Objects.CreateChild(card, "Post").Add<ShapeAppearance>();
        post.Color = Color.FromHex("#123456");
        engine.Step(1f / 60f);

        var frame = new FrameDrawLists();
        var cache = new FrameWalkCache();
        var kept = new FrameDrawLists();
        for (int moment = 0; moment < 4; moment++)
        {
            var captain = CaptainBody.Find();
            Assert.NotNull(captain);
            SceneDrawCollector.Collect(engine, frame, captain);
            cache.Collect(engine, kept, captain);

            var shapes = new List<ShapeDrawItem>();
            var figureShapes = new List<ShapeDrawItem>();
            var meshes = new List<MeshDrawItem>();
            var markers = new List<GroundMarker>();
            var widgets = new List<ScreenWidgetItem>();
            var groups = new List<WorldLabelGroup>();
            SceneDrawCollector.Collect(engine, shapes, captain, figureShapes);
            SceneDrawCollector.Collect(engine, meshes);
            SceneDrawCollector.Collect(engine, markers);
            ScreenWidgetCollector.Collect(engine, widgets, groups);

            Assert.NotEmpty(frame.FigureShapes);
            Assert.NotEmpty(frame.Markers);
            Assert.NotEmpty(frame.WidgetGroups);
            Assert.Contains(frame.Shapes, item => item.Color == post.Color);
            Assert.DoesNotContain(frame.Widgets, item => item.Widget.SceneObject.Name == "Face");
            Assert.Equal(shapes, frame.Shapes);
            Assert.Equal(figureShapes, frame.FigureShapes);
            Assert.Equal(meshes, frame.Meshes);
            Assert.Equal(markers, frame.Markers);
            Assert.Equal(widgets, frame.Widgets);
            Assert.Equal(groups, frame.WidgetGroups);
            // The renderer's kept walk, last walked whenever play last changed the tree, draws the same.
            Assert.Equal(frame.Shapes, kept.Shapes);
            Assert.Equal(frame.FigureShapes, kept.FigureShapes);
            Assert.Equal(frame.Meshes, kept.Meshes);
            Assert.Equal(frame.Markers, kept.Markers);
            Assert.Equal(frame.Widgets, kept.Widgets);
            Assert.Equal(frame.WidgetGroups, kept.WidgetGroups);

            for (int i = 0; i < 240; i++)
            {
                engine.Step(1f / 60f);
                cache.Collect(engine, kept, CaptainBody.Find());
            }
        }
        Assert.True(session.Shutdown());
    }
}
