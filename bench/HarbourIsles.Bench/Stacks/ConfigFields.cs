using System.Reflection;

namespace HarbourIsles.Bench.Stacks;

/// <summary>
/// Writes a component's configuration field by name, as the content loader does, for the fields
/// the game keeps to itself. Set-up only; never on a measured path.
/// </summary>
internal static class ConfigFields
{
    public static void Set(object component, string fieldName, object? value)
    {
        var field = component.GetType().GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"{component.GetType().Name} has no configuration field '{fieldName}'.");
        field.SetValue(component, value);
    }
}
