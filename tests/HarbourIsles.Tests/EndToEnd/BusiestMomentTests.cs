using HarbourIsles.Benchmarks;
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
/// Level 1 from its data file, played headless by the scripted player to its busiest moment (the
/// first ship out delivering), then measured as the headless benchmark measures it, with the log
/// going to the console and the log file as in a real run.
/// </summary>
public sealed class BusiestMomentTests : IDisposable
{
    private const int MeasuredFrames = 600;

    /// <summary>Frames that may grow a list once, well below the one in six frames that a transfer makes.</summary>
    private const int MaximumGrowthFrames = 6;

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("harbour-isles-busiest-").FullName;

    public BusiestMomentTests()
    {
        GameProcess.ResetProcessWideState();
        Log.ResetToConsole();
    }

    public void Dispose()
    {
        GameProcess.ResetProcessWideState();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(2024)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(21)]
    public void Frames_at_the_busiest_moment_allocate_nothing_while_the_harbour_is_at_work(int seed)
    {
        int goldChanges = 0;
        int shipCargoMoves = 0;
        FrameTimeReport report;
        using (var session = GameSession.Start(new CommandLineOptions { Headless = true, BenchFrames = MeasuredFrames, DataDirectory = _dataDirectory }, _dataDirectory))
        {
            var engine = session.Engine;
            engine.ExceptionPolicy = ComponentExceptionPolicy.Rethrow;
            // The game seeds its generator from the clock; a fixed seed before the level's first frame makes the run repeat.
            engine.Random.Reseed(seed);

            Assert.True(BusiestMoment.PlayTo(session.Autoplayer!), "The first ship never sailed.");
            Assert.Equal("Level1", engine.Scenes.ActiveSceneName);
            GameManager.Instance!.GoldChanged += (_, _) => goldChanges++;
            var hold = engine.Find.First<AIShip>()!.Get<ItemStack>()!;
            hold.OnAdd += _ => shipCargoMoves++;
            hold.OnRemove += () => shipCargoMoves++;

            report = HeadlessBench.Measure(engine, MeasuredFrames);

            Assert.True(session.Shutdown());
        }

        Assert.Equal(MeasuredFrames, report.Count);
        // Nothing on the frame's paths allocates: at most a list growing once when play reaches
        // something for the first time, in a handful of frames, each a small amount.
        Assert.True(report.AllocatingFrames <= MaximumGrowthFrames, $"{report.AllocatingFrames} of {MeasuredFrames} frames allocated.");
        Assert.True(report.AllocatedBytesPerFrame < 4, $"{report.AllocatedBytesPerFrame} bytes allocated per frame.");
        // The frames measured are busy ones: gold moving, cargo moving on the ship, or both (which of
        // them falls into the window depends on how the level's random draws fell).
        Assert.True(goldChanges + shipCargoMoves >= 5, $"Only {goldChanges} gold changes and {shipCargoMoves} cargo moves of the ship while measuring.");
        string log = File.ReadAllText(Path.Combine(_dataDirectory, GameSession.LogFileName));
        Assert.Contains("Bench: the first AI ship sails after", log);
        Assert.DoesNotContain("[ERROR]", log);
    }

    [Fact]
    public void A_level_chosen_by_number_is_measured_with_every_island_open_and_a_ship_out()
    {
        using var session = GameSession.Start(new CommandLineOptions { Headless = true, BenchFrames = MeasuredFrames, Level = 10, DataDirectory = _dataDirectory }, _dataDirectory);
        var engine = session.Engine;
        engine.ExceptionPolicy = ComponentExceptionPolicy.Rethrow;
        engine.Random.Reseed(3);
        var player = session.Autoplayer!;

        Assert.True(BusiestMoment.PlayTo(player, everyIslandOpen: true), "The islands never all opened with a ship out.");
        Assert.Equal("Level10", engine.Scenes.ActiveSceneName);
        Assert.True(player.AllIslandsOpen);
        Assert.True(BusiestMoment.IsReached(engine));
        Assert.True(session.Shutdown());
        string log = File.ReadAllText(Path.Combine(_dataDirectory, GameSession.LogFileName));
        Assert.Contains("Bench: every island is open and an AI ship sails after", log);
        Assert.DoesNotContain("[ERROR]", log);
    }
}
