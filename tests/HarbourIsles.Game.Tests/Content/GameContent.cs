using HarbourIsles.Engine;
using HarbourIsles.Engine.Content;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Game.Tests.Content;

/// <summary>The game's own content folder (the repository's assets/), read as the executable reads it.</summary>
internal static class GameContent
{
    public const string SolutionFileName = "HarbourIsles.slnx";

    public static string Root { get; } = FindRoot();

    /// <summary>The scene names that have a file under assets/scenes, in name order.</summary>
    public static IReadOnlyList<string> SceneNames
    {
        get
        {
            var names = new List<string>();
            foreach (var path in Directory.EnumerateFiles(Path.Combine(Root, ContentLibrary.SceneFolder), "*" + ContentLibrary.SceneSuffix))
            {
                var fileName = Path.GetFileName(path);
                names.Add(fileName[..^ContentLibrary.SceneSuffix.Length]);
            }
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>Registers the built-in scenes and then the content's, as the game does at start-up; returns the library.</summary>
    public static ContentLibrary Register(GameEngine engine)
    {
        SceneCatalog.RegisterAll(engine);
        var library = new ContentLibrary(engine, Root, typeof(GameManager).Assembly);
        library.RegisterScenes(engine.Scenes);
        return library;
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, SolutionFileName)))
                return Path.Combine(folder.FullName, "assets");
        }
        throw new DirectoryNotFoundException($"No folder above '{AppContext.BaseDirectory}' holds {SolutionFileName}.");
    }
}
