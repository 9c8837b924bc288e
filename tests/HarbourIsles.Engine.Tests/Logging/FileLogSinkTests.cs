/*
 * Checks the file log sink: its line format, the folding of repeated lines into count lines,
 * rotation, allocation and failure handling. Most tests write through a sink with a fixed clock
 * into a temporary folder, dispose it so that a pending count is written out, and compare the
 * lines that ReadLines returns. The tables and helpers share a notation in which '|' separates
 * lines and a leading '!' marks an error; ParseLine reads the mark and ReadLines puts it back.
 * Expand reverses the folding, so that random sequences can be compared with what was written.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Tests.Storage;

namespace HarbourIsles.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// The 45 milliseconds must come out as ".045", which shows that the stamp pads them to three
    /// digits.
    /// </summary>
    private static readonly DateTime FixedTime = new(2024, 3, 5, 14, 7, 9, 45);

    private readonly TempDirectory _temp = new();

    public void Dispose()
    {
        // Log is static and one test here replaces its sinks, so the console is restored after
        // each test before the folder goes.
        Log.ResetToConsole();
        _temp.Dispose();
    }

    [Fact]
    public void Chinese_text_round_trips_exactly_as_utf8_lines_in_a_new_directory()
    {
        // Neither "logs" nor "nested" exists yet, so the sink has to create the whole chain of
        // directories.
        string path = _temp.Combine("logs", "nested", "game.log");
        var report = new StringWriter();
        using (var sink = new FileLogSink(path, () => FixedTime, report))
        {
            Log.ClearSinks();
            Log.AddSink(sink);
            Log.Info("还需要金币：5  物体名称：Field");
            Log.Error("存档损坏 😀 \"quoted\"");
            // Removed before the using block disposes it, so that Log does not keep a closed sink.
            Log.RemoveSink(sink);
        }

        // Read as bytes because a text reader would hide a byte order mark.
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal(
            Encoding.UTF8.GetBytes(
                "2024-03-05T14:07:09.045 [INFO] 还需要金币：5  物体名称：Field\n" +
                "2024-03-05T14:07:09.045 [ERROR] 存档损坏 😀 \"quoted\"\n"),
            bytes);
        Assert.Empty(report.ToString());
    }

    /// <summary>
    /// Each row holds the lines written and the lines expected in the file. In the first, the first
    /// "a" is written at once, the next four are only counted, and "b" ends the run and brings out
    /// the count. Groups of up to four lines fold; the row with five lines, a to e, is written out
    /// in full both times.
    /// </summary>
    public static TheoryData<string, string> RepeatRuns => new()
    {
        // Written lines are separated by '|'; "!x" is an error line x.
        { "a|a|a|a|a|b", "a|(the 1 line above came 4 more times)|b" },
        { "a|a|b|b", "a|(the 1 line above came 1 more time)|b|(the 1 line above came 1 more time)" },
        { "切换状态类型：Load|idle状态：Idle|切换状态类型：Load|idle状态：Idle|切换状态类型：Load|idle状态：Idle",
          "切换状态类型：Load|idle状态：Idle|(the 2 lines above came 2 more times)" },
        // The unfinished pass after the last whole one is written out after the count.
        { "a|b|a|b|a|c", "a|b|(the 2 lines above came 1 more time)|a|c" },
        { "a|b|a|c|a|b", "a|b|a|c|a|b" },
        { "a|b|c|d|a|b|c|d|a|b|c|d", "a|b|c|d|(the 4 lines above came 2 more times)" },
        { "a|b|c|d|e|a|b|c|d|e", "a|b|c|d|e|a|b|c|d|e" },
        // The same text at another level is another line; a count of errors is an error itself.
        { "a|!a|!a|a", "a|!a|!(the 1 line above came 1 more time)|a" },
        { "!a|b|!a|b", "!a|b|!(the 2 lines above came 1 more time)" },
        // A group never reaches back across a count line.
        { "a|a|b|a|b", "a|(the 1 line above came 1 more time)|b|a|b" },
    };

    /// <summary>
    /// Here a group also repeats when its numbers move by constant steps, listed in the order the
    /// numbers appear. In "n 1|n 2|n 4|n 6" the step of +1 calls for 3 next, so 4 is written as a
    /// new line, and 6 then gives that line a step of +2. When all steps are 0 the list is left
    /// out.
    /// </summary>
    public static TheoryData<string, string> SteppingRuns => new()
    {
        { "还需要金币：3  物体名称：LumberField|切换状态类型：Load|还需要金币：2  物体名称：LumberField|切换状态类型：Load|" +
          "还需要金币：1  物体名称：LumberField|切换状态类型：Load|还需要金币：0  物体名称：LumberField|切换状态类型：Load",
          "还需要金币：3  物体名称：LumberField|切换状态类型：Load|(the 2 lines above came 3 more times, their numbers stepping by -1)" },
        { "n 8|n 9|n 10|n 11", "n 8|(the 1 line above came 3 more times, its numbers stepping by +1)" },
        // A '-' is text, so a countdown ends at 0 (past it, the digits count up); a number beyond 64 bits is text too.
        { "n 1|n 0|n -1|n -2", "n 1|(the 1 line above came 1 more time, its numbers stepping by -1)|n -1|(the 1 line above came 1 more time, its numbers stepping by +1)" },
        { "n 9223372036854775806|n 9223372036854775807|n 9223372036854775808",
          "n 9223372036854775806|(the 1 line above came 1 more time, its numbers stepping by +1)|n 9223372036854775808" },
        { "x 3 y 9 z 0|x 2 y 9 z 5|x 1 y 9 z 10", "x 3 y 9 z 0|(the 1 line above came 2 more times, its numbers stepping by -1, 0, +5)" },
        { "a 1|b 10|a 2|b 20|a 3|b 30|c", "a 1|b 10|(the 2 lines above came 2 more times, their numbers stepping by +1, +10)|c" },
        // The first repeat fixes the step; a number that breaks it ends the run and may start another.
        { "n 1|n 2|n 4|n 6", "n 1|(the 1 line above came 1 more time, its numbers stepping by +1)|n 4|(the 1 line above came 1 more time, its numbers stepping by +2)" },
        { "a 1 b 1|a 2 b 1|a 3 b 2", "a 1 b 1|(the 1 line above came 1 more time, its numbers stepping by +1, 0)|a 3 b 2" },
        // Digits with a leading zero are text, and so is "00"; "0" itself is a number.
        { "n 07|n 08|n 09", "n 07|n 08|n 09" },
        { "n 0|n 00|v1.09|v1.10", "n 0|n 00|v1.09|v1.10" },
        // A change outside the numbers ends the run; the unfinished pass is written as it came.
        { "a 1|b|a 2|b|a 3|c", "a 1|b|(the 2 lines above came 1 more time, their numbers stepping by +1)|a 3|c" },
        { "a 1|b|a 2|c", "a 1|b|a 2|c" },
        { "n 1 x|n 2 x|n 3 y", "n 1 x|(the 1 line above came 1 more time, its numbers stepping by +1)|n 3 y" },
        // Numbers that never step read as a plain repeat.
        { "n 5 at 7|n 5 at 7|n 5 at 7", "n 5 at 7|(the 1 line above came 2 more times)" },
    };

    [Theory]
    [MemberData(nameof(RepeatRuns))]
    [MemberData(nameof(SteppingRuns))]
    public void Lines_and_groups_of_lines_that_repeat_are_written_once_and_counted_once_when_their_run_ends(string written, string expected)
    {
        string path = _temp.Combine("game.log");
        using (var sink = new FileLogSink(path, () => FixedTime, new StringWriter()))
        {
            foreach (string line in written.Split('|'))
                sink.Write(ParseLine(line));
        }

        // Read only after the using block, because a run that lasts to the end is counted when the
        // sink is disposed.
        Assert.Equal(expected, string.Join('|', ReadLines(path)));
    }

    [Fact]
    public void Every_line_written_can_be_told_again_from_the_file_by_expanding_its_counts()
    {
        // A fixed seed repeats the same sequences on each run, so a failure can be reproduced.
        var random = new Random(20240305);
        // Lines with numbers each keep a counter that mostly moves by its own step, sometimes by another;
        // the counters cross 0 into negatives, pass through values with fewer digits, and leave 64 bits.
        string[] choices = ["a", "b", "!a", "n {0}", "!n {0}", "m {0} k {1}", "z 0{0}", "y {0}", "big {2}", new string('x', FileLogSink.LongestRememberedLine + 1)];
        for (int sequence = 0; sequence < 400; sequence++)
        {
            string path = _temp.Combine($"game{sequence}.log");
            var written = new List<string>();
            var counters = new BigInteger[choices.Length, 3];
            var steps = new BigInteger[choices.Length, 3];
            for (int choice = 0; choice < choices.Length; choice++)
            {
                for (int number = 0; number < 3; number++)
                {
                    // The third counter starts at most 2 below long.MaxValue, so a few upward
                    // moves take it beyond 64 bits; that is why the counters are BigInteger. The
                    // other two start between -1 and 11, close to both 0 and the change from one
                    // digit to two.
                    counters[choice, number] = number == 2 ? long.MaxValue - random.Next(3) : random.Next(-1, 12);
                    // The upper bound is exclusive, so steps run from -2 to 2, and a step of 0
                    // gives plain repeats.
                    steps[choice, number] = random.Next(-2, 3);
                }
            }
            using (var sink = new FileLogSink(path, () => FixedTime, new StringWriter()))
            {
                int count = random.Next(1, 60);
                for (int i = 0; i < count; i++)
                {
                    // Mostly a few lines, so that repeats of every length up to a group's longest come up.
                    int choice = random.Next(random.Next(2) == 0 ? 4 : choices.Length);
                    // The counters move whether or not the chosen text uses them. About one move
                    // in eight takes a fresh random step, which usually breaks a run that was
                    // building up.
                    for (int number = 0; number < 3; number++)
                        counters[choice, number] += random.Next(8) == 0 ? random.Next(-2, 3) : steps[choice, number];
                    string line = string.Format(CultureInfo.InvariantCulture, choices[choice], counters[choice, 0], counters[choice, 1], counters[choice, 2]);
                    written.Add(line);
                    sink.Write(ParseLine(line));
                }
            }

            // Folding must lose nothing: the expanded file has to give back each line in its
            // order, with its level and its numbers.
            Assert.Equal(written, Expand(ReadLines(path)));
        }
    }

    [Fact]
    public void A_line_longer_than_the_remembered_ones_is_written_each_time_it_comes()
    {
        string path = _temp.Combine("game.log");
        // One character over the limit, the shortest line that the sink does not remember.
        string longLine = new('x', FileLogSink.LongestRememberedLine + 1);
        using (var sink = new FileLogSink(path, () => FixedTime, new StringWriter()))
        {
            sink.Write(new LogLine(LogLevel.Information, longLine));
            sink.Write(new LogLine(LogLevel.Information, longLine));
            sink.Write(new LogLine(LogLevel.Information, "a"));
            // Together with the next write this repeats the pair of long line and "a". Were the
            // long line remembered, the file would show a count of 2 lines instead.
            sink.Write(new LogLine(LogLevel.Information, longLine));
            sink.Write(new LogLine(LogLevel.Information, "a"));
        }

        Assert.Equal([longLine, longLine, "a", longLine, "a"], ReadLines(path));
    }

    [Fact]
    public void Repeated_groups_cost_no_allocation_once_the_sink_is_warm()
    {
        string path = _temp.Combine("game.log");
        string longLine = new('x', FileLogSink.LongestRememberedLine + 100);
        // The texts are built beforehand, running from 39 down to 0, so that the test's own
        // formatting is not measured as allocation.
        string[] countdown = new string[40];
        for (int i = 0; i < countdown.Length; i++)
            countdown[i] = string.Create(CultureInfo.InvariantCulture, $"还需要金币：{countdown.Length - 1 - i}  物体名称：LumberField");
        // A cap of 2^30 bytes keeps rotation out of the measurement.
        using var sink = new FileLogSink(path, () => FixedTime, new StringWriter(), rotationBytes: 1L << 30);
        // One frame mixes what the sink has to handle: groups, a stepping number, an error line on
        // each seventh frame and a line too long to remember on each fiftieth. The last two break
        // up runs, so counts are written during the measurement too.
        void Frame(int i)
        {
            sink.Write(LogLevel.Information, "切换状态类型：Load".AsSpan());
            sink.Write(LogLevel.Information, "idle状态：Idle".AsSpan());
            sink.Write(LogLevel.Information, countdown[i % countdown.Length].AsSpan());
            sink.Write(LogLevel.Information, "切换状态类型：Load".AsSpan());
            if (i % 7 == 0)
                sink.Write(LogLevel.Error, (i % 2 == 0 ? "True" : "False").AsSpan());
            if (i % 50 == 0)
                sink.Write(LogLevel.Information, longLine.AsSpan());
        }
        // A hundred frames pass through the 40-step countdown twice and include both kinds of
        // interruption, so buffers have grown and code has been compiled before measuring.
        for (int i = 0; i < 100; i++)
            Frame(i);

        // The counter covers this thread alone, so tests running in parallel cannot disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
            Frame(i);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_file_past_its_cap_is_moved_aside_during_the_run_and_the_next_line_starts_a_fresh_one()
    {
        string path = _temp.Combine("game.log");
        // These 91 bytes and the first stamped line of 65 make 156, just past the cap of 150.
        File.WriteAllText(path, new string('x', 90) + "\n");
        using (var sink = new FileLogSink(path, () => FixedTime, new StringWriter(), rotationBytes: 150))
        {
            sink.Write(new LogLine(LogLevel.Information, "fills the first file past its cap"));
            // Arrives after the cap is passed but is only a repeat, so it must be counted in the
            // old file and not open a new one.
            sink.Write(new LogLine(LogLevel.Information, "fills the first file past its cap"));
            // This line ends the run: the count goes into the old file, that file is moved to
            // ".1", and the line starts the fresh one. The three lines there take 48, 49 and 48
            // bytes, 145 in all, so no second rotation follows.
            sink.Write(new LogLine(LogLevel.Information, "opens the second"));
            sink.Write(new LogLine(LogLevel.Error, "still the second"));
            sink.Write(new LogLine(LogLevel.Information, "still the second"));
        }

        // The count stays in the file with the line it counts, and the fresh file counts only its own lines.
        Assert.Equal(
            new string('x', 90) + "\n2024-03-05T14:07:09.045 [INFO] fills the first file past its cap\n" +
            "2024-03-05T14:07:09.045 [INFO] (the 1 line above came 1 more time)\n",
            ReadShared(path + ".1"));
        Assert.Equal(["opens the second", "!still the second", "still the second"], ReadLines(path));

        // A second rotation replaces the older copy.
        using (var sink = new FileLogSink(path, () => FixedTime, new StringWriter(), rotationBytes: 100))
        {
            sink.Write(new LogLine(LogLevel.Information, "third file"));
        }
        Assert.Equal(["opens the second", "!still the second", "still the second"], ReadLines(path + ".1"));
        Assert.Equal(["third file"], ReadLines(path));
    }

    [Fact]
    public void A_second_sink_appends_and_each_line_is_on_disk_before_dispose()
    {
        string path = _temp.Combine("game.log");
        using (var first = new FileLogSink(path))
        {
            first.Write(new LogLine(LogLevel.Information, "first run"));
        }

        // Stays open while the file is read below, so finding its line there proves that Write
        // does not hold text back until Dispose.
        using var second = new FileLogSink(path);
        second.Write(new LogLine(LogLevel.Error, "second run"));

        string[] lines = ReadShared(path).Split('\n');
        // Two lines that each end in a newline split into three pieces, the last one empty.
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3} \[INFO\] first run$", lines[0]);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3} \[ERROR\] second run$", lines[1]);
        Assert.Equal("", lines[2]);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_reports_once_and_the_sink_stays_quiet()
    {
        // An ordinary file stands where the sink needs a directory, so opening the log below it
        // must fail.
        string blocker = _temp.Combine("not-a-directory");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "game.log");
        var report = new StringWriter();

        using var sink = new FileLogSink(path, () => FixedTime, report);
        // Neither write may throw or add to the report; the single message is the one about
        // opening, and it names the path.
        sink.Write(new LogLine(LogLevel.Information, "dropped"));
        sink.Write(new LogLine(LogLevel.Error, "dropped too"));

        Assert.True(sink.IsFailed);
        string message = Assert.Single(report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, message);
    }

    [Fact]
    public void A_write_that_fails_reports_once_and_the_sink_stays_quiet()
    {
        // Writes to this device always fail with "no space left", after a successful open.
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full"))
        {
            // Without this device the test passes without checking anything.
            return;
        }

        var report = new StringWriter();
        using var sink = new FileLogSink("/dev/full", () => FixedTime, report);
        // The open has worked, so the failure reported below can only come from a write.
        Assert.False(sink.IsFailed);

        sink.Write(new LogLine(LogLevel.Information, "lost"));
        sink.Write(new LogLine(LogLevel.Information, "lost too"));

        Assert.True(sink.IsFailed);
        Assert.Single(report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Writes_after_dispose_are_ignored()
    {
        string path = _temp.Combine("game.log");
        var sink = new FileLogSink(path, () => FixedTime, new StringWriter());
        // The constructor has already created the file, which is why its length can be read below
        // and must be 0. The second Dispose shows that disposing twice does no harm.
        sink.Dispose();
        sink.Write(new LogLine(LogLevel.Information, "late"));
        sink.Dispose();

        Assert.Equal(0, new FileInfo(path).Length);
    }

    /// <summary>
    /// Turns the '!' notation into a level: "!a" becomes an error line "a", and other text stays
    /// information.
    /// </summary>
    private static LogLine ParseLine(string line) =>
        line.StartsWith('!') ? new LogLine(LogLevel.Error, line[1..]) : new LogLine(LogLevel.Information, line);

    /// <summary>The file's lines without their time stamps, errors marked with a leading '!'.</summary>
    private static List<string> ReadLines(string path)
    {
        var lines = new List<string>();
        foreach (string line in ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = Regex.Match(line, @"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3} \[(INFO|ERROR)\] (.*)$");
            // The line is passed as the message, so a malformed one is shown when the check fails.
            Assert.True(parts.Success, line);
            lines.Add((parts.Groups[1].Value == "ERROR" ? "!" : "") + parts.Groups[2].Value);
        }
        return lines;
    }

    /// <summary>
    /// The lines as they were written: each count line replaced by its group, that many times more, the
    /// group's numbers (digit runs without a leading zero, within 64 bits) moved on by their steps each time.
    /// </summary>
    private static List<string> Expand(List<string> fileLines)
    {
        var lines = new List<string>();
        // Counts the plain lines since the last count line, which is as far back as a group may
        // reach.
        int sinceCount = 0;
        foreach (string line in fileLines)
        {
            // Group 1 is the number of lines in the group, group 2 the number of further passes
            // and group 3 the optional list of steps. The optional '!' accepts the count of a
            // group of errors.
            var count = Regex.Match(line,
                @"^!?\(the (\d+) (?:line above|lines above) came (\d+) (?:more time|more times)(?:, (?:its|their) numbers stepping by ((?:[-+]?\d+)(?:, [-+]?\d+)*))?\)$");
            if (!count.Success)
            {
                lines.Add(line);
                sinceCount++;
                continue;
            }
            int length = int.Parse(count.Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.InRange(length, 1, sinceCount);
            // GetRange copies, so the group keeps its first pass while the list grows below.
            var group = lines.GetRange(lines.Count - length, length);
            long[] steps = count.Groups[3].Success
                ? Array.ConvertAll(count.Groups[3].Value.Split(", "), step => long.Parse(step, CultureInfo.InvariantCulture))
                : [];
            // Each pass is worked out from the first one, not from the pass before. For "a 1", "b
            // 10" with steps +1, +10 and 2 repeats, pass 1 gives "a 2", "b 20" and pass 2 gives "a
            // 3", "b 30".
            for (int pass = 1, repeats = int.Parse(count.Groups[2].Value, CultureInfo.InvariantCulture); pass <= repeats; pass++)
            {
                // Runs on across all lines of the group, because the steps are listed for the
                // group as a whole, and starts again with each pass.
                int number = 0;
                foreach (string groupLine in group)
                {
                    lines.Add(Regex.Replace(groupLine, @"\d+", digits =>
                    {
                        // Digits that count as text, such as "07" or 9223372036854775808, are
                        // returned before the index moves, so they use up no step.
                        if ((digits.Value.Length > 1 && digits.Value[0] == '0') || !long.TryParse(digits.Value, CultureInfo.InvariantCulture, out long value))
                            return digits.Value;
                        long step = steps.Length == 0 ? 0 : steps[number];
                        number++;
                        return (value + pass * step).ToString(CultureInfo.InvariantCulture);
                    }));
                }
                // A count line that lists more steps than its group has numbers fails here.
                Assert.True(steps.Length == 0 || steps.Length == number, line);
            }
            // The repeated lines just added do not count, so the next group has to consist of
            // lines that follow this count.
            sinceCount = 0;
        }
        return lines;
    }

    private static string ReadShared(string path)
    {
        // Sharing for read and write lets the file be opened while a sink still holds it for
        // writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
