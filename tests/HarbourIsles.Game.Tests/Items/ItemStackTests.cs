/*
 * Checks how touching stacks pass items to each other. A stack that touches one of suitable
 * priority siphons: once per pass of five frames it takes an item from a giver, as long as it has
 * room and accepts the kind. Tests place stacks apart, use Touch or MoveAway to make or end a
 * contact through the physics step, then step whole passes and read counts, children and events.
 * Fill adds items without flight, whereas siphoned items fly to their slot and land some frames
 * later.
 */
using System.Numerics;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Items;

public sealed class ItemStackTests : IDisposable
{
    private readonly StackScene _scene = new();
    private readonly ItemType _crate;
    private readonly ItemType _barrel;

    public ItemStackTests()
    {
        _crate = _scene.Kind("crate");
        _barrel = _scene.Kind("barrel");
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Gives the stack no capacity limit and the Give priority, so the Carry and Take stacks in
    /// these tests draw from it. Two givers left at the same x overlap.
    /// </summary>
    private ItemStack Giver(string name, int items, float x = 0f)
    {
        var giver = _scene.Stack(name, new Vector3(x, 0f, 0f), InteractionPriority.Give);
        _scene.Fill(giver, _crate, items);
        return giver;
    }

    [Fact]
    public void A_taker_with_room_for_two_takes_one_item_per_pass_starting_one_pass_after_contact_and_then_idles()
    {
        var giver = Giver("spawner", 10);
        var taker = _scene.Stack("player", new Vector3(20f, 0f, 0f), InteractionPriority.Carry, capacity: 5);
        _scene.Fill(taker, _crate, 3);

        _scene.Touch(taker, giver);
        Assert.True(taker.IsSiphoning);
        // Contact alone moves nothing: four frames later the count is still 3, and the fifth
        // brings the first item.
        _scene.Step(StackScene.PassFrames - 1);
        Assert.Equal(3, taker.CurrentCapacity);

        _scene.Step(1);
        Assert.Equal(4, taker.CurrentCapacity);
        _scene.Step(StackScene.PassFrames);
        Assert.Equal(5, taker.CurrentCapacity);
        // Long enough for the last item to land, and for eight more to be taken if a full stack
        // did not stop siphoning.
        _scene.Step(StackScene.PassFrames * 10);

        Assert.Equal(5, taker.CurrentCapacity);
        Assert.True(taker.IsFull);
        Assert.Equal(8, giver.CurrentCapacity);
        // The count is kept apart from the child list, so both are checked to show that the items
        // really left the giver.
        Assert.Equal(8, giver.Transform.ChildCount);
        Assert.False(giver.IsSiphoning);
        // The last item has landed in its slot, upright.
        var last = taker.Transform.GetChild(4);
        Assert.Equal(new Vector3(0f, 1.5f * 4, 0f), last.LocalPosition);
        Assert.Equal(Quaternion.Identity, last.LocalRotation);
    }

    /// <summary>
    /// Any negative capacity means no limit, and zero means full from the start. The comparison is
    /// not for equality: 4 items in a stack for 3 still count as full.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(-1, 100, false)]
    [InlineData(0, 0, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, true)]
    public void A_stack_is_full_at_its_capacity_and_never_when_the_capacity_is_negative(int capacity, int count, bool full)
    {
        var stack = _scene.Stack("stack", Vector3.Zero, InteractionPriority.Carry, capacity);
        // Fill adds past the capacity, which is how the count of 4 over 3 comes about.
        _scene.Fill(stack, _crate, count);

        Assert.Equal(full, stack.IsFull);
    }

    [Fact]
    public void An_unlimited_taker_empties_its_giver()
    {
        var giver = Giver("spawner", 6);
        var taker = _scene.Stack("hold", new Vector3(20f, 0f, 0f), InteractionPriority.Carry, capacity: -1);

        _scene.Touch(taker, giver);
        _scene.Step(StackScene.PassFrames * 8);

        Assert.Equal(6, taker.CurrentCapacity);
        Assert.Equal(0, giver.CurrentCapacity);
    }

    /// <summary>
    /// The running number is shared by both kinds, so the giver holds crate0 to crate2, barrel3,
    /// barrel4, crate5 and crate6. Crates arrived first and leave first, from crate6 down to
    /// crate0, although barrels lie between them. Without crates on the list only the barrels go
    /// and five crates stay.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "crate6", "crate5", "crate2", "crate1", "crate0", "barrel4", "barrel3" }, 0)]
    [InlineData(false, new[] { "barrel4", "barrel3" }, 5)]
    public void Kinds_leave_in_first_arrival_order_newest_item_first_and_only_when_accepted(bool acceptsCrates, string[] received, int left)
    {
        var giver = _scene.Stack("dock", Vector3.Zero, InteractionPriority.Give);
        _scene.Fill(giver, _crate, 3);
        _scene.Fill(giver, _barrel, 2);
        _scene.Fill(giver, _crate, 2);
        var taker = _scene.Stack("ship", new Vector3(20f, 0f, 0f), InteractionPriority.Carry, acceptAll: false);
        // Barrels are listed first, yet crates leave first when accepted: the giver's order of
        // arrival decides, not the order of this list.
        taker.lookingFor.Add(_barrel);
        if (acceptsCrates)
            taker.lookingFor.Add(_crate);

        _scene.Touch(taker, giver);
        _scene.Step(StackScene.PassFrames * 10);

        Assert.Equal(received, StackScene.ChildNames(taker));
        Assert.Equal(left, giver.CurrentCapacity);
    }

    [Fact]
    public void Two_givers_each_give_one_item_per_pass_until_only_one_slot_is_left()
    {
        var first = Giver("first", 5);
        var second = Giver("second", 5);
        var taker = _scene.Stack("player", new Vector3(20f, 0f, 0f), InteractionPriority.Carry, capacity: 3);

        _scene.Touch(taker, first);
        // Both givers stand at the origin, so a single move touches the two of them.
        Assert.Equal(2, taker.Contacts.Count);
        _scene.Step(StackScene.PassFrames);
        Assert.Equal(2, taker.CurrentCapacity);
        _scene.Step(StackScene.PassFrames * 5);

        Assert.Equal(3, taker.CurrentCapacity);
        // The order of contacts is read back rather than assumed. The first pass takes one item
        // from each giver; the second has one slot left and serves only the contact at index 0,
        // which leaves 5 - 2 = 3 there and 5 - 1 = 4 at the other.
        var firstVisited = taker.Contacts[0];
        var secondVisited = taker.Contacts[1];
        Assert.Equal(3, firstVisited.CurrentCapacity);
        Assert.Equal(4, secondVisited.CurrentCapacity);
    }

    [Fact]
    public void Stacks_of_equal_priority_move_nothing_either_way()
    {
        var left = _scene.Stack("left", Vector3.Zero, InteractionPriority.Carry);
        var right = _scene.Stack("right", new Vector3(20f, 0f, 0f), InteractionPriority.Carry);
        _scene.Fill(left, _crate, 3);
        _scene.Fill(right, _barrel, 3);

        // Both hold items and have unlimited room, so only the equal priority can keep them from
        // moving.
        _scene.Touch(right, left);
        _scene.Step(StackScene.PassFrames * 10);

        Assert.False(left.IsSiphoning);
        Assert.False(right.IsSiphoning);
        Assert.Equal(3, left.CurrentCapacity);
        Assert.Equal(3, right.CurrentCapacity);
    }

    [Fact]
    public void The_siphon_state_is_announced_once_per_change()
    {
        var first = Giver("first", 20);
        var second = Giver("second", 20, x: 40f);
        var peer = _scene.Stack("peer", new Vector3(80f, 0f, 0f), InteractionPriority.Carry);
        var taker = _scene.Stack("player", new Vector3(20f, 0f, 0f), InteractionPriority.Carry);
        var heard = new List<string>();
        taker.SiphonStarted += () => heard.Add("started");
        taker.SiphonEnded += () => heard.Add("ended");

        _scene.Touch(taker, first);
        // A second giver coming and going while the first still touches must not be announced,
        // since the taker keeps siphoning throughout.
        second.Transform.Position = first.Transform.Position;
        _scene.Step(1);
        _scene.MoveAway(second);
        Assert.Equal(new[] { "started" }, heard);

        // A newcomer of equal priority switches the siphon off although a giver still touches.
        _scene.Touch(peer, taker);
        Assert.Equal(new[] { "started", "ended" }, heard);
        // Neither of these two moves is heard. The siphon does not restart when the peer leaves,
        // even with the giver still in touch, and the taker then leaves with the siphon already
        // off.
        _scene.MoveAway(peer);
        _scene.MoveAway(taker);
        _scene.Touch(taker, first);
        _scene.MoveAway(taker);

        Assert.Equal(new[] { "started", "ended", "started", "ended" }, heard);
    }

    [Fact]
    public void A_consuming_stack_returns_each_item_to_its_pool_on_landing_and_then_reports_full()
    {
        var giver = Giver("boat", 10);
        var intake = _scene.Stack("market", new Vector3(20f, 0f, 0f), InteractionPriority.Take, capacity: 3, consume: true);

        _scene.Touch(intake, giver);
        _scene.Step(StackScene.PassFrames * 3);
        Assert.Equal(3, intake.CurrentCapacity);
        // The items are still in flight at this point and hang under the intake as children until
        // they land.
        Assert.Equal(3, intake.Transform.ChildCount);
        _scene.Step(30);

        Assert.True(intake.IsFull);
        // Consumed items keep counting towards the capacity after their objects are gone. That is
        // why the intake stays full and the giver stops at 10 - 3 = 7.
        Assert.Equal(3, intake.CurrentCapacity);
        Assert.Equal(0, intake.Transform.ChildCount);
        // The pool starts empty and Fill drew new copies, so these three are the consumed items.
        Assert.Equal(3, _crate.Pool.Count);
        Assert.All(_crate.Pool, item => Assert.False(item.IsActivated));
        Assert.Equal(7, giver.CurrentCapacity);
    }

    [Fact]
    public void Items_a_consuming_stack_has_sent_back_to_their_pool_are_never_given_away_again()
    {
        var giver = Giver("boat", 2);
        var intake = _scene.Stack("warehouse", new Vector3(20f, 0f, 0f), InteractionPriority.Carry, consume: true);
        _scene.Touch(intake, giver);
        // Both items are taken within ten frames; the other thirty let them land and go back to
        // the pool.
        _scene.Step(40);
        Assert.Equal(2, _crate.Pool.Count);

        // Take draws from Carry, so the collector would receive items if the intake still had any
        // to give.
        var collector = _scene.Stack("collector", new Vector3(40f, 0f, 0f), InteractionPriority.Take);
        _scene.Touch(collector, intake);
        _scene.Step(StackScene.PassFrames * 4);

        Assert.Equal(0, collector.CurrentCapacity);
        Assert.Equal(2, _crate.Pool.Count);
        // A pooled item given away again would hang under the collector.
        Assert.All(_crate.Pool, item => Assert.Null(item.Transform.Parent));
    }

    [Fact]
    public void A_stack_that_is_switched_off_forgets_its_contacts_and_picks_them_up_again_when_switched_on()
    {
        var giver = Giver("spawner", 10);
        var taker = _scene.Stack("player", new Vector3(20f, 0f, 0f), InteractionPriority.Carry);
        _scene.Touch(taker, giver);
        _scene.Step(StackScene.PassFrames);
        Assert.Equal(1, taker.CurrentCapacity);

        taker.Enabled = false;
        Assert.False(taker.IsSiphoning);
        // Contacts are dropped at once, with no physics step in between.
        Assert.Empty(taker.Contacts);
        _scene.Step(StackScene.PassFrames * 3);
        Assert.Equal(1, taker.CurrentCapacity);

        taker.Enabled = true;
        // The taker has not moved, so the overlap is found again on switching on. The wait for a
        // pass starts afresh, and the next item comes five frames later.
        Assert.True(taker.IsSiphoning);
        _scene.Step(StackScene.PassFrames);
        Assert.Equal(2, taker.CurrentCapacity);
    }

    [Fact]
    public void A_stack_whose_object_comes_back_siphons_again_from_what_it_touches_then()
    {
        var giver = Giver("spawner", 10);
        var taker = _scene.Stack("ship", new Vector3(20f, 0f, 0f), InteractionPriority.Carry);
        _scene.Touch(taker, giver);
        taker.SceneObject.Deactivate();
        // Moved away while inactive, so a contact remembered from before would show as items taken
        // from a giver that is no longer touched.
        taker.Transform.Position = new Vector3(20f, 0f, 0f);
        _scene.Step(StackScene.PassFrames * 2);

        taker.SceneObject.Activate();
        _scene.Step(StackScene.PassFrames * 2);
        Assert.Equal(0, taker.CurrentCapacity);

        _scene.Touch(taker, giver);
        _scene.Step(StackScene.PassFrames);
        Assert.Equal(1, taker.CurrentCapacity);
    }

    [Fact]
    public void Every_transfer_sounds_on_both_sides_that_ask_for_it_and_updates_both_count_labels()
    {
        _scene.Engine.Objects.Create("SFXManager").AddSoundManager([ManagerSetup.SilentClip("Pop"), ManagerSetup.SilentClip("Thud")]);
        var giver = Giver("spawner", 4);
        var taker = _scene.Stack("player", new Vector3(20f, 0f, 0f), InteractionPriority.Carry, capacity: 2);
        var giverCount = _scene.Engine.Objects.Create("giver count").Add<TextLabel>();
        var takerCount = _scene.Engine.Objects.Create("taker count").Add<TextLabel>();
        var takerTotal = _scene.Engine.Objects.Create("taker total").Add<TextLabel>();
        giver._currentCapacityText = giverCount;
        giver._onGetSiphonedSound = true;
        giver._onGetSiphonSoundName = "Thud";
        taker._currentCapacityText = takerCount;
        taker._totalCapacityText = takerTotal;
        taker._onSiphonSound = true;
        taker._onSiphonSoundName = "Pop";
        // The capacity is assigned again now that the total label is attached.
        taker.TotalCapacity = 2;
        var removals = 0;
        giver.OnRemove += () => removals++;

        _scene.Touch(taker, giver);
        _scene.Step(StackScene.PassFrames * 4);

        // Two transfers fill the taker. In each one the taker's sound comes before the giver's.
        Assert.Equal(new[] { "Pop", "Thud", "Pop", "Thud" }, _scene.Engine.PlayedSounds());
        Assert.Equal(2, removals);
        // The giver is left with 4 - 2 = 2, the same figure as the taker's count and total.
        Assert.Equal("2", giverCount.Text);
        Assert.Equal("2", takerCount.Text);
        Assert.Equal("2", takerTotal.Text);
    }
}
