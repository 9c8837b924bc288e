/*
 * Checks that widgets are drawn and pressed at the same place at different screen sizes. The tests
 * build small widget trees in a headless host and step one frame. They then compare the rectangles
 * from ScreenWidgetCollector, whose Y runs down from the top, with the hits from
 * ScreenButtonFinder, whose Y runs up from the bottom. The Widget and AddCamera helpers set up the
 * scene; widgets pinned to the world need a main camera to be placed.
 */
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.InputRouting;
using HarbourIsles.Rendering;
using Raylib_cs;
using Image = HarbourIsles.Engine.UI.Image;

namespace HarbourIsles.Tests.Rendering;

public class InterfaceScaleTests
{
    /// <summary>
    /// The unclamped rows agree with the smaller of height / 720 and width / 960: a 720 × 1280
    /// window gives 0.75 from its width against 1.78 from its height.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        // width, height, pixels per layout unit
        { 1280, 720, 1f },
        { 1920, 1080, 1.5f },
        { 800, 600, 600f / 720f },
        { 2560, 1440, 2f },
        // A tall, thin window takes its scale from its width, so a centred panel still fits across.
        { 720, 1280, 0.75f },
        // Clamped at both ends; a screen without a size draws at one.
        { 200, 100, UiScale.Smallest },
        { 7680, 4320, UiScale.Largest },
        { 0, 0, 1f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Buttons_are_drawn_and_pressed_at_the_same_scaled_place(int width, int height, float scale)
    {
        Assert.Equal(scale, UiScale.For(width, height), 4);
        // A screen without a size has nowhere to lay widgets out, so that row checks only the
        // scale.
        if (width == 0)
            return;
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height });
        var engine = host.Engine;
        // The gold counter's place: 20 units in from the top-left corner, a button inside it.
        var counter = Widget(engine, null, "Counter", new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(180f, 60f));
        // With anchor and pivot both at the top left, the position (20, -20) gives the counter's
        // own top-left corner.
        counter.Pivot = new Vector2(0f, 1f);
        counter.SceneObject.Add<Image>();
        // Anchored to the middle of the counter's right edge, at 200 across and 50 down. Moving 40
        // right puts its centre at (240, 50), so its 50-unit square starts at (215, 25).
        var add = Widget(engine, counter.SceneObject, "Add", new Vector2(1f, 0.5f), new Vector2(40f, 0f), new Vector2(50f, 50f));
        add.SceneObject.Add<Image>();
        var button = add.SceneObject.Add<Button>();
        var label = Widget(engine, add.SceneObject, "Plus", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f)).SceneObject.Add<TextLabel>();
        label.Text = "+";
        host.StepFrames(1);

        var items = new List<ScreenWidgetItem>();
        ScreenWidgetCollector.Collect(engine, items, new());
        // Items come parent first: the counter, the button's image, then the label, which fills
        // the same rectangle as the button.
        Assert.Equal(3, items.Count);
        AssertRect(new Rectangle(20f * scale, 20f * scale, 180f * scale, 60f * scale), items[0].Bounds);
        var drawn = items[1].Bounds;
        AssertRect(new Rectangle((200f + 40f - 25f) * scale, 25f * scale, 50f * scale, 50f * scale), drawn);
        AssertRect(drawn, items[2].Bounds);

        // Pressed at the middle of where it is drawn (pointer origin bottom left), and nowhere it is not.
        var middle = new Vector2(drawn.X + (drawn.Width / 2f), height - (drawn.Y + (drawn.Height / 2f)));
        Assert.Same(button, ScreenButtonFinder.FindAt(engine, middle));
        // Two pixels past the right edge and two below the top edge: level with the button, but
        // outside it.
        Assert.Null(ScreenButtonFinder.FindAt(engine, new Vector2(drawn.X + drawn.Width + 2f, height - drawn.Y - 2f)));
    }

    [Fact]
    public void A_pinned_card_keeps_its_scaled_offset_from_its_world_point_and_is_pressed_there()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        var engine = host.Engine;
        var camera = AddCamera(engine);
        var field = engine.Objects.Create("Field");
        var card = Widget(engine, field, "Card", Vector2.Zero, new Vector2(0f, 30f), new Vector2(116f, 56f));
        card.SceneObject.Add<WorldAnchor>();
        card.SceneObject.Add<Image>();
        var button = card.SceneObject.Add<Button>();
        host.StepFrames(1);

        // The projected point is in pixels with Y running up from the bottom, so the expected
        // rectangle below subtracts from 1080 to get its top.
        Assert.True(WorldAnchor.TryProject(camera, Vector3.Zero, 1920f, 1080f, out var point));
        var items = new List<ScreenWidgetItem>();
        ScreenWidgetCollector.Collect(engine, items, new());
        // The scale here is 1.5: the offset of 30 becomes 45 and the size of 116 × 56 becomes 174
        // × 84, with halves of 87 and 42.
        AssertRect(new Rectangle(point.X - 87f, 1080f - (point.Y + 45f + 42f), 174f, 84f), items[0].Bounds);
        // The scaled card spans 87 to either side of the point and 3 to 87 above it, so (80, 80)
        // hits and (0, 95) misses. Unscaled, it would reach only 58 in either direction and (80,
        // 80) would miss.
        Assert.Same(button, ScreenButtonFinder.FindAt(engine, point + new Vector2(80f, 80f)));
        Assert.Null(ScreenButtonFinder.FindAt(engine, point + new Vector2(0f, 95f)));
    }

    [Fact]
    public void The_stick_sits_under_the_finger_at_any_scale()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        var engine = host.Engine;
        // The parent is off centre and the scale is 1.5, so PlacePivotAt has to undo both the
        // parent's place and the scale to land on a given pixel.
        var canvas = Widget(engine, null, "Canvas", new Vector2(0.5f, 0.5f), new Vector2(10f, 5f), new Vector2(800f, 600f));
        var knob = Widget(engine, canvas.SceneObject, "Knob", Vector2.Zero, Vector2.Zero, new Vector2(56f, 56f));
        host.StepFrames(1);

        knob.PlacePivotAt(new Vector2(300f, 200f));

        // The knob keeps its default pivot, the middle, so the pivot and the centre of the
        // rectangle coincide.
        Assert.Equal(new Vector2(300f, 200f), knob.GetScreenRect().Center);
    }

    [Fact]
    public void Interface_widgets_take_a_press_over_pinned_ones_whatever_the_scene_order()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        AddCamera(engine);
        var hud = Widget(engine, null, "Hud", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        hud.SceneObject.Add<Image>();
        var hudButton = hud.SceneObject.Add<Button>();
        // Later in the scene, so it would be on top if scene order alone decided.
        var card = Widget(engine, engine.Objects.Create("Field"), "Card", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        card.SceneObject.Add<WorldAnchor>();
        card.SceneObject.Add<Image>();
        var cardButton = card.SceneObject.Add<Button>();
        host.StepFrames(1);

        var centre = PinnedCentre(engine, card);
        Assert.True(hud.GetScreenRect().Contains(PinnedCentre(engine, card)));
        Assert.Same(hudButton, ScreenButtonFinder.FindAt(engine, centre));
        // With the panel gone the same point reaches the card, which shows that the card was
        // pressable there and only covered.
        hud.SceneObject.Deactivate();
        Assert.Same(cardButton, ScreenButtonFinder.FindAt(engine, centre));

        // Faded out of sight (under the title, say), it is not there to press.
        card.SceneObject.Get<WorldAnchor>()!.Visibility = 0f;
        Assert.Null(ScreenButtonFinder.FindAt(engine, centre));
    }

    private static Vector2 PinnedCentre(GameEngine engine, UiRect rect)
    {
        Assert.True(WorldAnchor.TryGetPlacedScreenRect(rect, out var placed));
        return placed.Center;
    }

    /// <summary>
    /// Looks at the origin from above and behind, so widgets pinned there project to the middle of
    /// the screen.
    /// </summary>
    internal static Camera AddCamera(GameEngine engine)
    {
        var camera = engine.Objects.Create("Main Camera");
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        var lens = camera.Add<Camera>();
        lens.IsMain = true;
        return lens;
    }

    /// <summary>
    /// Without a parent the widget is placed against the screen. The pivot is left at its default,
    /// the middle, so the position gives the widget's centre unless the caller changes the pivot.
    /// </summary>
    internal static UiRect Widget(GameEngine engine, SceneObject? parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var sceneObject = parent is null ? engine.Objects.Create(name) : engine.Objects.CreateChild(parent, name);
        var rect = sceneObject.Add<UiRect>();
        rect.Anchor = anchor;
        rect.AnchoredPosition = position;
        rect.Size = size;
        return rect;
    }

    /// <summary>
    /// The tolerance of a hundredth of a pixel absorbs float rounding from scales such as 600 /
    /// 720.
    /// </summary>
    private static void AssertRect(Rectangle expected, Rectangle actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }
}
