/*
 * Checks how the per-user data folder is chosen from an override, the platform, environment
 * variables and the home directory. The platform cases pass all of these in, so each platform's
 * rule can be tested on any machine.
 */
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Engine.Tests.Storage;

public sealed class UserDataFolderTests
{
    private const string Home = "/home/sailor";

    /// <summary>
    /// On Unix a relative or empty XDG_DATA_HOME counts as unset and the home folder is used.
    /// Expected paths go through Path.Combine to match the separators of the machine running the
    /// test.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Cases => new()
    {
        { "Unix", null, null, Path.Combine(Home, ".local", "share", "Isles") },
        { "Unix", "/data/xdg", null, Path.Combine("/data/xdg", "Isles") },
        { "Unix", "relative/xdg", null, Path.Combine(Home, ".local", "share", "Isles") },
        { "Unix", "", null, Path.Combine(Home, ".local", "share", "Isles") },
        { "Windows", null, "C:\\Users\\s\\AppData\\Roaming", Path.Combine("C:\\Users\\s\\AppData\\Roaming", "Isles") },
        { "Windows", null, null, Path.Combine(Home, "AppData", "Roaming", "Isles") },
        { "MacOS", "/ignored/on/mac", null, Path.Combine(Home, "Library", "Application Support", "Isles") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_platform_uses_its_own_per_user_folder(string platform, string? xdgDataHome, string? appData, string expected)
    {
        // Both variables are offered on each platform, so reading the wrong one would show.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["APPDATA"] = appData };

        string resolved = UserDataFolder.Resolve(null, "Isles", Enum.Parse<DataFolderPlatform>(platform), name => environment.GetValueOrDefault(name), Home);

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void An_override_wins_exactly_as_given_and_nothing_is_created()
    {
        string parent = Path.Combine(Path.GetTempPath(), "harbourisles-never-created-" + Guid.NewGuid().ToString("N"));
        // The ".." segment must come back unresolved.
        string overrideDirectory = Path.Combine(parent, "saves", "..", "saves");

        Assert.Equal(overrideDirectory, UserDataFolder.Resolve(overrideDirectory));
        Assert.EndsWith(Path.DirectorySeparatorChar + "HarbourIsles", UserDataFolder.Resolve(null));
        // A blank override counts as none.
        Assert.EndsWith(Path.DirectorySeparatorChar + "Other", UserDataFolder.Resolve("  ", "Other"));
        Assert.False(Directory.Exists(parent));
    }
}
