/*
 * Tests the two reward pickups, the coin and the ship, in a FlowScene: how they spin, and when
 * they ask for their panel. The captain is moved on and off a pickup, and an EventRecorder
 * collects the panel events that result. Reward stops further requests but leaves the object in
 * place; OnClear is what removes it, by the end of the next frame.
 */
using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Tests.Sdk;

namespace HarbourIsles.Game.Tests.Economy;

public sealed class RewardPickupTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    public void The_coin_turns_half_a_turn_about_its_own_z_and_the_ship_about_its_own_y_in_sixty_frames_whatever_the_frame_time(float frameDelta)
    {
        using var scene = new FlowScene(frameDelta);
        var tilt = Rotations.FromEuler(new Vector3(-90f, 30f, 0f));
        var coin = scene.Pickup<RewardCoin>(Vector3.Zero).Transform;
        var ship = scene.Pickup<RewardShip>(new Vector3(10f, 0f, 0f)).Transform;
        coin.LocalRotation = tilt;
        ship.LocalRotation = tilt;

        scene.Step(60);

        // Half a turn in 60 frames is 3 degrees a frame, whatever the frame time. The spin is the
        // right-hand factor, so it turns about the tilted object's own axis and not the world's.
        AssertSameRotation(tilt * Rotations.FromEuler(new Vector3(0f, 0f, 180f)), coin.LocalRotation);
        AssertSameRotation(tilt * Rotations.FromEuler(new Vector3(0f, 180f, 0f)), ship.LocalRotation);
    }

    [Theory]
    [InlineData(ClientEventType.OpenRewardDouble)]
    [InlineData(ClientEventType.OpenMaxUpgrade)]
    public void A_pickup_asks_for_its_panel_at_every_entry_of_the_captain_until_its_reward_is_granted_and_goes_when_cleared(ClientEventType opens)
    {
        using var scene = new FlowScene();
        using var panel = new EventRecorder(ClientEventType.OpenRewardDouble, ClientEventType.OpenMaxUpgrade);
        Component pickup = opens == ClientEventType.OpenRewardDouble ? scene.Pickup<RewardCoin>(Vector3.Zero) : scene.Pickup<RewardShip>(Vector3.Zero);
        scene.Step(1);

        scene.MoveCaptain(Vector3.Zero);
        scene.MoveCaptain(FlowScene.FarAway);
        scene.MoveCaptain(Vector3.Zero);
        if (pickup is RewardCoin coin)
            coin.Reward();
        else
            ((RewardShip)pickup).Reward();
        scene.MoveCaptain(FlowScene.FarAway);
        scene.MoveCaptain(Vector3.Zero);

        // Entries one and two come before the reward and each ask once; the third comes after it
        // and adds nothing.
        Assert.Equal(new[] { opens, opens }, panel.Heard);
        Assert.All(panel.Arguments, args => Assert.Same(pickup.SceneObject, Assert.Single(args).AsSceneObject()));

        if (pickup is RewardCoin clearedCoin)
            clearedCoin.OnClear();
        else
            ((RewardShip)pickup).OnClear();
        scene.Step(1);
        Assert.True(pickup.SceneObject.IsDestroyed);
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.99999 allows a difference of about half a degree.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 0.99999f, $"Expected {expected}, got {actual}.");
    }
}
