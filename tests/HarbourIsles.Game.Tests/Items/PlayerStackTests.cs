/*
 * Checks what a player's stack does as the player moves: it pays into upgrade fields after a delay
 * and enlarges highlighted objects on approach. Player, Field and Highlight build the scene, and
 * MoveTo sets a position and steps frames so that physics reports the volumes entered and left.
 * Only one field and one highlight are served at a time, which the tests with overlapping volumes
 * rely on. Creating a player also writes the static player reference and the static reward rate.
 */
using System.Numerics;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Tests.Fixtures;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Items;

public sealed class PlayerStackTests : IDisposable
{
    private const string HighlightTag = "Highlight";

    private readonly StackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Starts the player 100 units out, clear of the volumes the tests place near the origin and
    /// around x = 50.
    /// </summary>
    private PlayerStack Player(params ItemType[] carriable)
    {
        var body = _scene.Engine.Objects.Create("captain");
        body.Transform.Position = new Vector3(-100f, 0f, 0f);
        // The stack is left as a bare one that takes nothing: these tests look at fields, highlights and the kinds it accepts.
        HarbourBuilder.Stack(body, InteractionPriority.Give, capacity: 0, radius: 0.1f, alongside: _ =>
        {
            // Filled in within the callback, because the kinds must already be there when the
            // player hands them to the stack; the first test finds them in lookingFor without
            // stepping a frame.
            var player = body.Add<PlayerStack>();
            player._bounceVisualTag = HighlightTag;
            player._carriableItems.AddRange(carriable);
        });
        return body.Get<PlayerStack>()!;
    }

    private UpgradeField Field(string name, Vector3 position, float radius = 2f)
    {
        var sceneObject = _scene.Engine.Objects.Create(name);
        sceneObject.Tag = UpgradeField.TAG;
        sceneObject.Transform.Position = position;
        sceneObject.Add<SphereVolume>().Radius = radius;
        return sceneObject.Add<UpgradeField>();
    }

    private SceneObject Highlight(string name, Vector3 position, Vector3 scale, float worldRadius)
    {
        var sceneObject = _scene.Engine.Objects.Create(name);
        sceneObject.Tag = HighlightTag;
        sceneObject.Transform.Position = position;
        sceneObject.Transform.LocalScale = scale;
        // A sphere volume grows with the largest axis of its object's scale, so the radius is
        // divided by it. For scale (1, 2, 0.5) and a world radius of 7 the volume gets 3.5.
        float largestAxis = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        sceneObject.Add<SphereVolume>().Radius = worldRadius / largestAxis;
        return sceneObject;
    }

    private void MoveTo(PlayerStack player, Vector3 position, int frames = 1)
    {
        player.Transform.Position = position;
        _scene.Step(frames);
    }

    private int SpendingStarts() => _scene.Host.Log.Texts.Count(static text => text == "spending True");

    [Fact]
    public void Creation_publishes_the_player_accepts_its_kinds_and_resets_a_doubled_reward()
    {
        var fish = _scene.Kind("fish");
        var wood = _scene.Kind("wood");
        // The rate is static and outlives a single player, so a doubled value has to be set back
        // when a new one is created.
        StageTool.RewardRate = 2;

        var player = Player(fish, wood);

        Assert.Equal(1, StageTool.RewardRate);
        Assert.Same(player, PlayerStack.player);
        Assert.Same(player.Get<ItemStack>(), player.stack);
        Assert.Equal(new[] { fish, wood }, player.stack!.lookingFor);
    }

    /// <summary>
    /// The delay lies between the two stays: 0.3 s is 15 frames and starts nothing, 0.5 s is 25
    /// frames and starts payment once.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.5f, 1)]
    public void Payment_starts_only_after_the_player_has_stood_on_a_field_for_the_spend_delay(float stay, int starts)
    {
        var player = Player();
        var field = Field("Dock", Vector3.Zero);

        MoveTo(player, Vector3.Zero, frames: (int)MathF.Round(stay / StackScene.Frame));
        // A full second away from the field, so that a countdown not cancelled on leaving would
        // still run out and be counted.
        MoveTo(player, new Vector3(-100f, 0f, 0f), frames: 50);

        Assert.Equal(starts, SpendingStarts());
        Assert.False(field.Spending);
    }

    [Fact]
    public void Entering_a_second_field_stops_the_first_at_once_and_starts_the_second_after_its_own_delay()
    {
        var player = Player();
        var first = Field("FieldA", Vector3.Zero);
        var second = Field("FieldB", new Vector3(3f, 0f, 0f));
        // The fields have radius 2 around x = 0 and x = 3. At -1 the player is in the first only,
        // at 1.5 in both, and at 4 in the second only.
        MoveTo(player, new Vector3(-1f, 0f, 0f), frames: 25);
        Assert.True(first.Spending);

        MoveTo(player, new Vector3(1.5f, 0f, 0f));
        Assert.False(first.Spending);
        Assert.False(second.Spending);
        // Makes 19 frames (0.38 s) since the move, still too early. Two more bring it to 0.42 s,
        // past the delay.
        _scene.Step(18);
        Assert.False(second.Spending);
        _scene.Step(2);
        Assert.True(second.Spending);

        // Leaving the first field now changes nothing: the player is on the second.
        MoveTo(player, new Vector3(4f, 0f, 0f), frames: 5);
        Assert.True(second.Spending);
        Assert.False(first.Spending);
    }

    /// <summary>
    /// The highlight is taken at distance 4, and growth is 2 - distance / 4, never below 1:
    /// distance 2 gives 1.5 and distance 0 gives 2. At distance 6 the formula would give 0.5, but
    /// the size stays as it was, though the player is still inside the radius of 7.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.5f)]
    [InlineData(0f, 2f)]
    [InlineData(6f, 1f)]
    public void A_highlight_grows_as_the_player_closes_in_from_where_it_was_taken(float distance, float growth)
    {
        var player = Player();
        var takenScale = new Vector3(1f, 2f, 0.5f);
        var highlight = Highlight("crate pile", new Vector3(50f, 0f, 0f), takenScale, worldRadius: 7f);
        MoveTo(player, new Vector3(46f, 0f, 0f));

        MoveTo(player, new Vector3(50f - distance, 0f, 0f));
        var grown = highlight.Transform.LocalScale;

        Assert.Equal(takenScale.X * growth, grown.X, 4);
        Assert.Equal(takenScale.Y * growth, grown.Y, 4);
        Assert.Equal(takenScale.Z * growth, grown.Z, 4);
        MoveTo(player, new Vector3(-100f, 0f, 0f));
        // Compared exactly, since leaving must restore the stored scale and not one worked back
        // from the growth.
        Assert.Equal(takenScale, highlight.Transform.LocalScale);
    }

    [Fact]
    public void A_second_highlight_is_ignored_while_the_first_is_still_active()
    {
        var player = Player();
        var first = Highlight("first", new Vector3(50f, 0f, 0f), Vector3.One, worldRadius: 5f);
        var second = Highlight("second", new Vector3(54f, 0f, 0f), Vector3.One, worldRadius: 5f);
        // Four units from the first and eight from the second, so only the first is taken. At 51
        // both are touched, and the first has grown to 2 - 1 / 4 = 1.75.
        MoveTo(player, new Vector3(46f, 0f, 0f));

        MoveTo(player, new Vector3(51f, 0f, 0f), frames: 3);

        Assert.True(first.Transform.LocalScale.X > 1.5f);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
    }

    /// <summary>
    /// The distance at which it was taken is zero here, which leaves nothing to measure the
    /// approach against, so the scale must stay finite and unchanged.
    /// </summary>
    [Fact]
    public void A_highlight_taken_at_its_very_centre_keeps_its_size()
    {
        var player = Player();
        var highlight = Highlight("buoy", new Vector3(50f, 0f, 0f), Vector3.One, worldRadius: 3f);

        MoveTo(player, new Vector3(50f, 0f, 0f), frames: 3);

        Assert.Equal(Vector3.One, highlight.Transform.LocalScale);
    }
}
