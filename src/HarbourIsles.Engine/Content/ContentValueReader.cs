using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Content;

/// <summary>
/// Turns the JSON values of a content file into values of the declared field types: numbers,
/// booleans, strings, enums, vectors, colours, arrays and lists, plain records, and references to
/// scene objects, components, templates and assets. The declared type decides how a value is read.
/// </summary>
internal sealed class ContentValueReader
{
    private static readonly Dictionary<Type, FieldInfo[]> RecordFieldsByType = new();
    private static readonly Dictionary<Type, PropertyInfo[]> AssetPropertiesByType = new();

    private readonly ContentLibrary _library;

    public ContentValueReader(ContentLibrary library)
    {
        _library = library;
    }

    /// <summary>
    /// Sets the configuration fields of a component or asset named in <paramref name="fields"/>; every
    /// name must be a field marked <see cref="ConfigAttribute"/> of the target's type or its base types.
    /// </summary>
    public void FillConfigFields(object target, JsonElement fields, string path, BuildContext context, SceneObject? owner)
    {
        var type = target.GetType();
        if (fields.ValueKind != JsonValueKind.Object)
            throw context.Error(path, $"expected an object of the configuration fields of {type.Name}, got {JsonPath.Describe(fields)}");
        var configFields = ObjectCloner.GetConfigFields(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            string fieldPath = JsonPath.Property(path, property.Name);
            if (!seen.Add(property.Name))
                throw context.Error(fieldPath, $"the field \"{property.Name}\" is set twice");
            var field = FindByName(configFields, property.Name);
            if (field is not null)
            {
                field.SetValue(target, Read(field.FieldType, property.Value, fieldPath, context, owner));
                continue;
            }
            var settable = target is Asset ? FindAssetProperty(type, property.Name) : null;
            if (settable is not null)
            {
                settable.SetValue(target, Read(settable.PropertyType, property.Value, fieldPath, context, owner));
                continue;
            }
            throw context.Error(fieldPath, FindByName(GetRecordFields(type), property.Name) is null
                ? $"{type.Name} has no configuration field \"{property.Name}\"{NameHints.Suggest(property.Name, ConfigNamesOf(target, configFields))}"
                : $"\"{property.Name}\" is not a configuration field of {type.Name}");
        }
    }

    /// <summary>Reads one value as <paramref name="type"/>; <paramref name="owner"/> is the object "." stands for.</summary>
    public object? Read(Type type, JsonElement value, string path, BuildContext context, SceneObject? owner)
    {
        if (HoldsCalls(type))
            throw context.Error(path, $"a {TypeName(type)} field holds calls, which content files cannot set");
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return value.ValueKind == JsonValueKind.Null ? null : Read(underlying, value, path, context, owner);
        if (type.IsEnum)
            return ReadEnum(type, value, path, context);
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    return value.GetBoolean();
                throw Expected("true or false", value, path, context);
            case TypeCode.SByte:
            case TypeCode.Int16:
            case TypeCode.Int32:
            case TypeCode.Int64:
            case TypeCode.Byte:
            case TypeCode.UInt16:
            case TypeCode.UInt32:
            case TypeCode.UInt64:
                return ReadInteger(type, value, path, context);
            case TypeCode.Single:
                double single = ReadNumber(value, path, context);
                if (!float.IsFinite((float)single))
                    throw context.Error(path, $"the number {JsonPath.Describe(value)} is too large for this field");
                return (float)single;
            case TypeCode.Double:
                return ReadNumber(value, path, context);
            case TypeCode.Decimal:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDecimal(out var exact))
                    return exact;
                throw Expected("a number", value, path, context);
            case TypeCode.String:
                if (value.ValueKind == JsonValueKind.Null)
                    return null;
                if (value.ValueKind == JsonValueKind.String)
                    return value.GetString();
                throw Expected("a string", value, path, context);
            case TypeCode.Char:
                if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: 1 } character)
                    return character[0];
                throw Expected("a string of one character", value, path, context);
        }
        if (type == typeof(Vector2))
        {
            var n = ReadNumbers(value, 2, 2, path, context);
            return new Vector2(n[0], n[1]);
        }
        if (type == typeof(Vector3))
            return ReadVector3(value, path, context);
        if (type == typeof(Vector4))
        {
            var n = ReadNumbers(value, 4, 4, path, context);
            return new Vector4(n[0], n[1], n[2], n[3]);
        }
        if (type == typeof(Quaternion))
            return ReadQuaternion(value, path, context);
        if (type == typeof(Color))
            return ReadColor(value, path, context);
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type))
            return ReadReference(type, value, path, context, owner);
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1)
                throw Unsupported(type, path, context);
            return ReadArray(type.GetElementType()!, value, path, context, owner);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(type, value, path, context, owner);
        if (!IsRecordType(type))
            throw Unsupported(type, path, context);
        return ReadRecord(type, value, path, context, owner);
    }

    /// <summary>Reads a vector of three numbers, as placements and Euler angles are written.</summary>
    public Vector3 ReadVector3(JsonElement value, string path, BuildContext context)
    {
        var n = ReadNumbers(value, 3, 3, path, context);
        return new Vector3(n[0], n[1], n[2]);
    }

    private static ContentException Expected(string what, JsonElement value, string path, BuildContext context) =>
        context.Error(path, $"expected {what}, got {JsonPath.Describe(value)}");

    private static ContentException Unsupported(Type type, string path, BuildContext context) =>
        context.Error(path, $"fields of type {TypeName(type)} cannot be set from content files");

    private static object ReadEnum(Type type, JsonElement value, string path, BuildContext context)
    {
        var names = Enum.GetNames(type);
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString();
            foreach (var name in names)
            {
                if (string.Equals(name, text, StringComparison.Ordinal))
                    return Enum.Parse(type, name);
            }
        }
        throw Expected($"one of {string.Join(", ", names)} ({type.Name})", value, path, context);
    }

    private static object ReadInteger(Type type, JsonElement value, string path, BuildContext context)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw Expected("an integer", value, path, context);
        bool unsigned = type == typeof(byte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong);
        if (unsigned)
        {
            ulong maximum = type == typeof(byte) ? byte.MaxValue : type == typeof(ushort) ? ushort.MaxValue : type == typeof(uint) ? uint.MaxValue : ulong.MaxValue;
            if (value.TryGetUInt64(out ulong u) && u <= maximum)
                return Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
            if (!value.TryGetInt64(out _) && !value.TryGetUInt64(out _))
                throw Expected("an integer", value, path, context);
            throw Expected($"an integer from 0 to {maximum.ToString(CultureInfo.InvariantCulture)}", value, path, context);
        }
        long minimum = type == typeof(sbyte) ? sbyte.MinValue : type == typeof(short) ? short.MinValue : type == typeof(int) ? int.MinValue : long.MinValue;
        long top = type == typeof(sbyte) ? sbyte.MaxValue : type == typeof(short) ? short.MaxValue : type == typeof(int) ? int.MaxValue : long.MaxValue;
        if (value.TryGetInt64(out long s) && s >= minimum && s <= top)
            return Convert.ChangeType(s, type, CultureInfo.InvariantCulture);
        if (!value.TryGetInt64(out _) && !value.TryGetUInt64(out _))
            throw Expected("an integer", value, path, context);
        throw Expected($"an integer from {minimum.ToString(CultureInfo.InvariantCulture)} to {top.ToString(CultureInfo.InvariantCulture)}", value, path, context);
    }

    private static double ReadNumber(JsonElement value, string path, BuildContext context)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double number) && double.IsFinite(number))
            return number;
        throw Expected("a number", value, path, context);
    }

    private static float[] ReadNumbers(JsonElement value, int least, int most, string path, BuildContext context)
    {
        string what = least == most ? $"an array of {least} numbers" : $"an array of {least} to {most} numbers";
        if (value.ValueKind != JsonValueKind.Array)
            throw Expected(what, value, path, context);
        int count = value.GetArrayLength();
        if (count < least || count > most)
            throw Expected(what, value, path, context);
        var numbers = new float[count];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            double number = ReadNumber(item, JsonPath.Index(path, i), context);
            if (!float.IsFinite((float)number))
                throw context.Error(JsonPath.Index(path, i), $"the number {JsonPath.Describe(item)} is too large for this field");
            numbers[i++] = (float)number;
        }
        return numbers;
    }

    /// <summary>Three numbers are Euler degrees, as object rotations are written; four are the quaternion's x, y, z, w.</summary>
    private static Quaternion ReadQuaternion(JsonElement value, string path, BuildContext context)
    {
        var n = ReadNumbers(value, 3, 4, path, context);
        if (n.Length == 3)
            return Rotations.FromEuler(new Vector3(n[0], n[1], n[2]));
        var q = new Quaternion(n[0], n[1], n[2], n[3]);
        if (q.LengthSquared() < 1e-12f)
            throw context.Error(path, "a rotation of four zeros is no rotation; write [0, 0, 0, 1] for none");
        return Quaternion.Normalize(q);
    }

    private static Color ReadColor(JsonElement value, string path, BuildContext context)
    {
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } text && IsHexColor(text))
            return Color.FromHex(text);
        throw Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", value, path, context);
    }

    private static bool IsHexColor(string text)
    {
        if (text.Length is not (7 or 9) || text[0] != '#')
            return false;
        for (int i = 1; i < text.Length; i++)
        {
            if (!char.IsAsciiHexDigit(text[i]))
                return false;
        }
        return true;
    }

    private Array ReadArray(Type elementType, JsonElement value, string path, BuildContext context, SceneObject? owner)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Expected("an array", value, path, context);
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            array.SetValue(Read(elementType, item, JsonPath.Index(path, i), context, owner), i);
            i++;
        }
        return array;
    }

    private IList ReadList(Type listType, JsonElement value, string path, BuildContext context, SceneObject? owner)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Expected("an array", value, path, context);
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType, value.GetArrayLength())!;
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            list.Add(Read(elementType, item, JsonPath.Index(path, i), context, owner));
            i++;
        }
        return list;
    }

    /// <summary>A plain record is read from an object of its fields; fields it leaves out keep the record's defaults.</summary>
    private object? ReadRecord(Type type, JsonElement value, string path, BuildContext context, SceneObject? owner)
    {
        if (value.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return null;
        if (value.ValueKind != JsonValueKind.Object)
            throw Expected($"an object of the fields of {type.Name}", value, path, context);
        var record = CreateRecord(type);
        var fields = GetRecordFields(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in value.EnumerateObject())
        {
            string fieldPath = JsonPath.Property(path, property.Name);
            if (!seen.Add(property.Name))
                throw context.Error(fieldPath, $"the field \"{property.Name}\" is set twice");
            var field = FindByName(fields, property.Name)
                ?? throw context.Error(fieldPath, $"{type.Name} has no field \"{property.Name}\"{NameHints.Suggest(property.Name, NamesOf(fields))}");
            field.SetValue(record, Read(field.FieldType, property.Value, fieldPath, context, owner));
        }
        return record;
    }

    private static object CreateRecord(Type type)
    {
        if (type.IsValueType)
            return Activator.CreateInstance(type)!;
        // A parameterless constructor sets the record's defaults; without one the fields start empty.
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return constructor is not null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    private object? ReadReference(Type type, JsonElement value, string path, BuildContext context, SceneObject? owner)
    {
        bool wantsAsset = typeof(Asset).IsAssignableFrom(type);
        string expected = wantsAsset
            ? "an asset name or {\"asset\": name}"
            : "an object path, {\"object\": path}, {\"component\": path, \"type\": name} or {\"template\": name}";
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                var text = value.GetString()!;
                return wantsAsset
                    ? _library.ResolveAsset(text, type, context, path)
                    : Adapt(ResolvePath(text, context, owner, path), type, $"\"{text}\"", context, path);
            case JsonValueKind.Object:
                break;
            default:
                throw Expected(expected, value, path, context);
        }

        string? objectPath = null, componentPath = null, componentType = null, templateName = null, assetName = null;
        int kinds = 0;
        foreach (var property in value.EnumerateObject())
        {
            string keyPath = JsonPath.Property(path, property.Name);
            switch (property.Name)
            {
                case "object":
                    objectPath = ReadName(property.Value, keyPath, context);
                    kinds++;
                    break;
                case "component":
                    componentPath = ReadName(property.Value, keyPath, context);
                    kinds++;
                    break;
                case "template":
                    templateName = ReadName(property.Value, keyPath, context);
                    kinds++;
                    break;
                case "asset":
                    assetName = ReadName(property.Value, keyPath, context);
                    kinds++;
                    break;
                case "type":
                    componentType = ReadName(property.Value, keyPath, context);
                    break;
                default:
                    throw context.Error(keyPath, $"unknown key \"{property.Name}\" in a reference; expected {expected}");
            }
        }
        if (kinds != 1 || (componentType is not null && componentPath is null))
            throw Expected(expected, value, path, context);

        if (wantsAsset != (assetName is not null))
            throw context.Error(path, $"a {TypeName(type)} field takes {expected}, got {JsonPath.Describe(value)}");
        if (assetName is not null)
            return _library.ResolveAsset(assetName, type, context, path);
        if (objectPath is not null)
            return Adapt(ResolvePath(objectPath, context, owner, path), type, $"\"{objectPath}\"", context, path);
        if (templateName is not null)
            return Adapt(_library.ResolveTemplateRoot(templateName, context, path), type, $"template \"{templateName}\"", context, path);

        var target = ResolvePath(componentPath!, context, owner, path);
        Type wanted;
        if (componentType is not null)
            wanted = _library.Types.FindComponent(componentType, context, JsonPath.Property(path, "type"));
        else if (typeof(Component).IsAssignableFrom(type))
            wanted = type;
        else
            throw context.Error(path, $"a component reference into a {type.Name} field needs its \"type\"");
        var component = target.Get(wanted)
            ?? throw context.Error(path, $"\"{componentPath}\" has no {wanted.Name}");
        if (type == typeof(SceneObject))
            return component.SceneObject;
        if (type == typeof(Transform))
            return component.Transform;
        if (!type.IsInstanceOfType(component))
            throw context.Error(path, $"a {wanted.Name} does not fit a {type.Name} field");
        return component;
    }

    private static object Adapt(SceneObject target, Type type, string described, BuildContext context, string path)
    {
        if (type == typeof(SceneObject))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        return target.Get(type) ?? throw context.Error(path, $"{described} has no {type.Name}");
    }

    /// <summary>
    /// Finds the object at a path of names: from the top level of a scene, or from the root of a
    /// template; "." is the owner itself, "./A/B" starts at the owner, "/" is the template's root.
    /// </summary>
    private static SceneObject ResolvePath(string path, BuildContext context, SceneObject? owner, string jsonPath)
    {
        if (context.TemplateRoot is null && context.SceneRoots is null)
            throw context.Error(jsonPath, $"asset files cannot refer to scene objects (\"{path}\"); refer to a template with {{\"template\": name}}");
        if (path.Length == 0)
            throw context.Error(jsonPath, "the object path is empty; write \".\" for the object itself");
        if (path == ".")
            return owner ?? throw context.Error(jsonPath, "\".\" has no object here");
        if (path == "/")
            return context.TemplateRoot ?? throw context.Error(jsonPath, "a scene has no single root; start the path with the name of a top-level object");

        SceneObject current;
        string rest;
        if (path.StartsWith("./", StringComparison.Ordinal))
        {
            current = owner ?? throw context.Error(jsonPath, "\".\" has no object here");
            rest = path[2..];
        }
        else if (context.TemplateRoot is not null)
        {
            current = context.TemplateRoot;
            rest = path;
        }
        else
        {
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            current = FindRoot(context.SceneRoots!, first)
                ?? throw context.Error(jsonPath, $"no object at \"{path}\": the scene has no top-level object \"{first}\"");
            if (slash < 0)
                return current;
            rest = path[(slash + 1)..];
        }

        foreach (var name in rest.Split('/'))
        {
            if (name.Length == 0)
                throw context.Error(jsonPath, $"the object path \"{path}\" has an empty name in it");
            current = FindChild(current, name)
                ?? throw context.Error(jsonPath, $"no object at \"{path}\": \"{current.Name}\" has no child \"{name}\"");
        }
        return current;
    }

    /// <summary>The object at a slash-separated path below <paramref name="start"/>, first match by name at each step.</summary>
    public static SceneObject? FindBelow(SceneObject start, string path)
    {
        var current = start;
        foreach (var name in path.Split('/'))
        {
            var next = name.Length == 0 ? null : FindChild(current, name);
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    private static SceneObject? FindRoot(List<SceneObject> roots, string name)
    {
        foreach (var root in roots)
        {
            if (root.Name == name)
                return root;
        }
        return null;
    }

    private static SceneObject? FindChild(SceneObject parent, string name)
    {
        foreach (var child in parent.Transform.Children)
        {
            if (child.SceneObject.Name == name)
                return child.SceneObject;
        }
        return null;
    }

    private static string ReadName(JsonElement value, string path, BuildContext context)
    {
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text)
            return text;
        throw Expected("a name", value, path, context);
    }

    private static bool HoldsCalls(Type type)
    {
        if (typeof(Delegate).IsAssignableFrom(type))
            return true;
        if (type.IsArray)
            return HoldsCalls(type.GetElementType()!);
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && HoldsCalls(type.GetGenericArguments()[0]);
    }

    private static bool IsRecordType(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface || type == typeof(object))
            return false;
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Type).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type))
            return false;
        return true;
    }

    private static FieldInfo? FindByName(FieldInfo[] fields, string name)
    {
        foreach (var field in fields)
        {
            if (string.Equals(field.Name, name, StringComparison.Ordinal))
                return field;
        }
        return null;
    }

    private static IEnumerable<string> NamesOf(FieldInfo[] fields)
    {
        foreach (var field in fields)
            yield return field.Name;
    }

    private static IEnumerable<string> ConfigNamesOf(object target, FieldInfo[] configFields)
    {
        foreach (var field in configFields)
            yield return field.Name;
        if (target is not Asset)
            yield break;
        foreach (var property in GetAssetProperties(target.GetType()))
            yield return property.Name;
    }

    private static PropertyInfo? FindAssetProperty(Type type, string name)
    {
        foreach (var property in GetAssetProperties(type))
        {
            if (string.Equals(property.Name, name, StringComparison.Ordinal))
                return property;
        }
        return null;
    }

    /// <summary>
    /// The properties an asset file may set besides its configuration fields: public ones with a
    /// public getter and setter, declared below <see cref="Asset"/> (its name comes from "name").
    /// Engine records such as sprites keep their settings in properties, which cannot carry the marker.
    /// </summary>
    private static PropertyInfo[] GetAssetProperties(Type type)
    {
        lock (AssetPropertiesByType)
        {
            if (AssetPropertiesByType.TryGetValue(type, out var cached))
                return cached;
            var properties = new List<PropertyInfo>();
            foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (property.DeclaringType == typeof(Asset) || property.GetIndexParameters().Length != 0)
                    continue;
                if (property.GetGetMethod() is not null && property.GetSetMethod() is not null)
                    properties.Add(property);
            }
            var result = properties.ToArray();
            AssetPropertiesByType[type] = result;
            return result;
        }
    }

    /// <summary>The instance fields a record is written with: its own and its base types', compiler-made ones left out.</summary>
    private static FieldInfo[] GetRecordFields(Type type)
    {
        lock (RecordFieldsByType)
        {
            if (RecordFieldsByType.TryGetValue(type, out var cached))
                return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!field.Name.Contains('<'))
                        fields.Add(field);
                }
            }
            var result = fields.ToArray();
            RecordFieldsByType[type] = result;
            return result;
        }
    }

    /// <summary>A type's name as C# writes it: List&lt;Action&gt;, Int32[].</summary>
    public static string TypeName(Type type)
    {
        if (type.IsArray)
            return TypeName(type.GetElementType()!) + "[]";
        if (!type.IsGenericType)
            return type.Name;
        var name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0)
            name = name[..tick];
        var arguments = type.GetGenericArguments();
        var parts = new string[arguments.Length];
        for (int i = 0; i < arguments.Length; i++)
            parts[i] = TypeName(arguments[i]);
        return name + "<" + string.Join(", ", parts) + ">";
    }
}
