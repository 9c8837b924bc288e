using HarbourIsles.CommandLine;

namespace HarbourIsles.Window;

/// <summary>
/// The player's window and sound choices that outlive a run: the windowed size, fullscreen, the master
/// volume (0..1) and the pause menu's sound switch (the host's mute, apart from the game's own music switch).
/// </summary>
internal sealed record WindowSettings(int Width, int Height, bool Fullscreen, float MasterVolume, bool SoundOn = true)
{
    public static readonly WindowSettings Default = new(CommandLineOptions.DefaultWindowWidth, CommandLineOptions.DefaultWindowHeight, false, 1f, true);

    /// <summary>What this run uses: the command line wins over the saved values for what it names.</summary>
    public WindowSettings WithCommandLine(CommandLineOptions options) => this with
    {
        Width = options.WindowSizeGiven ? options.WindowWidth : Width,
        Height = options.WindowSizeGiven ? options.WindowHeight : Height,
        Fullscreen = options.Fullscreen || Fullscreen,
    };
}
