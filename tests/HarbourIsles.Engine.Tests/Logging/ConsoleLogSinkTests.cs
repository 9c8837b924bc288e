/*
 * Checks the console sink over two memory streams, comparing raw bytes so that a byte order mark,
 * another encoding or a "\r\n" ending would fail.
 */
using System.Text;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Engine.Tests.Logging;

public sealed class ConsoleLogSinkTests
{
    [Theory]
    [InlineData(false, "shown anyway\n")]
    [InlineData(true, "还需要金币：5  物体名称：Field\nshown anyway\nnext\n")]
    public void Errors_go_to_stderr_and_information_to_stdout_only_when_shown_as_utf8_without_bom(bool showsInformation, string expectedOut)
    {
        var stdout = new MemoryStream();
        var stderr = new MemoryStream();
        var sink = new ConsoleLogSink(stdout, stderr) { ShowsInformation = showsInformation };

        sink.Write(new LogLine(LogLevel.Information, "还需要金币：5  物体名称：Field"));
        sink.Write(new LogLine(LogLevel.Error, "找不到 😀"));
        // WriteShown bypasses the ShowsInformation filter, so the false row expects this line
        // alone on stdout, without the two plain information lines around it.
        sink.WriteShown(LogLevel.Information, "shown anyway");
        sink.Write(LogLevel.Information, "next".AsSpan());

        Assert.Equal(Encoding.UTF8.GetBytes(expectedOut), stdout.ToArray());
        Assert.Equal(Encoding.UTF8.GetBytes("找不到 😀\n"), stderr.ToArray());
    }
}
