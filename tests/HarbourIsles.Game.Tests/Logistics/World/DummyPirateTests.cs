/*
 * Checks a pirate ship that waits, chases a target, stops container ships it touches and turns
 * home once the player's gold passes 80. The constructor builds the level, and each test then
 * steps the host and sets gold or adds ships to trigger the next phase. Contact tests first run
 * 1.5 s, because the pirate sets off only after about 1 s. The order of phases matters: turning
 * home releases a caught ship, and from then on contacts and falling gold have no effect.
 */
using System.Numerics;
using HarbourIsles.Engine.Animation;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Logistics.World;

/// <summary>
/// A running level (a gold manager in debug mode, a sound manager with the pirate's two sounds) with
/// a pirate at the origin whose chase target lies far off, stepped at one physics step per frame.
/// </summary>
public sealed class DummyPirateTests : IDisposable
{
    private const float Frame = 0.02f;
    /// <summary>
    /// At speed 4 the pirate needs about 50 s to get here, so it is still under way in every test.
    /// </summary>
    private static readonly Vector3 ChasePoint = new(200f, 0f, 0f);

    private readonly GameTestHost _host = new(new HeadlessHostOptions { FrameDelta = Frame });
    private readonly GameManager _gold;
    private readonly DummyPirate _pirate;
    private readonly NavigationAgent _pirateAgent;

    public DummyPirateTests()
    {
        var engine = _host.Engine;
        var managers = engine.Objects.Create("Managers");
        // The gold manager and the sound manager are in place before the pirate is created, since
        // its behaviour depends on both.
        _gold = managers.AddConfigured<GameManager>(gold =>
        {
            gold._debug = true;
            managers.AddSoundManager([ManagerSetup.SilentClip(DummyPirate.TREASURE_SOUND), ManagerSetup.SilentClip(DummyPirate.SWORD_SOUND)]);
        });

        var chase = engine.Objects.Create("Treasure Ship");
        chase.Transform.Position = ChasePoint;

        var pirateObject = engine.Objects.Create("Pirate");
        (_pirateAgent, _pirate) = pirateObject.AddConfigured<NavigationAgent, DummyPirate>((agent, pirate) =>
        {
            agent.AgentKind = NavigationAgentKind.Ship;
            agent.Speed = 4f;
            // With the radius of 1 on container ships, two volumes touch when their centres are
            // less than 2 units apart.
            pirateObject.Add<SphereVolume>().Radius = 1f;
            pirate._agent = agent;
            pirate._chase = chase.Transform;
        });
    }

    public void Dispose() => _host.Dispose();

    private static NavigationAgent ShipAgent(SceneObject sceneObject, float speed)
    {
        var agent = sceneObject.Add<NavigationAgent>();
        agent.AgentKind = NavigationAgentKind.Ship;
        agent.Speed = speed;
        return agent;
    }

    /// <summary>A stack-carrying ship (tagged "Container") with a waving sailor below its hull.</summary>
    private (NavigationAgent Agent, AnimationController Sailor) Container(string name, Vector3 position, string tag = ItemStack.TAG)
    {
        var ship = _host.Engine.Objects.Create(name);
        ship.Tag = tag;
        ship.Transform.Position = position;
        var agent = ShipAgent(ship, speed: 6f);
        ship.Add<SphereVolume>().Radius = 1f;
        var hull = _host.Engine.Objects.CreateChild(ship, "Hull");
        // The sailor sits two levels below the ship, so the pirate finds it only if it searches
        // deeper than the direct children.
        var sailor = _host.Engine.Objects.CreateChild(hull, "Sailor").Add<AnimationController>();
        return (agent, sailor);
    }

    [Fact]
    public void The_pirate_waits_its_start_delay_then_plays_the_treasure_sound_and_sets_off()
    {
        // The delay counts from the pirate's first frame (0.02 s), so it sets off in the frame that reaches 1.02 s.
        _host.StepFrames(50);
        Assert.False(_pirate.Started);
        Assert.False(_pirateAgent.HasPath);
        Assert.Equal(Vector3.Zero, _pirate.Home);

        // Frame 51 is at 1.02 s and marks the pirate as started, but its agent has no path yet;
        // the destination is there after frame 52.
        _host.StepFrames(1);
        Assert.True(_pirate.Started);
        Assert.False(_pirateAgent.HasPath);

        _host.StepFrames(1);
        Assert.Equal(new[] { DummyPirate.TREASURE_SOUND }, _host.Engine.PlayedSounds());
        Assert.Equal(ChasePoint, _pirateAgent.Destination);
    }

    /// <summary>
    /// 80 and 81 sit on either side of the limit: at 80 the chase goes on at speed 4, at 81 the
    /// pirate heads home at speed 15.
    /// </summary>
    [Theory]
    [InlineData(80, false)]
    [InlineData(81, true)]
    public void The_pirate_chases_at_80_gold_or_less_and_turns_home_for_good_at_speed_15_above(int gold, bool homeward)
    {
        _host.StepSeconds(2f);
        // Makes sure the pirate has left the origin, so that a homeward destination of zero is a
        // real change of course.
        Assert.True(_pirate.Transform.Position.X > 1f);

        _gold.Gold = gold;
        _host.StepFrames(1);

        Assert.Equal(homeward, _pirate.SaidTreasure);
        Assert.Equal(homeward ? 15f : 4f, _pirateAgent.Speed);
        Assert.Equal(homeward ? Vector3.Zero : ChasePoint, _pirateAgent.Destination);

        // Once homeward, poverty does not bring the chase back.
        _gold.Gold = 0;
        _host.StepFrames(1);
        Assert.Equal(homeward ? Vector3.Zero : ChasePoint, _pirateAgent.Destination);
    }

    [Fact]
    public void Bumping_into_a_container_stops_both_and_sets_the_other_waving_until_gold_sends_the_pirate_home_and_lets_it_go()
    {
        _host.StepSeconds(1.5f);
        var (shipAgent, sailor) = Container("Cargo Ship", _pirate.Transform.Position + new Vector3(0.5f, 0f, 0f));
        // The rock is as close as the ship, 0.5 units away on the other side, and differs only in
        // its empty tag, so the tag alone decides who is caught.
        var (rockAgent, rockSailor) = Container("Rock", _pirate.Transform.Position - new Vector3(0.5f, 0f, 0f), tag: "");

        _host.StepFrames(1);

        Assert.Equal(new[] { DummyPirate.TREASURE_SOUND, DummyPirate.SWORD_SOUND }, _host.Engine.PlayedSounds());
        Assert.Equal(0f, shipAgent.Speed);
        Assert.True(sailor.GetFlag(DummyPirate.WAVING_PARAMETER));
        Assert.Equal(0f, _pirateAgent.Speed);
        Assert.Equal(6f, rockAgent.Speed);
        // HasFlag rather than GetFlag: the waving flag must not have been set on this sailor at
        // all, not even to false.
        Assert.False(rockSailor.HasFlag(DummyPirate.WAVING_PARAMETER));

        var stoppedAt = _pirate.Transform.Position;
        // 30 frames are 0.6 s, in which a pirate still sailing at speed 4 would have moved about
        // 2.4 units.
        _host.StepFrames(30);
        Assert.Equal(stoppedAt, _pirate.Transform.Position);

        _gold.Gold = 100;
        _host.StepFrames(1);
        Assert.Equal(15f, _pirateAgent.Speed);
        Assert.Equal(Vector3.Zero, _pirateAgent.Destination);
        // Turning home, the pirate lets its catch go: the ship sails on at its own speed, no longer waving.
        Assert.Equal(6f, shipAgent.Speed);
        Assert.False(sailor.GetFlag(DummyPirate.WAVING_PARAMETER));
    }

    /// <summary>
    /// Releasing a ship may restore its old speed only if the speed is still the 0 set at the
    /// catch. Here it has become 9, and putting back the remembered 6 would undo that change.
    /// </summary>
    [Fact]
    public void A_speed_set_by_something_else_while_caught_is_not_overwritten_on_release()
    {
        _host.StepSeconds(1.5f);
        var (shipAgent, _) = Container("Cargo Ship", _pirate.Transform.Position + new Vector3(0.5f, 0f, 0f));
        _host.StepFrames(1);
        Assert.Equal(0f, shipAgent.Speed);

        // An upgrade makes the ship faster while it is held.
        shipAgent.Speed = 9f;
        _gold.Gold = 100;
        _host.StepFrames(1);

        Assert.Equal(9f, shipAgent.Speed);
    }

    [Fact]
    public void A_homeward_pirate_ignores_contacts()
    {
        _host.StepSeconds(1.5f);
        _gold.Gold = 81;
        _host.StepFrames(1);

        // The ship appears right on top of the pirate. Two frames at speed 15 cover about 0.6
        // units, so the volumes still overlap and contact is certain.
        var (shipAgent, sailor) = Container("Cargo Ship", _pirate.Transform.Position);
        _host.StepFrames(2);

        Assert.Equal(new[] { DummyPirate.TREASURE_SOUND }, _host.Engine.PlayedSounds());
        Assert.Equal(6f, shipAgent.Speed);
        Assert.False(sailor.GetFlag(DummyPirate.WAVING_PARAMETER));
        Assert.Equal(15f, _pirateAgent.Speed);
    }
}
