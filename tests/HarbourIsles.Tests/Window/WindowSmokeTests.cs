using System.Diagnostics;
using Xunit.Abstractions;

namespace HarbourIsles.Tests.Window;

/// <summary>
/// Runs the real game in a window on a virtual X server, lets the scripted player play for a moment,
/// takes a screenshot and checks that it shows the harbour: sea, islands and the captain. Where no
/// virtual X server is installed it passes with a note saying it did not run (.ci/run installs one).
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    private const string XvfbRun = "xvfb-run";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Directory.CreateTempSubdirectory("harbour-isles-window-").FullName;

    public WindowSmokeTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_screenshot_of_the_running_game_shows_sea_islands_and_the_captain()
    {
        if (FindOnPath(XvfbRun) is null)
        {
            _output.WriteLine($"SKIPPED: {XvfbRun} is not installed, so no window can be opened here; install xvfb (as .ci/run does) to run this test.");
            return;
        }

        string shot = Path.Combine(_folder, "shot.png");
        var start = new ProcessStartInfo(XvfbRun)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", DotnetHost(), RepositoryPaths.ExecutableAssembly,
                     "--data-dir", Path.Combine(_folder, "data"), "--autoplay", "--mute", "--screenshot", shot })
        {
            start.ArgumentList.Add(arg);
        }

        using (var process = System.Diagnostics.Process.Start(start)!)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            using var deadline = new CancellationTokenSource(Timeout);
            try
            {
                await process.WaitForExitAsync(deadline.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"The game did not exit within {Timeout}.");
            }
            Assert.True(process.ExitCode == 0, $"Exit code {process.ExitCode}.\n{await output}\n{await error}");
        }

        var image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
        Assert.Equal((1280, 720), (image.Width, image.Height));

        int total = image.Width * image.Height;
        int sea = 0, island = 0, coat = 0;
        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                colours.Add((r << 16) | (g << 8) | b);
                if (b > 120 && b > r + 50 && b > g + 10)
                    sea++;
                else if ((g > r + 30 && g > b + 40) || (r > 180 && g > 150 && b < 175 && r > b + 40 && r - g < 45))
                    island++;
                else if (r > 150 && r > g + 70 && r > b + 70)
                    coat++;
            }
        }
        _output.WriteLine($"sea {sea * 100.0 / total:0.0} %, island {island * 100.0 / total:0.0} %, red coat {coat} pixels, {colours.Count} colours");

        Assert.True(colours.Count > 200, $"The frame has only {colours.Count} colours: blank or flat.");
        Assert.True(sea > total / 5, $"Only {sea * 100.0 / total:0.0} % of the frame is sea blue.");
        Assert.True(island > total / 20, $"Only {island * 100.0 / total:0.0} % of the frame is sand or grass.");
        Assert.True(coat > 40, $"Only {coat} pixels have the captain's red coat.");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, name)))
                return Path.Combine(folder, name);
        }
        return null;
    }

    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
            return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
