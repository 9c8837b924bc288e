/*
 * Drives a headless session over a content folder written on the spot, in which the start scene is
 * sound but Level1 gives a list field a plain string. The one resulting message is then followed
 * through the engine's last load error, the log lines and the exit code. The log is captured from
 * a field initialiser, before the constructor body and the session's start, so start-up lines are
 * kept too.
 */
using HarbourIsles.CommandLine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;
using HarbourIsles.Session;

namespace HarbourIsles.Tests.EndToEnd;

/// <summary>A damaged level file stops neither the start-up nor the frames: the error is logged, kept for the screen, and the run goes on.</summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("harbour-isles-content-").FullName;
    private readonly CapturedLog _log = CapturedLog.Attach();

    public BrokenContentTests()
    {
        GameProcess.ResetProcessWideState();
    }

    public void Dispose()
    {
        _log.Dispose();
        GameProcess.ResetProcessWideState();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_level_file_that_does_not_build_is_reported_and_the_headless_run_finishes_with_a_failure()
    {
        string content = Path.Combine(_folder, "assets");
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(content, "scenes", "Start.scene.json"), """{ "objects": [ { "name": "App", "components": [ { "type": "App" } ] } ] }""");
        // The text is valid JSON, so the failure comes from building the component and not from
        // parsing the file.
        File.WriteAllText(Path.Combine(content, "scenes", "Level1.scene.json"), """{ "objects": [ { "name": "GameManager", "components": [ { "type": "GameManager", "fields": { "_items": "Timber" } } ] } ] }""");

        int exitCode;
        string? loadError;
        using (var session = GameSession.Start(new CommandLineOptions { Headless = true, Autoplay = true }, data, contentFolder: content))
        {
            exitCode = HeadlessRunner.Run(session, 30);
            // Read while the session is still open, because the engine belongs to it; the
            // assertions below need only the copied values.
            loadError = session.Engine.Scenes.LastLoadError;
        }

        // The path in the message mirrors the JSON above: the first object, its first component,
        // then the field that holds a string.
        const string expected = "Scene \"Level1\" failed to build: scenes/Level1.scene.json: objects[0].components[0].fields._items: expected an array, got \"Timber\"";
        Assert.Equal(expected, loadError);
        Assert.Contains(_log.Lines, line => line.Level == LogLevel.Error && line.Text == expected);
        Assert.Contains("Headless run finished after 30 frames.", _log.Texts);
        Assert.Contains($"The headless run fails: a scene did not build ({expected}).", _log.Texts);
        Assert.Equal(ExitCodes.Failure, exitCode);
    }
}
