namespace HarbourIsles.Game.Core;

/// <summary>The game's scenes in build order: the start scene at index 0, then "Level1" to "Level10".</summary>
public static class GameBuild
{
    public const string StartSceneName = "Start";

    public const int LevelCount = 10;

    /// <summary>The scene of the SDK test panels: a tool's scene, kept out of the build list the level flow counts on.</summary>
    public const string SdkTestSceneName = "SdkTest";

    /// <summary>The build list handed to the engine.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = CreateSceneNames();

    /// <summary>The build index of the last level.</summary>
    public static int LastLevelIndex => LevelCount;

    private static string[] CreateSceneNames()
    {
        var names = new string[LevelCount + 1];
        names[0] = StartSceneName;
        for (int level = 1; level <= LevelCount; level++)
            names[level] = "Level" + level;
        return names;
    }
}
