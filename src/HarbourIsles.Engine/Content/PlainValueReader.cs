/*
 * Converts single JSON values to .NET values, choosing the reader by the type of the receiving
 * field and not by the kind of JSON found. TryRead does the choosing: it returns false only for a
 * type it does not handle, while a value that does not fit a handled type throws a
 * ContentException carrying its path. Floating-point numbers, alone or inside vectors and
 * rotations, pass through ReadNumber, and whole numbers through ReadInteger; both apply the
 * caller's range. The class holds no state, and ReadVector3 is also called directly for object
 * placements.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Content;

/// <summary>
/// Reads the values that stand on their own in a content file: booleans, numbers, strings,
/// characters, enums, vectors, rotations and colours, each checked against its field type's range.
/// Every number must also lie in the field's <see cref="NumberRange"/>, which keeps out infinities too.
/// </summary>
internal static class PlainValueReader
{
    /// <summary>Reads <paramref name="value"/> when <paramref name="type"/> is a plain value type; false for any other type.</summary>
    public static bool TryRead(Type type, JsonElement value, string path, BuildContext context, NumberRange range, out object? result)
    {
        // Must come before the switch: Type.GetTypeCode reports an enum as its underlying integer
        // type, so an enum field would otherwise be read as a number.
        if (type.IsEnum)
        {
            result = ReadEnum(type, value, path, context);
            return true;
        }
        // A nullable type such as int? has the type code Object, matches nothing below and ends in
        // false.
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                result = value.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? value.GetBoolean()
                    : throw context.Expected("true or false", value, path);
                return true;
            case TypeCode.SByte:
            case TypeCode.Int16:
            case TypeCode.Int32:
            case TypeCode.Int64:
            case TypeCode.Byte:
            case TypeCode.UInt16:
            case TypeCode.UInt32:
            case TypeCode.UInt64:
                result = ReadInteger(type, value, path, context, range);
                return true;
            case TypeCode.Single:
                result = ReadSingle(value, path, context, range);
                return true;
            case TypeCode.Double:
                result = ReadNumber(value, path, context, range);
                return true;
            case TypeCode.Decimal:
                // Called only for its checks. The value is then read again as a decimal, because
                // going through a double could lose digits. A number the range allows but a
                // decimal cannot hold, such as 1e30, is reported as out of range.
                ReadNumber(value, path, context, range);
                result = value.TryGetDecimal(out var exact) ? exact : throw OutOfRange(value, path, context, range);
                return true;
            case TypeCode.String:
                result = ReadString(value, path, context);
                return true;
            case TypeCode.Char:
                // Length counts UTF-16 units, so an emoji made of two units is refused, as is an
                // empty string.
                result = value.ValueKind == JsonValueKind.String && value.GetString() is { Length: 1 } character
                    ? character[0]
                    : throw context.Expected("a string of one character", value, path);
                return true;
        }
        // These structs all share the type code Object, so they have to be told apart by the type
        // itself.
        if (type == typeof(Vector2))
        {
            var n = ReadNumbers(value, 2, 2, path, context, range);
            result = new Vector2(n[0], n[1]);
        }
        else if (type == typeof(Vector3))
        {
            result = ReadVector3(value, path, context, range);
        }
        else if (type == typeof(Vector4))
        {
            var n = ReadNumbers(value, 4, 4, path, context, range);
            result = new Vector4(n[0], n[1], n[2], n[3]);
        }
        else if (type == typeof(Quaternion))
        {
            result = ReadQuaternion(value, path, context, range);
        }
        else if (type == typeof(Color))
        {
            // Colours are written as text, so the number range plays no part.
            result = ReadColor(value, path, context);
        }
        else
        {
            result = null;
            return false;
        }
        return true;
    }

    /// <summary>Reads a vector of three numbers, as placements and Euler angles are written.</summary>
    public static Vector3 ReadVector3(JsonElement value, string path, BuildContext context, NumberRange range)
    {
        var n = ReadNumbers(value, 3, 3, path, context, range);
        return new Vector3(n[0], n[1], n[2]);
    }

    private static float ReadSingle(JsonElement value, string path, BuildContext context, NumberRange range)
    {
        double number = ReadNumber(value, path, context, range);
        // The range is checked on the double and may be wider than a float can hold: 1e39 is a
        // finite double but turns into infinity when narrowed.
        if (!float.IsFinite((float)number))
            throw context.Error(path, $"the number {JsonPath.Describe(value)} is too large for this field");
        return (float)number;
    }

    private static string? ReadString(JsonElement value, string path, BuildContext context)
    {
        // A string field may be set to null on purpose; the other readers here refuse null.
        if (value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString();
        throw context.Expected("a string", value, path);
    }

    private static object ReadEnum(Type type, JsonElement value, string path, BuildContext context)
    {
        var names = Enum.GetNames(type);
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString();
            foreach (var name in names)
            {
                // Only an exact member name is accepted. Enum.Parse alone would also take numbers
                // such as "1" and lists such as "A, B", so it is given the declared name only
                // after a match.
                if (string.Equals(name, text, StringComparison.Ordinal))
                    return Enum.Parse(type, name);
            }
        }
        throw context.Expected($"one of {string.Join(", ", names)} ({type.Name})", value, path);
    }

    private static object ReadInteger(Type type, JsonElement value, string path, BuildContext context, NumberRange range)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw context.Expected("an integer", value, path);
        // Signed and unsigned types take separate ways because neither long nor ulong can hold all
        // values of the other.
        bool unsigned = type == typeof(byte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong);
        if (unsigned)
        {
            ulong maximum = type == typeof(byte) ? byte.MaxValue : type == typeof(ushort) ? ushort.MaxValue : type == typeof(uint) ? uint.MaxValue : ulong.MaxValue;
            // For a byte, 200 passes, while 300 parses but exceeds 255 and falls through to the
            // message "an integer from 0 to 255". ChangeType makes the boxed result the field's
            // own type, since a boxed ulong cannot be unboxed as a byte.
            if (value.TryGetUInt64(out ulong u) && u <= maximum)
                return range.Contains(u) ? Convert.ChangeType(u, type, CultureInfo.InvariantCulture) : throw OutOfRange(value, path, context, range);
            // Picks the message: 2.5 parses as neither type and is told to be an integer, while -1
            // parses as a long and so is told the limits instead.
            if (!value.TryGetInt64(out _) && !value.TryGetUInt64(out _))
                throw context.Expected("an integer", value, path);
            throw context.Expected($"an integer from 0 to {maximum.ToString(CultureInfo.InvariantCulture)}", value, path);
        }
        long minimum = type == typeof(sbyte) ? sbyte.MinValue : type == typeof(short) ? short.MinValue : type == typeof(int) ? int.MinValue : long.MinValue;
        long top = type == typeof(sbyte) ? sbyte.MaxValue : type == typeof(short) ? short.MaxValue : type == typeof(int) ? int.MaxValue : long.MaxValue;
        // The type's limits are tested before the field's range, so the cast in ChangeType cannot
        // overflow.
        if (value.TryGetInt64(out long s) && s >= minimum && s <= top)
            return range.Contains(s) ? Convert.ChangeType(s, type, CultureInfo.InvariantCulture) : throw OutOfRange(value, path, context, range);
        // A number just above long.MaxValue still parses as a ulong, so it gets the message with
        // the limits and not the one for non-integers.
        if (!value.TryGetInt64(out _) && !value.TryGetUInt64(out _))
            throw context.Expected("an integer", value, path);
        throw context.Expected($"an integer from {minimum.ToString(CultureInfo.InvariantCulture)} to {top.ToString(CultureInfo.InvariantCulture)}", value, path);
    }

    /// <summary>A number of the range; a JSON number too large for a double (1e400) is out of every range.</summary>
    private static double ReadNumber(JsonElement value, string path, BuildContext context, NumberRange range)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw context.Expected("a number", value, path);
        // Depending on the runtime, a number too large for a double makes TryGetDouble fail or
        // yield infinity; both end in the range error.
        if (value.TryGetDouble(out double number) && double.IsFinite(number) && range.Contains(number))
            return number;
        throw OutOfRange(value, path, context, range);
    }

    private static ContentException OutOfRange(JsonElement value, string path, BuildContext context, NumberRange range) =>
        context.Error(path, $"{JsonPath.Describe(value)} is out of the allowed range {range}");

    private static float[] ReadNumbers(JsonElement value, int least, int most, string path, BuildContext context, NumberRange range)
    {
        string what = least == most ? $"an array of {least} numbers" : $"an array of {least} to {most} numbers";
        if (value.ValueKind != JsonValueKind.Array)
            throw context.Expected(what, value, path);
        int count = value.GetArrayLength();
        // Checked before any item is read, so callers may index up to the least count without
        // testing the length.
        if (count < least || count > most)
            throw context.Expected(what, value, path);
        var numbers = new float[count];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            double number = ReadNumber(item, JsonPath.Index(path, i), context, range);
            // The same narrowing check as in ReadSingle, but reported at the item's own index. The
            // index moves on only after the item is stored, so both errors name the right one.
            if (!float.IsFinite((float)number))
                throw context.Error(JsonPath.Index(path, i), $"the number {JsonPath.Describe(item)} is too large for this field");
            numbers[i++] = (float)number;
        }
        return numbers;
    }

    /// <summary>Three numbers are Euler degrees, as object rotations are written; four are the quaternion's x, y, z, w.</summary>
    private static Quaternion ReadQuaternion(JsonElement value, string path, BuildContext context, NumberRange range)
    {
        var n = ReadNumbers(value, 3, 4, path, context, range);
        if (n.Length == 3)
            return Rotations.FromEuler(new Vector3(n[0], n[1], n[2]));
        var q = new Quaternion(n[0], n[1], n[2], n[3]);
        // The limit applies to the squared length, so it catches lengths below 0.000001.
        // Normalizing four zeros would divide by zero and give NaN components.
        if (q.LengthSquared() < 1e-12f)
            throw context.Error(path, "a rotation of four zeros is no rotation; write [0, 0, 0, 1] for none");
        // The four numbers need not have unit length: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        return Quaternion.Normalize(q);
    }

    private static Color ReadColor(JsonElement value, string path, BuildContext context)
    {
        // The text's shape is tested first, so FromHex only receives "#" followed by 6 or 8 hex
        // digits.
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } text && IsHexColor(text))
            return Color.FromHex(text);
        throw context.Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", value, path);
    }

    private static bool IsHexColor(string text)
    {
        // The length is tested first, so an empty string is refused before its first character is
        // read. Short forms such as "#FFF" are refused too.
        if (text.Length is not (7 or 9) || text[0] != '#')
            return false;
        for (int i = 1; i < text.Length; i++)
        {
            if (!char.IsAsciiHexDigit(text[i]))
                return false;
        }
        return true;
    }
}
