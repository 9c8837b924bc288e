using HarbourIsles.Benchmarks;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Ledger;
using HarbourIsles.NativeOutput;
using HarbourIsles.ScriptedPlayer;
using HarbourIsles.Session;
using HarbourIsles.Window;

namespace HarbourIsles;

/// <summary>The executable: reads the command line, then runs the game in a window or headless, played by a person or by the scripted player.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.IsValid)
        {
            Console.Error.WriteLine(CommandLineParser.FormatError(parsed.Error!));
            return ExitCodes.Usage;
        }

        var options = parsed.Options!;
        Log.Verbose = options.Verbose;
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLineParser.HelpText);
            return ExitCodes.Success;
        }

        // Checked before anything is written, so a failed start leaves the saved progress untouched.
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        if (!options.Headless && !DisplayCheck.CanReachDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.UnreachableDisplayMessage);
            return ExitCodes.NoDisplay;
        }

        // The window library's own lines go to the log like the game's, not straight to the console.
        if (!options.Headless)
            WindowLibraryTrace.Install();

        if (options.RenderBench)
            return RenderBenchmark.Run(options);
        if (options.CampaignBench)
            return CampaignBench.Run(options);

        // Relative to where the player started the game, whatever the process does with its directory later.
        string? screenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath);

        string dataDirectory = GameSession.ResolveDataDirectory(options);
        if (File.Exists(dataDirectory))
        {
            Console.Error.WriteLine(CommandLineParser.FormatError($"the data folder '{dataDirectory}' is a file; choose a folder with --data-dir DIR."));
            return ExitCodes.Usage;
        }

        if (DataFolderProblem(dataDirectory) is string problem)
        {
            Console.Error.WriteLine(CommandLineParser.FormatError($"the data folder '{dataDirectory}' {problem}; choose another with --data-dir DIR."));
            return ExitCodes.Usage;
        }

        GameSession? session = null;
        GoldLedger? ledger = null;
        try
        {
            session = GameSession.Start(options, dataDirectory);
            if (options.Ledger)
                ledger = new GoldLedger(session.Engine);
            int exitCode = Play(session, options, screenshotPath);
            return ledger is null ? exitCode : CloseLedger(ledger, exitCode);
        }
        catch (Exception ex)
        {
            Log.Error($"Harbour Isles stopped on an unexpected error: {ex}");
            return ExitCodes.Failure;
        }
        finally
        {
            ledger?.Dispose();
            session?.Dispose();
        }
    }

    private static int Play(GameSession session, CommandLineOptions options, string? screenshotPath)
    {
        if (session.Autoplayer is { } player)
        {
            // A benchmark measures the level at its busiest, and a shot should show the scripted player at work, not the splash it is about to press.
            // Level 1's moment is its first ship; a level asked for by number is measured with all it holds in play.
            if (options.BenchFrames is not null)
                BusiestMoment.PlayTo(player, everyIslandOpen: options.Level is not null);
            else if (screenshotPath is not null && options.ScreenshotAtExit)
                ExitInSight.PlayTo(player);
            else if (screenshotPath is not null)
                player.PlayAhead(Autoplayer.ScreenshotLeadSeconds);
        }
        if (!options.Headless)
            return WindowHost.Run(session, options, screenshotPath);
        return options.BenchFrames is int benchFrames
            ? HeadlessBench.Run(session, benchFrames)
            : HeadlessRunner.Run(session, options.FrameLimit ?? int.MaxValue, options.SaveEveryFrames);
    }

    /// <summary>
    /// Why the data folder cannot hold the progress and the log, or null when it can: found out before
    /// the run, so a player does not play a whole session whose progress is then lost.
    /// </summary>
    private static string? DataFolderProblem(string dataDirectory)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"cannot be created ({ex.Message.TrimEnd('.')})";
        }
        string probe = Path.Combine(dataDirectory, $".write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written ({ex.Message.TrimEnd('.')})";
        }
    }

    /// <summary>Prints the ledger's accounts; a level that does not balance fails the run.</summary>
    private static int CloseLedger(GoldLedger ledger, int exitCode)
    {
        var report = new StringWriter();
        ledger.WriteReport(report);
        Console.Out.Write(report.ToString());
        foreach (string line in report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Log.Info(line);
        if (ledger.IsBalanced)
            return exitCode;
        Log.Error("The gold ledger does not balance: a change of gold came from no known source or went unbooked.");
        return ExitCodes.Failure;
    }
}
