/*
 * Checks the visible reaction of a pirate that stops something: a word over the victim, spray and
 * a jolt. The constructor sets up the managers, the pop-up pool and the pirate at the origin, and
 * runs it past its start delay. Each test then places an overlapping object with Touching and
 * steps one frame, in which the contact is found and the reaction follows. The object's tag is
 * what separates the two cases.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Particles;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Tests.Fixtures;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Feedback;

/// <summary>A running level with a pop-up pool and a pirate with a trigger volume, its look and its spray, out of its start delay.</summary>
public sealed class PirateReactionTests : IDisposable
{
    private const float Frame = 0.02f;

    private readonly GameTestHost _host = new(new HeadlessHostOptions { FrameDelta = Frame });
    private readonly FloatingTextPool _pool;
    private readonly SceneObject _pirate;
    private readonly Transform _look;
    private readonly ParticleEmitter _splash;

    public PirateReactionTests()
    {
        var engine = _host.Engine;
        var managers = engine.Objects.Create("Managers");
        managers.AddGoldManager(debug: true);
        // Silent clips stand under the names of the pirate's two sounds.
        managers.AddSoundManager([ManagerSetup.SilentClip(DummyPirate.TREASURE_SOUND), ManagerSetup.SilentClip(DummyPirate.SWORD_SOUND)]);
        _pool = engine.Objects.Create("Feedback").AddPool(4);

        _pirate = engine.Objects.Create("Pirate");
        _look = engine.Objects.CreateChild(_pirate, "Look").Transform;
        _splash = engine.Objects.CreateChild(_pirate, "Splash").AddConfigured<ParticleEmitter>(static splash =>
        {
            splash.PlaysWhenActivated = false;
            splash.Looping = false;
        });
        _pirate.AddConfigured<NavigationAgent, DummyPirate>((agent, pirate) =>
        {
            agent.AgentKind = NavigationAgentKind.Ship;
            // The volume is added while the pirate is being configured, so it is there before the
            // pirate is created.
            _pirate.Add<SphereVolume>().Radius = 1f;
            pirate._agent = agent;
            // Without a delay, the three frames at the end of the constructor are enough to make
            // the pirate ready for contacts.
            pirate._startDelay = 0f;
        });
        _pirate.AddConfigured<PirateReaction>(reaction =>
        {
            reaction._look = _look;
            reaction._splash = _splash;
        });
        _host.StepFrames(3);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts an object one unit from the pirate. Both spheres have radius 1, so they overlap (1 &lt;
    /// 1 + 1) and the next physics step reports a contact.
    /// </summary>
    private SceneObject Touching(string name, string tag)
    {
        var other = _host.Engine.Objects.Create(name);
        other.Tag = tag;
        other.Transform.Position = new Vector3(1f, 0f, 0f);
        other.Add<SphereVolume>().Radius = 1f;
        return other;
    }

    [Fact]
    public void Stopping_a_ship_pops_a_red_word_over_it_throws_up_spray_between_them_and_jolts_the_pirate()
    {
        Touching("Cargo Ship", ItemStack.TAG);
        _host.StepFrames(1);

        Assert.Equal(new[] { PirateReaction.BOARDED_TEXT + "@Cargo Ship" }, _pool.Showing());
        var word = _pool.Texts.Single(t => t.IsShowing);
        Assert.True(word._label!.Color.R > 0.9f);
        Assert.True(_splash.IsPlaying);
        // The spray goes halfway between the pirate at x = 0 and the ship at x = 1.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), _splash.Transform.Position);
        // The jolt is looked for on the child that carries the look, not on the pirate object that
        // the agent steers.
        Assert.True(_host.Engine.Tweens.IsTweening(_look));
    }

    [Fact]
    public void What_the_pirate_does_not_stop_gets_no_reaction()
    {
        // Same place and volume as the ship but an empty tag, so the contact happens and only the
        // tag can prevent the reaction.
        Touching("Rock", "");
        _host.StepFrames(1);

        Assert.Empty(_pool.Showing());
        Assert.False(_splash.IsPlaying);
        Assert.False(_host.Engine.Tweens.IsTweening(_look));
    }
}
