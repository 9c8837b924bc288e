/*
 * Plays Level 1 from its content file through a test host that steps frames and presses keys. The
 * constructor registers the content and enters through scene 0, so each test begins on a level
 * that has run for one frame and still waits behind its splash. From there the tests click START
 * or dispatch events on the shared EventManager, step further and read the state of the scene. The
 * lookup properties search again at each use, so after a scene change they return the new scene's
 * objects.
 */
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Cameras;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Content;

/// <summary>Level 1 from its data file: frozen behind the splash until START is clicked, then a running harbour.</summary>
public sealed class Level1Tests : IDisposable
{
    private readonly GameTestHost _host = new();

    public Level1Tests()
    {
        // Registration comes first because scenes are loaded by index. No saved level is set, and
        // scene 0 hands over to Level1 within the one frame stepped.
        GameContent.Register(_host.Engine);
        Engine.LoadSceneNow(0);
        _host.StepFrames(1);
        Assert.Equal("Level1", Engine.Scenes.ActiveSceneName);
    }

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    private StartGameButton StartButton => Engine.Find.First<StartGameButton>()!;

    /// <summary>
    /// Inactive objects are included because START switches the splash off, and the tests still
    /// read it afterwards.
    /// </summary>
    private UiCanvas_Splash Splash => Engine.Find.First<UiCanvas_Splash>(includeInactive: true)!;

    [Fact]
    public void The_level_waits_frozen_behind_an_opaque_splash_and_START_runs_it_for_ten_seconds_without_an_error()
    {
        var player = PlayerStack.player!;
        var lumber = Engine.Find.ObjectNamed("LumberYard")!.Get<ItemStack>()!;
        // Read before any key is pressed; the comparison after 60 frames is exact, so even a small
        // drift counts as movement.
        var start = player.Transform.Position;
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.Equal(1f, Splash.Get<PanelOpacity>()!.Alpha);

        // Steering keys do nothing while the level is frozen.
        _host.KeyDown(Key.D);
        _host.StepFrames(60);
        _host.KeyUp(Key.D);
        Assert.Equal(start, player.Transform.Position);
        Assert.False(GameManager.Instance!.Running);
        // The yard's first crate comes as soon as it runs; the next one waits for game time.
        Assert.Equal(1, lumber.CurrentCapacity);

        Assert.True(StartButton.Btn!.Click());

        Assert.True(GameManager.Instance.Running);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.False(Splash.SceneObject.IsActivated);
        // Time enough for game time to bring a second crate and for the first market to ask for
        // goods.
        _host.StepSeconds(10f);
        Assert.True(lumber.CurrentCapacity > 1, "The lumber yard produced nothing in 10 s.");
        Assert.True(Engine.Find.ObjectNamed("Market1")!.Get<ItemDemandComponent>()!.HasDemand);
        Assert.DoesNotContain(_host.Log.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_announcement_changes_nothing_and_a_splash_that_is_gone_hears_no_more()
    {
        var bus = GlobalObject<EventManager>.Instance;
        StartButton.Btn!.Click();
        // START has already hidden the splash and set the time scale to 1; the same event again
        // must leave both as they are.
        bus.DispatchClientEvent(ClientEventType.HiddenSplashPanel);
        Assert.False(Splash.SceneObject.IsActivated);
        Assert.Equal(1f, Engine.Time.TimeScale);

        // A fresh copy of the level, left while its splash still shows: the splash goes with it and is not called again.
        Engine.LoadSceneNow(1);
        // The object is kept in a local because the Splash property would find the next level's
        // splash once scene 2 is loaded.
        var splash = Splash.SceneObject;
        Assert.True(splash.IsActivated);
        Engine.LoadSceneNow(2);
        Assert.True(splash.IsDestroyed);
        bus.DispatchClientEvent(ClientEventType.HiddenSplashPanel);
        // A handler still subscribed would have switched the destroyed splash off, as it does on
        // START, so the flag remaining true shows that it was not called.
        Assert.True(splash.IsActivated);
    }

    [Fact]
    public void The_second_island_stays_closed_until_the_first_island_announces_it()
    {
        var island = FindIsland(2);
        _host.StepFrames(1);
        Assert.False(island.ObjUnLock!.IsActivated);
        Assert.True(FindIsland(1).ObjUnLock!.IsActivated);

        // The number in the event selects the island. ObjUnLock is on as soon as the dispatch
        // returns, while the market gets two frames before its demand is checked.
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(2));

        Assert.True(island.ObjUnLock.IsActivated);
        _host.StepFrames(2);
        Assert.True(Engine.Find.ObjectNamed("Market2")!.Get<ItemDemandComponent>()!.HasDemand);
    }

    [Fact]
    public void The_opening_flight_hides_the_gold_counter_and_lands_on_the_follow_cameras_own_view_while_the_level_waits()
    {
        _host.StepFrames(1);
        var camera = Engine.Find.ViewCamera!;
        var follow = camera.Get<CameraFollow>()!;
        var gold = Engine.Find.First<GoldText>(includeInactive: true)!.SceneObject;
        var path = Engine.Find.First<CameraPath>()!;
        Assert.True(path.IsPlaying);
        Assert.False(gold.IsActivated);
        Assert.InRange(camera.FieldOfView, 55f, 60f);

        // Starts as NaN, so the comparison fails if Stopped is never raised. The position is taken
        // inside the event because the follow camera may move the view afterwards.
        var landing = new Vector3(float.NaN);
        path.Stopped += () => landing = camera.Transform.Position;
        Assert.True(_host.StepUntil(() => path.IsDestroyed, maxFrames: 600));

        // Exactly where the follow camera holds it, so it takes over without moving or turning.
        Assert.Equal(PlayerStack.player!.Transform.Position + follow.Offset, landing);
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // this allows a difference of roughly half a degree.
        Assert.True(Quaternion.Dot(follow.ViewRotation, camera.Transform.Rotation) > 0.99999f);
        Assert.Equal(46f, camera.FieldOfView);
        Assert.True(gold.IsActivated);
        // The flight has reached its end with the time scale still 0, so it does not depend on
        // game time.
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.DoesNotContain(_host.Log.Lines, line => line.Level == LogLevel.Error);
    }

    /// <summary>
    /// Island 2 is found while its ObjUnLock is off, so a closed island can be looked up too. An
    /// unknown id gives null despite the non-null return type.
    /// </summary>
    private NeedyIsLand FindIsland(int buildingId)
    {
        var islands = new List<NeedyIsLand>();
        Engine.Find.All(islands);
        return islands.Find(island => island.BuildingId == buildingId)!;
    }
}
