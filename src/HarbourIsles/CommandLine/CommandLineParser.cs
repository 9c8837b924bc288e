/*
 * Checks a command line and turns it into one options record, or into the message for the first
 * thing found wrong. Parse looks for a help request, then walks the arguments from left to right,
 * setting plain flags itself and handing each option that has a value to Apply, which checks the
 * text with the small TryParse helpers. Rules about options that clash or need each other run only
 * after the walk, on the finished record, so the order in which options were typed does not matter
 * to them. Bad input comes back as a failure result, and the usage, help and error texts are built
 * here too.
 */
using System.Globalization;
using HarbourIsles.Devices;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Sdk;
using HarbourIsles.ScriptedPlayer;

namespace HarbourIsles.CommandLine;

/// <summary>
/// Turns the command line into <see cref="CommandLineOptions"/>. Pure: it reads no files and no
/// environment, so every rule is testable. Values follow their option ("--frames 30") or are joined
/// to it ("--frames=30"); a later repeat of an option wins.
/// </summary>
internal static class CommandLineParser
{
    public const string ProgramName = "HarbourIsles";

    /// <summary>
    /// Written by hand and shown both in the help and after each error, so a new option has to be
    /// added here as well as in HelpText and the switches below. Being a constant, it cannot
    /// include values worked out at run time, such as the highest level.
    /// </summary>
    public const string UsageLine =
        "Usage: HarbourIsles [--headless [--frames N]] [--autoplay] [--autoplay-levels N] [--level N] [--reset] [--data-dir DIR] "
        + "[--window WxH] [--fullscreen] [--mute] [--screenshot FILE [--screenshot-at exit]] [--sdk default|noad|android|ios] "
        + "[--channel NAME] [--device KEY=VALUE] [--sdk-test] [--bench-frames N] [--render-bench] [--campaign-bench] [--ledger] [--save-every N] [--verbose] [--help]";

    /// <summary>
    /// Both limits are inclusive and apply to each side separately: 100x100 is accepted, 99x720 is
    /// not. The error message for --window prints these same constants, so changing them keeps
    /// check and text in step.
    /// </summary>
    public const int MinimumWindowSide = 100;
    public const int MaximumWindowSide = 16384;

    /// <summary>The highest level build index; index 0 is the start scene, which is not a level.</summary>
    public static readonly int HighestLevel = GameBuild.LastLevelIndex;

    /// <summary>
    /// Built once, when the class is initialised. Static initialisers run in the order they are
    /// written, so HighestLevel must stay above this property; below it, the text would say "1 to
    /// 0". Lines are joined with a plain line feed on every platform.
    /// </summary>
    public static string HelpText { get; } = string.Join('\n',
        "Harbour Isles: steer the captain, carry goods to the islands, grow the harbour.",
        "",
        UsageLine,
        "",
        "Options:",
        "  --help               Show this list and exit.",
        "  --headless           Run without a window and without sound.",
        "  --frames N           Stop after N frames (headless default: "
            + CommandLineOptions.DefaultHeadlessFrames.ToString(CultureInfo.InvariantCulture) + "); with a window it closes after N frames.",
        "  --autoplay           A scripted player presses START and plays by itself (headless or in a window): every level to",
        "                       its exit and on into the next; with --screenshot the shot is taken after "
            + Autoplayer.ScreenshotLeadSeconds.ToString("0", CultureInfo.InvariantCulture) + " seconds of its play.",
        "  --autoplay-levels N  Like --autoplay, but the run ends once the scripted player has taken N level exits and the",
        "                       next level has loaded (or when a level has nothing to play); headless it needs no --frames.",
        "  --level N            Start in level N (1 to " + HighestLevel.ToString(CultureInfo.InvariantCulture) + "); it becomes the saved level.",
        "  --reset              Delete the saved progress before starting.",
        "  --data-dir DIR       Keep saved progress and the log file in DIR instead of the per-user data folder.",
        "  --window WxH         Open the window at W by H pixels (default "
            + CommandLineOptions.DefaultWindowWidth.ToString(CultureInfo.InvariantCulture) + "x"
            + CommandLineOptions.DefaultWindowHeight.ToString(CultureInfo.InvariantCulture) + ").",
        "  --fullscreen         Start in borderless fullscreen (F11 switches at any time).",
        "  --mute               Play no sound.",
        "  --screenshot FILE    After about two seconds, save one rendered frame to FILE as PNG and exit.",
        "  --screenshot-at exit With --screenshot: the scripted player plays the level until its exit shows and the",
        "                       captain is on the way into it, and the shot shows that (implies --autoplay).",
        "  --sdk NAME           Which build's SDK side to stand for: default (stand-in adverts in the window), noad (no",
        "                       adverts, videos granted at once), android (the simulated Android device) or ios (the",
        "                       simulated iOS side).",
        "  --channel NAME       With --sdk android, the distribution channel instead of the scene's: "
            + ChannelNames + ".",
        "  --device KEY=VALUE   A setting of the simulated phone (with --sdk android or ios), over its file "
            + DeviceSettings.FileName + " in",
        "                       the data folder: network=on|off, fill=0..100 (percent of advert requests in stock),",
        "                       video-seconds=1..60, login=succeed|fail, channel-value=N. May be given more than once.",
        "                       While playing, F6 switches the phone's network and F7 its advert fill.",
        "  --sdk-test           Open the SDK test panels instead of the game.",
        "  --bench-frames N     Let the scripted player play Level 1 until its first ship sails, then play N frames as",
        "                       fast as the machine can (no vertical sync, no cap), print the frame times (median,",
        "                       99th percentile), the draw calls and the bytes allocated per frame, then exit.",
        "                       With --level N it plays level N until every island is open and an AI ship sails.",
        "                       With --headless only the update is timed, nothing is drawn.",
        "  --render-bench       Draw piles of 300 and 3,000 goods through the game's renderer, through a bare loop of one",
        "                       instanced draw per mesh and colour and through one draw per object, in interleaved",
        "                       rounds; print the frame times, the ratios with their spread and the draw calls, then exit.",
        "  --campaign-bench     Headless, from a fresh start (in a temporary data folder unless --data-dir is given, which",
        "                       is reset): the scripted player plays every level to the last one's exit and its restart,",
        "                       then the game time, frames, gold earned, upgrades paid and rewards taken of each level are",
        "                       printed. With --level N it starts in level N. Exit code 1 when a level was not finished.",
        "  --save-every N       Headless: suspend and resume the game every N frames, so it saves its progress that",
        "                       often (for the tests and benchmarks that kill a run while it writes).",
        "  --ledger             Book every change of gold by its source (deliveries, coin landings, chests, reward",
        "                       panels, upgrade fields, the Space key, each level's start and end) and end the run by",
        "                       printing each level's account and the totals; exit code 1 when a level does not balance.",
        "  --verbose            Echo every line of the log file on the console; without it the console shows only",
        "                       errors and what the game says as it starts (the log file in the data folder has it all).",
        "",
        "Exit codes: 0 success, 1 failure, 2 bad command line, 3 no display (use --headless).");

    /// <summary>
    /// An empty list succeeds with every option at its default. Parsing stops at the first error,
    /// so a command line with two mistakes reports only the earlier one, and mistakes within a
    /// single option are reported before clashes between options.
    /// </summary>
    public static CommandLineParseResult Parse(IReadOnlyList<string> args)
    {
        // Asking for help never fails, whatever else is on the line.
        for (int i = 0; i < args.Count; i++)
        {
            // The scan covers every position, even one where a value would stand, so "--data-dir
            // -h" shows the help. The result holds ShowHelp on top of defaults, and whatever else
            // was typed is dropped. Only the exact texts match: "--help=1" goes on to the walk and
            // ends as an unknown option.
            if (args[i] is "--help" or "-h")
                return CommandLineParseResult.Success(new CommandLineOptions { ShowHelp = true });
        }

        // The record is immutable, so each accepted option replaces this variable with a changed
        // copy. That is why Apply takes it by reference.
        var options = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string argument = args[i];
            // Refuses stray words, single-dash options and a bare "--". A value left over after a
            // flag ends up here too: in "--mute 30" the flag takes nothing, so "30" is the
            // unexpected argument.
            if (!argument.StartsWith("--", StringComparison.Ordinal) || argument.Length == 2)
                return Fail($"unexpected argument \"{argument}\".");

            string name = argument;
            string? joinedValue = null;
            // Only the first equals sign splits, so a value may contain more of them:
            // "--device=network=on" becomes the name "--device" and the value "network=on".
            int equals = argument.IndexOf('=');
            if (equals >= 0)
            {
                name = argument[..equals];
                joinedValue = argument[(equals + 1)..];
            }

            switch (name)
            {
                case "--headless":
                case "--reset":
                case "--fullscreen":
                case "--mute":
                case "--render-bench":
                case "--autoplay":
                case "--sdk-test":
                case "--campaign-bench":
                case "--ledger":
                case "--verbose":
                    // An equals sign with nothing after it also counts as a value, so both
                    // "--mute=" and "--mute=off" are refused. A flag can only be switched on.
                    if (joinedValue is not null)
                        return Fail($"{name} takes no value.");
                    // The last arm stands for --mute, the one flag in the case list without an arm
                    // of its own. A flag added to that list but not here would silently mute the
                    // game instead. The campaign benchmark also turns on Headless, which the
                    // checks after the loop rely on.
                    options = name switch
                    {
                        "--headless" => options with { Headless = true },
                        "--reset" => options with { Reset = true },
                        "--fullscreen" => options with { Fullscreen = true },
                        "--render-bench" => options with { RenderBench = true },
                        "--autoplay" => options with { Autoplay = true },
                        "--sdk-test" => options with { SdkTest = true },
                        "--campaign-bench" => options with { CampaignBench = true, Headless = true },
                        "--ledger" => options with { Ledger = true },
                        "--verbose" => options with { Verbose = true },
                        _ => options with { Mute = true },
                    };
                    break;

                case "--frames":
                case "--bench-frames":
                case "--autoplay-levels":
                case "--save-every":
                case "--level":
                case "--data-dir":
                case "--window":
                case "--screenshot":
                case "--screenshot-at":
                case "--sdk":
                case "--channel":
                case "--device":
                {
                    string? value = joinedValue;
                    // Null means no equals sign was typed. "--frames=" gives an empty text
                    // instead, so it does not swallow the next argument but goes to Apply, which
                    // refuses it.
                    if (value is null)
                    {
                        // A following option is not a value: "--data-dir --reset" forgot the folder.
                        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                            return Fail($"{name} needs a value: {name} {ValueName(name)}.");
                        // Moves the loop past the value so that it is not read as an option next.
                        // A value starting with a single dash gets this far, so "--frames -5" is
                        // turned down by the number check; one starting with two dashes has to be
                        // joined, as in "--data-dir=--saves".
                        value = args[++i];
                    }
                    string? error = Apply(ref options, name, value);
                    if (error is not null)
                        return Fail(error);
                    break;
                }

                // The name is already cut at the equals sign, so "--speed=3" is reported as
                // "--speed".
                default:
                    return Fail($"unknown option \"{name}\".");
            }
        }

        // Must come before the --headless checks: the campaign benchmark sets Headless itself, so
        // "--campaign-bench --screenshot a.png" would otherwise be blamed on a --headless the
        // player never typed.
        if (options.CampaignBench && (options.ScreenshotPath is not null || options.RenderBench || options.BenchFrames is not null || options.AutoplayLevels is not null))
            return Fail("--campaign-bench plays every level headless and decides itself when to stop; leave out --screenshot, --render-bench, --bench-frames and --autoplay-levels.");
        if (options.ScreenshotAtExit && options.ScreenshotPath is null)
            return Fail("--screenshot-at says when to take the shot of --screenshot FILE; give --screenshot too.");
        if (options.Headless && options.ScreenshotPath is not null)
            return Fail("--screenshot needs a window to render into; it cannot be combined with --headless.");
        if (options.Headless && options.RenderBench)
            return Fail("--render-bench measures the window's renderer; it cannot be combined with --headless.");
        if (options.BenchFrames is not null && options.ScreenshotPath is not null)
            return Fail("--bench-frames and --screenshot each decide when the window closes; use one of them.");
        // Looks at the final SDK choice, so "--device fill=50 --sdk ios" passes although the
        // device setting comes first. Without --sdk the choice stays at its default and the
        // setting is refused.
        if (options.DeviceSettings.Count > 0 && options.Sdk is not (SdkOption.Android or SdkOption.Ios))
            return Fail("--device sets the simulated phone; it needs --sdk android or --sdk ios.");
        if (options.Channel is not null && options.Sdk != SdkOption.Android)
            return Fail("--channel chooses between the Android backends; it needs --sdk android.");
        // UsesScriptedPlayer also covers options that imply the player: --autoplay-levels and
        // --screenshot-at both set Autoplay, so they clash with the test panels even when
        // --autoplay was not typed.
        if (options.SdkTest && options.UsesScriptedPlayer)
            return Fail("--sdk-test opens the SDK test panels, which the scripted player does not play; leave out --autoplay, --autoplay-levels, --bench-frames and --campaign-bench.");

        return CommandLineParseResult.Success(options);
    }

    /// <summary>The text printed for a bad command line: what was wrong, then the usage line.</summary>
    public static string FormatError(string error) =>
        $"{ProgramName}: {error}\n{UsageLine}\nRun '{ProgramName} --help' for the list of options.";

    private static CommandLineParseResult Fail(string error) => CommandLineParseResult.Failure(error);

    /// <summary>
    /// Returns null when the value was accepted, otherwise the complete message for the player. The
    /// options are replaced only after the value has passed its check, so a refused value leaves
    /// them as they were.
    /// </summary>
    private static string? Apply(ref CommandLineOptions options, string name, string value)
    {
        switch (name)
        {
            case "--frames":
                // Zero is allowed and differs from leaving the option out: FrameLimit falls back
                // only on null, so "--headless --frames 0" has a limit of 0 frames, not 600. A
                // number too large for an int, such as 3000000000, fails to parse and gets this
                // same message.
                if (!TryParseWholeNumber(value, out int frames))
                    return $"--frames needs a whole number of 0 or more, not \"{value}\".";
                options = options with { Frames = frames };
                return null;

            case "--bench-frames":
                if (!TryParseWholeNumber(value, out int benchFrames) || benchFrames < 1)
                    return $"--bench-frames needs a whole number of 1 or more, not \"{value}\".";
                // Once set, this takes precedence over --frames in FrameLimit: "--frames 50
                // --bench-frames 200" gives a limit of 200. It also makes UsesScriptedPlayer true
                // without setting Autoplay.
                options = options with { BenchFrames = benchFrames };
                return null;

            case "--autoplay-levels":
                if (!TryParseWholeNumber(value, out int levels) || levels < 1)
                    return $"--autoplay-levels needs a whole number of 1 or more, not \"{value}\".";
                // Autoplay is set as well because the level count means nothing without the
                // scripted player. A count also removes the headless default of 600 frames from
                // FrameLimit, so the run can last until the exits have been taken.
                options = options with { Autoplay = true, AutoplayLevels = levels };
                return null;

            case "--save-every":
                if (!TryParseWholeNumber(value, out int saveEvery) || saveEvery < 1)
                    return $"--save-every needs a whole number of 1 or more, not \"{value}\".";
                options = options with { SaveEveryFrames = saveEvery };
                return null;

            case "--level":
                if (!TryParseWholeNumber(value, out int level) || level < 1 || level > HighestLevel)
                    return $"--level needs a level from 1 to {HighestLevel.ToString(CultureInfo.InvariantCulture)}, not \"{value}\".";
                options = options with { Level = level };
                return null;

            case "--data-dir":
                // A blank value gets here through "--data-dir=" or a quoted empty argument. Any
                // other text is stored as typed, without looking at the disk.
                if (string.IsNullOrWhiteSpace(value))
                    return "--data-dir needs a folder, not an empty text.";
                options = options with { DataDirectory = value };
                return null;

            case "--window":
                if (!TryParseWindowSize(value, out int width, out int height))
                {
                    return $"--window needs a size like 1280x720, each side from {MinimumWindowSide.ToString(CultureInfo.InvariantCulture)} "
                        + $"to {MaximumWindowSide.ToString(CultureInfo.InvariantCulture)} pixels, not \"{value}\".";
                }
                // WindowSizeGiven is needed because the size alone cannot show that it was asked
                // for: "--window 1280x720" equals the defaults, yet must still win over the
                // settings file.
                options = options with { WindowWidth = width, WindowHeight = height, WindowSizeGiven = true };
                return null;

            case "--screenshot":
                // A trailing slash of either kind marks a folder, on every platform. The extension
                // is not checked.
                if (string.IsNullOrWhiteSpace(value) || value.EndsWith('/') || value.EndsWith('\\'))
                    return $"--screenshot needs a file name, not \"{value}\".";
                options = options with { ScreenshotPath = value };
                return null;

            case "--screenshot-at":
                // Compared exactly, so "Exit" is refused, unlike the values of --sdk and
                // --channel, which may be in any letter case.
                if (value != "exit")
                    return $"--screenshot-at needs the moment to shoot, exit, not \"{value}\".";
                options = options with { ScreenshotAtExit = true, Autoplay = true };
                return null;

            case "--sdk":
                SdkOption? sdk = value.ToLowerInvariant() switch
                {
                    "default" => SdkOption.Default,
                    "noad" => SdkOption.NoAd,
                    "android" => SdkOption.Android,
                    "ios" => SdkOption.Ios,
                    _ => null,
                };
                if (sdk is null)
                    return $"--sdk needs one of default, noad, android, ios, not \"{value}\".";
                options = options with { Sdk = sdk.Value };
                return null;

            case "--device":
                // Check returns null for an acceptable setting, otherwise a description of the
                // problem, which is placed inside the message here.
                string? problem = DeviceSettings.Check(value);
                if (problem is not null)
                    return $"--device needs KEY=VALUE: {problem}; not \"{value}\".";
                // Unlike the other options, a repeat adds to what came before instead of replacing
                // it: "--device network=off --device fill=50" keeps both, in the order typed.
                options = options with { DeviceSettings = [.. options.DeviceSettings, value] };
                return null;

            case "--channel":
                if (!TryParseChannel(value, out var channel))
                    return $"--channel needs one of {ChannelNames}, not \"{value}\".";
                options = options with { Channel = channel };
                return null;
        }
        // Parse gets here only if its case list names an option that this switch lacks. That is a
        // programming mistake, not bad input, hence an exception instead of a message.
        throw new ArgumentOutOfRangeException(nameof(name), name, "Not an option that takes a value.");
    }

    private static string ValueName(string name) => name switch
    {
        "--frames" or "--bench-frames" or "--autoplay-levels" or "--level" => "N",
        "--data-dir" => "DIR",
        "--window" => "WxH",
        "--screenshot" => "FILE",
        "--screenshot-at" => "exit",
        "--channel" => "NAME",
        "--device" => "KEY=VALUE",
        _ => "default|noad|android|ios",
    };

    /// <summary>The channel names <c>--channel</c> takes, in the order of their values.</summary>
    private static string ChannelNames => string.Join(", ", Enum.GetNames<GameSetting.ChannelType>());

    // Channel names in any letter case; numbers are refused so a typo cannot pick a channel by accident.
    private static bool TryParseChannel(string text, out GameSetting.ChannelType channel)
    {
        channel = default;
        // The length test comes first because reading the first character of an empty text would
        // throw.
        if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-')
            return false;
        // Enum.TryParse also accepts names separated by commas and combines their values, so its
        // success does not prove that the result is a channel. IsDefined refuses a combination
        // that no member has.
        return Enum.TryParse(text, ignoreCase: true, out channel) && Enum.IsDefined(channel);
    }

    // Digits only: no sign, no spaces, no thousands separators, whatever the culture.
    private static bool TryParseWholeNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool TryParseWindowSize(string text, out int width, out int height)
    {
        // Both outputs need a value before the chain below, which can stop before either number is
        // parsed. They are meaningful only when the method returns true: for "1280xabc" the width
        // is already 1280 although the size is refused.
        width = height = 0;
        int separator = text.IndexOfAny(['x', 'X']);
        // "1280x720" has its separator at 4 and splits into 1280 and 720. Requiring a position
        // above 0 refuses both a missing separator (-1) and a missing width ("x720"). A missing
        // height or a second separator, as in "100x200x300", fails in the digits-only parse of the
        // remainder.
        return separator > 0
            && TryParseWholeNumber(text[..separator], out width)
            && TryParseWholeNumber(text[(separator + 1)..], out height)
            && width is >= MinimumWindowSide and <= MaximumWindowSide
            && height is >= MinimumWindowSide and <= MaximumWindowSide;
    }
}
