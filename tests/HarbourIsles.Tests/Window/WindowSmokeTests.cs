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

    [Fact]
    public async Task The_stand_in_rewarded_video_opens_from_the_sdk_test_panels_and_shows_as_a_video_advert()
    {
        if (FindOnPath("Xvfb") is null || FindOnPath("xdotool") is null || FindOnPath("import") is null)
        {
            _output.WriteLine("SKIPPED: Xvfb, xdotool and ImageMagick's import are needed to press the panels' buttons and take the picture; install them (as .ci/run does) to run this test.");
            return;
        }

        string display = ":" + Random.Shared.Next(200, 900).ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var server = System.Diagnostics.Process.Start(new ProcessStartInfo("Xvfb", $"{display} -screen 0 1280x720x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
        try
        {
            await Task.Delay(800);
            var game = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            game.Environment["DISPLAY"] = display;
            foreach (var arg in new[] { RepositoryPaths.ExecutableAssembly, "--data-dir", Path.Combine(_folder, "panels"), "--sdk-test", "--mute", "--frames", "3600" })
                game.ArgumentList.Add(arg);
            using var process = System.Diagnostics.Process.Start(game)!;
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            try
            {
                string window = await WaitForWindow(display);
                await Task.Delay(1500);
                // The menu's "Adverts" button, then that page's "Rewarded video" (the panels' layout at 1280x720).
                await Press(display, window, 150, 325);
                await Task.Delay(600);
                await Press(display, window, 150, 401);
                await Task.Delay(900);
                string shot = Path.Combine(_folder, "video.png");
                await Run("import", display, "-window", "root", shot);

                var image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
                int total = image.Width * image.Height, dark = 0, screen = 0, title = 0;
                for (int y = 0; y < image.Height; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
                        var (r, g, b) = image[x, y];
                        if (r < 40 && g < 45 && b < 60)
                            dark++;
                        else if (b > 150 && b > r + 80 && g > 100)
                            screen++;
                        else if (r > 200 && g > 170 && b < 130)
                            title++;
                    }
                }
                _output.WriteLine($"dark {dark * 100.0 / total:0.0} %, video screen {screen * 100.0 / total:0.0} %, yellow title {title} pixels");
                Assert.True(dark > total / 5, $"Only {dark * 100.0 / total:0.0} % of the frame is the dimmed cover of a video advert.");
                Assert.True(screen > total / 20, $"Only {screen * 100.0 / total:0.0} % of the frame is the video's picture.");
                Assert.True(title > 100, $"Only {title} pixels of the advert's yellow title.");
            }
            finally
            {
                if (!process.HasExited)
                    process.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            if (!server.HasExited)
                server.Kill();
        }
    }

    private static async Task<string> WaitForWindow(string display)
    {
        for (int attempt = 0; attempt < 120; attempt++)
        {
            string found = (await Run("xdotool", display, "search", "--name", "Harbour")).Trim();
            if (found.Length > 0)
                return found.Split('\n')[0];
            await Task.Delay(250);
        }
        throw new TimeoutException("The game's window never appeared.");
    }

    private static async Task Press(string display, string window, int x, int y)
    {
        await Run("xdotool", display, "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await Task.Delay(200);
        await Run("xdotool", display, "mousedown", "1");
        await Task.Delay(150);
        await Run("xdotool", display, "mouseup", "1");
    }

    private static async Task<string> Run(string tool, string display, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        string output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        return output;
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
