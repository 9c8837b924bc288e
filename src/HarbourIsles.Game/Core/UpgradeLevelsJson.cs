using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HarbourIsles.Game.Core;

/// <summary>
/// The saved text of the upgrade map: a JSON object with one integer member per field id, in the
/// map's order, with no whitespace between tokens (an empty map is "{}").
/// </summary>
public static class UpgradeLevelsJson
{
    public static string Write(OrderedDictionary<string, int> upgradeLevels)
    {
        ArgumentNullException.ThrowIfNull(upgradeLevels);
        var text = new StringBuilder(2 + upgradeLevels.Count * 16);
        text.Append('{');
        bool first = true;
        foreach (var entry in upgradeLevels)
        {
            if (!first)
                text.Append(',');
            first = false;
            AppendString(text, entry.Key);
            text.Append(':');
            text.Append(entry.Value.ToString(CultureInfo.InvariantCulture));
        }
        text.Append('}');
        return text.ToString();
    }

    /// <summary>
    /// Reads saved text: a JSON object of 32-bit integer members (a repeated name keeps its first
    /// place and its last value), or a JSON null for an empty map. Anything else fails with the reason.
    /// </summary>
    public static bool TryRead(string text, out OrderedDictionary<string, int> upgradeLevels, out string? problem)
    {
        upgradeLevels = new OrderedDictionary<string, int>();
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(text ?? string.Empty);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
                return true;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the value is a JSON {root.ValueKind}, not an object";
                return false;
            }
            foreach (var member in root.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out int count))
                {
                    problem = $"member \"{member.Name}\" is {member.Value.GetRawText()}, not a 32-bit integer";
                    upgradeLevels.Clear();
                    return false;
                }
                upgradeLevels[member.Name] = count;
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            problem = ex.Message;
            upgradeLevels.Clear();
            return false;
        }
    }

    private static void AppendString(StringBuilder text, string value)
    {
        text.Append('"');
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\b':
                    text.Append("\\b");
                    break;
                case '\f':
                    text.Append("\\f");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                default:
                    if (c < ' ')
                    {
                        AppendUnicodeEscape(text, c);
                    }
                    else if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                    {
                        text.Append(c).Append(value[i + 1]);
                        i++;
                    }
                    else if (char.IsSurrogate(c))
                    {
                        // A lone surrogate has no UTF-8 form and would make the whole text unreadable, so it becomes the replacement character.
                        text.Append('\uFFFD');
                    }
                    else
                    {
                        text.Append(c);
                    }
                    break;
            }
        }
        text.Append('"');
    }

    private static void AppendUnicodeEscape(StringBuilder text, char c) =>
        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
}
