/*
 * Pins the contract of the command-line parser: Parse turns arguments into either a set of options
 * or an error text. One table holds lines that must be accepted with the exact options they
 * produce, another holds lines that must be refused with a fragment of the message. The remaining
 * tests cover values the options derive from one another, namely the frame limit and the use of
 * the scripted player, and check that the help and usage texts mention the listed options.
 */
using HarbourIsles.CommandLine;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Tests.CommandLine;

public class CommandLineParserTests
{
    /// <summary>
    /// Each row pairs arguments with the full options they should give, so a property left out of a
    /// row is expected to keep its default. Several rows pin implied settings: --autoplay-levels
    /// and --screenshot-at exit both turn on Autoplay, and --campaign-bench turns on Headless. A
    /// repeated option takes its last value, so --frames 5 --frames 7 gives 7. Names of SDKs and
    /// channels match without regard to case, as IOS and noad show.
    /// </summary>
    public static TheoryData<string[], object> GoodCommandLines => new()
    {
        { [], new CommandLineOptions() },
        { ["--headless"], new CommandLineOptions { Headless = true } },
        { ["--headless", "--frames", "30"], new CommandLineOptions { Headless = true, Frames = 30 } },
        { ["--headless", "--frames=0"], new CommandLineOptions { Headless = true, Frames = 0 } },
        { ["--frames", "5", "--frames", "7"], new CommandLineOptions { Frames = 7 } },
        { ["--data-dir", "/tmp/a folder"], new CommandLineOptions { DataDirectory = "/tmp/a folder" } },
        { ["--data-dir=--odd"], new CommandLineOptions { DataDirectory = "--odd" } },
        { ["--level", "1"], new CommandLineOptions { Level = 1 } },
        { ["--level", "10", "--reset"], new CommandLineOptions { Level = 10, Reset = true } },
        { ["--window", "800x600"], new CommandLineOptions { WindowWidth = 800, WindowHeight = 600, WindowSizeGiven = true } },
        { ["--window=1920X1080", "--fullscreen", "--mute"], new CommandLineOptions { WindowWidth = 1920, WindowHeight = 1080, WindowSizeGiven = true, Fullscreen = true, Mute = true } },
        { ["--bench-frames", "600"], new CommandLineOptions { BenchFrames = 600 } },
        { ["--headless", "--bench-frames=600"], new CommandLineOptions { Headless = true, BenchFrames = 600 } },
        { ["--autoplay"], new CommandLineOptions { Autoplay = true } },
        { ["--headless", "--autoplay", "--frames", "30"], new CommandLineOptions { Headless = true, Autoplay = true, Frames = 30 } },
        { ["--autoplay", "--screenshot", "shot.png", "--autoplay"], new CommandLineOptions { Autoplay = true, ScreenshotPath = "shot.png" } },
        { ["--headless", "--autoplay-levels", "3"], new CommandLineOptions { Headless = true, Autoplay = true, AutoplayLevels = 3 } },
        { ["--screenshot", "x.png", "--screenshot-at", "exit"], new CommandLineOptions { ScreenshotPath = "x.png", ScreenshotAtExit = true, Autoplay = true } },
        { ["--campaign-bench", "--level=4"], new CommandLineOptions { CampaignBench = true, Headless = true, Level = 4 } },
        { ["--render-bench", "--window=1280x720"], new CommandLineOptions { RenderBench = true, WindowWidth = 1280, WindowHeight = 720, WindowSizeGiven = true } },
        { ["--screenshot", "shots/frame.png"], new CommandLineOptions { ScreenshotPath = "shots/frame.png" } },
        { ["--sdk", "noad"], new CommandLineOptions { Sdk = SdkOption.NoAd } },
        { ["--sdk=android"], new CommandLineOptions { Sdk = SdkOption.Android } },
        { ["--sdk", "IOS"], new CommandLineOptions { Sdk = SdkOption.Ios } },
        { ["--sdk", "android", "--channel", "noad"], new CommandLineOptions { Sdk = SdkOption.Android, Channel = GameSetting.ChannelType.NoAd } },
        { ["--channel=HuaweiTest", "--sdk=android"], new CommandLineOptions { Sdk = SdkOption.Android, Channel = GameSetting.ChannelType.HuaweiTest } },
        { ["--sdk-test", "--sdk", "ios"], new CommandLineOptions { SdkTest = true, Sdk = SdkOption.Ios } },
        { ["--sdk", "Default"], new CommandLineOptions { Sdk = SdkOption.Default } },
        { ["--headless", "--verbose"], new CommandLineOptions { Headless = true, Verbose = true } },
        // Help wins over anything else on the line, even a mistake.
        { ["--bogus", "--help"], new CommandLineOptions { ShowHelp = true } },
        { ["-h"], new CommandLineOptions { ShowHelp = true } },
    };

    /// <summary>
    /// The expected value travels as object and is cast back before the comparison, so a row
    /// holding another type fails at the cast rather than at compile time.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Accepts_good_command_lines(string[] args, object expected)
    {
        var result = CommandLineParser.Parse(args);

        // Checked before the options so that a refused line fails here, with the parser's message
        // shown as the unexpected value.
        Assert.Null(result.Error);
        // Compares by value across the whole options object, so an option that also disturbs an
        // unrelated property is caught. This depends on CommandLineOptions keeping value equality.
        Assert.Equal((CommandLineOptions)expected, result.Options);
    }

    /// <summary>
    /// The second argument is a fragment of the message, not all of it. A following word that
    /// starts with two dashes counts as a missing value, so --frames --headless "needs a value",
    /// while -1 is taken as the value and then fails the number check. To pass a value that begins
    /// with two dashes, the equals form is needed, as --data-dir=--odd shows among the good lines.
    /// A number too large for the option, such as 99999999999, gets the same message as a word.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option \"--bogus\"")]
    [InlineData(new[] { "level" }, "unexpected argument \"level\"")]
    [InlineData(new[] { "--" }, "unexpected argument")]
    [InlineData(new[] { "--headless", "-f" }, "unexpected argument \"-f\"")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "-1" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", " 5" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number")]
    [InlineData(new[] { "--level", "0" }, "--level needs a level from 1 to 10")]
    [InlineData(new[] { "--level", "11" }, "--level needs a level from 1 to 10")]
    [InlineData(new[] { "--window", "800" }, "--window needs a size")]
    [InlineData(new[] { "--window", "x600" }, "--window needs a size")]
    [InlineData(new[] { "--window", "0x600" }, "--window needs a size")]
    [InlineData(new[] { "--window", "800x20000" }, "--window needs a size")]
    [InlineData(new[] { "--window", "800x600x2" }, "--window needs a size")]
    [InlineData(new[] { "--sdk", "android-sim" }, "--sdk needs one of default, noad, android, ios")]
    [InlineData(new[] { "--sdk", "android", "--channel", "8" }, "--channel needs one of XiaoMi, Oppo, Vivo, TikTaok, _233, Ios, Huawei, HuaweiTest, NoAd")]
    [InlineData(new[] { "--sdk", "android", "--channel", "Samsung" }, "--channel needs one of")]
    [InlineData(new[] { "--channel", "NoAd" }, "--channel chooses between the Android backends; it needs --sdk android")]
    [InlineData(new[] { "--sdk-test", "--autoplay" }, "the scripted player does not play")]
    [InlineData(new[] { "--sdk-test=1" }, "--sdk-test takes no value")]
    [InlineData(new[] { "--bench-frames", "0" }, "--bench-frames needs a whole number of 1 or more")]
    [InlineData(new[] { "--bench-frames" }, "--bench-frames needs a value: --bench-frames N")]
    [InlineData(new[] { "--headless", "--render-bench" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--bench-frames", "10", "--screenshot", "a.png" }, "use one of them")]
    [InlineData(new[] { "--data-dir", "--reset" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--screenshot", "shots/" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--reset=yes" }, "--reset takes no value")]
    [InlineData(new[] { "--autoplay=yes" }, "--autoplay takes no value")]
    [InlineData(new[] { "--autoplay=" }, "--autoplay takes no value")]
    [InlineData(new[] { "--autoplay", "yes" }, "unexpected argument \"yes\"")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--autoplay-levels", "0" }, "--autoplay-levels needs a whole number of 1 or more")]
    [InlineData(new[] { "--screenshot", "x.png", "--screenshot-at", "later" }, "--screenshot-at needs the moment to shoot, exit")]
    [InlineData(new[] { "--screenshot-at", "exit" }, "--screenshot-at says when to take the shot of --screenshot FILE")]
    [InlineData(new[] { "--autoplay-levels" }, "--autoplay-levels needs a value: --autoplay-levels N")]
    [InlineData(new[] { "--campaign-bench", "--screenshot", "a.png" }, "--campaign-bench plays every level headless")]
    [InlineData(new[] { "--campaign-bench", "--autoplay-levels", "2" }, "--campaign-bench plays every level headless")]
    [InlineData(new[] { "--campaign-bench=1" }, "--campaign-bench takes no value")]
    [InlineData(new[] { "--verbose=yes" }, "--verbose takes no value")]
    [InlineData(new[] { "--sdk-test", "--autoplay-levels", "1" }, "the scripted player does not play")]
    public void Rejects_bad_command_lines_naming_the_option(string[] args, string expectedMessage)
    {
        var result = CommandLineParser.Parse(args);

        // A refusal carries no options at all, so a caller cannot start a run from a half-read
        // line.
        Assert.Null(result.Options);
        Assert.Contains(expectedMessage, result.Error);
        // The printed form must keep the specific message and add the usage line, so the user sees
        // both what was wrong and what is accepted.
        string printed = CommandLineParser.FormatError(result.Error!);
        Assert.Contains(expectedMessage, printed);
        Assert.Contains(CommandLineParser.UsageLine, printed);
    }

    /// <summary>
    /// FrameLimit is computed from the other options, and null means that no count of frames ends
    /// the run. The cases below fix which option wins when several could set the limit.
    /// </summary>
    [Fact]
    public void Frame_limit_defaults_only_for_headless_runs()
    {
        // Headless is the only option set here, so the default count applies; the windowed case on
        // the next line has no limit.
        Assert.Equal(CommandLineOptions.DefaultHeadlessFrames, new CommandLineOptions { Headless = true }.FrameLimit);
        Assert.Null(new CommandLineOptions().FrameLimit);
        Assert.Equal(12, new CommandLineOptions { Frames = 12 }.FrameLimit);
        // The benchmark's count wins over --frames: 40 is the limit although 12 was also given.
        Assert.Equal(40, new CommandLineOptions { BenchFrames = 40, Frames = 12 }.FrameLimit);
        // A run bounded by level exits ends when they are taken, not after a fixed count of frames.
        Assert.Null(new CommandLineOptions { Headless = true, Autoplay = true, AutoplayLevels = 2 }.FrameLimit);
        // An explicit --frames still bounds a run that is counted in levels; only the headless
        // default is dropped for it.
        Assert.Equal(90, new CommandLineOptions { Headless = true, AutoplayLevels = 2, Frames = 90 }.FrameLimit);
        // The campaign benchmark also escapes the headless default, which would otherwise cut it
        // off partway.
        Assert.Null(new CommandLineOptions { Headless = true, CampaignBench = true }.FrameLimit);
    }

    /// <summary>
    /// UsesScriptedPlayer is derived: a benchmark turns it on without Autoplay being set, while
    /// running headless alone does not.
    /// </summary>
    [Fact]
    public void The_scripted_player_plays_when_asked_for_and_whenever_a_benchmark_measures()
    {
        Assert.False(new CommandLineOptions { Headless = true }.UsesScriptedPlayer);
        Assert.True(new CommandLineOptions { Autoplay = true }.UsesScriptedPlayer);
        Assert.True(new CommandLineOptions { Headless = true, BenchFrames = 10 }.UsesScriptedPlayer);
        // Built directly rather than parsed, so Headless is not implied here and CampaignBench
        // alone must be enough.
        Assert.True(new CommandLineOptions { CampaignBench = true }.UsesScriptedPlayer);
    }

    /// <summary>
    /// A new option has to be added to this array by hand; the test does not discover options from
    /// the parser.
    /// </summary>
    [Fact]
    public void Help_lists_every_option()
    {
        string[] options = ["--help", "--headless", "--frames", "--autoplay", "--data-dir", "--level", "--reset", "--window", "--fullscreen", "--mute", "--screenshot", "--sdk", "--bench-frames", "--render-bench", "--autoplay-levels", "--campaign-bench", "--screenshot-at", "--verbose"];
        foreach (var option in options)
        {
            // The two leading spaces tie the match to an indented entry in the option list, so a
            // mention in the middle of a sentence does not count. The bracket on the next line
            // does the same for the usage line.
            Assert.Contains("  " + option, CommandLineParser.HelpText);
            Assert.Contains("[" + option, CommandLineParser.UsageLine);
        }
    }
}
