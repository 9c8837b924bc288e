namespace HarbourIsles.Tests;

/// <summary>Finds the repository and the built executable from wherever the test assembly runs.</summary>
internal static class RepositoryPaths
{
    public const string SolutionFileName = "HarbourIsles.slnx";

    public static string Root { get; } = FindRoot();

    /// <summary>The executable's assembly of the same build configuration as the tests, else the copy beside them.</summary>
    public static string ExecutableAssembly
    {
        get
        {
            // AppContext.BaseDirectory is tests/HarbourIsles.Tests/bin/<configuration>/<framework>/.
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string? configuration = framework.Parent?.Name;
            if (configuration is not null)
            {
                string built = Path.Combine(Root, "src", "HarbourIsles", "bin", configuration, framework.Name, "HarbourIsles.dll");
                if (File.Exists(built))
                    return built;
            }
            string beside = Path.Combine(AppContext.BaseDirectory, "HarbourIsles.dll");
            if (File.Exists(beside))
                return beside;
            throw new FileNotFoundException("The HarbourIsles executable has not been built.", beside);
        }
    }

    private static string FindRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, SolutionFileName)))
                return directory.FullName;
        }
        throw new DirectoryNotFoundException($"No folder above '{AppContext.BaseDirectory}' holds {SolutionFileName}.");
    }
}
