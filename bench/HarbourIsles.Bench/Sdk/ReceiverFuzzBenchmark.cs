/*
 * Resets the process-wide game state, fills the SdkBridge listener slots with counters and pushes
 * messages from SdkMessageFuzzer one at a time through the receiver on a headless host. After each
 * message it reads only the lines the host's log has gained, which ties error lines to the message
 * that caused them. A known message then checks that the receiver still answers. Log sinks and
 * game state belong to the whole process, so they are reset before and after, and the run must not
 * overlap other use of them.
 */
using System.Diagnostics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Bench.Sdk;

/// <summary>
/// A million fuzzed messages into the SDK's message receiver, with a listener in every slot: nothing
/// may escape it, no bad message may produce more than one error line, and it must still be ready at
/// the end. Prints the rate and the counts, and exits 1 when a rule is broken.
/// </summary>
internal static class ReceiverFuzzBenchmark
{
    public const int DefaultMessages = 1_000_000;

    public static int Run(TextWriter output, int messages = DefaultMessages)
    {
        GameProcess.ResetProcessWideState();
        Log.ClearSinks();
        using var host = new HeadlessHost();
        GameProcess.RunOn(host.Engine);
        long heard = 0;
        SdkBridge.rewardVideoListener = _ => heard++;
        SdkBridge.intersClosedListener = _ => heard++;
        SdkBridge.initSucceededListener = () => heard++;
        SdkBridge.initFailedListener = () => heard++;
        SdkBridge.loginSucceededListener = () => heard++;
        SdkBridge.loginFailedListener = () => heard++;
        SdkBridge.loggedOutListener = () => heard++;
        SdkBridge.accountSwitchedListener = () => heard++;
        SdkBridge.resourceListener = _ => heard++;
        SdkBridge.archiveListener = _ => heard++;
        SdkBridge.blockedWordsListener = (_, _) => heard++;
        var receiver = SdkBridge.EnsureMessageReceiver();

        // A fixed seed gives the same sequence of messages on each run, so a broken rule can be
        // reproduced.
        var random = new RandomGenerator(20261225);
        int escaped = 0, floods = 0;
        long errors = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < messages; i++)
        {
            string message = SdkMessageFuzzer.Next(random);
            long before = host.Log.Lines.Count;
            try
            {
                receiver.recieveMessageFromAndroid(message);
            }
            catch (Exception)
            {
                // Counted instead of rethrown, so one escape does not hide what the remaining
                // messages do.
                escaped++;
            }
            int lines = host.Log.Lines.Count - (int)before;
            int newErrors = 0;
            for (int l = 0; l < lines; l++)
            {
                if (host.Log.Lines[(int)before + l].Level == LogLevel.Error)
                    newErrors++;
            }
            errors += newErrors;
            // Counts messages, not lines: five error lines from one message add one flood.
            if (newErrors > 1)
                floods++;
            if (host.Log.Lines.Count > 10_000)
                host.Log.Clear();
        }
        clock.Stop();

        // The fuzzed messages raised the count by an unpredictable amount, so the check compares
        // against a fresh reading. Exactly one more call is required: silence fails, and so does a
        // double delivery.
        long heardBefore = heard;
        receiver.recieveMessageFromAndroid("""{"type":10,"msg":""}""");
        bool ready = heard == heardBefore + 1;

        output.WriteLine($"receiver fuzz: {messages:N0} messages in {clock.Elapsed.TotalSeconds:0.0} s ({messages / clock.Elapsed.TotalSeconds:N0} per second)");
        output.WriteLine($"receiver fuzz: {heard:N0} listener calls, {errors:N0} error lines");
        output.WriteLine($"receiver fuzz: nothing escaped: {(escaped == 0 ? "met" : $"MISSED ({escaped})")}");
        output.WriteLine($"receiver fuzz: at most one error line per message: {(floods == 0 ? "met" : $"MISSED ({floods})")}");
        output.WriteLine($"receiver fuzz: still ready at the end: {(ready ? "met" : "MISSED")}");
        Log.ResetToConsole();
        GameProcess.ResetProcessWideState();
        return escaped == 0 && floods == 0 && ready ? 0 : 1;
    }
}
