/*
 * Checks how WorldLabelClearance keeps labels pinned in the world from covering the captain, the
 * fixed interface and each other. ScreenWidgetCollector fills the list of label groups first, then
 * Apply takes that list with the captain and the interface rectangles, eases each anchor's
 * Visibility and may move a group's Bounds. The groups keep creation order, so the tests address
 * them by index, with the captain's load first. Camera and widgets come from helpers in
 * InterfaceScaleTests.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.UI;
using HarbourIsles.Rendering;
using Raylib_cs;
using Image = HarbourIsles.Engine.UI.Image;

namespace HarbourIsles.Tests.Rendering;

public class WorldLabelClearanceTests
{
    [Fact]
    public void Labels_fade_over_the_captain_and_clear_out_from_under_the_interface_but_his_own_stay()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var camera = InterfaceScaleTests.AddCamera(engine);
        var captain = engine.Objects.Create("Captain");
        captain.Transform.Position = new Vector3(0f, 0f, 0f);
        // The load belongs to the captain's own object, which exempts it from fading although it
        // hangs right on him.
        var load = Pinned(engine, captain, "Load", Vector3.Zero);
        var overHim = Pinned(engine, engine.Objects.Create("Field"), "Card", new Vector3(0f, 1f, 0f));
        var farOff = Pinned(engine, engine.Objects.Create("Yard"), "Count", new Vector3(6f, 0f, 3f));
        var underCounter = Pinned(engine, engine.Objects.Create("Market"), "Demand", new Vector3(-5f, 0f, 6f));
        host.StepFrames(1);

        var items = new List<ScreenWidgetItem>();
        var groups = new List<WorldLabelGroup>();
        ScreenWidgetCollector.Collect(engine, items, groups);
        Assert.Equal(4, groups.Count);
        Assert.True(CaptainBody.TryGetScreenBounds(engine, captain, out var him));
        // These two checks prove the set-up: the card really covers the captain and the far label
        // does not, so the visibilities below mean something.
        Assert.True(WorldLabelClearance.Overlap(groups[1].Bounds, him));
        Assert.False(WorldLabelClearance.Overlap(groups[2].Bounds, him));
        // A gold counter right where the market's label is.
        Rectangle[] counter = [groups[3].Bounds with { Width = 10f }];

        // Eased, not switched: a tenth of a second in, the card is on its way down.
        for (int frame = 0; frame < 6; frame++)
        {
            host.StepFrames(1);
            WorldLabelClearance.Apply(engine, captain, groups, counter);
        }
        Assert.InRange(overHim.Visibility, 0.4f, 0.8f);

        // From here Apply is called repeatedly without a frame in between. The easing moves on
        // with each call, and twenty calls are enough to reach the final values.
        host.StepFrames(30);
        for (int frame = 0; frame < 20; frame++)
            WorldLabelClearance.Apply(engine, captain, groups, counter);
        Assert.Equal(1f, load.Visibility);
        Assert.Equal(WorldLabelClearance.OverCaptainVisibility, overHim.Visibility);
        Assert.Equal(1f, farOff.Visibility);
        // Under the interface a label goes to zero, whereas over the captain it stops at
        // OverCaptainVisibility.
        Assert.Equal(0f, underCounter.Visibility);

        // Once he walks off, the card comes back; without a captain nothing fades for him.
        WorldLabelClearance.Apply(engine, null, groups, []);
        // After a single call the card is only on its way back; full visibility is checked after
        // twenty more.
        Assert.True(overHim.Visibility > WorldLabelClearance.OverCaptainVisibility);
        for (int frame = 0; frame < 20; frame++)
            WorldLabelClearance.Apply(engine, null, groups, []);
        Assert.Equal(1f, overHim.Visibility);
        Assert.Equal(1f, underCounter.Visibility);
        camera.SceneObject.Deactivate();
        // The captain still exists, but without an active camera he has no place on the screen, so
        // the method reports false.
        Assert.False(CaptainBody.TryGetScreenBounds(engine, captain, out _));
    }

    [Fact]
    public void The_captains_load_steps_off_a_field_card_to_over_his_head_or_else_below_the_card()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        InterfaceScaleTests.AddCamera(engine);
        var captain = engine.Objects.Create("Captain");
        Pinned(engine, captain, "Load", Vector3.Zero);
        // A card just under his feet, where his load hangs.
        Pinned(engine, engine.Objects.Create("Field"), "Card", new Vector3(0f, 0f, -0.3f));
        host.StepFrames(1);

        var groups = Collect(engine);
        Assert.True(CaptainBody.TryGetScreenBounds(engine, captain, out var him));
        // The overlap has to exist beforehand, or the check after Apply would pass without
        // anything having moved.
        Assert.True(WorldLabelClearance.Overlap(groups[0].Bounds, groups[1].Bounds));
        WorldLabelClearance.Apply(engine, captain, groups, []);
        Assert.False(WorldLabelClearance.Overlap(groups[0].Bounds, groups[1].Bounds));
        // Y grows downwards, so Y + Height is the label's lower edge. It ends one Gap above the
        // top of the captain's bounds, after a single call, without easing.
        Assert.Equal(him.Y - WorldLabelClearance.Gap, groups[0].Bounds.Y + groups[0].Bounds.Height, 0.01f);
        // A fresh collection returns the place before the move, so Shift must equal the difference
        // between the two.
        Assert.Equal(groups[0].Shift.Y, groups[0].Bounds.Y - Collect(engine)[0].Bounds.Y, 0.01f);

        // With another card over his head, the load goes just below the card at his feet.
        Pinned(engine, engine.Objects.Create("Field Behind"), "Card", new Vector3(0f, CaptainBody.Height + 0.8f, 0f));
        host.StepFrames(1);
        groups = Collect(engine);
        WorldLabelClearance.Apply(engine, captain, groups, []);
        // With the place above his head taken, the load's top edge lies one Gap below the lower
        // edge of the first card, which is still at index 1.
        Assert.Equal(groups[1].Bounds.Y + groups[1].Bounds.Height + WorldLabelClearance.Gap, groups[0].Bounds.Y, 0.01f);
    }

    /// <summary>
    /// Builds new groups at their unshifted places, so a second call can serve as a reference for
    /// what Apply has moved. The widget list is required by the collector but thrown away.
    /// </summary>
    private static List<WorldLabelGroup> Collect(HarbourIsles.Engine.GameEngine engine)
    {
        var groups = new List<WorldLabelGroup>();
        ScreenWidgetCollector.Collect(engine, new List<ScreenWidgetItem>(), groups);
        return groups;
    }

    /// <summary>
    /// The owner decides how the label is treated: under the captain's object it counts as his own,
    /// under another it can fade. The offset is in world units from the owner, the size of 100 by
    /// 40 in interface units.
    /// </summary>
    private static WorldAnchor Pinned(HarbourIsles.Engine.GameEngine engine, HarbourIsles.Engine.Scenes.SceneObject owner, string name, Vector3 offset)
    {
        var rect = InterfaceScaleTests.Widget(engine, owner, name, Vector2.Zero, Vector2.Zero, new Vector2(100f, 40f));
        var anchor = rect.SceneObject.Add<WorldAnchor>();
        anchor.Offset = offset;
        rect.SceneObject.Add<Image>();
        return anchor;
    }
}
