using System.Globalization;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;
using HarbourIsles.Session;

namespace HarbourIsles.Benchmarks;

/// <summary>
/// The benchmark of <c>--campaign-bench</c>: from a fresh start the scripted player plays every level,
/// headless in fixed frames, to the last level's exit and the restart it leads to, and each level's
/// game time, frames, real time, gold earned, upgrades paid and rewards taken are printed.
/// </summary>
internal static class CampaignBench
{
    public static int Run(CommandLineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        int firstLevel = options.Level ?? 1;
        int exits = GameBuild.LastLevelIndex - firstLevel + 1;
        bool temporary = options.DataDirectory is null;
        string dataDirectory = temporary
            ? Directory.CreateTempSubdirectory("harbour-isles-campaign-").FullName
            : GameSession.ResolveDataDirectory(options);
        var runOptions = options with { Headless = true, Autoplay = true, Reset = true, Level = firstLevel, AutoplayLevels = exits };

        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Campaign bench: Level{firstLevel} to Level{GameBuild.LastLevelIndex}'s exit and its restart, headless at {1f / HeadlessRunner.FrameSeconds:0} frames per game second; log in {Path.Combine(dataDirectory, GameSession.LogFileName)}."));
        // Hundreds of thousands of game lines would drown the table and time the console, not the game; they go to the log file only.
        Log.ClearSinks();
        using var errors = ErrorLineKeeper.Attach();
        CampaignRun.Outcome outcome;
        CampaignRun run;
        bool saved;
        try
        {
            using var session = GameSession.Start(runOptions, dataDirectory);
            run = new CampaignRun(session.Autoplayer!);
            outcome = run.Play();
            saved = session.End();
        }
        finally
        {
            errors.Dispose();
            Log.ResetToConsole();
        }

        run.WriteTable(Console.Out);
        Console.Out.WriteLine(Describe(outcome, run));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{errors.Count} error lines in the log."));
        foreach (string line in errors.Lines)
            Console.Out.WriteLine("  " + line);
        bool success = outcome == CampaignRun.Outcome.Finished && saved && errors.Count == 0;
        // A run that went wrong keeps its log for reading.
        if (temporary && success)
            TryDelete(dataDirectory);
        return success ? ExitCodes.Success : ExitCodes.Failure;
    }

    private static string Describe(CampaignRun.Outcome outcome, CampaignRun run)
    {
        var last = run.Reports.Count > 0 ? run.Reports[^1] : null;
        string where = last?.SceneName ?? "the start scene";
        return outcome switch
        {
            CampaignRun.Outcome.Finished => string.Create(CultureInfo.InvariantCulture, $"Finished: every exit taken, {where} loaded again after the last one; {run.Frames} frames in all."),
            CampaignRun.Outcome.NothingToPlay => $"Stopped: {where} has nothing to play ({last!.NothingToPlay}).",
            CampaignRun.Outcome.NoExit => $"Stopped: {where} has every island open but no level end to leave it by.",
            CampaignRun.Outcome.TooLong => string.Create(CultureInfo.InvariantCulture, $"Stopped: {where} did not reach its exit within {CampaignRun.DefaultLevelSeconds / 60f:0} minutes of game time."),
            _ => $"Stopped: the game asked to quit in {where}.",
        };
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The temporary data folder '{folder}' could not be deleted: {ex.Message}");
        }
    }
}
