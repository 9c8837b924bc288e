/*
 * Plays Level 1 as built from the registered game content, from its opening layout to the
 * departure for Level2. The constructor loads scene 0, lets it open the level and sets it running,
 * so each test starts with time moving. The tests then act through the captain's position, button
 * clicks, pointer input and dispatched events, and most end by checking that no error was logged.
 */
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Control;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Sdk;
using HarbourIsles.Game.Tests.Content;

namespace HarbourIsles.Game.Tests.Economy;

/// <summary>Level 1 from its data file: its chest, reward pickups, boat reward, tutorial arrow and way out.</summary>
public sealed class Level1FlowTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public Level1FlowTests()
    {
        // Must come before the load, which needs the registered scenes.
        GameContent.Register(_host.Engine);
        Engine.LoadSceneNow(0);
        _host.StepFrames(2);
        Assert.Equal("Level1", Engine.Scenes.ActiveSceneName);
        // Without this the level stays frozen, and anything that waits for scaled time, such as
        // the flying coins, would not finish.
        GameManager.Instance!.Running = true;
    }

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    /// <summary>
    /// Fails with the missing name instead of handing a null on to a later line.
    /// </summary>
    private SceneObject Named(string name) => Engine.Find.ObjectNamed(name) ?? throw new InvalidOperationException($"No active object \"{name}\".");

    [Fact]
    public void The_level_opens_with_its_chest_open_its_pickups_placed_the_exit_hidden_and_the_arrow_on_the_lumber_yard()
    {
        var chest = Engine.Find.First<ChestGold>()!;
        Assert.Equal(45f, chest._top!.Transform.LocalAngles.X, 3);
        var spots = Named("RewardSpots").Transform;
        Assert.NotNull(Engine.Find.First<RewardCoin>());
        Assert.NotNull(Engine.Find.First<RewardShip>());
        // Two parents up, because each reward sits under a spot of its own and the spots sit under
        // RewardSpots.
        Assert.True(Engine.Find.First<RewardCoin>()!.Transform.Parent!.Parent == spots);
        Assert.True(Engine.Find.First<RewardShip>()!.Transform.Parent!.Parent == spots);
        var gate = Engine.Find.First<LevelEnd>()!.ObjTarget!;
        Assert.False(gate.IsActivated);
        var arrow = Engine.Find.First<TutorialArrow>()!;
        Assert.Same(Named("LumberYard").Transform, arrow.PointOfInterest);
        Assert.Same(gate.Transform, arrow._endLevel);
        Assert.Equal("SpeedField", arrow._upgradeField!.Name);
        // Runs the opened level for a while so that errors from later frames show up in the log
        // too.
        _host.StepSeconds(3f);
        Assert.DoesNotContain(_host.Log.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void Walking_into_the_chest_opens_its_panel_whose_free_button_pays_the_chest_once_and_the_chest_leaves_the_level()
    {
        var chest = Engine.Find.First<ChestGold>()!;
        // The panel is inactive until the captain touches the chest, so the search has to include
        // inactive objects.
        var panel = Engine.Find.First<UiCanvas_ChestPanel>(includeInactive: true)!;
        int amount = chest._amount;
        int gold = GameManager.Instance!.Gold;

        PlayerStack.player!.Transform.Position = chest.Transform.Position;
        // Placing the captain makes no contact by itself; the stepped frames detect it and open
        // the panel.
        _host.StepFrames(2);
        Assert.True(panel.SceneObject.IsActivated);
        Assert.Equal("X" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.Txt!.Text);
        Assert.True(panel.BtnRewardFree!.Click());
        _host.StepSeconds(2.5f);

        // The extra 10 comes from the two coins of the payment, 5 for each landing.
        Assert.Equal(gold + amount + 10, GameManager.Instance.Gold);
        Assert.True(_host.Preferences.HasKey(ChestGold.PREFS_KEY));
        Assert.False(panel.SceneObject.IsActivated);
        // The chest outlives its payment for a while, so its removal is checked only after a
        // longer wait.
        _host.StepSeconds(10f);
        Assert.True(chest.SceneObject.IsDestroyed);
        Assert.DoesNotContain(_host.Log.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void The_boat_reward_gives_the_fishing_boat_and_island_two_s_quota_opens_the_jetty_that_leaves_for_level_two()
    {
        var bus = GlobalObject<EventManager>.Instance;
        bus.DispatchClientEvent(ClientEventType.MaxUpgrade);
        Assert.True(Named("FishingBoat").IsActivated);

        // Sent in order for buildings 2 and 3, after which the exit trigger is active in the tree.
        bus.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(2));
        bus.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(3));
        var departure = Engine.Find.First<LevelExitTrigger>()!;
        Assert.True(departure.SceneObject.IsActiveInTree);

        // The captain, put down on island 2, walks north onto the jetty and along it to its end.
        var captain = PlayerStack.player!.Transform;
        captain.Position = new Vector3(25f, 0.55f, 9f);
        var jettyEnd = departure.Transform.Position;
        var centre = new Vector2(Engine.ScreenWidth / 2, Engine.ScreenHeight / 2);
        // The press sets the point from which the joystick is dragged, so the moves below are
        // measured from the same centre.
        _host.PointerDown(centre);
        _host.StepFrames(1);
        bool left = _host.StepUntil(
            () =>
            {
                // Checked first, because once the scene has changed the captain and the exit
                // belong to a level that is gone.
                if (Engine.Scenes.ActiveSceneName != "Level1")
                    return true;
                // Steers anew each frame, mapping world X and Z to screen X and Y. An offset of
                // (3, 4) becomes (0.6, 0.8) times MaxDistance, a full push towards the jetty's
                // end.
                var offset = new Vector2(jettyEnd.X - captain.Position.X, jettyEnd.Z - captain.Position.Z);
                _host.PointerMove(centre + (Vector2.Normalize(offset) * JoystickMovement.MaxDistance));
                return false;
            },
            maxFrames: 600);
        _host.PointerUp();

        // Running out of the 600 frames gives false, and the message then tells where the captain
        // stopped.
        Assert.True(left, $"The captain got stuck at {captain.Position} on the way to the jetty's end at {jettyEnd}.");
        Assert.Equal("Level2", Engine.Scenes.ActiveSceneName);
        Assert.DoesNotContain(_host.Log.Lines, line => line.Level == LogLevel.Error);
    }
}
