/*
 * Copying runs in two passes over one temporary cloner. CopyTree first builds each new object and
 * component and notes every original with its copy in the maps; only then does CopyConfigFields
 * fill the marked fields, passing each value through Convert, which uses those maps to redirect
 * references. Convert calls itself for the contents of arrays, lists and plain records. The field
 * lists found by reflection are cached per type and shared by all cloners, while the maps last for
 * one Clone call. The result belongs to no scene and has had no lifecycle callbacks until
 * ObjectFactory places it.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// Copies a scene-object tree (a template or a live object) into a new, not yet placed tree.
/// Components are made fresh by their constructors, so state starts at its defaults; only fields
/// marked <see cref="ConfigAttribute"/> are copied. References inside the copied tree are pointed
/// at the copies, references outside it and assets are kept, plain records and lists are copied.
/// </summary>
internal sealed class ObjectCloner
{
    /// <summary>
    /// Each cache is also the lock that guards it. The arrays it hands out are shared, so callers
    /// must only read them.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> ConfigFieldsByType = new();
    private static readonly Dictionary<Type, FieldInfo[]> AllFieldsByType = new();

    private readonly Dictionary<SceneObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> _components = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Matched by reference, so two separate records with equal contents stay two records in the
    /// copy.
    /// </summary>
    private readonly Dictionary<object, object> _records = new(ReferenceEqualityComparer.Instance);

    public static SceneObject Clone(SceneObject original)
    {
        var cloner = new ObjectCloner();
        var copy = cloner.CopyTree(original, null);
        // Must wait for the whole tree: a field on the root may refer to a component on a
        // grandchild, which has no map entry until CopyTree has reached it.
        foreach (var (from, to) in cloner._components)
            cloner.CopyConfigFields(from, to);
        return copy;
    }

    /// <summary>The configuration fields of a component type, base classes included.</summary>
    public static FieldInfo[] GetConfigFields(Type type)
    {
        lock (ConfigFieldsByType)
        {
            if (ConfigFieldsByType.TryGetValue(type, out var cached))
                return cached;
            var fields = new List<FieldInfo>();
            // Reflection leaves out the private fields of base classes, so each level is asked for
            // its own fields only, which also avoids duplicates. The walk stops before Component,
            // whose own state is not configuration.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsDefined(typeof(ConfigAttribute), inherit: true))
                        fields.Add(field);
                }
            }
            var result = fields.ToArray();
            ConfigFieldsByType[type] = result;
            return result;
        }
    }

    private SceneObject CopyTree(SceneObject original, SceneObject? parentCopy)
    {
        var copy = new SceneObject(original.Engine, original.Name, isTemplate: false)
        {
            Tag = original.Tag,
        };
        copy.SetActivatedSilently(original.IsActivated);
        copy.Transform.CopyLocalFrom(original.Transform);
        if (parentCopy is not null)
            copy.Transform.AttachWithoutCallbacks(parentCopy.Transform);
        _objects[original] = copy;

        foreach (var component in original.Components)
        {
            // Gets no map entry, so a copied field that referred to it keeps the destroyed
            // original, which still compares equal to null.
            if (component.IsDestroyed)
                continue;
            var type = component.GetType();
            // The constructor may be private but must take no parameters; otherwise this throws
            // and the copy is abandoned.
            var fresh = (Component)(Activator.CreateInstance(type, nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot create {type.Name}."));
            // Carried over by hand, since GetConfigFields never looks at Component itself.
            fresh.Enabled = component.Enabled;
            copy.Attach(fresh);
            _components[component] = fresh;
        }
        foreach (var child in original.Transform.Children)
            CopyTree(child.SceneObject, copy);
        return copy;
    }

    private void CopyConfigFields(Component from, Component to)
    {
        foreach (var field in GetConfigFields(from.GetType()))
            field.SetValue(to, Convert(field.GetValue(from)));
    }

    private object? Convert(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject sceneObject:
                return _objects.TryGetValue(sceneObject, out var objectCopy) ? objectCopy : sceneObject;
            case Transform transform:
                // Transforms are found through their owner's entry in the object map.
                return _objects.TryGetValue(transform.SceneObject, out var owner) ? owner.Transform : transform;
            case Component component:
                return _components.TryGetValue(component, out var componentCopy) ? componentCopy : component;
            case Asset:
            case Delegate:
            case Type:
                return value;
        }
        var type = value.GetType();
        // Structs are taken whole, so a reference inside one still points where the original's
        // does.
        if (type.IsValueType)
            return value;
        // Two fields sharing one list share one copied list too, and a cycle ends here instead of
        // recursing forever.
        if (_records.TryGetValue(value, out var existing))
            return existing;
        if (value is Array array)
        {
            var arrayCopy = Array.CreateInstance(type.GetElementType()!, array.Length);
            _records[value] = arrayCopy;
            for (int i = 0; i < array.Length; i++)
                arrayCopy.SetValue(Convert(array.GetValue(i)), i);
            return arrayCopy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            // The count only sets the capacity; the list starts empty and is filled by Add.
            var listCopy = (IList)Activator.CreateInstance(type, source.Count)!;
            _records[value] = listCopy;
            foreach (var item in source)
                listCopy.Add(Convert(item));
            return listCopy;
        }
        // Strings, arrays and exact List types have returned by now, so this refuses the likes of
        // dictionaries, sets and classes derived from List.
        if (value is IEnumerable)
            throw new NotSupportedException($"Configuration of type {type.Name} cannot be copied; use an array or a List.");
        return CopyRecord(value, type);
    }

    private object CopyRecord(object value, Type type)
    {
        // No constructor or field initializer runs, so a record needs no parameterless
        // constructor; the loop below sets every instance field.
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        // Registered before its fields are converted: if A points to B and B back to A, converting
        // B finds A's unfinished copy and links to it.
        _records[value] = copy;
        foreach (var field in GetAllFields(type))
            field.SetValue(copy, Convert(field.GetValue(value)));
        return copy;
    }

    private static FieldInfo[] GetAllFields(Type type)
    {
        lock (AllFieldsByType)
        {
            if (AllFieldsByType.TryGetValue(type, out var cached))
                return cached;
            var fields = new List<FieldInfo>();
            // Takes every instance field, marked or not, including private ones and those behind
            // automatic properties.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var result = fields.ToArray();
            AllFieldsByType[type] = result;
            return result;
        }
    }
}
