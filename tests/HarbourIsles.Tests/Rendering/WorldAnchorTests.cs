/*
 * Checks that interface parts pinned to a world point by WorldAnchor are drawn and pressed where
 * the camera shows that point. The first test compares TryProject with a separate calculation,
 * RendererProjection, built from the renderer's own view. The second pins a small widget tree and
 * asks both ScreenWidgetCollector and ScreenButtonFinder about it, then moves the object and
 * switches the camera off. Engine positions count pixels from the bottom left, collected bounds
 * from the top left.
 */
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.InputRouting;
using HarbourIsles.Rendering;
using Image = HarbourIsles.Engine.UI.Image;

namespace HarbourIsles.Tests.Rendering;

public class WorldAnchorTests
{
    /// <summary>
    /// The host's screen and the hand-made projection must share this size, or the pixel positions
    /// could not be compared.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// The position is set before LookAt, because the direction to the target depends on it. The
    /// lens is marked as main since the collector and the button finder receive only the engine and
    /// have to get at the camera through it.
    /// </summary>
    private static Camera AddCamera(GameEngine engine, Vector3 position, Vector3 lookAt)
    {
        var camera = engine.Objects.Create("Main Camera");
        camera.Transform.Position = position;
        camera.Transform.LookAt(lookAt);
        var lens = camera.Add<Camera>();
        lens.FieldOfView = 50f;
        lens.IsMain = true;
        return lens;
    }

    /// <summary>Where the renderer's own view and projection put an engine point, in pixels from the bottom left.</summary>
    private static Vector2 RendererProjection(Camera camera, Vector3 enginePoint)
    {
        var view = CameraView.From(camera);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(view.FieldOfView * MathF.PI / 180f, Width / (float)Height, view.NearClip, view.FarClip);
        // The point is brought into the renderer's space first, as the view matrix is built for
        // that. Vectors are rows here, so the view comes before the projection.
        var clip = Vector4.Transform(new Vector4(GlSpace.Point(enginePoint), 1f), view.ViewMatrix() * projection);
        // Dividing by W gives -1 to 1 across the screen, which is shifted and scaled to pixels; 0
        // lands at 640 of 1280. This only makes sense for points in front of the camera.
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * Width, (clip.Y / clip.W + 1f) * 0.5f * Height);
    }

    public static TheoryData<Vector3> Points => new()
    {
        new Vector3(0f, 0f, 1.5f),
        new Vector3(6f, 1f, 4f),
        new Vector3(-7f, 0.5f, -3f),
        new Vector3(2f, 3f, 9f),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Projection_lands_where_the_renderer_draws_the_point(Vector3 point)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = Width, ScreenHeight = Height });
        // Turned a little, so left and right, up and down and the yaw all count.
        var camera = AddCamera(host.Engine, new Vector3(3f, 15f, -15f), new Vector3(-1f, 0f, 1.5f));

        Assert.True(WorldAnchor.TryProject(camera, point, Width, Height, out var projected));

        var expected = RendererProjection(camera, point);
        Assert.Equal(expected.X, projected.X, 1f);
        // One pixel of tolerance absorbs rounding between the two ways of calculating.
        Assert.Equal(expected.Y, projected.Y, 1f);
    }

    [Fact]
    public void A_pinned_subtree_is_drawn_and_pressed_at_its_world_point_and_hidden_behind_the_camera()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = Width, ScreenHeight = Height });
        var engine = host.Engine;
        var camera = AddCamera(engine, new Vector3(0f, 10f, -10f), Vector3.Zero);

        var field = engine.Objects.Create("Upgrade Field");
        field.Transform.Position = new Vector3(4f, 0f, 2f);
        var label = engine.Objects.CreateChild(field, "Cost");
        var root = label.Add<UiRect>();
        root.Size = new Vector2(120f, 40f);
        root.Anchor = Vector2.Zero;
        // This offset is added to the projected point, as the anchor takes the place of the usual
        // position in the parent.
        root.AnchoredPosition = new Vector2(0f, 10f);
        var anchor = label.Add<WorldAnchor>();
        anchor.Offset = new Vector3(0f, 1f, 0f);
        label.Add<Image>();
        var count = engine.Objects.CreateChild(label, "Count");
        var countRect = count.Add<UiRect>();
        countRect.Anchor = new Vector2(1f, 1f);
        countRect.Pivot = new Vector2(1f, 1f);
        countRect.Size = new Vector2(30f, 20f);
        count.Add<TextLabel>().Text = "12";
        count.Add<Button>();
        host.StepFrames(1);

        // The field's position (4, 0, 2) plus the anchor's offset (0, 1, 0) gives the world point
        // the label hangs on.
        Assert.True(WorldAnchor.TryProject(camera, new Vector3(4f, 1f, 2f), Width, Height, out var point));
        var items = new List<ScreenWidgetItem>();
        ScreenWidgetCollector.Collect(engine, items, new());

        // The root's pivot (its centre) sits 10 pixels above the point; the child keeps its top-right corner in the root's.
        Assert.Equal(2, items.Count);
        var rootBounds = items[0].Bounds;
        Assert.Equal(point.X - 60f, rootBounds.X, 0.01f);
        // The root is 40 high, so its top edge is 20 above its centre; subtracting from Height
        // turns that into a distance from the top.
        Assert.Equal(Height - (point.Y + 10f + 20f), rootBounds.Y, 0.01f);
        var childBounds = items[1].Bounds;
        // The child ends at the root's right edge, so its left edge is 120 - 30 = 90 further in.
        Assert.Equal(rootBounds.X + 90f, childBounds.X, 0.01f);
        Assert.Equal(rootBounds.Y, childBounds.Y, 0.01f);

        // The middle of the button: 60 - 15 = 45 to the right of the point, and 20 - 10 = 10 above
        // the root's centre, which is itself 10 above the point.
        var onButton = new Vector2(point.X + 45f, point.Y + 10f + 10f);
        Assert.Same(count.Get<Button>(), ScreenButtonFinder.FindAt(engine, onButton));
        Assert.Null(ScreenButtonFinder.FindAt(engine, onButton + new Vector2(0f, 200f)));

        // Behind the eye it hides, unless told to stay.
        field.Transform.Position = new Vector3(0f, 10f, -20f);
        ScreenWidgetCollector.Collect(engine, items, new());
        Assert.Empty(items);
        Assert.Null(ScreenButtonFinder.FindAt(engine, onButton));
        anchor.HideWhenBehindCamera = false;
        ScreenWidgetCollector.Collect(engine, items, new());
        Assert.Equal(2, items.Count);

        // Without a camera there is nowhere to pin it.
        camera.SceneObject.Deactivate();
        ScreenWidgetCollector.Collect(engine, items, new());
        // HideWhenBehindCamera is still false here, so that setting does not keep a label alive
        // when there is no camera.
        Assert.Empty(items);
    }
}
