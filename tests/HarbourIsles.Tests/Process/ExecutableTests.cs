/*
 * Runs the built game as a separate process and judges it from outside, by exit code, printed
 * text, log file and saved preferences. Each test case has its own temporary data folder, handed
 * over with --data-dir where a run needs one and deleted afterwards, so no progress carries over
 * between cases. ExecutableRun.Run returns once the process has exited, so its files can be read
 * straight away. The exit codes expected here are 0 for success, 1 for progress that could not be
 * saved, 2 for a refused option or data folder and 3 for a missing display.
 */
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Tests.Process;

public sealed class ExecutableTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("harbour-isles-exe-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_run_steps_its_frames_and_exits_cleanly_showing_the_game_lines_only_when_verbose(bool verbose)
    {
        string[] args = ["--headless", "--frames", "30", "--data-dir", _dataDirectory];
        var outcome = ExecutableRun.Run(verbose ? [.. args, "--verbose"] : args);

        Assert.True(outcome.ExitCode == 0, $"Exit code {outcome.ExitCode}; errors: {outcome.Error}");
        string log = File.ReadAllText(Path.Combine(_dataDirectory, "HarbourIsles.log"));
        Assert.Contains("Headless run finished after 30 frames.", log);
        Assert.DoesNotContain("[ERROR]", log);
        // Even a verbose run must leave the error stream empty, so its log lines have to go to
        // standard output.
        Assert.Empty(outcome.Error);
        string startLine = $"Harbour Isles starting headless; data folder '{Path.GetFullPath(_dataDirectory)}'.";
        if (verbose)
        {
            // Everything the log file holds, line by line, without its time stamps.
            Assert.StartsWith(startLine + "\n", outcome.Output);
            Assert.Contains("\nHeadless run finished after 30 frames.\n", outcome.Output);
        }
        else
        {
            // An exact match: without --verbose the start line is all that may be printed.
            Assert.Equal(startLine + "\n", outcome.Output);
        }
    }

    [Fact]
    public void A_ledger_run_prints_each_levels_account_and_the_totals()
    {
        var outcome = ExecutableRun.Run(["--headless", "--reset", "--autoplay", "--frames", "3600", "--ledger", "--data-dir", _dataDirectory]);

        Assert.True(outcome.ExitCode == 0, $"Exit code {outcome.ExitCode}; errors: {outcome.Error}\n{outcome.Output}");
        // The pattern [1-9]\d* insists on amounts above zero, so a run in which the scripted
        // player delivered nothing fails here even if its ledger balances.
        Assert.Matches(@"(?m)^Gold ledger, Level1: started with 0; earned [1-9]\d* \(deliveries [1-9]\d*, coin landings [1-9]\d*, .*; balanced\.$", outcome.Output);
        Assert.Matches(@"(?m)^Gold ledger, 1 level: earned [1-9]\d*, spent [1-9]\d*; every level balanced\.$", outcome.Output);
    }

    [Fact]
    public void A_run_ended_by_its_frame_limit_keeps_the_gold_and_upgrades_it_earned()
    {
        // Eighty game seconds are enough for the scripted player's first deliveries and payments; the
        // ledger says what the purse held when the run ended, which may be anything down to 0.
        var outcome = ExecutableRun.Run(["--headless", "--autoplay", "--sdk", "noad", "--frames", "4800", "--ledger", "--data-dir", _dataDirectory]);

        Assert.True(outcome.ExitCode == 0, $"Exit code {outcome.ExitCode}; errors: {outcome.Error}");
        // Picks out the gold held at the end of the run, to be compared with the saved value
        // below.
        var purse = System.Text.RegularExpressions.Regex.Match(outcome.Output, @"Gold ledger, Level1: .*; stands at (\d+); balanced\.");
        Assert.True(purse.Success, outcome.Output);
        var saved = new FilePreferencesStore(_dataDirectory);
        Assert.Equal(1, saved.GetInt("scene"));
        // The purse may rightly be 0, so the key's presence is checked by itself; the value alone
        // might not tell a saved 0 from nothing saved.
        Assert.True(saved.HasKey("gold"), "No gold was kept.");
        Assert.Equal(int.Parse(purse.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), saved.GetInt("gold"));
        // At least one upgrade field must hold a number that does not start with 0, which shows
        // that a payment made during the run was kept.
        Assert.Matches("\"[A-Za-z]+Field\":[1-9]", saved.GetString("upgrades"));
    }

    [Fact]
    public void A_headless_bench_plays_to_the_first_sailing_ship_and_prints_one_line_of_update_figures()
    {
        var outcome = ExecutableRun.Run(["--headless", "--bench-frames", "60", "--data-dir", _dataDirectory]);

        Assert.True(outcome.ExitCode == 0, $"Exit code {outcome.ExitCode}; errors: {outcome.Error}");
        // The timings differ from run to run, so only their form is checked: three decimals for
        // milliseconds and at most one for bytes.
        Assert.Matches(
            @"(?m)^Bench \(headless\): 60 frames: update median \d+\.\d{3} ms, 99th percentile \d+\.\d{3} ms; allocated \d+(\.\d)? bytes per frame after warm-up, in \d+ of 60 frames\.$",
            outcome.Output);
        string log = File.ReadAllText(Path.Combine(_dataDirectory, "HarbourIsles.log"));
        Assert.Contains("Autoplay: pressed ", log);
        Assert.Contains("Bench: the first AI ship sails after", log);
        // The log counts 90 frames, 30 more than the 60 asked for and measured, so a change to
        // that surplus has to be made here too.
        Assert.Contains("Headless run finished after 90 frames.", log);
        Assert.DoesNotContain("[ERROR]", log);
    }

    /// <summary>
    /// A null makes ExecutableRun.Run remove the variable, so a display on the machine running the
    /// tests cannot leak into the game.
    /// </summary>
    public static TheoryData<string?, string?> MissingDisplays => new()
    {
        { null, null },
        // A display that is named but does not answer must not crash the window library.
        { ":9137", null },
    };

    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public void Without_a_display_a_window_run_fails_and_points_to_headless(string? display, string? waylandDisplay)
    {
        var outcome = ExecutableRun.Run(
            ["--data-dir", _dataDirectory],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = waylandDisplay });

        Assert.Equal(3, outcome.ExitCode);
        Assert.Contains("--headless", outcome.Error);

        // Nothing was started, so nothing was written.
        Assert.Empty(Directory.GetFileSystemEntries(_dataDirectory));
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0, "--screenshot FILE")]
    [InlineData(new[] { "--frames", "many" }, 2, "--frames")]
    [InlineData(new[] { "--no-such-option" }, 2, "--no-such-option")]
    [InlineData(new[] { "--autoplay=yes" }, 2, "--autoplay takes no value")]
    [InlineData(new[] { "--headless", "--render-bench" }, 2, "--render-bench")]
    public void The_command_line_answers_with_its_exit_code(string[] args, int expectedExitCode, string expectedText)
    {
        var outcome = ExecutableRun.Run(args);

        Assert.Equal(expectedExitCode, outcome.ExitCode);
        // The text may be on either stream, but for a refused command line the usage must be on
        // the error stream.
        Assert.Contains(expectedText, outcome.Output + outcome.Error);
        if (expectedExitCode != 0)
            Assert.Contains("Usage: HarbourIsles", outcome.Error);
    }

    [Fact]
    public void Level_and_reset_change_the_saved_progress_before_the_game_starts()
    {
        var levelRun = ExecutableRun.Run(["--headless", "--frames", "2", "--level", "4", "--data-dir", _dataDirectory]);
        Assert.Equal(0, levelRun.ExitCode);
        var saved = new FilePreferencesStore(_dataDirectory);
        Assert.Equal(4, saved.GetInt("scene"));
        saved.SetString("probe", "left over");
        // The next process reads the file, not this object, so the planted key has to be on disk
        // before it starts.
        saved.Flush();

        var resetRun = ExecutableRun.Run(["--headless", "--frames", "2", "--reset", "--data-dir", _dataDirectory]);
        Assert.Equal(0, resetRun.ExitCode);
        // Opened afresh, because the first store was made before the reset run changed the file.
        var afterReset = new FilePreferencesStore(_dataDirectory);
        Assert.False(afterReset.HasKey("probe"));
        // The default of 1 lets the test pass whether the reset run leaves no scene or saves
        // another one; only a surviving 4 fails.
        Assert.NotEqual(4, afterReset.GetInt("scene", 1));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_before_anything_runs()
    {
        string file = Path.Combine(_dataDirectory, "not-a-folder");
        // The content is read back at the end to show that the refused run did not overwrite the
        // file.
        File.WriteAllText(file, "keep me");

        var outcome = ExecutableRun.Run(["--headless", "--frames", "1", "--data-dir", file]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("--data-dir", outcome.Error);
        Assert.Equal("keep me", File.ReadAllText(file));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_or_written_is_refused_at_start()
    {
        // Below a file, no folder can be made.
        string file = Path.Combine(_dataDirectory, "plain-file");
        File.WriteAllText(file, "x");
        var uncreatable = ExecutableRun.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(file, "data")]);
        Assert.Equal(2, uncreatable.ExitCode);
        Assert.Contains("cannot be created", uncreatable.Error);

        // A folder that exists but takes no new file, whoever runs the test (the superuser included).
        if (!OperatingSystem.IsLinux())
            return;
        var unwritable = ExecutableRun.Run(["--headless", "--frames", "1", "--data-dir", "/proc"]);
        Assert.Equal(2, unwritable.ExitCode);
        Assert.Contains("cannot be written", unwritable.Error);
    }

    [Fact]
    public void A_run_whose_progress_cannot_be_saved_does_not_report_success()
    {
        // A folder where the save file belongs makes every write of it fail.
        Directory.CreateDirectory(Path.Combine(_dataDirectory, FilePreferencesStore.DefaultFileName));

        // The level option changes the saved progress, so even this short run has something to
        // write.
        var outcome = ExecutableRun.Run(["--headless", "--frames", "2", "--level", "2", "--data-dir", _dataDirectory]);

        // A failed save has its own code, apart from the 2 given when a run is refused at the
        // start.
        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains("could not be written", outcome.Error);
    }
}
