/*
 * Plays the chest through frames of a FlowScene: its idle shake, the lid that reacts to the
 * captain, the offer sent on entry and the single payout. The captain is moved between the chest,
 * its lid and a far point, and the results are read from the transforms, the recorded
 * OpenChestPanel events, the gold and the store's journal. Time is counted in steps, so the order
 * of moving and stepping matters.
 */
using System.Numerics;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Tests.Core;
using HarbourIsles.Game.Tests.Fixtures;
using HarbourIsles.Game.Tests.Sdk;

namespace HarbourIsles.Game.Tests.Economy;

public sealed class ChestTests : IDisposable
{
    private static readonly Vector3 ChestPosition = new(0f, 0f, 0f);

    // The captain stands in the lid's volume but not in the chest's own.
    private static readonly Vector3 AtTheLid = new(0f, 0f, 3f);

    private readonly FlowScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Angles are read back as positive degrees, so a tilt of -10 may arrive as 350; anything above
    /// 180 is brought down by 360.
    /// </summary>
    private static float SignedZ(SceneObject chest)
    {
        float z = chest.Transform.LocalAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// Runs <paramref name="seconds"/> of frames from the chest's first run on and returns its Z angle
    /// after each; <paramref name="atFrame"/> is called before each frame with the frame's number.
    /// </summary>
    private float[] ZAngles(SceneObject chest, float seconds, Action<int>? atFrame = null)
    {
        // One entry more than the frame count, because frame 0 is stepped and stored too. An angle
        // at a given time is then found at index FrameAt(time).
        int frames = (int)MathF.Round(seconds / HarbourBuilder.Frame);
        var angles = new float[frames + 1];
        for (int frame = 0; frame <= frames; frame++)
        {
            atFrame?.Invoke(frame);
            _scene.Step(1);
            angles[frame] = SignedZ(chest);
        }
        return angles;
    }

    private static int FrameAt(float seconds) => (int)MathF.Round(seconds / HarbourBuilder.Frame);

    [Fact]
    public void A_fresh_chest_wiggles_once_half_a_second_in_and_again_every_five_seconds_unless_the_lid_is_held_shut()
    {
        var chest = _scene.Chest(ChestPosition);

        var angles = ZAngles(chest.SceneObject, 12f, frame =>
        {
            // The captain arrives after the second shake, which ends at 6.5 seconds, and well
            // before the third is due at 10.5.
            if (frame == FrameAt(7f))
                _scene.Player.Transform.Position = AtTheLid;
        });

        // One shake as turning points 0.2 seconds apart: 0 at 0.5 s, 10 at 0.7 s, -10 at 0.9 s,
        // and back to 0 at 1.5 s. The same list is compared again five seconds later.
        float[] expected = [0f, 10f, -10f, 10f, -10f, 0f];
        for (int step = 0; step < expected.Length; step++)
        {
            Assert.Equal(expected[step], angles[FrameAt(0.5f + (0.2f * step))], 3);
            Assert.Equal(expected[step], angles[FrameAt(5.5f + (0.2f * step))], 3);
        }
        // Halfway between the points 0 and 10 the angle is near 5, so the chest swings and does
        // not jump.
        Assert.InRange(angles[FrameAt(0.6f)], 4f, 6f);
        Assert.Equal(0f, angles[FrameAt(4.9f)], 3);
        // The captain at the lid through the third shake (10 s after the first) keeps the chest still.
        Assert.True(chest._top!.close);
        for (int frame = FrameAt(10f); frame < angles.Length; frame++)
            Assert.Equal(0f, angles[frame], 3);
    }

    [Fact]
    public void The_lid_shuts_while_the_captain_stands_at_it_and_opens_again_until_the_chest_has_paid()
    {
        var chest = _scene.Chest(ChestPosition);
        var lid = chest._top!;
        _scene.Step(1);

        _scene.MoveCaptain(AtTheLid);
        _scene.Step(25);
        Assert.True(lid.close);
        Assert.Equal(0f, lid.Transform.LocalAngles.X, 3);

        _scene.MoveCaptain(FlowScene.FarAway);
        _scene.Step(25);
        Assert.False(lid.close);
        Assert.Equal(45f, lid.Transform.LocalAngles.X, 3);

        _scene.MoveCaptain(AtTheLid);
        // Paid while the captain is still at the lid; when he leaves, the lid must stay shut
        // instead of opening to 45 degrees as before.
        chest.Reward();
        _scene.MoveCaptain(FlowScene.FarAway);
        _scene.Step(25);
        Assert.True(lid.activated);
        Assert.True(lid.close);
        Assert.Equal(0f, lid.Transform.LocalAngles.X, 3);
    }

    [Fact]
    public void Every_new_entry_offers_the_same_amount_until_the_chest_has_paid_out()
    {
        using var panel = new EventRecorder(ClientEventType.OpenChestPanel);
        var chest = _scene.Chest(ChestPosition);
        _scene.Step(1);
        Assert.InRange(chest._amount, 50, 150);

        _scene.MoveCaptain(ChestPosition);
        _scene.Step(10);
        _scene.MoveCaptain(FlowScene.FarAway);
        _scene.MoveCaptain(ChestPosition);

        // Ten steps spent inside add no event: the two offers come from the two entries. Both
        // carry the same amount, so it is not drawn again for each visit.
        Assert.Equal(2, panel.Heard.Count);
        foreach (var args in panel.Arguments)
        {
            Assert.Equal(2, args.Count);
            Assert.Equal(chest._amount, args[0].AsInt());
            Assert.Same(chest.SceneObject, args[1].AsSceneObject());
        }

        // Anything else walking in is not the captain.
        var crate = _scene.Engine.Objects.Create("Boat");
        // Its sphere reaches into the chest's volume, so only the check for the captain keeps the
        // count at 2.
        crate.Add<SphereVolume>().Radius = 1f;
        crate.Transform.Position = new Vector3(0f, 0f, 0.5f);
        _scene.Step(1);
        Assert.Equal(2, panel.Heard.Count);

        chest.Reward();
        _scene.MoveCaptain(FlowScene.FarAway);
        _scene.MoveCaptain(ChestPosition);
        Assert.Equal(2, panel.Heard.Count);
    }

    [Fact]
    public void A_granted_chest_pays_its_amount_once_shrinks_after_a_second_and_is_gone_ten_seconds_later_however_often_the_grant_repeats()
    {
        var chest = _scene.Chest(ChestPosition);
        var other = _scene.Chest(new Vector3(20f, 0f, 0f), name: "OtherChest");
        _scene.Step(1);
        int amount = chest._amount;
        var bus = GlobalObject<EventManager>.Instance;
        // Drops what the set-up wrote, leaving only writes caused by the grants.
        _scene.Store.Writes.Clear();

        bus.DispatchClientEvent(ClientEventType.GiveOutReward, ClientEventArgs.Of(chest.SceneObject));
        _scene.Step(40);
        // A second "rewarded" answer reaching the chest panel grants the same chest again.
        bus.DispatchClientEvent(ClientEventType.GiveOutReward, ClientEventArgs.Of(chest.SceneObject));
        _scene.Step(60);

        Assert.Equal(amount + 10, _scene.Manager.Gold);
        // A single entry after two grants shows that the repeat saved nothing more.
        Assert.Equal(new[] { "chest=0" }, _scene.Store.Writes);
        // The event names one chest by its scene object, and the other chest hears it but must not
        // react.
        Assert.False(other._activated);
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, chest.Transform.LocalScale);

        // The chest still exists 540 steps after the first grant and is gone by 560. Had the
        // repeat at step 40 restarted the countdown, it would still be there at the second check.
        _scene.Step(440);
        Assert.False(chest.SceneObject.IsDestroyed);
        _scene.Step(20);
        Assert.True(chest.SceneObject.IsDestroyed);
        // A grant that names a destroyed chest must neither fail nor pay.
        bus.DispatchClientEvent(ClientEventType.GiveOutReward, ClientEventArgs.Of(chest.SceneObject));
        Assert.Equal(amount + 10, _scene.Manager.Gold);
    }
}
