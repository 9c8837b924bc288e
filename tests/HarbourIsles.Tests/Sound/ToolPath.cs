namespace HarbourIsles.Tests.Sound;

/// <summary>Finds a program on the PATH, as a shell would.</summary>
internal static class ToolPath
{
    public static string? Find(string name)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, name)))
                return Path.Combine(folder, name);
        }
        return null;
    }
}
