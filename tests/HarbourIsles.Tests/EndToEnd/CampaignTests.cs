using HarbourIsles.Benchmarks;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;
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
        Assert.Equal("it has no captain", level.NothingToPlay);
        Assert.Contains("Autoplay: Level1 has nothing to play (it has no captain); the scripted player stands by.", log.Texts);
        var table = new StringWriter();
        run.WriteTable(table);
        Assert.Contains("nothing to play: it has no captain", table.ToString());
        Assert.Equal(0, _errors.Count);
    }
}
