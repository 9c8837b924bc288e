using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Core;

/// <summary>
/// The scene builders that stand behind the content files: the start scene with the application
/// shell, and for every level a builder that reports the level's missing file. The content library
/// registers a builder for every scene that has a file, which replaces these.
/// </summary>
public static class SceneCatalog
{
    public const string AppObjectName = "App";

    /// <summary>Registers a builder for every build index of the engine's build list.</summary>
    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.RegisterBuilder(0, BuildStartScene);
        for (int index = 1; index < engine.Scenes.SceneCount; index++)
            engine.Scenes.RegisterBuilder(index, ReportMissingLevel);
    }

    private static void BuildStartScene(Scene scene)
    {
        scene.CreateObject(AppObjectName).Add<App>();
    }

    // Thrown from the builder, so the loader shows it on the screen and the shell does not keep the level.
    private static void ReportMissingLevel(Scene scene) =>
        throw new InvalidOperationException($"the level has no scene file (scenes/{scene.Name}.scene.json).");
}
