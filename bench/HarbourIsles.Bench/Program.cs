/*
 * Picks one bench by the first command-line word and turns its outcome into the process exit code.
 * Main hands the remaining words to RunFrameLoop or RunMicro, which parse or complete them before
 * starting their runner; the other modes go straight to their bench class. A run's own result is
 * returned as the exit code where the bench gives one, while 2 marks a command line that could not
 * be understood. No state is kept between the methods, so a new mode needs a case in Main and a
 * line in the usage text.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using HarbourIsles.Bench.FrameLoop;
using HarbourIsles.Bench.Fuzz;
using HarbourIsles.Bench.Navigation;
using HarbourIsles.Bench.Physics;
using HarbourIsles.Bench.Sdk;
using HarbourIsles.Bench.Stacks;
using HarbourIsles.Bench.Tweens;

namespace HarbourIsles.Bench;

/// <summary>Entry point: the quick frame-loop run (default) or the BenchmarkDotNet micro benchmarks.</summary>
internal static class Program
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from every line, so text added here must
    /// be indented at least that far or it will not compile.
    /// </summary>
    private const string Usage = """
        usage: HarbourIsles.Bench [frame-loop [--frames N] [--rounds N]]
               HarbourIsles.Bench micro [BenchmarkDotNet arguments, e.g. --filter *Routines*]
               HarbourIsles.Bench teardown | tweens | contacts | navigation | stacks | receiver-fuzz | loader-fuzz

          frame-loop  steps engines loaded with each case directly and prints ns and bytes per frame
                      with a verdict per target (default; exit code 1 when a target is missed)
          teardown    only the frame loop's teardown scaling: quitting engines holding 10,000 and 40,000 of a case
          micro       BenchmarkDotNet benchmarks of one engine.Step per invocation for the same cases
          tweens      10,000 simultaneous tweens against a plain loop; allocation; frames where 1,000 complete
          contacts    1,000 moving trigger volumes among 10,000 static ones; broadphase against all pairs
          stacks      50, 200 and 800 stacks exchanging items, in interleaved rounds: frame time, bytes per frame, growth
          navigation  50 ships over a 200 x 200 sea with 20 islands: path-request cost, frame time, bytes per frame
          receiver-fuzz  a million fuzzed messages into the SDK's message receiver: nothing escapes, one error line at most each
          loader-fuzz [content saves]  50,000 damaged content files and 200,000 damaged saves (or the counts given):
                      nothing escapes, one line per damaged file, nothing saved lost
        """;

    private static int Main(string[] args)
    {
        string mode = args.Length == 0 ? "frame-loop" : args[0];
        switch (mode)
        {
            case "frame-loop":
                // With no arguments the start is Math.Min(1, 0) = 0, giving an empty span; a fixed
                // start of 1 would throw on the empty array.
                return RunFrameLoop(args.AsSpan(Math.Min(1, args.Length)));
            case "teardown":
                new FrameLoopRun(new FrameLoopOptions(), Console.Out).PrintTeardownScaling();
                // The scaling figures carry no verdict here, so this mode reports 0 whenever it
                // finishes without throwing.
                return 0;
            case "micro":
                return RunMicro(args[1..]);
            case "tweens":
                return TweenBenchmark.Run();
            case "contacts":
                return ContactBenchmark.Run();
            case "navigation":
                return NavigationBenchmark.Run();
            case "stacks":
                return StackBenchmark.Run(Console.Out);
            case "receiver-fuzz":
                return ReceiverFuzzBenchmark.Run(Console.Out);
            case "loader-fuzz":
                // Both counts must be present and parse as integers; with any other argument list
                // the bench runs with its default counts.
                return args.Length == 3 && int.TryParse(args[1], out int contentInputs) && int.TryParse(args[2], out int saveInputs)
                    ? LoaderFuzzBenchmark.Run(Console.Out, contentInputs, saveInputs)
                    : LoaderFuzzBenchmark.Run(Console.Out);
            case "-h" or "--help" or "help":
                Console.WriteLine(Usage);
                return 0;
            default:
                Console.Error.WriteLine($"Unknown mode '{mode}'.");
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    private static int RunFrameLoop(ReadOnlySpan<string> args)
    {
        var options = new FrameLoopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guards need a following value that parses, so a trailing "--frames" or
                // "--frames 0" falls through to the default case and ends with 2 before anything
                // runs. A repeated option overwrites the earlier one.
                case "--frames" when i + 1 < args.Length && TryParsePositive(args[i + 1], out int frames):
                    options = options with { FramesPerRound = frames };
                    // Steps over the value just read: in "--frames 500 --rounds 3" the loop visits
                    // indexes 0 and 2 only.
                    i++;
                    break;
                case "--rounds" when i + 1 < args.Length && TryParsePositive(args[i + 1], out int rounds):
                    options = options with { Rounds = rounds };
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete frame-loop argument '{args[i]}' (--frames and --rounds take a positive whole number).");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        return new FrameLoopRun(options, Console.Out).Run();
    }

    private static int RunMicro(string[] args)
    {
        // Without a filter the switcher would ask on the console which benchmarks to run.
        if (!HasFilterOrList(args))
            args = [.. args, "--filter", "*"];
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        foreach (var summary in summaries)
        {
            // One failed report is enough for 1, even if the other benchmarks succeeded; an empty
            // set of summaries gives 0.
            if (summary.HasCriticalValidationErrors || summary.Reports.Any(static r => !r.Success))
                return 1;
        }
        return 0;
    }

    private static bool HasFilterOrList(string[] args)
    {
        foreach (string arg in args)
        {
            // Whole arguments are compared, case-sensitively. The help, version and info switches
            // count too, since they need no choice of benchmarks.
            if (arg is "--filter" or "-f" or "--list" or "--allCategories" or "--anyCategories" or "--help" or "--version" or "--info")
                return true;
        }
        return false;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "1,000" are refused, as is a number
    /// too large for int; "0" parses but fails the last test.
    /// </summary>
    private static bool TryParsePositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
