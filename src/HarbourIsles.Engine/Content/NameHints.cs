namespace HarbourIsles.Engine.Content;

/// <summary>Suggests the name that was probably meant when a content file names something unknown.</summary>
internal static class NameHints
{
    /// <summary>" (did you mean "X"?)" for a known name that differs only in letter case, else nothing.</summary>
    public static string Suggest(string wanted, IEnumerable<string> known)
    {
        foreach (var name in known)
        {
            if (string.Equals(name, wanted, StringComparison.OrdinalIgnoreCase) && !string.Equals(name, wanted, StringComparison.Ordinal))
                return $" (did you mean \"{name}\"?)";
        }
        return "";
    }
}
