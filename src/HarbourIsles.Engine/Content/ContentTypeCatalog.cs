using System.Reflection;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Content;

/// <summary>
/// The component and asset types content files may name: every concrete one of the engine and of
/// the given assemblies, by short name ("ItemStack") or, where two share a short name, by full name.
/// </summary>
internal sealed class ContentTypeCatalog
{
    private readonly Dictionary<string, List<Type>> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _assets = new(StringComparer.Ordinal);

    public ContentTypeCatalog(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        Add(typeof(Component).Assembly, seen);
        foreach (var assembly in assemblies)
            Add(assembly, seen);
    }

    public Type FindComponent(string name, BuildContext context, string path) =>
        Find(_components, name, "component", context, path);

    public Type FindAsset(string name, BuildContext context, string path) =>
        Find(_assets, name, "asset", context, path);

    private static Type Find(Dictionary<string, List<Type>> table, string name, string kind, BuildContext context, string path)
    {
        if (table.TryGetValue(name, out var types))
        {
            if (types.Count == 1)
                return types[0];
            var names = new List<string>(types.Count);
            foreach (var type in types)
                names.Add(type.FullName ?? type.Name);
            names.Sort(StringComparer.Ordinal);
            throw context.Error(path, $"{kind} type \"{name}\" is ambiguous ({string.Join(", ", names)}); write its full name");
        }
        throw context.Error(path, $"unknown {kind} type \"{name}\"{NameHints.Suggest(name, table.Keys)}");
    }

    private void Add(Assembly assembly, HashSet<Assembly> seen)
    {
        if (!seen.Add(assembly))
            return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // Types that do load are still usable; the broken ones cannot be named anyway.
            types = ex.Types;
        }
        foreach (var type in types)
        {
            if (type is null || type.IsAbstract || type.ContainsGenericParameters)
                continue;
            if (typeof(Component).IsAssignableFrom(type))
                Register(_components, type);
            else if (typeof(Asset).IsAssignableFrom(type))
                Register(_assets, type);
        }
    }

    private static void Register(Dictionary<string, List<Type>> table, Type type)
    {
        Register(table, type.Name, type);
        if (type.FullName is { } fullName)
        {
            Register(table, fullName, type);
            // Nested types read better with dots than with the runtime's '+'.
            if (fullName.Contains('+'))
                Register(table, fullName.Replace('+', '.'), type);
        }
    }

    private static void Register(Dictionary<string, List<Type>> table, string name, Type type)
    {
        if (!table.TryGetValue(name, out var list))
        {
            list = new List<Type>(1);
            table[name] = list;
        }
        if (!list.Contains(type))
            list.Add(type);
    }
}
