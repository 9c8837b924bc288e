/*
 * Checks the two updaters that tie a wake's particles to a speed: one reads a navigation agent,
 * the other the joystick's shared current speed. Both tests put an emitter on a child of the ship,
 * step the host and compare the emitter's launch speed with the source.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Particles;
using HarbourIsles.Game.Control;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Tests.Control;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Logistics.World;

public sealed class WakeParticleTests
{
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(5f, 1000, 5f)]
    public void A_ship_wake_emits_only_while_the_agent_moves_and_at_its_speed(float shipSpeed, int capacity, float launchSpeed)
    {
        using var host = new GameTestHost(new HeadlessHostOptions { FrameDelta = 0.02f });
        var ship = host.Engine.Objects.Create("Ship");
        var agent = ship.Add<NavigationAgent>();
        agent.AgentKind = NavigationAgentKind.Ship;
        agent.Speed = shipSpeed;
        agent.Acceleration = 0f;
        // The destination is 500 units off, so at speed 5 the ship is still sailing when the
        // second is over.
        agent.SetDestination(new Vector3(0f, 0f, 500f));
        var wake = host.Engine.Objects.CreateChild(ship, "Wake");
        var (emitter, _) = wake.AddConfigured<ParticleEmitter, AIParticleSpeedUpdater>((emitter, updater) =>
        {
            emitter.EmissionRate = 50f;
            updater._agent = agent;
        });

        host.StepSeconds(1f);

        // The emitter keeps playing even for a ship at rest; its capacity of 0 is what holds the
        // particles back.
        Assert.True(emitter.IsPlaying);
        Assert.Equal(capacity, emitter.Capacity);
        Assert.Equal(launchSpeed, emitter.LaunchSpeed, 1e-3f);
        if (capacity == 0)
            Assert.Equal(0, emitter.ParticleCount);
        else
            Assert.True(emitter.ParticleCount > 0);
    }

    [Fact]
    public void The_player_wake_runs_at_a_tenth_of_the_stick_speed()
    {
        using var scene = new JoystickScene();
        var wake = scene.Host.Engine.Objects.CreateChild(scene.Player, "Wake");
        var (emitter, _) = wake.AddConfigured<ParticleEmitter, ParticleSpeedUpdater>(static (_, _) => { });
        var press = JoystickScene.ScreenCenter;

        scene.Host.StepFrames(2);
        Assert.True(emitter.IsPlaying);
        // Before any drag the stick speed is 0, so the wake plays without launch speed.
        Assert.Equal(0f, emitter.LaunchSpeed);

        scene.Drag(press, press + new Vector2(200f, 0f), 12);
        scene.Host.StepFrames(1);
        Assert.Equal(10f, JoystickMovement.CurrentSpeed);
        // The full drag gives a stick speed of 10, and a tenth of that is 1.
        Assert.Equal(1f, emitter.LaunchSpeed, 1e-5f);

        scene.Host.PointerUp();
        // Letting go brings the launch speed back to 0 within these 12 frames.
        scene.Host.StepFrames(12);
        Assert.Equal(0f, emitter.LaunchSpeed);
    }
}
