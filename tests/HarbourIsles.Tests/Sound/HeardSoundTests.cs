using System.Diagnostics;
using System.Globalization;
using HarbourIsles.Audio;
using Xunit.Abstractions;

namespace HarbourIsles.Tests.Sound;

/// <summary>
/// Plays the real game in a window, its sound going through the window library's audio device to a
/// sound server's null sink, and listens to the recording of that sink as a person would: the pay
/// tick is heard when the scripted player pays into a field, the coin chime when its first delivery
/// is paid for, nothing clips, and each way of switching sound off gives silence. The cases run at
/// once, each with its own display and sink. Where there is no virtual X server or no sound server
/// the test passes with a note saying it did not run (.ci/run installs and starts both).
/// </summary>
public sealed class HeardSoundTests : IDisposable
{
    // The most frames (at 60 a second) a run may take: the scripted player without adverts pays into
    // its first field after some 10 s and sets out on its first delivery after 15 to 50 s. A run ends
    // as soon as it has shown what it can (see HasShownEnough).
    private const int Frames = 6000;

    // The pay tick is an A6 (1760 Hz); the coin chime a B5 (987.77 Hz) and an E6 (1318.51 Hz) 75 ms after it.
    private const double PayTick = 1760;
    private const double ChimeFirstNote = 987.77;
    private const double ChimeSecondNote = 1318.51;

    // From the scripted player's decision in the log to the sound: walking onto the field.
    private const double PaymentHeardWithin = 8;

    // From setting out on the first delivery to the market's payment, which comes once its demand is
    // met: one walk there or, when one load is not enough, a few.
    private const double DeliveryHeardWithin = 30;

    // How long a silent run goes on after setting out on its first delivery; the heard run's chime
    // comes 2 to 10 s after it.
    private const double SilentAfterDelivery = 12;

    // Louder than this anywhere is not silence (16-bit samples; about -70 dB of full scale).
    private const int SilentPeak = 8;

    // Consecutive samples at the end of the range that make a clipped stretch rather than a chance peak.
    private const int ClippedRun = 3;

    private const string PayingLine = "Autoplay: paying ";
    private const string DeliveringLine = "Autoplay: delivering to ";
    private const string RewardLine = "Autoplay: took the reward";

    private static readonly TimeSpan GameTimeout = TimeSpan.FromSeconds(150);

    /// <summary>One run of the game: what it is started with, and whether it should be heard.</summary>
    /// <param name="SettingsFile">The settings file the run starts with, or null for none.</param>
    /// <param name="LogSays">A line the log must have, showing the run took its setting; null for none.</param>
    private sealed record SoundCase(string Name, string[] Options, string? SettingsFile, bool Heard, string? LogSays = null);

    private static readonly SoundCase[] Cases =
    {
        new("sound on", [], null, Heard: true),
        new("--mute", ["--mute"], null, Heard: false, "Sound muted (--mute)."),
        new("the pause menu's sound switch off", [], """{ "sound": false }""", Heard: false, "Sound off (the pause menu's switch"),
        new("the settings file's master volume at 0", [], """{ "masterVolume": 0 }""", Heard: false),
    };

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Directory.CreateTempSubdirectory("harbour-isles-sound-").FullName;

    public HeardSoundTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_delivery_and_a_payment_are_heard_unclipped_and_every_mute_gives_silence()
    {
        if (ToolPath.Find("Xvfb") is null)
        {
            _output.WriteLine("SKIPPED: Xvfb is not installed, so no window can be opened here; install xvfb (as .ci/run does) to run this test.");
            return;
        }
        using var server = SoundServer.Find(out string reason);
        if (server is null)
        {
            _output.WriteLine($"SKIPPED: no sound server can be started here: {reason}. Install pulseaudio and pulseaudio-utils (as .ci/run does) to run this test.");
            return;
        }

        var runs = await Task.WhenAll(Cases.Select((soundCase, index) => PlayAndRecord(server, soundCase, index)));

        foreach (var run in runs)
            Check(run);
    }

    /// <param name="Stopped">Whether the test ended the run (after the first delivery) rather than the game itself.</param>
    private sealed record CaseRun(SoundCase Case, bool Stopped, int ExitCode, string Output, string Log, Recording Recording);

    private async Task<CaseRun> PlayAndRecord(SoundServer server, SoundCase soundCase, int index)
    {
        string data = Directory.CreateDirectory(Path.Combine(_folder, "data-" + index.ToString(CultureInfo.InvariantCulture))).FullName;
        if (soundCase.SettingsFile is not null)
            await File.WriteAllTextAsync(Path.Combine(data, "settings.json"), soundCase.SettingsFile);
        string sink = string.Create(CultureInfo.InvariantCulture, $"harbour_isles_{Environment.ProcessId}_{index}");
        server.AddNullSink(sink);

        using var display = await VirtualDisplay.Start();
        var recorder = SinkRecorder.Start(server, sink);
        await recorder.WaitForSamples(TimeSpan.FromSeconds(10));

        var start = new ProcessStartInfo(ToolPath.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(RepositoryPaths.ExecutableAssembly);
        // Without stand-in adverts the scripted player comes to its payments and deliveries sooner, and
        // a small window leaves the software renderer time for the other cases.
        foreach (string arg in new[] { "--autoplay", "--sdk", "noad", "--window", "640x360", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data })
            start.ArgumentList.Add(arg);
        foreach (string option in soundCase.Options)
            start.ArgumentList.Add(option);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["PULSE_SERVER"] = server.Address;
        start.Environment["PULSE_SINK"] = sink;
        start.Environment["LP_NUM_THREADS"] = "2";

        using var game = System.Diagnostics.Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        string logPath = Path.Combine(data, "HarbourIsles.log");
        var watch = Stopwatch.StartNew();
        bool stopped = false;
        while (!game.HasExited)
        {
            if (watch.Elapsed > GameTimeout)
            {
                game.Kill(entireProcessTree: true);
                await recorder.Stop();
                Assert.Fail($"[{soundCase.Name}] The game did not exit within {GameTimeout}.");
            }
            if (HasShownEnough(soundCase, ReadLog(logPath), recorder))
            {
                game.Kill(entireProcessTree: true);
                stopped = true;
                break;
            }
            await Task.Delay(500);
        }
        await game.WaitForExitAsync();
        // The tail of the last sound reaches the sink a moment after the game has gone.
        await Task.Delay(300);
        var recording = await recorder.Stop();
        return new CaseRun(soundCase, stopped, game.ExitCode, await output + await error, ReadLog(logPath), recording);
    }

    /// <summary>
    /// Whether a run can end: a heard one once the coin chime after its first delivery is in the
    /// recording (or it is too late for it), a silent one once it is well past its first delivery.
    /// </summary>
    private static bool HasShownEnough(SoundCase soundCase, string log, SinkRecorder recorder)
    {
        if (FirstLine(log, DeliveringLine, DateTime.MinValue) is not { } delivered)
            return false;
        double since = (DateTime.Now - delivered).TotalSeconds;
        if (!soundCase.Heard)
            return since > SilentAfterDelivery;
        if (since > DeliveryHeardWithin + 1)
            return true;
        var recording = recorder.Snapshot();
        double deliveryAt = recording.SecondsAt(delivered);
        // A second after the chime, so that all of it is in the recording for the clipping check.
        return FindChime(recording, deliveryAt - 0.5, recording.Seconds - 1) is not null;
    }

    /// <summary>The log so far, read beside the game that is still writing it; empty before it exists.</summary>
    private static string ReadLog(string path)
    {
        if (!File.Exists(path))
            return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private void Check(CaseRun run)
    {
        string name = run.Case.Name;
        var recording = run.Recording;
        Assert.True(run.Stopped || run.ExitCode == 0, $"[{name}] The game failed with exit code {run.ExitCode}.\n{run.Output}");
        Assert.DoesNotContain(WindowAudio.NoDeviceMessage, run.Log, StringComparison.Ordinal);
        if (run.Case.LogSays is { } said)
            Assert.Contains(said, run.Log, StringComparison.Ordinal);

        // The silent cases must have come as far as the heard one, or their silence proves nothing.
        var paying = FirstLine(run.Log, PayingLine, DateTime.MinValue)
            ?? throw new Xunit.Sdk.XunitException($"[{name}] The scripted player paid into no field within {Frames} frames.");
        var delivering = FirstLine(run.Log, DeliveringLine, DateTime.MinValue)
            ?? throw new Xunit.Sdk.XunitException($"[{name}] The scripted player made no delivery within {Frames} frames.");
        double payAt = recording.SecondsAt(paying);
        double deliveryAt = recording.SecondsAt(delivering);
        // A reward pays with the same chime; one taken soon after the delivery would be heard in its place.
        var reward = FirstLine(run.Log, RewardLine, delivering);
        double deliveryHeardBy = Math.Min(deliveryAt + DeliveryHeardWithin, reward is { } rewardTime ? recording.SecondsAt(rewardTime) : double.MaxValue);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"[{name}] {recording.Seconds:0.0} s recorded, peak {recording.Peak}, longest clipped run {recording.LongestClippedRun}; first payment at {payAt:0.00} s, first delivery at {deliveryAt:0.00} s"));
        Assert.True(deliveryAt + (run.Case.Heard ? 0 : SilentAfterDelivery) < recording.Seconds, $"[{name}] The recording ends before the first delivery could be heard.");

        if (!run.Case.Heard)
        {
            Assert.True(recording.Peak <= SilentPeak, $"[{name}] Not silent: the recording peaks at {recording.Peak}.");
            return;
        }

        double? tick = recording.FirstTone(PayTick, payAt - 0.5, payAt + PaymentHeardWithin);
        Assert.True(tick is not null, string.Create(CultureInfo.InvariantCulture,
            $"[{name}] No pay tick ({PayTick} Hz) is heard in the {PaymentHeardWithin} s after the payment at {payAt:0.00} s."));
        double? chime = FindChime(recording, deliveryAt - 0.5, deliveryHeardBy);
        Assert.True(chime is not null, string.Create(CultureInfo.InvariantCulture,
            $"[{name}] No coin chime ({ChimeFirstNote} Hz, then {ChimeSecondNote} Hz) is heard between the delivery at {deliveryAt:0.00} s and {deliveryHeardBy:0.00} s."));
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{name}] pay tick heard at {tick:0.00} s, coin chime at {chime:0.00} s"));
        Assert.True(recording.LongestClippedRun < ClippedRun, $"[{name}] The sound clips: {recording.LongestClippedRun} samples in a row at full scale.");
    }

    /// <summary>The start of the coin chime: its first note, followed within a quarter of a second by its second.</summary>
    internal static double? FindChime(Recording recording, double from, double to)
    {
        for (double? first = recording.FirstTone(ChimeFirstNote, from, to, share: 0.4); first is { } at; first = recording.FirstTone(ChimeFirstNote, at + Recording.WindowSeconds, to, share: 0.4))
        {
            if (recording.FirstTone(ChimeSecondNote, at, at + 0.25) is not null)
                return at;
        }
        return null;
    }

    /// <summary>When the log first says <paramref name="text"/> after <paramref name="after"/>, or null.</summary>
    private static DateTime? FirstLine(string log, string text, DateTime after)
    {
        foreach (string line in log.Split('\n'))
        {
            // "2026-01-01T12:00:00.000 [INFO] text", on the local clock.
            if (line.Length < 23 || !line.Contains(text, StringComparison.Ordinal))
                continue;
            if (DateTime.TryParseExact(line.AsSpan(0, 23), "yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var at) && at > after)
                return at;
        }
        return null;
    }
}
