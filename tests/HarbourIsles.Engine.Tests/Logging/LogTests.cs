/*
 * Checks the static Log: which sinks a line reaches, in what form and order, and that warm logging
 * allocates nothing. The constructor clears the shared sinks before each test and Dispose restores
 * the console, so a test sees only the sinks it adds. Most tests observe through CapturedLog:
 * Attach registers it with Log, its Lines and Texts are compared with what was logged, and
 * disposing it detaches it.
 */
using System.Globalization;
using System.Text;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Tests.Storage;

namespace HarbourIsles.Engine.Tests.Logging;

public sealed class LogTests : IDisposable
{
    public LogTests() => Log.ClearSinks();

    public void Dispose() => Log.ResetToConsole();

    [Fact]
    public void Captured_lines_keep_level_order_and_exact_text()
    {
        using var captured = CapturedLog.Attach();

        Log.Info("还需要金币：5  物体名称：Field");
        Log.Error("  padded\ttext\n second line ");
        // Empty text is still a line and must not be skipped.
        Log.Info("");

        Assert.Equal(
            [
                new LogLine(LogLevel.Information, "还需要金币：5  物体名称：Field"),
                new LogLine(LogLevel.Error, "  padded\ttext\n second line "),
                new LogLine(LogLevel.Information, ""),
            ],
            captured.Lines);
        Assert.Equal(["还需要金币：5  物体名称：Field", "  padded\ttext\n second line ", ""], captured.Texts);
        Assert.True(captured.Contains("还需要金币：5  物体名称：Field"));
        // Contains compares whole lines, so the beginning of a captured line is not found.
        Assert.False(captured.Contains("还需要金币"));

        captured.Clear();
        Assert.Empty(captured.Lines);
    }

    [Fact]
    public void Interpolated_lines_are_formatted_culture_invariant_and_reach_every_sink_as_written()
    {
        using var captured = CapturedLog.Attach();
        var culture = CultureInfo.CurrentCulture;
        var local = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // With a decimal comma and U+2212 as the minus sign, formatting by the current culture
        // would give "1,50" and a different "-12", so a slip shows in the text.
        local.NumberFormat.NumberDecimalSeparator = ",";
        local.NumberFormat.NegativeSign = "\u2212";
        CultureInfo.CurrentCulture = local;
        try
        {
            int remaining = -12;
            float speed = 1.5f;
            // A null value is written as nothing, leaving "[]".
            string? nothing = null;
            Log.Info($"还需要金币：{remaining}  物体名称：{"Field"} {speed:0.00} {speed} [{nothing}]");
            // Longer than the first buffer, which then grows.
            Log.Error($"{new string('x', 700)}{42}");
        }
        finally
        {
            // Restored even when a log call throws, so the altered culture does not leak into
            // other tests.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(
            [
                new LogLine(LogLevel.Information, "还需要金币：-12  物体名称：Field 1.50 1.5 []"),
                new LogLine(LogLevel.Error, new string('x', 700) + "42"),
            ],
            captured.Lines);
    }

    [Fact]
    public void Lines_with_changing_numbers_cost_the_console_and_file_sinks_no_allocation()
    {
        using var temp = new TempDirectory();
        string path = temp.Combine("game.log");
        // Room for 1 MiB in advance: the 1,040 lines of about 50 bytes each never make the stream
        // grow while allocation is measured.
        var stdout = new MemoryStream(capacity: 1 << 20);
        using (var file = new FileLogSink(path, static () => new DateTime(2024, 3, 5, 14, 7, 9, 45), TextWriter.Null))
        {
            Log.AddSink(new ConsoleLogSink(stdout, Stream.Null) { ShowsInformation = true });
            Log.AddSink(file);
            string name = "SpeedField";
            // Two countdowns, so that ending one and counting it has been done once before measuring.
            for (int i = 0; i < 20; i++)
                Log.Info($"还需要金币：{i}  物体名称：{name}");
            // The jump from 19 to 500 breaks the step of +1, so the first countdown is ended and
            // its count written before measuring starts.
            for (int i = 500; i < 520; i++)
                Log.Info($"还需要金币：{i}  物体名称：{name}");

            long before = GC.GetAllocatedBytesForCurrentThread();
            // The jump from 519 to 1000 ends another run, so the measurement includes writing a
            // count line.
            for (int i = 1000; i < 2000; i++)
                Log.Info($"还需要金币：{i}  物体名称：{name}");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Detaches the sinks before the using block closes the file, whose last count is
            // written at that point.
            Log.ClearSinks();
            Assert.Equal(0, allocated);
        }

        // The text ends in a newline, so the last piece is empty; the first line of the countdown
        // is third from the end and its count is second from the end.
        string[] written = File.ReadAllText(path).Split('\n');
        // The file counts the countdown's lines, its number stepping by one each time.
        Assert.Equal("2024-03-05T14:07:09.045 [INFO] 还需要金币：1000  物体名称：SpeedField", written[^3]);
        Assert.Equal("2024-03-05T14:07:09.045 [INFO] (the 1 line above came 999 more times, its numbers stepping by +1)", written[^2]);
        Assert.EndsWith("还需要金币：1999  物体名称：SpeedField\n", Encoding.UTF8.GetString(stdout.ToArray()));
    }

    [Fact]
    public void A_start_up_line_reaches_every_sink_as_information_and_the_console_even_when_it_shows_only_errors()
    {
        using var captured = CapturedLog.Attach();
        var stdout = new MemoryStream();
        var stderr = new MemoryStream();
        // ShowsInformation keeps its default here, so the Info line must stay off stdout while the
        // Startup line gets through.
        Log.AddSink(new ConsoleLogSink(stdout, stderr));

        Log.Info("the file's only");
        Log.Startup("Harbour Isles starting headless");
        Log.Error("both");

        Assert.Equal(
            [
                new LogLine(LogLevel.Information, "the file's only"),
                new LogLine(LogLevel.Information, "Harbour Isles starting headless"),
                new LogLine(LogLevel.Error, "both"),
            ],
            captured.Lines);
        Assert.Equal("Harbour Isles starting headless\n", Encoding.UTF8.GetString(stdout.ToArray()));
        Assert.Equal("both\n", Encoding.UTF8.GetString(stderr.ToArray()));
    }

    [Fact]
    public void Sinks_can_be_added_once_removed_and_cleared()
    {
        var first = new CapturedLog();
        var second = new CapturedLog();
        Log.AddSink(first);
        // Adding the same sink again must have no effect; otherwise "both" would appear twice in
        // it.
        Log.AddSink(first);
        Log.AddSink(second);
        Log.Info("both");

        Log.RemoveSink(first);
        // Removing a sink that is no longer there must do nothing.
        Log.RemoveSink(first);
        Log.Info("second only");

        Log.ClearSinks();
        Log.Info("nobody");

        Assert.Equal(["both"], first.Texts);
        Assert.Equal(["both", "second only"], second.Texts);
    }

    [Fact]
    public void Reset_to_console_drops_other_sinks()
    {
        // Not disposed here, so that only ResetToConsole can have detached it.
        var captured = CapturedLog.Attach();
        Log.ResetToConsole();
        Log.Info("to the console only");

        Assert.Empty(captured.Lines);
    }

    [Fact]
    public void Disposing_an_attached_capture_detaches_it()
    {
        var captured = CapturedLog.Attach();
        captured.Dispose();
        Log.Info("after");

        Assert.Empty(captured.Lines);
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive()
    {
        using var captured = CapturedLog.Attach();
        const int threads = 8;
        const int perThread = 2000;

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < perThread; i++)
            {
                // Thread and index make each text unique, for example "3:17", so the distinct
                // count below exposes a line that was overwritten or delivered twice.
                Log.Info($"{t}:{i}");
            }
        });

        // Parallel.For returns only after all its iterations, so the 8 × 2,000 = 16,000 lines have
        // been logged by now.
        var texts = captured.Texts;
        Assert.Equal(threads * perThread, texts.Count);
        Assert.Equal(threads * perThread, texts.Distinct().Count());
    }

    [Fact]
    public void Logging_with_no_sinks_does_not_allocate()
    {
        const string text = "金币 changed";
        // One call of each beforehand keeps first-use costs, such as static initialisation, out of
        // the measurement.
        Log.Info(text);
        Log.Error(text);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Log.Info(text);
            Log.Error(text);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
