/*
 * Loads each numbered level file and checks whether it can be played through: island numbering,
 * supply of goods, field names, walking routes and ship routes. Open enters a level by way of
 * scene 0, and the reachability tests then call OpenEveryIsland so that routes are measured with
 * all islands open. Walking is judged from the captain's computed path without moving him, while
 * ships are judged by sailing a probe agent and measuring where it stops. IslandOf links a market
 * or spawner to the island that has to open before it counts.
 */
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Game.Tests.Content;

/// <summary>
/// The level files as a player meets them: islands that open one after the other, markets that only
/// ask for goods the level can bring to them, every place the captain works at and every reward within
/// walking reach, and every ship able to come alongside its home stack and the markets it serves.
/// </summary>
public sealed class LevelLayoutTests : IDisposable
{
    /// <summary>The islands each level is built with at least; later levels have at least as many as the last listed.</summary>
    private static readonly int[] PlannedIslands = [2, 3, 3, 4, 4, 4, 4, 4, 4, 4];

    /// <summary>The radius of a cargo ship's trigger volume (the CargoShip template).</summary>
    private const float HullReach = 1.3f;

    /// <summary>The radius of the smallest reward pickup's trigger volume (the RewardCoin template).</summary>
    private const float PickupReach = 1.2f;

    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    public static TheoryData<string> LevelFiles
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in GameContent.SceneNames)
            {
                // The text after the five letters of "Level" must be a whole number: Level10 is
                // taken, while a name such as LevelMenu is not.
                if (name.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out _))
                    data.Add(name);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Islands_count_up_from_one_without_gaps_to_at_least_the_planned_number(string level)
    {
        Open(level);
        var ids = new List<int>();
        foreach (var island in All<NeedyIsLand>())
            ids.Add(island.BuildingId);
        ids.Sort();

        int number = int.Parse(level.AsSpan(5));
        // Levels past the end of the table use its last entry: level 12 gives Min(12, 10) - 1 = 9,
        // so 4 islands.
        int planned = PlannedIslands[Math.Min(number, PlannedIslands.Length) - 1];
        Assert.True(ids.Count >= planned, $"{level} has {ids.Count} islands, {planned} planned.");
        // With the ids sorted, this finds gaps and duplicates alike: 1, 2, 2 fails at the third
        // place, where 3 is expected.
        for (int i = 0; i < ids.Count; i++)
            Assert.Equal(i + 1, ids[i]);
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_kind_a_market_asks_for_is_made_by_then_pooled_and_carried_by_the_captain_or_a_ship(string level)
    {
        Open(level);
        var pooled = new HashSet<ItemType>(GameManager.Instance!._items);
        // The captain's kinds and those of all ships go into one set, because a market is served
        // if either can bring the goods.
        var carried = new HashSet<ItemType>(PlayerStack.player!._carriableItems);
        foreach (var ship in All<AIShip>())
            carried.Add(ship._item!);
        var spawners = All<ItemSpawner>();
        foreach (var spawner in spawners)
            Assert.True(pooled.Contains(spawner.item!), $"{spawner.Name} makes {spawner.item?.Name}, which the gold manager does not pool.");

        foreach (var market in All<ItemDemandComponent>())
        {
            int opens = IslandOf(market.SceneObject);
            foreach (var kind in market._potentialItems)
            {
                string what = $"{market.Name} on island {opens} asks for {kind.Name}";
                Assert.True(pooled.Contains(kind), $"{what}, which the gold manager does not pool.");
                Assert.True(carried.Contains(kind), $"{what}, which neither the captain nor a ship carries.");
                // A market on island 2 may rely on spawners of islands 1 and 2 and on those on no
                // island, which count as 0, but not on one of island 3, which opens later.
                Assert.True(spawners.Exists(s => s.item == kind && IslandOf(s.SceneObject) <= opens), $"{what}, which no spawner open by then makes.");
            }
        }
        foreach (var ship in All<AIShip>())
            Assert.True(ship._homeStack!.Get<ItemSpawner>()?.item == ship._item, $"{ship.Name} carries {ship._item?.Name} from a stack that does not make it.");
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Upgrade_fields_have_names_of_their_own_so_their_payments_are_kept_apart(string level)
    {
        Open(level);
        var names = new HashSet<string>(StringComparer.Ordinal);
        // HashSet.Add returns false for a name already present, which is what reports the
        // duplicate; upper and lower case count as different.
        foreach (var field in All<UpgradeField>())
            Assert.True(names.Add(field.Name), $"Two upgrade fields of {level} are named {field.Name} and would share their saved payments.");
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Once_every_island_is_open_the_captain_can_walk_to_every_market_spawner_field_and_reward(string level)
    {
        Open(level);
        // Needed before any route is asked for, since places on closed islands are to be reached
        // as well.
        OpenEveryIsland();
        var walker = PlayerStack.player!.Get<NavigationAgent>()!;
        var places = new List<Transform>();
        foreach (var place in All<ItemDemandComponent>())
            places.Add(place.Transform);
        foreach (var place in All<ItemSpawner>())
            places.Add(place.Transform);
        foreach (var place in All<UpgradeField>())
            places.Add(place.Transform);
        foreach (var place in places)
        {
            // The path status is read straight after the call, without stepping a frame, and the
            // captain stays where he is, so all routes start from the same spot. These places need
            // a complete path.
            walker.SetDestination(place.Position);
            Assert.True(walker.PathStatus == NavigationPathStatus.Complete, $"The captain of {level} cannot walk to {place.SceneObject.Name} ({walker.PathStatus}).");
        }

        // A chest or a reward pickup may stand on the sand past the walkable edge: it is in reach while the way gets within its volume.
        var rewards = new List<Transform>();
        foreach (var chest in All<ChestGold>())
            rewards.Add(chest.Transform);
        foreach (var spots in All<CoinParent>())
            rewards.AddRange(spots.parents);
        foreach (var reward in rewards)
        {
            walker.SetDestination(reward.Position);
            // A partial path is accepted here, unlike above, as long as it has a corner to measure
            // from.
            Assert.True(walker.PathStatus != NavigationPathStatus.Failed && walker.PathCornerCount > 0, $"The captain of {level} finds no way towards {reward.SceneObject.Name}.");
            var end = walker.GetPathCorner(walker.PathCornerCount - 1);
            // Measured in the x-z plane from the last corner of the path, so a difference in
            // height does not count. A path ending 1.1 away passes and one ending 1.2 away does
            // not.
            float gap = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(reward.Position.X, reward.Position.Z));
            Assert.True(gap < PickupReach, $"The captain of {level} gets only within {gap:0.00} of {reward.SceneObject.Name}, out of reach ({PickupReach:0.00}).");
        }
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_ship_comes_alongside_its_home_stack_and_every_market_that_wants_its_kind(string level)
    {
        Open(level);
        OpenEveryIsland();
        // The level can wait at time scale 0 until START is clicked, and the probe has to move in
        // the steps that follow.
        StartGameButtonOf().Btn!.Click();
        var markets = All<ItemDemandComponent>();
        foreach (var ship in All<AIShip>())
        {
            var probe = Engine.Objects.Create("Probe");
            probe.Transform.Position = ship.Transform.Position;
            var hull = probe.Add<NavigationAgent>();
            hull.AgentKind = NavigationAgentKind.Ship;
            hull.Radius = ship.Get<NavigationAgent>()!.Radius;
            hull.Speed = 40f;
            hull.Acceleration = 400f;
            // One probe sails all the legs in turn, so the route to a market starts from wherever
            // the previous leg ended, first of all the home stack.
            AssertComesAlongside(level, ship, hull, ship._homeStack!.SceneObject);
            foreach (var market in markets)
            {
                // IndexOf gives -1 when the market does not ask for the ship's kind, and that
                // market is skipped.
                if (Array.IndexOf(market._potentialItems, ship._item) >= 0)
                    AssertComesAlongside(level, ship, hull, market.SceneObject);
            }
            // Removed before the next ship's turn, so that probes do not pile up in the water.
            Engine.Objects.Destroy(probe);
        }
    }

    private void AssertComesAlongside(string level, AIShip ship, NavigationAgent hull, SceneObject stack)
    {
        hull.SetDestination(stack.Transform.Position);
        // Up to 1800 frames. The result is not checked, because the distance below decides whether
        // the probe got close enough, even if it still has a path.
        _host.StepUntil(() => !hull.HasPath, maxFrames: 60 * 30);
        var volume = stack.Get<SphereVolume>()!;
        var lift = new Vector3(0f, 0.5f, 0f);
        // Compares the centres of two spheres, the hull's raised by 0.5 and the stack's moved by
        // its volume's own centre. They touch when the distance is below the sum of the radii: a
        // volume of radius 2 gives 2 + 1.3 = 3.3.
        float gap = Vector3.Distance(hull.Transform.Position + lift, stack.Transform.Position + volume.Center);
        Assert.True(gap < volume.Radius + HullReach, $"{ship.Name} of {level} stops {gap:0.00} from {stack.Name}, out of reach ({volume.Radius + HullReach:0.00}).");
    }

    /// <summary>The level built as the game builds it: the start scene's shell reads the saved level and loads it.</summary>
    private void Open(string level)
    {
        // The content must be registered before IndexOf can find the level, and the index saved
        // before scene 0 is loaded, as that scene reads it.
        GameContent.Register(Engine);
        _host.Preferences.SetInt(App.PREFS_SCENE_KEY, Engine.Scenes.IndexOf(level));
        Engine.LoadSceneNow(0);
        _host.StepFrames(2);
        Assert.Equal(level, Engine.Scenes.ActiveSceneName);
    }

    private void OpenEveryIsland()
    {
        var bus = GlobalObject<EventManager>.Instance;
        int count = All<NeedyIsLand>().Count;
        // Starts at 2 because island 1 is open from the beginning, and goes up in the order a
        // player would open them. The two frames let the newly opened objects start before they
        // are measured.
        for (int id = 2; id <= count; id++)
            bus.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(id));
        _host.StepFrames(2);
    }

    private StartGameButton StartGameButtonOf() => Engine.Find.First<StartGameButton>()!;

    private List<T> All<T>() where T : Component
    {
        var list = new List<T>();
        // Includes inactive objects, without which whatever stands on a closed island would be
        // missing from the checks.
        Engine.Find.All(list, includeInactive: true);
        return list;
    }

    /// <summary>The building id of the island an object stands on, 0 when it stands on none (open from the start).</summary>
    private static int IslandOf(SceneObject sceneObject)
    {
        // Begins with the object itself and climbs to the root, so the nearest island above it
        // decides.
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var island = t.SceneObject.Get<NeedyIsLand>();
            if (island != null)
                return island.BuildingId;
        }
        return 0;
    }
}
