using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace HarbourIsles.Engine.Storage;

/// <summary>
/// The on-disk form of a preferences store: one header line
/// "HarbourIsles.Preferences 1 sha256:&lt;hex of the body&gt;" then a JSON body
/// {"ints": {...}, "strings": {...}} that keeps the two types apart.
/// </summary>
internal static class PreferencesFileFormat
{
    public const string FormatName = "HarbourIsles.Preferences";
    public const int Version = 1;

    private const string ChecksumPrefix = "sha256:";
    private const int MaxHeaderBytes = 256;
    private const string IntsProperty = "ints";
    private const string StringsProperty = "strings";

    // A dropped value is quoted in the log so the player's data can still be recovered by hand.
    private const int MaxQuotedValueLength = 200;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,

        // The file is never embedded in a web page, so non-ASCII text can stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Serialises the entries, keys in ordinal order so equal contents give equal bytes.</summary>
    /// <remarks>Unpaired surrogates are not Unicode text and come back as U+FFFD.</remarks>
    public static byte[] Encode(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        var body = new MemoryStream();
        using (var writer = new Utf8JsonWriter(body, WriterOptions))
        {
            var keys = entries.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);

            writer.WriteStartObject();
            writer.WriteStartObject(IntsProperty);
            foreach (var key in keys)
            {
                if (!entries[key].IsText)
                {
                    writer.WriteNumber(key, entries[key].Number);
                }
            }

            writer.WriteEndObject();
            writer.WriteStartObject(StringsProperty);
            foreach (var key in keys)
            {
                if (entries[key].Text is { } text)
                {
                    writer.WriteString(key, text);
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return WithHeader(body.ToArray(), Version);
    }

    /// <summary>Prefixes a body with a header carrying its checksum; tests use it to build well-sealed but odd files.</summary>
    public static byte[] WithHeader(byte[] body, int version)
    {
        string checksum = Convert.ToHexStringLower(SHA256.HashData(body));
        byte[] header = Encoding.ASCII.GetBytes(
            string.Create(CultureInfo.InvariantCulture, $"{FormatName} {version} {ChecksumPrefix}{checksum}\n"));
        return [.. header, .. body];
    }

    /// <summary>Reads a whole file; on failure <paramref name="reason"/> says what is wrong, for the log.</summary>
    public static bool TryDecode(
        ReadOnlySpan<byte> content,
        out Dictionary<string, PreferenceValue> entries,
        out string reason) =>
        TryDecode(content, out entries, out reason, out _);

    /// <summary>
    /// Reads a whole file. A sealed file whose structure is sound but where single values have the
    /// wrong type still loads: those entries are left out and <paramref name="dropped"/> says which
    /// and why, so one odd value does not cost the player every other entry.
    /// </summary>
    public static bool TryDecode(
        ReadOnlySpan<byte> content,
        out Dictionary<string, PreferenceValue> entries,
        out string reason,
        out IReadOnlyList<string> dropped)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        dropped = [];
        if (content.IsEmpty)
        {
            reason = "the file is empty";
            return false;
        }

        int newline = content[..Math.Min(content.Length, MaxHeaderBytes)].IndexOf((byte)'\n');
        if (newline < 0)
        {
            reason = "no header line";
            return false;
        }

        if (!TryCheckHeader(Encoding.UTF8.GetString(content[..newline]), out byte[] expectedChecksum, out reason))
        {
            return false;
        }

        var body = content[(newline + 1)..];
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(expectedChecksum))
        {
            reason = "checksum mismatch (the file is truncated or was altered)";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(body.ToArray());
            var droppedEntries = new List<string>();
            dropped = droppedEntries;
            return TryReadBody(document.RootElement, entries, droppedEntries, out reason);
        }
        catch (JsonException ex)
        {
            reason = "the body is not valid JSON: " + OneLine(ex.Message);
            return false;
        }
    }

    private static bool TryCheckHeader(string header, out byte[] checksum, out string reason)
    {
        checksum = [];
        string[] parts = header.Split(' ');
        if (parts.Length != 3 || parts[0] != FormatName)
        {
            reason = "the header line is not a preferences header";
            return false;
        }

        if (parts[1] != Version.ToString(CultureInfo.InvariantCulture))
        {
            reason = $"unsupported format version '{OneLine(parts[1])}'";
            return false;
        }

        string hex = parts[2].StartsWith(ChecksumPrefix, StringComparison.Ordinal) ? parts[2][ChecksumPrefix.Length..] : "";
        if (hex.Length != SHA256.HashSizeInBytes * 2 || !hex.All(char.IsAsciiHexDigit))
        {
            reason = "the header has no valid checksum";
            return false;
        }

        checksum = Convert.FromHexString(hex);
        reason = "";
        return true;
    }

    private static bool TryReadBody(JsonElement root, Dictionary<string, PreferenceValue> entries, List<string> dropped, out string reason)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = "the body is not a JSON object";
            return false;
        }

        bool sawInts = false;
        bool sawStrings = false;
        var seenKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            bool isInts = section.NameEquals(IntsProperty);
            if (!isInts && !section.NameEquals(StringsProperty))
            {
                reason = TryReadText(() => section.Name, out string sectionName)
                    ? $"unexpected section '{OneLine(sectionName)}'"
                    : "a section name is not valid Unicode text";
                return false;
            }

            ref bool seen = ref isInts ? ref sawInts : ref sawStrings;
            if (seen || section.Value.ValueKind != JsonValueKind.Object)
            {
                reason = $"section '{section.Name}' is repeated or not an object";
                return false;
            }

            seen = true;
            foreach (var item in section.Value.EnumerateObject())
            {
                if (!TryReadText(() => item.Name, out string name))
                {
                    dropped.Add("a key is not valid Unicode text; its value was " + Quote(item.Value));
                    continue;
                }

                if (!seenKeys.Add(name))
                {
                    reason = $"key '{OneLine(name)}' appears more than once";
                    return false;
                }

                if (!TryReadValue(item, isInts, out var value, out string problem))
                {
                    dropped.Add(problem + "; its value was " + Quote(item.Value));
                    continue;
                }

                entries.Add(name, value);
            }
        }

        if (!sawInts || !sawStrings)
        {
            reason = "a section is missing";
            return false;
        }

        reason = "";
        return true;
    }

    /// <summary>
    /// A text from the file (or the parser's message, which quotes the text it choked on) on one line
    /// and cut short, so a damaged file still gets one log line.
    /// </summary>
    private static string OneLine(string message)
    {
        message = message.ReplaceLineEndings(" ");
        return message.Length <= MaxQuotedValueLength * 2 ? message : string.Concat(message.AsSpan(0, MaxQuotedValueLength * 2), "...");
    }

    /// <summary>The value as written, cut short; bytes that are no UTF-8 cannot be quoted.</summary>
    private static string Quote(JsonElement value)
    {
        if (!TryReadText(value.GetRawText, out string rawJson))
            return "not valid UTF-8";
        rawJson = rawJson.ReplaceLineEndings(" ");
        return rawJson.Length <= MaxQuotedValueLength ? rawJson : string.Concat(rawJson.AsSpan(0, MaxQuotedValueLength), "...");
    }

    private static bool TryReadValue(JsonProperty item, bool isInt, out PreferenceValue value, out string reason)
    {
        value = default;
        reason = "";
        if (isInt)
        {
            if (item.Value.ValueKind == JsonValueKind.Number && item.Value.TryGetInt32(out int number))
            {
                value = PreferenceValue.FromInt(number);
                return true;
            }

            reason = $"the value of integer key '{OneLine(item.Name)}' is not a 32-bit integer";
            return false;
        }

        if (item.Value.ValueKind == JsonValueKind.String)
        {
            var element = item.Value;
            if (TryReadText(() => element.GetString()!, out string text))
            {
                value = PreferenceValue.FromText(text);
                return true;
            }

            reason = $"the value of text key '{OneLine(item.Name)}' is not valid Unicode text";
            return false;
        }

        reason = $"the value of text key '{OneLine(item.Name)}' is not a string";
        return false;
    }

    /// <summary>
    /// Reads a key or a text the parser let through although it is no Unicode text: bytes that are no
    /// UTF-8, or an escaped half of a surrogate pair. Reading those throws, so they are refused here.
    /// </summary>
    private static bool TryReadText(Func<string> read, out string text)
    {
        try
        {
            text = read();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }
}
