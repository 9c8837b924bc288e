/*
 * Drives the built game from outside, as a separate process on a virtual X display, and judges it
 * by pixel counts in screenshots, its log, its saved data and its exit code. TakeScreenshot lets
 * the game save its own picture and exit, while OnDisplay starts server and game separately so
 * that a test can send input through xdotool in between. Each test keeps its files in its own
 * temporary folder and returns early with a note when a tool it needs is missing. Click positions
 * and counting areas are fixed for a 1280x720 window.
 */
using System.Diagnostics;
using HarbourIsles.Engine.Storage;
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
    /// <summary>
    /// Limit for one whole xvfb-run, from starting the server to the game's exit. Tests that go
    /// through OnDisplay set their own, shorter deadlines.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Directory.CreateTempSubdirectory("harbour-isles-window-").FullName;

    public WindowSmokeTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>
    /// The game writes its data folders in here too, so it must have ended by now; both helpers
    /// that start it wait for its exit or kill it.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_screenshot_of_the_running_game_shows_sea_islands_and_the_captain()
    {
        if (ToolPath.Find(XvfbRun) is null)
        {
            _output.WriteLine($"SKIPPED: {XvfbRun} is not installed, so no window can be opened here; install xvfb (as .ci/run does) to run this test.");
            return;
        }

        // Without stand-in adverts, which the scripted player's rewards would otherwise bring over the harbour now and then.
        string shot = Path.Combine(_folder, "shot.png");
        await TakeScreenshot(shot, "--autoplay", "--sdk", "noad");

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
                // Packs the three bytes into one number so that the set counts distinct colours:
                // (255, 128, 0) becomes 0xFF8000.
                colours.Add((r << 16) | (g << 8) | b);
                // The branches are tried in order and a pixel counts for one group at most. (40,
                // 120, 200) is sea, (90, 170, 70) is grass and (230, 210, 150) is sand, both
                // counted as island, and (200, 50, 50) is coat. Other colours count for none.
                if (b > 120 && b > r + 50 && b > g + 10)
                    sea++;
                else if ((g > r + 30 && g > b + 40) || (r > 180 && g > 150 && b < 175 && r > b + 40 && r - g < 45))
                    island++;
                else if (r > 150 && r > g + 70 && r > b + 70)
                    coat++;
            }
        }
        _output.WriteLine($"sea {sea * 100.0 / total:0.0} %, island {island * 100.0 / total:0.0} %, red coat {coat} pixels, {colours.Count} colours");

        // The limits are loose, to allow for where the captain happens to be: of 921,600 pixels,
        // more than 184,320 must be sea and 46,080 island. The captain fills little of the frame,
        // so his coat needs just over 40.
        Assert.True(colours.Count > 200, $"The frame has only {colours.Count} colours: blank or flat.");
        Assert.True(sea > total / 5, $"Only {sea * 100.0 / total:0.0} % of the frame is sea blue.");
        Assert.True(island > total / 20, $"Only {island * 100.0 / total:0.0} % of the frame is sand or grass.");
        Assert.True(coat > 40, $"Only {coat} pixels have the captain's red coat.");
    }

    [Fact]
    public async Task The_level_opens_with_its_camera_flight_behind_the_splash_card_and_the_gold_counter_hidden()
    {
        if (ToolPath.Find(XvfbRun) is null)
        {
            _output.WriteLine($"SKIPPED: {XvfbRun} is not installed, so no window can be opened here; install xvfb (as .ci/run does) to run this test.");
            return;
        }

        // Without the scripted player the shot is taken two seconds in, halfway through the flight.
        string shot = Path.Combine(_folder, "intro.png");
        await TakeScreenshot(shot);

        var image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
        // The card is translucent, so its red lies between that of the scene and that of white:
        // (120, 190, 230) counts, while pure white fails the upper limit on red.
        int card = Count(image, 300, 170, 980, 550, (r, g, b) => b > 200 && g > 160 && r > 70 && r < 170);
        int counter = Count(image, 20, 20, 200, 80, (r, g, b) => r < 60 && g < 80 && b < 110);
        int sea = Count(image, 0, 0, image.Width, image.Height, (r, g, b) => b > 120 && b > r + 50 && b > g + 10);
        _output.WriteLine($"splash card {card} pixels, gold counter {counter} pixels, sea {sea} pixels");
        // The area is 680 by 380 pixels, so more than 86,133 of them must match. The rest is left
        // for the card's text and button.
        Assert.True(card > 680 * 380 / 3, $"Only {card} pixels of the translucent splash card.");
        // An upper limit, since the panel must be absent. Up to 2,699 of the 10,800 pixels may
        // still be dark, so a shadow in the scene does not fail the test.
        Assert.True(counter < 180 * 60 / 4, $"{counter} pixels of the gold counter's dark panel: the interface shows during the flight.");
        Assert.True(sea > image.Width * image.Height / 10, $"Only {sea} pixels of sea around the card.");
    }

    [Fact]
    public async Task The_shot_at_the_exit_shows_the_captain_before_the_revealed_exit_jetty()
    {
        if (ToolPath.Find(XvfbRun) is null)
        {
            _output.WriteLine($"SKIPPED: {XvfbRun} is not installed, so no window can be opened here; install xvfb (as .ci/run does) to run this test.");
            return;
        }

        string shot = Path.Combine(_folder, "exit.png");
        await TakeScreenshot(shot, "--screenshot-at", "exit", "--sdk", "noad");

        // TakeScreenshot names the data folder after the picture, so "exit.png" gives "data-exit".
        // Renaming one means renaming the other.
        string log = await File.ReadAllTextAsync(Path.Combine(_folder, "data-exit", "HarbourIsles.log"));
        // Checked before the pixels, so that a run which met no exit fails with that reason and
        // not with a puzzling low pad count.
        Assert.DoesNotContain("no exit came in sight", log, StringComparison.Ordinal);
        var image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
        // The jetty's bright green departure pad, ahead of the captain in the upper half of the frame.
        int pad = Count(image, 320, 0, 960, 360, (r, g, b) => g > 210 && r < 130 && b > 90 && b < 150);
        int sea = Count(image, 0, 0, image.Width, image.Height, (r, g, b) => b > 120 && b > r + 50 && b > g + 10);
        _output.WriteLine($"departure pad {pad} pixels, sea {sea} pixels");
        Assert.True(pad > 300, $"Only {pad} pixels of the exit's departure pad.");
        Assert.True(sea > image.Width * image.Height / 10, $"Only {sea} pixels of sea.");
    }

    [Fact]
    public async Task The_add_coins_button_opens_the_coin_reward_panel_once_its_adverts_are_closed()
    {
        // OnDisplay starts Xvfb directly, so xvfb-run is not asked for here. xdotool sends the
        // input and import takes the picture.
        if (ToolPath.Find("Xvfb") is null || ToolPath.Find("xdotool") is null || ToolPath.Find("import") is null)
        {
            _output.WriteLine("SKIPPED: Xvfb, xdotool and ImageMagick's import are needed to press the buttons and take the picture; install them (as .ci/run does) to run this test.");
            return;
        }

        // A failed assertion inside the callback still passes through OnDisplay's finally blocks,
        // so game and server are ended in that case too.
        await OnDisplay(new[] { "--data-dir", Path.Combine(_folder, "reward"), "--mute", "--frames", "20000" }, async (display, window) =>
        {
            // START on the splash card, then, once the opening flight has shown the interface, the "+"
            // beside the gold counter; the panel asks for an interstitial and a native advert, whose
            // close buttons come next (the layout at 1280x720).
            await Task.Delay(1500);
            await Press(display, window, 640, 420);
            await Task.Delay(5000);
            await Press(display, window, 238, 50);
            await Task.Delay(1200);
            await Press(display, window, 934, 166);
            await Task.Delay(900);
            await Press(display, window, 843, 176);
            await Task.Delay(900);
            string shot = Path.Combine(_folder, "reward.png");
            // The root window is the whole virtual screen, so positions in the picture equal
            // positions in the game's window as long as that window sits at the top left corner.
            await Run("import", display, "-window", "root", shot);

            var image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
            // Yellow and orange overlap here: a green between 161 and 179 can satisfy both the
            // header's and the button's test. The areas keep them apart, as the header's ends at
            // row 220 and the button's begins at row 460.
            int header = Count(image, 380, 160, 900, 220, (r, g, b) => r > 220 && g > 160 && b < 110);
            int card = Count(image, 380, 240, 900, 550, (r, g, b) => r > 235 && g > 235 && b > 220);
            int button = Count(image, 500, 460, 780, 525, (r, g, b) => r > 230 && g > 110 && g < 180 && b < 100);
            _output.WriteLine($"header {header} pixels, card {card} pixels, advert button {button} pixels");
            Assert.True(header > 520 * 60 / 2, $"Only {header} pixels of the panel's yellow header.");
            // The card's area contains the button's, so a third of its 161,200 pixels is enough.
            Assert.True(card > 520 * 310 / 3, $"Only {card} pixels of the panel's light card.");
            Assert.True(button > 1500, $"Only {button} pixels of the orange advert button.");
        });
    }

    [Fact]
    public async Task The_stand_in_rewarded_video_opens_from_the_sdk_test_panels_and_shows_as_a_video_advert()
    {
        if (ToolPath.Find("Xvfb") is null || ToolPath.Find("xdotool") is null || ToolPath.Find("import") is null)
        {
            _output.WriteLine("SKIPPED: Xvfb, xdotool and ImageMagick's import are needed to press the panels' buttons and take the picture; install them (as .ci/run does) to run this test.");
            return;
        }

        await OnDisplay(new[] { "--data-dir", Path.Combine(_folder, "panels"), "--sdk-test", "--mute", "--frames", "3600" }, async (display, window) =>
        {
            await Task.Delay(1500);
            // The menu's "Adverts" button, then that page's "Rewarded video" (the panels' layout at 1280x720).
            await Press(display, window, 150, 325);
            // Gives the adverts page time to replace the menu; a press that comes too early would
            // land on the menu instead.
            await Task.Delay(600);
            await Press(display, window, 150, 401);
            await Task.Delay(900);
            string shot = Path.Combine(_folder, "video.png");
            await Run("import", display, "-window", "root", shot);

            var image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
            int total = image.Width * image.Height;
            // The counts run over the whole frame, so the advert may sit anywhere. It is
            // recognised by three things together: a dark cover on more than 184,320 pixels, a
            // blue picture such as (30, 130, 220) on more than 46,080, and over 100 pixels of
            // yellow title.
            int dark = Count(image, 0, 0, image.Width, image.Height, (r, g, b) => r < 40 && g < 45 && b < 60);
            int screen = Count(image, 0, 0, image.Width, image.Height, (r, g, b) => !(r < 40 && g < 45 && b < 60) && b > 150 && b > r + 80 && g > 100);
            int title = Count(image, 0, 0, image.Width, image.Height, (r, g, b) => r > 200 && g > 170 && b < 130);
            _output.WriteLine($"dark {dark * 100.0 / total:0.0} %, video screen {screen * 100.0 / total:0.0} %, yellow title {title} pixels");
            Assert.True(dark > total / 5, $"Only {dark * 100.0 / total:0.0} % of the frame is the dimmed cover of a video advert.");
            Assert.True(screen > total / 20, $"Only {screen * 100.0 / total:0.0} % of the frame is the video's picture.");
            Assert.True(title > 100, $"Only {title} pixels of the advert's yellow title.");
        });
    }

    [Fact]
    public async Task Closing_the_window_keeps_the_gold_and_upgrades_of_the_run()
    {
        if (ToolPath.Find("Xvfb") is null || ToolPath.Find("xdotool") is null)
        {
            _output.WriteLine("SKIPPED: Xvfb and xdotool are needed to play and close the window; install them (as .ci/run does) to run this test.");
            return;
        }

        string data = Path.Combine(_folder, "close");
        // Filled in by the callback, because OnDisplay disposes the process before it returns and
        // the exit code could not be read after that.
        int exitCode = -1;
        await OnDisplay(new[] { "--data-dir", data, "--mute", "--sdk", "noad", "--autoplay" }, async (display, window, game) =>
        {
            // The scripted player presses START after the opening flight; Space, the game's own +500
            // gold key, then gives it enough to pay into the upgrade fields at once.
            // On a loaded machine the game runs behind the wall clock, so the test waits for the
            // first payment into a field in the log (pressing Space again if START came late), then
            // gives the payments time to finish a level.
            string logPath = Path.Combine(data, "HarbourIsles.log");
            await Task.Delay(7000);
            bool paying = false;
            // At most four rounds of two key presses and up to 15 seconds of watching the log, so
            // about a minute if no payment comes. The loop ends with the first round that sees
            // one.
            for (int attempt = 0; attempt < 4 && !paying; attempt++)
            {
                await Run("xdotool", display, "key", "--window", window, "space");
                await Task.Delay(300);
                await Run("xdotool", display, "key", "--window", window, "space");
                paying = await LogGains(logPath, "[INFO] Spend", TimeSpan.FromSeconds(15));
            }
            Assert.True(paying, "The scripted player never paid into an upgrade field.");
            await Task.Delay(9000);
            // From here the game has to end by itself, since killing it would skip the saving that
            // is checked below. xdotool prints the window's id as a decimal number, hence the
            // plain parse.
            X11CloseRequest.Send(display, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            // If the game is still running after 20 seconds this throws, which fails the test, and
            // OnDisplay then kills the game.
            await game.WaitForExitAsync(deadline.Token);
            exitCode = game.ExitCode;
        });

        Assert.Equal(0, exitCode);
        // Opened after the game has exited, so it reads what reached the disk.
        var saved = new FilePreferencesStore(data);
        string log = await File.ReadAllTextAsync(Path.Combine(data, "HarbourIsles.log"));
        // The fallbacks -1 and "none" make a missing value visible in the output. The assertions
        // below fall back to 0 and an empty string, so a missing value fails them.
        _output.WriteLine($"gold {saved.GetInt("gold", -1)}, upgrades {saved.GetString("upgrades", "none")}");
        Assert.Equal(1, saved.GetInt("scene"));
        Assert.True(saved.GetInt("gold", 0) > 0, "No gold was kept.");
        // Asks for at least one upgrade above level zero: "Name":3 and "Name":10 match, "Name":0
        // does not.
        Assert.Matches("\"[A-Za-z]+\":[1-9]", saved.GetString("upgrades", ""));
        Assert.Contains("gold, upgrades and level saved", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Quick_clicks_press_start_and_quit_and_escape_opens_the_pause_menu_over_the_standing_game()
    {
        if (ToolPath.Find("Xvfb") is null || ToolPath.Find("xdotool") is null || ToolPath.Find("import") is null)
        {
            _output.WriteLine("SKIPPED: Xvfb, xdotool and ImageMagick's import are needed to work the menu and take the picture; install them (as .ci/run does) to run this test.");
            return;
        }

        string data = Path.Combine(_folder, "menu");
        int exitCode = -1;
        // There is no scripted player here, so START and Quit can come from the test's own clicks
        // alone.
        await OnDisplay(new[] { "--data-dir", data, "--mute", "--sdk", "noad" }, async (display, window, game) =>
        {
            // xdotool's click sends press and release at once: both fall between two frames.
            await Task.Delay(6000);
            await Click(display, window, 640, 420);
            await Task.Delay(1500);
            await Run("xdotool", display, "key", "--window", window, "Escape");
            await Task.Delay(800);
            string shot = Path.Combine(_folder, "menu.png");
            await Run("import", display, "-window", "root", shot);

            var image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
            // The focused Resume row in orange, the panel's dark blue around the rows, no splash card left.
            int resume = Count(image, 460, 210, 820, 250, (r, g, b) => r > 230 && g > 110 && g < 170 && b < 100);
            int panel = Count(image, 425, 120, 855, 200, (r, g, b) => r < 45 && g < 65 && b > 40 && b < 100);
            // Same area and colours as in the test of the opening flight, where more than 86,133
            // pixels had to match. Here fewer than 25,840 may, which shows that the quick click on
            // START was taken.
            int card = Count(image, 300, 170, 980, 550, (r, g, b) => b > 200 && g > 160 && r > 70 && r < 170);
            _output.WriteLine($"resume row {resume} pixels, panel {panel} pixels, splash card {card} pixels");
            Assert.True(resume > 360 * 40 / 2, $"Only {resume} pixels of the focused Resume row.");
            Assert.True(panel > 430 * 80 / 3, $"Only {panel} pixels of the menu's panel.");
            Assert.True(card < 680 * 380 / 10, $"{card} pixels of the splash card: START was not pressed.");

            // The Quit row, the last of six.
            await Click(display, window, 640, 550);
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await game.WaitForExitAsync(deadline.Token);
            exitCode = game.ExitCode;
        });

        // Zero shows that the game left through its own exit; the log lines below show that the
        // menu led there and that progress was saved on the way.
        Assert.Equal(0, exitCode);
        string log = await File.ReadAllTextAsync(Path.Combine(data, "HarbourIsles.log"));
        Assert.Contains("Pause menu opened", log, StringComparison.Ordinal);
        Assert.Contains("Quit chosen in the pause menu", log, StringComparison.Ordinal);
        Assert.Contains("gold, upgrades and level saved", log, StringComparison.Ordinal);
    }

    /// <summary>Runs the game in a window with <c>--screenshot</c> and the given options, and waits for it to save the shot and exit.</summary>
    private async Task TakeScreenshot(string shot, params string[] options)
    {
        var start = new ProcessStartInfo(XvfbRun)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The order matters. xvfb-run's own options come first: -a picks a free display number and
        // -s passes the screen size to the server. Then come the .NET host and the game's
        // assembly, and everything after that goes to the game.
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", ToolPath.DotnetHost(), RepositoryPaths.ExecutableAssembly,
                     "--data-dir", Path.Combine(_folder, "data-" + Path.GetFileNameWithoutExtension(shot)), "--mute", "--screenshot", shot })
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var option in options)
            start.ArgumentList.Add(option);

        using var process = System.Diagnostics.Process.Start(start)!;
        // Both pipes are read while the game runs. If one filled up, the game would block on
        // writing and look as if it hung.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(Timeout);
        try
        {
            await process.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling ends the waiting, not the process. The whole tree is killed because the
            // server and the game are children of xvfb-run.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {Timeout}.");
        }
        // The message is built on success as well, so both reads are finished before the process
        // is disposed.
        Assert.True(process.ExitCode == 0, $"Exit code {process.ExitCode}.\n{await output}\n{await error}");
    }

    /// <summary>Counts the pixels of a rectangle of the image that <paramref name="matches"/> accepts.</summary>
    private static int Count(PngImage image, int left, int top, int right, int bottom, Func<int, int, int, bool> matches)
    {
        int count = 0;
        // right and bottom are exclusive: 300 to 980 covers 680 columns, the figure the tests use
        // for their limits.
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                var (r, g, b) = image[x, y];
                if (matches(r, g, b))
                    count++;
            }
        }
        return count;
    }

    /// <summary>Starts a virtual X server and the game on it with <paramref name="options"/>, runs <paramref name="drive"/> with the display and the game's window, then ends both.</summary>
    private static Task OnDisplay(string[] options, Func<string, string, Task> drive) =>
        OnDisplay(options, (display, window, _) => drive(display, window));

    /// <summary>As above, with the game's process handed to <paramref name="drive"/> too.</summary>
    private static async Task OnDisplay(string[] options, Func<string, string, System.Diagnostics.Process, Task> drive)
    {
        // Draws a number from 200 to 899, the upper bound being exclusive, well away from the
        // usual low ones such as :0.
        string display = ":" + Random.Shared.Next(200, 900).ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var server = System.Diagnostics.Process.Start(new ProcessStartInfo("Xvfb", $"{display} -screen 0 1280x720x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
        try
        {
            // The server needs a moment before it accepts connections; a game started earlier
            // would find no display to open its window on.
            await Task.Delay(800);
            var game = new ProcessStartInfo(ToolPath.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // Set for the child process alone, so the test run's own environment stays as it is.
            game.Environment["DISPLAY"] = display;
            game.ArgumentList.Add(RepositoryPaths.ExecutableAssembly);
            foreach (var arg in options)
                game.ArgumentList.Add(arg);
            using var process = System.Diagnostics.Process.Start(game)!;
            // The output is read and dropped, just to keep the pipes from filling up and blocking
            // the game.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            try
            {
                // The callback starts once the window exists. If none appears, the exception still
                // passes through both finally blocks.
                await drive(display, await WaitForWindow(display), process);
            }
            finally
            {
                // The callback may have let the game quit already. The game is ended before the
                // server, which the outer block takes care of.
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

    /// <summary>Whether <paramref name="text"/> appears in the log file within <paramref name="wait"/>.</summary>
    private static async Task<bool> LogGains(string path, string text, TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(path))
            {
                // This sharing mode allows the game to keep the log open for writing while it is
                // read here.
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                // The file is read from its start in each round, so a line logged before the call
                // counts as well.
                if ((await reader.ReadToEndAsync()).Contains(text, StringComparison.Ordinal))
                    return true;
            }
            await Task.Delay(250);
        }
        return false;
    }

    private static async Task<string> WaitForWindow(string display)
    {
        // 120 rounds with pauses of 250 ms give the game at least 30 seconds to show its window.
        for (int attempt = 0; attempt < 120; attempt++)
        {
            string found = (await Run("xdotool", display, "search", "--name", "Harbour")).Trim();
            // xdotool prints one id per line and nothing when no title matches, so the first line
            // is the first window found.
            if (found.Length > 0)
                return found.Split('\n')[0];
            await Task.Delay(250);
        }
        throw new TimeoutException("The game's window never appeared.");
    }

    /// <summary>
    /// Moves to a point relative to the window's corner, then holds the button for 150 ms, so that
    /// press and release fall into different frames, about nine apart at 60 frames a second. Click
    /// is the counterpart without the hold.
    /// </summary>
    private static async Task Press(string display, string window, int x, int y)
    {
        await Run("xdotool", display, "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await Task.Delay(200);
        await Run("xdotool", display, "mousedown", "1");
        await Task.Delay(150);
        await Run("xdotool", display, "mouseup", "1");
    }

    /// <summary>A click as xdotool sends it: press and release together, quicker than a frame.</summary>
    private static async Task Click(string display, string window, int x, int y)
    {
        await Run("xdotool", display, "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await Task.Delay(200);
        await Run("xdotool", display, "click", "1");
    }

    /// <summary>
    /// Runs a tool against the given display and returns what it printed. The exit code is not
    /// looked at: WaitForWindow counts on an empty string when the search finds nothing, and a
    /// picture that was not taken shows up when the test reads the file.
    /// </summary>
    private static async Task<string> Run(string tool, string display, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Read to the end before waiting for the exit, because a tool blocked on a full pipe would
        // not exit.
        string output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        return output;
    }

}
