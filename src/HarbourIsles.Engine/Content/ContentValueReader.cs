using System.Reflection;
using System.Text.Json;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Content;

/// <summary>
/// Turns the JSON values of a content file into values of the declared field types: numbers,
/// booleans, strings, enums, vectors, colours, arrays and lists, plain records, and references to
/// scene objects, components, templates and assets. The declared type decides how a value is read.
/// </summary>
internal sealed class ContentValueReader
{
    private static readonly Dictionary<Type, PropertyInfo[]> AssetPropertiesByType = new();

    private readonly ReferenceValueReader _references;
    private readonly CompositeValueReader _composites;

    public ContentValueReader(ContentLibrary library)
    {
        _references = new ReferenceValueReader(library);
        _composites = new CompositeValueReader(this);
    }

    /// <summary>
    /// Sets the configuration fields of a component or asset named in <paramref name="fields"/>; every
    /// name must be a field marked <see cref="ConfigAttribute"/> of the target's type or its base types.
    /// </summary>
    public void FillConfigFields(object target, JsonElement fields, string path, BuildContext context, SceneObject? owner)
    {
        var type = target.GetType();
        if (fields.ValueKind != JsonValueKind.Object)
            throw context.Expected($"an object of the configuration fields of {type.Name}", fields, path);
        var configFields = ObjectCloner.GetConfigFields(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            string fieldPath = JsonPath.Property(path, property.Name);
            if (!seen.Add(property.Name))
                throw context.Error(fieldPath, $"the field \"{property.Name}\" is set twice");
            var field = CompositeValueReader.FindByName(configFields, property.Name);
            if (field is not null)
            {
                field.SetValue(target, Read(field.FieldType, property.Value, fieldPath, context, owner, NumberRange.Of(field)));
                continue;
            }
            var settable = target is Asset ? FindAssetProperty(type, property.Name) : null;
            if (settable is not null)
            {
                settable.SetValue(target, Read(settable.PropertyType, property.Value, fieldPath, context, owner, NumberRange.Default));
                continue;
            }
            throw context.Error(fieldPath, CompositeValueReader.FindByName(CompositeValueReader.GetRecordFields(type), property.Name) is null
                ? $"{type.Name} has no configuration field \"{property.Name}\"{NameHints.Suggest(property.Name, ConfigNamesOf(target, configFields))}"
                : $"\"{property.Name}\" is not a configuration field of {type.Name}");
        }
    }

    /// <summary>
    /// Refuses a filled asset or component whose <see cref="ConfigRequiredAttribute"/> fields are still
    /// unset; the error points at the path of its "fields" object, where the missing field belongs.
    /// </summary>
    public static void RequireSetFields(object target, string fieldsPath, BuildContext context)
    {
        foreach (var field in ObjectCloner.GetConfigFields(target.GetType()))
        {
            if (field.IsDefined(typeof(ConfigRequiredAttribute), inherit: true) && field.GetValue(target) is null or EngineObject { IsDestroyed: true })
                throw context.Error(JsonPath.Property(fieldsPath, field.Name), $"{target.GetType().Name} needs \"{field.Name}\", which is not set");
        }
    }

    /// <summary>
    /// Reads one value as <paramref name="type"/>; <paramref name="owner"/> is the object "." stands for,
    /// <paramref name="range"/> what its numbers (those of its elements too) may be.
    /// </summary>
    public object? Read(Type type, JsonElement value, string path, BuildContext context, SceneObject? owner, NumberRange range)
    {
        if (HoldsCalls(type))
            throw context.Error(path, $"a {TypeName(type)} field holds calls, which content files cannot set");
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return value.ValueKind == JsonValueKind.Null ? null : Read(underlying, value, path, context, owner, range);
        if (PlainValueReader.TryRead(type, value, path, context, range, out var plain))
            return plain;
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type))
            return _references.Read(type, value, path, context, owner);
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1)
                throw Unsupported(type, path, context);
            return _composites.ReadArray(type.GetElementType()!, value, path, context, owner, range);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return _composites.ReadList(type, value, path, context, owner, range);
        if (!CompositeValueReader.IsRecordType(type))
            throw Unsupported(type, path, context);
        return _composites.ReadRecord(type, value, path, context, owner);
    }

    private static ContentException Unsupported(Type type, string path, BuildContext context) =>
        context.Error(path, $"fields of type {TypeName(type)} cannot be set from content files");

    private static bool HoldsCalls(Type type)
    {
        if (typeof(Delegate).IsAssignableFrom(type))
            return true;
        if (type.IsArray)
            return HoldsCalls(type.GetElementType()!);
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && HoldsCalls(type.GetGenericArguments()[0]);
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
