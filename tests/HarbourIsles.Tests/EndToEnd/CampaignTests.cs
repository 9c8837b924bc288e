using HarbourIsles.Benchmarks;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;
using HarbourIsles.Ledger;
using HarbourIsles.Session;

namespace HarbourIsles.Tests.EndToEnd;

/// <summary>
/// The campaign as the campaign bench runs it: the executable's session with a bounded scripted run,
/// stepped headless in fixed frames through level after level.
/// </summary>
public sealed class CampaignTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("harbour-isles-campaign-").FullName;
    private readonly ErrorLineKeeper _errors;

    public CampaignTests()
    {
        GameProcess.ResetProcessWideState();
        _errors = ErrorLineKeeper.Attach();
    }

    public void Dispose()
    {
        _errors.Dispose();
        GameProcess.ResetProcessWideState();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The whole campaign from a fresh start: Level 1 to Level 10, each to its exit, and the restart of
    /// Level 10 that its exit leads to. Headless frames are cheap enough (a few seconds for all ten).
    /// </summary>
    [Fact]
    public void Every_level_is_played_from_a_fresh_start_to_its_exit_and_each_next_level_starts_clean()
    {
        string data = Path.Combine(_folder, "data");
        CampaignRun.Outcome outcome;
        CampaignRun run;
        var ledgerReport = new StringWriter();
        bool ledgerBalanced;
        int ledgerLevels;
        using (var session = GameSession.Start(new CommandLineOptions { Headless = true, Autoplay = true, AutoplayLevels = GameBuild.LevelCount }, data, Path.Combine(RepositoryPaths.Root, "assets")))
        {
            var engine = session.Engine;
            engine.ExceptionPolicy = ComponentExceptionPolicy.Rethrow;
            // The game seeds its generator from the clock; a fixed seed before the level's first frame makes the run repeat.
            engine.Random.Reseed(1);
            Assert.Empty(session.Content!.LoadErrors);
            using var ledger = new GoldLedger(engine);
            run = new CampaignRun(session.Autoplayer!);
            outcome = run.Play();
            Assert.True(session.Shutdown());
            ledger.WriteReport(ledgerReport);
            ledgerBalanced = ledger.IsBalanced;
            ledgerLevels = ledger.Levels.Count;
        }

        var table = new StringWriter();
        run.WriteTable(table);
        Assert.True(outcome == CampaignRun.Outcome.Finished, $"The campaign stopped ({outcome}):\n{table}");
        // One report per level, and one for Level 10 again, where its exit leads.
        Assert.Equal(GameBuild.LevelCount + 1, run.Reports.Count);
        for (int i = 0; i < run.Reports.Count; i++)
        {
            var level = run.Reports[i];
            Assert.Equal("Level" + Math.Min(i + 1, GameBuild.LevelCount), level.SceneName);
            if (i > 0)
            {
                // What the exit left behind: the chest closed again, an empty purse, a new seed.
                Assert.False(level.Arrival.HasChestKey, $"{level.SceneName} found the chest key.");
                Assert.True(level.Arrival.HasGold && level.Arrival.Gold == 0, $"{level.SceneName} found {level.Arrival.Gold} gold.");
                Assert.True(level.Arrival.HasSeed, $"{level.SceneName} found no seed.");
            }
            if (i == GameBuild.LevelCount)
                break;
            Assert.True(level.IslandsOpened == level.LockedIslands, $"{level.SceneName}: {level.IslandsOpened} of {level.LockedIslands} islands opened.\n{table}");
            Assert.True(level.ExitRevealed && level.ExitTaken, $"{level.SceneName}: its exit was not revealed and taken.\n{table}");
            Assert.True(level.GoldEarned > 0 && level.UpgradesPaid > 0, $"{level.SceneName}: nothing earned or paid.\n{table}");
        }
        Assert.True(_errors.Count == 0, string.Join("\n", _errors.Lines));
        // Every coin of the campaign came from a known source and every level's purse adds up.
        Assert.True(ledgerBalanced, ledgerReport.ToString());
        Assert.Equal(GameBuild.LevelCount + 1, ledgerLevels);
    }

    [Fact]
    public void A_level_without_its_data_file_is_reported_as_having_nothing_to_play_and_the_run_ends()
    {
        string content = Path.Combine(_folder, "assets");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Start.scene.json"), """{ "objects": [ { "name": "App", "components": [ { "type": "App" } ] } ] }""");
        var log = CapturedLog.Attach();

        CampaignRun.Outcome outcome;
        CampaignRun run;
        using (var session = GameSession.Start(new CommandLineOptions { Headless = true, Autoplay = true, AutoplayLevels = 3 }, _folder, contentFolder: content))
        {
            session.Engine.ExceptionPolicy = ComponentExceptionPolicy.Rethrow;
            run = new CampaignRun(session.Autoplayer!);
            outcome = run.Play();
            Assert.True(session.Shutdown());
        }
        log.Dispose();

        Assert.Equal(CampaignRun.Outcome.NothingToPlay, outcome);
        var level = Assert.Single(run.Reports);
        Assert.Equal("Level1", level.SceneName);
        const string loadError = "Scene \"Level1\" failed to build: the level has no scene file (scenes/Level1.scene.json).";
        Assert.Equal("it did not build: " + loadError, level.NothingToPlay);
        Assert.Contains($"Autoplay: Level1 has nothing to play (it did not build: {loadError}); the scripted player stands by.", log.Texts);
        var table = new StringWriter();
        run.WriteTable(table);
        Assert.Contains("nothing to play: it did not build: " + loadError, table.ToString());
        // The scene loader's own line is the only error.
        Assert.Equal([loadError], _errors.Lines);
    }
}
