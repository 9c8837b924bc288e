using System.Text.Json;

namespace HarbourIsles.Engine.Content;

/// <summary>Builds the JSON paths that error messages point with, and describes JSON values for them.</summary>
internal static class JsonPath
{
    private const int MaximumDescribedLength = 60;

    /// <summary>The path of a property: <c>fields.reward</c>, or <c>fields["Hull/CargoBay"]</c> for names that are not plain words.</summary>
    public static string Property(string path, string name)
    {
        if (!IsPlainName(name))
            return path + "[\"" + name.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"]";
        return path.Length == 0 ? name : path + "." + name;
    }

    public static string Index(string path, int index) => path + "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";

    /// <summary>The value as written in the file (cut short when long), or the word for its kind.</summary>
    public static string Describe(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
            case JsonValueKind.Array:
            case JsonValueKind.String:
            case JsonValueKind.Number:
                var raw = OnOneLine(value.GetRawText());
                return raw.Length <= MaximumDescribedLength ? raw : raw[..MaximumDescribedLength] + "…";
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            case JsonValueKind.Null:
                return "null";
            default:
                return "nothing";
        }
    }

    /// <summary>An object or array written over several lines, joined into one, so every error stays one log line.</summary>
    private static string OnOneLine(string raw)
    {
        if (raw.IndexOfAny(['\n', '\r']) < 0)
            return raw;
        var lines = raw.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join(" ", lines);
    }

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0)
            return false;
        foreach (char c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != '_')
                return false;
        }
        return true;
    }
}
