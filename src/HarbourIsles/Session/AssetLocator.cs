namespace HarbourIsles.Session;

/// <summary>
/// Finds the game's data files: in the assets folder next to the executable (where the build copies
/// them), else in the nearest assets folder above it, which is the repository's when the game runs
/// from a build folder.
/// </summary>
internal static class AssetLocator
{
    public const string FolderName = "assets";

    /// <summary>The full path of <paramref name="relativePath"/> under the first assets folder that has it, or null.</summary>
    public static string? Find(string relativePath) => Find(relativePath, AppContext.BaseDirectory);

    public static string? Find(string relativePath, string startDirectory)
    {
        for (var directory = new DirectoryInfo(startDirectory); directory is not null; directory = directory.Parent)
        {
            string candidate = Path.Combine(directory.FullName, FolderName, relativePath);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
