using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Session;

namespace HarbourIsles.Tests.EndToEnd;

/// <summary>
/// The executable's session, started as Program starts it with --headless --autoplay, plays Level 1
/// from its data file until the market's quota opens the second island.
/// </summary>
public sealed class AutoplayRunTests : IDisposable
{
    /// <summary>Six minutes of game time: the quota of five demands takes about two.</summary>
    private const int FrameLimit = 60 * 60 * 6;

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("harbour-isles-autoplay-").FullName;
    private readonly CapturedLog _log = CapturedLog.Attach();

    public AutoplayRunTests()
    {
        GameProcess.ResetProcessWideState();
    }

    public void Dispose()
    {
        _log.Dispose();
        GameProcess.ResetProcessWideState();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(2024)]
    public void The_scripted_player_earns_gold_buys_upgrades_and_the_boat_and_opens_the_second_island(int seed)
    {
        var options = new CommandLineOptions { Headless = true, Autoplay = true, DataDirectory = _dataDirectory };
        using var session = GameSession.Start(options, _dataDirectory);
        var engine = session.Engine;
        engine.ExceptionPolicy = ComponentExceptionPolicy.Rethrow;
        // The game seeds its generator from the clock; a fixed seed before the level's first frame makes the demands repeat.
        engine.Random.Reseed(seed);
        Assert.NotNull(session.Content);
        Assert.Empty(session.Content!.LoadErrors);

        engine.Step(HeadlessRunner.FrameSeconds);
        Assert.Equal("Level1", engine.Scenes.ActiveSceneName);
        var run = new RunRecord(engine);

        int frames = 0;
        while (!session.Autoplayer!.AllIslandsOpen && frames < FrameLimit)
        {
            engine.Step(HeadlessRunner.FrameSeconds);
            frames++;
        }

        Assert.True(session.Autoplayer.AllIslandsOpen, $"The second island did not open within {frames} frames; gold earned {run.GoldEarned}, boat deliveries {run.BoatDeliveries}.");
        Assert.True(session.Autoplayer.PressedStart);
        Assert.True(run.GoldEarned > 0);
        Assert.True(run.HighestFieldLevel() >= 1, "No upgrade field rose a level.");
        Assert.True(run.BoatDeliveries >= 1, "The fishing boat never delivered to the market it sailed for.");
        Assert.True(run.SecondIsland.ObjUnLock!.IsActivated);
        Assert.DoesNotContain(_log.Lines, line => line.Level == LogLevel.Error);
        Assert.Contains("Autoplay: every island of Level1 is open.", _log.Texts);
        Assert.True(session.Shutdown());
    }

    /// <summary>What happened in the level, as observers of its gold, its fields and its boat saw it.</summary>
    private sealed class RunRecord
    {
        private readonly List<UpgradeField> _fields = new();

        public RunRecord(GameEngine engine)
        {
            GameManager.Instance!.GoldChanged += (now, before) => GoldEarned += Math.Max(now - before, 0);
            engine.Find.All(_fields, includeInactive: true);

            var islands = new List<NeedyIsLand>();
            engine.Find.All(islands, includeInactive: true);
            SecondIsland = islands.Find(island => island.BuildingId == 2)!;

            // Only a market out-ranks the boat's hold, so every item leaving it went to one; it counts when that is the boat's target.
            var boat = engine.Find.First<AIShip>(includeInactive: true)!;
            var hold = boat.Get<ItemStack>()!;
            hold.OnRemove += () =>
            {
                var target = boat.target;
                if (target != null && target.stack != null && Contains(target.stack.Contacts, hold))
                    BoatDeliveries++;
            };
        }

        public int GoldEarned { get; private set; }

        public int BoatDeliveries { get; private set; }

        public NeedyIsLand SecondIsland { get; }

        public int HighestFieldLevel()
        {
            int highest = 0;
            foreach (var field in _fields)
                highest = Math.Max(highest, field.Level);
            return highest;
        }

        private static bool Contains(IReadOnlyList<ItemStack> stacks, ItemStack wanted)
        {
            foreach (var stack in stacks)
            {
                if (ReferenceEquals(stack, wanted))
                    return true;
            }
            return false;
        }
    }
}
