using HarbourIsles.Game.Sdk;

namespace HarbourIsles.CommandLine;

/// <summary>What the player asked for on the command line; every property holds its default when the option was not given.</summary>
internal sealed record CommandLineOptions
{
    public const int DefaultHeadlessFrames = 600;
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    public bool ShowHelp { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until closed (a window) or <see cref="DefaultHeadlessFrames"/> (headless).</summary>
    public int? Frames { get; init; }

    /// <summary>Overrides the per-user data folder; null uses the operating system's one.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Build index of the level to start in, written as the saved level before the start scene runs.</summary>
    public int? Level { get; init; }

    public bool Reset { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;

    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>True when --window was given, so the size wins over the settings file for this run.</summary>
    public bool WindowSizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    /// <summary>The console echoes every log line, not only errors and the host's start-up lines.</summary>
    public bool Verbose { get; init; }

    /// <summary>PNG file to write one rendered frame to before exiting, as typed (not yet resolved against the working directory).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>With <c>--screenshot</c>: the scripted player plays until the level's exit shows and the captain nears it, and the shot shows that.</summary>
    public bool ScreenshotAtExit { get; init; }

    public SdkOption Sdk { get; init; } = SdkOption.Default;

    /// <summary>The distribution channel that replaces the scene's (with <c>--sdk android</c>); null keeps the scene's.</summary>
    public GameSetting.ChannelType? Channel { get; init; }

    /// <summary>Opens the SDK test scene instead of the game.</summary>
    public bool SdkTest { get; init; }

    /// <summary>The simulated phone's settings given with <c>--device KEY=VALUE</c>, in order; they win over its settings file.</summary>
    public IReadOnlyList<string> DeviceSettings { get; init; } = Array.Empty<string>();


    /// <summary>Frames to play as fast as possible and report frame times for, then exit; null plays normally.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Runs the renderer benchmark instead of the game.</summary>
    public bool RenderBench { get; init; }

    /// <summary>A scripted player presses START and plays instead of a person.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With the scripted player, the level exits it takes before the run ends; null plays on.</summary>
    public int? AutoplayLevels { get; init; }

    /// <summary>Plays every level headless from a fresh start to the last level's exit and prints what each took.</summary>
    public bool CampaignBench { get; init; }

    /// <summary>Books every change of gold by its source and ends the run with each level's account, failing when one does not balance.</summary>
    public bool Ledger { get; init; }

    /// <summary>Headless: frames between forced saves (a suspend and a resume); null saves only when the game does.</summary>
    public int? SaveEveryFrames { get; init; }

    /// <summary>Whether the scripted player plays: asked for, or needed to reach the moment a benchmark measures.</summary>
    public bool UsesScriptedPlayer => Autoplay || BenchFrames is not null || CampaignBench;

    /// <summary>
    /// The number of frames a run steps before it exits, or null to run until the window closes (or, for a
    /// run bounded by <see cref="AutoplayLevels"/>, until the scripted player has taken its exits).
    /// </summary>
    public int? FrameLimit => BenchFrames ?? Frames ?? (Headless && AutoplayLevels is null && !CampaignBench ? DefaultHeadlessFrames : null);
}
