using System.Diagnostics;
using HarbourIsles.Audio;
using Xunit.Abstractions;

namespace HarbourIsles.Tests.Audio;

/// <summary>
/// A window run on a virtual X server, where there is usually no sound device: whatever the sound
/// system says about that goes to the log file, and the console shows only the start-up lines.
/// Where no virtual X server is installed it passes with a note saying it did not run.
/// </summary>
public sealed class AudioConsoleTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly ITestOutputHelper _output;
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("harbour-isles-audio-").FullName;

    public AudioConsoleTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    [Fact]
    public async Task Opening_the_audio_device_puts_the_sound_system_s_messages_in_the_log_file_not_on_the_console()
    {
        string? xvfbRun = ToolPath.Find("xvfb-run");
        if (xvfbRun is null)
        {
            _output.WriteLine("SKIPPED: xvfb-run is not installed, so no window can be opened here; install xvfb (as .ci/run does) to run this test.");
            return;
        }

        var start = new ProcessStartInfo(xvfbRun) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", ToolPath.DotnetHost(), RepositoryPaths.ExecutableAssembly, "--frames", "20", "--data-dir", _dataDirectory })
            start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using (var deadline = new CancellationTokenSource(Timeout))
        {
            try
            {
                await process.WaitForExitAsync(deadline.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"The game did not exit within {Timeout}.");
            }
        }
        string console = await output + await error;
        Assert.True(process.ExitCode == 0, $"Exit code {process.ExitCode}.\n{console}");

        string log = File.ReadAllText(Path.Combine(_dataDirectory, "HarbourIsles.log"));
        bool silent = log.Contains(WindowAudio.NoDeviceMessage, StringComparison.Ordinal);
        _output.WriteLine(silent ? "No sound device here." : "A sound device opened here.");
        Assert.DoesNotContain("ALSA", console);
        Assert.DoesNotContain("AUDIO:", console);
        Assert.StartsWith("Harbour Isles starting in a window;", await output);
        Assert.Equal(silent, (await output).Contains(WindowAudio.NoDeviceMessage, StringComparison.Ordinal));
        // The window library's own account of the audio device is kept, in the log file.
        Assert.Contains("Window library: AUDIO: ", log);
    }

}
