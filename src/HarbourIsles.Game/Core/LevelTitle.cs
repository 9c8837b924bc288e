namespace HarbourIsles.Game.Core;

/// <summary>
/// The title a scene is shown under: a level scene's name written for players ("Level1" reads
/// "Level 1"); any other scene keeps its name. Scene names themselves stay as they are, since
/// saved progress and loading go by them.
/// </summary>
public static class LevelTitle
{
    private const string LevelPrefix = "Level";

    // One entry per scene name asked for; the host asks every frame, so each title is made once.
    private static readonly Dictionary<string, string> Titles = new(StringComparer.Ordinal);

    /// <summary>The title of the scene named <paramref name="sceneName"/>; empty for none.</summary>
    public static string Of(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
            return string.Empty;
        if (Titles.TryGetValue(sceneName, out var title))
            return title;
        title = Make(sceneName);
        Titles[sceneName] = title;
        return title;
    }

    private static string Make(string sceneName)
    {
        if (sceneName.Length <= LevelPrefix.Length || !sceneName.StartsWith(LevelPrefix, StringComparison.Ordinal))
            return sceneName;
        for (int i = LevelPrefix.Length; i < sceneName.Length; i++)
        {
            if (!char.IsAsciiDigit(sceneName[i]))
                return sceneName;
        }
        return string.Concat(LevelPrefix, " ", sceneName.AsSpan(LevelPrefix.Length));
    }
}
