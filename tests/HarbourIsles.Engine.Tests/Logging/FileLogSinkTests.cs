using System.Text;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Tests.Storage;

namespace HarbourIsles.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private static readonly DateTime FixedTime = new(2024, 3, 5, 14, 7, 9, 45);

    private readonly TempDirectory _temp = new();

    public void Dispose()
    {
        Log.ResetToConsole();
        _temp.Dispose();
    }

    [Fact]
    public void Chinese_text_round_trips_exactly_as_utf8_lines_in_a_new_directory()
    {
        string path = _temp.Combine("logs", "nested", "game.log");
        var report = new StringWriter();
        using (var sink = new FileLogSink(path, () => FixedTime, report))
        {
            Log.ClearSinks();
            Log.AddSink(sink);
            Log.Info("还需要金币：5  物体名称：Field");
            Log.Error("存档损坏 😀 \"quoted\"");
            Log.RemoveSink(sink);
        }

        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal(
            Encoding.UTF8.GetBytes(
                "2024-03-05T14:07:09.045 [INFO] 还需要金币：5  物体名称：Field\n" +
                "2024-03-05T14:07:09.045 [ERROR] 存档损坏 😀 \"quoted\"\n"),
            bytes);
        Assert.Empty(report.ToString());
    }

    [Fact]
    public void Repeated_lines_are_written_once_and_counted_once_when_their_run_ends()
    {
        string path = _temp.Combine("game.log");
        using (var sink = new FileLogSink(path, () => FixedTime, new StringWriter()))
        {
            sink.Write(new LogLine(LogLevel.Information, "切换状态类型：Load"));
            for (int i = 0; i < 4; i++)
                sink.Write(LogLevel.Information, "切换状态类型：Load".AsSpan());
            sink.Write(new LogLine(LogLevel.Error, "切换状态类型：Load"));
            sink.Write(new LogLine(LogLevel.Information, "once"));
            sink.Write(new LogLine(LogLevel.Information, "twice"));
            sink.Write(new LogLine(LogLevel.Information, "twice"));
        }

        Assert.Equal(
            "2024-03-05T14:07:09.045 [INFO] 切换状态类型：Load\n" +
            "2024-03-05T14:07:09.045 [INFO] (the line above came 4 more times)\n" +
            "2024-03-05T14:07:09.045 [ERROR] 切换状态类型：Load\n" +
            "2024-03-05T14:07:09.045 [INFO] once\n" +
            "2024-03-05T14:07:09.045 [INFO] twice\n" +
            "2024-03-05T14:07:09.045 [INFO] (the line above came 1 more times)\n",
            ReadShared(path));
    }

    [Fact]
    public void A_file_past_its_cap_is_moved_aside_during_the_run_and_the_next_line_starts_a_fresh_one()
    {
        string path = _temp.Combine("game.log");
        File.WriteAllText(path, new string('x', 90) + "\n");
        using (var sink = new FileLogSink(path, () => FixedTime, new StringWriter(), rotationBytes: 150))
        {
            sink.Write(new LogLine(LogLevel.Information, "fills the first file past its cap"));
            sink.Write(new LogLine(LogLevel.Information, "opens the second"));
            sink.Write(new LogLine(LogLevel.Error, "still the second"));
        }

        Assert.Equal(new string('x', 90) + "\n2024-03-05T14:07:09.045 [INFO] fills the first file past its cap\n", ReadShared(path + ".1"));
        Assert.Equal(
            "2024-03-05T14:07:09.045 [INFO] opens the second\n2024-03-05T14:07:09.045 [ERROR] still the second\n",
            ReadShared(path));
    }

    [Fact]
    public void A_second_sink_appends_and_each_line_is_on_disk_before_dispose()
    {
        string path = _temp.Combine("game.log");
        using (var first = new FileLogSink(path))
        {
            first.Write(new LogLine(LogLevel.Information, "first run"));
        }

        using var second = new FileLogSink(path);
        second.Write(new LogLine(LogLevel.Error, "second run"));

        string[] lines = ReadShared(path).Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3} \[INFO\] first run$", lines[0]);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3} \[ERROR\] second run$", lines[1]);
        Assert.Equal("", lines[2]);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_reports_once_and_the_sink_stays_quiet()
    {
        string blocker = _temp.Combine("not-a-directory");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "game.log");
        var report = new StringWriter();

        using var sink = new FileLogSink(path, () => FixedTime, report);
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
            return;
        }

        var report = new StringWriter();
        using var sink = new FileLogSink("/dev/full", () => FixedTime, report);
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
        sink.Dispose();
        sink.Write(new LogLine(LogLevel.Information, "late"));
        sink.Dispose();

        Assert.Equal(0, new FileInfo(path).Length);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
