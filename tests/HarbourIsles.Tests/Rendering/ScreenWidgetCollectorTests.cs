/*
 * Checks how ScreenWidgetCollector flattens the interface tree into a draw list with window
 * rectangles, final colours and fill amounts. The Widget helper builds objects whose rectangles
 * are measured from the parent's bottom-left corner, so expected bounds can be added up by hand.
 * Collect then runs on the engine, and the items are compared by position in the list. Its third
 * argument receives groups of world labels, which these tests do not read.
 */
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Rendering;
using Raylib_cs;
using Color = HarbourIsles.Engine.Visuals.Color;
using Image = HarbourIsles.Engine.UI.Image;

namespace HarbourIsles.Tests.Rendering;

public class ScreenWidgetCollectorTests
{
    [Fact]
    public void Collects_shown_widgets_in_scene_order_with_panel_opacity_multiplied_down()
    {
        // The screen size is fixed because the expected rectangles depend on it, the height above
        // all, as Y is turned round.
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var engine = host.Engine;

        var panel = Widget(engine, null, "Panel", new Vector2(100f, 100f), new Vector2(400f, 300f));
        panel.Add<PanelOpacity>().Alpha = 0.5f;
        panel.Add<Image>().Color = new Color(0f, 0f, 0f, 0.8f);
        var title = Widget(engine, panel, "Title", new Vector2(0f, 250f), new Vector2(400f, 50f));
        title.Add<TextLabel>().Text = "Upgrades";
        // This object carries its own PanelOpacity inside the panel's, so its image shows whether
        // nested opacities multiply.
        var inner = Widget(engine, panel, "Inner", new Vector2(10f, 10f), new Vector2(200f, 20f));
        inner.Add<PanelOpacity>().Alpha = 0.5f;
        var bar = inner.Add<Image>();
        bar.Color = Color.Green;
        bar.FillAmount = 0.25f;

        // Nothing of these shows.
        engine.Objects.CreateChild(panel, "No Rect").Add<Image>();
        Widget(engine, panel, "Hidden", Vector2.Zero, new Vector2(10f, 10f)).Add<Image>().SceneObject.Deactivate();
        Widget(engine, panel, "Switched Off", Vector2.Zero, new Vector2(10f, 10f)).Add<Image>().Enabled = false;
        Widget(engine, panel, "Empty Bar", Vector2.Zero, new Vector2(10f, 10f)).Add<Image>().FillAmount = 0f;
        Widget(engine, panel, "Clear", Vector2.Zero, new Vector2(10f, 10f)).Add<Image>().Color = Color.Clear;
        Widget(engine, panel, "No Text", Vector2.Zero, new Vector2(10f, 10f)).Add<TextLabel>().Text = "";
        Widget(engine, panel, "No Size", Vector2.Zero, new Vector2(0f, 10f)).Add<Image>();
        var faded = Widget(engine, null, "Faded", Vector2.Zero, new Vector2(10f, 10f));
        // Zero opacity on the parent hides the child too, although the child's own image is
        // opaque.
        faded.Add<PanelOpacity>().Alpha = 0f;
        Widget(engine, faded, "Under Faded", Vector2.Zero, new Vector2(10f, 10f)).Add<Image>();

        // Created before Later but expected after it, because kept objects are listed behind those
        // of the active scene.
        var kept = Widget(engine, null, "Kept", new Vector2(0f, 0f), new Vector2(50f, 20f));
        kept.Add<TextLabel>().Text = "Gold";
        engine.Scenes.KeepAcrossLoads(kept);
        var later = Widget(engine, null, "Later", new Vector2(700f, 500f), new Vector2(100f, 100f));
        later.Add<Image>();
        host.StepFrames(1);

        var items = new List<ScreenWidgetItem>();
        ScreenWidgetCollector.Collect(engine, items, new());

        Assert.Equal(["Panel", "Title", "Inner", "Later", "Kept"], items.ConvertAll(item => item.Widget.SceneObject.Name));
        Assert.IsType<TextLabel>(items[1].Widget);

        // Placed from the top-left corner of the 720-pixel-high screen (one layout unit a pixel), children inside their parent.
        Assert.Equal(new Rectangle(100f, 320f, 400f, 300f), items[0].Bounds);
        Assert.Equal(new Rectangle(100f, 320f, 400f, 50f), items[1].Bounds);
        // The offsets add up to (110, 110) from the bottom left, so the top edge is at 130 and Y =
        // 720 - 130 = 590. The width stays 200 although the bar is a quarter full.
        Assert.Equal(new Rectangle(110f, 590f, 200f, 20f), items[2].Bounds);
        Assert.Equal(new Rectangle(700f, 120f, 100f, 100f), items[3].Bounds);

        // The image's own alpha of 0.8 times the panel's 0.5 gives 0.4; the title only has the
        // panel's 0.5.
        Assert.Equal(0.4f, items[0].Color.A, 5);
        Assert.Equal(0.5f, items[1].Color.A, 5);
        // Two panels of 0.5 give 0.25. The fill amount has the same value by coincidence and is
        // passed on separately.
        Assert.Equal(new Color(0f, 1f, 0f, 0.25f), items[2].Color);
        Assert.Equal(0.25f, items[2].Fill);
    }

    [Fact]
    public void The_list_is_refilled_each_frame()
    {
        using var host = new HeadlessHost();
        var panel = Widget(host.Engine, null, "Panel", Vector2.Zero, new Vector2(10f, 10f));
        panel.Add<Image>();
        var items = new List<ScreenWidgetItem>();

        ScreenWidgetCollector.Collect(host.Engine, items, new());
        host.Engine.Objects.Destroy(panel);
        host.StepFrames(1);
        // The same list goes in again with the old panel still in it, so this call has to clear
        // it.
        ScreenWidgetCollector.Collect(host.Engine, items, new());

        Assert.Empty(items);
    }

    /// <summary>
    /// Anchor and pivot are both set to zero, which makes the position the offset between
    /// bottom-left corners. A null parent creates a root object, placed against the screen itself.
    /// </summary>
    private static SceneObject Widget(GameEngine engine, SceneObject? parent, string name, Vector2 position, Vector2 size)
    {
        var sceneObject = parent is null ? engine.Objects.Create(name) : engine.Objects.CreateChild(parent, name);
        var rect = sceneObject.Add<UiRect>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.Size = size;
        return sceneObject;
    }
}
