using System.Diagnostics;
using System.Globalization;

namespace HarbourIsles.Tests.Sound;

/// <summary>
/// Records a null sink's monitor as raw 16-bit stereo while a program plays into the sink, and works
/// out when the first sample was heard, so moments in the program's log can be found in the recording.
/// </summary>
internal sealed class SinkRecorder
{
    private const int BytesPerFrame = 2 * SoundServer.Channels;

    private readonly System.Diagnostics.Process _process;
    private readonly Task<Recording> _reading;
    private readonly MemoryStream _bytes = new();
    private DateTime _start = DateTime.MaxValue;

    private SinkRecorder(System.Diagnostics.Process process)
    {
        _process = process;
        _reading = Task.Run(ReadAll);
    }

    public static SinkRecorder Start(SoundServer server, string sink)
    {
        var start = new ProcessStartInfo("parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A short latency hands the samples over as they are made, which keeps the start time exact.
        foreach (string arg in new[]
                 {
                     "--device=" + sink + ".monitor", "--format=s16le", "--raw", "--latency-msec=20",
                     "--rate=" + SoundServer.SampleRate.ToString(CultureInfo.InvariantCulture),
                     "--channels=" + SoundServer.Channels.ToString(CultureInfo.InvariantCulture),
                 })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["PULSE_SERVER"] = server.Address;
        var process = System.Diagnostics.Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        return new SinkRecorder(process);
    }

    /// <summary>Waits until samples arrive, so what a program plays right after this is recorded.</summary>
    public async Task WaitForSamples(TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (ReceivedBytes() == 0)
        {
            if (watch.Elapsed > timeout || _process.HasExited)
                throw new TimeoutException($"The recorder heard nothing from the sink within {timeout} (exit code {(_process.HasExited ? _process.ExitCode : -1)}).");
            await Task.Delay(20);
        }
    }

    /// <summary>Ends the recording and returns what was heard.</summary>
    public async Task<Recording> Stop()
    {
        if (!_process.HasExited)
            _process.Kill();
        var recording = await _reading;
        _process.Dispose();
        return recording;
    }

    /// <summary>What has been heard so far, while the recording goes on.</summary>
    public Recording Snapshot()
    {
        lock (_bytes)
            return ToRecording();
    }

    private long ReceivedBytes()
    {
        lock (_bytes)
            return _bytes.Length;
    }

    private Recording ReadAll()
    {
        var buffer = new byte[16384];
        var stream = _process.StandardOutput.BaseStream;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            DateTime arrived = DateTime.Now;
            lock (_bytes)
            {
                _bytes.Write(buffer, 0, read);
                // Each arrival bounds the start from above: the last sample that came was not made after
                // it came, so the first one was made at most the length of everything heard before.
                var latest = arrived - TimeSpan.FromSeconds((double)(_bytes.Length / BytesPerFrame) / SoundServer.SampleRate);
                if (latest < _start)
                    _start = latest;
            }
        }
        lock (_bytes)
            return ToRecording();
    }

    private Recording ToRecording()
    {
        int whole = (int)(_bytes.Length / BytesPerFrame) * BytesPerFrame;
        var samples = new short[whole / 2];
        Buffer.BlockCopy(_bytes.GetBuffer(), 0, samples, 0, whole);
        return new Recording(samples, SoundServer.SampleRate, SoundServer.Channels, _start == DateTime.MaxValue ? DateTime.Now : _start);
    }
}
