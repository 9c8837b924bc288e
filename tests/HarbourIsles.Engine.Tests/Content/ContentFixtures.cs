namespace HarbourIsles.Engine.Tests.Content;

/// <summary>Finds the content fixture folder: copied next to the test binaries, or where it is kept in the project.</summary>
internal static class ContentFixtures
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures");
        if (Directory.Exists(copied))
            return copied;
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var kept = Path.Combine(folder.FullName, "Content", "Fixtures");
            if (Directory.Exists(kept) && File.Exists(Path.Combine(folder.FullName, "HarbourIsles.Engine.Tests.csproj")))
                return kept;
        }
        throw new DirectoryNotFoundException("The content fixtures (Content/Fixtures) were found neither beside the tests nor in the project.");
    }
}
