/*
 * Checks that the demand display mirrors its point: one element per outstanding kind, with icon
 * and count, in a centred row. Each test sets the scene's bounds and kinds, opens it, then
 * delivers items or makes another demand, and compares the display's children and its texts map
 * with the point. Deliveries change the texts at once, while the child count is read after a
 * further frame.
 */
using System.Numerics;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Game.Tests.Logistics.Demand;

public sealed class ItemDemandUITests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own scene, still
    /// unopened and free to configure.
    /// </summary>
    private readonly DemandScene _scene = new() { WithDisplay = true };

    public void Dispose() => _scene.Dispose();

    private ItemDemandUI Display => _scene.Display;

    /// <summary>The display's live elements as "kind count x", in child order.</summary>
    private List<string> Shown()
    {
        var shown = new List<string>();
        foreach (var child in Display.Transform.Children)
        {
            var element = child.SceneObject.Get<ItemDemandUIElement>()!;
            // A destroyed element that is still listed as a child does not count as shown.
            if (element.IsDestroyed)
                continue;
            var icon = element._image!.Sprite!.Name;
            var x = child.SceneObject.Get<UiRect>()!.AnchoredPosition.X;
            shown.Add($"{icon} {element._text!.Text} {x}");
        }
        return shown;
    }

    [Fact]
    public void A_single_kind_counts_down_and_its_element_goes_at_zero()
    {
        // Only the last potential item can take a whole demand, so B comes first here.
        _scene.MaxAmounts = [6];
        _scene.PotentialItems = [_scene.B, _scene.A];
        // The total is 3 from [3, 6), B draws 0 and A gets all 3. B has no share and so gets no
        // element, and the lone element sits at x 0.
        _scene.Open(seed: DemandScene.SeedGiving(6, 0, 3));
        Assert.Equal(["A icon 3 0"], Shown());

        var labels = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            _scene.Deliver(_scene.A);
            // The third delivery removes the map entry straight away, so looking up A then would
            // fail; "none" stands for that case.
            labels.Add(Display.texts.Count == 0 ? "none" : Display.texts[_scene.A]._text!.Text);
        }
        _scene.Host.StepFrames(1);

        Assert.Equal(["2", "1", "none"], labels);
        Assert.Equal(0, Display.Transform.ChildCount);
    }

    [Fact]
    public void Kinds_are_shown_in_a_row_in_the_point_order_that_closes_up_when_one_goes()
    {
        _scene.MaxAmounts = [10];
        // The total is 6 from [5, 10), split into A 2 and B 4. Two elements 90 apart and centred
        // on 0 lie at -45 and 45; once A goes, B moves to 0.
        _scene.Open(seed: DemandScene.SeedGiving(10, 2, 4));
        float half = DemandScene.ElementSpacing / 2f;
        Assert.Equal([$"A icon 2 {-half}", $"B icon 4 {half}"], Shown());
        Assert.Equal(new[] { _scene.A, _scene.B }, Display.texts.Keys);
        // The height comes from the template; laying out the row changes only x.
        Assert.Equal(30f, Display.Transform.GetChild(0).SceneObject.Get<UiRect>()!.AnchoredPosition.Y);

        // A kind without an element is ignored.
        _scene.Deliver(_scene.C);
        _scene.Deliver(_scene.B);
        _scene.Deliver(_scene.A);
        _scene.Deliver(_scene.A);
        _scene.Host.StepFrames(1);

        Assert.Equal(["B icon 3 0"], Shown());
    }

    [Fact]
    public void The_element_of_a_finished_kind_leaves_the_display_and_comes_back_for_the_next_demand()
    {
        _scene.MaxAmounts = [6];
        _scene.PotentialItems = [_scene.B, _scene.A];
        _scene.Open(seed: DemandScene.SeedGiving(6, 0, 3));
        var element = Display.texts[_scene.A];
        for (int i = 0; i < 3; i++)
            _scene.Deliver(_scene.A);
        _scene.Host.StepFrames(1);

        Assert.Equal(0, Display.Transform.ChildCount);
        // The finished element is detached and inactive but not destroyed, so that it can be used
        // again.
        Assert.False(element.IsDestroyed);
        Assert.False(element.SceneObject.IsActiveInTree);

        // This split is not seeded, and B may get nothing, so the checks below take the first kind
        // and the map's size instead of naming a kind.
        _scene.Point.CreateRandomDemand();
        // The kept element serves the first kind of the new demand; any other gets a fresh copy.
        Assert.Same(element, Display.texts.GetAt(0).Value);
        Assert.Same(Display.Transform, element.Transform.Parent);
        Assert.True(element.SceneObject.IsActiveInTree);
        Assert.Equal(Display.texts.Count, Display.Transform.ChildCount);
        Assert.Equal(Display.texts.Count, Shown().Count);
    }

    [Fact]
    public void An_empty_demand_shows_nothing()
    {
        _scene.MaxAmounts = [0];
        _scene.Open();
        Assert.Equal(0, Display.Transform.ChildCount);
        Assert.Empty(Display.texts);
    }

    [Fact]
    public void A_new_demand_replaces_an_element_still_standing_for_its_kind()
    {
        _scene.MaxAmounts = [6];
        _scene.Open(seed: DemandScene.SeedGiving(6, 3, 2));

        // The first demand of A 3 and B 2 is still open and the new counts add to it, so both
        // kinds stay above zero whatever the second split is.
        _scene.Point.CreateRandomDemand();
        _scene.Host.StepFrames(1);

        // Counts of a demand made on top of an open one add up; one element per kind shows the sum.
        Assert.Equal(2, Display.Transform.ChildCount);
        Assert.Equal(_scene.Point.demand[_scene.A].ToString(), Display.texts[_scene.A]._text!.Text);
        Assert.Equal(_scene.Point.demand[_scene.B].ToString(), Display.texts[_scene.B]._text!.Text);
    }
}
