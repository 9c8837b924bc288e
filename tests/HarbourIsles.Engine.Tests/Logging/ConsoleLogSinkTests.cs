using System.Text;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Engine.Tests.Logging;

public sealed class ConsoleLogSinkTests
{
    [Fact]
    public void Information_goes_to_stdout_and_errors_to_stderr_as_utf8_without_bom()
    {
        var stdout = new MemoryStream();
        var stderr = new MemoryStream();
        var sink = new ConsoleLogSink(stdout, stderr);

        sink.Write(new LogLine(LogLevel.Information, "还需要金币：5  物体名称：Field"));
        sink.Write(new LogLine(LogLevel.Error, "找不到 😀"));
        sink.Write(new LogLine(LogLevel.Information, "next"));

        Assert.Equal(Encoding.UTF8.GetBytes("还需要金币：5  物体名称：Field\nnext\n"), stdout.ToArray());
        Assert.Equal(Encoding.UTF8.GetBytes("找不到 😀\n"), stderr.ToArray());
    }
}
