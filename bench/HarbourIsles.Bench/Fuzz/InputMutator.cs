/*
 * Makes one damaged copy of a JSON file per call. The first Mutate draws a kind of damage and
 * hands it to the second, which either works on the raw bytes or parses them into a node tree,
 * changes one place and writes the tree out again. The tree helpers return null when the file
 * offers nothing to change, and byte flips then take their place. No state is kept between calls,
 * but the order of draws from the caller's generator matters: an added or moved draw changes the
 * inputs that follow for a seed.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Bench.Fuzz;

/// <summary>
/// Damages a good JSON file the ways files get damaged or mistyped: cut short, bytes flipped, a value
/// of the wrong kind, a number far too large, a value nested 10,000 deep, a key lost or misspelt.
/// Every choice comes from the given generator, so a seed repeats its inputs exactly.
/// </summary>
/// <remarks>Shared by the loaders' fuzz tests and the bench's long run, so both send the same kinds of damage.</remarks>
internal static class InputMutator
{
    /// <summary>
    /// Far beyond the 64 levels System.Text.Json reads by default.
    /// </summary>
    public const int NestingDepth = 10_000;

    /// <summary>
    /// Holds the place of the raw text while the tree is written out. It needs characters that the
    /// JSON encoder leaves unescaped, or the search in ReplaceValue would not find it.
    /// </summary>
    private const string Placeholder = "@@damaged@@";

    /// <summary>
    /// Lets hand-written files with comments and trailing commas parse; neither survives into a
    /// copy rewritten from the tree.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Raw JSON numbers around the limits of common types: 2000000000 still fits an int,
    /// -2147483649 is one below its minimum, 1e39 is past float and 1e400 past double.
    /// </summary>
    private static readonly string[] HugeNumbers =
    [
        "2000000000", "-2147483649", "4294967296", "1e400", "-1e400", "1e39", "-3.5e38", "99999999999999999999999999",
        "1.7976931348623157e308", "4.9e-324", "1e-400", "-0", "2e9", "0.1e10", new string('9', 400),
    ];

    /// <summary>
    /// Raw JSON texts, quotes included where the value is a string. The choice ignores the old
    /// value's kind, so a number may be replaced by another number.
    /// </summary>
    private static readonly string[] Strangers =
    [
        "\"\"", "\"x\"", "\"#FFFFFF\"", "\"\\ud800\"", "\"\\u0000\"", "\"Storm\"", "null", "true", "false", "0", "-1", "1.5",
        "[]", "{}", "[1, \"a\", null]", "{\"a\": 1}", "[0, 0, 0]", "{\"template\": \"x\"}", "{\"asset\": 1}",
    ];

    /// <summary>A damaged copy of <paramref name="good"/> (which must not be empty); <paramref name="kind"/> says how.</summary>
    public static byte[] Mutate(byte[] good, RandomGenerator random, out MutationKind kind)
    {
        int roll = random.Between(0, 100);
        // The bounds are cumulative, which makes the shares 20, 25, 20, 15, 5 and 15 percent. A
        // roll of 64 gives WrongType and 65 gives HugeNumber.
        kind = roll switch
        {
            < 20 => MutationKind.Truncation,
            < 45 => MutationKind.ByteFlips,
            < 65 => MutationKind.WrongType,
            < 80 => MutationKind.HugeNumber,
            < 85 => MutationKind.DeepNesting,
            _ => MutationKind.KeyDamage,
        };
        return Mutate(good, random, kind);
    }

    public static byte[] Mutate(byte[] good, RandomGenerator random, MutationKind kind)
    {
        switch (kind)
        {
            case MutationKind.Truncation:
                // The upper bound is excluded, so at least one byte is lost: 10 bytes leave 0 to
                // 9.
                return good[..random.Between(0, good.Length)];
            case MutationKind.ByteFlips:
                return FlipBytes(good, random);
            case MutationKind.WrongType:
                // The replacement is drawn while the arguments are evaluated, before ReplaceValue
                // draws the place for it.
                return ReplaceValue(good, random, numbersOnly: false, Strangers[random.Between(0, Strangers.Length)]) ?? FlipBytes(good, random);
            case MutationKind.HugeNumber:
                return ReplaceValue(good, random, numbersOnly: true, HugeNumbers[random.Between(0, HugeNumbers.Length)]) ?? FlipBytes(good, random);
            case MutationKind.DeepNesting:
                return ReplaceValue(good, random, numbersOnly: false, Nested(random.Between(0, 2) == 0)) ?? FlipBytes(good, random);
            default:
                return DamageKey(good, random) ?? FlipBytes(good, random);
        }
    }

    private static byte[] FlipBytes(byte[] good, RandomGenerator random)
    {
        // The caller damages the same good bytes again for later inputs, so they must stay
        // unchanged.
        var damaged = (byte[])good.Clone();
        int flips = random.Between(1, 5);
        for (int i = 0; i < flips; i++)
        {
            int at = random.Between(0, damaged.Length);
            // Half the time one bit is turned, as when '{' (0x7B) becomes 'y' (0x79) through bit
            // 1; otherwise the byte is overwritten with any value, possibly its old one.
            damaged[at] = random.Between(0, 2) == 0 ? (byte)(damaged[at] ^ (1 << random.Between(0, 8))) : (byte)random.Between(0, 256);
        }
        return damaged;
    }

    /// <summary>[[[…]]] or {"a":{"a":…}}, <see cref="NestingDepth"/> levels deep.</summary>
    private static string Nested(bool arrays)
    {
        // An object level takes five characters to open and one to close; an array level takes two
        // in all.
        var text = new StringBuilder(NestingDepth * 6);
        for (int i = 0; i < NestingDepth; i++)
            text.Append(arrays ? "[" : "{\"a\":");
        // An innermost value keeps the text well-formed, so depth is what the reader has to cope
        // with.
        text.Append('1');
        for (int i = 0; i < NestingDepth; i++)
            text.Append(arrays ? ']' : '}');
        return text.ToString();
    }

    /// <summary>The file with one value (one number, when <paramref name="numbersOnly"/>) written as <paramref name="raw"/>; null when it holds none.</summary>
    private static byte[]? ReplaceValue(byte[] good, RandomGenerator random, bool numbersOnly, string raw)
    {
        var root = Parse(good);
        if (root is null)
            return null;
        var candidates = new List<JsonNode>();
        // When any value will do, the root is a candidate too.
        Collect(root, candidates, numbersOnly);
        if (candidates.Count == 0)
            return numbersOnly ? null : Encoding.UTF8.GetBytes(raw);
        var chosen = candidates[random.Between(0, candidates.Count)];
        // The root has no parent to hold a placeholder, so the raw text becomes the whole file.
        if (chosen.Parent is null)
            return Encoding.UTF8.GetBytes(raw);
        Replace(chosen, JsonValue.Create(Placeholder));
        return Encoding.UTF8.GetBytes(root.ToJsonString().Replace("\"" + Placeholder + "\"", raw, StringComparison.Ordinal));
    }

    /// <summary>One key of an object left out, misspelt or emptied.</summary>
    private static byte[]? DamageKey(byte[] good, RandomGenerator random)
    {
        var root = Parse(good);
        if (root is null)
            return null;
        var objects = new List<JsonObject>();
        CollectObjects(root, objects);
        // An empty object has no key to damage.
        objects.RemoveAll(o => o.Count == 0);
        if (objects.Count == 0)
            return null;
        var target = objects[random.Between(0, objects.Count)];
        var (key, value) = target.ElementAt(random.Between(0, target.Count));
        // Removal comes first because a node that still has a parent cannot be added under another
        // key.
        target.Remove(key);
        switch (random.Between(0, 3))
        {
            case 0:
                break;
            case 1:
                // An existing key of that name keeps its value, and the drawn key is then simply
                // lost.
                if (!target.ContainsKey(key + "x"))
                    target[key + "x"] = value;
                break;
            default:
                // "gold" comes back as "GOLD"; a key without lower-case letters returns under its
                // own name, at the end of the object.
                if (!target.ContainsKey(key.ToUpperInvariant()))
                    target[key.ToUpperInvariant()] = value;
                break;
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Null stands for bytes that are not JSON and also for the JSON literal null, which
    /// JsonNode.Parse returns as null; callers treat both as nothing to change.
    /// </summary>
    private static JsonNode? Parse(byte[] good)
    {
        try
        {
            return JsonNode.Parse(good, documentOptions: ReadOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Walks depth first, adding a node before its children. JSON nulls appear as null children and
    /// are never candidates. The parser's depth limit also bounds this recursion.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into, bool numbersOnly)
    {
        if (!numbersOnly || (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number))
            into.Add(node);
        if (node is JsonObject obj)
        {
            foreach (var (_, child) in obj)
            {
                if (child is not null)
                    Collect(child, into, numbersOnly);
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var child in array)
            {
                if (child is not null)
                    Collect(child, into, numbersOnly);
            }
        }
    }

    /// <summary>
    /// Gathers the objects at every level, including the root and those inside arrays.
    /// </summary>
    private static void CollectObjects(JsonNode node, List<JsonObject> into)
    {
        if (node is JsonObject obj)
        {
            into.Add(obj);
            foreach (var (_, child) in obj)
            {
                if (child is not null)
                    CollectObjects(child, into);
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var child in array)
            {
                if (child is not null)
                    CollectObjects(child, into);
            }
        }
    }

    /// <summary>
    /// Finds the node's slot through its parent, by name or by index. A root would be left as it
    /// is, which is why ReplaceValue deals with it beforehand.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode replacement)
    {
        switch (node.Parent)
        {
            case JsonObject obj:
                obj[node.GetPropertyName()] = replacement;
                break;
            case JsonArray array:
                array[node.GetElementIndex()] = replacement;
                break;
        }
    }
}
