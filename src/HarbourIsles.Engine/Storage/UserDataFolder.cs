namespace HarbourIsles.Engine.Storage;

/// <summary>Finds the per-user folder where the game keeps its saved progress.</summary>
public static class UserDataFolder
{
    /// <summary>
    /// The override, exactly as given, when it is not empty; otherwise the operating system's per-user
    /// data folder plus <paramref name="appName"/>: $XDG_DATA_HOME (when absolute) or ~/.local/share on
    /// Linux, %APPDATA% on Windows, ~/Library/Application Support on macOS. Creates nothing.
    /// </summary>
    public static string Resolve(string? overrideDirectory, string appName = "HarbourIsles")
    {
        var platform = OperatingSystem.IsWindows() ? DataFolderPlatform.Windows
            : OperatingSystem.IsMacOS() ? DataFolderPlatform.MacOS
            : DataFolderPlatform.Unix;
        return Resolve(
            overrideDirectory,
            appName,
            platform,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    internal static string Resolve(
        string? overrideDirectory,
        string appName,
        DataFolderPlatform platform,
        Func<string, string?> environment,
        string homeDirectory)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            return overrideDirectory;
        }

        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        string root = platform switch
        {
            DataFolderPlatform.Windows => NonEmpty(environment("APPDATA"))
                ?? Path.Combine(homeDirectory, "AppData", "Roaming"),
            DataFolderPlatform.MacOS => Path.Combine(homeDirectory, "Library", "Application Support"),

            // A relative XDG_DATA_HOME is invalid and must be ignored.
            _ => NonEmpty(environment("XDG_DATA_HOME")) is { } xdg && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(homeDirectory, ".local", "share"),
        };
        return Path.Combine(root, appName);
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
