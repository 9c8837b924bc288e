/*
 * Turns one JSON value into the object a reference field stores, or throws an error tied to the
 * JSON path. Read first settles the form: null, a bare string, or an object with exactly one
 * target key. Asset names go to the content library, while object paths and template roots give a
 * scene object that Adapt narrows to the field type. A component reference looks up its component
 * on the resolved object and then fits it to the field.
 */
using System.Text.Json;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Content;

/// <summary>
/// Reads references: a scene object, transform or component by its object path, the root of a
/// template, or an asset by name, adapted to what the declared field type holds.
/// </summary>
internal sealed class ReferenceValueReader
{
    private readonly ContentLibrary _library;

    public ReferenceValueReader(ContentLibrary library)
    {
        _library = library;
    }

    /// <summary>Reads a reference into a field of <paramref name="type"/>; <paramref name="owner"/> is the object "." stands for.</summary>
    public object? Read(Type type, JsonElement value, string path, BuildContext context, SceneObject? owner)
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
                // A bare string has no key to say what it names, so the field type decides: an
                // asset field reads it as an asset name, any other field as an object path.
                return wantsAsset
                    ? _library.ResolveAsset(text, type, context, path)
                    : Adapt(ObjectPathResolver.Resolve(text, context, owner, path), type, $"\"{text}\"", context, path);
            case JsonValueKind.Object:
                break;
            default:
                throw context.Expected(expected, value, path);
        }

        string? objectPath = null, componentPath = null, componentType = null, templateName = null, assetName = null;
        // Counts target keys only; "type" is left out because it merely qualifies "component". So
        // {"component": "Boat", "type": "Sail"} gives 1 and passes, while {} gives 0 and an
        // "object" beside a "template" gives 2, and both are rejected.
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
        // Past this check exactly one of the four target names is set, since ReadName never
        // returns null. The branches below rely on that, and the last one takes componentPath as
        // present.
        if (kinds != 1 || (componentType is not null && componentPath is null))
            throw context.Expected(expected, value, path);

        // Catches both mismatches: an asset key in a scene field, and a scene key in an asset
        // field.
        if (wantsAsset != (assetName is not null))
            throw context.Error(path, $"a {ContentValueReader.TypeName(type)} field takes {expected}, got {JsonPath.Describe(value)}");
        if (assetName is not null)
            return _library.ResolveAsset(assetName, type, context, path);
        if (objectPath is not null)
            return Adapt(ObjectPathResolver.Resolve(objectPath, context, owner, path), type, $"\"{objectPath}\"", context, path);
        if (templateName is not null)
            return Adapt(_library.ResolveTemplateRoot(templateName, context, path), type, $"template \"{templateName}\"", context, path);

        var target = ObjectPathResolver.Resolve(componentPath!, context, owner, path);
        // An explicit "type" wins; without it the field's own type serves, provided it is a
        // component type. Other field types cannot tell which component is meant.
        Type wanted;
        if (componentType is not null)
            wanted = _library.Types.FindComponent(componentType, context, JsonPath.Property(path, "type"));
        else if (typeof(Component).IsAssignableFrom(type))
            wanted = type;
        else
            throw context.Error(path, $"a component reference into a {type.Name} field needs its \"type\"");
        var component = target.Get(wanted)
            ?? throw context.Error(path, $"\"{componentPath}\" has no {wanted.Name}");
        // Here the component acts as a condition: the field gets its object or transform, but only
        // if that object carries the component.
        if (type == typeof(SceneObject))
            return component.SceneObject;
        if (type == typeof(Transform))
            return component.Transform;
        // The named "type" may be unrelated to the field's type, so the found component is tested
        // before it is handed back.
        if (!type.IsInstanceOfType(component))
            throw context.Error(path, $"a {wanted.Name} does not fit a {type.Name} field");
        return component;
    }

    /// <summary>
    /// A missing component raises an error instead of leaving the field null; described only feeds
    /// that message.
    /// </summary>
    private static object Adapt(SceneObject target, Type type, string described, BuildContext context, string path)
    {
        if (type == typeof(SceneObject))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        return target.Get(type) ?? throw context.Error(path, $"{described} has no {type.Name}");
    }

    /// <summary>
    /// Rejects an empty string as well as a non-string, reporting the path of the key rather than
    /// of the whole reference.
    /// </summary>
    private static string ReadName(JsonElement value, string path, BuildContext context)
    {
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text)
            return text;
        throw context.Expected("a name", value, path);
    }
}
