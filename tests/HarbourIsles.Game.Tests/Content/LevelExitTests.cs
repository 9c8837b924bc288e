using HarbourIsles.Engine;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Game.Tests.Content;

/// <summary>
/// The way out and the boat reward of every level file: a level end waiting for the
/// building after the last island (any other number leaves the player on a finished level for good),
/// a departure the captain can walk onto once it shows, and a boat reward that builds real boats.
/// </summary>
public sealed class LevelExitTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    /// <summary>Every level file: each brings its way out, so one without a level end fails here rather than being left out.</summary>
    public static TheoryData<string> LevelsWithAnExit => LevelLayoutTests.LevelFiles;

    [Theory]
    [MemberData(nameof(LevelsWithAnExit))]
    public void The_way_out_shows_with_the_last_islands_quota_and_the_captain_can_walk_onto_it(string level)
    {
        Open(level);
        var ends = All<LevelEnd>();
        int islands = All<NeedyIsLand>().Count;
        Assert.True(ends.Count == 1, $"{level} has {ends.Count} level ends; it needs one way out.");
        var end = ends[0];
        Assert.Equal(islands + 1, end.BuildingId);

        var bus = GlobalObject<EventManager>.Instance;
        for (int id = 2; id <= islands; id++)
            bus.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(id));
        _host.StepFrames(2);
        Assert.False(end.ObjTarget!.IsActiveInTree, $"The way out of {level} shows before the last island's quota is met.");
        bus.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(islands + 1));
        _host.StepFrames(2);
        Assert.True(end.ObjTarget!.IsActiveInTree);

        var departure = Engine.Find.First<LevelExitTrigger>()!;
        var walker = PlayerStack.player!.Get<NavigationAgent>()!;
        walker.SetDestination(departure.Transform.Position);
        Assert.True(walker.PathStatus == NavigationPathStatus.Complete, $"The captain of {level} cannot walk onto {departure.Name} ({walker.PathStatus}).");
    }

    [Theory]
    [MemberData(nameof(LevelsWithAnExit))]
    public void The_boat_reward_finishes_shipyards_that_each_launch_a_ship(string level)
    {
        Open(level);
        var myLevel = Engine.Find.First<MyLevel>(includeInactive: true);
        Assert.True(myLevel != null, $"{level} has no level component for the boat reward.");
        Assert.NotEmpty(myLevel.UpGradeList);
        foreach (var field in myLevel.UpGradeList)
        {
            Assert.True(field != null, $"The boat reward of {level} lists a field that is not there.");
            Assert.True(field._showOnMaxLevel.Exists(shown => shown != null && shown.Get<AIShip>() != null),
                $"The boat reward of {level} finishes {field.Name}, which launches no ship.");
        }
    }

    /// <summary>The level built as the game builds it: the start scene's shell reads the saved level and loads it.</summary>
    private void Open(string level)
    {
        GameContent.Register(Engine);
        _host.Preferences.SetInt(App.PREFS_SCENE_KEY, Engine.Scenes.IndexOf(level));
        Engine.LoadSceneNow(0);
        _host.StepFrames(2);
        Assert.Equal(level, Engine.Scenes.ActiveSceneName);
    }

    private List<T> All<T>() where T : Component
    {
        var list = new List<T>();
        Engine.Find.All(list, includeInactive: true);
        return list;
    }
}
