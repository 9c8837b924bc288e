using HarbourIsles.Benchmarks;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine.Logging;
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

        GameSession? session = null;
        try
        {
            session = GameSession.Start(options, dataDirectory);
            if (session.Autoplayer is { } player)
            {
                // A benchmark measures the level at its busiest, and a shot should show the scripted player at work, not the splash it is about to press.
                if (options.BenchFrames is not null)
                    BusiestMoment.PlayTo(player);
                else if (screenshotPath is not null && options.ScreenshotAtExit)
                    ExitInSight.PlayTo(player);
                else if (screenshotPath is not null)
                    player.PlayAhead(Autoplayer.ScreenshotLeadSeconds);
            }
            if (!options.Headless)
                return WindowHost.Run(session, options, screenshotPath);
            return options.BenchFrames is int benchFrames
                ? HeadlessBench.Run(session, benchFrames)
                : HeadlessRunner.Run(session, options.FrameLimit ?? int.MaxValue);
        }
        catch (Exception ex)
        {
            Log.Error($"Harbour Isles stopped on an unexpected error: {ex}");
            return ExitCodes.Failure;
        }
        finally
        {
            session?.Dispose();
        }
    }
}
