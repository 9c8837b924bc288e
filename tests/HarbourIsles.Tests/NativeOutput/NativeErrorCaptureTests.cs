/*
 * Checks that NativeErrorCapture.Run returns the lines written to the error stream during a call
 * and then restores the stream, even when the call throws. The tests compare where descriptor 2
 * points before and after, which they read from /proc, so on systems other than Linux they return
 * without checking anything.
 */
using System.Text;
using HarbourIsles.NativeOutput;

namespace HarbourIsles.Tests.NativeOutput;

public sealed class NativeErrorCaptureTests
{
    [Fact]
    public void What_is_written_to_the_error_stream_during_the_call_is_caught_and_the_stream_is_put_back()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string before = ErrorStreamTarget();

        // The text covers the splitting rules: the empty line is dropped, the carriage return is
        // trimmed, the non-ASCII text survives as UTF-8, and the last line counts without a line
        // break.
        var lines = NativeErrorCapture.Run(() => WriteToErrorStream("ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default\n\n找不到声卡\r\nlast"));

        Assert.Equal(["ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default", "找不到声卡", "last"], lines);
        Assert.Equal(before, ErrorStreamTarget());
        Assert.Empty(NativeErrorCapture.Run(() => { }));
    }

    [Fact]
    public void A_call_that_throws_still_gets_the_error_stream_back()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string before = ErrorStreamTarget();

        Assert.Throws<InvalidOperationException>(() => NativeErrorCapture.Run(() =>
        {
            WriteToErrorStream("lost with the failure\n");
            throw new InvalidOperationException("device gone");
        }));

        Assert.Equal(before, ErrorStreamTarget());
        // A second capture must work after the failed one and must not contain the text lost with
        // it.
        Assert.Equal(["caught again"], NativeErrorCapture.Run(() => WriteToErrorStream("caught again\n")));
    }

    // A stream opened now duplicates descriptor 2 as it stands, as native code writing to it would see it.
    private static void WriteToErrorStream(string text)
    {
        using var error = Console.OpenStandardError();
        error.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Reads one link only, because the target may be a pipe, whose link text is not a real path.
    /// </summary>
    private static string ErrorStreamTarget() => File.ResolveLinkTarget("/proc/self/fd/2", returnFinalTarget: false)?.FullName ?? "";
}
