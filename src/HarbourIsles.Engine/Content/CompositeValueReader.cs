using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Content;

/// <summary>
/// Reads the values made of other values: arrays and lists from JSON arrays, and plain records
/// (classes or structs) from objects of their fields. Each element or field is read by the
/// declared type through the <see cref="ContentValueReader"/> again.
/// </summary>
internal sealed class CompositeValueReader
{
    private static readonly Dictionary<Type, FieldInfo[]> RecordFieldsByType = new();

    private readonly ContentValueReader _values;

    public CompositeValueReader(ContentValueReader values)
    {
        _values = values;
    }

    /// <summary>Whether a type that is no plain value, reference or collection can be read as a record of its fields.</summary>
    public static bool IsRecordType(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface || type == typeof(object))
            return false;
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Type).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type))
            return false;
        return true;
    }

    /// <summary>The instance fields a record is written with: its own and its base types', compiler-made ones left out.</summary>
    public static FieldInfo[] GetRecordFields(Type type)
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

    public static FieldInfo? FindByName(FieldInfo[] fields, string name)
    {
        foreach (var field in fields)
        {
            if (string.Equals(field.Name, name, StringComparison.Ordinal))
                return field;
        }
        return null;
    }

    public Array ReadArray(Type elementType, JsonElement value, string path, BuildContext context, SceneObject? owner, NumberRange range)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw context.Expected("an array", value, path);
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            array.SetValue(_values.Read(elementType, item, JsonPath.Index(path, i), context, owner, range), i);
            i++;
        }
        return array;
    }

    public IList ReadList(Type listType, JsonElement value, string path, BuildContext context, SceneObject? owner, NumberRange range)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw context.Expected("an array", value, path);
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType, value.GetArrayLength())!;
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            list.Add(_values.Read(elementType, item, JsonPath.Index(path, i), context, owner, range));
            i++;
        }
        return list;
    }

    /// <summary>A plain record is read from an object of its fields; fields it leaves out keep the record's defaults.</summary>
    public object? ReadRecord(Type type, JsonElement value, string path, BuildContext context, SceneObject? owner)
    {
        if (value.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return null;
        if (value.ValueKind != JsonValueKind.Object)
            throw context.Expected($"an object of the fields of {type.Name}", value, path);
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
            field.SetValue(record, _values.Read(field.FieldType, property.Value, fieldPath, context, owner, NumberRange.Of(field)));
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

    private static IEnumerable<string> NamesOf(FieldInfo[] fields)
    {
        foreach (var field in fields)
            yield return field.Name;
    }
}
